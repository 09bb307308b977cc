/*
 * Follows the end of a stage through the interface: clear, panel, stamp, world map, next stage.
 * The tests step a hosted game frame by frame and press buttons through the pointer, so layout and
 * hit testing take part. The stage index in PermanentStore moves on at the clear, while a new Game
 * instance appears only after the map's button is pressed. The last stage and a panel opened twice
 * are covered separately.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class ClearPanelTests
{
    /// <summary>
    /// Tests the condition before each step, so nothing advances if it already holds. At 60 steps a
    /// second, 0.2 s allows about 12 steps. Stopping at the first matching frame lets the caller
    /// check starting values.
    /// </summary>
    static void StepUntil(TestHost host, Func<bool> done, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds * 60 && !done(); i++) host.Step();
        Assert.True(done(), $"not reached within {maxSeconds} s");
    }

    /// <summary>
    /// Down and up take one frame each, since a click needs both states to be seen. The rectangle
    /// is read at the moment of the press, so a button that is being scaled is still hit at its
    /// centre.
    /// </summary>
    static void Press(TestHost host, SceneObject target)
    {
        Assert.True(host.World.Ui.TryGetScreenRect(target, out var rect), "the button is not on the screen");
        var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        host.SetPointer(center, true).Step();
        host.SetPointer(center, false).Step();
    }

    [Fact]
    public void The_clear_panel_stamps_after_a_moment_shakes_the_screen_and_its_button_goes_on_to_the_next_stage()
    {
        var host = TestHost.Yard();
        host.Step();
        var game = host.Game;
        var panel = game.gameClearPanel!;
        Assert.False(panel.SceneObject.ActiveSelf);
        SellFixture.SellAll(host);
        Assert.True(game.StageIsCleared);
        Assert.True(game.clearStageEffect!.ActiveSelf);
        // The index has already gone from 0 to 1 before the panel opens, so progress does not
        // depend on the button.
        Assert.Equal(1, PermanentStore.Instance.stageIndex);

        host.StepSeconds(0.7f);
        // Together with the next line this brackets the delay: closed at 0.7 s, open by about 0.9
        // s.
        Assert.False(panel.SceneObject.ActiveSelf);
        StepUntil(host, () => panel.SceneObject.ActiveSelf, 0.2f);
        var stamp = panel.stamp!;
        Assert.False(stamp.ActiveSelf);
        host.StepSeconds(0.35f);
        Assert.False(stamp.ActiveSelf);
        StepUntil(host, () => stamp.ActiveSelf, 0.1f);
        // Read in the first frame the stamp is visible, when it is still near its largest size.
        Assert.InRange(stamp.Transform.LocalScale.X, 3.2f, 3.3f);

        // InCubic: still big halfway, at rest after 0.3 s; then the content dips to 0.985 and comes back.
        var content = panel.shakingScreenContainer!.Transform;
        // InCubic has covered only 0.5³ = 0.125 of the way at half time, so from about 3.25
        // towards 1 the scale is still near 2.97, inside the range below.
        host.StepSeconds(0.15f);
        Assert.InRange(stamp.Transform.LocalScale.X, 2.5f, 3.2f);
        Assert.Equal(Vector3.One, content.LocalScale);
        // The dip is brief and its exact frame is not fixed, so the smallest scale over 30 frames
        // is kept.
        float lowest = 1f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, content.LocalScale.X);
        }
        SellFixture.Near(Vector3.One, stamp.Transform.LocalScale);
        SellFixture.Near(0.985f, lowest, 2e-3f);
        SellFixture.Near(Vector3.One, content.LocalScale);

        var button = panel.nextStageButton!;
        // A scale other than 1 shows that the button is being animated while it waits to be
        // pressed.
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale);
        Press(host, button.SceneObject);
        // The map comes between the stages: stage 1 cleared, stage 2 next; its own button goes on.
        var map = game.worldMapPanel!;
        Assert.True(map.SceneObject.ActiveInHierarchy, "the clear panel's button opens the world map");
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(map.states[0].SceneObject.ActiveSelf && map.states[1].SceneObject.ActiveSelf);
        Assert.False(map.states[2].SceneObject.ActiveSelf);
        Assert.Equal("ILLINOIS", map.nextStateNameText!.Content);
        Assert.Equal("Stage 1 · MAINE cleared!", map.clearedText!.Content);
        Assert.True(map.arrow!.SceneObject.ActiveInHierarchy);
        // Opening the map does not start the next stage; the same game is still running.
        Assert.Same(game, host.Game);
        host.StepSeconds(0.5f);
        Press(host, map.nextStageButton!.SceneObject);
        host.Step();
        var next = host.Game;
        Assert.NotSame(game, next);
        // nowStageNum counts from 1, so stage index 1 is stage 2.
        Assert.Equal(2, next.nowStageNum);
        Assert.Equal(0, PermanentStore.Instance.player.soldItems[0]);
        Assert.False(next.gameClearPanel!.SceneObject.ActiveSelf);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Clearing_the_last_stage_keeps_the_last_and_the_clear_happens_once()
    {
        // Index 4 is the last of five stages, so the clear must leave it at 4 instead of moving to
        // 5.
        var host = TestHost.Yard(stageIndex: 4);
        host.Step();
        var game = host.Game;
        SellFixture.SellAll(host);
        Assert.Equal(4, PermanentStore.Instance.stageIndex);
        host.StepSeconds(3f);
        Assert.True(game.gameClearPanel!.SceneObject.ActiveSelf);
        // Three seconds leave time for a second clear to show itself, since opening an open panel
        // logs a warning with this name.
        Assert.DoesNotContain(host.Log.Warnings, w => w.Contains("GameClearPanel"));
        Assert.Equal(4, PermanentStore.Instance.stageIndex);
        Assert.Contains("\"stageIndex\":4", host.World.Prefs.GetString("PermanentStore", ""));

        Press(host, game.gameClearPanel.nextStageButton!.SceneObject);
        // The whole map is cleared and says so; no arrow, no next stop.
        var map = game.worldMapPanel!;
        Assert.True(map.SceneObject.ActiveInHierarchy);
        // Each state shows its Clear image and no other, so none is marked as current or next.
        Assert.All(map.states, s => Assert.Equal(new[] { "Clear" }, s.GetComponentsInChildren<Image>().Select(i => i.SceneObject.Name)));
        Assert.False(map.arrow!.SceneObject.ActiveInHierarchy);
        Assert.False(map.nextStop!.ActiveInHierarchy);
        Assert.True(map.journeyDone!.ActiveInHierarchy);
        Assert.Equal("All 5 states cleared!", map.clearedText!.Content);
        Press(host, map.nextStageButton!.SceneObject);
        host.Step();
        // With no later stage to go to, the map's button starts the fifth one again, not yet
        // cleared.
        Assert.Equal(5, host.Game.nowStageNum);
        Assert.False(host.Game.StageIsCleared);
    }

    [Fact]
    public void Opening_the_open_panel_again_warns_once_and_keeps_the_second_action()
    {
        var host = TestHost.Yard();
        host.Step();
        var panel = host.Game.gameClearPanel!;
        var calls = new List<string>();
        panel.Open(0, new(), () => calls.Add("first"));
        Assert.Empty(host.Log.Warnings);
        panel.Open(0, new(), () => calls.Add("second"));
        Assert.Single(host.Log.Warnings, w => w == "すでに開かれている GameClearPanel をさらに Open しました");
        panel.OnClickNextStageButton();
        // The second action replaces the first, so one click runs one action.
        Assert.Equal(new[] { "second" }, calls);

        // A panel that was never opened has no action to run, and a click on it must pass without
        // an exception.
        var empty = new SceneObject("Bare").AddComponent<GameClearPanel>();
        empty.OnClickNextStageButton();
    }
}
