using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard;

/// <summary>What the headless and the windowed hosts share: frame and time limits, the dev status line, the saves at the end.</summary>
sealed class HostLoop
{
    public const float HeadlessStep = 1f / 60f;

    readonly World _world;
    readonly HostOptions _options;
    long _lastStatusSecond;

    public HostLoop(World world, HostOptions options)
    {
        _world = world;
        _options = options;
        Running = this;
    }

    /// <summary>The loop of this process, for the ways out that do not pass through <see cref="Quit"/> (a crash, a lost display).</summary>
    public static HostLoop? Running { get; private set; }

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
        // Headless frames are not real time: a write left running beside them would let game time run ahead of the
        // disk by as much as the machine is faster than real time, and a kill would lose more than the throttle says.
        if (_options.Headless) _world.Prefs.WaitForBackgroundWrites();
        if (!_options.Dev) return;
        long second = (long)Math.Floor(Elapsed + 1e-9);
        if (second <= _lastStatusSecond) return;
        _lastStatusSecond = second;
        PrintStatus();
    }

    /// <summary>Stores the progress as it stands and writes the preference file, waiting for the disk; true when the file holds them.</summary>
    public bool SaveNow()
    {
        GameApp.SaveProgress(_world);
        return _world.Prefs.Save();
    }

    /// <summary>The end of a run: the last save (one line when it failed) and, in development builds, the last status line.</summary>
    public bool Quit()
    {
        bool saved = SaveNow();
        if (!saved) Say(Console.Error, SaveFailedLine(_world));
        if (_options.Dev) PrintStatus("quit ");
        Say(Console.Out, null);
        return saved;
    }

    internal static string SaveFailedLine(World world) =>
        $"ShopYard: the last save failed, progress since the last good save is lost ({world.Prefs.SaveFailure ?? "the disk did not answer"}).";

    // "stage N, money M, sold S, saved D": D is the fingerprint of the progress text the game last stored, which the
    // file holds once the next write lands. The line after the last save says "quit " first.
    void PrintStatus(string prefix = "")
    {
        var line = GameApp.StatusLine();
        if (!string.IsNullOrEmpty(line)) Say(Console.Out, $"{prefix}{line}, saved {GameApp.SavedProgressDigest:x8}");
    }

    // A closed terminal (the SIGHUP case) makes writes to it fail; that must not stop the save that follows.
    static void Say(TextWriter to, string? line)
    {
        try
        {
            if (line != null) to.WriteLine(line);
            to.Flush();
        }
        catch (IOException) { }
    }
}
