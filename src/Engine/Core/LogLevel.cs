/*
 * Severity that Log and Logger pass to sinks without filtering.
 */
namespace ShopYard.Engine.Core;

public enum LogLevel { Info, Warning, Error }
