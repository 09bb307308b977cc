using System.Globalization;
using System.Text;
using Korvel.KorvelPublishing.Sdk;
using ShopYard.Engine.Mathematics;

namespace Korvel.KorvelPublishing.Local;

/// <summary>
/// Shows the local mediation service in the window: the banner strip, the interstitial and rewarded cards, the consent
/// dialog and, in development builds, the mediation debugger. It drives the service's clock in real time, so ads keep
/// their pace while the game's time is scaled. Its object survives scene loads.
/// </summary>
public sealed partial class AdStandInView : Behaviour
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
        // The strip is as tall as the height the facade reports, in screen pixels.
        float pixels = m.GetAdaptiveBannerHeight() * m.GetScreenDensity();
        bool top = m.BannerPlace == BannerPosition.TopCenter;
        KeepOutOfSafeArea(visible ? pixels : 0f, top);
        if (!visible || _bannerStrip == null || _bannerCanvas == null) return;
        float height = pixels / MathF.Max(1e-3f, _bannerCanvas.ScaleFactor);
        float y = top ? 1f : 0f;
        _bannerStrip.AnchorMin = new Vector2(0f, y);
        _bannerStrip.AnchorMax = new Vector2(1f, y);
        _bannerStrip.Pivot = new Vector2(0.5f, y);
        _bannerStrip.AnchoredPosition = Vector2.Zero;
        _bannerStrip.SizeDelta = new Vector2(0f, height);
        var image = _bannerStrip.SceneObject.GetComponent<Image>();
        if (image != null) image.Color = m.BannerBackground;
    }

    // A shown banner is taken out of the screen's safe area, as a phone's notch is, so the game's panels that keep to
    // the safe area place their buttons clear of it.
    void KeepOutOfSafeArea(float pixels, bool top)
    {
        var screen = SceneObject.World.Screen;
        float inset = Math.Clamp(pixels, 0f, screen.Height * 0.5f);
        var area = new Rect(0f, top ? 0f : inset, screen.Width, screen.Height - inset);
        if (screen.SafeArea != area) screen.SafeArea = area;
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
