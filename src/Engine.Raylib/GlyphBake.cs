using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// A TTF baked at one pixel size into one image: the glyphs on its left half and, on its right half, their outlines
/// grown around them. Outlined text then costs two quads a glyph from a single texture (outline, then fill), where
/// eight offset copies under the fill cost nine and kept software GL blending the same pixels over and over.
/// </summary>
sealed unsafe class GlyphBake : IDisposable
{
    /// <summary>The plain glyphs.</summary>
    public Font Fill { get; }

    /// <summary>The same glyphs and metrics, drawn from the outline half.</summary>
    public Font Outline { get; }

    readonly GlyphInfo* _glyphs;
    readonly Rectangle* _recs, _outlineRecs;
    readonly int _count;
    readonly bool _ownTexture;

    GlyphBake(Font fill, Rectangle* outlineRecs, int outlinePadding, bool ownTexture)
    {
        _ownTexture = ownTexture;
        Fill = fill;
        _glyphs = fill.Glyphs;
        _recs = fill.Recs;
        _count = fill.GlyphCount;
        _outlineRecs = outlineRecs;
        var outline = fill;
        outline.Recs = outlineRecs;
        outline.GlyphPadding = outlinePadding;
        Outline = outline;
    }

    /// <summary>
    /// How far the outline reaches, in pixels of a bake of <paramref name="bakeSize"/>: 6 % of the text size and never
    /// under a screen pixel, for text drawn up to a fifth smaller than its bake.
    /// </summary>
    public static float OutlineReach(int bakeSize) => MathF.Max(1.1f, bakeSize * 0.06f);

    /// <summary>Bakes <paramref name="ttf"/> at <paramref name="size"/> pixels into a page (its own texture when too large); null when the file gives no glyphs.</summary>
    public static GlyphBake? Load(byte[] ttf, int size, int[] codepoints, GlyphPages pages)
    {
        float reach = OutlineReach(size);
        // The outline must fit in the gap around each glyph, or neighbours would bleed into one another.
        int outlinePadding = (int)MathF.Ceiling(reach) + 1, padding = outlinePadding + 1;
        int count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(data, ttf.Length, size, cps, count, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, count, size, padding, 0);
        if (atlas.Data == null || recs == null)
        {
            UnloadFontData(glyphs, count);
            if (recs != null) MemFree(recs);
            return null;
        }
        ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
        int w = atlas.Width, h = atlas.Height;
        var coverage = new byte[w * h];
        var src = (Color*)atlas.Data;
        // The atlas comes as grey-alpha (grey white, coverage in alpha) or as grey coverage alone, depending on the build.
        for (int i = 0; i < coverage.Length; i++) coverage[i] = Math.Min(src[i].R, src[i].A);
        UnloadImage(atlas);

        var both = GenImageColor(2 * w, h, new Color(255, 255, 255, 0));
        var px = (Color*)both.Data;
        var grown = Grow(coverage, w, h, reach);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                px[y * 2 * w + x].A = coverage[y * w + x];
                px[y * 2 * w + w + x].A = grown[y * w + x];
            }
        bool own = !pages.Place(both, out var texture, out int ox, out int oy);
        if (own)
        {
            texture = LoadTextureFromImage(both);
            SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        UnloadImage(both);

        var outlineRecs = (Rectangle*)MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            recs[i].X += ox;
            recs[i].Y += oy;
            outlineRecs[i] = recs[i];
            outlineRecs[i].X += w;
        }
        // Each glyph is drawn as its box grown by the font's padding: the fill needs one texel for the filter's edge,
        // the outline its reach; anything more is blended pixels that stay clear.
        var fill = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = 1, Texture = texture, Recs = recs, Glyphs = glyphs };
        return new GlyphBake(fill, outlineRecs, outlinePadding, own);
    }

    /// <summary>
    /// The glyphs' coverage shifted eight ways by <paramref name="reach"/> and laid over one another, as the eight
    /// offset copies of the text used to be blended: 1 − Π(1 − a).
    /// </summary>
    internal static byte[] Grow(byte[] coverage, int w, int h, float reach)
    {
        Span<float> dx = stackalloc float[8], dy = stackalloc float[8];
        for (int k = 0; k < 8; k++)
        {
            float ang = k * MathF.PI / 4f;
            dx[k] = MathF.Cos(ang) * reach;
            dy[k] = MathF.Sin(ang) * reach;
        }
        var grown = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float clear = 1f;
                for (int k = 0; k < 8 && clear > 0f; k++) clear *= 1f - Sample(coverage, w, h, x - dx[k], y - dy[k]);
                grown[y * w + x] = (byte)MathF.Round((1f - clear) * 255f);
            }
        return grown;
    }

    // Bilinear coverage at a pixel position (pixel centres at whole numbers), zero outside the image.
    static float Sample(byte[] c, int w, int h, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float a = At(c, w, h, x0, y0), b = At(c, w, h, x0 + 1, y0), d = At(c, w, h, x0, y0 + 1), e = At(c, w, h, x0 + 1, y0 + 1);
        return ((a * (1f - fx) + b * fx) * (1f - fy) + (d * (1f - fx) + e * fx) * fy) / 255f;
    }

    static float At(byte[] c, int w, int h, int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h ? c[y * w + x] : 0f;

    public void Dispose()
    {
        if (_ownTexture) UnloadTexture(Fill.Texture);
        UnloadFontData(_glyphs, _count);
        MemFree(_recs);
        MemFree(_outlineRecs);
    }
}
