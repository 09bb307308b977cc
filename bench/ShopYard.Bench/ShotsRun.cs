using ShopYard.Engine.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// Screenshots of the scenarios at their fixed cameras (the player stands still, so the follow camera settles):
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- shots DIR [suffix] [whole]</c>;
/// <c>whole</c> draws every frame whole, without the static layer.
/// </summary>
public static class ShotsRun
{
    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: shots DIR [suffix]"); return 2; }
        string dir = args[0], suffix = args.Length > 1 && args[1] != "whole" ? "-" + args[1] : "";
        Directory.CreateDirectory(dir);
        using var window = RaylibWindow.Open("ShopYard shots", FrameScenarios.Width, FrameScenarios.Height);
        if (window == null) { Console.Error.WriteLine("no window: run under xvfb-run"); return 1; }
        window.Scene.StaticCache = !args.Contains("whole");
        foreach (var name in new[] { "busiest", "fixture" })
        {
            var world = FrameScenarios.Build(name);
            var overlay = FrameRatioRun.Overlay(window, name) ?? ((_, _) => { });
            for (int i = 0; i < 180; i++) world.Frame(1f / 60f, () => window.Present(world, overlay));
            var path = Path.Combine(dir, $"{name}{suffix}.png");
            world.Frame(1f / 60f, () => window.Present(world, overlay, path));
            Console.WriteLine($"{path}: renderers {world.Renderables.Renderers.Count}, calls {window.Scene.LastDrawCalls}, vertices {window.Scene.LastVertices}");
        }
        return 0;
    }
}
