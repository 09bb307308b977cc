namespace ShopYard.Engine.Storage;

/// <summary>
/// One running game per data directory: an exclusive lock on a lock file in it, held for the life of the process
/// and released by the system however the process ends (so a killed game never leaves a stale lock). Two games
/// on one directory would each overwrite the other's progress with their own.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "shopyard.lock";

    readonly FileStream _file;

    DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>Takes the lock; null, with one line saying why, when another process holds it or the file cannot be made.</summary>
    public static DataDirectoryLock? TryTake(string directory, out string problem)
    {
        problem = "";
        var path = Path.Combine(directory, FileName);
        try
        {
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = $"another game is already running with the data directory {directory}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot use the data directory {directory}: {e.Message}";
        }
        return null;
    }

    // The lock taken by another process: EWOULDBLOCK from flock (11 on Linux, 35 on the BSDs), a sharing violation on
    // Windows. Any other error (a read-only disk, say) is a different problem with its own message.
    static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    public void Dispose() => _file.Dispose();
}
