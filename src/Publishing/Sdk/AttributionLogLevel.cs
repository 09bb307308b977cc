namespace Korvel.KorvelPublishing.Sdk;

/// <summary>How much the attribution service logs.</summary>
public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }
