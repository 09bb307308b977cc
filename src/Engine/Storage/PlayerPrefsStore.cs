using System.Globalization;
using System.Text;
using System.Text.Json;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Storage;

/// <summary>
/// Strings, ints and floats by key, kept in one file <c>prefs.json</c> of the data directory (in memory only when
/// the directory is null), of the form <c>{"strings":{…},"ints":{…},"floats":{…}}</c>. The file is read when the
/// store is made and written by the saves (PlayerPrefsStore.Saving.cs): atomically through a temp file in the same
/// folder, with the previous good file kept as <c>prefs.json.bak</c>. A file that does not read is moved aside as
/// <c>prefs.json.corrupt-&lt;time&gt;</c> and the store starts from the backup if that reads, else empty.
/// </summary>
public sealed partial class PlayerPrefsStore
{
    public const string FileName = "prefs.json";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptInfix = ".corrupt-";

    readonly Dictionary<string, string> _strings = new();
    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, float> _floats = new();
    // The text of the last file known to be whole: it becomes the backup when the next save replaces it.
    string? _lastGoodText;

    public PlayerPrefsStore(string? dataDirectory)
    {
        DataDirectory = dataDirectory;
        if (dataDirectory != null) Load();
    }

    public string? DataDirectory { get; }

    public string? FilePath => DataDirectory == null ? null : Path.Combine(DataDirectory, FileName);
    string BackupPath => FilePath + BackupSuffix;

    public void SetString(string key, string value) => Put(_strings, key, value ?? "");
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => Put(_ints, key, value);
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetFloat(string key, float value) => Put(_floats, key, value);
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key);
    public void DeleteKey(string key) { if (_strings.Remove(key) | _ints.Remove(key) | _floats.Remove(key)) KeysChanged(); }
    public void DeleteAll() { if (_strings.Count + _ints.Count + _floats.Count == 0) return; _strings.Clear(); _ints.Clear(); _floats.Clear(); KeysChanged(); }

    void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        string? failure;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            failure = TryParse(text);
            if (failure == null) { _lastGoodText = text; return; }
        }
        catch (IOException e) { failure = e.Message; }
        catch (UnauthorizedAccessException e) { failure = e.Message; }

        var aside = MoveAside(path);
        var from = "empty";
        if (File.Exists(BackupPath))
        {
            try
            {
                var backup = File.ReadAllText(BackupPath, Encoding.UTF8);
                if (TryParse(backup) == null) { _lastGoodText = backup; from = "the backup " + FileName + BackupSuffix; }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        Log.Warning($"Preferences file {path} could not be read ({failure}); kept aside as {aside ?? "(could not be moved)"}, starting {(from == "empty" ? "empty" : "from " + from)}.");
    }

    // Reads the text into the store, or leaves the store empty and returns why it could not.
    string? TryParse(string text)
    {
        _strings.Clear(); _ints.Clear(); _floats.Clear();
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var section in root.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) return $"\"{section.Name}\" is not an object";
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var v = entry.Value;
                    switch (section.Name)
                    {
                        case "strings" when v.ValueKind == JsonValueKind.String:
                            _strings[entry.Name] = v.GetString()!; break;
                        case "ints" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                            _ints[entry.Name] = i; break;
                        case "floats" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f):
                            _floats[entry.Name] = f; break;
                        case "floats" when v.ValueKind == JsonValueKind.String
                                           && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named):
                            _floats[entry.Name] = named; break;
                        case "strings" or "ints" or "floats":
                            throw new FormatException($"the value of \"{entry.Name}\" in \"{section.Name}\" has the wrong type");
                        default:
                            break; // a section a later version added: ignored
                    }
                }
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            _strings.Clear(); _ints.Clear(); _floats.Clear();
            return e.Message;
        }
    }

    static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + CorruptInfix + stamp;
        for (var n = 1; File.Exists(target); n++) target = path + CorruptInfix + stamp + "-" + n;
        try { File.Move(path, target); return Path.GetFileName(target); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
