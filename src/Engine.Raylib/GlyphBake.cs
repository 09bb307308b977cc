using System.Numerics;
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

    /// <summary>Bakes <paramref name="ttf"/> at <paramref name="size"/> pixels into a page (its own texture without one, or when too large); null when the file gives no glyphs.</summary>
    public static GlyphBake? Load(byte[] ttf, int size, int[] codepoints, GlyphPages? pages)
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
        // The atlas is a power of two with the glyphs packed from its top: the rows below the last glyph (and its
        // outline's reach) are clear, and up to half the image at the larger sizes. Only the rows in use are kept.
        int w = atlas.Width, h = atlas.Height;
        float bottom = 0f;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        h = Math.Min(h, (int)MathF.Ceiling(bottom) + padding + 1);
        var coverage = new byte[w * h];
        // The atlas comes as grey-alpha (grey white, coverage in alpha) or as grey coverage alone, depending on the build.
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var ga = (byte*)atlas.Data;
            for (int i = 0; i < coverage.Length; i++) coverage[i] = Math.Min(ga[2 * i], ga[2 * i + 1]);
        }
        else if (atlas.Format == PixelFormat.UncompressedGrayscale) new ReadOnlySpan<byte>(atlas.Data, coverage.Length).CopyTo(coverage);
        else
        {
            ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
            var src = (Color*)atlas.Data;
            for (int i = 0; i < coverage.Length; i++) coverage[i] = Math.Min(src[i].R, src[i].A);
        }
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
        Texture2D texture = default;
        int ox = 0, oy = 0;
        bool own = pages == null || !pages.Place(both, out texture, out ox, out oy);
        if (own)
        {
            // Grey and alpha, as in a page; converted here, where raylib's own conversion goes through floats per texel.
            int texels = both.Width * both.Height;
            var ga = new Image { Data = MemAlloc((uint)(texels * 2)), Width = both.Width, Height = both.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var to = (byte*)ga.Data;
            for (int i = 0; i < texels; i++)
            {
                to[2 * i] = px[i].R;
                to[2 * i + 1] = px[i].A;
            }
            texture = LoadTextureFromImage(ga);
            UnloadImage(ga);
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
    /// offset copies of the text used to be blended: 1 − Π(1 − a). Each shift is a whole-texel offset and a fixed
    /// bilinear blend of four texels, the same for every texel: a new text size appearing mid-play bakes in a few
    /// milliseconds instead of stalling the frame.
    /// </summary>
    internal static byte[] Grow(byte[] coverage, int w, int h, float reach)
    {
        var grown = new byte[w * h];
        Grow(coverage, w, h, reach, grown);
        return grown;
    }

    // Rows of the image taken at a time: a band and the border its taps reach stay in a small buffer, where the
    // whole image as floats came to 25 MB at the largest size.
    const int BandRows = 64;

    [ThreadStatic] static float[]? _band;

    internal static void Grow(byte[] coverage, int w, int h, float reach, byte[] grown)
    {
        // A band of the image with a clear border wide enough for every tap (and a vector's width more on the
        // right), so that no tap needs a bounds check.
        int lanes = Vector<float>.Count;
        int pad = (int)MathF.Ceiling(reach) + 2, pw = w + 2 * pad + lanes;
        int bandLength = pw * (BandRows + 2 * pad + 1);
        if (_band == null || _band.Length < bandLength) _band = new float[bandLength];
        var padded = _band;

        Span<int> offset = stackalloc int[8];
        Span<float> w00 = stackalloc float[8], w10 = stackalloc float[8], w01 = stackalloc float[8], w11 = stackalloc float[8];
        for (int k = 0; k < 8; k++)
        {
            // The copy drawn at +d shows at x the coverage from x − d.
            float ang = k * MathF.PI / 4f;
            float sx = -MathF.Cos(ang) * reach, sy = -MathF.Sin(ang) * reach;
            int ox = (int)MathF.Floor(sx), oy = (int)MathF.Floor(sy);
            float fx = sx - ox, fy = sy - oy;
            offset[k] = oy * pw + ox;
            w00[k] = (1f - fx) * (1f - fy);
            w10[k] = fx * (1f - fy);
            w01[k] = (1f - fx) * fy;
            w11[k] = fx * fy;
        }

        var one = Vector<float>.One;
        var full = new Vector<float>(255f);
        Span<float> shade = stackalloc float[lanes];
        for (int y0 = 0; y0 < h; y0 += BandRows)
        {
            int rows = Math.Min(BandRows, h - y0);
            // Band row r holds image row y0 − pad + r.
            Array.Clear(padded, 0, bandLength);
            for (int r = 0, last = rows + 2 * pad + 1; r < last; r++)
            {
                int y = y0 - pad + r;
                if (y < 0 || y >= h) continue;
                int to = r * pw + pad, from = y * w;
                for (int x = 0; x < w; x++) padded[to + x] = coverage[from + x] / 255f;
            }
            var taps = new ReadOnlySpan<float>(padded, 0, bandLength);
            for (int y = y0; y < y0 + rows; y++)
            {
                int row = (y - y0 + pad) * pw + pad;
                for (int x = 0; x < w; x += lanes)
                {
                    var clear = one;
                    for (int k = 0; k < 8; k++)
                    {
                        int i = row + x + offset[k];
                        var a = new Vector<float>(taps.Slice(i, lanes)) * w00[k] + new Vector<float>(taps.Slice(i + 1, lanes)) * w10[k]
                                + new Vector<float>(taps.Slice(i + pw, lanes)) * w01[k] + new Vector<float>(taps.Slice(i + pw + 1, lanes)) * w11[k];
                        clear *= one - a;
                    }
                    ((one - clear) * full).CopyTo(shade);
                    int n = Math.Min(lanes, w - x);
                    for (int j = 0; j < n; j++) grown[y * w + x + j] = (byte)MathF.Round(shade[j]);
                }
            }
        }
    }

    public void Dispose()
    {
        if (_ownTexture) UnloadTexture(Fill.Texture);
        UnloadFontData(_glyphs, _count);
        MemFree(_recs);
        MemFree(_outlineRecs);
    }
}
