/*
 * Drives LocalAdMediation through loading, showing, rewards, consent and banner size without a
 * real ad service. Make builds an instance with a one-second load delay, and the tests move its
 * time forward only by calling Tick, directly or through Run. Outcomes are observed through the
 * events it raises and through state such as Showing. An ad has to be loaded, and its delay ticked
 * away, before it can be shown.
 */
using Korvel.KorvelPublishing.Local;
using Korvel.KorvelPublishing.Sdk;
using Korvel.KorvelPublishing.Settings;
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;

namespace Korvel.KorvelPublishing.Tests;

[Collection(PublishingSerial.Name)]
public class LocalAdMediationTests
{
    /// <summary>
    /// The seed is fixed by default so that runs repeat. A test that needs answers to outlive one
    /// instance passes a preference store with a folder; otherwise the store gets none.
    /// </summary>
    static LocalAdMediation Make(float fillRate = 1f, bool consent = false, PlayerPrefsStore? prefs = null, int seed = 1)
    {
        new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        var standIn = new PublishingSettings.StandIn { fillRate = fillRate, loadDelaySeconds = 1f, consentDialogApplies = consent };
        return new LocalAdMediation(standIn, prefs ?? new PlayerPrefsStore(null), seed);
    }

    /// <summary>
    /// Time passes in steps of 0.1, so a length between steps is rounded up: 0.85 gives nine ticks,
    /// or 0.9 seconds.
    /// </summary>
    static void Run(LocalAdMediation m, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.1f) m.Tick(0.1f);
    }

    [Fact]
    public void A_load_takes_its_delay_and_a_show_needs_a_loaded_ad()
    {
        var m = Make();
        var events = new List<string>();
        m.Interstitial.OnAdLoadedEvent += (id, _) => events.Add("loaded " + id);
        m.Interstitial.OnAdDisplayFailedEvent += (id, _, _) => events.Add("display failed");
        // Nothing is loaded yet, so this show must raise the display failure and must not start a
        // load itself.
        m.ShowInterstitial("i");
        m.LoadInterstitial("i");
        Run(m, 0.85f);
        Assert.False(m.IsInterstitialReady("i"));
        // The two runs add up to about 1.2 seconds, past the one-second delay that 0.9 seconds had
        // not reached.
        Run(m, 0.3f);
        Assert.True(m.IsInterstitialReady("i"));
        Assert.Equal(new[] { "display failed", "loaded i" }, events);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 200)]
    public void The_fill_rate_decides_how_many_loads_succeed(float fillRate, int expected)
    {
        var m = Make(fillRate);
        int loaded = 0, failed = 0;
        m.Rewarded.OnAdLoadedEvent += (_, _) => loaded++;
        m.Rewarded.OnAdLoadFailedEvent += (_, _) => failed++;
        for (int i = 0; i < 200; i++)
        {
            m.LoadRewardedAd("r" + i);
            // A single tick of one second covers the whole load delay, so this load is settled
            // before the next one starts.
            m.Tick(1f);
        }
        // Checking both counts also proves that no load ended without an event: at fill rate 0 the
        // result is 0 loaded and 200 failed.
        Assert.Equal((expected, 200 - expected), (loaded, failed));
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills()
    {
        // Builds a new instance per call and records 40 loads as a string of plus and minus signs,
        // so two runs can be compared in order and not just by count.
        string Fills(int seed)
        {
            var m = Make(0.5f, seed: seed);
            var s = new System.Text.StringBuilder();
            m.Interstitial.OnAdLoadedEvent += (_, _) => s.Append('+');
            m.Interstitial.OnAdLoadFailedEvent += (_, _) => s.Append('-');
            for (int i = 0; i < 40; i++) { m.LoadInterstitial("i" + i); m.Tick(1f); }
            return s.ToString();
        }
        Assert.Equal(Fills(7), Fills(7));
        // Both signs must occur, otherwise a generator that gave one fixed result would pass the
        // comparison above.
        Assert.Contains('+', Fills(7));
        Assert.Contains('-', Fills(7));
    }

    [Fact]
    public void An_interstitial_closes_only_once_its_close_button_is_there()
    {
        var m = Make();
        int hidden = 0;
        m.Interstitial.OnAdHiddenEvent += (_, _) => hidden++;
        m.LoadInterstitial("i");
        Run(m, 1.1f);
        m.ShowInterstitial("i");
        Assert.NotNull(m.Showing);
        Run(m, 1.5f);
        // At about 1.5 seconds the ad cannot be closed yet, so this call has to be ignored and
        // raise nothing.
        m.CloseShowing();
        Assert.Equal(0, hidden);
        Run(m, 0.6f);
        Assert.True(m.Showing!.CanClose);
        m.CloseShowing();
        // The ad is already gone, so the second call must not raise the hidden event again.
        m.CloseShowing();
        Assert.Equal(1, hidden);
        Assert.Null(m.Showing);
        // Showing uses up the loaded ad; a new load is needed before the unit is ready again.
        Assert.False(m.IsInterstitialReady("i"));
    }

    [Fact]
    public void A_rewarded_ad_grants_its_reward_once_after_the_countdown()
    {
        var m = Make();
        var rewards = new List<long>();
        m.Rewarded.OnAdReceivedRewardEvent += (_, _, info) => rewards.Add(info.ImpressionId);
        m.LoadRewardedAd("r");
        Run(m, 1.1f);
        m.ShowRewardedAd("r");
        Run(m, 4.8f);
        // No reward yet after about 4.8 seconds; it has to arrive by 7.8 seconds, while the ad is
        // still open, so it does not depend on closing.
        Assert.Empty(rewards);
        Assert.False(m.Showing!.CanClose);
        Run(m, 3f);
        Assert.Single(rewards);
        Assert.True(m.Showing!.CanClose);
    }

    [Fact]
    public void The_consent_dialog_is_asked_once_and_its_answer_is_kept_in_the_preference_store()
    {
        using var folder = new TempFolder();
        var m = Make(consent: true, prefs: new PlayerPrefsStore(folder.Path));
        ConsentDialogState? state = null;
        int dismissed = 0;
        m.OnSdkInitializedEvent += c => state = c.ConsentDialogState;
        m.OnConsentDialogDismissedEvent += () => dismissed++;
        m.InitializeSdk();
        m.Tick(0.1f);
        Assert.Equal(ConsentDialogState.Applies, state);

        m.ShowConsentDialog();
        Assert.True(m.ConsentDialogOpen);
        m.AnswerConsent(false);
        // The dialog closed with the first answer, so this one must neither raise the event again
        // nor replace the stored refusal, which is checked at the end.
        m.AnswerConsent(true);
        Assert.Equal(1, dismissed);
        Assert.False(m.ConsentDialogOpen);

        // A new store on the same folder acts like the next start of the game: the answer can only
        // come from what was saved.
        var again = Make(consent: true, prefs: new PlayerPrefsStore(folder.Path));
        again.OnSdkInitializedEvent += c => state = c.ConsentDialogState;
        again.InitializeSdk();
        again.Tick(0.1f);
        // The variable still held Applies from the first instance, so this value must come from
        // the second one's event.
        Assert.Equal(ConsentDialogState.DoesNotApply, state);
        Assert.False(again.ConsentAnswer);
    }

    [Fact]
    public void Banners_are_adaptive_to_the_screen_width()
    {
        var m = Make();
        Assert.Equal(50f, m.GetAdaptiveBannerHeight(300f));
        Assert.Equal(84f, m.GetAdaptiveBannerHeight(540f));
        Assert.Equal(90f, m.GetAdaptiveBannerHeight(1280f));
        // Without a width the result is the same as for 540.
        Assert.Equal(84f, m.GetAdaptiveBannerHeight());
    }
}
