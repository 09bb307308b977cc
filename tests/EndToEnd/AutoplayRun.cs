using ShopYard.Autoplay;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;
using ShopYard.Gameplay;

namespace ShopYard.EndToEnd.Tests;

/// <summary>
/// The real yard in a headless world over a preference store in a fresh folder, played by the bot in frames of
/// exactly 1/60 s, as fast as the machine allows.
/// </summary>
sealed class AutoplayRun : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "shopyard-e2e-" + Guid.NewGuid().ToString("N"));
    public readonly PlayerPrefsStore Prefs;
    public readonly World World;
    public readonly AutoplayBot Bot;
    public readonly MemoryLogSink Log = new();
    public double Seconds { get; private set; }
    readonly float _frameTime;

    /// <param name="stageIndex">A stage to start in, through the development start-stage option (a development world).</param>
    /// <param name="savedProgress">A progress text already in the store, as a returning player has it.</param>
    public AutoplayRun(int seed = 1, float frameTime = FrameTime, int? stageIndex = null, string? savedProgress = null)
    {
        _frameTime = frameTime;
        Directory.CreateDirectory(DataDir);
        Prefs = new PlayerPrefsStore(DataDir);
        if (savedProgress != null) Prefs.SetString(PermanentStore.PlayerPrefsKey, savedProgress);
        World = new World(new WorldOptions
        {
            Seed = seed,
            IsDevelopmentBuild = stageIndex != null,
            Prefs = Prefs,
            // Nothing here reads what was played; a growing record would only show up in the allocation checks.
            Audio = new NullAudioBackend(record: false),
            LogSinks = new ILogSink[] { Log },
        }).MakeCurrent();
        GameApp.StartStageIndex = stageIndex;
        GameApp.Start(World);
        Bot = AutoplayBot.Attach(World);
    }

    public Game? Game
    {
        get
        {
            World.MakeCurrent();
            return SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> of game time have passed; true when done.</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds)
    {
        World.MakeCurrent();
        double end = Seconds + maxSeconds;
        while (Seconds < end)
        {
            if (done()) return true;
            World.Frame(_frameTime);
            Seconds += _frameTime;
        }
        return done();
    }

    /// <summary>Saves and flushes as a normal quit does, then reads the progress text back from the file.</summary>
    public string SavedProgress()
    {
        World.MakeCurrent();
        Prefs.Save();
        var reread = new PlayerPrefsStore(DataDir);
        return reread.GetString("PermanentStore", "");
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
