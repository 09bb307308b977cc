namespace ShopYard.Gameplay;

/// <summary>What a host needs to run the game: register the scene and load it.</summary>
public static class GameApp
{
    public const string SceneName = "Game";

    /// <summary>Development builds only: the stage index the first scene load starts at (the executable's <c>--stage</c>). Used once, then cleared.</summary>
    public static int? StartStageIndex { get; set; }

    /// <summary>Development builds only: the scene carries the recording camera (the executable's <c>--record</c>); kept across reloads.</summary>
    public static bool RecordingCamera { get; set; }

    /// <summary>Registers the game's assets and scene with the world and loads it. Throws <see cref="MasterDataException"/> when a master asset is missing or unreadable.</summary>
    public static void Start(World world)
    {
        Resources.RegisterAssembly(typeof(GameApp).Assembly);
        var previous = World.CurrentOrNull;
        world.MakeCurrent();
        try
        {
            // Read once here so that a broken asset stops the host with one clear line instead of a logged Awake failure.
            MasterData.Load();
            world.Scenes.Register(SceneName, GameScene.Build);
            world.Scenes.LoadNow(SceneName);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>Set by the executable's autoplay bot when its assembly loads; <see cref="EnableAutoplay"/> runs it.</summary>
    public static Action<World>? AutoplayInstaller { get; set; }

    /// <summary>Lets the bot play in <paramref name="world"/> (the executable's <c>--autoplay</c>); says so in the log when no bot is there.</summary>
    public static void EnableAutoplay(World world)
    {
        if (AutoplayInstaller == null)
        {
            world.Logger.Write(LogLevel.Warning, "autoplay: no bot is installed; the game runs without it");
            return;
        }
        AutoplayInstaller(world);
    }

    /// <summary>"stage N, money M, sold S" for the executable's development output.</summary>
    public static string StatusLine()
    {
        var store = PermanentStore.Instance;
        int money = store.player.stock?.money ?? 0;
        int sold = store.player.soldItems.Count > 0 ? store.player.soldItems[0] : 0;
        return $"stage {store.stageIndex + 1}, money {money}, sold {sold}";
    }

    /// <summary>
    /// Stores the game's progress as it stands now when <paramref name="world"/> runs the game, and hands it to the
    /// disk; a host ending the process then waits for the write with its preference store's <c>Save</c>.
    /// </summary>
    public static void SaveProgress(World world)
    {
        var previous = World.CurrentOrNull;
        world.MakeCurrent();
        try
        {
            SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>()?.SaveProgress();
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>The fingerprint of the progress text last stored (see <see cref="PermanentStore.SavedDigest"/>), for the development output.</summary>
    public static uint SavedProgressDigest => PermanentStore.Instance.SavedDigest;

    internal static void ApplyStartStage(PermanentStore store)
    {
        if (StartStageIndex is not { } index) return;
        StartStageIndex = null;
        if (!Build.IsDevelopment) return;
        int last = Math.Max(0, MasterData.TotalStageCount - 1);
        store.stageIndex = Math.Clamp(index, 0, last);
        store.stageIsInitialized = false;
    }
}
