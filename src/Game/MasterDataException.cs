namespace ShopYard.Gameplay;

/// <summary>A master asset is missing or cannot be read: the game cannot start.</summary>
public sealed class MasterDataException : Exception
{
    public MasterDataException(string message, Exception? inner = null) : base(message, inner) { }
}
