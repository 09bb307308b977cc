using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;

namespace ShopYard.App.Tests;

/// <summary>
/// Windowed frames allocate nothing once warm: drawing the fixture yard (scene, shadows, sprites, particles, UI) for
/// 600 frames leaves the main thread's allocation count where it was, trials of the static layer's copy included.
/// Needs a display; skipped without one.
/// </summary>
[Collection(GameState.Name)]
public class SteadyStateAllocationTests
{
    // Once the layer's copy is chosen (a change of copy writes a log line); or with further trials of the copies in
    // the frames counted, on a made-up clock on which they come out alike (each frame 10 ms), so that none changes it.
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Six_hundred_windowed_frames_of_the_fixture_yard_allocate_nothing(bool trialsMeanwhile)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: the windowed allocation check runs under Xvfb");
        using var window = RaylibWindow.Open("allocation check", 540, 960);
        Skip.If(window == null, "the window could not be opened on this display");
        var world = new World(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        FixtureScene.Build(world, 24);
        world.InputSource = new RaylibInput();
        var ui = FixtureScene.UiCommands();
        Action<int, int> overlay = (_, height) => window!.Ui.Draw(ui, height);
        double now = 0;
        var chooser = window!.Scene.CopyChooser;
        if (trialsMeanwhile) window.Scene.CopyChooser = chooser = new LayerCopyChooser(() => now) { AfterLoad = 0.5, Recheck = 1 };
        int tested = 0;
        Action draw = () =>
        {
            now += 0.010;
            window!.Present(world, overlay);
            if (window.Scene.LastUsedLayer && window.Scene.LastLayerCopy == StaticLayerCopy.Tested) tested++;
        };

        for (int i = 0; i < 240 || ((chooser.Trials == 0 || !chooser.Settled) && i < 6000); i++) world.Frame(1f / 60f, draw);
        Assert.True(chooser.Trials > 0 && tested > 0, $"{chooser.Trials} trials of the layer's copy in the warm-up, {tested} frames with the colour alone");
        int trials = chooser.Trials;
        tested = 0;
        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 600; i++) world.Frame(1f / 60f, draw);
        });

        Assert.True(allocated == 0, $"600 windowed frames allocated {allocated} B ({allocated / 600.0:F1} B a frame); {chooser.Trials} trials of the layer's copy, {chooser.Switches} switches, {tested} frames with the colour alone");
        if (trialsMeanwhile)
            Assert.True(chooser.Trials >= trials + 2 && chooser.Switches == 0 && tested > 0, $"{chooser.Trials - trials} trials, {chooser.Switches} switches, {tested} frames with the colour alone");
    }
}
