/*
 * Checks the performance overlay against the engine's own frame figures, in the yard, where F3
 * toggles it, and in a small scene that spawns an object each frame. The small scene is run twice,
 * with the overlay hidden and shown, and the bytes allocated in a typical frame must be equal. The
 * number formats the overlay's texts are compared with, from NumberTexts, are tested on their own
 * at their limits.
 */
using ShopYard.Engine.Core;
using ShopYard.Engine.Input;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class PerformanceOverlayTests
{
    static void Press(TestHost host, Key key) => host.PressKey(key);

    [Fact]
    public void F3_shows_and_hides_the_overlay_in_the_real_yard_and_its_figures_are_the_last_frames()
    {
        var host = TestHost.Yard(0);
        host.Step();
        var overlay = host.FindByName("PerformanceOverlay")!.GetComponent<PerformanceOverlay>()!;
        Assert.False(overlay.IsShown);

        Press(host, Key.F3);
        Assert.True(overlay.IsShown);
        host.Step(10);
        // A frame shows the figures of the frame before it.
        var before = host.World.LastFrameStats;
        host.Step();
        // Eleven frames are stepped after the key press; the rest of the range leaves room for
        // frames counted around the press itself.
        Assert.InRange(overlay.frameGraph!.Count, 11, 13);
        Assert.Equal(NumberTexts.Count(before.SceneObjects), overlay.objectsText!.Content);
        Assert.Equal(NumberTexts.Count(before.RunningTweens), overlay.tweensText!.Content);
        Assert.Equal(NumberTexts.Count(before.AllocatedBytes), overlay.allocatedText!.Content);
        // The time differs from run to run, so only its form is checked: digits, a point and two
        // decimals.
        Assert.Matches(@"^\d+\.\d\d$", overlay.updateText!.Content);

        Press(host, Key.F3);
        Assert.False(overlay.IsShown);
    }

    // Makes one scene object a frame, so the object count keeps changing (and past the numbers .NET keeps ready-made).
    sealed class Spawner : Behaviour
    {
        protected override void Update() => _ = new SceneObject("Spawned");
    }

    // The median frame, not the sum: a registry growing once (which depends on what ran before in the process)
    // must not read as the overlay allocating.
    static (long Bytes, PerformanceOverlay Overlay, List<UiDrawCommand> Commands) AllocatedOverFrames(bool shown)
    {
        var host = new TestHost(development: true);
        PerformanceOverlay? overlay = null;
        host.Load(() =>
        {
            overlay = DebugUi.BuildOverlay(DebugFixture.ScreenCanvas());
            new SceneObject("Spawner").AddComponent<Spawner>();
        });
        // Room for 256 commands from the start keeps the list's own growth out of the measurement
        // as long as no more are drawn.
        var commands = new List<UiDrawCommand>(256);
        // The draw list is built inside the frame callback, so the UI's work belongs to the frame
        // being run.
        void Frame() => host.World.Frame(TestHost.FrameTime, () => host.World.Ui.BuildDrawList(commands));

        host.Step();
        if (shown) overlay!.Toggle();
        // Thirty frames go unmeasured, so that one-time costs such as first calls and growing
        // buffers are over.
        for (int i = 0; i < 30; i++) Frame();
        var bytes = new long[400];
        for (int i = 0; i < bytes.Length; i++)
        {
            Frame();
            bytes[i] = host.World.LastFrameStats.AllocatedBytes;
        }
        Array.Sort(bytes);
        // After sorting, index 200 of 400 is the upper middle value; a few frames with unusual
        // allocations cannot move it far.
        return (bytes[bytes.Length / 2], overlay!, commands);
    }

    [Fact]
    public void While_shown_the_overlay_and_its_ui_allocate_nothing_on_top_of_what_the_frames_allocate_anyway()
    {
        var hidden = AllocatedOverFrames(shown: false);
        var shown = AllocatedOverFrames(shown: true);
        Assert.True(shown.Overlay.IsShown);
        // 430 frames have run by now, and the graph holds exactly its history length. Together
        // with the graph command below, this proves that the overlay was really working while its
        // bytes were counted.
        Assert.Equal(PerformanceOverlay.FrameHistory, shown.Overlay.frameGraph!.Count);
        Assert.Contains(shown.Commands, c => c.Kind == UiDrawKind.Graph);
        Assert.Equal(hidden.Bytes, shown.Bytes);
    }

    /// <summary>
    /// Four digits stay as they are and 10000 turns into 10k; a negative count reads as 0, and one
    /// too large for the display as a word.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(9999L, "9999")]
    [InlineData(10_000L, "10k")]
    [InlineData(123_456L, "123k")]
    [InlineData(-5L, "0")]
    [InlineData(20_000_000L, "many")]
    public void Counts_read_in_full_up_to_four_digits_then_in_thousands(long n, string shown)
    {
        Assert.Equal(shown, NumberTexts.Count(n));
    }

    /// <summary>
    /// Values are rounded, so 16.666 gives 16.67 and 0.004 gives 0.00; NaN reads as zero instead of
    /// reaching the screen.
    /// </summary>
    [Theory]
    [InlineData(16.666f, "16.67")]
    [InlineData(0.004f, "0.00")]
    [InlineData(float.NaN, "0.00")]
    [InlineData(250f, "many")]
    public void Milliseconds_read_with_two_decimals(float ms, string shown)
    {
        Assert.Equal(shown, NumberTexts.Milliseconds(ms));
    }
}
