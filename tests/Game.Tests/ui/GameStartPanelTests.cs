/*
 * Drives the GameStartPanel through its life: opened with a stage index, a goal and a closing
 * action, then closed by its button, by Close or by the destruction of its object. PlayerFixture
 * supplies the world, the input and the log, so the tests can also see whether the player may walk
 * and which warnings appeared. Counters and lists captured by the closing action show how often it
 * ran.
 */
using System.Numerics;

namespace ShopYard.Gameplay.Tests;

public class GameStartPanelTests
{
    /// <summary>
    /// One entry, item index 0 with count 1200, which the panel words as "Sell 1,200".
    /// </summary>
    static readonly List<(int itemIndex, int count)> Goal = new() { (0, 1200) };

    [Fact]
    public void The_start_button_closes_the_panel_and_lets_the_player_walk_once()
    {
        var f = new PlayerFixture();
        var panel = GameStartPanel.Create();
        f.Move.SetEnabled(false);
        int closes = 0;
        // The stage index counts from zero, so 0 is titled Stage 1. Walking was switched off above
        // and comes back through this action alone.
        panel.Open(0, Goal, () => { closes++; f.Move.SetEnabled(true); });
        f.Step();

        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("Stage 1 · MAINE", panel.stageText!.Content);
        Assert.Equal("Sell 1,200", panel.goalText!.Content);
        f.Drag(new Vector2(0, 0.1f));
        Assert.Equal(Vector3.Zero, f.Move.GetMoveVector());
        f.Release();

        panel.startButton!.Click();
        // The second click reaches a panel that is already closed and must not run the action
        // again.
        panel.startButton.Click();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(1, closes);

        f.Drag(new Vector2(0, 0.1f));
        // The same drag that gave a zero vector before now moves the player 4 along Z.
        PlayerFixture.Near(new Vector3(0, 0, 4), f.Move.GetMoveVector());
    }

    [Fact]
    public void Pressing_and_releasing_on_the_start_button_closes_the_panel()
    {
        var f = new PlayerFixture();
        var panel = GameStartPanel.Create();
        int closes = 0;
        panel.Open(0, Goal, () => closes++);
        // Thirty frames let the opening scale finish, so the button is measured at full size.
        f.Step(30);
        Assert.True(f.World.Ui.TryGetScreenRect(panel.startButton!.SceneObject, out var rect), "the button is laid out");
        var drawn = new List<ShopYard.Engine.UI.UiDrawCommand>();
        f.World.Ui.BuildDrawList(drawn);
        var texts = drawn.Where(c => c.Text != null).Select(c => c.Text).ToList();
        Assert.Contains("Stage 1 · MAINE", texts);
        Assert.Contains("Sell 1,200", texts);
        Assert.Contains("START", texts);

        // A press at the button's centre goes through input and hit testing, which Click in the
        // other tests passes by.
        f.Press(rect.Center);
        f.Release();
        Assert.Equal(1, closes);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bare_panel_component_builds_its_content_and_waits_closed()
    {
        var f = new PlayerFixture();
        var canvas = new ShopYard.Engine.Core.SceneObject("Canvas");
        canvas.AddComponent(new ShopYard.Engine.UI.Canvas());
        canvas.AddComponent<ShopYard.Engine.UI.RectTransform>().Stretch();
        var o = new ShopYard.Engine.Core.SceneObject("GameStartPanel");
        o.Transform.SetParent(canvas.Transform, false);
        o.AddComponent<ShopYard.Engine.UI.RectTransform>().Stretch();
        var panel = o.AddComponent<GameStartPanel>();
        // Read without a frame in between: attaching the component must itself build the content
        // and close the object.
        Assert.False(o.ActiveSelf);
        Assert.NotNull(panel.startButton);

        int closes = 0;
        panel.Open(4, Goal, () => closes++);
        Assert.Empty(f.Log.Warnings);
        Assert.Equal("Stage 5 · WASHINGTON", panel.stageText!.Content);
        panel.startButton!.Click();
        Assert.Equal(1, closes);
    }

    [Fact]
    public void Opening_an_open_panel_warns_and_keeps_the_second_action()
    {
        var f = new PlayerFixture();
        var panel = GameStartPanel.Create();
        var calls = new List<string>();
        panel.Open(2, Goal, () => calls.Add("first"));
        panel.Open(2, Goal, () => calls.Add("second"));
        // The logged message says that a GameStartPanel already open was opened again. The second
        // Open still takes effect, and its action replaces the first, which is then not called.
        Assert.Equal(new[] { "すでに開かれている GameStartPanel をさらに Open しました" }, f.Log.Warnings);
        Assert.Equal("Stage 3 · UTAH", panel.stageText!.Content);

        panel.Close();
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void The_card_scales_in_after_opening()
    {
        var f = new PlayerFixture();
        var panel = GameStartPanel.Create();
        panel.Open(0, Goal, null);
        var card = panel.content!.Transform;
        // Read before a frame has run, so Open itself must set the small starting scale. The null
        // action shows that a panel may open without one.
        Assert.True(card.LocalScale.X < 1f);
        f.Step(30);
        Assert.Equal(1f, card.LocalScale.X, 3);
    }

    [Fact]
    public void Destroying_an_open_panel_with_its_scene_closes_it_quietly()
    {
        var f = new PlayerFixture();
        var panel = GameStartPanel.Create();
        int closes = 0;
        panel.Open(0, Goal, () => closes++);
        f.Step();
        // Destroying counts as closing: the action still runs, once, and no error is logged.
        ShopYard.Engine.Core.SceneObject.Destroy(panel.SceneObject);
        f.Step();
        Assert.True(panel.IsDestroyed);
        Assert.Equal(1, closes);
        Assert.Empty(f.Log.Errors);
    }
}
