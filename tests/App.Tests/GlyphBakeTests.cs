using ShopYard.Engine.Raylib;

namespace ShopYard.App.Tests;

/// <summary>Growing glyph outlines: the eight-way spread that stands in for eight offset copies of the text.</summary>
public class GlyphBakeTests
{
    const int W = 24, H = 24;

    static byte[] Dot(int x, int y)
    {
        var c = new byte[W * H];
        c[y * W + x] = 255;
        return c;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(3f)]
    public void A_dot_spreads_to_the_eight_offsets_and_nowhere_past_them(float reach)
    {
        var grown = GlyphBake.Grow(Dot(12, 12), W, H, reach);
        int r = (int)reach;
        foreach (var (dx, dy) in new[] { (r, 0), (-r, 0), (0, r), (0, -r) })
            Assert.Equal(255, grown[(12 + dy) * W + 12 + dx]);
        // The dot itself is the fill's business: the outline copies never sat on it.
        Assert.Equal(0, grown[12 * W + 12]);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (Math.Max(Math.Abs(x - 12), Math.Abs(y - 12)) > r + 1) Assert.Equal(0, grown[y * W + x]);
    }

    [Fact]
    public void Overlapping_copies_add_up_as_blending_does()
    {
        // Two half-covered pixels two apart: the one between them is reached by two copies, 1 − (1 − ½)² = ¾.
        var c = new byte[W * H];
        c[12 * W + 10] = 128;
        c[12 * W + 14] = 128;
        var grown = GlyphBake.Grow(c, W, H, 2f);
        Assert.InRange(grown[12 * W + 12], 189, 193);
    }

    [Fact]
    public void Coverage_at_the_image_border_does_not_wrap_to_the_other_side()
    {
        var grown = GlyphBake.Grow(Dot(0, 12), W, H, 2f);
        Assert.Equal(0, grown[12 * W + W - 2]);
        Assert.Equal(255, grown[12 * W + 2]);
    }
}
