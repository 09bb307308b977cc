/*
 * Builds the banner, fullscreen ad, consent and debugger screens and keeps references to the parts
 * that change. Awake creates the kit first, since these methods draw with it, and Update then sets
 * visibility and changing text from the mediation service's state. Clicks go back the same way: a
 * button changes the service's state, and the next Update shows the result. Orders rise from
 * banner 900 through ad 1000 and consent 1010 to debugger 1020.
 */
namespace Korvel.KorvelPublishing.Local;

// The stand-in screens, built once when the view wakes; each starts hidden.
public sealed partial class AdStandInView
{
    void BuildBanner(Transform parent)
    {
        _bannerScreen = StandInKit.Screen(parent, "AdBanner", BannerOrder);
        _bannerCanvas = _bannerScreen.GetComponent<Canvas>();
        var strip = StandInKit.Node(_bannerScreen.Transform, "Strip");
        // Kept without a size: UpdateBanner sets its anchors, pivot and height on each update
        // while the banner is visible.
        _bannerStrip = strip.Rect;
        strip.Object.AddComponent(new Image { Color = Color.White });
        var edge = StandInKit.Node(strip.Object.Transform, "Edge");
        // Anchors from x 0 to 1 stretch the edge across the strip, so a width delta of 0 means
        // full width. With anchors and pivot at the top, its 4 units of height hang down inside
        // the strip.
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
        // Starts empty like _statusShown, so the first status differs from it and gets written.
        _adStatus = StandInKit.Label(card, "Status", "", 58f, _kit.Palette.Ink, new Vector2(0f, -330f), new Vector2(800f, 100f), bold: true);
        _testMode = StandInKit.Label(card, "TestMode", "TEST MODE", 40f, _kit.Palette.HeaderOutline, new Vector2(0f, -470f), new Vector2(600f, 60f), bold: true);
        _close = _kit.CloseButton(card, CloseButtonName);
        // The field is read at the click, not now, so the service may be assigned after the view
        // wakes. UpdateFullscreen keeps this button inactive until the ad can be closed.
        _close.OnClick += () => mediation?.CloseShowing();
    }

    void BuildConsent(Transform parent)
    {
        var (screen, card) = _kit.Dialog(parent, "ConsentDialog", ConsentOrder, _kit.Palette.Shade, new Vector2(0f, 40f), new Vector2(880f, 900f), "Your privacy", 600f);
        _consent = screen;
        StandInKit.Label(card, "Body",
            "May the ads in this game be chosen\nfor you? Your answer is kept on\nthis computer, and you can play\neither way.",
            46f, _kit.Palette.Ink, new Vector2(0f, 110f), new Vector2(800f, 360f), bold: true);
        // Kept because ButtonToPress returns it while the dialog is open; the decline button needs
        // no reference.
        _accept = _kit.AcceptButton(card, "AcceptButton", new Vector2(0f, -170f), new Vector2(620f, 150f), "Accept");
        _accept.OnClick += () => mediation?.AnswerConsent(true);
        _kit.DeclineButton(card, "DeclineButton", new Vector2(0f, -340f), new Vector2(620f, 130f), "No, thanks")
            .OnClick += () => mediation?.AnswerConsent(false);
    }

    void BuildDebugger(Transform parent)
    {
        var (screen, card) = _kit.Dialog(parent, "MediationDebugger", DebuggerOrder, _kit.Palette.Shade, Vector2.Zero, new Vector2(960f, 1400f), "Mediation debugger", 700f);
        _debugger = screen;
        // Left empty here; UpdateDebugger fills it while the debugger is open, at most once every
        // 0.25 seconds.
        _debuggerText = StandInKit.Label(card, "Units", "", 36f, _kit.Palette.Ink, new Vector2(0f, -20f), new Vector2(860f, 1050f), alignment: TextAnchor.UpperLeft);
        // Test ads on demand, as a mediation debugger offers them.
        _kit.AcceptButton(card, "ShowInterstitialButton", new Vector2(-220f, -590f), new Vector2(400f, 130f), "Interstitial")
            .OnClick += () => { CloseDebugger(); KorvelPublishing.ShowInterstitialAd(); };
        // Goes through the facade, so the readiness check and the before event apply as in play.
        // When no ad is ready, the click only closes the debugger.
        _kit.AcceptButton(card, "ShowRewardedButton", new Vector2(220f, -590f), new Vector2(400f, 130f), "Rewarded")
            .OnClick += () => { CloseDebugger(); KorvelPublishing.ShowRewardedAd(); };
        // Closing clears the service's flag, and UpdateDebugger then hides the screen.
        _kit.CloseButton(card, "DebuggerCloseButton").OnClick += CloseDebugger;
    }
}
