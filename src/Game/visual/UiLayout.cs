namespace ShopYard.Game;

/// <summary>Sizes of UI rectangles in their canvas's reference pixels, resolved through the parents up to the canvas.</summary>
internal static class UiLayout
{
    public static Vector2 SizeOf(RectTransform? rect)
    {
        if (rect == null) return Vector2.Zero;
        var span = rect.AnchorMax - rect.AnchorMin;
        if (span == Vector2.Zero) return rect.SizeDelta;
        return ParentSize(rect) * span + rect.SizeDelta;
    }

    static Vector2 ParentSize(RectTransform rect)
    {
        var parent = rect.Transform.Parent;
        var canvas = rect.GetComponent<Canvas>();
        if (canvas != null || parent == null) return CanvasSize(canvas ?? rect.GetComponentInParent<Canvas>());
        var parentRect = parent.SceneObject.GetComponent<RectTransform>();
        return parentRect != null ? SizeOf(parentRect) : CanvasSize(parent.SceneObject.GetComponentInParent<Canvas>());
    }

    /// <summary>The screen in the canvas's units: the screen size divided by the canvas's scale factor.</summary>
    public static Vector2 CanvasSize(Canvas? canvas)
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (canvas == null || canvas.ReferenceWidth <= 0f || canvas.ReferenceHeight <= 0f) return screen;
        float lw = MathF.Log2(screen.X / canvas.ReferenceWidth);
        float lh = MathF.Log2(screen.Y / canvas.ReferenceHeight);
        float scale = MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(canvas.MatchWidthOrHeight));
        return screen / scale;
    }
}
