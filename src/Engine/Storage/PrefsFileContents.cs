namespace ShopYard.Engine.Storage;

/// <summary>What a preference file held, and why the entries it did not give were dropped.</summary>
sealed class PrefsFileContents
{
    public Dictionary<string, string> Strings { get; } = new();
    public Dictionary<string, int> Ints { get; } = new();
    public Dictionary<string, float> Floats { get; } = new();
    public List<string> Dropped { get; } = new();
}
