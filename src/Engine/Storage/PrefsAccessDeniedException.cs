namespace ShopYard.Engine.Storage;

/// <summary>
/// The preference file is there but this user may not read it. Unlike a damaged file it is no reason to start a
/// fresh game: the file is someone's progress, so it is neither moved aside nor replaced, and start-up stops.
/// </summary>
public sealed class PrefsAccessDeniedException : Exception
{
    public PrefsAccessDeniedException(string path, Exception inner)
        : base($"cannot read {path}: permission denied (the file is left as it is; fix its permissions or use another --data-dir)", inner)
    {
        Path = path;
    }

    public string Path { get; }
}
