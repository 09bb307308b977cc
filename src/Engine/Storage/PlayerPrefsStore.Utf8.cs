using System.Buffers;
using System.Text;

namespace ShopYard.Engine.Storage;

// Texts handed over as UTF-8 (the game's records, renewed by every save of changed progress): kept as bytes in a
// buffer of their own, so that storing a changed record makes no string. One is made only when the text is read.
public sealed partial class PlayerPrefsStore
{
    readonly Dictionary<string, Utf8Text> _utf8 = new();

    sealed class Utf8Text
    {
        public readonly ArrayBufferWriter<byte> Bytes = new(1024);
        public string? Text;
    }

    /// <summary>As <see cref="SetString"/>, from the text's UTF-8 bytes (which must be valid UTF-8); allocates nothing once the key's buffer has grown.</summary>
    public void SetStringUtf8(string key, ReadOnlySpan<byte> value)
    {
        if (_utf8.TryGetValue(key, out var held))
        {
            if (held.Bytes.WrittenSpan.SequenceEqual(value)) return;
            _changed = true;
        }
        else
        {
            _utf8[key] = held = new Utf8Text();
            _keysStale = true;
            // A text read from the file moves to the byte form; the same text again is no change.
            bool same = _strings.Remove(key, out var old) && Encoding.UTF8.GetBytes(old).AsSpan().SequenceEqual(value);
            if (!same) KeysChanged();
        }
        held.Bytes.ResetWrittenCount();
        held.Bytes.Write(value);
        held.Text = null;
    }

    bool TryGetUtf8(string key, out string text)
    {
        if (_utf8.TryGetValue(key, out var held))
        {
            text = held.Text ??= Encoding.UTF8.GetString(held.Bytes.WrittenSpan);
            return true;
        }
        text = "";
        return false;
    }
}
