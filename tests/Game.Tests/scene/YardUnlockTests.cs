/*
 * Checks the yard's unlockable areas: which conditions it offers, what their balloons show, and
 * how an opening is paid for, saved and restored. AreaOf finds the ContributionArea that belongs
 * to a condition, hidden ones included. The opening tests give that area a Wallet as its source,
 * point a Stayer at it and step until the price is paid, then save PermanentStore and load the
 * scene again. Objects found before the load belong to the old scene, so seats, areas and chests
 * are looked up afresh afterwards, by list index, name or parent.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class YardUnlockTests
{
    /// <summary>
    /// Inactive objects are included because locked areas and the chests behind them start hidden
    /// and would otherwise be missed.
    /// </summary>
    static List<T> All<T>(TestHost host) where T : class =>
        host.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)).ToList();

    /// <summary>
    /// Single throws when a condition has no area or more than one, so each lookup also checks that
    /// pairing.
    /// </summary>
    static ContributionArea AreaOf(TestHost host, OpenConditionController condition) =>
        All<ContributionArea>(host).Single(a => a.contributeTarget == condition);

    [Fact]
    public void The_yard_offers_graded_and_chained_areas_one_free_seat_and_three_chests_each_with_its_own_record()
    {
        var host = TestHost.Yard();
        host.StepSeconds(1.5f);
        var game = host.Game;
        var conditions = game.OpenConditions;

        Assert.True(conditions.Count >= 6, $"{conditions.Count} open conditions");
        // The one condition with a price of 0 counts as fully opened from the start, without any
        // payment.
        var free = Assert.Single(conditions, c => c.MoneyNum == 0);
        Assert.NotNull(free.WaitingPlace);
        Assert.Equal(0, free.WaitingPlace!.Index);
        Assert.True(free.IsMaxGrade);
        foreach (int grade in new[] { 1, 2, 3 }) Assert.Contains(conditions, c => c.TargetPlayerGrade == grade);
        Assert.Contains(conditions, c => c.nextArea != null);
        // One stored record per condition; two conditions sharing a record would make the store's
        // count smaller.
        Assert.Equal(conditions.Count, PermanentStore.Instance.openConditions.Count);

        var chests = All<PlayerGradeUpArea>(host);
        Assert.Equal(3, chests.Count);
        // Sorted first, since the search order need not follow the indexes. The result 0, 1, 2
        // shows that no two chests share a once-only record.
        Assert.Equal(new[] { 0, 1, 2 }, chests.Select(c => c.GetComponent<OnceOnlyObject>()!.index).OrderBy(i => i));
        Assert.Equal(3, game.onceOnlyObjects.Count);
        Assert.Contains(chests, c => c.Transform.Position.Y >= YardLayout.DeckHeight - 0.01f);
        Assert.All(chests, c => Assert.Equal(Tags.PlayerGradeUpArea, c.Tag));
    }

    [Fact]
    public void Every_locked_area_in_sight_shows_its_price_or_the_grade_it_waits_for()
    {
        var host = TestHost.Yard();
        host.StepSeconds(1.5f);

        foreach (var condition in host.Game.OpenConditions.Where(c => c.MoneyNum > 0))
        {
            var area = AreaOf(host, condition);
            var balloon = area.contributionUI!;
            if (!area.SceneObject.ActiveInHierarchy)
            {
                // Hidden until the area before it opens, or kept for later stages.
                bool later = area.GetComponentInParent<StageGate>() is { } gate && gate.fromStageNum > host.Game.nowStageNum;
                // Two reasons to be hidden are accepted: a gate for a later stage, such as one
                // from stage 3 while stage 1 runs, or a place under another condition's nextArea.
                Assert.True(later || host.Game.OpenConditions.Any(c => c.nextArea != null && area.Transform.IsChildOf(c.nextArea.Transform)), $"{area.Name} is hidden");
                continue;
            }
            Assert.True(balloon.SceneObject.ActiveSelf, $"{area.Name}: balloon hidden");
            // Grades 1 to 3 have an icon at index grade - 1, so grade 2 lights icons[1]. Any other
            // value takes the price branch below.
            bool waitsForGrade = condition.TargetPlayerGrade is >= 1 and <= 3;
            var icons = balloon.iconRequiredPlayerGrades.Select(i => i.SceneObject.ActiveSelf).ToArray();
            if (waitsForGrade)
            {
                Assert.True(icons[condition.TargetPlayerGrade - 1], $"{area.Name}: no required-grade icon");
                // An area that waits for a grade asks for no money yet, so its requirements are
                // empty although it has a price.
                Assert.Empty(area.NextRequirements);
            }
            else
            {
                Assert.DoesNotContain(true, icons);
                Assert.Equal(new[] { (ItemType.Money, condition.MoneyNum) }, area.NextRequirements);
                Assert.True(balloon.balloonsPlain[0].SceneObject.ActiveSelf);
                Assert.Equal(condition.MoneyNum.ToString(), balloon.itemCountRows[0].countText!.Content);
            }
        }
    }

    [Fact]
    public void An_opened_seat_stays_open_after_a_reload_and_shows_the_next_seat()
    {
        var host = TestHost.Yard();
        host.StepSeconds(1.5f);
        // Picks a seat that money alone can open and that has an area behind it, so both the seat
        // and its follower can be checked.
        var seat = host.Game.OpenConditions.First(c => c.WaitingPlace != null && c.MoneyNum > 0 && c.TargetPlayerGrade == 0 && c.nextArea != null);
        // The wallet holds exactly the price, so a balance of 0 later shows that the full amount
        // was taken.
        var wallet = new Wallet { Money = seat.MoneyNum };
        var area = AreaOf(host, seat);
        area.Source = wallet;
        var stayer = new SceneObject("Stayer").AddComponent<Stayer>();
        stayer.Area = area;
        host.StepSeconds(2f);
        Assert.True(seat.IsMaxGrade);
        Assert.Equal(0, wallet.Money);
        Assert.True(seat.WaitingPlace!.SceneObject.ActiveInHierarchy);
        Assert.True(seat.nextArea!.ActiveSelf);
        // The new seat's customer chain starts at the opening: its first customer's wish is drawn at once.
        Assert.NotEqual(ItemType.None, seat.WaitingPlace.targetItemType);
        // The list index identifies the same seat after the load, which relies on the conditions
        // being listed in the same order each time.
        int index = host.Game.OpenConditions.IndexOf(seat);
        PermanentStore.Instance.Save();

        host.World.Scenes.LoadNow(GameApp.SceneName);
        host.StepSeconds(1.5f);
        var again = host.Game.OpenConditions[index];
        Assert.True(again.IsMaxGrade);
        Assert.True(again.WaitingPlace!.SceneObject.ActiveInHierarchy);
        Assert.True(again.nextArea!.ActiveSelf);
        Assert.False(again.unOpenModel!.ActiveSelf);
        Assert.False(AreaOf(host, again).contributionUI!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_used_chest_behind_an_area_stays_gone_when_the_reload_opens_that_area_again()
    {
        var host = TestHost.Yard();
        host.StepSeconds(1.5f);
        var storeroom = host.Game.OpenConditions.Single(c => c.Name == "OpenConditionStoreroom");
        var chest = All<PlayerGradeUpArea>(host).Single(c => c.Transform.IsChildOf(storeroom.nextArea!.Transform));
        // The chest sits under the storeroom's nextArea, so it stays out of the hierarchy until
        // that area opens.
        Assert.False(chest.SceneObject.ActiveInHierarchy);

        PermanentStore.Instance.player.grade = 1;
        var area = AreaOf(host, storeroom);
        area.Source = new Wallet { Money = storeroom.MoneyNum };
        new SceneObject("Stayer").AddComponent<Stayer>().Area = area;
        host.StepSeconds(5f);
        Assert.True(storeroom.IsMaxGrade);
        Assert.True(chest.SceneObject.ActiveInHierarchy);
        chest.GradeUp();
        chest.GetComponent<OnceOnlyObject>()!.Done();
        PermanentStore.Instance.Save();

        host.World.Scenes.LoadNow(GameApp.SceneName);
        host.Step(2);
        storeroom = host.Game.OpenConditions.Single(c => c.Name == "OpenConditionStoreroom");
        Assert.True(storeroom.nextArea!.ActiveSelf);
        var again = All<PlayerGradeUpArea>(host).Single(c => c.Transform.IsChildOf(storeroom.nextArea.Transform));
        // ActiveSelf is checked because the parent area is open again: the chest itself must be
        // switched off, not merely hidden by its parent.
        Assert.False(again.SceneObject.ActiveSelf);
        // Of the three once-only records one is used up, which leaves two active.
        Assert.Equal(2, PermanentStore.Instance.onceOnlys.Count(o => o.isActive));
    }
}
