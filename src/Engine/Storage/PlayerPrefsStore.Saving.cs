using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Storage;

/// <summary>
/// The write side of the store. Three ways to save: <see cref="Save"/> writes and waits (a quit, the end of the
/// process); <see cref="SaveInBackground"/> hands the text to a pool thread and returns (an event in play: a
/// stage clear, focus loss); <see cref="SaveWhenDue"/> does the same at most once per <see cref="SaveThrottle"/>
/// interval of game time (the repeated save). The last two write only when something changed since the last
/// write. The text is built on the calling thread, so the writer never sees the dictionaries.
/// </summary>
public sealed partial class PlayerPrefsStore
{
    /// <summary>How long <see cref="Save"/> waits for a disk that finishes nothing before it reports the save as failed.</summary>
    public static readonly TimeSpan SaveTimeout = TimeSpan.FromSeconds(10);

    readonly SaveThrottle _throttle = new();
    readonly List<string> _stringKeys = new(), _intKeys = new(), _floatKeys = new();
    readonly ArrayBufferWriter<byte> _text = new(4096);
    Utf8JsonWriter? _textWriter;
    PrefsFileWriter? _writer;
    bool _keysStale = true;
    bool _changed;
    int _seenOutcomes;
    string? _reportedFailure;

    /// <summary>Counts the saves that handed a text to the disk (or would have, without a data directory).</summary>
    public int SaveCount { get; private set; }

    /// <summary>True when a value changed since the last text was handed to the disk.</summary>
    public bool HasUnsavedChanges => _changed;

    /// <summary>Why the last write to disk failed; null once a write succeeds. Safe to read from any thread.</summary>
    public string? SaveFailure => _writer?.Failure;

    /// <summary>
    /// Writes the current contents now and waits for the disk (at most <see cref="SaveTimeout"/>); true when the
    /// file holds them. Without a data directory there is nothing to write and it is true. A failure is left to the
    /// caller to report, with <see cref="SaveFailure"/>.
    /// </summary>
    public bool Save()
    {
        HandOver();
        if (_writer == null) return true;
        bool finished = _writer.WaitUntilWritten(SaveTimeout);
        // The caller says what a failed save means for it (a quit exits 1 with one line); not logged here as well.
        _seenOutcomes = _writer.Outcomes;
        bool written = finished && _writer.Failure == null;
        if (written && _reportedFailure != null) ReportOutcome(force: true);
        return written;
    }

    /// <summary>Hands the contents to the background writer when they changed since the last write; true when it did.</summary>
    public bool SaveInBackground()
    {
        ReportOutcome();
        if (!_changed) return false;
        HandOver();
        return true;
    }

    /// <summary>
    /// <see cref="SaveInBackground"/> when the contents changed and the throttle lets a write through at
    /// <paramref name="now"/> (game time, in seconds); true when it handed a text over.
    /// </summary>
    public bool SaveWhenDue(double now)
    {
        ReportOutcome();
        if (!_changed || !_throttle.TryTake(now)) return false;
        HandOver();
        return true;
    }

    /// <summary>Waits until the texts handed over so far are on disk; returns at once when none is in flight.</summary>
    public void WaitForBackgroundWrites()
    {
        if (_writer is { Busy: true }) _writer.WaitUntilWritten(SaveTimeout);
        ReportOutcome();
    }

    /// <summary>The file's text for the current contents: compact, keys in sorted order so equal stores give equal text.</summary>
    public string ToText() => Encoding.UTF8.GetString(BuildText());

    void Put<T>(Dictionary<string, T> values, string key, T value)
    {
        if (values.TryGetValue(key, out var old))
        {
            if (EqualityComparer<T>.Default.Equals(old, value)) return;
            values[key] = value;
            _changed = true;
            return;
        }
        values[key] = value;
        KeysChanged();
    }

    void KeysChanged()
    {
        _keysStale = true;
        _changed = true;
    }

    void HandOver()
    {
        SaveCount++;
        _changed = false;
        if (DataDirectory == null) return;
        var text = BuildText();
        _writer ??= new PrefsFileWriter(DataDirectory, FilePath!, BackupPath,
            _lastGoodText == null ? default : Encoding.UTF8.GetBytes(_lastGoodText));
        _writer.HandOver(text);
    }

    // A failed write is logged once when it is first seen and once more when writing works again.
    void ReportOutcome(bool force = false)
    {
        if (_writer == null || (_writer.Outcomes == _seenOutcomes && !force)) return;
        _seenOutcomes = _writer.Outcomes;
        var failure = _writer.Failure;
        if (failure == _reportedFailure) return;
        if (failure != null) Log.Error($"Preferences could not be written to {FilePath}: {failure}");
        else Log.Info($"Preferences are written to {FilePath} again.");
        _reportedFailure = failure;
    }

    ReadOnlySpan<byte> BuildText()
    {
        if (_keysStale)
        {
            Sorted(_strings.Keys, _stringKeys);
            Sorted(_ints.Keys, _intKeys);
            Sorted(_floats.Keys, _floatKeys);
            _keysStale = false;
        }
        _text.ResetWrittenCount();
        // Relaxed escaping keeps the stored JSON texts readable in the file (quotes as \" rather than \u0022); the
        // file is never embedded in HTML, which is what the default escaping guards against.
        _textWriter ??= new Utf8JsonWriter(_text, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        var w = _textWriter;
        w.Reset(_text);
        w.WriteStartObject();
        w.WriteStartObject("strings");
        foreach (var k in _stringKeys) w.WriteString(k, _strings[k]);
        w.WriteEndObject();
        w.WriteStartObject("ints");
        foreach (var k in _intKeys) w.WriteNumber(k, _ints[k]);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var k in _floatKeys)
        {
            var v = _floats[k];
            // JSON has no NaN or infinities; they are kept as their names rather than failing the save.
            if (float.IsFinite(v)) w.WriteNumber(k, v);
            else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _text.WrittenSpan;
    }

    static void Sorted<T>(Dictionary<string, T>.KeyCollection keys, List<string> into)
    {
        into.Clear();
        into.AddRange(keys);
        into.Sort(StringComparer.Ordinal);
    }
}
