using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>
/// Development builds: how long the current scene has been played and the total over every scene and run, kept in
/// the preference store. Counts game time, so it stands still while the debug menu has the game paused.
/// </summary>
public class DebugTimer : Behaviour
{
    public const string PLAYER_PREFS_KEY = "DebugTimer__TotalTime";
    const float UpdateInterval = 0.1f;

    public Image? overlay;
    public Text? timeText;

    float _startedScaledTime;
    float _totalTimeOffset;
    // The text is rebuilt only when a shown second changes, not ten times a second.
    long _shownElapsed = -1, _shownTotal = -1;

    protected override void Start()
    {
        if (!Build.IsDevelopment)
        {
            SceneObject.SetActive(false);
            return;
        }
        _totalTimeOffset = LoadTotalTime();
        _startedScaledTime = Time.Now;
        InvokeRepeating(nameof(UpdateDisplay), 0f, UpdateInterval);
    }

    public void Show() => SetShown(true);

    /// <summary>Only the display goes; the timer keeps counting and storing.</summary>
    public void Hide() => SetShown(false);

    public void Reset()
    {
        PlayerPrefs.DeleteKey(PLAYER_PREFS_KEY);
        _totalTimeOffset = 0f;
        _startedScaledTime = Time.Now;
    }

    public void UpdateDisplay()
    {
        float elapsed = Time.Now - _startedScaledTime;
        float total = _totalTimeOffset + elapsed;
        if (timeText != null && (Whole(elapsed) != _shownElapsed || Whole(total) != _shownTotal))
        {
            _shownElapsed = Whole(elapsed);
            _shownTotal = Whole(total);
            timeText.Content = "Current: " + Format(elapsed) + "\nTotal: " + Format(total);
        }
        PlayerPrefs.SetFloat(PLAYER_PREFS_KEY, total);
    }

    /// <summary>Whole seconds as hours:minutes:seconds, the hours with as many digits as they need: 3725.9 s is "1:02:05".</summary>
    public static string Format(float seconds)
    {
        long t = Whole(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", t / 3600, t / 60 % 60, t % 60);
    }

    static long Whole(float seconds) => float.IsFinite(seconds) && seconds > 0f ? (long)seconds : 0L;

    void SetShown(bool shown)
    {
        if (overlay != null) overlay.Enabled = shown;
        if (timeText != null) timeText.Enabled = shown;
    }

    // A total that is negative, not a number or stored as something other than a float would poison every later
    // total; it starts again from 0, and the bad entry goes so the warning comes once.
    static float LoadTotalTime()
    {
        if (!PlayerPrefs.HasKey(PLAYER_PREFS_KEY)) return 0f;
        float stored = PlayerPrefs.GetFloat(PLAYER_PREFS_KEY, float.NaN);
        if (float.IsFinite(stored) && stored >= 0f) return stored;
        Log.Warning($"DebugTimer: the stored total play time under \"{PLAYER_PREFS_KEY}\" is not a usable number of seconds; counting from 0.");
        PlayerPrefs.DeleteKey(PLAYER_PREFS_KEY);
        return 0f;
    }
}
