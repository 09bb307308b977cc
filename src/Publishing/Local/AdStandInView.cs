using System.Globalization;
using System.Text;
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing.Local;

/// <summary>
/// Shows the local mediation service in the window: the banner strip, the interstitial and rewarded cards, the consent
/// dialog and, in development builds, the mediation debugger. It drives the service's clock in real time, so ads keep
/// their pace while the game's time is scaled. Its object survives scene loads.
/// </summary>
public sealed class AdStandInView : Behaviour
{
    public const string CloseButtonName = "AdCloseButton";
    const int BannerOrder = 900, FullscreenOrder = 1000, ConsentOrder = 1010, DebuggerOrder = 1020;
    const float DebuggerRefreshSeconds = 0.25f;

    public LocalAdMediation? mediation;
    public LocalAdvertisingId? advertisingId;
    /// <summary>The colours to draw in; set before the view wakes.</summary>
    public StandInPalette palette = StandInPalette.Plain;
    /// <summary>Development builds: this key opens and closes the mediation debugger.</summary>
    public ShopYard.Engine.Input.Key mediationDebuggerKey = ShopYard.Engine.Input.Key.F8;

    SceneObject? _bannerScreen, _fullscreen, _consent, _debugger;
    RectTransform? _bannerStrip;
    Canvas? _bannerCanvas;
    Text? _adTitle, _adStatus, _testMode, _debuggerText;
    Button? _close, _accept;
    string _statusShown = "";
    StandInKit _kit = null!;
    float _debuggerRefresh;

    /// <summary>True while an ad or the consent dialog covers the window: the yard takes no input then.</summary>
    public bool BlocksYard => mediation is { } m && (m.Showing != null || m.ConsentDialogOpen);

    /// <summary>
    /// The button a player would press now on what covers the yard: the ad's close button once it is there, the consent
    /// dialog's accept button; null while there is nothing to press.
    /// </summary>
    public SceneObject? ButtonToPress()
    {
        var m = mediation;
        if (m == null) return null;
        if (m.ConsentDialogOpen) return _accept?.SceneObject;
        if (m.Showing is { CanClose: true } && _close != null && _close.SceneObject.ActiveInHierarchy) return _close.SceneObject;
        return null;
    }

    protected override void Awake()
    {
        _kit = new StandInKit(palette);
        var t = Transform;
        BuildBanner(t);
        BuildFullscreen(t);
        BuildConsent(t);
        BuildDebugger(t);
    }

    void BuildBanner(Transform parent)
    {
        _bannerScreen = StandInKit.Screen(parent, "AdBanner", BannerOrder);
        _bannerCanvas = _bannerScreen.GetComponent<Canvas>();
        var strip = StandInKit.Node(_bannerScreen.Transform, "Strip");
        _bannerStrip = strip.Rect;
        strip.Object.AddComponent(new Image { Color = Color.White });
        var edge = StandInKit.Node(strip.Object.Transform, "Edge");
        edge.Rect.AnchorMin = new Vector2(0f, 1f);
        edge.Rect.AnchorMax = new Vector2(1f, 1f);
        edge.Rect.Pivot = new Vector2(0.5f, 1f);
        edge.Rect.SizeDelta = new Vector2(0f, 4f);
        edge.Object.AddComponent(new Image { Color = _kit.Palette.Decline, RaycastTarget = false });
        var badge = StandInKit.Panel(strip.Object.Transform, "Badge", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(96f, 60f), _kit.Palette.Header, 14f);
        StandInKit.Label(badge.SceneObject.Transform, "Label", "Ad", 40f, Color.White, Vector2.Zero, new Vector2(90f, 56f), bold: true);
        StandInKit.Label(strip.Object.Transform, "Text", "Sample banner  •  local ad", 44f, _kit.Palette.Ink, new Vector2(40f, 0f), new Vector2(800f, 70f), bold: true);
    }

    void BuildFullscreen(Transform parent)
    {
        var (screen, card) = _kit.Dialog(parent, "AdFullscreen", FullscreenOrder, new Color(0.1f, 0.08f, 0.16f, 0.88f),
            Vector2.Zero, new Vector2(900f, 1200f), "Advertisement", 640f);
        _fullscreen = screen;
        var art = StandInKit.Panel(card, "Art", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(760f, 640f), StandInKit.Sky, 36f);
        _adTitle = StandInKit.Label(art.SceneObject.Transform, "Title", "Sample ad", 92f, Color.White, new Vector2(0f, 60f), new Vector2(720f, 160f), bold: true, outline: new Color(0.35f, 0.55f, 0.8f));
        StandInKit.Label(art.SceneObject.Transform, "Note", "A stand-in for the ad network.\nNothing leaves this computer.", 44f, Color.White, new Vector2(0f, -150f), new Vector2(720f, 140f), bold: true);
        _adStatus = StandInKit.Label(card, "Status", "", 58f, _kit.Palette.Ink, new Vector2(0f, -330f), new Vector2(800f, 100f), bold: true);
        _testMode = StandInKit.Label(card, "TestMode", "TEST MODE", 40f, _kit.Palette.HeaderOutline, new Vector2(0f, -470f), new Vector2(600f, 60f), bold: true);
        _close = _kit.CloseButton(card, CloseButtonName);
        _close.OnClick += () => mediation?.CloseShowing();
    }

    void BuildConsent(Transform parent)
    {
        var (screen, card) = _kit.Dialog(parent, "ConsentDialog", ConsentOrder, _kit.Palette.Shade, new Vector2(0f, 40f), new Vector2(880f, 900f), "Your privacy", 600f);
        _consent = screen;
        StandInKit.Label(card, "Body",
            "May the ads in this game be chosen\nfor you? Your answer is kept on\nthis computer, and you can play\neither way.",
            46f, _kit.Palette.Ink, new Vector2(0f, 110f), new Vector2(800f, 360f), bold: true);
        _accept = _kit.AcceptButton(card, "AcceptButton", new Vector2(0f, -170f), new Vector2(620f, 150f), "Accept");
        _accept.OnClick += () => mediation?.AnswerConsent(true);
        _kit.DeclineButton(card, "DeclineButton", new Vector2(0f, -340f), new Vector2(620f, 130f), "No, thanks")
            .OnClick += () => mediation?.AnswerConsent(false);
    }

    void BuildDebugger(Transform parent)
    {
        var (screen, card) = _kit.Dialog(parent, "MediationDebugger", DebuggerOrder, _kit.Palette.Shade, Vector2.Zero, new Vector2(960f, 1400f), "Mediation debugger", 700f);
        _debugger = screen;
        _debuggerText = StandInKit.Label(card, "Units", "", 36f, _kit.Palette.Ink, new Vector2(0f, -20f), new Vector2(860f, 1050f), alignment: TextAnchor.UpperLeft);
        // Test ads on demand, as a mediation debugger offers them.
        _kit.AcceptButton(card, "ShowInterstitialButton", new Vector2(-220f, -590f), new Vector2(400f, 130f), "Interstitial")
            .OnClick += () => { CloseDebugger(); KorvelPublishing.ShowInterstitialAd(); };
        _kit.AcceptButton(card, "ShowRewardedButton", new Vector2(220f, -590f), new Vector2(400f, 130f), "Rewarded")
            .OnClick += () => { CloseDebugger(); KorvelPublishing.ShowRewardedAd(); };
        _kit.CloseButton(card, "DebuggerCloseButton").OnClick += CloseDebugger;
    }

    void CloseDebugger()
    {
        if (mediation != null) mediation.MediationDebuggerOpen = false;
    }

    protected override void Update()
    {
        advertisingId?.Tick();
        var m = mediation;
        if (m == null) return;
        if (Build.IsDevelopment && SceneObject.World.Input.GetKeyDown(mediationDebuggerKey))
        {
            if (m.MediationDebuggerOpen) m.MediationDebuggerOpen = false;
            else KorvelPublishing.ShowAppLovinMediationDebugger();
        }
        m.Tick(Time.UnscaledDeltaTime);
        UpdateBanner(m);
        UpdateFullscreen(m);
        _consent?.SetActive(m.ConsentDialogOpen);
        UpdateDebugger(m);
    }

    void UpdateBanner(LocalAdMediation m)
    {
        bool visible = m.BannerVisible;
        _bannerScreen?.SetActive(visible);
        if (!visible || _bannerStrip == null || _bannerCanvas == null) return;
        // The strip is as tall as the height the facade reports, in screen pixels.
        float pixels = m.GetAdaptiveBannerHeight() * m.GetScreenDensity();
        float height = pixels / MathF.Max(1e-3f, _bannerCanvas.ScaleFactor);
        bool top = m.BannerPlace == BannerPosition.TopCenter;
        float y = top ? 1f : 0f;
        _bannerStrip.AnchorMin = new Vector2(0f, y);
        _bannerStrip.AnchorMax = new Vector2(1f, y);
        _bannerStrip.Pivot = new Vector2(0.5f, y);
        _bannerStrip.AnchoredPosition = Vector2.Zero;
        _bannerStrip.SizeDelta = new Vector2(0f, height);
        var image = _bannerStrip.SceneObject.GetComponent<Image>();
        if (image != null) image.Color = m.BannerBackground;
    }

    void UpdateFullscreen(LocalAdMediation m)
    {
        var show = m.Showing;
        _fullscreen?.SetActive(show != null);
        if (show == null) return;
        _close?.SceneObject.SetActive(show.CanClose);
        _testMode?.SceneObject.SetActive(m.TestMode);
        bool rewarded = show.Unit.Format == AdFormat.Rewarded;
        if (_adTitle != null) _adTitle.Content = rewarded ? "Watch to earn" : "Sample ad";
        int seconds = (int)MathF.Ceiling(show.SecondsUntilClose);
        string status = rewarded
            ? show.RewardGranted ? "Reward granted!" : $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)}"
            : show.CanClose ? "Thanks for watching" : $"You can close this in {seconds.ToString(CultureInfo.InvariantCulture)}";
        if (status != _statusShown && _adStatus != null)
        {
            _statusShown = status;
            _adStatus.Content = status;
        }
    }

    void UpdateDebugger(LocalAdMediation m)
    {
        bool open = m.MediationDebuggerOpen && Build.IsDevelopment;
        _debugger?.SetActive(open);
        if (!open || _debuggerText == null) return;
        _debuggerRefresh -= Time.UnscaledDeltaTime;
        if (_debuggerRefresh > 0f) return;
        _debuggerRefresh = DebuggerRefreshSeconds;
        _debuggerText.Content = DebuggerText(m);
    }

    internal static string DebuggerText(LocalAdMediation m)
    {
        var sb = new StringBuilder();
        sb.Append("Service: ").Append(m.IsInitialized ? "started" : "starting");
        sb.Append(m.TestMode ? ", test mode" : "").Append(m.VerboseLogging ? ", verbose" : "").Append('\n');
        sb.Append("Consent: ").Append(m.ConsentAnswer switch { true => "granted", false => "denied", null => "not asked" }).Append('\n');
        sb.Append("Banner: ").Append(m.BannerVisible ? "shown" : "hidden").Append("\n\n");
        if (m.Units.Count == 0) sb.Append("No ad units yet.");
        foreach (var u in m.Units)
        {
            sb.Append(u.Format).Append("  ").Append(u.AdUnitId).Append('\n');
            sb.Append("   ").Append(u.State).Append(", loads ").Append(u.Loads.ToString(CultureInfo.InvariantCulture))
              .Append(", shows ").Append(u.Shows.ToString(CultureInfo.InvariantCulture))
              .Append(", failures in a row ").Append(u.FailuresInARow.ToString(CultureInfo.InvariantCulture)).Append('\n');
            sb.Append("   last: ").Append(u.LastEvents.Count == 0 ? "-" : string.Join(", ", u.LastEvents)).Append("\n\n");
        }
        return sb.ToString();
    }
}
