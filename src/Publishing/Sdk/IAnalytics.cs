namespace Korvel.KorvelPublishing.Sdk;

/// <summary>The analytics service: initialised once, then records progression and design events.</summary>
public interface IAnalytics
{
    void Initialize();
    void AddProgressionEvent(AnalyticsProgressionStatus status, string progression);
    void AddProgressionEvent(AnalyticsProgressionStatus status, string progression, int score);
    void AddDesignEvent(string eventName);
    void AddDesignEvent(string eventName, float eventValue);
}
