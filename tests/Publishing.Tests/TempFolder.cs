/*
 * The constructor makes a uniquely named directory, File only builds paths inside it, and Dispose
 * removes it with its contents.
 */
namespace Korvel.KorvelPublishing.Tests;

/// <summary>A fresh folder under the temp directory, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shopyard-pub-" + Guid.NewGuid().ToString("N"));

    public TempFolder() { Directory.CreateDirectory(Path); }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a second Dispose passes quietly; a file
        // still held open can leave the folder behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
