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
    /// <summary>The labels, "Current:" over "Total:"; they never change.</summary>
    public Text? timeText;
    /// <summary>Each line's hours ("1:") and its minutes and seconds ("02:05"), current first, then total.</summary>
    public Text?[] hoursTexts = new Text?[2], clockTexts = new Text?[2];

    // Every "mm:ss" an hour can show and the first hundred hours, made once: a new text each second allocated.
    static string[]? _clocks, _hours;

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
        Prepare();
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
            Show(0, _shownElapsed);
            Show(1, _shownTotal);
        }
        PlayerPrefs.SetFloat(PLAYER_PREFS_KEY, total);
    }

    /// <summary>What the timer reads, both lines as they show: "Current: 0:00:02\nTotal: 0:01:42".</summary>
    public string Shown => "Current: " + hoursTexts[0]?.Content + clockTexts[0]?.Content + "\nTotal: " + hoursTexts[1]?.Content + clockTexts[1]?.Content;

    static void Prepare()
    {
        if (_clocks != null) return;
        var c = CultureInfo.InvariantCulture;
        _clocks = new string[3600];
        for (int i = 0; i < _clocks.Length; i++) _clocks[i] = string.Format(c, "{0:00}:{1:00}", i / 60, i % 60);
        _hours = new string[100];
        for (int i = 0; i < _hours.Length; i++) _hours[i] = i.ToString(c) + ":";
    }

    void Show(int line, long seconds)
    {
        Prepare();
        long hours = seconds / 3600;
        // Past a hundred hours the hours are written when they change, once an hour.
        string h = hours < _hours!.Length ? _hours[hours] : hours.ToString(CultureInfo.InvariantCulture) + ":";
        if (hoursTexts[line] is { } ht && ht.Content != h) ht.Content = h;
        if (clockTexts[line] is { } ct) ct.Content = _clocks![seconds % 3600];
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
        foreach (var t in hoursTexts) if (t != null) t.Enabled = shown;
        foreach (var t in clockTexts) if (t != null) t.Enabled = shown;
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
