/*
 * Relays one ad format's events from the mediation service to its subscribers. The service calls a
 * Raise method, which invokes the matching event at once with the unit id first, so a handler can
 * tell which unit is meant. IAdMediation exposes separate instances for interstitial, rewarded and
 * banner; RewardedAdBehaviour subscribes in its Register.
 */
namespace Korvel.KorvelPublishing.Sdk;

/// <summary>
/// The callbacks of one ad format (interstitial, rewarded or banner). Handlers run in the order they were added, so
/// whoever registers first hears an event first. The service raises them on the main thread.
/// </summary>
public sealed class AdCallbacks
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdError>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;
    public event Action<string, AdInfo>? OnAdExpandedEvent;
    public event Action<string, AdInfo>? OnAdCollapsedEvent;

    /// <summary>
    /// With no subscriber the event is null and the call does nothing, as in the other Raise
    /// methods. An exception from one handler reaches the caller and skips the handlers after it. A
    /// handler removed during a raise still runs in that raise, since the invocation list is fixed
    /// when it starts.
    /// </summary>
    public void RaiseLoaded(string adUnitId, AdInfo info) => OnAdLoadedEvent?.Invoke(adUnitId, info);
    public void RaiseLoadFailed(string adUnitId, AdError error) => OnAdLoadFailedEvent?.Invoke(adUnitId, error);
    public void RaiseDisplayed(string adUnitId, AdInfo info) => OnAdDisplayedEvent?.Invoke(adUnitId, info);
    public void RaiseClicked(string adUnitId, AdInfo info) => OnAdClickedEvent?.Invoke(adUnitId, info);
    public void RaiseRevenuePaid(string adUnitId, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(adUnitId, info);
    public void RaiseHidden(string adUnitId, AdInfo info) => OnAdHiddenEvent?.Invoke(adUnitId, info);
    public void RaiseDisplayFailed(string adUnitId, AdError error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(adUnitId, error, info);
    public void RaiseReceivedReward(string adUnitId, AdReward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(adUnitId, reward, info);
    public void RaiseExpanded(string adUnitId, AdInfo info) => OnAdExpandedEvent?.Invoke(adUnitId, info);
    public void RaiseCollapsed(string adUnitId, AdInfo info) => OnAdCollapsedEvent?.Invoke(adUnitId, info);
}
