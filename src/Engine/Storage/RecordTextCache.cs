using System.Buffers;
using System.Text;
using System.Text.Json;

namespace ShopYard.Engine.Storage;

/// <summary>
/// The JSON text of one record, serialized into reused buffers: a record that has not changed since the last
/// <see cref="Update"/> is recognised from its bytes alone, with no new string, so a repeated save of unchanged
/// progress allocates nothing.
/// </summary>
public sealed class RecordTextCache
{
    ArrayBufferWriter<byte> _scratch = new(4096);
    ArrayBufferWriter<byte> _kept = new(4096);
    readonly Utf8JsonWriter _writer;
    bool _hasText;

    public RecordTextCache() => _writer = new Utf8JsonWriter(_scratch, JsonRecords.WriterOptions);

    /// <summary>The text of the record as of the last <see cref="Update"/> that saw a change ("" before the first).</summary>
    public string Text { get; private set; } = "";

    /// <summary>A short fingerprint of <see cref="Text"/> (<see cref="DigestOf"/> of its UTF-8 bytes).</summary>
    public uint Digest { get; private set; }

    /// <summary>Serializes <paramref name="record"/>; true, with <see cref="Text"/> renewed, when its text differs from the last one.</summary>
    public bool Update(object record)
    {
        _scratch.ResetWrittenCount();
        _writer.Reset(_scratch);
        var plan = RecordWriter.For(record.GetType());
        if (plan != null) plan.Write(_writer, record);
        else JsonRecords.Write(_writer, record);
        _writer.Flush();
        if (_hasText && _scratch.WrittenSpan.SequenceEqual(_kept.WrittenSpan)) return false;
        (_scratch, _kept) = (_kept, _scratch);
        _hasText = true;
        Text = Encoding.UTF8.GetString(_kept.WrittenSpan);
        Digest = DigestOf(_kept.WrittenSpan);
        return true;
    }

    /// <summary>32-bit FNV-1a of <paramref name="bytes"/>: cheap, stable across runs, enough to tell saved texts apart.</summary>
    public static uint DigestOf(ReadOnlySpan<byte> bytes)
    {
        uint hash = 2166136261;
        foreach (var b in bytes) hash = (hash ^ b) * 16777619;
        return hash;
    }
}
