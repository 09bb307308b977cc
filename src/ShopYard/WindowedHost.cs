using ShopYard.Engine.Raylib;
using ShopYard.Engine.Storage;

namespace ShopYard;

/// <summary>The windowed run: real frame times, the window's size kept in prefs, focus loss as a pause.</summary>
static class WindowedHost
{
    const string WidthKey = "window.width", HeightKey = "window.height", MultisampleKey = "window.multisample";

    public static int Run(HostOptions options, PlayerPrefsStore prefs, QuitOnCancel quit)
    {
        int w = Math.Clamp(prefs.GetInt(WidthKey, 540), 180, 7680);
        int h = Math.Clamp(prefs.GetInt(HeightKey, 960), 320, 4320);
        // Multisampling is worth it only on a GL driver that draws in hardware, which is known once a window has
        // shown it; the first start asks for none and remembers what it found for the next.
        bool multisample = prefs.GetInt(MultisampleKey, 0) == 1;
        using var window = RaylibWindow.Open("ShopYard", w, h, multisample, out var failure);
        if (window == null)
        {
            Console.Error.WriteLine($"ShopYard: {failure}");
            return 1;
        }
        prefs.SetInt(MultisampleKey, !window.SoftwareRenderer && (window.Multisampled || !multisample) ? 1 : 0);

        HostLoop? loop = null;
        DisplayLoss.Handle(() =>
        {
            string? problem;
            try { problem = loop == null || loop.SaveNow() ? null : prefs.SaveFailure ?? "the disk did not answer"; }
            catch (Exception e) { problem = e.Message; }
            Console.Error.WriteLine(problem == null ? "ShopYard: the display connection was lost; progress was saved."
                : $"ShopYard: the display connection was lost and the progress could not be saved ({problem}).");
        });

        var audio = RaylibAudioBackend.Create(Console.Error.WriteLine);
        var world = Program.CreateWorld(options, prefs, audio, window.Width, window.Height);
        world.InputSource = new RaylibInput();
        if (!Program.StartGame(world, options)) { (audio as IDisposable)?.Dispose(); return 1; }

        loop = new HostLoop(world, options);
        var fixtureUi = options.Fixture && options.Dev ? FixtureScene.UiCommands() : null;
        bool first = true;
        while (!quit.Requested && !loop.Done)
        {
            if (window.CloseRequested)
            {
                if (options.Screenshot != null) window.Present(world, Overlay(window, fixtureUi), options.Screenshot);
                break;
            }
            var (resized, focus) = window.Poll();
            if (resized)
            {
                world.Screen.Resize(window.Width, window.Height);
                RememberSize(window, prefs);
            }
            if (focus == false) { world.SendApplicationPause(true); prefs.SaveInBackground(); }
            else if (focus == true) world.SendApplicationPause(false);

            // The first frame has no previous one to measure; it counts as one vsync interval.
            float dt = first ? HostLoop.HeadlessStep : RaylibWindow.FrameTime;
            first = false;
            string? shot = options.Screenshot != null && loop.IsLast(dt) ? options.Screenshot : null;
            loop.Step(dt, () => window.Present(world, Overlay(window, fixtureUi), shot));
        }
        RememberSize(window, prefs);
        bool saved = loop.Quit();
        (audio as IDisposable)?.Dispose();
        return saved ? 0 : 1;
    }

    static void RememberSize(RaylibWindow window, PlayerPrefsStore prefs)
    {
        // Fullscreen is a toggle of the moment; the size to come back to is the windowed one.
        if (window.IsBorderless) return;
        prefs.SetInt(WidthKey, window.Width);
        prefs.SetInt(HeightKey, window.Height);
    }

    static Action<int, int> Overlay(RaylibWindow window, List<Engine.UI.UiDrawCommand>? fixtureUi) =>
        fixtureUi == null ? static (_, _) => { }
    : (_, height) => window.Ui.Draw(fixtureUi, height);
}
