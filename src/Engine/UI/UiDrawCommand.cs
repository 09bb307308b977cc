using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.UI;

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
    /// <summary>Screen pixels per reference pixel of the canvas (transform scales included), for font sizes and outlines.</summary>
    public float Scale;
    /// <summary>The graphic (or the open dropdown) this command comes from, so the backend can cache per source.</summary>
    public object? Source;
    // Image
    public Sprite? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public float FillAmount;
    public bool FillClockwise;
    /// <summary>Corner radius in screen pixels.</summary>
    public float CornerRadius;
    /// <summary>The image's own turn about the screen's axis, degrees counter-clockwise, about the rect's centre (layout and hits ignore it).</summary>
    public float Rotation;
    // Text
    /// <summary>The text's own string, rich size tags included (see <see cref="RichText"/>).</summary>
    public string? Text;
    /// <summary>Font size in reference pixels: multiply by <see cref="Scale"/> for screen pixels.</summary>
    public float FontSize;
    public TextAnchor Alignment;
    public bool Bold;
    public Color? OutlineColor;
    // Graph
    /// <summary>The graph whose values the backend draws as bars (read at draw time, never copied).</summary>
    public Graph? Graph;
}
