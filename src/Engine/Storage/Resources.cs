using ShopYard.Engine.Audio;

namespace ShopYard.Engine.Storage;

/// <summary>A text resource.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text) { Name = name; Text = text; }
    public string Name { get; }
    public string Text { get; }
}

/// <summary>Loads text assets and audio clips by path without extension from the embedded resources of registered assemblies.</summary>
public static class Resources
{
    public static TextAsset? LoadText(string path) => throw new NotImplementedException("Resources land with the storage work.");
    public static AudioClip? LoadAudioClip(string path) => throw new NotImplementedException("Resources land with the storage work.");
}
