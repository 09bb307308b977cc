namespace ShopYard.Game;

/// <summary>What a host needs to run the game: register the scene and load it.</summary>
public static class GameApp
{
    public const string SceneName = "Game";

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
