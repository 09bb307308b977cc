namespace ShopYard.Game;

/// <summary>What a host needs to run the game: register the scene and load it.</summary>
public static class GameApp
{
    public const string SceneName = "Game";

    /// <summary>Development builds: the stage index to start at, set by the host before <see cref="Start"/>; null for the saved stage.</summary>
    public static int? StartStageIndex { get; set; }

    /// <summary>One line for the development console: stage, money and sold. Filled in with the game work.</summary>
    public static string StatusLine() => "";

    /// <summary>Registers the game's scene with the world and loads it. Throws <see cref="MasterDataException"/> when a master asset is missing or unreadable.</summary>
    public static void Start(World world)
    {
        world.Scenes.Register(SceneName, () => { });
        world.Scenes.LoadNow(SceneName);
    }
}

/// <summary>A master asset is missing or cannot be read: the game cannot start.</summary>
public sealed class MasterDataException : Exception
{
    public MasterDataException(string message, Exception? inner = null) : base(message, inner) { }
}
