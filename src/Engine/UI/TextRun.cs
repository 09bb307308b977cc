namespace ShopYard.Engine.UI;

/// <summary>A stretch of a text drawn at one size: <see cref="Scale"/> times the text's font size.</summary>
public readonly record struct TextRun(int Start, int Length, float Scale)
{
    public ReadOnlySpan<char> Slice(string text) => text.AsSpan(Start, Length);
}
