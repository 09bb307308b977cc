using System.Globalization;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Storage;

/// <summary>
/// Strings, ints and floats by key, kept in one file <c>prefs.json</c> of the data directory (in memory only when
/// the directory is null), of the form <c>{"strings":{…},"ints":{…},"floats":{…}}</c>. The file is read when the
/// store is made and written by the saves (PlayerPrefsStore.Saving.cs): atomically through a temp file in the same
/// folder, with the previous good file kept as <c>prefs.json.bak</c>. A file that does not read is moved aside as
/// <c>prefs.json.corrupt-&lt;time&gt;</c> and the store starts from the backup if that reads, else empty; entries
/// that do not read are dropped one by one (<see cref="PrefsFileReader"/>); a file this user may not read stops
/// the constructor with <see cref="PrefsAccessDeniedException"/>.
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

    public void SetString(string key, string value)
    {
        if (_utf8.Remove(key)) KeysChanged();
        Put(_strings, key, value ?? "");
    }

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out var v) ? v : TryGetUtf8(key, out var t) ? t : defaultValue;
    public void SetInt(string key, int value) => Put(_ints, key, value);
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetFloat(string key, float value) => Put(_floats, key, value);
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _strings.ContainsKey(key) || _utf8.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key);
    public void DeleteKey(string key) { if (_strings.Remove(key) | _utf8.Remove(key) | _ints.Remove(key) | _floats.Remove(key)) KeysChanged(); }

    public void DeleteAll()
    {
        if (_strings.Count + _utf8.Count + _ints.Count + _floats.Count == 0) return;
        _strings.Clear();
        _utf8.Clear();
        _ints.Clear();
        _floats.Clear();
        KeysChanged();
    }

    void Load()
    {
        var path = FilePath!;
        string? failure;
        try
        {
            var text = PrefsFileReader.ReadText(path);
            if (text == null) return;
            var contents = PrefsFileReader.Parse(text, out failure);
            if (contents != null)
            {
                Take(contents);
                _lastGoodText = text;
                if (contents.Dropped.Count > 0) ReportDropped(path, contents.Dropped);
                return;
            }
        }
        catch (IOException e) { failure = e.Message; }

        var aside = MoveAside(path);
        var from = "empty";
        try
        {
            var backup = PrefsFileReader.ReadText(BackupPath);
            var restored = backup == null ? null : PrefsFileReader.Parse(backup, out _);
            if (restored != null)
            {
                Take(restored);
                _lastGoodText = backup;
                from = "from the backup " + FileName + BackupSuffix;
                if (restored.Dropped.Count > 0) ReportDropped(BackupPath, restored.Dropped);
            }
            // The writes to come replace the backup; an unreadable one is all that is left of the old values.
            else if (backup != null) from = $"empty (the backup does not read either; kept aside as {MoveAside(BackupPath) ?? "(could not be moved)"})";
        }
        catch (Exception e) when (e is IOException or PrefsAccessDeniedException) { }
        Log.Warning($"Preferences file {path} could not be read ({failure}); kept aside as {aside ?? "(could not be moved)"}, starting {from}.");
    }

    void Take(PrefsFileContents contents)
    {
        foreach (var (k, v) in contents.Strings) { _utf8.Remove(k); _strings[k] = v; }
        foreach (var (k, v) in contents.Ints) _ints[k] = v;
        foreach (var (k, v) in contents.Floats) _floats[k] = v;
    }

    // The file loaded but lost entries: a copy of it as it was stays beside it, since the next save leaves them out.
    static void ReportDropped(string path, List<string> dropped)
    {
        string? copy = null;
        try
        {
            var target = AsideName(path);
            File.Copy(path, target);
            copy = Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        foreach (var why in dropped)
            Log.Warning($"Preferences file {path}: {why}; the other entries are loaded (the file as it was is kept as {copy ?? "(could not be copied)"}).");
    }

    static string AsideName(string path)
    {
#pragma warning disable RS0030 // the name of a file kept aside tells the player when it went bad: wall-clock time by design
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = path + CorruptInfix + stamp;
        for (var n = 1; File.Exists(target); n++) target = path + CorruptInfix + stamp + "-" + n;
        return target;
    }

    static string? MoveAside(string path)
    {
        var target = AsideName(path);
        try { File.Move(path, target); return Path.GetFileName(target); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
