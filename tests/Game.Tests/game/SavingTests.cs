/*
 * Checks when the stage's progress reaches the preference store and what the stored text holds.
 * Start loads a small yard; the tests then run frames, change PermanentStore.Instance directly,
 * and read back either the JSON under Key or the store after a reload. Time is counted at 60
 * frames to the second, so the number of frames run tells the timed save apart from one caused by
 * a pause or a stage clear.
 */
namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class SavingTests
{
    const string Key = PermanentStore.PlayerPrefsKey;

    // What the yard saves once it runs: both areas are free (no price), so each has opened to its top grade, 2.
    const string FreshStage = "{\"schemeVersion\":\"0.1\",\"stageIndex\":0,\"stageIsInitialized\":true," +
        "\"player\":{\"stock\":{\"money\":0,\"fieldItems\":[0,0,0,0]},\"maxTotalStock\":0,\"grade\":0,\"soldDonuts\":[],\"soldItems\":[0]}," +
        "\"openConditions\":[" +
        "{\"maxGrade\":2,\"grade\":2,\"contributions\":[],\"isActive\":true,\"stock\":{\"sources\":[0],\"processing\":0,\"distributions\":0}}," +
        "{\"maxGrade\":2,\"grade\":2,\"contributions\":[],\"isActive\":true,\"stock\":{\"sources\":[0],\"processing\":0,\"distributions\":0}}]," +
        "\"onceOnlys\":[{\"isActive\":true}]," +
        "\"factoryShop\":{\"maxGrade\":0,\"grade\":0,\"contributions\":[]}}";

    static TestHost Start()
    {
        var host = new TestHost();
        host.Load(new GameFixture { OpenConditions = new() { true, false }, OnceOnlyObjects = 1 }.Build);
        return host;
    }

    [Fact]
    public void The_repeated_save_writes_the_fresh_stage_one_second_after_start_up()
    {
        var host = Start();
        host.Step(59);
        Assert.False(host.World.Prefs.HasKey(Key), "nothing is saved before the first second");
        host.Step();
        Assert.Equal(FreshStage, host.World.Prefs.GetString(Key));
    }

    [Fact]
    public void The_save_repeats_every_second_with_what_changed()
    {
        var host = Start();
        host.StepSeconds(1f);
        // Changed just after the save at 1 s, so the stored text still holds 0 at 1.5 s and gets
        // 300 with the save at 2 s.
        PermanentStore.Instance.player.stock!.money = 300;
        host.StepSeconds(0.5f);
        Assert.Contains("\"money\":0,", host.World.Prefs.GetString(Key));
        host.StepSeconds(0.5f);
        Assert.Contains("\"money\":300,", host.World.Prefs.GetString(Key));
    }

    [Fact]
    public void Pausing_saves_and_resuming_does_not()
    {
        var host = Start();
        // One frame is far short of the 60 that the timed save needs, so a key found below comes
        // from the pause.
        host.Step();
        host.World.SendApplicationPause(false);
        Assert.False(host.World.Prefs.HasKey(Key));
        host.World.SendApplicationPause(true);
        Assert.Equal(FreshStage, host.World.Prefs.GetString(Key));
    }

    [Fact]
    public void A_stage_clear_saves_the_next_stage_at_once_uninitialised()
    {
        var host = Start();
        MasterData.SetStageCountForTests(5);
        // Enough to meet the stage's goal, so the next frame clears the stage, long before the
        // timed save is due.
        PermanentStore.Instance.player.soldItems[0] = 100000;
        host.Step();
        var saved = host.World.Prefs.GetString(Key);
        Assert.StartsWith("{\"schemeVersion\":\"0.1\",\"stageIndex\":1,\"stageIsInitialized\":false,", saved);
    }

    [Fact]
    public void The_next_load_resets_the_stage_that_the_clear_left_uninitialised()
    {
        var host = Start();
        PermanentStore.Instance.player.soldItems[0] = 100000;
        // Set unlike a fresh stage, so that the reset after the reload can be seen.
        PermanentStore.Instance.onceOnlys[0].isActive = false;
        host.Step();
        Helper.Reload();
        host.Step();
        var store = PermanentStore.Instance;
        Assert.Equal(1, store.stageIndex);
        Assert.True(store.stageIsInitialized);
        Assert.Equal(new[] { 0 }, store.player.soldItems);
        Assert.True(store.onceOnlys[0].isActive);
        // The stage number counts from 1, the index from 0.
        Assert.Equal(2, host.Game.nowStageNum);
    }
}
