using System.Numerics;
using Raylib_cs;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Rounded rectangles drawn as geometry with a one-pixel soft fringe, so their edges stay sharp and
/// smooth at any size (a stretched mask texture blurs when enlarged and software GL has no multisampling).
/// Coordinates are raylib screen pixels, y down.
/// </summary>
static class UiShapes
{
    const int MaxPoints = 4 * 9;
    [ThreadStatic] static Vector2[]? _points, _normals;
    static uint _texture;
    static Vector2 _white;

    /// <summary>
    /// Shapes sample a white texel of <paramref name="texture"/> (the UI's glyph page), so that they share its draw
    /// call with the text around them; texture 0 draws with raylib's own white texture.
    /// </summary>
    public static void Use(uint texture, Vector2 whiteTexCoord)
    {
        _texture = texture;
        _white = whiteTexCoord;
    }

    /// <summary>
    /// A rounded rectangle; a radius of half the shorter side makes a pill. Software GL pays for every triangle it
    /// bins, so corners take only as many segments as their radius needs to look round (eight at most).
    /// </summary>
    public static void RoundedRect(Rectangle r, float radius, Color color, bool edgeOnly = false)
    {
        int n = Outline(r, radius);
        if (!edgeOnly) Fill(n, color);
        Fringe(n, color);
    }

    /// <summary>
    /// A round badge the size of a circle mask (whose edge lies at 96 % of its half-size), as a fan with the soft
    /// fringe: only the disc's own pixels are blended, not the mask's clear corners, and nothing is sampled mipmapped.
    /// </summary>
    public static void Circle(Rectangle r, Color color, bool edgeOnly = false)
    {
        float d = MathF.Min(r.Width, r.Height) * 0.96f;
        var disc = new Rectangle(r.X + (r.Width - d) / 2f, r.Y + (r.Height - d) / 2f, d, d);
        RoundedRect(disc, d / 2f, color, edgeOnly);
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
        int n = 0;
        // Corner centres clockwise from the top right (y down), each swept through its quarter.
        Span<Vector2> centres = [new(x1, y0), new(x1, y1), new(x0, y1), new(x0, y0)];
        for (int c = 0; c < 4; c++)
        {
            float start = -MathF.PI / 2f + c * MathF.PI / 2f;
            for (int k = 0; k <= seg; k++)
            {
                float a = start + k * (MathF.PI / 2f) / seg;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                nrm[n] = dir;
                pts[n++] = centres[c] + dir * radius;
            }
        }
        return n;
    }

    // A fan from the centre, two of its triangles to a quad: raylib's batch splits a quad along its first vertex.
    static void Fill(int n, Color color)
    {
        var pts = _points!;
        var nrm = _normals!;
        Vector2 centre = Vector2.Zero;
        for (int i = 0; i < n; i++) centre += pts[i];
        centre /= n;
        Begin();
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < n; i += 2)
        {
            Put(centre);
            Put(pts[i] - nrm[i] * 0.5f);
            Put(pts[(i + 1) % n] - nrm[(i + 1) % n] * 0.5f);
            Put(pts[(i + 2) % n] - nrm[(i + 2) % n] * 0.5f);
        }
        End();
    }

    static void Fringe(int n, Color color)
    {
        var pts = _points!;
        var nrm = _normals!;
        var clear = new Color(color.R, color.G, color.B, (byte)0);
        const float s = 1f;
        Begin();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vector2 ai = pts[i] - nrm[i] * 0.5f * s, aj = pts[j] - nrm[j] * 0.5f * s;
            Put(ai, color); Put(aj, color); Put(aj + nrm[j] * s, clear); Put(ai + nrm[i] * s, clear);
        }
        End();
    }

    static void Begin()
    {
        Rlgl.Begin(DrawMode.Quads);
        // Always named: a quad after text would otherwise go on in the text's draw, with its texture.
        Rlgl.SetTexture(_texture != 0 ? _texture : Rlgl.GetTextureIdDefault());
        Rlgl.TexCoord2f(_white.X, _white.Y);
    }

    static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Put(Vector2 p, Color c) { Rlgl.Color4ub(c.R, c.G, c.B, c.A); Rlgl.Vertex2f(p.X, p.Y); }
    static void Put(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);
}
