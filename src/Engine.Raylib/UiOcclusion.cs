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
    bool[] _edgeOnly = new bool[64];
    Rect[] _holes = new Rect[64];
    // Opaque geometry shapes drawn later, by outline: a copy of the same outline beneath one shows only at its fringe.
    (Rect Rect, float Radius)[] _outlines = new (Rect, float)[16];
    // Opaque round badges drawn later, by centre and the radius inside which their fill is solid.
    (float X, float Y, float Radius)[] _discs = new (float, float, float)[16];
    // Each command's later covers and discs that overlap it (a disc by its number's complement): what its quads are
    // tested against, a handful at most where a whole list's covers would be dozens.
    int[] _nearFirst = new int[64], _nearCount = new int[64];
    int[] _near = new int[256];
    int _nearUsed;
    float _height;

    /// <summary>True for commands that can be skipped; valid until the next <see cref="Mark"/>.</summary>
    public bool IsHidden(int index) => _hidden[index];

    /// <summary>
    /// True for a shape wholly under the same shape drawn later at full alpha (a balloon's variants stacked on one
    /// spot): only its soft fringe shows, so only the fringe need be drawn; the later fill overwrites the rest.
    /// </summary>
    public bool IsEdgeOnly(int index) => _edgeOnly[index];

    /// <summary>
    /// The largest part of the command's rectangle under one opaque cover drawn later, or an empty rectangle: a shape
    /// drawn as one quad leaves it out (its pixels would be painted over), if it is worth the quads it splits into.
    /// </summary>
    public Rect Hole(int index) => _holes[index];

    // A hole smaller than this many pixels costs the rasteriser more in the extra quads than it saves.
    const float MinHole = 1024f;

    public void Mark(IReadOnlyList<UiDrawCommand> commands, float width, float height)
    {
        int n = commands.Count;
        if (_hidden.Length < n)
        {
            _hidden = new bool[n * 2];
            _edgeOnly = new bool[n * 2];
            _holes = new Rect[n * 2];
            _nearFirst = new int[n * 2];
            _nearCount = new int[n * 2];
        }
        int covers = 0, outlines = 0, discs = 0;
        _nearUsed = 0;
        _height = height;
        for (int i = n - 1; i >= 0; i--)
        {
            var c = commands[i];
            var r = c.ScreenRect;
            bool hidden = r.X >= width || r.Y >= height || r.X + r.Width <= 0f || r.Y + r.Height <= 0f;
            for (int k = 0; k < covers && !hidden; k++) hidden = Contains(_cover[k], r);
            for (int k = 0; k < discs && !hidden; k++) hidden = Inside(_discs[k], r);
            _hidden[i] = hidden;
            _edgeOnly[i] = false;
            _holes[i] = default;
            _nearFirst[i] = _nearUsed;
            _nearCount[i] = 0;
            if (hidden) continue;
            float largest = MinHole;
            for (int k = 0; k < covers; k++)
                if (Overlap(_cover[k], r) is { } o)
                {
                    Near(k);
                    if (o.Width * o.Height < largest) continue;
                    largest = o.Width * o.Height;
                    _holes[i] = o;
                }
            for (int k = 0; k < discs; k++)
                if (Overlap(Square(_discs[k]), r) is not null) Near(~k);
            _nearCount[i] = _nearUsed - _nearFirst[i];
            if (GeometryOutline(c, out var radius))
            {
                for (int k = 0; k < outlines && !_edgeOnly[i]; k++)
                    _edgeOnly[i] = Same(_outlines[k].Rect, r) && MathF.Abs(_outlines[k].Radius - radius) < 0.01f;
                if (IsOpaque(c))
                {
                    if (outlines == _outlines.Length) Array.Resize(ref _outlines, outlines * 2);
                    _outlines[outlines++] = (r, radius);
                }
            }
            // A badge covers what lies within its disc: the icon and grade of a lower grade's badge beneath it reach
            // past the inscribed square.
            if (OpaqueDisc(c, out var disc))
            {
                if (discs == _discs.Length) Array.Resize(ref _discs, discs * 2);
                _discs[discs++] = disc;
            }
            // A rounded rectangle covers as two crossed rectangles; each is kept as a cover of its own.
            if (!OpaqueCover(c, out var a, out var b)) continue;
            if (covers + 2 > _cover.Length) Array.Resize(ref _cover, _cover.Length * 2);
            if (a.Width > 0f && a.Height > 0f) _cover[covers++] = a;
            if (b.Width > 0f && b.Height > 0f) _cover[covers++] = b;
        }
    }

    void Near(int cover)
    {
        if (_nearUsed == _near.Length) Array.Resize(ref _near, _near.Length * 2);
        _near[_nearUsed++] = cover;
    }

    /// <summary>
    /// True when every pixel of the rectangle (in the commands' coordinates) will be painted over by an opaque cover
    /// drawn after command <paramref name="index"/>: a quad of that command lying there need not be drawn. Valid until
    /// the next <see cref="Mark"/>.
    /// </summary>
    public bool Covers(int index, Rect r)
    {
        int first = _nearFirst[index], end = first + _nearCount[index];
        for (int k = first; k < end; k++)
        {
            int cover = _near[k];
            if (cover >= 0 ? Contains(_cover[cover], r) : Inside(_discs[~cover], r)) return true;
        }
        return false;
    }

    /// <summary>
    /// The widest stretch [<paramref name="from"/>, <paramref name="to"/>] of the band from <paramref name="top"/> to
    /// <paramref name="bottom"/> (screen pixels, y down) that one opaque cover drawn after command
    /// <paramref name="index"/> paints over whole; false when none reaches across the band.
    /// </summary>
    public bool CoveredSpan(int index, float top, float bottom, out float from, out float to)
    {
        from = to = 0f;
        float y0 = _height - bottom, y1 = _height - top;
        int first = _nearFirst[index], end = first + _nearCount[index];
        for (int k = first; k < end; k++)
        {
            int cover = _near[k];
            float a, b;
            if (cover >= 0)
            {
                var c = _cover[cover];
                if (c.Y > y0 || c.Y + c.Height < y1) continue;
                (a, b) = (c.X, c.X + c.Width);
            }
            else
            {
                var d = _discs[~cover];
                float dy = MathF.Max(MathF.Abs(y0 - d.Y), MathF.Abs(y1 - d.Y));
                if (dy >= d.Radius) continue;
                float h = MathF.Sqrt(d.Radius * d.Radius - dy * dy);
                (a, b) = (d.X - h, d.X + h);
            }
            if (b - a > to - from) (from, to) = (a, b);
        }
        return to > from;
    }

    /// <summary>False when no opaque cover drawn after command <paramref name="index"/> overlaps it.</summary>
    public bool AnyCovers(int index) => _nearCount[index] > 0;

    /// <summary><see cref="Covers(int, Rect)"/> for a rectangle in screen pixels, y down, as the pass draws.</summary>
    public bool Covers(int index, float left, float top, float right, float bottom) =>
        Covers(index, new Rect(left, _height - bottom, right - left, bottom - top));

    static Rect Square((float X, float Y, float Radius) d) => new(d.X - d.Radius, d.Y - d.Radius, 2f * d.Radius, 2f * d.Radius);

    static bool Inside((float X, float Y, float Radius) d, Rect r)
    {
        float dx = MathF.Max(MathF.Abs(r.X - d.X), MathF.Abs(r.X + r.Width - d.X));
        float dy = MathF.Max(MathF.Abs(r.Y - d.Y), MathF.Abs(r.Y + r.Height - d.Y));
        return dx * dx + dy * dy <= d.Radius * d.Radius;
    }

    /// <summary>
    /// A whole, opaque square badge drawn as geometry (see <see cref="UiShapes.Circle"/>): its disc is solid to a pixel
    /// inside its soft edge.
    /// </summary>
    internal static bool OpaqueDisc(in UiDrawCommand c, out (float X, float Y, float Radius) disc)
    {
        disc = default;
        if (!GeometryOutline(c, out var radius) || radius >= 0f || !IsOpaque(c)) return false;
        var r = c.ScreenRect;
        // The fill reaches half a pixel inside the edge, along chords of at most eight segments a quarter.
        float solid = (MathF.Min(r.Width, r.Height) * 0.48f - 0.5f) * MathF.Cos(MathF.PI / 32f) - 0.5f;
        disc = (r.X + r.Width / 2f, r.Y + r.Height / 2f, solid);
        return true;
    }

    static Rect? Overlap(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    static bool Same(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

    static bool IsOpaque(in UiDrawCommand c) => c.Color.A >= 0.999f;

    /// <summary>
    /// Shapes the UI pass draws as geometry (fill and fringe, see <see cref="UiRenderer"/>): rounded rectangles and square
    /// circles, whole and untextured. <paramref name="radius"/> is the corner radius that shapes its outline.
    /// </summary>
    internal static bool GeometryOutline(in UiDrawCommand c, out float radius)
    {
        radius = 0f;
        if (c.Kind != UiDrawKind.Image || c.Sprite?.Texture != null) return false;
        if (c.ImageType == ImageType.Filled && c.FillAmount < 1f) return false;
        var r = c.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f || c.Color.A <= 0f) return false;
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        switch (c.Sprite?.Shape ?? SpriteShape.RoundedRectangle)
        {
            case SpriteShape.RoundedRectangle:
                radius = c.Sprite == null || c.CornerRadius > 0f ? c.CornerRadius : 0.3f * half;
                return radius >= 0.5f;
            case SpriteShape.Circle when IsSquare(r):
                radius = -1f; // never the same outline as a rounded rectangle
                return true;
            default:
                return false;
        }
    }

    internal static bool IsSquare(Rect r) => MathF.Abs(r.Width - r.Height) < 0.5f;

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
                    // The straight edges fade over the half pixel inside them too.
                    a = new Rect(r.X + radius, r.Y + 0.5f, r.Width - 2f * radius, r.Height - 1f);
                    b = new Rect(r.X + 0.5f, r.Y + radius, r.Width - 1f, r.Height - 2f * radius);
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
