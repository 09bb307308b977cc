using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Which UI commands need not be drawn: those wholly outside the screen, and those wholly under an opaque image drawn
/// later (a balloon's variants stacked on one spot, a badge under the next grade's). Only shapes known to be opaque
/// cover: plain rectangles, the straight parts of rounded ones and the inscribed square of a circle, at full alpha.
/// Software GL blends every pixel of every quad, so each covered image is time spent on pixels nobody sees.
/// </summary>
sealed class UiOcclusion
{
    // The part of a circle mask that is solid whatever its anti-aliased edge: a little inside the inscribed square.
    const float CircleSolid = 0.65f;

    Rect[] _cover = new Rect[64];
    bool[] _hidden = new bool[64];

    /// <summary>True for commands that can be skipped; valid until the next <see cref="Mark"/>.</summary>
    public bool IsHidden(int index) => _hidden[index];

    public void Mark(IReadOnlyList<UiDrawCommand> commands, float width, float height)
    {
        int n = commands.Count;
        if (_hidden.Length < n) { _hidden = new bool[n * 2]; }
        int covers = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            var c = commands[i];
            var r = c.ScreenRect;
            bool hidden = r.X >= width || r.Y >= height || r.X + r.Width <= 0f || r.Y + r.Height <= 0f;
            for (int k = 0; k < covers && !hidden; k++) hidden = Contains(_cover[k], r);
            _hidden[i] = hidden;
            if (hidden) continue;
            // A rounded rectangle covers as two crossed rectangles; each is kept as a cover of its own.
            if (!OpaqueCover(c, out var a, out var b)) continue;
            if (covers + 2 > _cover.Length) Array.Resize(ref _cover, _cover.Length * 2);
            if (a.Width > 0f && a.Height > 0f) _cover[covers++] = a;
            if (b.Width > 0f && b.Height > 0f) _cover[covers++] = b;
        }
    }

    static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    internal static bool OpaqueCover(in UiDrawCommand c, out Rect a, out Rect b)
    {
        a = b = default;
        if (c.Kind != UiDrawKind.Image || c.Color.A < 0.999f) return false;
        if (c.ImageType == ImageType.Filled && c.FillAmount < 1f) return false;
        if (c.Sprite?.Texture != null) return false;
        var r = c.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        var shape = c.Sprite?.Shape ?? SpriteShape.RoundedRectangle;
        switch (shape)
        {
            case SpriteShape.Rectangle:
                a = r;
                return true;
            case SpriteShape.RoundedRectangle:
                {
                    float half = MathF.Min(r.Width, r.Height) * 0.5f;
                    float radius = c.Sprite == null || c.CornerRadius > 0f ? c.CornerRadius : 0.3f * half;
                    radius = MathF.Min(radius, half) + 1f; // a pixel more for the edge's smoothing
                    a = new Rect(r.X + radius, r.Y, r.Width - 2f * radius, r.Height);
                    b = new Rect(r.X, r.Y + radius, r.Width, r.Height - 2f * radius);
                    return a.Width > 0f || b.Height > 0f;
                }
            case SpriteShape.Circle:
                {
                    float side = MathF.Min(r.Width, r.Height) * CircleSolid;
                    a = new Rect(r.X + (r.Width - side) / 2f, r.Y + (r.Height - side) / 2f, side, side);
                    return true;
                }
            default:
                return false;
        }
    }
}
