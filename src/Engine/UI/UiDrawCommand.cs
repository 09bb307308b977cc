using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.UI;

public enum UiDrawKind { Image, Text }

/// <summary>
/// One thing the backend draws on top of the 3D picture, already laid out in screen pixels (origin bottom left).
/// World-space canvases are projected through the main camera before they become commands, so the backend
/// draws only flat 2D commands, in list order.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect ScreenRect;
    public Color Color;
    /// <summary>Pixels per reference pixel of the canvas, for font sizes, corner radii and outlines.</summary>
    public float Scale;
    // Image
    public Sprite? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public float FillAmount;
    public bool FillClockwise;
    public float CornerRadius;
    // Text
    public string? Text;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Bold;
    public Color? OutlineColor;
}
