using System.Numerics;
using Raylib_cs;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Rounded rectangles with a one-pixel soft edge, so their edges stay sharp and smooth at any size (a stretched mask
/// texture blurs when enlarged and software GL has no multisampling): one quad each, whose edge the UI shader works out
/// per pixel, or, where that shader is not to be had, geometry with a soft fringe. Coordinates are raylib screen
/// pixels, y down.
/// </summary>
static class UiShapes
{
    const int MaxPoints = 4 * 9;
    // A rim cell's width and height.
    internal const float RimCell = 4f, RimRow = 8f;
    // How far from the outline the fade reaches, with a little to spare for the later copy's outline (the same to a
    // hundredth of a pixel).
    internal const float Fade = 0.55f;
    [ThreadStatic] static Vector2[]? _points, _normals;
    // The last outline's corner centres (clockwise from the top right), radius and segments per corner.
    [ThreadStatic] static float _x0, _x1, _y0, _y1, _radius;
    [ThreadStatic] static int _segments;
    [ThreadStatic] static UiBatch? _batch;
    [ThreadStatic] static uint _texture;
    [ThreadStatic] static Vector2 _white;
    [ThreadStatic] static Color _color;
    // Shapes as one quad each (the UI shader's boxes): the current box's centre, inner half-size and radius, and the
    // rim's runs of a shape drawn edge-only.
    [ThreadStatic] static bool _boxes;
    [ThreadStatic] static float _cx, _cy, _bx, _by, _r;
    [ThreadStatic] static (float Left, float Top, float Right, float Bottom)[]? _runs;
    // A rim row's cells: clear, crossed by the rim, or crossed but painted over later.
    [ThreadStatic] static byte[]? _cells;
    const byte Clear = 0, Rim = 1, Covered = 2;
    // Fewer covered cells than this inside a run are drawn with it.
    const int MinGap = 3;

    // No soft rims: the geometry's fringes, or the rims of shapes drawn edge-only (a bench leaves them out to measure them).
    [ThreadStatic] static bool _noFringes;

    /// <summary>
    /// Shapes go into <paramref name="batch"/> and sample a white texel of <paramref name="texture"/> (the UI's glyph
    /// page), so that they share its draw call with the text around them.
    /// </summary>
    public static void Use(UiBatch batch, uint texture, Vector2 whiteTexCoord, bool boxes, bool fringes = true)
    {
        _noFringes = !fringes;
        _batch = batch;
        _texture = texture;
        _white = whiteTexCoord;
        _boxes = boxes;
    }

    /// <summary>
    /// A rounded rectangle; a radius of half the shorter side makes a pill. As geometry, software GL pays for every
    /// triangle it bins, so corners take only as many segments as their radius needs to look round (eight at most).
    /// </summary>
    public static void RoundedRect(Rectangle r, float radius, Color color, bool edgeOnly = false, Rectangle hole = default)
    {
        if (_boxes)
        {
            Box(r, radius, color, edgeOnly, hole);
            return;
        }
        int n = Outline(r, radius);
        if (!edgeOnly) Fill(color);
        if (!_noFringes) Fringe(n, color);
    }

    /// <summary>
    /// A round badge the size of a circle mask (whose edge lies at 96 % of its half-size), as a fan with the soft
    /// fringe: only the disc's own pixels are blended, not the mask's clear corners, and nothing is sampled mipmapped.
    /// </summary>
    public static void Circle(Rectangle r, Color color, bool edgeOnly = false, Rectangle hole = default)
    {
        float d = MathF.Min(r.Width, r.Height) * 0.96f;
        var disc = new Rectangle(r.X + (r.Width - d) / 2f, r.Y + (r.Height - d) / 2f, d, d);
        RoundedRect(disc, d / 2f, color, edgeOnly, hole);
    }

    /// <summary>
    /// The shape as one quad whose pixels the UI shader fades out past its outline (see <see cref="UiBatch.Vertex"/>):
    /// the quad reaches half a pixel past the outline, where the fade ends. A shape drawn edge-only draws its rim alone, a
    /// little wider than the fade: the later copy of the shape paints over the rest. A hole (pixels an opaque shape drawn
    /// later paints over) is left out: the quad becomes the four around it, whose pixels the shader fades the same.
    /// </summary>
    static void Box(Rectangle r, float radius, Color color, bool edgeOnly, Rectangle hole)
    {
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(hw, hh));
        float cx = r.X + hw, cy = r.Y + hh, bx = hw - radius, by = hh - radius;
        float left = r.X - 0.5f, top = r.Y - 0.5f, right = r.X + r.Width + 0.5f, bottom = r.Y + r.Height + 0.5f;
        Begin(color);
        (_cx, _cy, _bx, _by, _r) = (cx, cy, bx, by, radius);
        if (!edgeOnly)
        {
            float hx0 = MathF.Max(hole.X, left), hy0 = MathF.Max(hole.Y, top);
            float hx1 = MathF.Min(hole.X + hole.Width, right), hy1 = MathF.Min(hole.Y + hole.Height, bottom);
            if (hx1 <= hx0 || hy1 <= hy0)
            {
                BoxQuad(left, top, right, bottom);
                return;
            }
            if (hy0 > top) BoxQuad(left, top, right, hy0);
            if (bottom > hy1) BoxQuad(left, hy1, right, bottom);
            if (hx0 > left) BoxQuad(left, hy0, hx0, hy1);
            if (right > hx1) BoxQuad(hx1, hy0, right, hy1);
            return;
        }
        if (_noFringes) return;
        // The rim on a grid aligned to software GL's 4×4 blocks: in each row, the cells that the rim crosses (between a
        // pixel inside the outline and the fade's end, with a cell's half-diagonal to spare) merged into runs, and a run
        // the same as the one above it merged with that one. Each quad costs the rasteriser about what a hundred of its
        // pixels do, so the rows are two blocks tall. Cells a later opaque shape paints over are left out, but a short
        // stretch of them inside a run stays: the quad a gap adds costs more than its pixels.
        var runs = _runs ??= new (float, float, float, float)[64];
        int count = 0;
        float gx0 = MathF.Floor(left / RimCell) * RimCell, gy0 = MathF.Floor(top / RimCell) * RimCell;
        int cells = (int)MathF.Ceiling((right - gx0) / RimCell);
        if (_cells == null || _cells.Length < cells + 1) _cells = new byte[cells * 2 + 1];
        var state = _cells;
        var batch = _batch!;
        for (float y = gy0; y < bottom; y += RimRow)
        {
            float y0 = MathF.Max(y, top), y1 = MathF.Min(y + RimRow, bottom);
            RowCells(gx0 - cx, y - cy, bx, by, radius, cells, out int first, out int last, out int in0, out int in1);
            // The cells wholly within the stretch a later cover paints over: from the first whose left lies in it to
            // the last whose right does.
            if (first > last) continue;
            int hid0 = 1, hid1 = 0;
            if (batch.HiddenSpan(y0, y1, out float from, out float to))
            {
                hid0 = (int)MathF.Ceiling((from - gx0) / RimCell);
                hid1 = (int)MathF.Floor((to - gx0) / RimCell) - 1;
                // The row's end cells are cut to the quad.
                if (hid0 > 0 && from <= left) hid0 = 0;
                if (hid1 < cells - 1 && to >= right) hid1 = cells - 1;
            }
            for (int k = first; k <= last; k++)
                state[k] = k >= in0 && k <= in1 ? Clear : k >= hid0 && k <= hid1 ? Covered : Rim;
            state[last + 1] = Clear;
            for (int k = first; k <= last; k++)
            {
                if (state[k] != Covered) continue;
                int end = k;
                while (state[end] == Covered) end++;
                bool keep = k > first && state[k - 1] == Rim && state[end] == Rim && end - k < MinGap;
                for (; k < end; k++) state[k] = keep ? Rim : Clear;
            }
            int runStart = -1;
            for (int k = first; k <= last + 1; k++)
            {
                if (state[k] == Rim && runStart < 0) runStart = k;
                else if (state[k] != Rim && runStart >= 0)
                {
                    float x0 = MathF.Max(gx0 + runStart * RimCell, left), x1 = MathF.Min(gx0 + k * RimCell, right);
                    int at = 0;
                    while (at < count && !(runs[at].Left == x0 && runs[at].Right == x1 && runs[at].Bottom == y0)) at++;
                    if (at < count) runs[at].Bottom = y1;
                    else
                    {
                        if (count == runs.Length) Array.Resize(ref runs, count * 2);
                        runs[count++] = (x0, y0, x1, y1);
                    }
                    runStart = -1;
                }
            }
        }
        _runs = runs;
        for (int k = 0; k < count; k++) BoxQuad(runs[k].Left, runs[k].Top, runs[k].Right, runs[k].Bottom);
    }

    /// <summary>
    /// The cells of a rim row that the fade may touch, <paramref name="first"/> to <paramref name="last"/>, less those
    /// from <paramref name="in0"/> to <paramref name="in1"/> wholly inside the fill: what <see cref="Cell"/> tells cell
    /// by cell, worked out for the row at once. <paramref name="gx"/> and <paramref name="y"/> are the row's first cell
    /// from the box's centre. The distance grows with |x| and |y|, so a cell's largest is at its pixel centre farthest
    /// from the centre, and the cells inside form one run between the rim's two.
    /// </summary>
    internal static void RowCells(float gx, float y, float bx, float by, float r, int cells, out int first, out int last, out int in0, out int in1)
    {
        float ya = y + 0.5f, yb = y + RimRow - 0.5f;
        float dy = MathF.Max(MathF.Max(-by - yb, ya - by), 0f);
        in0 = 0;
        in1 = -1;
        if (dy >= r + Fade)
        {
            first = cells;
            last = -1;
            return;
        }
        float ex = MathF.Sqrt((r + Fade) * (r + Fade) - dy * dy);
        // A cell is clear when its nearest pixel centre lies Fade or more outside the outline.
        first = Math.Max(0, (int)MathF.Floor((-bx - ex - (RimCell - 0.5f) - gx) / RimCell) + 1);
        last = Math.Min(cells - 1, (int)MathF.Ceiling((bx + ex - 0.5f - gx) / RimCell) - 1);
        float qy = MathF.Max(MathF.Abs(ya), MathF.Abs(yb)) - by;
        if (qy > r - Fade) return;
        float s = bx + (qy <= 0f ? r - Fade : MathF.Sqrt((r - Fade) * (r - Fade) - qy * qy));
        in0 = (int)MathF.Ceiling((-s - 0.5f - gx) / RimCell);
        in1 = (int)MathF.Floor((s - (RimCell - 0.5f) - gx) / RimCell);
    }

    /// <summary>
    /// Where a rim cell at (<paramref name="x"/>, <paramref name="y"/>) from the box's centre lies: -1 wholly inside the
    /// fill, 1 wholly outside, 0 holding a pixel the fade touches (its centre less than <see cref="Fade"/> from the
    /// outline). The distance is convex, so its largest value over the cell's pixel centres is at a corner, and its
    /// smallest is the cell's distance from the inner box less the radius.
    /// </summary>
    internal static int Cell(float x, float y, float bx, float by, float r)
    {
        float x0 = x + 0.5f, x1 = x + RimCell - 0.5f, y0 = y + 0.5f, y1 = y + RimRow - 0.5f;
        float most = MathF.Max(MathF.Max(Distance(x0, y0, bx, by, r), Distance(x1, y0, bx, by, r)),
            MathF.Max(Distance(x0, y1, bx, by, r), Distance(x1, y1, bx, by, r)));
        if (most <= -Fade) return -1;
        float dx = MathF.Max(MathF.Max(-bx - x1, x0 - bx), 0f), dy = MathF.Max(MathF.Max(-by - y1, y0 - by), 0f);
        return MathF.Sqrt(dx * dx + dy * dy) - r >= Fade ? 1 : 0;
    }

    // The signed distance from the outline of a box of inner half-size (bx, by) and corner radius r, as the shader has it.
    static float Distance(float x, float y, float bx, float by, float r)
    {
        float qx = MathF.Abs(x) - bx, qy = MathF.Abs(y) - by;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    static void BoxQuad(float left, float top, float right, float bottom)
    {
        _batch!.Quad(InBox(left, top), InBox(left, bottom), InBox(right, bottom), InBox(right, top));

        static UiBatch.Vertex InBox(float x, float y) => UiBatch.InBox(x, y, _white.X, _white.Y, _color, _cx, _cy, _bx, _by, _r);
    }

    // Fills the point buffer with the rounded outline of r, clockwise on screen; returns the count.
    static int Outline(Rectangle r, float radius)
    {
        var pts = _points ??= new Vector2[MaxPoints];
        var nrm = _normals ??= new Vector2[MaxPoints];
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        radius = Math.Clamp(radius, 0f, half);
        int seg = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius)), 2, 8);
        float x0 = r.X + radius, x1 = r.X + r.Width - radius, y0 = r.Y + radius, y1 = r.Y + r.Height - radius;
        (_x0, _x1, _y0, _y1, _radius, _segments) = (x0, x1, y0, y1, radius, seg);
        int n = 0;
        // Corner centres clockwise from the top right (y down), each swept through its quarter.
        Span<Vector2> centres = [new(x1, y0), new(x1, y1), new(x0, y1), new(x0, y0)];
        for (int c = 0; c < 4; c++)
            for (int k = 0; k <= seg; k++)
            {
                var dir = Direction(c, k, seg);
                nrm[n] = dir;
                pts[n++] = centres[c] + dir * radius;
            }
        return n;
    }

    // Step k of seg through corner c's quarter, clockwise on screen from straight up at the top right; the quarter's
    // ends are exact, so the corners meet the straight parts without a hairline.
    static Vector2 Direction(int c, int k, int seg)
    {
        float a = k * (MathF.PI / 2f) / seg;
        float s = k == 0 ? 0f : k == seg ? 1f : MathF.Sin(a), co = k == 0 ? 1f : k == seg ? 0f : MathF.Cos(a);
        return c switch
        {
            0 => new Vector2(s, -co),
            1 => new Vector2(co, s),
            2 => new Vector2(-s, co),
            _ => new Vector2(-co, -s),
        };
    }

    /// <summary>
    /// The fill inside the fringe as axis-aligned rectangles (a cross) and a small fan in each corner. Software GL
    /// shades whole blocks of pixels: a rectangle covers most of them whole, where the thin wedges of one fan from the
    /// centre left nearly every block partly covered, and shaded it again for each wedge crossing it.
    /// </summary>
    static void Fill(Color color)
    {
        float x0 = _x0, x1 = _x1, y0 = _y0, y1 = _y1, r = _radius - 0.5f;
        int seg = _segments;
        Begin(color);
        if (x1 > x0) Quad(x0, y0 - r, x1, y1 + r);
        if (y1 > y0)
        {
            Quad(x0 - r, y0, x0, y1);
            Quad(x1, y0, x1 + r, y1);
        }
        Span<Vector2> centres = [new(x1, y0), new(x1, y1), new(x0, y1), new(x0, y0)];
        // Two wedges of a corner to a quad, split along the centre as the cross's quads are; the centre and the rim
        // points are shared between a corner's quads.
        var batch = _batch!;
        int quads = (seg + 1) / 2;
        for (int c = 0; c < 4; c++)
        {
            var centre = centres[c];
            int first = batch.BeginMesh(seg + 2, quads * 6);
            batch.SetVertex(first, At(centre, color));
            for (int k = 0; k <= seg; k++) batch.SetVertex(first + 1 + k, At(centre + Direction(c, k, seg) * r, color));
            for (int k = 0; k < seg; k += 2)
                batch.QuadIndices(first, first + 1 + k, first + 2 + k, first + 1 + Math.Min(k + 2, seg));
        }
    }

    // Clockwise on screen, as the corners' quads.
    static void Quad(float left, float top, float right, float bottom)
    {
        Put(new Vector2(left, top), new Vector2(right, top), new Vector2(right, bottom), new Vector2(left, bottom));
    }

    static void Fringe(int n, Color color)
    {
        var pts = _points!;
        var nrm = _normals!;
        var clear = new Color(color.R, color.G, color.B, (byte)0);
        const float s = 1f;
        Begin(color);
        // The soft edge as a strip: the inner ring in colour, the outer clear, each point shared by two quads.
        var batch = _batch!;
        int first = batch.BeginMesh(2 * n, 6 * n);
        for (int i = 0; i < n; i++)
        {
            Vector2 inner = pts[i] - nrm[i] * 0.5f * s;
            batch.SetVertex(first + 2 * i, At(inner, color));
            batch.SetVertex(first + 2 * i + 1, At(inner + nrm[i] * s, clear));
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            batch.QuadIndices(first + 2 * i, first + 2 * j, first + 2 * j + 1, first + 2 * i + 1);
        }
    }

    static void Begin(Color color)
    {
        _batch!.SetTexture(_texture);
        _color = color;
    }

    static UiBatch.Vertex At(Vector2 p, Color c) => UiBatch.At(p.X, p.Y, _white.X, _white.Y, c);

    static void Put(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => _batch!.Quad(At(a, _color), At(b, _color), At(c, _color), At(d, _color));
}
