using System.Globalization;

namespace ShopYard.Engine.UI;

/// <summary>
/// The one rich tag the game writes: &lt;size=N%&gt;…&lt;/size&gt; (also &lt;size=N&gt; in font pixels when the base size is
/// known). The innermost open tag sets the size relative to the text's own size; a tag that does not parse, or a
/// closing tag with nothing open, stays in the text as written.
/// </summary>
public static class RichText
{
    const string Close = "</size>";

    /// <summary>
    /// Splits <paramref name="text"/> into runs of visible characters with their scales, into <paramref name="into"/>
    /// (cleared first). Empty runs are left out. Pure: allocates nothing once the list has grown.
    /// </summary>
    public static void ParseSizeRuns(string? text, List<TextRun> into, float baseFontSize = 0f)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Open tags are few; a small fixed stack keeps this free of allocation, deeper nesting reuses the last slot.
        Span<float> stack = stackalloc float[8];
        int depth = 0;
        float scale = 1f;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            if (TryOpenTag(text, i, baseFontSize, out float tagScale, out int tagLength))
            {
                Flush(into, runStart, i - runStart, scale);
                if (depth < stack.Length) stack[depth] = scale;
                depth++;
                scale = tagScale;
                i += tagLength;
                runStart = i;
                continue;
            }
            if (depth > 0 && string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
            {
                Flush(into, runStart, i - runStart, scale);
                depth--;
                scale = stack[Math.Min(depth, stack.Length - 1)];
                i += Close.Length;
                runStart = i;
                continue;
            }
            i++;
        }
        Flush(into, runStart, text.Length - runStart, scale);
    }

    /// <summary>The text without its size tags, as it reads.</summary>
    public static string StripSizeTags(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var runs = new List<TextRun>();
        ParseSizeRuns(text, runs, 1f);
        if (runs.Count == 1 && runs[0].Length == text.Length) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs) sb.Append(text, r.Start, r.Length);
        return sb.ToString();
    }

    static void Flush(List<TextRun> into, int start, int length, float scale)
    {
        if (length <= 0) return;
        // Neighbouring runs at the same size (around an unmatched tag, say) read as one.
        if (into.Count > 0)
        {
            var last = into[^1];
            if (last.Start + last.Length == start && last.Scale == scale) { into[^1] = last with { Length = last.Length + length }; return; }
        }
        into.Add(new TextRun(start, length, scale));
    }

    static bool TryOpenTag(string text, int at, float baseFontSize, out float scale, out int length)
    {
        scale = 1f;
        length = 0;
        const string open = "<size=";
        if (string.CompareOrdinal(text, at, open, 0, open.Length) != 0) return false;
        int end = text.IndexOf('>', at + open.Length);
        if (end < 0) return false;
        var arg = text.AsSpan(at + open.Length, end - at - open.Length).Trim();
        bool percent = arg.Length > 0 && arg[^1] == '%';
        if (percent) arg = arg[..^1].TrimEnd();
        if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n < 0f || float.IsInfinity(n)) return false;
        if (percent) scale = n / 100f;
        else if (baseFontSize > 0f) scale = n / baseFontSize;
        else return false;
        length = end - at + 1;
        return true;
    }
}
