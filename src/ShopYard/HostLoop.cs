using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard;

/// <summary>What the headless and the windowed hosts share: frame and time limits, the dev status line, the quit.</summary>
sealed class HostLoop
{
    public const float HeadlessStep = 1f / 60f;

    readonly World _world;
    readonly HostOptions _options;
    long _lastStatusSecond;

    public HostLoop(World world, HostOptions options) { _world = world; _options = options; }

    public int Frames { get; private set; }
    public double Elapsed { get; private set; }

    public bool Done =>
        (_options.Frames is { } n && Frames >= n) || (_options.Seconds is { } s && Elapsed + 1e-9 >= s);

    /// <summary>True when a frame of <paramref name="dt"/> seconds will be the last one the limits allow.</summary>
    public bool IsLast(float dt) =>
        (_options.Frames is { } n && Frames + 1 >= n) || (_options.Seconds is { } s && Elapsed + dt + 1e-9 >= s);

    public void Step(float dt, Action? draw = null)
    {
        _world.Frame(dt, draw);
        Frames++;
        Elapsed += dt;
        if (!_options.Dev) return;
        long second = (long)Math.Floor(Elapsed + 1e-9);
        if (second <= _lastStatusSecond) return;
        _lastStatusSecond = second;
        var line = GameApp.StatusLine();
        if (!string.IsNullOrEmpty(line)) Console.WriteLine(line);
    }

    public void Quit()
    {
        _world.Prefs.Save();
        Console.Out.Flush();
    }
}
