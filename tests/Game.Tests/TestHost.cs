using System.Numerics;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;

namespace ShopYard.Gameplay.Tests;

/// <summary>
/// A headless world for game tests: fixed seed, a memory log, callbacks rethrow, frames of exactly 1/60 s.
/// Each host starts from fresh singletons; load the real yard with <see cref="Yard"/> or a fixture with <see cref="Load"/>.
/// </summary>
public sealed class TestHost
{
    public const float FrameTime = 1f / 60f;

    public World World { get; }
    public MemoryLogSink Log { get; } = new();
    /// <summary>Records every clip played, for checks of the game's sounds.</summary>
    public NullAudioBackend Audio { get; }

    /// <param name="recordAudio">False for allocation checks: the record of clips grows with every sound.</param>
    public TestHost(bool development = false, int seed = 1234, bool recordAudio = true)
    {
        Audio = new NullAudioBackend(recordAudio);
        PermanentStore.ResetForTests();
        ConfigStore.ResetForTests();
        Sound.ResetForTests();
        GameApp.StartStageIndex = null;
        GameApp.RecordingCamera = false;
        ObjectPoolManager._objPoolsList.Clear();
        Resources.RegisterAssembly(typeof(Game).Assembly);
        World = new World(new WorldOptions
        {
            Seed = seed,
            IsDevelopmentBuild = development,
            RethrowExceptions = true,
            LogSinks = new ILogSink[] { Log },
            Audio = Audio,
        }).MakeCurrent();
    }

    /// <summary>The real yard, started the way the executable starts it; <paramref name="stageIndex"/> goes through the development start-stage option.</summary>
    public static TestHost Yard(int? stageIndex = null, bool recordAudio = true)
    {
        var host = new TestHost(development: stageIndex != null, recordAudio: recordAudio);
        GameApp.StartStageIndex = stageIndex;
        GameApp.Start(host.World);
        return host;
    }

    /// <summary>Registers <paramref name="build"/> as a scene and loads it now.</summary>
    public TestHost Load(Action build, string name = "Fixture")
    {
        World.MakeCurrent();
        World.Scenes.Register(name, build);
        World.Scenes.LoadNow(name);
        return this;
    }

    public TestHost Step(int frames = 1)
    {
        World.MakeCurrent();
        for (int i = 0; i < frames; i++) World.Frame(FrameTime);
        return this;
    }

    public TestHost StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>
    /// The pools are filled over the first frames of a stage: steps until they are full, which must take well under a
    /// second even on the last stage (five kinds of customer, four of items and the factory's bundles).
    /// </summary>
    public TestHost StepUntilPoolsFilled(int maxFrames = 45)
    {
        for (int i = 0; i < maxFrames && !Game.PoolsFilled; i++) Step();
        Assert.True(Game.PoolsFilled, $"the pools were still filling after {maxFrames} frames");
        return this;
    }

    /// <summary>Presses a key for one frame and lets go the next.</summary>
    public TestHost PressKey(ShopYard.Engine.Input.Key key)
    {
        World.Input.SetKeys(new[] { key });
        Step();
        World.Input.SetKeys(Array.Empty<ShopYard.Engine.Input.Key>());
        return Step();
    }

    public TestHost SetPointer(Vector2 position, bool held)
    {
        World.Input.SetPointer(position, held);
        return this;
    }

    public SceneObject? FindWithTag(string tag)
    {
        World.MakeCurrent();
        return SceneObject.FindWithTag(tag);
    }

    public T Find<T>(string tag) where T : class =>
        FindWithTag(tag)?.GetComponent<T>() ?? throw new InvalidOperationException($"No active object tagged \"{tag}\" with a {typeof(T).Name}.");

    public Game Game => Find<Game>(Tags.GameController);

    public SceneObject? FindByName(string name)
    {
        foreach (var root in World.RootObjects)
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.Name == name && !o.IsDestroyed) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }
}
