namespace Korvel.KorvelPublishing;

/// <summary>Counts play time and, when set to play by itself, shows an interstitial every <see cref="interval"/> seconds of game time.</summary>
public class AdTimer : Behaviour
{
    public float interval;
    public bool autoPlay;
    public bool enabledInEditor;
    public bool enabledInDevelopmentBuild;

    bool _update = true;
    float _time;

    public bool IsReady => _time >= interval;

    /// <summary>Seconds counted since the last reset.</summary>
    public float ElapsedTime => _time;

    public void ResetTimer() => _time = 0f;
    public void PauseTimer() => _update = false;
    public void ResumeTimer() => _update = true;

    protected override void Update()
    {
        if (Build.IsEditor && !enabledInEditor) return;
        if (Build.IsDevelopment && !enabledInDevelopmentBuild) return;
        if (!_update) return;
        _time += Time.DeltaTime;
        if (!autoPlay || _time < interval) return;
        if (KorvelPublishing.IsInterstitialAdReady()) KorvelPublishing.ShowInterstitialAd();
        // A missed chance waits a full interval.
        _time = 0f;
    }
}
