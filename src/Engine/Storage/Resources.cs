using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using ShopYard.Engine.Audio;

namespace ShopYard.Engine.Storage;

/// <summary>
/// Loads text assets and audio clips by path without extension ("TextAssets/Master/stages", "Sounds/se/pop") from
/// the embedded resources of registered assemblies. Resources are embedded under the logical name
/// "Resources/&lt;path&gt;.&lt;ext&gt;". Loaded clips are cached for the process; a missing or unreadable resource gives null.
/// </summary>
public static class Resources
{
    static readonly object Gate = new();
    static readonly List<Assembly> Assemblies = new();
    static readonly ConcurrentDictionary<string, AudioClip?> Clips = new();
    static readonly string[] TextExtensions = { ".json", ".txt", ".bytes", ".csv" };
    static readonly string[] AudioExtensions = { ".wav" };

    /// <summary>Makes an assembly's embedded resources loadable. Registering twice is harmless.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Gate) { if (!Assemblies.Contains(assembly)) Assemblies.Add(assembly); }
    }

    public static TextAsset? LoadText(string path)
    {
        using var stream = Open(path, TextExtensions);
        if (stream == null) return null;
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return new TextAsset(Path.GetFileName(path), reader.ReadToEnd());
    }

    public static AudioClip? LoadAudioClip(string path) => Clips.GetOrAdd(path, p =>
    {
        using var stream = Open(p, AudioExtensions);
        if (stream == null) return null;
        try { return WavReader.Read(Path.GetFileName(p), stream); }
        catch (InvalidDataException) { return null; }
    });

    static Stream? Open(string path, string[] extensions)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal)) return null;
        Assembly[] snapshot;
        lock (Gate) snapshot = Assemblies.ToArray();
        foreach (var asm in snapshot)
            foreach (var ext in extensions)
            {
                var s = asm.GetManifestResourceStream("Resources/" + path + ext);
                if (s != null) return s;
            }
        return null;
    }
}
