using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;

namespace ShopYard.Engine.Tests;

public sealed class PlayerPrefsStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly MemoryLogSink _log = new();

    public PlayerPrefsStoreTests() => new World(new WorldOptions { LogSinks = new[] { _log } }).MakeCurrent();

    public void Dispose() => _folder.Dispose();

    string PrefsPath => _folder.File(PlayerPrefsStore.FileName);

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
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void TheFileHasOneObjectPerKindAndTheBackupIsThePreviousFile()
    {
        var store = new PlayerPrefsStore(_folder.Path);
        store.SetString("a", "x");
        store.Save();
        var first = File.ReadAllText(PrefsPath);
        store.SetInt("b", 2);
        store.SetFloat("c", 1.5f);
        store.Save();

        Assert.Equal("{\"strings\":{\"a\":\"x\"},\"ints\":{},\"floats\":{}}", first);
        Assert.Equal("{\"strings\":{\"a\":\"x\"},\"ints\":{\"b\":2},\"floats\":{\"c\":1.5}}", File.ReadAllText(PrefsPath));
        Assert.Equal(first, File.ReadAllText(PrefsPath + PlayerPrefsStore.BackupSuffix));
        Assert.Empty(_folder.Names("*" + PlayerPrefsStore.TempSuffix));
    }

    [Fact]
    public void WithoutAFolderNothingIsWritten()
    {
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
        File.WriteAllText(PrefsPath + PlayerPrefsStore.TempSuffix, "{\"strings\":{\"na");

        var reopened = new PlayerPrefsStore(_folder.Path);
        reopened.SetInt("count", 7);
        reopened.Save();

        Assert.Equal(7, new PlayerPrefsStore(_folder.Path).GetInt("count"));
    }

    public static TheoryData<string> Unreadable()
    {
        var whole = "{\"strings\":{\"name\":\"abc\"},\"ints\":{\"count\":3},\"floats\":{\"v\":0.5}}";
        return new TheoryData<string>
        {
            whole[..(whole.Length / 2)],      // cut in the middle
            whole[..^1],                      // last brace missing
            "",                               // nothing written
            "\0\0\0\0\0\0",                   // zero-filled blocks after a crash
            "garbage ]]} not json",
            "[1,2,3]",
            "{\"strings\":[]}",
            "{\"ints\":{\"count\":\"three\"}}",
            "{\"ints\":{\"count\":3000000000}}",
            "{\"strings\":{\"name\":1}}",
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string text)
    {
        File.WriteAllText(PrefsPath, text);

        var store = new PlayerPrefsStore(_folder.Path);

        Assert.False(store.HasKey("name") || store.HasKey("count") || store.HasKey("v"));
        var aside = Assert.Single(_folder.Names(PlayerPrefsStore.FileName + PlayerPrefsStore.CorruptInfix + "*"));
        Assert.Equal(text, File.ReadAllText(_folder.File(aside)));
        Assert.False(File.Exists(PrefsPath));
        var line = Assert.Single(_log.Warnings);
        Assert.Contains(aside, line);
        Assert.Contains("starting empty", line);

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
        store.SetInt("count", 2);
        store.Save();
        File.WriteAllText(PrefsPath, text);

        var reopened = new PlayerPrefsStore(_folder.Path);

        Assert.Equal(1, reopened.GetInt("count"));
        Assert.Single(_folder.Names(PlayerPrefsStore.FileName + PlayerPrefsStore.CorruptInfix + "*"));
        Assert.Contains("from the backup", Assert.Single(_log.Warnings));

        // The next save must not turn the unreadable text into the backup.
        reopened.SetInt("count", 3);
        reopened.Save();
        Assert.Equal(3, new PlayerPrefsStore(_folder.Path).GetInt("count"));
        Assert.Contains("\"count\":1", File.ReadAllText(PrefsPath + PlayerPrefsStore.BackupSuffix));
    }

    [Fact]
    public void AnUnreadableBackupTooMeansStartingEmpty()
    {
        File.WriteAllText(PrefsPath, "{\"strings\":");
        File.WriteAllText(PrefsPath + PlayerPrefsStore.BackupSuffix, "{\"ints\":{\"a\":");

        var store = new PlayerPrefsStore(_folder.Path);

        Assert.False(store.HasKey("a"));
        Assert.Contains("starting empty", Assert.Single(_log.Warnings));
    }

    [Fact]
    public void TwoCorruptFilesInTheSameSecondAreBothKept()
    {
        File.WriteAllText(PrefsPath, "bad one");
        _ = new PlayerPrefsStore(_folder.Path);
        File.WriteAllText(PrefsPath, "bad two");
        _ = new PlayerPrefsStore(_folder.Path);

        var kept = _folder.Names(PlayerPrefsStore.FileName + PlayerPrefsStore.CorruptInfix + "*")
            .Select(n => File.ReadAllText(_folder.File(n))).OrderBy(t => t, StringComparer.Ordinal);
        Assert.Equal(new[] { "bad one", "bad two" }, kept);
    }

    [Fact]
    public void TheFacadeReachesTheCurrentWorldsStore()
    {
        var store = new PlayerPrefsStore(null);
        new World(new WorldOptions { Prefs = store }).MakeCurrent();

        PlayerPrefs.SetString("k", "v");
        PlayerPrefs.Save();

        Assert.Equal("v", store.GetString("k"));
        Assert.Equal(1, store.SaveCount);
    }
}
