/*
 * Checks how an unlock area takes money from a visitor: the size of each payment, the pause after
 * it, and the point where the area opens. Each test builds an UnlockFixture, starts it on a
 * TestHost, puts money in the fixture's Wallet and sets Stayer.Area to begin a visit. Stepping the
 * host then produces passes, which the tests read back from Stayer.Passes and the Wallet. The
 * grade of the player sits in the shared PermanentStore, so the class belongs to the
 * GameSingletons collection.
 */
namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class ContributionPaceTests
{
    /// <summary>
    /// Starts one area and returns with a visit about to begin: the opening refusal is already
    /// waited out, and no pass has been made because Stayer.Area is set last. A test's first
    /// StepSeconds therefore measures time from the start of the visit.
    /// </summary>
    static (TestHost host, UnlockFixture f) Area(int moneyNum, int carried, int targetPlayerGrade = 0, int playerGrade = 0)
    {
        var f = new UnlockFixture();
        f.Conditions.Add(new UnlockFixture.Condition(moneyNum, targetPlayerGrade));
        var host = UnlockFixture.Start(f);
        // An area refuses passes for its first 0.8 s.
        host.StepSeconds(1f);
        f.Wallet.Money = carried;
        PermanentStore.Instance.player.grade = playerGrade;
        f.Stayer.Area = f.Areas[0];
        return (host, f);
    }

    [Fact]
    public void Three_hundred_from_a_thousand_is_paid_in_thirty_passes_of_ten_at_a_quickening_pace()
    {
        var (host, f) = Area(300, 1000);
        var condition = f.Controllers[0];
        host.StepSeconds(2f);

        // 300 needed at 10 a pass gives 30 passes, and 1000 - 300 leaves 700.
        Assert.Equal(Enumerable.Repeat(10, 30), f.Wallet.Chunks());
        Assert.Equal(700, f.Wallet.Money);
        Assert.Equal(2, condition.Grade);
        Assert.True(condition.IsMaxGrade);
        Assert.False(condition.IsContributable);

        var passes = f.Stayer.Passes;
        Assert.Equal(30, passes.Count);
        Assert.Equal(2, passes[29].GradeAfter);
        // Only the pass that completes the 300 moves the grade from 1 to 2; the 29 before it leave
        // the grade alone.
        Assert.All(passes.Take(29), p => Assert.Equal(1, p.GradeAfter));
        Assert.Equal(0.05f, passes[0].Timeout, 4);

        var times = f.Wallet.PassTimes();
        float start = times[0];
        Assert.True(times[1] - start >= 0.05f, $"the second pass came {times[1] - start:F3} s after the first");
        // Half a second into the visit the pause (0.005 s) is shorter than a physics step: one pass per step.
        var late = times.Where(t => t - start > 0.5f).ToList();
        Assert.NotEmpty(late);
        for (int i = 1; i < late.Count; i++) Assert.Equal(0.02f, late[i] - late[i - 1], 3);
        Assert.True(times[^1] - start < 1f, $"paying 300 took {times[^1] - start:F2} s");
        Assert.False(f.Areas[0].contributionUI!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A chunk is the largest of 10, 5, 2 or 1 that the carried money covers, then cut to what is
    /// missing. Needing 3 with 4 carried gives 2, then 1, because only 1 is still missing. With 12
    /// carried the 10 is cut to 3 at once. Needing 25 with 13 carried gives 10, 2, 1 and leaves the
    /// area short by 12.
    /// </summary>
    [Theory]
    [InlineData(3, 4, new[] { 2, 1 }, 1, true)]
    [InlineData(3, 12, new[] { 3 }, 9, true)]
    [InlineData(7, 7, new[] { 5, 2 }, 0, true)]
    [InlineData(25, 13, new[] { 10, 2, 1 }, 0, false)]
    [InlineData(3, 1, new[] { 1 }, 0, false)]
    [InlineData(300, 0, new int[0], 0, false)]
    public void Chunks_are_the_largest_the_player_can_give_capped_at_what_is_missing(int need, int carried, int[] chunks, int left, bool opens)
    {
        var (host, f) = Area(need, carried);
        host.StepSeconds(3f);

        Assert.Equal(chunks, f.Wallet.Chunks());
        Assert.Equal(left, f.Wallet.Money);
        Assert.Equal(opens, f.Controllers[0].IsMaxGrade);
        // An area that stays shut has taken everything carried, so its stored contribution equals
        // the starting money.
        if (!opens) Assert.Equal(new[] { carried }, f.Controllers[0].Contributions);
        // The balloon counts down to what is still missing, and goes once the area is open.
        var balloon = f.Areas[0].contributionUI!;
        Assert.Equal(!opens, balloon.SceneObject.ActiveSelf);
        if (!opens) Assert.Equal((need - carried).ToString(), balloon.itemCountRows[0].countText!.Content);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.3f, true)]
    public void Stepping_out_keeps_the_pace_unless_it_lasts_two_tenths_of_a_second(float away, bool slowAgain)
    {
        var (host, f) = Area(1000, 1000);
        // Long enough for the pause to fall from 0.05 s to under 0.01 s, which makes a restarted
        // pace easy to tell from a kept one.
        host.StepSeconds(0.6f);
        Assert.True(f.Stayer.Passes[^1].Timeout < 0.01f);

        f.Stayer.Area = null;
        host.StepSeconds(away);
        // Count taken while away, so it is the index of the first pass after the return.
        int before = f.Stayer.Passes.Count;
        f.Stayer.Area = f.Areas[0];
        host.StepSeconds(0.1f);

        var back = f.Stayer.Passes[before];
        if (slowAgain) Assert.Equal(0.05f, back.Timeout, 4);
        else Assert.True(back.Timeout < 0.01f, $"the pace restarted: pause {back.Timeout:F4} s");
    }

    [Fact]
    public void A_graded_area_pauses_after_its_grade_step_then_pays_at_the_slow_pace_and_pauses_briefly_at_the_opening()
    {
        // A required player grade adds a step before the payment, which makes the top grade 3
        // instead of 2.
        var (host, f) = Area(300, 1000, targetPlayerGrade: 1, playerGrade: 1);
        var condition = f.Controllers[0];
        Assert.Equal(3, condition.MaxGrade);
        Assert.Equal(0, f.PlayingAreaEffects());

        // The grade step costs nothing and is followed by a 2.8 s pause, so this short wait sees
        // exactly one pass and the money untouched.
        host.StepSeconds(0.05f);
        var step = Assert.Single(f.Stayer.Passes);
        Assert.Equal(2, step.GradeAfter);
        Assert.Equal(2.8f, step.Timeout, 4);
        Assert.Equal(1000, f.Wallet.Money);
        Assert.Equal(2, f.PlayingAreaEffects());
        Assert.True(f.Locked[0].ActiveSelf, "the area is still locked after its grade step");

        // Covers the 2.8 s pause plus the payment of 300, which takes under a second.
        host.StepSeconds(4f);
        var passes = f.Stayer.Passes;
        var firstPaying = passes[1];
        Assert.True(firstPaying.Time - step.Time >= 2.8f, $"paying began {firstPaying.Time - step.Time:F2} s after the grade step");
        Assert.Equal(0.05f, firstPaying.Timeout, 4);
        // The last pass is the one that opens the area, going from grade 2 to 3 and asking for 0.8
        // s instead of a paying pause.
        var opening = passes[^1];
        Assert.Equal(3, opening.GradeAfter);
        Assert.Equal(0.8f, opening.Timeout, 4);
        Assert.Equal(700, f.Wallet.Money);
        Assert.False(f.Locked[0].ActiveSelf);
        Assert.True(f.Opened[0].ActiveSelf);
    }

    [Fact]
    public void An_area_that_needs_grade_two_never_opens_for_a_grade_one_player_whatever_is_carried()
    {
        var (host, f) = Area(300, 100000, targetPlayerGrade: 2, playerGrade: 1);
        var condition = f.Controllers[0];
        host.StepSeconds(10f);

        Assert.Equal(1, condition.Grade);
        Assert.Equal(100000, f.Wallet.Money);
        // The area still counts as contributable while it waits for the grade, although no money
        // is accepted.
        Assert.True(condition.IsContributable);
        var balloon = f.Areas[0].contributionUI!;
        Assert.True(balloon.SceneObject.ActiveSelf);
        Assert.Equal(new[] { false, true, false }, balloon.iconRequiredPlayerGrades.Select(i => i.SceneObject.ActiveSelf));

        PermanentStore.Instance.player.grade = 2;
        // The raised grade is noticed during the running visit. The grade step happens first, so
        // the area is still closed, the grade icon is gone and the full 300 is shown as missing.
        host.StepSeconds(0.1f);
        Assert.Equal(2, condition.Grade);
        Assert.False(f.Opened[0].ActiveSelf);
        Assert.Equal(new[] { false, false, false }, balloon.iconRequiredPlayerGrades.Select(i => i.SceneObject.ActiveSelf));
        Assert.Equal("300", balloon.itemCountRows[0].countText!.Content);
        host.StepSeconds(4f);
        Assert.Equal(3, condition.Grade);
        Assert.Equal(100000 - 300, f.Wallet.Money);
        Assert.False(balloon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_area_refuses_passes_for_its_first_eight_tenths_of_a_second()
    {
        var f = new UnlockFixture();
        f.Conditions.Add(new UnlockFixture.Condition(100));
        var host = UnlockFixture.Start(f);
        f.Wallet.Money = 100;
        f.Stayer.Area = f.Areas[0];
        // No settling time is given here, unlike in Area: 0.75 s falls short of the 0.8 s limit,
        // and the next 0.2 s brings the total to 0.95 s.
        host.StepSeconds(0.75f);
        Assert.Empty(f.Wallet.PopTimes);
        host.StepSeconds(0.2f);
        Assert.NotEmpty(f.Wallet.PopTimes);
    }
}
