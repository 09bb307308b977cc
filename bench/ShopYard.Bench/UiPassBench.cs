using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Raylib_cs;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;
using ShopYard.Gameplay;
using static Raylib_cs.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// The game's UI pass alone at 540×960, drawn into an offscreen target and waited for, so the software rasteriser's
/// share is in the figure and no swap is:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- --filter *UiPassBench*</c>.
/// <c>start</c> is the start panel over the yard (a full-screen shade, outlined title and button); <c>play</c> is the
/// yard's balloons and money counter with the panel closed. Each runs in a process of its own (the game's singletons).
/// </summary>
[Config(typeof(Percentiles))]
[MemoryDiagnoser]
public class UiPassBench
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles() { AddColumn(StatisticColumn.P95); }
    }

    const int Width = 540, Height = 960;

    [Params("start", "play")]
    public string Scene { get; set; } = "start";

    RaylibWindow? _window;
    World? _world;
    RenderTexture2D _target;

    [DllImport("libGL.so.1")]
    static extern void glFinish();

    [GlobalSetup]
    public void Setup()
    {
        _window = RaylibWindow.Open("ShopYard UI bench", Width, Height) ?? throw new InvalidOperationException("no window: run under xvfb-run");
        _world = new World(new WorldOptions
        {
            Seed = 7,
            ScreenWidth = Width,
            ScreenHeight = Height,
            Audio = new NullAudioBackend(record: false),
            LogSinks = new ILogSink[] { new MemoryLogSink() },
        }).MakeCurrent();
        GameApp.Start(_world);
        for (int i = 0; i < 60; i++) _world.Frame(1f / 60f);
        if (Scene == "play")
            SceneObject.FindWithTag(Tags.GameController)!.GetComponent<Game>()!.gameStartPanel!.SceneObject.SetActive(false);
        // Settle every pop-in, with the UI drawn so each text size has its bake.
        for (int i = 0; i < 240; i++) _world.Frame(1f / 60f, () => _window.Present(_world));
        _target = LoadRenderTexture(Width, Height);
    }

    [Benchmark]
    public int Pass()
    {
        BeginTextureMode(_target);
        ClearBackground(Color.Blank);
        int drawn = _window!.Ui.Draw(_world!.Ui, Height);
        EndTextureMode();
        glFinish();
        return drawn;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UnloadRenderTexture(_target);
        _window?.Dispose();
    }
}
