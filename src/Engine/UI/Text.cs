using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.UI;

/// <summary>A line of text; supports the rich tag &lt;size=N%&gt;…&lt;/size&gt;.</summary>
public sealed class Text : Graphic
{
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 36f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>An outline colour drawn around the glyphs for readability over the yard; null for none.</summary>
    public Color? OutlineColor { get; set; }
    public Text() { RaycastTarget = false; }
}
