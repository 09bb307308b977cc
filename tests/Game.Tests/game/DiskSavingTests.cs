using System.Text.Json;
using ShopYard.Engine.Storage;

namespace ShopYard.Gameplay.Tests;

/// <summary>When the game's saves reach the prefs file, over a store in a real folder, and what the player sees when they cannot.</summary>
[Collection(GameSingletons.Name)]
public sealed class DiskSavingTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "shopyard-disk-" + Guid.NewGuid().ToString("N"));

    public DiskSavingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    TestHost Start(Action<TestHost> load)
    {
        var host = new TestHost();
        host.World.Prefs = new PlayerPrefsStore(_dir);
        load(host);
        return host;
    }

    TestHost Fixture() => Start(h => h.Load(new GameFixture { OpenConditions = new() { true, false }, OnceOnlyObjects = 1 }.Build));

    // What the file holds once the writes handed over so far have landed; -1 when there is no file yet.
    int MoneyOnDisk(TestHost host)
    {
        host.World.Prefs.WaitForBackgroundWrites();
        var path = Path.Combine(_dir, PlayerPrefsStore.FileName);
        if (!File.Exists(path)) return -1;
        using var progress = JsonDocument.Parse(new PlayerPrefsStore(_dir).GetString(PermanentStore.PlayerPrefsKey));
        return progress.RootElement.GetProperty("player").GetProperty("stock").GetProperty("money").GetInt32();
    }

    [Fact]
    public void The_repeated_save_writes_the_file_when_the_progress_changed_at_most_every_two_seconds()
    {
        var host = Fixture();
        var stock = PermanentStore.Instance.player.stock!;
        var seen = new List<int>();
        for (int second = 1; second <= 6; second++)
        {
            stock.money = second * 100; // changes just before each repeated save
            host.StepSeconds(1f);
            seen.Add(MoneyOnDisk(host));
        }

        // Written at 1, 3 and 5 s; what changed in between waits at most one more second.
        Assert.Equal(new[] { 100, 100, 300, 300, 500, 500 }, seen);

        host.StepSeconds(1f);
        Assert.Equal(600, MoneyOnDisk(host));
        int writes = host.World.Prefs.SaveCount;
        host.StepSeconds(10f);
        Assert.Equal(writes, host.World.Prefs.SaveCount); // nothing changed: nothing written
    }

    [Fact]
    public void A_pause_and_a_stage_clear_write_the_file_at_once()
    {
        var host = Fixture();
        host.Step();
        PermanentStore.Instance.player.stock!.money = 700;
        host.World.SendApplicationPause(true);
        Assert.Equal(700, MoneyOnDisk(host));

        PermanentStore.Instance.player.soldItems[0] = 100000;
        host.Step();
        host.World.Prefs.WaitForBackgroundWrites();
        using var progress = JsonDocument.Parse(new PlayerPrefsStore(_dir).GetString(PermanentStore.PlayerPrefsKey));
        Assert.Equal(1, progress.RootElement.GetProperty("stageIndex").GetInt32());
    }

    [Fact]
    public void The_yard_shows_a_notice_while_saves_fail_and_hides_it_once_one_works()
    {
        // A folder where the temp file should go makes every write fail, for root too.
        var blocker = Path.Combine(_dir, PlayerPrefsStore.FileName + PlayerPrefsStore.TempSuffix);
        Directory.CreateDirectory(blocker);
        var host = Start(h => GameApp.Start(h.World));
        var note = host.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<SaveFailureNotice>(includeInactive: true)).Single().note!;
        host.Step();
        Assert.False(note.ActiveSelf);

        host.StepSeconds(1f);
        host.World.Prefs.WaitForBackgroundWrites();
        host.Step();
        Assert.True(note.ActiveSelf, "a failed save is shown");
        Assert.Equal(SaveFailureNotice.Message, note.GetComponentInChildren<ShopYard.Engine.UI.Text>()!.Content);
        Assert.Contains(host.Log.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));

        Directory.Delete(blocker);
        PermanentStore.Instance.player.stock!.money = 5;
        host.StepSeconds(2f);
        host.World.Prefs.WaitForBackgroundWrites();
        host.Step();
        Assert.False(note.ActiveSelf, "the notice goes once a save works");
        Assert.Equal(5, MoneyOnDisk(host));
    }
}
