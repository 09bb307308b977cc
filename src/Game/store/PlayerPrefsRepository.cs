namespace ShopYard.Gameplay;

/// <summary>Records stored as JSON text under a key of the engine's preference store.</summary>
public static class PlayerPrefsRepository
{
    /// <summary>Key suffix under which a stored text that could not be read is kept, so a later save does not erase it.</summary>
    public const string UnreadableSuffix = ".unreadable";

    // One cache per key and thread: each thread runs its own world, and with it its own preference store.
    [ThreadStatic] static Dictionary<string, RecordTextCache>? _texts;

    /// <summary>
    /// Stores the record's text under <paramref name="key"/>; when <paramref name="flush"/> is true the preference
    /// store is also written to disk (in the background). A record whose text has not changed since the last call
    /// costs only its serialization into a reused buffer: no new text, no write.
    /// </summary>
    public static void Set(string key, object value, bool flush = false)
    {
        Store(key, value);
        if (flush) Flush();
    }

    /// <summary>Hands the preference store to the disk when anything in it changed since its last write.</summary>
    public static void Flush() => PlayerPrefs.SaveInBackground();

    /// <summary>Stores the record's text under <paramref name="key"/> and returns its cache (text and digest).</summary>
    internal static RecordTextCache Store(string key, object value)
    {
        var texts = _texts ??= new Dictionary<string, RecordTextCache>();
        if (!texts.TryGetValue(key, out var cache)) texts[key] = cache = new RecordTextCache();
        // The store may hold another text than the cache's: the key was deleted, or this is another world's store.
        if (cache.Update(value) || !ReferenceEquals(PlayerPrefs.GetString(key, ""), cache.Text)) PlayerPrefs.SetString(key, cache.Text);
        return cache;
    }

    /// <summary>The record stored under <paramref name="key"/>, or null when there is none; throws when the text is not JSON.</summary>
    public static T? Load<T>(string key) where T : class, new() => Load<T>(key, out _);

    /// <summary>
    /// As <see cref="Load{T}(string)"/>, but a value of the wrong type costs only that value: it keeps the record's
    /// default, is named in one warning, and its path is listed in <paramref name="fellBack"/>; the text as it was
    /// is kept under the unreadable-text key, since the next save leaves the value out.
    /// </summary>
    public static T? Load<T>(string key, out IReadOnlyList<string> fellBack) where T : class, new()
    {
        fellBack = Array.Empty<string>();
        var text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0) return null;
        var problems = new List<JsonRecordProblem>();
        var record = JsonRecords.FromJsonPerField<T>(text, problems);
        if (problems.Count == 0) return record;
        PlayerPrefs.SetString(key + UnreadableSuffix, text);
        foreach (var p in problems)
            Log.Warning($"Saved data \"{key}\": {p.Path} {p.Reason}; the default is used (the old text is kept under \"{key + UnreadableSuffix}\").");
        fellBack = problems.Select(p => p.Path).ToList();
        return record;
    }

    public static void Delete(string key) => PlayerPrefs.DeleteKey(key);

    /// <summary>Copies the text under <paramref name="key"/> to its unreadable-text key and logs it once.</summary>
    internal static void KeepUnreadable(string key, Exception reason)
    {
        var text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0) return;
        PlayerPrefs.SetString(key + UnreadableSuffix, text);
        Log.Warning($"Saved data \"{key}\" could not be read ({reason.GetType().Name}: {reason.Message}); starting from defaults, the old text is kept under \"{key + UnreadableSuffix}\".");
    }
}
