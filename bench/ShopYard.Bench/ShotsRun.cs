using System.Globalization;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;
using ShopYard.Gameplay;

namespace ShopYard.Bench;

/// <summary>
/// Screenshots of the scenarios at their fixed cameras (the player stands still, so the follow camera settles), the
/// busiest yard and the fixture unless others are named; <c>start</c> is the first stage's start panel:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- shots DIR [suffix] [whole|tested] [scenario...]</c>;
/// <c>whole</c> draws every frame whole, without the static layer; <c>tested</c> copies the layer's colour alone;
/// <c>blend=F</c> shoots the first frame after the settle that is at least F of the way through a camera blend (in
/// <c>stage1</c> the focus camera's, to an item server and back; <c>zoom=</c> picks how such a frame is copied).
/// </summary>
public static class ShotsRun
{
    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: shots DIR [suffix] [whole|tested] [scenario...]"); return 2; }
        string dir = args[0], suffix = args.Length > 1 && args[1] is not ("whole" or "tested") && args[1].Length > 0 ? "-" + args[1] : "";
        float? blend = args.Where(a => a.StartsWith("blend=", StringComparison.Ordinal)).Select(a => (float?)float.Parse(a[6..], CultureInfo.InvariantCulture)).LastOrDefault();
        var named = args.Skip(2).Where(a => a is not ("whole" or "tested") && !a.StartsWith("blend=", StringComparison.Ordinal)).ToArray();
        var names = named.Length > 0 ? named : ["busiest", "fixture"];
        Directory.CreateDirectory(dir);
        using var window = RaylibWindow.Open("ShopYard shots", FrameScenarios.Width, FrameScenarios.Height);
        if (window == null) { Console.Error.WriteLine("no window: run under xvfb-run"); return 1; }
        ZoomCopyArg.Apply(window.Scene);
        window.Scene.StaticCache = !args.Contains("whole");
        if (args.Contains("tested")) window.Scene.LayerCopy = StaticLayerCopy.Tested;
        foreach (var name in names)
        {
            var world = name == "start" ? StartPanel() : FrameScenarios.Build(name);
            var overlay = FrameRatioRun.Overlay(window, name) ?? ((_, _) => { });
            for (int i = 0; i < 180; i++) world.Frame(1f / 60f, () => window.Present(world, overlay));
            // The first frame of a camera blend at least that far through it (the bot's play is the same in every run).
            for (int i = 0; blend != null && i < 3600 && !(world.Cameras.IsBlending && world.Cameras.BlendProgress >= blend); i++)
                world.Frame(1f / 60f, () => window.Present(world, overlay));
            var path = Path.Combine(dir, $"{name}{suffix}.png");
            world.Frame(1f / 60f, () => window.Present(world, overlay, path));
            Console.WriteLine($"{path}: renderers {world.Renderables.Renderers.Count}, calls {window.Scene.LastDrawCalls}, vertices {window.Scene.LastVertices}{(window.Scene.LastZoomedLayer ? $", scaled ({window.Scene.LastZoomCopy})" : "")}{(blend != null ? $", blend {world.Cameras.BlendProgress:0.00}, lens {world.MainCamera?.OrthographicSize:0.000}" : "")}");
        }
        return 0;
    }

    // The first stage as it opens, with its start panel over the yard.
    static World StartPanel()
    {
        FrameScenarios.ResetGame();
        var world = new World(new WorldOptions
        {
            Seed = 7,
            ScreenWidth = FrameScenarios.Width,
            ScreenHeight = FrameScenarios.Height,
            Audio = new NullAudioBackend(record: false),
            LogSinks = new ILogSink[] { new MemoryLogSink() },
        }).MakeCurrent();
        GameApp.Start(world);
        return world;
    }
}
