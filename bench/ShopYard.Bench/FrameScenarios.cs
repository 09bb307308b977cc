using ShopYard.Autoplay;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Bench;

/// <summary>The worlds the windowed frame runs draw, each built fresh (the game's singletons reset first).</summary>
public static class FrameScenarios
{
    public const int Width = 540, Height = 960;

    public static readonly string[] Names = ["busiest", "stage1", "stage5", "fixture"];

    /// <summary>Builds the named world and runs its warm-up frames headless-fast (no drawing).</summary>
    public static World Build(string name) => name switch
    {
        "busiest" => Busiest(),
        "stage1" => Play(0),
        "stage5" => Play(4),
        "fixture" => Fixture(),
        _ => throw new ArgumentException($"unknown scenario '{name}'; known: {string.Join(", ", Names)}"),
    };

    /// <summary>Every area open, full stacks, a customer at every place (see <see cref="BusiestYard"/>).</summary>
    public static World Busiest()
    {
        ResetGame();
        return BusiestYard.Build(Width, Height);
    }

    /// <summary>Real play: the bot plays from the start of stage <paramref name="stageIndex"/> + 1 for half a minute first.</summary>
    public static World Play(int stageIndex, float warmUpSeconds = 30f)
    {
        ResetGame();
        var world = new World(new WorldOptions
        {
            Seed = 7,
            IsDevelopmentBuild = true,
            ScreenWidth = Width,
            ScreenHeight = Height,
            Audio = new NullAudioBackend(record: false),
            LogSinks = new ILogSink[] { new MemoryLogSink() },
        }).MakeCurrent();
        GameApp.StartStageIndex = stageIndex;
        GameApp.Start(world);
        world.InputSource = AutoplayBot.Attach(world);
        for (int i = 0; i < (int)(warmUpSeconds * 60f); i++) world.Frame(1f / 60f);
        return world;
    }

    /// <summary>The renderer's own fixture yard, as <c>--dev --fixture</c> shows it.</summary>
    public static World Fixture()
    {
        var world = new World(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height, Audio = new NullAudioBackend(record: false) }).MakeCurrent();
        FixtureScene.Build(world, 24);
        world.Frame(1f / 60f);
        return world;
    }

    public static void ResetGame()
    {
        PermanentStore.ResetForTests();
        ConfigStore.ResetForTests();
        Sound.ResetForTests();
        GameApp.StartStageIndex = null;
        ObjectPoolManager._objPoolsList.Clear();
    }
}
