/*
 * Pairs a text with its name, both fixed at construction.
 */
namespace ShopYard.Engine.Storage;

/// <summary>A text resource.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text) { Name = name; Text = text; }
    public string Name { get; }
    public string Text { get; }
}
