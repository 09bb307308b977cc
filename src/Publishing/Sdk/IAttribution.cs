namespace Korvel.KorvelPublishing.Sdk;

/// <summary>The attribution service: started once, then tracks events by token.</summary>
public interface IAttribution
{
    void Start(AttributionConfig config);
    void TrackEvent(AttributionEvent attributionEvent);
}
