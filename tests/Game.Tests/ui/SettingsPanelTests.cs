/*
 * Presses the settings button and the panel it opens, mostly with a simulated pointer, and checks
 * walking, music, vibration and the button faces. StartedYard closes the start panel first,
 * because walking is off until then; Press then finds an object by name and clicks the middle of
 * its screen rectangle. The two flags live in ConfigStore: a toggle changes and saves them, and
 * the panel picks its faces from them when it opens. The toggle tests count on both flags being on
 * at the start.
 */
using System.Numerics;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

/// <summary>The settings button and panel in the real yard, pressed with the pointer.</summary>
[Collection(GameSingletons.Name)]
public class SettingsPanelTests
{
    /// <summary>
    /// Clicks the start button directly, as the start panel isn't what is tested here. The closing
    /// check stops a test early if walking was not given back, so a later failure points at the
    /// settings panel.
    /// </summary>
    static TestHost StartedYard()
    {
        var host = TestHost.Yard();
        host.Step();
        host.Game.gameStartPanel!.startButton!.Click();
        host.Step();
        Assert.True(host.Game.playerMove!.IsEnabled);
        return host;
    }

    /// <summary>
    /// Going through the pointer instead of calling Click makes the test depend on the button
    /// really being on the screen and reachable. Down and up get a step each so that the interface
    /// sees both states. An unknown name throws, and an object without a screen rectangle fails the
    /// assertion.
    /// </summary>
    static void Press(TestHost host, string name)
    {
        var target = host.FindByName(name) ?? throw new InvalidOperationException($"no {name}");
        Assert.True(host.World.Ui.TryGetScreenRect(target, out var rect), $"{name} is not on the screen");
        var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        host.SetPointer(center, true).Step();
        host.SetPointer(center, false).Step();
    }

    static Sprite? Face(Button? button) => button!.GetComponent<Image>()!.Sprite;

    /// <summary>
    /// The music plays on the first audio source of the sound object, so the index depends on the
    /// order in which the sources are added there.
    /// </summary>
    static AudioSource Music() => Sound.Instance.SoundObject!.GetComponents<AudioSource>()[0];

    [Fact]
    public void The_top_right_button_opens_the_panel_and_stops_walking_and_its_close_button_gives_walking_back()
    {
        var host = StartedYard();
        var game = host.Game;
        var panel = game.configPanel!;
        Assert.False(panel.SceneObject.ActiveSelf);

        var button = host.FindByName("SettingsButton")!;
        Assert.True(host.World.Ui.TryGetScreenRect(button, out var rect));
        // Screen positions count from the bottom left, so a large YMax means near the top: the
        // right edge must lie beyond 80% of the width and the upper edge beyond 90% of the height.
        Assert.True(rect.XMax > host.World.Screen.Width * 0.8f && rect.YMax > host.World.Screen.Height * 0.9f, $"not at the top right: {rect}");

        Press(host, "SettingsButton");
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(game.playerMove!.IsEnabled);

        Press(host, "CloseButton");
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(game.playerMove.IsEnabled);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Pressing_the_panel_does_not_start_the_joystick()
    {
        var host = StartedYard();
        Press(host, "SettingsButton");
        var card = host.FindByName("Card")!;
        Assert.True(host.World.Ui.TryGetScreenRect(card, out var rect));
        // Held for five steps at a point 20 pixels inside the card's corner; the move vector is
        // read before the release, while a joystick would still be active.
        host.SetPointer(new Vector2(rect.X + 20f, rect.Y + 20f), true).Step(5);
        Assert.Equal(Vector3.Zero, host.Game.playerMove!.GetMoveVector());
        host.SetPointer(new Vector2(rect.X + 20f, rect.Y + 20f), false).Step();
        Assert.True(host.Game.configPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Sound_off_stops_the_music_at_once_and_on_plays_the_shop_music_again()
    {
        var host = StartedYard();
        Press(host, "SettingsButton");
        var panel = host.Game.configPanel!;
        Assert.True(Music().IsPlaying);

        // Click runs the handler at once, so music, flag, face and saved text must all have
        // changed without a step.
        panel.soundButton!.Click();
        Assert.False(Music().IsPlaying);
        Assert.False(ConfigStore.Instance.soundEnabled);
        Assert.Same(panel.soundDisabledButtonSprite, Face(panel.soundButton));
        Assert.Contains("\"soundEnabled\":false", host.World.Prefs.GetString(ConfigStore.PlayerPrefsKey, ""));
        // Taken while the sound is off, so that switching it on must add exactly one entry, the
        // looping field clip.
        int played = host.Audio.Played.Count;

        panel.soundButton.Click();
        Assert.True(Music().IsPlaying);
        Assert.True(ConfigStore.Instance.soundEnabled);
        Assert.Equal(played + 1, host.Audio.Played.Count);
        Assert.Equal(("field", true), (host.Audio.Played[^1].Clip, host.Audio.Played[^1].Loop));
        Assert.Same(panel.soundEnabledButtonSprite, Face(panel.soundButton));
    }

    [Fact]
    public void Vibration_toggles_its_own_flag_and_face_only()
    {
        var host = StartedYard();
        Press(host, "SettingsButton");
        var panel = host.Game.configPanel!;
        int played = host.Audio.Played.Count;

        Press(host, "VibrationButton");
        Assert.False(ConfigStore.Instance.vibrationEnabled);
        Assert.True(ConfigStore.Instance.soundEnabled);
        Assert.Same(panel.vibrationDisabledButtonSprite, Face(panel.vibrationButton));
        Assert.Same(panel.soundEnabledButtonSprite, Face(panel.soundButton));
        Assert.True(Music().IsPlaying);
        // An unchanged count shows that the music was not restarted; IsPlaying alone would miss a
        // stop followed by a start.
        Assert.Equal(played, host.Audio.Played.Count);
        Assert.Contains("\"vibrationEnabled\":false", host.World.Prefs.GetString(ConfigStore.PlayerPrefsKey, ""));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_faces_show_the_stored_flags_each_time_the_panel_opens(bool sound, bool vibration)
    {
        var host = StartedYard();
        var panel = host.Game.configPanel!;
        // Changed behind the panel's back, as another screen or a reload would.
        ConfigStore.Instance.soundEnabled = sound;
        ConfigStore.Instance.vibrationEnabled = vibration;

        // The flags were written straight to the store and no toggle was clicked, so opening the
        // panel is what has to bring the faces up to date.
        Press(host, "SettingsButton");
        Assert.Same(sound ? panel.soundEnabledButtonSprite : panel.soundDisabledButtonSprite, Face(panel.soundButton));
        Assert.Same(vibration ? panel.vibrationEnabledButtonSprite : panel.vibrationDisabledButtonSprite, Face(panel.vibrationButton));
    }

    [Fact]
    public void The_four_faces_are_distinct_pictures_of_the_same_size()
    {
        var host = StartedYard();
        var panel = host.Game.configPanel!;
        var sprites = new[] { panel.soundEnabledButtonSprite, panel.soundDisabledButtonSprite, panel.vibrationEnabledButtonSprite, panel.vibrationDisabledButtonSprite };
        Assert.All(sprites, s => Assert.NotNull(s?.Texture));
        // Distinct compares arrays by reference, so the pixels are turned into text first; two
        // sprites showing the same picture then count as one and the total falls below 4.
        Assert.Equal(4, sprites.Select(s => Convert.ToBase64String(s!.Texture!.Pixels)).Distinct().Count());
        // A single distinct pair of width and height means all four agree, so swapping a face
        // keeps the picture size.
        Assert.Single(sprites.Select(s => (s!.Texture!.Width, s.Texture.Height)).Distinct());
    }
}
