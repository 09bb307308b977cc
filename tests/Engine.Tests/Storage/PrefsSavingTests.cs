using System.Text.Json;
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;

namespace ShopYard.Engine.Tests;

/// <summary>The write side of the preference store: when a save reaches the disk, in what order, and what a failed one leaves.</summary>
public sealed class PrefsSavingTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly MemoryLogSink _log = new();

    public PrefsSavingTests() => new World(new WorldOptions { LogSinks = new[] { _log } }).MakeCurrent();

    public void Dispose() => _folder.Dispose();

    string OnDisk(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(_folder.File(PlayerPrefsStore.FileName)));
        return doc.RootElement.GetProperty("strings").TryGetProperty(key, out var v) ? v.GetString()! : "";
    }

    [Fact]
    public void ABackgroundSaveWritesOnlyWhatChangedSinceTheLastWrite()
    {
        var store = new PlayerPrefsStore(_folder.Path);
        Assert.False(store.SaveInBackground()); // nothing set yet

        store.SetString("k", "one");
        store.SetInt("n", 2);
        Assert.True(store.SaveInBackground());
        store.WaitForBackgroundWrites();
        Assert.Equal("one", OnDisk("k"));

        // Setting what is already there is no change.
        store.SetString("k", "one");
        store.SetInt("n", 2);
        store.SetFloat("missing", 0f);
        store.DeleteKey("missing");
        Assert.True(store.HasUnsavedChanges); // a new key, even one deleted again, changed the key set
        store.SaveInBackground();
        store.SetString("k", "one");
        store.DeleteKey("absent");
        Assert.False(store.HasUnsavedChanges);
        Assert.False(store.SaveInBackground());

        store.SetString("k", "two");
        Assert.True(store.SaveInBackground());
        store.WaitForBackgroundWrites();
        Assert.Equal("two", OnDisk("k"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void TheRepeatedSaveWritesAtMostOncePerIntervalOfGameTime()
    {
        var store = new PlayerPrefsStore(_folder.Path);
        var written = new List<double>();
        for (int tick = 1; tick <= 9; tick++)
        {
            store.SetInt("tick", tick); // a change every second
            if (store.SaveWhenDue(tick)) written.Add(tick);
        }

        Assert.Equal(new double[] { 1, 3, 5, 7, 9 }, written);
        store.WaitForBackgroundWrites();
        Assert.Equal(9, new PlayerPrefsStore(_folder.Path).GetInt("tick"));

        // Unchanged contents are never written, however long ago the last write was.
        Assert.False(store.SaveWhenDue(100));
    }

    [Fact]
    public void TextsHandedOverInARowReachTheDiskInOrderAndTheLastOneWins()
    {
        var store = new PlayerPrefsStore(_folder.Path);
        store.SetInt("generation", 0);
        store.Save();
        for (int i = 1; i <= 300; i++)
        {
            store.SetInt("generation", i);
            store.SaveInBackground();
            if (i % 37 == 0)
            {
                // Whatever is on disk mid-stream is one whole earlier generation, and the backup is older still.
                var now = new PlayerPrefsStore(_folder.Path).GetInt("generation");
                Assert.InRange(now, 0, i);
            }
        }
        store.WaitForBackgroundWrites();

        Assert.Equal(300, new PlayerPrefsStore(_folder.Path).GetInt("generation"));
        var backup = Path.Combine(_folder.Path, "backup");
        Directory.CreateDirectory(backup);
        File.Copy(_folder.File(PlayerPrefsStore.FileName + PlayerPrefsStore.BackupSuffix), Path.Combine(backup, PlayerPrefsStore.FileName));
        // However many texts the writer skipped for newer ones, the backup is a whole earlier one.
        Assert.InRange(new PlayerPrefsStore(backup).GetInt("generation"), 0, 299);
        Assert.Empty(_folder.Names("*" + PlayerPrefsStore.TempSuffix));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void AFailedWriteIsReportedOnceAndClearedByTheNextWriteThatWorks()
    {
        // A data directory under a plain file cannot be made, whoever runs the test (root ignores permissions).
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        var store = new PlayerPrefsStore(Path.Combine(blocker, "data"));

        store.SetInt("a", 1);
        Assert.False(store.Save());
        Assert.NotNull(store.SaveFailure);
        store.SetInt("a", 2);
        store.SaveInBackground();
        store.WaitForBackgroundWrites();
        Assert.NotNull(store.SaveFailure);
        Assert.Single(_log.Errors);

        File.Delete(blocker);
        Directory.CreateDirectory(blocker);
        store.SetInt("a", 3);
        Assert.True(store.Save());

        Assert.Null(store.SaveFailure);
        Assert.Equal(3, new PlayerPrefsStore(Path.Combine(blocker, "data")).GetInt("a"));
        Assert.Single(_log.Errors);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("again", StringComparison.Ordinal));
    }

    [Fact]
    public void SavesOfChangingContentsInTheBackgroundAllocateNothingOnTheGamesThread()
    {
        // The written buffers come back on pool threads; the game's thread must get them again rather than make new ones.
        var store = new PlayerPrefsStore(_folder.Path);
        var texts = new[] { new string('x', 20_000), new string('y', 20_000), new string('z', 20_000) };
        for (int i = 0; i < 6; i++)
        {
            store.SetString("PermanentStore", texts[i % 3]);
            store.SaveInBackground();
            store.WaitForBackgroundWrites();
        }

        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                store.SetString("PermanentStore", texts[i % 3]);
                store.SaveInBackground();
                if (i % 2 == 0) store.WaitForBackgroundWrites();
            }
        });
        store.WaitForBackgroundWrites();

        Assert.True(allocated == 0, $"60 saves allocated {allocated} B on the game's thread");
        Assert.Equal(texts[59 % 3], new PlayerPrefsStore(_folder.Path).GetString("PermanentStore"));
    }

    [Fact]
    public void ARepeatedSaveOfUnchangedContentsAllocatesNothing()
    {
        var store = new PlayerPrefsStore(_folder.Path);
        store.SetString("PermanentStore", new string('x', 2000));
        store.Save();
        store.SaveWhenDue(0);

        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int tick = 1; tick <= 100; tick++)
            {
                store.SetString("PermanentStore", store.GetString("PermanentStore"));
                store.SaveWhenDue(tick);
                store.WaitForBackgroundWrites();
            }
        }));
    }
}
