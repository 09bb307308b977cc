namespace Korvel.KorvelPublishing.Sdk;

/// <summary>One tracked attribution event, named by its token.</summary>
public sealed record AttributionEvent(string EventToken);
