/*
 * Turns WAVE streams into 16-bit clips and writes 16-bit clips back out. Read walks the chunks in
 * order, keeps the format fields until the data chunk arrives, and has Decode reduce the samples
 * to 16 bits. Read closes the stream it is given, while Write leaves its stream open. Bad or
 * unsupported input surfaces as InvalidDataException.
 */
namespace ShopYard.Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM 8, 16, 24 or 32 bit, or 32-bit float, any channel count.</summary>
public static class WavReader
{
    public static AudioClip Read(string name, Stream stream)
    {
        using var r = new BinaryReader(stream);
        try
        {
            if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"'{name}' is not a RIFF file.");
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"'{name}' is not a WAVE file.");
            int format = 0, channels = 0, rate = 0, bits = 0;
            // Ends only by returning at the data chunk or by throwing: at the end of the stream
            // ReadChars comes back short and ReadInt32 then throws.
            while (true)
            {
                string id = new(r.ReadChars(4));
                int size = r.ReadInt32();
                if (size < 0) throw new InvalidDataException($"'{name}' has a bad chunk size.");
                if (id == "fmt ")
                {
                    format = r.ReadInt16();
                    channels = r.ReadInt16();
                    rate = r.ReadInt32();
                    r.ReadInt32();
                    r.ReadInt16();
                    bits = r.ReadInt16();
                    if (size > 16) r.ReadBytes(size - 16);
                    // ReadInt16 is signed, so the tag 0xFFFE arrives as -2; it is then decoded by
                    // bit depth as integer PCM.
                    if (format == unchecked((short)0xFFFE)) format = 1;
                }
                else if (id == "data")
                {
                    if (channels <= 0 || rate <= 0) throw new InvalidDataException($"'{name}' has no format before its data.");
                    byte[] data = r.ReadBytes(size);
                    return new AudioClip(name, Decode(data, format, bits), channels, rate);
                }
                else
                {
                    // Chunks are padded to an even length: a size of 5 skips 6 bytes.
                    r.ReadBytes(size + (size & 1));
                }
            }
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException($"'{name}' ends early.", e);
        }
    }

    static short[] Decode(byte[] data, int format, int bits)
    {
        if (format == 3 && bits == 32)
        {
            // Integer division drops a trailing partial sample, here and in the cases below.
            var s = new short[data.Length / 4];
            for (int i = 0; i < s.Length; i++) s[i] = (short)Math.Clamp(BitConverter.ToSingle(data, i * 4) * 32767f, -32768f, 32767f);
            return s;
        }
        if (format != 1) throw new InvalidDataException($"WAVE format {format} is not supported.");
        switch (bits)
        {
            case 8:
                {
                    var s = new short[data.Length];
                    // 8-bit samples are unsigned around 128: 0 becomes -32768, 128 becomes 0 and
                    // 255 becomes 32512.
                    for (int i = 0; i < s.Length; i++) s[i] = (short)((data[i] - 128) << 8);
                    return s;
                }
            case 16:
                {
                    var s = new short[data.Length / 2];
                    Buffer.BlockCopy(data, 0, s, 0, s.Length * 2);
                    return s;
                }
            case 24:
                {
                    var s = new short[data.Length / 3];
                    // Little-endian: the lowest byte is dropped, and the cast restores the sign,
                    // so 00 00 80 gives -32768.
                    for (int i = 0; i < s.Length; i++) s[i] = (short)(data[i * 3 + 1] | (data[i * 3 + 2] << 8));
                    return s;
                }
            case 32:
                {
                    var s = new short[data.Length / 4];
                    for (int i = 0; i < s.Length; i++) s[i] = (short)(BitConverter.ToInt32(data, i * 4) >> 16);
                    return s;
                }
            default:
                throw new InvalidDataException($"{bits}-bit PCM is not supported.");
        }
    }

    /// <summary>Writes 16-bit PCM; the sound generator and tests use it.</summary>
    public static void Write(Stream stream, short[] samples, int channels, int sampleRate)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // The size leaves out the first 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8 for the
        // data header make 36. 100 samples give 236.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        // Bytes per second: 44100 Hz in stereo gives 176400.
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
    }
}
