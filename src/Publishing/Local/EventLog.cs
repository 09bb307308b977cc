using System.Buffers;
using System.Text.Json;

namespace Korvel.KorvelPublishing.Local;

/// <summary>
/// An append-only file of JSON lines. Each line goes to the file in one unbuffered write, so a crash leaves either the
/// whole line or none of it; a torn tail left by a power cut is cut off when the file is opened. When the file cannot
/// be written the lines wait in memory (up to <see cref="MaxPending"/>) and go out with the next write that works;
/// each failure streak and each line dropped is reported.
/// </summary>
public sealed class EventLog
{
    public const int MaxPending = 10_000;

    readonly string _path;
    readonly Func<DateTimeOffset> _clock;
    readonly Queue<byte[]> _pending = new();
    readonly ArrayBufferWriter<byte> _buffer = new(256);
    bool _checkedTail;
    bool _failing;
    int _dropped;

    public EventLog(string path, Func<DateTimeOffset>? clock = null)
    {
        _path = path;
#pragma warning disable RS0030 // an analytics event carries the wall-clock time it happened at, as the real service's do
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
#pragma warning restore RS0030
    }

    public string Path => _path;

    /// <summary>Lines written to memory but not yet to the file.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Appends one event: its time, then the given fields in order (null values are written as null).</summary>
    public void Append(params (string Key, object? Value)[] fields)
    {
        _buffer.Clear();
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            foreach (var (key, value) in fields) WriteValue(json, key, value);
            json.WriteEndObject();
        }
        var line = new byte[_buffer.WrittenCount + 1];
        _buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';

        if (_pending.Count >= MaxPending)
        {
            _pending.Dequeue();
            _dropped++;
        }
        _pending.Enqueue(line);
        Flush();
    }

    static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(key); break;
            case string s: json.WriteString(key, s); break;
            case int i: json.WriteNumber(key, i); break;
            case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
            case bool b: json.WriteBoolean(key, b); break;
            default: json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Writes what waits in memory; false while the file cannot be written.</summary>
    public bool Flush()
    {
        if (_pending.Count == 0) return true;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!_checkedTail && File.Exists(_path)) DropTornTail();
            _checkedTail = true;
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            while (_pending.Count > 0)
            {
                file.Write(_pending.Peek());
                _pending.Dequeue();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failing) Log.Warning($"publishing: events cannot be written to {_path} ({ex.Message}); they are kept in memory until it works again");
            _failing = true;
            ReportDropped();
            return false;
        }
        if (_failing) Log.Info($"publishing: events are written to {_path} again");
        _failing = false;
        ReportDropped();
        return true;
    }

    void ReportDropped()
    {
        if (_dropped == 0) return;
        Log.Warning($"publishing: {_dropped} events for {_path} were lost: more than {MaxPending} waited for the file");
        _dropped = 0;
    }

    // A line cut short (only a power cut can do that) is removed, so the next line starts on a line of its own.
    void DropTornTail()
    {
        using var file = new FileStream(_path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        long length = file.Length;
        if (length == 0) return;
        file.Position = length - 1;
        if (file.ReadByte() == '\n') return;
        long keep = length - 1;
        var one = new byte[1];
        while (keep > 0)
        {
            file.Position = keep - 1;
            file.ReadExactly(one);
            if (one[0] == '\n') break;
            keep--;
        }
        file.SetLength(keep);
        Log.Warning($"publishing: the unfinished last line of {_path} was removed");
    }
}
