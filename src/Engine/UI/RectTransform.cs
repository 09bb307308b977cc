using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.UI;

/// <summary>
/// A UI element's rectangle inside its parent's: anchors (fractions of the parent rect), a pivot (fraction of its own
/// rect), a position of the pivot relative to the anchors and a size added to the anchors' span. Units are the
/// canvas's reference pixels, y up. The object's local scale (x, y) scales the element and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>A new UI object under <paramref name="parent"/>, laid out by the rectangle it gets.</summary>
    public static RectTransform CreateChild(Transform parent, string name) =>
        SceneObject.CreateChild(parent, name).AddComponent(new RectTransform());

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Where the last layout pass put this element, in screen pixels (origin bottom left).</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>
    /// The element's own rectangle in reference pixels relative to its pivot, ignoring scale; the parents' sizes are
    /// resolved now, so it is valid before the first frame.
    /// </summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in reference pixels: the anchors' span of the parent plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.ReferenceSize;
            return SizeDelta + (AnchorMax - AnchorMin) * ParentSize();
        }
    }

    Vector2 ParentSize()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt != null) return rt.Size;
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null) return c.ReferenceSize;
        }
        return Vector2.Zero;
    }

    /// <summary>Stretches to fill the parent rect.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (for example (0, 1) for the top left), at an offset, with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>
    /// Makes the element cover <paramref name="screenArea"/> (screen pixels, for example the safe area) of a screen of
    /// the given size, for an element whose parent spans the whole screen.
    /// </summary>
    public RectTransform FitInto(Rect screenArea, float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0f || screenHeight <= 0f) return this;
        AnchorMin = new Vector2(Mathf.Clamp01(screenArea.X / screenWidth), Mathf.Clamp01(screenArea.Y / screenHeight));
        AnchorMax = new Vector2(Mathf.Clamp01(screenArea.XMax / screenWidth), Mathf.Clamp01(screenArea.YMax / screenHeight));
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>
    /// Lays a child out in its parent's screen rect. <paramref name="scale"/> is screen pixels per reference pixel of
    /// the parent on entry and of this element (its local scale applied) on return.
    /// </summary>
    internal static Rect Place(Rect parent, ref Vector2 scale, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 localScale)
    {
        float ax0 = parent.X + parent.Width * anchorMin.X, ax1 = parent.X + parent.Width * anchorMax.X;
        float ay0 = parent.Y + parent.Height * anchorMin.Y, ay1 = parent.Y + parent.Height * anchorMax.Y;
        float w = ax1 - ax0 + sizeDelta.X * scale.X;
        float h = ay1 - ay0 + sizeDelta.Y * scale.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * scale.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * scale.Y;
        w *= localScale.X;
        h *= localScale.Y;
        scale *= localScale;
        float x = px - pivot.X * w, y = py - pivot.Y * h;
        // A mirrored element keeps a positive rect.
        if (w < 0f) { x += w; w = -w; }
        if (h < 0f) { y += h; h = -h; }
        return new Rect(x, y, w, h);
    }
}
