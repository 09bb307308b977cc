using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// The UI fonts (a system TTF, regular and bold, with the glyphs the game shows; raylib's own font when none is
/// found) and a cache of the texts drawn: raylib marshals a managed string on every call, so each distinct
/// text is split into runs and encoded once.
/// </summary>
sealed unsafe class FontSet : IDisposable
{
    const int BakeSize = 64;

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
    readonly Dictionary<(byte[], bool, float), float> _widths = new(ReferenceTupleComparer.Instance);
    readonly bool _ownRegular, _ownBold;

    public FontSet(Action<string> log)
    {
        var codepoints = Enumerable.Range(32, 95).Concat(new[] { '×', '÷', '•', '…', '–', '¥', '€', '°' }.Select(c => (int)c)).ToArray();
        (Regular, _ownRegular) = Load(RegularCandidates, codepoints);
        (Bold, _ownBold) = Load(BoldCandidates, codepoints);
        if (!_ownBold) { Bold = Regular; }
        if (!_ownRegular) log("No TTF font found under /usr/share/fonts; using raylib's built-in font.");
    }

    public Font Regular { get; }
    public Font Bold { get; }

    static (Font, bool) Load(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var f = LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
            if (f.Texture.Id == 0 || f.GlyphCount == 0) continue;
            GenTextureMipmaps(ref f.Texture);
            SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            return (f, true);
        }
        return (GetFontDefault(), false);
    }

    public Layout Get(string text)
    {
        if (_layouts.TryGetValue(text, out var layout)) return layout;
        if (_layouts.Count > 4096) { _layouts.Clear(); _widths.Clear(); }
        layout = Parse(text);
        _layouts[text] = layout;
        return layout;
    }

    public float Width(byte[] utf8, bool bold, float size)
    {
        if (_widths.TryGetValue((utf8, bold, size), out var w)) return w;
        fixed (byte* p = utf8) w = MeasureTextEx(bold ? Bold : Regular, (sbyte*)p, size, Spacing(size)).X;
        _widths[(utf8, bold, size)] = w;
        return w;
    }

    public static float Spacing(float size) => size * 0.02f;

    public void Draw(byte[] utf8, bool bold, Vector2 at, float size, Color color)
    {
        fixed (byte* p = utf8) DrawTextEx(bold ? Bold : Regular, (sbyte*)p, at, size, Spacing(size), color);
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
        if (_ownRegular) UnloadFont(Regular);
        if (_ownBold) UnloadFont(Bold);
    }

    sealed class ReferenceTupleComparer : IEqualityComparer<(byte[], bool, float)>
    {
        public static readonly ReferenceTupleComparer Instance = new();
        public bool Equals((byte[], bool, float) a, (byte[], bool, float) b) => ReferenceEquals(a.Item1, b.Item1) && a.Item2 == b.Item2 && a.Item3 == b.Item3;
        public int GetHashCode((byte[], bool, float) k) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item1), k.Item2, k.Item3);
    }
}
