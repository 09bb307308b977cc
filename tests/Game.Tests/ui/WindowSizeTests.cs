/*
 * Plays the game's yard in windows of many sizes and judges the interface by the screen rectangles
 * the UI system reports. The long theory follows one session: start panel, settings, selling
 * everything, clear panel, world map. Each stage needs the press before it to have worked, so an
 * early failure hides the later ones. The helpers check that rectangles lie inside the window and
 * apart from each other, and click by moving the pointer to a button's centre.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

/// <summary>From a phone-sized window to a very wide or very low one, every button can be pressed and no text lies over another.</summary>
[Collection(GameSingletons.Name)]
public class WindowSizeTests
{
    /// <summary>
    /// Width and height in pixels, fed to both theories. The set mixes tall, wide, small and very
    /// flat windows, so neither axis alone decides the layout.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new()
    {
        { 540, 960 }, { 360, 640 }, { 1280, 720 }, { 900, 600 }, { 320, 480 }, { 400, 300 }, { 1920, 400 }, { 2560, 720 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_panel_and_the_hud_fit_the_window_and_their_buttons_press(int width, int height)
    {
        var host = TestHost.Yard();
        // Resized before the first step, so the first frame is already laid out for this window.
        // The resize theory below takes the opposite order.
        host.World.Screen.Resize(width, height);
        host.Step();
        var game = host.Game;
        var screen = new Rect(0, 0, width, height);

        AssertFits(host, screen, game.gameStartPanel!.SceneObject, $"start panel at {width}x{height}");
        var hud = AssertHud(host, screen, $"{width}x{height}");
        host.StepSeconds(0.5f);
        Assert.True(host.World.Ui.TryGetScreenRect(game.gameStartPanel.content!.SceneObject, out var card));
        // The card is checked against the three HUD rectangles, which only works because AssertHud
        // hands its list back.
        AssertApart([.. hud, ("start card", card)], $"start card at {width}x{height}");
        Press(host, game.gameStartPanel.startButton!.SceneObject);
        // Press only proves that the button has a rectangle. The panel having closed is what shows
        // that the click arrived.
        Assert.False(game.gameStartPanel.SceneObject.ActiveInHierarchy, $"START out of reach at {width}x{height}");

        Press(host, host.FindByName("SettingsButton")!);
        Assert.True(game.configPanel!.SceneObject.ActiveInHierarchy, $"the settings button out of reach at {width}x{height}");
        host.StepSeconds(0.5f);
        AssertFits(host, screen, game.configPanel.SceneObject, $"settings at {width}x{height}");
        game.CloseConfigPanel();
        host.Step();

        SellFixture.SellAll(host);
        // Stops as soon as the clear panel shows, and after 240 steps at the latest, so a panel
        // that fails to open cannot hang the test.
        for (int i = 0; i < 60 * 4 && !game.gameClearPanel!.SceneObject.ActiveInHierarchy; i++) host.Step();
        host.StepSeconds(1.5f);
        AssertFits(host, screen, game.gameClearPanel!.SceneObject, $"clear panel at {width}x{height}");
        Press(host, game.gameClearPanel.nextStageButton!.SceneObject);
        var map = game.worldMapPanel!;
        Assert.True(map.SceneObject.ActiveInHierarchy, $"the clear panel's NEXT out of reach at {width}x{height}");
        host.StepSeconds(2f);
        AssertFits(host, screen, map.SceneObject, $"map at {width}x{height}");
        // Looked at last, so an error logged at any stage of the session fails the run.
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_hud_follows_a_window_resized_during_play(int width, int height)
    {
        var host = TestHost.Yard();
        host.Step();
        Press(host, host.Game.gameStartPanel!.startButton!.SceneObject);
        host.World.Screen.Resize(width, height);
        host.Step(2);
        AssertHud(host, new Rect(0, 0, width, height), $"resized to {width}x{height}");
    }

    [Fact]
    public void The_start_panel_dims_the_hud_and_the_balloons_rather_than_lying_under_them()
    {
        var host = TestHost.Yard();
        host.StepSeconds(1f);
        var panel = host.Game.gameStartPanel!.SceneObject;
        Assert.True(panel.ActiveInHierarchy);
        var drawn = new List<UiDrawCommand>();
        host.World.Ui.BuildDrawList(drawn);
        // Commands are listed in drawing order, later ones on top, so the panel's first graphic
        // marks the point from which everything covers what came before.
        int dim = drawn.FindIndex(c => c.Source is Graphic g && g.SceneObject.Transform.IsChildOf(panel.Transform));
        Assert.True(dim >= 0, "the start panel is not drawn");
        var covered = new[] { "MoneyPanel", "GradePanel", "SettingsButton" }.Select(n => host.FindByName(n)!.Transform)
            .Concat(host.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<OnScreenBalloon>()).Select(b => b.Transform)).ToList();
        // A HUD or balloon graphic found after that point would be painted over the panel. The
        // ancestor test also catches graphics nested deep inside a covered object.
        for (int i = dim + 1; i < drawn.Count; i++)
            if (drawn[i].Source is Graphic g && covered.FirstOrDefault(t => g.SceneObject.Transform.IsChildOf(t)) is { } over)
                Assert.Fail($"{over.SceneObject.Name}'s {g.SceneObject.Name} is drawn over the start panel");
    }

    /// <summary>
    /// Requires each HUD part to be drawn, inside the window and clear of the others, then returns
    /// the rectangles for further checks.
    /// </summary>
    static List<(string, Rect)> AssertHud(TestHost host, Rect screen, string when)
    {
        var rects = new List<(string, Rect)>();
        foreach (var name in new[] { "MoneyPanel", "GradePanel", "SettingsButton" })
        {
            Assert.True(host.World.Ui.TryGetScreenRect(host.FindByName(name)!, out var r), $"{name} not drawn, {when}");
            AssertInside(screen, r, $"{name}, {when}");
            rects.Add((name, r));
        }
        AssertApart(rects, when);
        return rects;
    }

    /// <summary>Every button and text shown in the panel lies inside the screen, and no two texts overlap.</summary>
    static void AssertFits(TestHost host, Rect screen, SceneObject panel, string what)
    {
        int buttons = 0;
        foreach (var button in panel.GetComponentsInChildren<Selectable>())
        {
            Assert.True(host.World.Ui.TryGetScreenRect(button.SceneObject, out var r), $"{what}: {button.SceneObject.Name} not laid out");
            AssertInside(screen, r, $"{what}: button {button.SceneObject.Name}");
            buttons++;
        }
        // Without this count a panel with no buttons would pass, since the loop above would have
        // nothing to check.
        Assert.True(buttons > 0, $"{what}: no button");
        var texts = new List<(string, Rect)>();
        foreach (var text in panel.GetComponentsInChildren<Text>())
        {
            // Blank or almost transparent texts cannot be seen, so their overlap does not matter.
            // A text without a rectangle is passed over too, whereas a button without one fails.
            if (string.IsNullOrWhiteSpace(text.Content) || text.Color.A < 0.05f) continue;
            if (!host.World.Ui.TryGetScreenRect(text.SceneObject, out var r)) continue;
            AssertInside(screen, r, $"{what}: text \"{text.Content}\"");
            texts.Add(($"\"{text.Content}\"", r));
        }
        AssertApart(texts, what);
    }

    /// <summary>
    /// Compares each pair once. The shared width and height go negative when there is a gap, and
    /// both must exceed one pixel to fail: spans 0–100 and 99.5–200 share 0.5 and pass, so touching
    /// edges and rounding are tolerated.
    /// </summary>
    static void AssertApart(List<(string name, Rect rect)> items, string what)
    {
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, b) = (items[i].rect, items[j].rect);
                float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                Assert.False(w > 1f && h > 1f, $"{what}: {items[i].name} {a} overlaps {items[j].name} {b}");
            }
    }

    /// <summary>
    /// Holds the pointer down for one step and releases it in the next, so the UI sees both states,
    /// then leaves time for the reaction. Callers must check the effect themselves.
    /// </summary>
    static void Press(TestHost host, SceneObject target)
    {
        Assert.True(host.World.Ui.TryGetScreenRect(target, out var rect), $"{target.Name} is not on the screen");
        var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        host.SetPointer(center, true).Step();
        host.SetPointer(center, false).Step(3);
    }

    /// <summary>
    /// Allows half a pixel of rounding on each side: a left edge at −0.4 passes, one at −0.6 fails.
    /// </summary>
    static void AssertInside(Rect screen, Rect r, string what) =>
        Assert.True(r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f, $"{what}: {r} outside {screen}");
}
