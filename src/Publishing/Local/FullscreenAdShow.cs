namespace Korvel.KorvelPublishing.Local;

/// <summary>The interstitial or rewarded ad on the screen now.</summary>
public sealed class FullscreenAdShow
{
    internal FullscreenAdShow(AdUnitState unit, long impressionId, float closeAfter)
    {
        Unit = unit;
        ImpressionId = impressionId;
        CloseAfter = closeAfter;
    }

    public AdUnitState Unit { get; }
    public long ImpressionId { get; }
    /// <summary>Real seconds since the ad appeared.</summary>
    public float Elapsed { get; internal set; }
    /// <summary>Real seconds after which the close button appears (a rewarded ad: once the reward is granted).</summary>
    public float CloseAfter { get; }
    public bool RewardGranted { get; internal set; }
    public bool CanClose => Elapsed >= CloseAfter;
    public float SecondsUntilClose => MathF.Max(0f, CloseAfter - Elapsed);
}
