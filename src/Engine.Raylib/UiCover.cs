using Raylib_cs;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Finds the UI commands that an opaque panel drawn later hides completely, so the pass skips them: software GL
/// blends every pixel of every quad, seen or not. Only solid, unturned rectangles and rounded rectangles hide
/// anything, and only through their inner part that no corner or soft edge reaches.
/// </summary>
static class UiCover
{
    /// <summary>
    /// Sets <paramref name="hidden"/>[i] for each command whose <paramref name="bounds"/> (everything it may touch,
    /// in raylib screen pixels, y down) lie wholly inside the solid part of a command after it; returns how many are hidden.
    /// <paramref name="solid"/> is scratch space at least as long as the list.
    /// </summary>
    public static int Mark(IReadOnlyList<UiDrawCommand> commands, int height, ReadOnlySpan<Rectangle> bounds, Span<bool> hidden, Span<Rectangle> solid)
    {
        int solids = 0, count = 0;
        for (int i = commands.Count - 1; i >= 0; i--)
        {
            var b = bounds[i];
            bool covered = false;
            for (int k = 0; k < solids && !covered; k++) covered = Inside(b, solid[k]);
            hidden[i] = covered;
            if (covered) { count++; continue; }
            if (SolidPart(commands[i], height, out var core)) solid[solids++] = core;
        }
        return count;
    }

    static bool Inside(Rectangle a, Rectangle b) =>
        a.X >= b.X && a.Y >= b.Y && a.X + a.Width <= b.X + b.Width && a.Y + a.Height <= b.Y + b.Height;

    /// <summary>The part of an image command that is painted fully opaque, in raylib screen pixels (y down).</summary>
    internal static bool SolidPart(in UiDrawCommand c, int height, out Rectangle core)
    {
        core = default;
        if (c.Kind != UiDrawKind.Image || c.Color.A < 1f || c.Rotation != 0f) return false;
        if (c.ImageType == ImageType.Filled && c.FillAmount < 1f) return false;
        var r = c.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        float radius;
        if (c.Sprite == null) radius = c.CornerRadius;
        else if (c.Sprite.Texture != null) return false;
        else if (c.Sprite.Shape == SpriteShape.Rectangle) radius = 0f;
        else if (c.Sprite.Shape == SpriteShape.RoundedRectangle) radius = c.CornerRadius > 0f ? c.CornerRadius : 0.3f * half;
        else return false;
        // A quarter circle leaves its square's inner 1 − 1/√2 uncovered; a pixel more for the soft edge.
        float inset = Math.Clamp(radius, 0f, half) * 0.3f + 1f;
        if (r.Width <= 2f * inset || r.Height <= 2f * inset) return false;
        core = new Rectangle(r.X + inset, height - r.Y - r.Height + inset, r.Width - 2f * inset, r.Height - 2f * inset);
        return true;
    }
}
