using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Large textures the font bakes are packed into, in rows, with a small white block in the first page's corner that
/// the UI's plain shapes sample: panels and their text then come from one texture and one draw, where each change of
/// texture between them starts another draw call.
/// </summary>
sealed unsafe class GlyphPages : IDisposable
{
    const int Side = 2048, Gap = 2, WhiteSide = 4;
    readonly List<Texture2D> _pages = new();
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

    /// <summary>Texels inside the white block, clear of its edges so the filter reads white only.</summary>
    public static Rectangle White => new(1, 1, WhiteSide - 2, WhiteSide - 2);

    /// <summary>Copies <paramref name="image"/> (RGBA, 8 bits a channel) into a page; false when it is larger than a page.</summary>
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
        UpdateTextureRec(page, new Rectangle(x, y, w, h), image.Data);
        _x += w + Gap;
        _rowHeight = Math.Max(_rowHeight, h);
        return true;
    }

    void NewPage()
    {
        var img = GenImageColor(Side, Side, new Color(255, 255, 255, 0));
        if (_pages.Count == 0) ImageDrawRectangle(&img, 0, 0, WhiteSide, WhiteSide, Color.White);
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
