using ShopYard.Gameplay;

namespace ShopYard.EndToEnd.Tests;

[Collection(OneGameAtATime.Name)]
public class FrameRateTests
{
    // A slow window moves the character further between two looks of the bot; the climb of the stair is where that told.
    [Theory]
    [InlineData(60f, 2)]
    [InlineData(30f, 3)]
    [InlineData(12f, 4)]
    public void The_bot_clears_stage_one_at_slow_frame_rates_and_other_seeds(float framesPerSecond, int seed)
    {
        using var run = new AutoplayRun(seed, 1f / framesPerSecond);
        var first = run.Game!;
        bool cleared = run.RunUntil(() => first.StageIsCleared, 900);
        Assert.True(cleared, $"stage 1 not cleared at {framesPerSecond} frames a second: sold {PermanentStore.Instance.player.soldItems[0]}, " +
            $"{run.Bot.Sidesteps} sidesteps, {run.Bot.GivenUp} errands given up, now {run.Bot.Doing}");
        Assert.DoesNotContain(run.Log.Warnings, w => w.StartsWith("autoplay:", StringComparison.Ordinal));
    }
}
