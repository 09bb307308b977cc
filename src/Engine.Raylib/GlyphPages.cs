using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Large textures the font bakes and the icons' masks are packed into, in rows, with a small white block in the first
/// page's corner that the UI's plain shapes sample: panels, icons and their text then come from one texture and one
/// draw, where each change of texture between them starts another draw call. A page holds grey and alpha only (all
/// the UI's pictures are tinted white or grey), so a page big enough for every bake the game uses costs half the
/// memory of a colour one.
/// </summary>
sealed unsafe class GlyphPages : IDisposable
{
    const int Side = 4096, Gap = 2, WhiteSide = 4;
    readonly List<Texture2D> _pages = new();
    byte[] _scratch = [];
    int _x, _y, _rowHeight;

    /// <summary>The page with the white block (made on first use).</summary>
    public Texture2D First
    {
        get
        {
            if (_pages.Count == 0) NewPage();
            return _pages[0];
        }
    }

    /// <summary>Pages made so far.</summary>
    public int Count => _pages.Count;

    /// <summary>Texels inside the white block, clear of its edges so the filter reads white only.</summary>
    public static Rectangle White => new(1, 1, WhiteSide - 2, WhiteSide - 2);

    /// <summary>Copies <paramref name="image"/> (RGBA, 8 bits a channel; its red read as grey) into a page; false when it is larger than a page.</summary>
    public bool Place(Image image, out Texture2D page, out int x, out int y)
    {
        page = default;
        x = y = 0;
        int w = image.Width, h = image.Height;
        if (w > Side || h > Side) return false;
        if (_pages.Count == 0) NewPage();
        if (_x + w > Side) { _y += _rowHeight + Gap; _x = 0; _rowHeight = 0; }
        if (_y + h > Side) NewPage();
        page = _pages[^1];
        x = _x;
        y = _y;
        int texels = w * h;
        // Doubled, not fitted: the bakes at load come in rising sizes, and a fitted buffer was made afresh for each.
        if (_scratch.Length < texels * 2) _scratch = new byte[Math.Max(texels * 2, 2 * _scratch.Length)];
        var rgba = (byte*)image.Data;
        for (int i = 0; i < texels; i++)
        {
            _scratch[2 * i] = rgba[4 * i];
            _scratch[2 * i + 1] = rgba[4 * i + 3];
        }
        fixed (byte* p = _scratch) UpdateTextureRec(page, new Rectangle(x, y, w, h), p);
        _x += w + Gap;
        _rowHeight = Math.Max(_rowHeight, h);
        return true;
    }

    void NewPage()
    {
        var img = new Image
        {
            Data = MemAlloc(Side * Side * 2),
            Width = Side,
            Height = Side,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        // White, clear: grey 255 then alpha 0, read as one little-endian 16-bit value.
        var texels = new Span<ushort>(img.Data, Side * Side);
        texels.Fill(0x00FF);
        if (_pages.Count == 0)
            for (int y = 0; y < WhiteSide; y++) texels.Slice(y * Side, WhiteSide).Fill(0xFFFF);
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        _pages.Add(tex);
        _x = _pages.Count == 1 ? WhiteSide + Gap : 0;
        _y = 0;
        _rowHeight = _pages.Count == 1 ? WhiteSide : 0;
    }

    public void Dispose()
    {
        foreach (var p in _pages) UnloadTexture(p);
        _pages.Clear();
    }
}
