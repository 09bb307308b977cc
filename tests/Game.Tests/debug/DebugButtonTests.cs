/*
 * Makes sure the development tools stay out of normal play, and out of the way when they are on. A
 * yard built without a stage index has them off; one built with an index has them on. The tests
 * look objects up by name, ask the UI what lies under a point, and compare screen rectangles while
 * the camera follows the player.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class DebugButtonTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap, such as 0
    /// to 10 beside 10 to 20.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void Without_dev_the_debug_button_the_timer_and_the_overlay_are_not_there()
    {
        var host = TestHost.Yard();
        host.Step();
        var button = host.FindByName("DebugButton")!;
        Assert.False(button.ActiveInHierarchy);
        Assert.False(host.FindByName("DebugMenu")!.ActiveInHierarchy);
        Assert.False(host.FindByName("DebugTimer")!.ActiveInHierarchy);
        // The three objects above exist but are inactive; these two must not be found at all.
        Assert.Null(host.FindByName("PerformanceOverlay"));
        Assert.Null(host.FindByName("RecordingCamera"));

        // A press where the button would be goes to the game, not to a hidden button.
        var corner = new Vector2(40f, 40f);
        Assert.Null(host.World.Ui.HitTest(corner));
        host.StepSeconds(1f);
        // A running timer would have stored its total within this second.
        Assert.False(host.World.Prefs.HasKey(DebugTimer.PLAYER_PREFS_KEY));
    }

    [Fact]
    public void In_dev_builds_the_button_is_there_and_the_menu_starts_closed()
    {
        var host = TestHost.Yard(0);
        host.Step();
        var button = host.FindByName("DebugButton")!;
        Assert.True(button.ActiveInHierarchy);
        // Asking at the button's own centre also shows that no other control takes the press
        // there.
        Assert.Same(button.GetComponent<Button>(), host.World.Ui.HitTest(DebugFixture.ScreenRect(host, button).Center));
        Assert.False(host.FindByName("DebugMenu")!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Wherever_the_camera_goes_the_button_covers_neither_the_money_panel_nor_the_settings_button_nor_a_balloon(int stageIndex)
    {
        var host = TestHost.Yard(stageIndex);
        host.Game.gameStartPanel!.startButton!.Click();
        host.StepSeconds(3f);
        var button = DebugFixture.ScreenRect(host, host.FindByName("DebugButton")!);
        Assert.False(Overlap(button, DebugFixture.ScreenRect(host, host.FindByName("MoneyPanel")!)));
        Assert.False(Overlap(button, DebugFixture.ScreenRect(host, host.FindByName("SettingsButton")!)));

        var player = host.FindWithTag(Tags.Player)!;
        var bounds = YardLayout.CameraFollowBounds;
        int balloonsSeen = 0;
        // The four corners of the camera's follow area and the point (0, 0); each stop gets 1.5 s
        // for the camera to catch up.
        foreach (var (x, z) in new[] { (bounds.MinX, bounds.MinZ), (bounds.MaxX, bounds.MinZ), (bounds.MinX, bounds.MaxZ), (bounds.MaxX, bounds.MaxZ), (0f, 0f) })
        {
            player.Transform.Position = new Vector3(x, 0f, z);
            host.StepSeconds(1.5f);
            foreach (var canvas in host.World.Ui.Canvases.Where(c => c.RenderMode == CanvasRenderMode.WorldSpace && c.IsActiveAndEnabled).ToList())
            {
                // A balloon without a screen rectangle at this camera position cannot be covered,
                // so it is skipped.
                if (!host.World.Ui.TryGetScreenRect(canvas.SceneObject, out var balloon)) continue;
                balloonsSeen++;
                Assert.False(Overlap(button, balloon), $"the debug button covers {canvas.SceneObject.Name} with the camera over ({x}, {z})");
            }
        }
        // Guards against a loop that compared nothing. One balloon counts again for each camera
        // position where it has a rectangle.
        Assert.True(balloonsSeen > 10, "the yard's balloons were looked at");
    }
}
