using System.Numerics;
using Raylib_cs;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;
using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>Draws the UI's command list over the 3D picture, flipping its bottom-left origin to raylib's top-left.</summary>
public sealed class UiRenderer : IDisposable
{
    readonly FontSet _fonts;
    readonly ShapeTextures _textures;
    readonly UiMasks _masks;
    readonly UiBatch _batch = new();
    // Made large: a panel showing more commands than ever before must not grow it mid-play.
    readonly List<UiDrawCommand> _commands = new(1024);
    readonly UiOcclusion _occlusion = new();
    readonly TextSizesAhead _ahead = new();
    Vector2 _white;
    readonly bool _boxShader;

    /// <summary>Commands the last frame left out because they lay off screen or under an opaque image.</summary>
    public int LastSkipped { get; private set; }

    /// <summary>Glyph bakes made so far, and the text sizes baked when the last world loaded and what that took.</summary>
    internal int GlyphBakes => _fonts.Baked;
    internal TextSizesAhead Ahead => _ahead;
    internal int GlyphPageCount => _fonts.Pages.Count;

    /// <summary>Draw calls the last pass handed to the driver.</summary>
    public int LastDrawCalls { get; private set; }

    internal UiRenderer(ShapeTextures textures, Action<string> log)
    {
        _textures = textures;
        _fonts = new FontSet(log);
        _masks = new UiMasks(_fonts.Pages);
        _boxShader = _batch.LoadShader();
        if (!_boxShader) log("UI shader refused by the driver; shapes are drawn as geometry.");
    }

    /// <summary>Shapes built of geometry (corner fans and a soft rim) instead of one quad each; the fallback, and for comparing.</summary>
    internal bool ShapesAsGeometry { get; set; }

    /// <summary>raylib's default shader, shapes as geometry: the pass as it was, for comparing.</summary>
    internal bool DefaultShader
    {
        get => _batch.DefaultShader;
        set => _batch.DefaultShader = value;
    }

    /// <summary>Lays out and draws the world's UI; returns the number of commands drawn.</summary>
    public int Draw(UiSystem ui, int height)
    {
        Prepare(ui);
        ui.BuildDrawList(_commands);
        Draw(_commands, height);
        return _commands.Count;
    }

    /// <summary>Makes ready, once after each load of its world, what <paramref name="ui"/> can draw (its text sizes); <see cref="Draw(UiSystem, int)"/> does it itself.</summary>
    public void Prepare(UiSystem ui) => _ahead.Prepare(ui.World, _fonts);

    public void Draw(IReadOnlyList<UiDrawCommand> commands, int height)
    {
        // Plain shapes take their white from the glyph page, so a panel and its text share one texture and one draw.
        var page = _fonts.Pages.First;
        var white = GlyphPages.White;
        _white = new Vector2((white.X + white.Width / 2f) / page.Width, (white.Y + white.Height / 2f) / page.Height);
        _batch.BeginFrame();
        UiShapes.Use(_batch, page.Id, _white, _boxShader && !ShapesAsGeometry && !DefaultShader, (LeftOut & UiParts.Fringes) == 0);
        // Our shapes are wound either way; the 2D pass needs no culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _occlusion.Mark(commands, GetScreenWidth(), height);
        LastSkipped = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            if (_occlusion.IsHidden(i)) { LastSkipped++; continue; }
            var c = commands[i];
            var r = c.ScreenRect;
            var rect = new Rectangle(r.X, height - r.Y - r.Height, r.Width, r.Height);
            if (LeftOut != 0 && Leaves(c)) continue;
            if (c.Kind == UiDrawKind.Image)
            {
                var h = _occlusion.Hole(i);
                DrawImage(c, rect, _occlusion.IsEdgeOnly(i), new Rectangle(h.X, height - h.Y - h.Height, h.Width, h.Height));
            }
            else if (c.Kind == UiDrawKind.Graph) { if (c.Graph != null) DrawGraph(c.Graph, c.Color, c.Scale, rect); }
            else if (!string.IsNullOrEmpty(c.Text)) DrawText(c, rect);
        }
        _batch.Flush();
        LastDrawCalls = _batch.DrawCalls;
        Rlgl.EnableBackfaceCulling();
    }

    bool Leaves(in UiDrawCommand c)
    {
        if (c.Kind == UiDrawKind.Image)
        {
            bool shape = c.Sprite == null || c.Sprite.Texture == null && c.Sprite.Shape is SpriteShape.Rectangle or SpriteShape.RoundedRectangle;
            return (LeftOut & (shape ? UiParts.Shapes : UiParts.Icons)) != 0;
        }
        return c.Kind == UiDrawKind.Text && (LeftOut & UiParts.Text) != 0;
    }

    /// <summary>A texture's picture: the texture and the texels it covers (a mask's square in a glyph page, or all of a texture).</summary>
    readonly record struct Source(uint Id, float Width, float Height, Rectangle Texels)
    {
        public float U(float t) => (Texels.X + t * Texels.Width) / Width;
        public float V(float t) => (Texels.Y + t * Texels.Height) / Height;
    }

    Source SourceFor(Sprite? sprite, Rectangle rect)
    {
        var shape = sprite?.Shape ?? SpriteShape.Rectangle;
        if (sprite?.Texture != null)
        {
            var own = _textures.For(sprite.Texture);
            return new Source(own.Id, own.Width, own.Height, new Rectangle(0, 0, own.Width, own.Height));
        }
        var page = _fonts.Pages.First;
        // A rectangle's mask is white all over: the white block serves.
        if (shape == SpriteShape.Rectangle) return new Source(page.Id, page.Width, page.Height, GlyphPages.White);
        if (_masks.Get(shape, MathF.Min(rect.Width, rect.Height), out var atlas, out var texels))
            return new Source(atlas.Id, atlas.Width, atlas.Height, texels);
        var tex = _textures.For(shape);
        return new Source(tex.Id, tex.Width, tex.Height, new Rectangle(0, 0, tex.Width, tex.Height));
    }

    void DrawImage(in UiDrawCommand c, Rectangle rect, bool edgeOnly, Rectangle hole)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || c.Color.A <= 0f) return;
        var color = SceneRenderer.ToRl(c.Color);
        bool filled = c.ImageType == ImageType.Filled && c.FillAmount < 1f;
        if (filled && c.FillAmount <= 0f) return;

        var shape = c.Sprite == null ? SpriteShape.RoundedRectangle : c.Sprite.Texture == null ? c.Sprite.Shape : (SpriteShape?)null;
        // Round icons keep square masks (sharp enough from a large texture, and two triangles each); rectangles stretch,
        // so they are drawn as geometry at their real size.
        if (shape is SpriteShape.Rectangle or SpriteShape.RoundedRectangle
            && (!filled || c.FillMethod is FillMethod.Horizontal or FillMethod.Vertical))
        {
            if (filled)
            {
                var clip = FillClip(rect, c);
                _batch.BeginClip(clip.X, clip.Y, clip.W, clip.H);
            }
            DrawShape(shape.Value, c.Sprite == null, rect, c.CornerRadius, color, edgeOnly, hole);
            if (filled) _batch.EndClip();
            return;
        }
        // Whole square badges too: their geometry blends only the disc, not the mask's clear corners.
        if (shape == SpriteShape.Circle && !filled && UiOcclusion.IsSquare(c.ScreenRect))
        {
            UiShapes.Circle(rect, color, edgeOnly, hole);
            return;
        }

        var src = SourceFor(c.Sprite, rect);
        _batch.SetTexture(src.Id);
        if (!filled)
        {
            // Turned about the centre; the screen is y-down, so a counter-clockwise turn is a negative angle here.
            var half = new Vector2(rect.Width / 2f, rect.Height / 2f);
            var centred = new Rectangle(rect.X + half.X, rect.Y + half.Y, rect.Width, rect.Height);
            Textured(src, 0f, 0f, 1f, 1f, centred, half, -c.Rotation, color);
            return;
        }

        float f = Math.Clamp(c.FillAmount, 0f, 1f);
        switch (c.FillMethod)
        {
            case FillMethod.Horizontal:
                Textured(src, 0f, 0f, f, 1f, new Rectangle(rect.X, rect.Y, rect.Width * f, rect.Height), Vector2.Zero, 0f, color);
                break;
            case FillMethod.Vertical:
                {
                    // From the bottom up, as the fill grows.
                    float h = rect.Height * f;
                    Textured(src, 0f, 1f - f, 1f, f, new Rectangle(rect.X, rect.Y + rect.Height - h, rect.Width, h), Vector2.Zero, 0f, color);
                    break;
                }
            default:
                DrawRadial(src, rect, f, c.FillClockwise, color);
                break;
        }
    }

    /// <summary>
    /// The part (<paramref name="u0"/>, <paramref name="v0"/>, width <paramref name="du"/>, height <paramref name="dv"/>, as
    /// fractions) of a picture drawn into <paramref name="dest"/>, turned by <paramref name="rotation"/> degrees about
    /// <paramref name="origin"/>; corners in raylib's order (top left, bottom left, bottom right, top right), so the
    /// quad splits as it always has.
    /// </summary>
    void Textured(in Source src, float u0, float v0, float du, float dv, Rectangle dest, Vector2 origin, float rotation, Color color)
    {
        Vector2 tl, tr, bl, br;
        if (rotation == 0f)
        {
            float x = dest.X - origin.X, y = dest.Y - origin.Y;
            tl = new Vector2(x, y);
            tr = new Vector2(x + dest.Width, y);
            bl = new Vector2(x, y + dest.Height);
            br = new Vector2(x + dest.Width, y + dest.Height);
        }
        else
        {
            float sin = MathF.Sin(rotation * (MathF.PI / 180f)), cos = MathF.Cos(rotation * (MathF.PI / 180f));
            float x = dest.X, y = dest.Y, dx = -origin.X, dy = -origin.Y;
            tl = new Vector2(x + dx * cos - dy * sin, y + dx * sin + dy * cos);
            tr = new Vector2(x + (dx + dest.Width) * cos - dy * sin, y + (dx + dest.Width) * sin + dy * cos);
            bl = new Vector2(x + dx * cos - (dy + dest.Height) * sin, y + dx * sin + (dy + dest.Height) * cos);
            br = new Vector2(x + (dx + dest.Width) * cos - (dy + dest.Height) * sin, y + (dx + dest.Width) * sin + (dy + dest.Height) * cos);
        }
        float left = src.U(u0), right = src.U(u0 + du), top = src.V(v0), bottom = src.V(v0 + dv);
        _batch.Quad(UiBatch.At(tl.X, tl.Y, left, top, color), UiBatch.At(bl.X, bl.Y, left, bottom, color),
            UiBatch.At(br.X, br.Y, right, bottom, color), UiBatch.At(tr.X, tr.Y, right, top, color));
    }

    /// <summary>A plain rectangle from the white block.</summary>
    void Rect(Rectangle r, Color color)
    {
        float x1 = r.X + r.Width, y1 = r.Y + r.Height;
        _batch.SetTexture(_fonts.Pages.First.Id);
        _batch.Quad(UiBatch.At(r.X, r.Y, _white.X, _white.Y, color), UiBatch.At(r.X, y1, _white.X, _white.Y, color),
            UiBatch.At(x1, y1, _white.X, _white.Y, color), UiBatch.At(x1, r.Y, _white.X, _white.Y, color));
    }

    // One quad per bar, all in the batch's current draw, and the level line on top.
    void DrawGraph(Graph g, Engine.Mathematics.Color barColor, float scale, Rectangle rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float w = rect.Width / g.Capacity;
        float bottom = rect.Y + rect.Height;
        var normal = SceneRenderer.ToRl(barColor);
        var over = SceneRenderer.ToRl(g.OverLineColor);
        float line = g.LineValue is { } lv ? g.Fraction(lv) : float.NaN;
        float x = rect.X + (g.Capacity - g.Count) * w;
        for (int i = 0; i < g.Count; i++, x += w)
        {
            float v = g.Fraction(g[i]);
            if (v <= 0f) continue;
            float h = MathF.Max(1f, v * rect.Height);
            Rect(new Rectangle(x, bottom - h, MathF.Max(1f, w), h), v > line ? over : normal);
        }
        if (float.IsNaN(line)) return;
        float thickness = MathF.Max(1f, 2f * scale);
        Rect(new Rectangle(rect.X, bottom - line * rect.Height - thickness / 2f, rect.Width, thickness), SceneRenderer.ToRl(g.LineColor));
    }

    // Horizontal fills grow from the left, vertical ones from the bottom.
    static (int X, int Y, int W, int H) FillClip(Rectangle r, in UiDrawCommand c)
    {
        float f = Math.Clamp(c.FillAmount, 0f, 1f);
        return c.FillMethod == FillMethod.Horizontal
            ? ((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Round(r.Width * f), (int)MathF.Ceiling(r.Height) + 1)
            : ((int)MathF.Floor(r.X), (int)MathF.Round(r.Y + r.Height * (1f - f)), (int)MathF.Ceiling(r.Width) + 1, (int)MathF.Ceiling(r.Height * f) + 1);
    }

    /// <summary>
    /// Plain panels (no sprite) take their corner radius as given, zero for square corners; a rounded-rectangle sprite
    /// without a radius keeps the rounding of the old mask, 15 % of its shorter side.
    /// </summary>
    void DrawShape(SpriteShape shape, bool plain, Rectangle rect, float cornerRadius, Color color, bool edgeOnly, Rectangle hole)
    {
        float half = MathF.Min(rect.Width, rect.Height) * 0.5f;
        switch (shape)
        {
            case SpriteShape.Rectangle:
                Rect(rect, color);
                break;
            case SpriteShape.RoundedRectangle:
                float radius = plain || cornerRadius > 0f ? cornerRadius : 0.3f * half;
                if (radius < 0.5f) Rect(rect, color);
                else UiShapes.RoundedRect(rect, radius, color, edgeOnly, hole);
                break;
        }
    }

    /// <summary>
    /// A pie of the image starting at twelve o'clock, as a fan of textured triangles from the centre to the image's
    /// border: one to each corner the pie passes and one to its end (at most five), since points along one side lie on
    /// one line. Thin wedges would cost software GL a shaded block of pixels per wedge crossing it.
    /// </summary>
    void DrawRadial(in Source src, Rectangle rect, float amount, bool clockwise, Color color)
    {
        float cx = rect.X + rect.Width / 2f, cy = rect.Y + rect.Height / 2f;
        Vector2 prev = Edge(rect, cx, cy, 0f, clockwise);
        var centre = Put(src, rect, cx, cy, color);
        // The corners lie an eighth of a turn either side of each side's middle.
        for (float corner = 0.125f; ; corner += 0.25f)
        {
            float t = MathF.Min(corner, amount);
            var next = Edge(rect, cx, cy, t, clockwise);
            // Screen y grows downward, so clockwise on screen keeps GL's counter-clockwise order when reversed.
            _batch.Triangle(centre, Put(src, rect, next.X, next.Y, color), Put(src, rect, prev.X, prev.Y, color));
            prev = next;
            if (t >= amount) break;
        }

        static Vector2 Edge(Rectangle rect, float cx, float cy, float t, bool clockwise)
        {
            float ang = t * MathF.Tau * (clockwise ? 1f : -1f);
            float dx = MathF.Sin(ang), dy = -MathF.Cos(ang);
            // Push the ray out to the rectangle's border so square images fill to their corners.
            float k = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            return new Vector2(cx + dx * k * rect.Width / 2f, cy + dy * k * rect.Height / 2f);
        }

        static UiBatch.Vertex Put(in Source src, Rectangle rect, float x, float y, Color color) =>
            UiBatch.At(x, y, src.U((x - rect.X) / rect.Width), src.V((y - rect.Y) / rect.Height), color);
    }

    void DrawText(in UiDrawCommand c, Rectangle rect)
    {
        float scale = c.Scale > 0f ? c.Scale : 1f;
        float baseSize = MathF.Max(1f, c.FontSize * scale);
        var layout = _fonts.Get(c.Text!);
        float lineGap = baseSize * 1.15f;

        float totalH = 0f;
        foreach (var line in layout.Lines) totalH += LineHeight(line, baseSize, lineGap);
        int a = (int)c.Alignment;
        int col = a % 3, row = a / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - totalH) / 2f,
            _ => rect.Y + rect.Height - totalH,
        };

        var color = SceneRenderer.ToRl(c.Color);
        Color? outline = c.OutlineColor is { } oc ? SceneRenderer.ToRl(oc) : null;
        float outlinePx = MathF.Max(1f, baseSize * 0.06f);

        foreach (var line in layout.Lines)
        {
            float lh = LineHeight(line, baseSize, lineGap);
            float w = 0f;
            foreach (var (utf8, s) in line.Runs) w += _fonts.Width(utf8, c.Bold, baseSize * s);
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2f,
                _ => rect.X + rect.Width - w,
            };
            foreach (var (utf8, s) in line.Runs)
            {
                float size = baseSize * s;
                // Smaller runs sit on the line's baseline.
                var at = new Vector2(x, y + (lh - size * 1.15f) * 0.8f);
                if (outline is { } o && (LeftOut & UiParts.Outlines) == 0 && (OutlineCopies || !_fonts.Draw(_batch, utf8, c.Bold, at, size, o, outline: true)))
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4f;
                        _fonts.Draw(_batch, utf8, c.Bold, at + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * outlinePx, size, o);
                    }
                _fonts.Draw(_batch, utf8, c.Bold, at, size, color);
                x += _fonts.Width(utf8, c.Bold, size);
            }
            y += lh;
        }
    }

    /// <summary>Parts of the pass left out, to measure what each costs the rasteriser (bench only).</summary>
    internal UiParts LeftOut { get; set; }

    /// <summary>Outlines as eight offset copies, as raylib's built-in font (no outline glyphs) draws them; on only to compare against the baked ones.</summary>
    internal bool OutlineCopies { get; set; }

    static float LineHeight(FontSet.Line line, float baseSize, float gap)
    {
        float max = 0f;
        foreach (var (_, s) in line.Runs) max = MathF.Max(max, s);
        return gap * (line.Runs.Count == 0 ? 1f : max);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _fonts.Dispose();
    }
}
