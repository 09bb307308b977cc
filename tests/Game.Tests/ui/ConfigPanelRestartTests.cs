/*
 * Plays app restarts inside one process: Start gives a new host a PlayerPrefsStore over the same
 * temporary directory, reloads ConfigStore from it and opens a ConfigPanel with two image buttons.
 * The theory clicks buttons in one start, then compares both the stored flags and the sprites on
 * the buttons after the next. ConfigStore is a singleton that outlives a test case, so Dispose
 * resets it and the class belongs to the shared singleton collection.
 */
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.Storage;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

/// <summary>A bare panel over prefs on disk: what it saves must be what the next start of the app reads.</summary>
[Collection(GameSingletons.Name)]
public sealed class ConfigPanelRestartTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each case, so the GUID gives every case an empty directory
    /// and no saved flag leaks from one to another.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "shopyard-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The store of the latest start, null before the first one; the next Start waits on it.
    /// </summary>
    PlayerPrefsStore? _previous;

    public ConfigPanelRestartTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        ConfigStore.ResetForTests();
        // A file still in use leaves the directory behind instead of failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A new app start: fresh singletons, prefs read from the directory, the settings loaded, the panel open.</summary>
    ConfigPanel Start(TestHost host)
    {
        // The settings are written in the background; the previous run's writes land before the next start reads.
        _previous?.WaitForBackgroundWrites();
        // LoadFromPlayerPrefs takes no store, so the new one has to be in the world before the
        // call.
        host.World.Prefs = _previous = new PlayerPrefsStore(_dir);
        ConfigStore.Instance.LoadFromPlayerPrefs();
        ConfigPanel? panel = null;
        host.Load(() =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent(new Canvas());
            canvas.AddComponent<RectTransform>().Stretch();
            var root = new SceneObject("Panel");
            // Kept inactive while sprites, buttons and handlers are filled in, so that the panel
            // is switched on with everything set.
            root.SetActive(false);
            root.Transform.SetParent(canvas.Transform, false);
            root.AddComponent<RectTransform>().Stretch();
            panel = root.AddComponent<ConfigPanel>();
            panel.soundEnabledButtonSprite = new Sprite("soundOn");
            panel.soundDisabledButtonSprite = new Sprite("soundOff");
            panel.vibrationEnabledButtonSprite = new Sprite("vibrationOn");
            panel.vibrationDisabledButtonSprite = new Sprite("vibrationOff");
            panel.soundButton = ImageButton(root, "Sound");
            panel.vibrationButton = ImageButton(root, "Vibration");
            panel.soundButton.OnClick += panel.ToggleSound;
            panel.vibrationButton.OnClick += panel.ToggleVibration;
            root.SetActive(true);
        });
        return panel!;
    }

    static Button ImageButton(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectTransform>();
        o.AddComponent(new Image());
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// Joins the names of the two sprites on show, such as "soundOn vibrationOff".
    /// </summary>
    static string Faces(ConfigPanel panel) =>
        $"{panel.soundButton!.GetComponent<Image>()!.Sprite} {panel.vibrationButton!.GetComponent<Image>()!.Sprite}";

    /// <summary>
    /// Both flags begin as on, so a clicked one is expected off: clicking sound alone gives sound
    /// false, vibration true.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, false)]
    public void Both_flags_survive_a_restart(bool toggleSound, bool toggleVibration, bool sound, bool vibration)
    {
        var first = Start(new TestHost());
        Assert.Equal("soundOn vibrationOn", Faces(first));
        if (toggleSound) first.soundButton!.Click();
        if (toggleVibration) first.vibrationButton!.Click();

        var panel = Start(new TestHost());
        Assert.Equal((sound, vibration), (ConfigStore.Instance.soundEnabled, ConfigStore.Instance.vibrationEnabled));
        Assert.Equal($"{(sound ? "soundOn" : "soundOff")} {(vibration ? "vibrationOn" : "vibrationOff")}", Faces(panel));

        // Switched back on, they stay on after the next start too.
        if (!sound) panel.soundButton!.Click();
        if (!vibration) panel.vibrationButton!.Click();
        Start(new TestHost());
        Assert.True(ConfigStore.Instance.soundEnabled && ConfigStore.Instance.vibrationEnabled);
    }
}
