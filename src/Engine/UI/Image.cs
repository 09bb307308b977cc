using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.UI;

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
