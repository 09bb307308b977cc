using System.Text.Json;
using ShopYard.Gameplay;

namespace ShopYard.EndToEnd.Tests;

[Collection(OneGameAtATime.Name)]
public class AutoplayTests
{
    [Fact]
    public void The_bot_clears_stage_one_presses_next_and_plays_on_in_stage_two()
    {
        using var run = new AutoplayRun();
        var first = run.Game!;
        Assert.Equal(1, first.nowStageNum);

        bool cleared = run.RunUntil(() => first.StageIsCleared, maxSeconds: 900);
        Assert.True(cleared, $"stage 1 not cleared in 900 s of play; money {PermanentStore.Instance.player.stock?.money}, sold {string.Join(",", PermanentStore.Instance.player.soldItems)}, bot: {run.Bot.Doing}");
        Assert.True(PermanentStore.Instance.player.soldItems[0] >= MasterData.SalesGoalOfStage[0][0].count);
        // The clear itself writes the file, before any repeated save or quit: a kill now keeps the cleared stage.
        run.Prefs.WaitForBackgroundWrites();
        using (var onDisk = JsonDocument.Parse(new Engine.Storage.PlayerPrefsStore(run.DataDir).GetString(PermanentStore.PlayerPrefsKey)))
            Assert.Equal((1, false), (onDisk.RootElement.GetProperty("stageIndex").GetInt32(), onDisk.RootElement.GetProperty("stageIsInitialized").GetBoolean()));

        var map = first.worldMapPanel!;
        Assert.True(run.RunUntil(() => map.SceneObject.ActiveInHierarchy, maxSeconds: 10), "the clear panel's button did not open the map");
        Assert.Equal("ILLINOIS", map.nextStateNameText!.Content);
        bool reloaded = run.RunUntil(() => run.Game is { } g && g != first, maxSeconds: 10);
        Assert.True(reloaded, "the map's button was not pressed");
        Assert.True(run.Bot.ButtonsPressed >= 2);
        var second = run.Game!;
        Assert.Equal(2, second.nowStageNum);

        int servedBefore = run.Bot.Served;
        run.RunUntil(() => run.Bot.Served > servedBefore, maxSeconds: 120);
        Assert.True(run.Bot.Served > servedBefore, $"the bot did not serve anyone in stage 2; it is at: {run.Bot.Doing}");

        using var saved = JsonDocument.Parse(run.SavedProgress());
        var root = saved.RootElement;
        Assert.Equal(1, root.GetProperty("stageIndex").GetInt32());
        Assert.True(root.GetProperty("stageIsInitialized").GetBoolean());
        var player = root.GetProperty("player");
        int soldInStage2 = player.GetProperty("soldItems")[0].GetInt32();
        Assert.True(soldInStage2 < MasterData.SalesGoalOfStage[0][0].count, $"the sold count was not reset for stage 2: {soldInStage2}");
        Assert.Empty(run.Log.Errors);
        // The bot reports a failure of its own (and starts over) as a warning: there must be none.
        Assert.DoesNotContain(run.Log.Warnings, w => w.StartsWith("autoplay:", StringComparison.Ordinal));
    }

    // The later seats and areas wait behind padlocks that lift only while the character stands there with the grade,
    // and the grades come from the chests: the bot has to do both to get past two seats.
    [Fact]
    public void In_stage_three_the_bot_takes_the_chests_lifts_the_padlocks_and_opens_every_seat()
    {
        using var run = new AutoplayRun(stageIndex: 2);
        var game = run.Game!;
        Assert.Equal(3, game.nowStageNum);
        var seats = game.openConditions.Where(c => c.WaitingPlace != null).ToList();
        Assert.Equal(4, seats.Count);
        run.RunUntil(() => false, maxSeconds: 1);
        Assert.Equal(1, seats.Count(s => s.IsMaxGrade));

        bool open = run.RunUntil(() => seats.All(s => s.IsMaxGrade), maxSeconds: 400);
        Assert.True(open, $"seats open: {seats.Count(s => s.IsMaxGrade)} of 4, player grade {PermanentStore.Instance.player.grade}, bot: {run.Bot.Doing}");
        Assert.True(PermanentStore.Instance.player.grade >= 2);
        Assert.Empty(run.Log.Errors);
        Assert.DoesNotContain(run.Log.Warnings, w => w.StartsWith("autoplay:", StringComparison.Ordinal));
    }
}
