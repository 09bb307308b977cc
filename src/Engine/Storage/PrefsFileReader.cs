using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ShopYard.Engine.Storage;

/// <summary>
/// Reads <c>prefs.json</c>. Other programs may have written the file, so every entry is taken on its own: an entry
/// whose text does not decode (a lone surrogate escape such as <c>\ud800</c>) or whose value has the wrong type for
/// its section is dropped with a reason and the rest is kept. Only a file that is not one JSON object at all is
/// unreadable as a whole.
/// </summary>
static class PrefsFileReader
{
    public const string StringsSection = "strings";
    public const string IntsSection = "ints";
    public const string FloatsSection = "floats";

    /// <summary>The file's text, or null when there is no file.</summary>
    /// <exception cref="PrefsAccessDeniedException">The file (or its folder) is there but may not be read.</exception>
    /// <exception cref="IOException">Any other failure to read.</exception>
    public static string? ReadText(string path)
    {
        // Opening directly rather than asking File.Exists first: Exists says false for a file in a folder the
        // process may not search, which would pass an unreadable save off as a fresh start.
        try { return File.ReadAllText(path, Encoding.UTF8); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (UnauthorizedAccessException e)
        {
            // .NET reports a folder in the file's place the same way as a denied read.
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file", e);
            throw new PrefsAccessDeniedException(path, e);
        }
    }

    /// <summary>The entries of <paramref name="text"/>; null with the reason when the text is not a JSON object.</summary>
    public static PrefsFileContents? Parse(string text, out string? failure)
    {
        failure = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { failure = e.Message; return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { failure = "the top level is not an object"; return null; }
            var contents = new PrefsFileContents();
            foreach (var section in root.EnumerateObject())
            {
                if (!TryName(section, out var sectionName))
                {
                    contents.Dropped.Add("a section whose name is not valid text is ignored");
                    continue;
                }
                if (sectionName is not (StringsSection or IntsSection or FloatsSection)) continue; // a later version's
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    contents.Dropped.Add($"\"{sectionName}\" is not an object ({Shorten(section.Value)}); it is dropped");
                    continue;
                }
                foreach (var entry in section.Value.EnumerateObject()) ReadEntry(contents, sectionName, entry);
            }
            return contents;
        }
    }

    static void ReadEntry(PrefsFileContents contents, string section, JsonProperty entry)
    {
        if (!TryName(entry, out var name))
        {
            contents.Dropped.Add($"an entry of \"{section}\" whose key is not valid text (a lone surrogate escape) is dropped");
            return;
        }
        var v = entry.Value;
        switch (section)
        {
            case StringsSection when v.ValueKind == JsonValueKind.String:
                if (TryString(v, out var s)) { contents.Strings[name] = s; return; }
                contents.Dropped.Add($"\"{name}\" in \"{section}\" is not valid text (a lone surrogate escape); it is dropped");
                return;
            case IntsSection when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                contents.Ints[name] = i;
                return;
            case FloatsSection when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                contents.Floats[name] = f;
                return;
            case FloatsSection when v.ValueKind == JsonValueKind.String && TryString(v, out var named)
                                    && float.TryParse(named, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed):
                contents.Floats[name] = parsed;
                return;
        }
        var expected = section switch { StringsSection => "a string", IntsSection => "a 32-bit integer", _ => "a float" };
        contents.Dropped.Add($"\"{name}\" in \"{section}\" is {Shorten(v)}, not {expected}; it is dropped");
    }

    // Names and strings are decoded lazily, and System.Text.Json refuses ill-formed UTF-16 only then.
    static bool TryName(JsonProperty p, out string name)
    {
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; }
    }

    static bool TryString(JsonElement e, out string value)
    {
        try { value = e.GetString()!; return true; }
        catch (InvalidOperationException) { value = ""; return false; }
    }

    static string Shorten(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
