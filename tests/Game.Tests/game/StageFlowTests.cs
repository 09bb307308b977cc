/*
 * Checks the two static StageFlow events and the state name they carry. One test runs a yard
 * through a stage start and a clear with a recording and a throwing listener on both events; the
 * other checks the index-to-name mapping alone. Listeners must be added before the yard loads,
 * because the start is announced by the end of the first frame.
 */
namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class StageFlowTests
{
    [Fact]
    public void A_stage_start_and_its_clear_are_announced_by_state_name_and_a_failing_listener_stops_neither()
    {
        var heard = new List<string>();
        Action<int, string> started = (i, name) => heard.Add($"start {i} {name}");
        Action<int, string> cleared = (i, name) => heard.Add($"clear {i} {name}");
        Action<int, string> broken = (_, _) => throw new InvalidOperationException("listener broke");
        // The throwing listener goes first: in a plain multicast call its exception would keep the
        // recorder from being reached.
        StageFlow.StageStarted += broken;
        StageFlow.StageStarted += started;
        StageFlow.StageCleared += broken;
        StageFlow.StageCleared += cleared;
        try
        {
            var host = new TestHost();
            host.Load(new GameFixture { OpenConditions = new() { true }, OnceOnlyObjects = 1 }.Build);
            MasterData.SetStageCountForTests(5);
            host.Step();
            Assert.Equal(new[] { "start 0 Maine" }, heard);

            PermanentStore.Instance.player.soldItems[0] = 100000;
            host.Step();
            // The clear is announced with the index of the stage just finished, 0, although the
            // store has already moved on to 1.
            Assert.Equal(new[] { "start 0 Maine", "clear 0 Maine" }, heard);
            Assert.Equal(1, PermanentStore.Instance.stageIndex);
            Assert.Contains("\"stageIndex\":1", host.World.Prefs.GetString(PermanentStore.PlayerPrefsKey));
            // One warning comes from the start and one from the clear.
            Assert.Equal(2, host.Log.Warnings.Count(w => w.Contains("listener broke", StringComparison.Ordinal)));
        }
        finally
        {
            // The events are static and outlive this test, so handlers left on them would also run
            // in later tests.
            StageFlow.StageStarted -= broken;
            StageFlow.StageStarted -= started;
            StageFlow.StageCleared -= broken;
            StageFlow.StageCleared -= cleared;
        }
    }

    /// <summary>
    /// The map has 20 entries, so 20 wraps to 0 and -1 to 19. The remainder operator alone would
    /// give -1 for -1, so negative indexes need their own wrap.
    /// </summary>
    [Theory]
    [InlineData(0, "Maine")]
    [InlineData(9, "New York")]
    [InlineData(19, "Florida")]
    [InlineData(20, "Maine")]
    [InlineData(-1, "Florida")]
    public void Every_stage_index_has_a_state_name_and_the_map_repeats_after_twenty(int stageIndex, string name) =>
        Assert.Equal(name, StageFlow.StateName(stageIndex));
}
