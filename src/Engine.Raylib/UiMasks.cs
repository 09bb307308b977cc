using Raylib_cs;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// The round icons' masks (coin, lock, star, ring...) for the UI, packed into the glyph pages beside the text: each
/// mask at a ladder of sizes, halving from the full mask, each drawn from the level nearest its size on screen, as the
/// mipmapped mask texture would pick. An icon between two texts then needs no texture change, so no new draw call.
/// Levels are placed when first asked for.
/// </summary>
sealed unsafe class UiMasks
{
    /// <summary>Levels kept: the full mask down to an eighth of a thirty-second.</summary>
    public const int Levels = 6;

    readonly GlyphPages _pages;
    readonly byte[]?[] _chains = new byte[]?[Enum.GetValues<SpriteShape>().Length];
    readonly Texture2D[] _page;
    readonly Rectangle[] _texels;
    readonly bool[] _placed;

    public UiMasks(GlyphPages pages)
    {
        _pages = pages;
        int n = _chains.Length * Levels;
        _page = new Texture2D[n];
        _texels = new Rectangle[n];
        _placed = new bool[n];
    }

    /// <summary>The level whose size is nearest <paramref name="side"/> screen pixels on a log scale (the mip a trilinear filter leans to).</summary>
    internal static int Level(float side)
    {
        if (!(side > 0f)) return Levels - 1;
        return Math.Clamp((int)MathF.Round(MathF.Log2(ShapeTextures.MaskSize / side)), 0, Levels - 1);
    }

    /// <summary>
    /// Where <paramref name="shape"/>'s mask for a picture <paramref name="side"/> pixels across lies: its page and the
    /// texels within it. False when it cannot be placed (never with the pages' size).
    /// </summary>
    public bool Get(SpriteShape shape, float side, out Texture2D page, out Rectangle texels)
    {
        int level = Level(side);
        int slot = (int)shape * Levels + level;
        if (!_placed[slot] && !Place(shape, level, slot))
        {
            page = default;
            texels = default;
            return false;
        }
        page = _page[slot];
        texels = _texels[slot];
        return true;
    }

    bool Place(SpriteShape shape, int level, int slot)
    {
        var chain = _chains[(int)shape] ??= ShapeTextures.MaskChain(shape);
        int full = ShapeTextures.MaskSize, side = full >> level;
        int offset = MipChain.Bytes(full, full, level);
        fixed (byte* p = &chain[offset])
        {
            var image = new Image { Data = p, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!_pages.Place(image, out var page, out int x, out int y)) return false;
            _page[slot] = page;
            _texels[slot] = new Rectangle(x, y, side, side);
        }
        _placed[slot] = true;
        // Every level of this shape placed: its pixels are no longer needed.
        bool all = true;
        for (int l = 0; l < Levels && all; l++) all = _placed[(int)shape * Levels + l];
        if (all) _chains[(int)shape] = null;
        return true;
    }
}
