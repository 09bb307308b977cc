using ShopYard.Gameplay;

namespace ShopYard.EndToEnd.Tests;

/// <summary>The bot plays at a person's pace: not faster than someone new to the game, and fast enough for every stage.</summary>
[Collection(OneGameAtATime.Name)]
public class BotPaceTests
{
    static string Progress(AutoplayRun run) =>
        $"after {run.Seconds:F0} s: money {PermanentStore.Instance.player.stock?.money}, sold {string.Join(",", PermanentStore.Instance.player.soldItems)}, " +
        $"served {run.Bot.Served}, paused {run.Bot.PausedFor:F0} s, bot: {run.Bot.Doing}";

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void The_first_stage_takes_the_bot_four_to_six_minutes_of_game_time(int seed)
    {
        using var run = new AutoplayRun(seed);
        var game = run.Game!;
        bool cleared = run.RunUntil(() => game.StageIsCleared, maxSeconds: 6 * 60);
        Assert.True(cleared, $"stage 1 not cleared in 6 minutes; {Progress(run)}");
        Assert.True(run.Seconds >= 4 * 60, $"stage 1 cleared too fast for a person new to the game; {Progress(run)}");
        Assert.Equal(0, run.Bot.Bumps);
    }

    [Fact]
    public void The_bot_clears_the_last_stage_within_fifteen_minutes_of_game_time()
    {
        using var run = new AutoplayRun(seed: 2, stageIndex: MasterData.TotalStageCount - 1);
        var game = run.Game!;
        bool cleared = run.RunUntil(() => game.StageIsCleared, maxSeconds: 15 * 60);
        Assert.True(cleared, $"stage {game.nowStageNum} not cleared in 15 minutes; {Progress(run)}");
        Assert.Empty(run.Log.Errors);
        Assert.DoesNotContain(run.Log.Warnings, w => w.StartsWith("autoplay:", StringComparison.Ordinal));
    }

    // Customers walk to their seats along the aisle and out past the cashier: walking or standing in their way trips
    // the character and spills its stack. The bot lets them by, steps aside, and goes round the cashier counter.
    [Fact]
    public void In_stage_two_the_bot_gives_way_to_walking_customers()
    {
        using var run = new AutoplayRun(seed: 2, stageIndex: 1);
        run.RunUntil(() => false, maxSeconds: 300);
        Assert.True(run.Bot.Served >= 20, $"the bot was not serving; {Progress(run)}");
        Assert.True(run.Bot.Bumps <= 4, $"{run.Bot.Bumps} bumps in 5 minutes of stage 2; {Progress(run)}");
    }
}
