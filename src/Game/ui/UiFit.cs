namespace ShopYard.Gameplay;

/// <summary>
/// Keeps every screen canvas whole in any window: the canvases scale with the window as they were laid out for
/// (width and height mixed), but never so large that less than <see cref="MinWidth"/> × <see cref="MinHeight"/>
/// reference pixels fit on the screen, the size the tallest panel (the map) and the widest row need. A very wide or
/// very low window so gets a smaller interface instead of one cut off at its top and bottom.
/// </summary>
public class UiFit : Behaviour
{
    public const float MinWidth = 1060f, MinHeight = 1560f;
    const float LAID_OUT_MATCH = 0.5f;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        var screen = SceneObject.World.Screen;
        var canvases = SceneObject.World.Ui.Canvases;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i] is var canvas && canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
                canvas.MatchWidthOrHeight = Match(screen.Width, screen.Height, canvas.ReferenceWidth, canvas.ReferenceHeight);
    }

    /// <summary>The scale of a screen canvas in a window of this size: the laid-out mix, capped so the minimum area fits.</summary>
    public static float Scale(float width, float height, float referenceWidth, float referenceHeight)
    {
        float laidOut = Canvas.OverlayScale(width, height, referenceWidth, referenceHeight, LAID_OUT_MATCH);
        return MathF.Min(laidOut, MathF.Min(width / MinWidth, height / MinHeight));
    }

    /// <summary>The width-or-height match that gives <see cref="Scale"/>.</summary>
    public static float Match(float width, float height, float referenceWidth, float referenceHeight)
    {
        if (width <= 0f || height <= 0f || referenceWidth <= 0f || referenceHeight <= 0f) return LAID_OUT_MATCH;
        float lw = MathF.Log2(width / referenceWidth), lh = MathF.Log2(height / referenceHeight);
        if (MathF.Abs(lh - lw) < 1e-6f) return LAID_OUT_MATCH;
        float m = (MathF.Log2(Scale(width, height, referenceWidth, referenceHeight)) - lw) / (lh - lw);
        return Math.Clamp(m, 0f, 1f);
    }
}
