namespace Korvel.KorvelPublishing.Sdk;

/// <summary>Sandbox for development and editor runs, production for the shipped game.</summary>
public enum AttributionEnvironment { Sandbox, Production }
