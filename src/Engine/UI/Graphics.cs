using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.UI;

/// <summary>Something a canvas draws in its rect: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Catches pointer presses, so that the joystick does not start under it.</summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a flat shape, optionally filled in part (a gauge: horizontal, vertical or radial from the top, clockwise).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public float FillAmount { get; set; } = 1f;
    public bool FillClockwise { get; set; } = true;
    /// <summary>Corner radius in reference pixels for a rounded rectangle.</summary>
    public float CornerRadius { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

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
