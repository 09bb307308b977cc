using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;

namespace ShopYard.App.Tests;

/// <summary>
/// Windowed frames allocate nothing once warm: drawing the fixture yard (scene, shadows, sprites, particles, UI) for
/// 600 frames leaves the main thread's allocation count where it was. Needs a display; skipped without one.
/// </summary>
[Collection(GameState.Name)]
public class SteadyStateAllocationTests
{
    [SkippableFact]
    public void Six_hundred_windowed_frames_of_the_fixture_yard_allocate_nothing()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: the windowed allocation check runs under Xvfb");
        using var window = RaylibWindow.Open("allocation check", 540, 960);
        Skip.If(window == null, "the window could not be opened on this display");
        var world = new World(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        FixtureScene.Build(world, 24);
        world.InputSource = new RaylibInput();
        var ui = FixtureScene.UiCommands();
        Action<int, int> overlay = (_, height) => window!.Ui.Draw(ui, height);
        Action draw = () => window!.Present(world, overlay);

        for (int i = 0; i < 240; i++) world.Frame(1f / 60f, draw);
        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 600; i++) world.Frame(1f / 60f, draw);
        });

        Assert.True(allocated == 0, $"600 windowed frames allocated {allocated} B ({allocated / 600.0:F1} B a frame)");
    }
}
