/*
 * Checks how sold money is measured against the stage goal and what a clear sets off. Start builds
 * the fixture scene and then overwrites the goal and the sold amount, and the game compares them
 * when the host steps. A clear moves the saved stage index on, stops the player, shows the effect
 * and plays sounds. The goal tables, the start index and the store are static, so Start has to set
 * them anew for each test.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class SalesGoalTests
{
    /// <summary>The fixture at a stage whose money goal is replaced by <paramref name="goal"/>, with <paramref name="sold"/> money units sold.</summary>
    static (TestHost host, GameFixture fixture) Start(int? goal, int sold, int stageIndex = 0, int stageCount = 5)
    {
        var host = new TestHost(development: true);
        // Must be set before the load, because the scene is built for this stage.
        GameApp.StartStageIndex = stageIndex;
        var fixture = new GameFixture();
        host.Load(fixture.Build);
        MasterData.SetStageCountForTests(stageCount);
        // This is the list held by MasterData, not a copy, so editing it in place changes the goal
        // the game sees. The index is capped for stages beyond the table.
        var goalList = MasterData.SalesGoalOfStage[Math.Min(stageIndex, MasterData.SalesGoalOfStage.Count - 1)];
        // Null keeps the loaded goal, 0 leaves an empty one, and a positive number becomes a
        // single entry for item 0, money.
        if (goal is { } g) { goalList.Clear(); if (g > 0) goalList.Add((0, g)); }
        SetSold(sold);
        return (host, fixture);
    }

    /// <summary>
    /// Writes slot 0, money, and adds it first when the list is still empty.
    /// </summary>
    static void SetSold(int sold)
    {
        var list = PermanentStore.Instance.player.soldItems;
        if (list.Count == 0) list.Add(sold); else list[0] = sold;
    }

    /// <summary>
    /// Selling 130 of 100 gives 0 remaining and 100 percent, so neither value overshoots. A
    /// finished goal keeps its row with 0 remaining instead of disappearing.
    /// </summary>
    [Theory]
    [InlineData(100, 40, 60, 40f, false)]
    [InlineData(100, 130, 0, 100f, true)]
    [InlineData(100, 0, 100, 0f, false)]
    [InlineData(100, 100, 0, 100f, true)]
    [InlineData(3, 1, 2, 33.333336f, false)]
    public void Remaining_counts_progress_and_achievement_follow_the_sold_count(int goal, int sold, int remaining, float percent, bool cleared)
    {
        var (host, f) = Start(goal, sold);
        var game = f.Game!;
        host.Step();
        Assert.Equal(new[] { (ItemType.Money, remaining) }, game.AggregateRemainingRequiredItemCounts());
        var progress = Assert.Single(game.GetGoalProgress());
        Assert.Equal(0, progress.itemIndex);
        Assert.Equal(percent, progress.percent);
        Assert.Equal(cleared, game.StageIsCleared);
    }

    /// <summary>
    /// With no entries there is nothing left to fulfil, so the goal counts as met on the first
    /// step.
    /// </summary>
    [Fact]
    public void An_empty_goal_clears_the_stage_on_the_first_frame_with_no_progress_rows()
    {
        var (host, f) = Start(goal: 0, sold: 0);
        var game = f.Game!;
        Assert.Empty(game.GetGoalProgress());
        Assert.Empty(game.AggregateRemainingRequiredItemCounts());
        host.Step();
        Assert.True(game.StageIsCleared);
        Assert.False(f.PlayerMove!.IsEnabled);
        Assert.Equal(1, PermanentStore.Instance.stageIndex);
    }

    /// <summary>
    /// The new index is the smaller of stageIndex + 1 and stageCount - 1: 2 of 5 goes to 3, while 4
    /// of 5 and 0 of 1 stay. The initialized flag is reset so that the coming stage gets set up.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3)]
    [InlineData(4, 5, 4)]
    [InlineData(0, 1, 0)]
    public void Clearing_advances_the_stage_but_never_past_the_last(int stageIndex, int stageCount, int expected)
    {
        var (host, f) = Start(goal: 10, sold: 10, stageIndex, stageCount);
        host.Step();
        Assert.True(f.Game!.StageIsCleared);
        Assert.Equal(expected, PermanentStore.Instance.stageIndex);
        Assert.False(PermanentStore.Instance.stageIsInitialized);
    }

    [Fact]
    public void The_goal_is_met_at_most_once_per_scene_load()
    {
        var (host, f) = Start(goal: 10, sold: 10, stageIndex: 1);
        host.Step();
        Assert.Equal(2, PermanentStore.Instance.stageIndex);
        // The sold amount still meets the goal in each of these frames, so without a guard the
        // index would keep climbing.
        host.StepSeconds(2f);
        Assert.Equal(2, PermanentStore.Instance.stageIndex);
        Assert.True(f.Game!.clearStageEffect!.ActiveSelf);
    }

    [Fact]
    public void Nothing_clears_before_the_goal_is_met_and_the_effect_waits()
    {
        var (host, f) = Start(goal: 10, sold: 9);
        host.StepSeconds(1f);
        Assert.False(f.Game!.StageIsCleared);
        Assert.False(f.Game.clearStageEffect!.ActiveSelf);
        SetSold(10);
        host.Step();
        Assert.True(f.Game.StageIsCleared);
        Assert.True(f.Game.clearStageEffect.ActiveSelf);
    }

    [Fact]
    public void A_debug_clear_advances_even_when_the_goal_is_not_met()
    {
        var (host, f) = Start(goal: 10, sold: 0, stageIndex: 3);
        host.Step();
        // ClearStage takes effect at once, without a step. The step that follows must not advance
        // the index a second time.
        f.Game!.ClearStage();
        Assert.True(f.Game.StageIsCleared);
        Assert.Equal(4, PermanentStore.Instance.stageIndex);
        host.Step();
        Assert.Equal(4, PermanentStore.Instance.stageIndex);
    }

    [Fact]
    public void A_short_sold_list_counts_as_nothing_sold()
    {
        var (host, f) = Start(goal: 10, sold: 0);
        // An empty list has no slot 0 to read; the game must treat it as zero and leave all 10
        // remaining.
        PermanentStore.Instance.player.soldItems.Clear();
        host.Step();
        Assert.Equal(new[] { (ItemType.Money, 10) }, f.Game!.AggregateRemainingRequiredItemCounts());
        Assert.False(f.Game.StageIsCleared);
    }

    [Fact]
    public void The_clear_plays_its_sound_at_once_and_the_goal_sound_with_the_music_stopped_after_a_moment()
    {
        var (host, f) = Start(goal: 5, sold: 0);
        host.Step();
        Assert.Contains(host.Audio.Played, p => p.Clip == "field" && p.Loop);
        SetSold(5);
        host.Step();
        Assert.Equal("clear_donuts_shop", host.Audio.Played[^1].Clip);
        // The goal sound is due between 0.75 s and 0.85 s after the clear, so the two waits
        // bracket its delay.
        host.StepSeconds(0.75f);
        Assert.DoesNotContain(host.Audio.Played, p => p.Clip == "goal");
        host.StepSeconds(0.1f);
        Assert.Equal("goal", host.Audio.Played[^1].Clip);
        Assert.False(f.PlayerMove!.IsEnabled);
    }
}
