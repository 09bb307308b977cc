using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// The UI fonts (a system TTF, regular and bold, with the glyphs the game shows; raylib's own font when none is
/// found) and a cache of the texts drawn: raylib marshals a managed string on every call, so each distinct
/// text is split into runs and encoded once. Glyphs are baked at a ladder of pixel sizes, loaded when first
/// needed, and each text is drawn from the nearest bake at or above its size: scaling a bake down by at most
/// a fifth keeps the strokes sharp, where one large bake shrunk with mipmaps turns small text soft. Each bake carries
/// its glyphs' outlines in the same texture (see <see cref="GlyphBake"/>).
/// </summary>
sealed unsafe class FontSet : IDisposable
{
    static readonly int[] BakeSizes = [12, 14, 16, 19, 22, 26, 30, 35, 40, 46, 54, 64, 76, 90, 108, 128];

    /// <summary>
    /// Bakes this large get a texture of their own: the three largest would take half a page, and seen only close up
    /// (a clear's close-up lens) they would push the icons' masks drawn in ordinary play into a second page, made mid-play.
    /// </summary>
    const int OwnTextureFrom = 90;

    static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    /// <summary>One line of runs; each run keeps its UTF-8 bytes (NUL-terminated) and its size factor.</summary>
    public sealed class Line { public readonly List<(byte[] Utf8, float Scale)> Runs = new(); }
    public sealed class Layout { public readonly List<Line> Lines = new(); }

    readonly Dictionary<string, Layout> _layouts = new();
    // Made large: a run measured at another bake (a label through a camera blend) must not grow it mid-play.
    readonly Dictionary<(byte[], bool, int), float> _widths = new(1024, ReferenceTupleComparer.Instance);
    readonly int[] _codepoints = Enumerable.Range(32, 95).Concat(new[] { '×', '÷', '•', '·', '…', '–', '¥', '€', '°' }.Select(c => (int)c)).ToArray();
    readonly string? _regularPath, _boldPath;
    readonly Font?[] _regular = new Font?[BakeSizes.Length], _bold = new Font?[BakeSizes.Length];
    readonly Font?[] _regularOutline = new Font?[BakeSizes.Length], _boldOutline = new Font?[BakeSizes.Length];
    readonly Dictionary<string, byte[]> _files = new();
    readonly List<GlyphBake> _owned = new();

    /// <summary>Where the bakes live; its white block serves the UI's plain shapes.</summary>
    public GlyphPages Pages { get; } = new();

    public FontSet(Action<string> log)
    {
        _regularPath = RegularCandidates.FirstOrDefault(p => Usable(p, _codepoints));
        _boldPath = BoldCandidates.FirstOrDefault(p => Usable(p, _codepoints)) ?? _regularPath;
        if (_regularPath == null) log("No TTF font found under /usr/share/fonts; using raylib's built-in font.");
    }

    static bool Usable(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return false;
        // One small bake proves the file loads; the sizes the game draws come later, as they are needed.
        var f = LoadFontEx(path, 12, codepoints, 1);
        bool ok = f.Texture.Id != 0 && f.GlyphCount > 0;
        if (ok) UnloadFont(f);
        return ok;
    }

    /// <summary>The font baked at the smallest size of the ladder at or above <paramref name="size"/> pixels.</summary>
    public Font For(bool bold, float size)
    {
        int i = BakeIndex(size);
        var slots = bold ? _bold : _regular;
        if (slots[i] is { } f) return f;
        Bake(bold, i);
        return slots[i]!.Value;
    }

    /// <summary>The outline glyphs matching <see cref="For"/>; null with raylib's built-in font, which has none.</summary>
    public Font? OutlineFor(bool bold, float size)
    {
        int i = BakeIndex(size);
        if ((bold ? _bold : _regular)[i] == null) Bake(bold, i);
        return (bold ? _boldOutline : _regularOutline)[i];
    }

    /// <summary>Bakes made so far (each one size of one weight, with its outlines).</summary>
    public int Baked { get; private set; }

    /// <summary>
    /// Bakes every size of the ladder up to the one a text of <paramref name="regular"/> (or <paramref name="bold"/>)
    /// pixels is drawn from, smallest first in both weights: should the bakes fill the first page, what spills into the
    /// next is the largest sizes, shown least, and the sizes of ordinary play stay with the shapes in one draw.
    /// </summary>
    public void BakeUpTo(float regular, float bold)
    {
        int lastRegular = regular > 0f ? BakeIndex(regular) : -1, lastBold = bold > 0f ? BakeIndex(bold) : -1;
        for (int i = 0; i <= Math.Max(lastRegular, lastBold); i++)
        {
            if (i <= lastRegular && _regular[i] == null) Bake(false, i);
            if (i <= lastBold && _bold[i] == null) Bake(true, i);
        }
    }

    static int BakeIndex(float size)
    {
        int i = 0;
        while (i < BakeSizes.Length - 1 && BakeSizes[i] < size - 0.25f) i++;
        return i;
    }

    void Bake(bool bold, int i)
    {
        var slots = bold ? _bold : _regular;
        var path = bold ? _boldPath : _regularPath;
        Baked++;
        var pages = BakeSizes[i] < OwnTextureFrom ? Pages : null;
        var bake = path != null && FileBytes(path) is { } ttf ? GlyphBake.Load(ttf, BakeSizes[i], _codepoints, pages) : null;
        if (bake == null)
        {
            slots[i] = GetFontDefault();
            return;
        }
        _owned.Add(bake);
        slots[i] = bake.Fill;
        (bold ? _boldOutline : _regularOutline)[i] = bake.Outline;
    }

    byte[]? FileBytes(string path)
    {
        if (_files.TryGetValue(path, out var bytes)) return bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { bytes = null; }
        if (bytes != null) _files[path] = bytes;
        return bytes;
    }

    // A plain text (one line, no tags) is laid out afresh into one lent layout each time it is drawn: money counted
    // into an area or out of a sale shows a number never shown before every frame, and a layout kept for each
    // allocated every frame and filled the cache. Its widths are kept by text.
    readonly Layout _plain = new();
    byte[] _plainBytes = new byte[64];
    string _plainText = "";
    // Made at its full size, then cleared when full: growing it would allocate as the numbers go by.
    const int PlainWidthsKept = 4096;
    readonly Dictionary<(string, bool, int), float> _plainWidths = new(PlainWidthsKept);

    /// <summary>
    /// The text's lines and runs. A plain text's layout is lent until the next call: use it before asking for
    /// another.
    /// </summary>
    public Layout Get(string text)
    {
        if (IsPlain(text)) return Plain(text);
        if (_layouts.TryGetValue(text, out var layout)) return layout;
        if (_layouts.Count > 4096) { _layouts.Clear(); _widths.Clear(); }
        layout = Parse(text);
        _layouts[text] = layout;
        return layout;
    }

    static bool IsPlain(string text) => text.AsSpan().IndexOfAny('<', '\n') < 0;

    Layout Plain(string text)
    {
        int need = Encoding.UTF8.GetByteCount(text) + 1;
        if (need > _plainBytes.Length) _plainBytes = new byte[Math.Max(need, 2 * _plainBytes.Length)];
        int n = Encoding.UTF8.GetBytes(text, _plainBytes);
        _plainBytes[n] = 0;
        _plainText = text;
        if (_plain.Lines.Count == 0) _plain.Lines.Add(new Line());
        var runs = _plain.Lines[0].Runs;
        runs.Clear();
        if (n > 0) runs.Add((_plainBytes, 1f));
        return _plain;
    }

    /// <summary>
    /// The run's width at <paramref name="size"/> pixels. Glyph advances and spacing both scale with the size, so one
    /// measure per bake serves every size drawn from it: a panel scaling in adds nothing to the cache.
    /// </summary>
    public float Width(byte[] utf8, bool bold, float size)
    {
        int i = BakeIndex(size);
        float bakeSize = BakeSizes[i];
        if (ReferenceEquals(utf8, _plainBytes))
        {
            if (_plainWidths.Count >= PlainWidthsKept) _plainWidths.Clear();
            ref float plain = ref CollectionsMarshal.GetValueRefOrAddDefault(_plainWidths, (_plainText, bold, i), out bool known);
            if (!known) plain = Measure(utf8, bold, bakeSize);
            return plain * size / bakeSize;
        }
        if (!_widths.TryGetValue((utf8, bold, i), out var w))
        {
            w = Measure(utf8, bold, bakeSize);
            _widths[(utf8, bold, i)] = w;
        }
        return w * size / bakeSize;
    }

    float Measure(byte[] utf8, bool bold, float bakeSize)
    {
        fixed (byte* p = utf8) return MeasureTextEx(For(bold, bakeSize), (sbyte*)p, bakeSize, Spacing(bakeSize)).X;
    }

    public static float Spacing(float size) => size * 0.02f;

    /// <summary>
    /// Writes the run's glyph quads into <paramref name="batch"/>, placed as raylib places a text's glyphs; with
    /// <paramref name="outline"/>, the outline glyphs instead, or false when this font has none.
    /// </summary>
    public bool Draw(UiBatch batch, byte[] utf8, bool bold, Vector2 at, float size, Color color, bool outline = false)
    {
        Font font;
        if (!outline) font = For(bold, size);
        else if (OutlineFor(bold, size) is { } o) font = o;
        else return false;
        // Whole pixels: glyphs drawn between pixels are smeared by the filter.
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        float scale = size / font.BaseSize, spacing = Spacing(size), pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        batch.SetTexture(font.Texture.Id);
        float x = 0f;
        for (int i = 0; i < utf8.Length && utf8[i] != 0;)
        {
            int cp = NextCodepoint(utf8, i, out int bytes);
            i += bytes;
            int g = GlyphIndex(font, cp);
            var glyph = font.Glyphs[g];
            var rec = font.Recs[g];
            if (cp != ' ' && cp != '\t')
            {
                float left = at.X + x + glyph.OffsetX * scale - pad * scale, top = at.Y + glyph.OffsetY * scale - pad * scale;
                float right = left + (rec.Width + 2f * pad) * scale, bottom = top + (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X - pad + rec.Width + 2f * pad) / texW, v1 = (rec.Y - pad + rec.Height + 2f * pad) / texH;
                batch.Quad(UiBatch.At(left, top, u0, v0, color), UiBatch.At(left, bottom, u0, v1, color),
                    UiBatch.At(right, bottom, u1, v1, color), UiBatch.At(right, top, u1, v0, color));
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
        return true;
    }

    // Our glyphs are loaded in codepoint order from the space on, so the printable ASCII ones sit at known places.
    static int GlyphIndex(Font font, int codepoint)
    {
        int direct = codepoint - 32;
        if (direct >= 0 && direct < font.GlyphCount && font.Glyphs[direct].Value == codepoint) return direct;
        // As raylib falls back: the glyph itself, else '?', else the first.
        int fallback = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == codepoint) return i;
            if (font.Glyphs[i].Value == '?') fallback = i;
        }
        return fallback;
    }

    /// <summary>The UTF-8 codepoint at <paramref name="i"/>; a malformed sequence reads as one '?' byte, as raylib reads it.</summary>
    internal static int NextCodepoint(byte[] s, int i, out int bytes)
    {
        bytes = 1;
        int b0 = s[i];
        if (b0 < 0x80) return b0;
        int need = (b0 & 0xE0) == 0xC0 ? 1 : (b0 & 0xF0) == 0xE0 ? 2 : (b0 & 0xF8) == 0xF0 ? 3 : -1;
        if (need < 0 || i + need >= s.Length) return '?';
        int cp = b0 & (0x3F >> need);
        for (int k = 1; k <= need; k++)
        {
            int b = s[i + k];
            if ((b & 0xC0) != 0x80) return '?';
            cp = (cp << 6) | (b & 0x3F);
        }
        bytes = need + 1;
        return cp;
    }

    /// <summary>Splits rich text into lines and runs of &lt;size=N%&gt;…&lt;/size&gt;; unknown tags stay as text.</summary>
    internal static Layout Parse(string text)
    {
        var layout = new Layout();
        var line = new Line();
        var sb = new StringBuilder();
        var scales = new Stack<float>();
        float scale = 1f;
        void Flush() { if (sb.Length > 0) { line.Runs.Add((Encode(sb.ToString()), scale)); sb.Clear(); } }
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n') { Flush(); layout.Lines.Add(line); line = new Line(); continue; }
            if (ch == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > 0)
                {
                    string tag = text.Substring(i + 1, close - i - 1).Trim();
                    if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && TryScale(tag[5..], out var s))
                    {
                        Flush(); scales.Push(scale); scale = s; i = close; continue;
                    }
                    if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(); scale = scales.Count > 0 ? scales.Pop() : 1f; i = close; continue;
                    }
                }
            }
            sb.Append(ch);
        }
        Flush();
        layout.Lines.Add(line);
        return layout;
    }

    static bool TryScale(string value, out float scale)
    {
        value = value.Trim().Trim('"');
        bool percent = value.EndsWith('%');
        if (percent) value = value[..^1];
        if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0f)
        {
            scale = percent ? v / 100f : 1f;
            return percent;
        }
        scale = 1f;
        return false;
    }

    static byte[] Encode(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    public void Dispose()
    {
        foreach (var b in _owned) b.Dispose();
        _owned.Clear();
        Pages.Dispose();
    }

    sealed class ReferenceTupleComparer : IEqualityComparer<(byte[], bool, int)>
    {
        public static readonly ReferenceTupleComparer Instance = new();
        public bool Equals((byte[], bool, int) a, (byte[], bool, int) b) => ReferenceEquals(a.Item1, b.Item1) && a.Item2 == b.Item2 && a.Item3 == b.Item3;
        public int GetHashCode((byte[], bool, int) k) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item1), k.Item2, k.Item3);
    }
}
