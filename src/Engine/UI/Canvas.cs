using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen overlay is laid out in reference pixels scaled to the window
/// (<see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>, matched by <see cref="MatchWidthOrHeight"/>); a
/// world-space canvas is placed by its transform, one canvas unit being <see cref="WorldUnitsPerPixel"/> world units.
/// A canvas nested under another canvas is laid out as a root of its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public int SortingOrder { get; set; }
    public float ReferenceWidth { get; set; } = 1080f;
    public float ReferenceHeight { get; set; } = 1920f;
    /// <summary>0 scales with the width, 1 with the height, in between a logarithmic mix.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public float WorldUnitsPerPixel { get; set; } = 0.01f;
    /// <summary>World-space canvases turn to face the camera.</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>Screen pixels per reference pixel of a screen overlay for the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = SceneObject.World.Screen;
            return OverlayScale(screen.Width, screen.Height, ReferenceWidth, ReferenceHeight, MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's own size in reference pixels: the whole screen for an overlay, the rect's size for a world canvas.</summary>
    public Vector2 ReferenceSize
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return SceneObject.GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
            var screen = SceneObject.World.Screen;
            float f = ScaleFactor;
            return new Vector2(screen.Width / f, screen.Height / f);
        }
    }

    /// <summary>The reference-to-screen factor: width and height ratios mixed on a log scale by <paramref name="match"/>.</summary>
    public static float OverlayScale(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight, float match)
    {
        if (referenceWidth <= 0f || referenceHeight <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        float m = float.IsNaN(match) ? 0f : Math.Clamp(match, 0f, 1f);
        float lw = MathF.Log2(screenWidth / referenceWidth), lh = MathF.Log2(screenHeight / referenceHeight);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    protected internal override void OnEnable() => SceneObject.World.Ui.Register(this);
    protected internal override void OnDisable() => SceneObject.World.Ui.Unregister(this);
}
