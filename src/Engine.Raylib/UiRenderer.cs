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
    readonly List<UiDrawCommand> _commands = new();
    readonly UiOcclusion _occlusion = new();

    /// <summary>Commands the last frame left out because they lay off screen or under an opaque image.</summary>
    public int LastSkipped { get; private set; }

    internal UiRenderer(ShapeTextures textures, Action<string> log)
    {
        _textures = textures;
        _fonts = new FontSet(log);
    }

    /// <summary>Lays out and draws the world's UI; returns the number of commands drawn.</summary>
    public int Draw(UiSystem ui, int height)
    {
        ui.BuildDrawList(_commands);
        Draw(_commands, height);
        return _commands.Count;
    }

    public void Draw(IReadOnlyList<UiDrawCommand> commands, int height)
    {
        UseGlyphPageForShapes(out var shapes, out var shapesSource);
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
            if (c.Kind == UiDrawKind.Image) DrawImage(c, rect, _occlusion.IsEdgeOnly(i));
            else if (c.Kind == UiDrawKind.Graph) { if (c.Graph != null) DrawGraph(c.Graph, c.Color, c.Scale, rect); }
            else if (!string.IsNullOrEmpty(c.Text)) DrawText(c, rect);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        SetShapesTexture(shapes, shapesSource);
        UiShapes.Use(0, Vector2.Zero);
    }

    // Plain shapes take their white from the glyph page, so a panel and its text share one texture and one draw.
    void UseGlyphPageForShapes(out Texture2D previous, out Rectangle previousSource)
    {
        previous = GetShapesTexture();
        previousSource = GetShapesTextureRectangle();
        var page = _fonts.Pages.First;
        var white = GlyphPages.White;
        SetShapesTexture(page, white);
        UiShapes.Use(page.Id, new Vector2((white.X + white.Width / 2f) / page.Width, (white.Y + white.Height / 2f) / page.Height));
    }

    void DrawImage(in UiDrawCommand c, Rectangle rect, bool edgeOnly)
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
            if (filled) BeginScissorMode(FillClip(rect, c));
            DrawShape(shape.Value, c.Sprite == null, rect, c.CornerRadius, color, edgeOnly);
            if (filled) EndScissorMode();
            return;
        }
        // Whole square badges too: their geometry blends only the disc, not the mask's clear corners.
        if (shape == SpriteShape.Circle && !filled && UiOcclusion.IsSquare(c.ScreenRect))
        {
            UiShapes.Circle(rect, color, edgeOnly);
            return;
        }

        var tex = c.Sprite != null ? _textures.For(c.Sprite) : _textures.For(SpriteShape.Rectangle);
        if (!filled)
        {
            // Turned about the centre; raylib turns clockwise on its y-down screen.
            var half = new Vector2(rect.Width / 2f, rect.Height / 2f);
            var centred = new Rectangle(rect.X + half.X, rect.Y + half.Y, rect.Width, rect.Height);
            DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), centred, half, -c.Rotation, color);
            return;
        }

        float f = Math.Clamp(c.FillAmount, 0f, 1f);
        switch (c.FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = rect.Width * f;
                    float x0 = 0f;
                    DrawTexturePro(tex, new Rectangle(tex.Width * x0 / rect.Width, 0, tex.Width * f, tex.Height),
                        new Rectangle(rect.X + x0, rect.Y, w, rect.Height), Vector2.Zero, 0f, color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    // From the bottom up, as the fill grows.
                    float h = rect.Height * f;
                    DrawTexturePro(tex, new Rectangle(0, tex.Height * (1f - f), tex.Width, tex.Height * f),
                        new Rectangle(rect.X, rect.Y + rect.Height - h, rect.Width, h), Vector2.Zero, 0f, color);
                    break;
                }
            default:
                DrawRadial(tex, rect, f, c.FillClockwise, color);
                break;
        }
    }

    // One quad per bar through raylib's batch, so 240 bars cost one draw call, and the level line on top.
    static void DrawGraph(Graph g, Engine.Mathematics.Color barColor, float scale, Rectangle rect)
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
            DrawRectangleRec(new Rectangle(x, bottom - h, MathF.Max(1f, w), h), v > line ? over : normal);
        }
        if (float.IsNaN(line)) return;
        float thickness = MathF.Max(1f, 2f * scale);
        DrawRectangleRec(new Rectangle(rect.X, bottom - line * rect.Height - thickness / 2f, rect.Width, thickness), SceneRenderer.ToRl(g.LineColor));
    }

    // Horizontal fills grow from the left, vertical ones from the bottom.
    static (int X, int Y, int W, int H) FillClip(Rectangle r, in UiDrawCommand c)
    {
        float f = Math.Clamp(c.FillAmount, 0f, 1f);
        return c.FillMethod == FillMethod.Horizontal
            ? ((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Round(r.Width * f), (int)MathF.Ceiling(r.Height) + 1)
            : ((int)MathF.Floor(r.X), (int)MathF.Round(r.Y + r.Height * (1f - f)), (int)MathF.Ceiling(r.Width) + 1, (int)MathF.Ceiling(r.Height * f) + 1);
    }

    static void BeginScissorMode((int X, int Y, int W, int H) clip) => Raylib_cs.Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);

    /// <summary>
    /// Plain panels (no sprite) take their corner radius as given, zero for square corners; a rounded-rectangle sprite
    /// without a radius keeps the rounding of the old mask, 15 % of its shorter side.
    /// </summary>
    static void DrawShape(SpriteShape shape, bool plain, Rectangle rect, float cornerRadius, Color color, bool edgeOnly)
    {
        float half = MathF.Min(rect.Width, rect.Height) * 0.5f;
        switch (shape)
        {
            case SpriteShape.Rectangle:
                DrawRectangleRec(rect, color);
                break;
            case SpriteShape.RoundedRectangle:
                float radius = plain || cornerRadius > 0f ? cornerRadius : 0.3f * half;
                if (radius < 0.5f) DrawRectangleRec(rect, color);
                else UiShapes.RoundedRect(rect, radius, color, edgeOnly);
                break;
        }
    }

    /// <summary>A pie of the image starting at twelve o'clock, as a fan of textured triangles.</summary>
    static void DrawRadial(Texture2D tex, Rectangle rect, float amount, bool clockwise, Color color)
    {
        int steps = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        float cx = rect.X + rect.Width / 2f, cy = rect.Y + rect.Height / 2f;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 prev = Edge(0f);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(amount * i / steps);
            // Screen y grows downward, so clockwise on screen keeps GL's counter-clockwise order when reversed.
            Put(cx, cy);
            Put(next.X, next.Y);
            Put(prev.X, prev.Y);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float t)
        {
            float ang = t * MathF.Tau * (clockwise ? 1f : -1f);
            float dx = MathF.Sin(ang), dy = -MathF.Cos(ang);
            // Push the ray out to the rectangle's border so square images fill to their corners.
            float k = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            return new Vector2(cx + dx * k * rect.Width / 2f, cy + dy * k * rect.Height / 2f);
        }

        void Put(float x, float y)
        {
            Rlgl.TexCoord2f((x - rect.X) / rect.Width, (y - rect.Y) / rect.Height);
            Rlgl.Vertex2f(x, y);
        }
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
                if (outline is { } o && (OutlineCopies || !_fonts.DrawOutline(utf8, c.Bold, at, size, o)))
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4f;
                        _fonts.Draw(utf8, c.Bold, at + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * outlinePx, size, o);
                    }
                _fonts.Draw(utf8, c.Bold, at, size, color);
                x += _fonts.Width(utf8, c.Bold, size);
            }
            y += lh;
        }
    }

    /// <summary>Outlines as eight offset copies, as raylib's built-in font (no outline glyphs) draws them; on only to compare against the baked ones.</summary>
    internal bool OutlineCopies { get; set; }

    static float LineHeight(FontSet.Line line, float baseSize, float gap)
    {
        float max = 0f;
        foreach (var (_, s) in line.Runs) max = MathF.Max(max, s);
        return gap * (line.Runs.Count == 0 ? 1f : max);
    }

    public void Dispose() => _fonts.Dispose();
}
