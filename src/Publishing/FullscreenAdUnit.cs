using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing;

/// <summary>
/// What the interstitial and the rewarded unit share: keep loading until there is an ad, retrying after
/// 2^min(6, failures) seconds of game time, and load the next ad as soon as one is closed or fails to display.
/// </summary>
public abstract class FullscreenAdUnit : Behaviour
{
    const int MaxRetryExponent = 6;

    public string adUnitId = "";
    public int retryAttempt;

    AdCallbacks? _callbacks;

    /// <summary>The delay before the next load after <paramref name="failures"/> failures in a row.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(MaxRetryExponent, failures));

    /// <summary>Keeps the id, registers the callbacks, starts the first load; a second call does nothing.</summary>
    protected void Initialize(string loadAdUnitId, AdCallbacks callbacks)
    {
        if (_callbacks != null) return;
        adUnitId = loadAdUnitId;
        _callbacks = callbacks;
        Register(callbacks, subscribe: true);
        Load();
    }

    protected abstract void Register(AdCallbacks callbacks, bool subscribe);
    protected abstract void Load();

    protected bool IsLive => !IsDestroyed && _callbacks != null;

    protected void OnLoaded(string id, AdInfo info)
    {
        if (IsLive && id == adUnitId) retryAttempt = 0;
    }

    protected void OnLoadFailed(string id, AdError error)
    {
        if (!IsLive || id != adUnitId) return;
        retryAttempt++;
        Invoke(RetryMethodName, RetryDelay(retryAttempt));
    }

    protected void OnClosedOrFailedToDisplay(string id)
    {
        if (IsLive && id == adUnitId) Load();
    }

    protected abstract string RetryMethodName { get; }

    protected override void OnDestroy()
    {
        if (_callbacks != null) Register(_callbacks, subscribe: false);
        _callbacks = null;
    }
}
