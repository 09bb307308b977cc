/*
 * Runs the on-screen ad views against the local mediation and the real facade, and drives them
 * with simulated pointer and key input. Setup wires host, mediation, view and facade together and
 * steps one second; tests then find controls by name in the view's object tree and tap them at
 * their screen position. The last test leaves the screen out and polls the input gate directly
 * with a scripted source.
 */
using Korvel.KorvelPublishing.Local;
using Korvel.KorvelPublishing.Sdk;
using Korvel.KorvelPublishing.Settings;
using ShopYard.Engine.Core;
using ShopYard.Engine.Input;
using ShopYard.Engine.UI;

namespace Korvel.KorvelPublishing.Tests;

/// <summary>The stand-ins on the screen, in a headless world with the local mediation behind the real facade.</summary>
[Collection(PublishingSerial.Name)]
public class AdStandInViewTests
{
    /// <summary>
    /// The order in the constructor matters: the mediation is put into the service slot and handed
    /// to the view before the facade is added, so that both work with the same instance.
    /// </summary>
    sealed class Setup
    {
        public readonly PublishingHost Host;
        public readonly LocalAdMediation Mediation;
        public readonly AdStandInView View;

        public Setup(bool development = false, bool consent = false)
        {
            Host = new PublishingHost(development);
            // The half-second load delay is shorter than the one second stepped at the end of the
            // constructor, so ads have time to load before a test begins.
            var standIn = new PublishingSettings.StandIn { loadDelaySeconds = 0.5f, consentDialogApplies = consent };
            Mediation = new LocalAdMediation(standIn, Host.World.Prefs, 1);
            PublishingServices.AdMediation = Mediation;
            var o = new SceneObject(Host.World, "AdStandIn");
            View = o.AddComponent(new AdStandInView { mediation = Mediation });
            Host.AddFacade((f, _) => f.showBannerAd = true);
            Host.StepSeconds(1);
        }

        /// <summary>
        /// Throws with the missing name, so a renamed control fails clearly and not as a null
        /// reference later.
        /// </summary>
        public SceneObject Find(string name) => Find(View.SceneObject, name) ?? throw new InvalidOperationException(name + " is missing");

        /// <summary>
        /// Searches depth first, the object itself before its children, and returns the first
        /// match. It does not look at the active state, which lets tests find hidden controls and
        /// assert that they are hidden.
        /// </summary>
        static SceneObject? Find(SceneObject o, string name)
        {
            if (o.Name == name) return o;
            for (int i = 0; i < o.Transform.ChildCount; i++)
                if (Find(o.Transform.GetChild(i).SceneObject, name) is { } found) return found;
            return null;
        }

        public void Tap(SceneObject control)
        {
            // A control without a screen rectangle cannot be tapped, so the test stops here with
            // its name.
            Assert.True(Host.World.Ui.TryGetScreenRect(control, out var r), control.Name + " is not on the screen");
            var at = r.Center;
            Host.World.Input.SetPointer(at, true);
            // Press and release each get their own frame; setting both before a single step would
            // leave the world seeing only the release.
            Host.Step();
            Host.World.Input.SetPointer(at, false);
            Host.Step();
        }
    }

    [Fact]
    public void The_banner_strip_is_as_tall_as_the_reported_height_at_the_bottom_of_the_window()
    {
        var s = new Setup();
        var strip = s.Find("Strip");
        Assert.True(strip.ActiveInHierarchy);
        Assert.True(s.Host.World.Ui.TryGetScreenRect(strip, out var rect));
        // The strip drawn by the view and the height reported by the facade must agree, since a
        // layout that leaves room for the banner relies on that number.
        Assert.Equal(KorvelPublishing.GetBannerAdHeight(), rect.Height, 1);
        Assert.Equal(0f, rect.Y, 1);
        Assert.Equal(s.Host.World.Screen.Width, rect.Width, 1);

        KorvelPublishing.HideBannerAd();
        // The view needs a frame to follow the change.
        s.Host.Step();
        Assert.False(strip.ActiveInHierarchy);
    }

    [Fact]
    public void An_interstitial_covers_the_window_and_its_close_button_appears_after_two_seconds()
    {
        var s = new Setup();
        int hidden = 0;
        KorvelPublishing.OnAfterHideInterstitialEvent += () => hidden++;
        KorvelPublishing.ShowInterstitialAd();
        s.Host.Step();
        Assert.True(s.Find("AdFullscreen").ActiveInHierarchy);
        Assert.True(s.View.BlocksYard);
        var close = s.Find(AdStandInView.CloseButtonName);
        Assert.False(close.ActiveInHierarchy);

        // A press anywhere lands on the cover, never on the yard.
        s.Host.World.Input.SetPointer(new System.Numerics.Vector2(40f, 500f), true);
        s.Host.Step();
        Assert.True(s.Host.World.Ui.PointerOverUi);
        // The pointer is let go before the wait, so the later tap on the close button begins as a
        // new press.
        s.Host.World.Input.SetPointer(new System.Numerics.Vector2(40f, 500f), false);

        // Just past the two seconds, so the button found inactive above must now be active.
        s.Host.StepSeconds(2.1);
        Assert.True(close.ActiveInHierarchy);
        s.Tap(close);
        Assert.Equal(1, hidden);
        Assert.False(s.Find("AdFullscreen").ActiveInHierarchy);
        Assert.False(s.View.BlocksYard);
    }

    [Fact]
    public void The_consent_dialog_shows_on_first_start_and_starts_the_services_when_answered()
    {
        var s = new Setup(consent: true);
        Assert.True(s.Find("ConsentDialog").ActiveInHierarchy);
        // With consent still open the facade is not ready, although Setup has already stepped a
        // full second.
        Assert.False(KorvelPublishing.Instance!.IsReady);
        s.Tap(s.Find("AcceptButton"));
        Assert.True(KorvelPublishing.Instance.IsReady);
        Assert.False(s.Find("ConsentDialog").ActiveInHierarchy);
        Assert.True(s.Mediation.ConsentAnswer);
    }

    [Fact]
    public void The_mediation_debugger_lists_the_units_in_a_development_build_only()
    {
        var dev = new Setup(development: true);
        // The development setup also asks for the advertising id, and the fake replies only when
        // told to.
        dev.Host.AdvertisingId.Answer("x");
        dev.Host.StepSeconds(1);
        // The key is down for one frame and then released, so it counts as one press.
        dev.Host.World.Input.SetKeys(new[] { Key.F8 });
        dev.Host.Step();
        dev.Host.World.Input.SetKeys(Array.Empty<Key>());
        dev.Host.StepSeconds(0.5);
        var panel = dev.Find("MediationDebugger");
        Assert.True(panel.ActiveInHierarchy);
        string text = dev.Find("Units").GetComponent<Text>()!.Content;
        // The panel has to name the ids of all three ad units.
        foreach (var unit in new[] { "inter", "banner", "rewarded" }) Assert.Contains(unit, text);
        Assert.Contains("failures in a row 0", text);

        var release = new Setup();
        // The release case asks through the facade and not by key, and the panel must stay closed
        // all the same.
        KorvelPublishing.ShowAppLovinMediationDebugger();
        release.Host.Step();
        Assert.False(release.Find("MediationDebugger").ActiveInHierarchy);
    }

    [Fact]
    public void The_input_gate_keeps_keys_and_an_earlier_press_from_the_yard_while_an_ad_is_shown()
    {
        bool blocked = false;
        var source = new ScriptedInput();
        // The gate is given a function and not a value, so changing the local variable below takes
        // effect at the next poll.
        var gate = new StandInInputGate(source, () => blocked);
        var state = new InputState();

        source.Held = true;
        source.Axis = new System.Numerics.Vector2(1f, 0f);
        gate.Poll(state);
        Assert.True(state.PointerDown);

        blocked = true;
        // The source still reports a held pointer and a full axis, so the empty state can only
        // come from the gate.
        gate.Poll(state);
        Assert.False(state.PointerHeld);
        Assert.Equal(System.Numerics.Vector2.Zero, state.KeyAxis);

        // Unblocked while the finger is still down: no new press appears out of nowhere.
        blocked = false;
        gate.Poll(state);
        Assert.False(state.PointerHeld || state.PointerDown);
        // One poll with the finger up ends the held-back press; only after that does a new press
        // pass through.
        source.Held = false;
        gate.Poll(state);
        source.Held = true;
        gate.Poll(state);
        Assert.True(state.PointerDown);
        Assert.Equal(new System.Numerics.Vector2(1f, 0f), state.KeyAxis);
    }

    /// <summary>
    /// Writes its two fields into the state on each poll, so a test plays an input sequence by
    /// changing them between polls. The pointer position stays fixed.
    /// </summary>
    sealed class ScriptedInput : IInputSource
    {
        public bool Held;
        public System.Numerics.Vector2 Axis;
        public void Poll(InputState state)
        {
            state.SetPointer(new System.Numerics.Vector2(10f, 10f), Held);
            state.SetKeyAxis(Axis);
        }
    }
}
