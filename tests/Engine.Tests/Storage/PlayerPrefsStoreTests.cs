/*
 * These tests cover how player preferences are saved, reloaded and rescued from damaged files. A
 * restart is played by opening a second PlayerPrefsStore on the same folder, since the constructor
 * does the loading. Saving replaces the file and keeps the previous one as a backup. On loading, a
 * single bad entry is dropped with a warning, while a file that cannot be read at all is set aside
 * and the backup is tried before starting empty. The tests watch the values, the files in the
 * folder and the warnings in the log.
 */
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;

namespace ShopYard.Engine.Tests;

public sealed class PlayerPrefsStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Collects what the store logs while loading. Many tests expect exactly one warning, or none.
    /// </summary>
    readonly MemoryLogSink _log = new();

    /// <summary>
    /// The store is given no log, so its warnings reach this sink through the current world. The
    /// world must therefore exist before a test opens a store. xUnit creates the class anew for
    /// each test, so the log and the folder start empty.
    /// </summary>
    public PlayerPrefsStoreTests() => new World(new WorldOptions { LogSinks = new[] { _log } }).MakeCurrent();

    public void Dispose() => _folder.Dispose();

    string PrefsPath => _folder.File(PlayerPrefsStore.FileName);

    /// <summary>
    /// Returns a store with values that are hard to write: quotes, a line break, letters beyond
    /// ASCII, and NaN and infinity, which JSON has no number for. Nothing is on disk until the
    /// caller saves.
    /// </summary>
    PlayerPrefsStore Filled()
    {
        var store = new PlayerPrefsStore(_folder.Path);
        store.SetString("name", "Ünï \"quoted\"\n");
        store.SetInt("count", -42);
        store.SetFloat("volume", 0.3f);
        store.SetFloat("odd", float.NaN);
        store.SetFloat("far", float.NegativeInfinity);
        return store;
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        Filled().Save();

        var reopened = new PlayerPrefsStore(_folder.Path);

        Assert.Equal("Ünï \"quoted\"\n", reopened.GetString("name"));
        Assert.Equal(-42, reopened.GetInt("count"));
        Assert.Equal(0.3f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("far"));
        Assert.False(reopened.HasKey("missing"));
        // A clean load logs nothing at all, not even a note.
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void TheFileHasOneObjectPerKindAndTheBackupIsThePreviousFile()
    {
        var store = new PlayerPrefsStore(_folder.Path);
        store.SetString("a", "x");
        store.Save();
        // Read before the second save, because that save replaces the file. The same text must
        // turn up again as the backup.
        var first = File.ReadAllText(PrefsPath);
        store.SetInt("b", 2);
        store.SetFloat("c", 1.5f);
        store.Save();

        Assert.Equal("{\"strings\":{\"a\":\"x\"},\"ints\":{},\"floats\":{}}", first);
        Assert.Equal("{\"strings\":{\"a\":\"x\"},\"ints\":{\"b\":2},\"floats\":{\"c\":1.5}}", File.ReadAllText(PrefsPath));
        Assert.Equal(first, File.ReadAllText(PrefsPath + PlayerPrefsStore.BackupSuffix));
        // The temporary file used while saving must be gone afterwards.
        Assert.Empty(_folder.Names("*" + PlayerPrefsStore.TempSuffix));
    }

    [Fact]
    public void WithoutAFolderNothingIsWritten()
    {
        // With a null folder the values live in memory only. Save still counts, so callers need no
        // special case.
        var store = new PlayerPrefsStore(null);
        store.SetInt("a", 1);
        store.Save();

        Assert.Equal(1, store.SaveCount);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void DeletedKeysStayDeletedAfterARestart()
    {
        var store = Filled();
        store.Save();
        // The first save put the key on disk, so the second has to remove it. The backup still
        // holds it at this point, so the check below also shows that the main file is the one
        // read.
        store.DeleteKey("count");
        store.Save();

        var reopened = new PlayerPrefsStore(_folder.Path);
        Assert.False(reopened.HasKey("count"));
        Assert.True(reopened.HasKey("name"));
    }

    [Fact]
    public void ALeftoverTempFileDoesNotStandInTheWay()
    {
        Filled().Save();
        // Stands for a save that was interrupted: half a text in the temporary file beside a good
        // main file. The next save has to write over it.
        File.WriteAllText(PrefsPath + PlayerPrefsStore.TempSuffix, "{\"strings\":{\"na");

        var reopened = new PlayerPrefsStore(_folder.Path);
        reopened.SetInt("count", 7);
        reopened.Save();

        Assert.Equal(7, new PlayerPrefsStore(_folder.Path).GetInt("count"));
    }

    public static TheoryData<string> Unreadable()
    {
        // Holds the keys the tests ask for afterwards, so a store that rescued part of a cut text
        // would be noticed.
        var whole = "{\"strings\":{\"name\":\"abc\"},\"ints\":{\"count\":3},\"floats\":{\"v\":0.5}}";
        return new TheoryData<string>
        {
            whole[..(whole.Length / 2)],      // cut in the middle
            whole[..^1],                      // last brace missing
            "",                               // nothing written
            "\0\0\0\0\0\0",                   // zero-filled blocks after a crash
            "garbage ]]} not json",
            "[1,2,3]",
            "\"just a string\"",
        };
    }

    // Each row puts one bad entry into an otherwise good file: the text that replaces BAD, and the name the
    // warning must give (the key, or the section when the key itself cannot be decoded).
    [Theory]
    [InlineData("\"strings\":{\"bad\":\"half \\ud800 a pair\"}", "bad")]       // a lone high surrogate, as other writers emit
    [InlineData("\"strings\":{\"bad\":\"\\udc00\"}", "bad")]                   // a lone low surrogate
    [InlineData("\"strings\":{\"bad\\ud800\":\"text\"}", "strings")]           // in the key
    [InlineData("\"strings\":{\"bad\":1}", "bad")]
    [InlineData("\"strings\":{\"bad\":null}", "bad")]
    [InlineData("\"ints\":{\"bad\":1.5}", "bad")]
    [InlineData("\"ints\":{\"bad\":1e20}", "bad")]
    [InlineData("\"ints\":{\"bad\":3000000000}", "bad")]
    [InlineData("\"ints\":{\"bad\":\"three\"}", "bad")]
    [InlineData("\"ints\":{\"bad\":true}", "bad")]
    [InlineData("\"floats\":{\"bad\":1e50}", "bad")]
    [InlineData("\"floats\":{\"bad\":\"loud\"}", "bad")]
    [InlineData("\"floats\":{\"bad\":[0.5]}", "bad")]
    [InlineData("\"floats\":[1,2]", "floats")]
    public void AnEntryThatDoesNotReadIsDroppedAloneAndTheRestLoads(string bad, string named)
    {
        // The placeholder section is replaced as a whole. With an ints row, for example, the text
        // ends up with two ints objects, the first holding window.width and the second the bad
        // entry.
        var text = "{\"strings\":{\"name\":\"abc\"},\"ints\":{\"window.width\":540},\"floats\":{\"v\":0.5},\"later\":{BAD}}"
            .Replace("\"later\":{BAD}", bad, StringComparison.Ordinal);
        // The bad entry sits in a second copy of its section, after the good ones: both copies are read.
        File.WriteAllText(PrefsPath, text);

        var store = new PlayerPrefsStore(_folder.Path);

        // The good entries are read from all three sections, including the one that appears twice.
        Assert.Equal(("abc", 540, 0.5f), (store.GetString("name"), store.GetInt("window.width"), store.GetFloat("v")));
        Assert.False(store.HasKey("bad"));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains("\"" + named + "\"", warning);
        // Loading copies the file aside and leaves the original in place, because it is still
        // mostly good. A file that cannot be read at all is moved instead.
        Assert.Equal(text, File.ReadAllText(PrefsPath));
        var copy = Assert.Single(_folder.Names(PlayerPrefsStore.FileName + PlayerPrefsStore.CorruptInfix + "*"));
        Assert.Equal(text, File.ReadAllText(_folder.File(copy)));
        Assert.Contains(copy, warning);

        // Saving writes only what was loaded, so the bad entry disappears from the main file and
        // the next load has nothing to warn about.
        store.Save();
        Assert.Equal(540, new PlayerPrefsStore(_folder.Path).GetInt("window.width"));
        Assert.Single(_log.Warnings); // what was saved reads cleanly
    }

    [Fact]
    public void SectionsALaterVersionAddsAreIgnoredQuietly()
    {
        // The unknown sections hold an object with mixed content and a bare number. Neither counts
        // as damage, so there is no warning and no copy kept aside.
        File.WriteAllText(PrefsPath, "{\"strings\":{\"a\":\"x\"},\"colours\":{\"b\":[1,{}]},\"version\":3,\"ints\":{\"n\":2}}");

        var store = new PlayerPrefsStore(_folder.Path);

        Assert.Equal(("x", 2), (store.GetString("a"), store.GetInt("n")));
        Assert.Empty(_log.Entries);
        Assert.Empty(_folder.Names("*" + PlayerPrefsStore.CorruptInfix + "*"));
    }

    [Fact]
    public void AFolderWhereTheFileShouldBeIsUnreadableNotForbidden()
    {
        // A directory takes the place of the file. Opening the store must not throw, and the
        // warning has to name this cause.
        Directory.CreateDirectory(PrefsPath);

        var store = new PlayerPrefsStore(_folder.Path);

        Assert.False(store.HasKey("a"));
        Assert.Contains("is a folder", Assert.Single(_log.Warnings));
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string text)
    {
        File.WriteAllText(PrefsPath, text);

        var store = new PlayerPrefsStore(_folder.Path);

        // There is no backup here, so nothing can be restored, not even entries that stand
        // complete before the cut.
        Assert.False(store.HasKey("name") || store.HasKey("count") || store.HasKey("v"));
        var aside = Assert.Single(_folder.Names(PlayerPrefsStore.FileName + PlayerPrefsStore.CorruptInfix + "*"));
        Assert.Equal(text, File.ReadAllText(_folder.File(aside)));
        // The file was moved, not copied, so the path is free for the next save.
        Assert.False(File.Exists(PrefsPath));
        var line = Assert.Single(_log.Warnings);
        Assert.Contains(aside, line);
        Assert.Contains("starting empty", line);

        // The store has to stay usable after the failed load, including a save that reads back.
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new PlayerPrefsStore(_folder.Path).GetInt("fresh"));
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileFallsBackToTheBackup(string text)
    {
        var store = new PlayerPrefsStore(_folder.Path);
        store.SetInt("count", 1);
        store.Save();
        // Two saves are needed: the second pushes count = 1 into the backup, while the main file
        // gets 2 and is then overwritten with the damaged text.
        store.SetInt("count", 2);
        store.Save();
        File.WriteAllText(PrefsPath, text);

        var reopened = new PlayerPrefsStore(_folder.Path);

        // The value is the older one: falling back loses whatever the last save changed.
        Assert.Equal(1, reopened.GetInt("count"));
        Assert.Single(_folder.Names(PlayerPrefsStore.FileName + PlayerPrefsStore.CorruptInfix + "*"));
        Assert.Contains("from the backup", Assert.Single(_log.Warnings));

        // The next save must not turn the unreadable text into the backup.
        reopened.SetInt("count", 3);
        reopened.Save();
        Assert.Equal(3, new PlayerPrefsStore(_folder.Path).GetInt("count"));
        // The backup keeps the last good state, count = 1, even after the save that wrote 3.
        Assert.Contains("\"count\":1", File.ReadAllText(PrefsPath + PlayerPrefsStore.BackupSuffix));
    }

    [Fact]
    public void AnUnreadableBackupTooMeansStartingEmptyWithBothKeptAside()
    {
        File.WriteAllText(PrefsPath, "{\"strings\":");
        // Kept in a constant so that the end of the test can compare the rescued file with it
        // exactly.
        const string backup = "{\"ints\":{\"a\":";
        File.WriteAllText(PrefsPath + PlayerPrefsStore.BackupSuffix, backup);

        var store = new PlayerPrefsStore(_folder.Path);

        Assert.False(store.HasKey("a"));
        // Both files failed, yet there is one warning for the whole load.
        var line = Assert.Single(_log.Warnings);
        Assert.Contains("starting empty", line);
        // The kept backup has the backup suffix in its name before the corrupt marker, so it is
        // not confused with a kept main file.
        var kept = Assert.Single(_folder.Names(PlayerPrefsStore.FileName + PlayerPrefsStore.BackupSuffix + PlayerPrefsStore.CorruptInfix + "*"));
        Assert.Contains(kept, line);
        // Two saves: the second makes the first the backup, which must not be where the old text was kept.
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(backup, File.ReadAllText(_folder.File(kept)));
    }

    [Fact]
    public void AFallBackToABackupWithABadEntryNamesItAndKeepsTheBackupAsItWas()
    {
        File.WriteAllText(PrefsPath, "not json");
        // The backup is valid JSON with one bad entry, width, so the fallback has to drop entries
        // singly just as a normal load does.
        const string backup = "{\"strings\":{},\"ints\":{\"count\":4,\"width\":\"wide\"},\"floats\":{}}";
        File.WriteAllText(PrefsPath + PlayerPrefsStore.BackupSuffix, backup);

        var store = new PlayerPrefsStore(_folder.Path);

        Assert.Equal(4, store.GetInt("count"));
        // Two warnings this time, one of which must name the bad entry.
        Assert.Equal(2, _log.Warnings.Count());
        Assert.Contains(_log.Warnings, w => w.Contains("\"width\"", StringComparison.Ordinal));
        var kept = Assert.Single(_folder.Names(PlayerPrefsStore.FileName + PlayerPrefsStore.BackupSuffix + PlayerPrefsStore.CorruptInfix + "*"));
        Assert.Equal(backup, File.ReadAllText(_folder.File(kept)));
    }

    [Fact]
    public void TwoCorruptFilesInTheSameSecondAreBothKept()
    {
        File.WriteAllText(PrefsPath, "bad one");
        // Only the constructor matters, since it moves the bad file aside. The second round
        // follows at once, so a name built from the time alone could repeat and overwrite the
        // first file.
        _ = new PlayerPrefsStore(_folder.Path);
        File.WriteAllText(PrefsPath, "bad two");
        _ = new PlayerPrefsStore(_folder.Path);

        // Sorted by content, because the order of the names says nothing about which file came
        // first.
        var kept = _folder.Names(PlayerPrefsStore.FileName + PlayerPrefsStore.CorruptInfix + "*")
            .Select(n => File.ReadAllText(_folder.File(n))).OrderBy(t => t, StringComparer.Ordinal);
        Assert.Equal(new[] { "bad one", "bad two" }, kept);
    }

    [Fact]
    public void TheFacadeReachesTheCurrentWorldsStore()
    {
        var store = new PlayerPrefsStore(null);
        // Replaces the world made in the constructor as the current one. The static calls below
        // must find the store through it.
        new World(new WorldOptions { Prefs = store }).MakeCurrent();

        PlayerPrefs.SetString("k", "v");
        PlayerPrefs.Save();

        Assert.Equal("v", store.GetString("k"));
        // Shows that Save went through to the same store and ran once.
        Assert.Equal(1, store.SaveCount);
    }
}
