/*
 * Covers how an area's unlock conditions become a grade table, and how their saved records are
 * created, resumed, extended and corrected. Conditions added to an UnlockFixture turn into
 * controllers at start-up, each tied by index to a record in PermanentStore.openConditions. Some
 * tests load the fixture scene again to see what survives, while others write a prepared save into
 * the host's Prefs. Such a save has to be in place before UnlockFixture.Start runs.
 */
using ShopYard.Engine.Storage;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class OpenConditionTests
{
    /// <summary>
    /// A table begins with two empty entries and ends with the area's own step. Player grades 1 to
    /// 3 insert a waiting step between them, while 0 and 4 insert none. The top grade is the entry
    /// count minus one: target 0 gives 3 entries and top grade 2, target 1 gives 4 entries and top
    /// grade 3.
    /// </summary>
    [Theory]
    [InlineData(0, 300, new[] { GradeUpTarget.None, GradeUpTarget.None, GradeUpTarget.SelfGrade })]
    [InlineData(4, 300, new[] { GradeUpTarget.None, GradeUpTarget.None, GradeUpTarget.SelfGrade })]
    [InlineData(1, 300, new[] { GradeUpTarget.None, GradeUpTarget.None, GradeUpTarget.OpenCondition1, GradeUpTarget.SelfGrade })]
    [InlineData(2, 300, new[] { GradeUpTarget.None, GradeUpTarget.None, GradeUpTarget.OpenCondition2, GradeUpTarget.SelfGrade })]
    [InlineData(3, 0, new[] { GradeUpTarget.None, GradeUpTarget.None, GradeUpTarget.OpenCondition3, GradeUpTarget.SelfGrade })]
    public void The_grade_table_waits_for_the_player_grade_then_for_the_money(int target, int money, GradeUpTarget[] expected)
    {
        var table = OpenConditionController.ConstructGradeUpTargetsTable(target, money);

        Assert.Equal(expected, table.Select(e => e.target));
        Assert.Equal(expected.Select(t => t == GradeUpTarget.None ? 0 : 1), table.Select(e => e.grade));
        // Money is asked for in the last step alone, so a waiting step can be passed without
        // paying.
        Assert.All(table.Take(table.Count - 1), e => Assert.Empty(e.requirements));
        var last = table[^1].requirements;
        if (money > 0) Assert.Equal(new[] { (ItemType.Money, money) }, last);
        else Assert.Empty(last);
    }

    [Fact]
    public void Set_up_reads_the_record_of_its_index_and_opens_the_free_area_without_effects()
    {
        var f = new UnlockFixture();
        f.Conditions.Add(new UnlockFixture.Condition(300, 2));
        // Costs nothing and needs no player grade, so set-up itself can take it to the top.
        f.Conditions.Add(new UnlockFixture.Condition(0, NextArea: true));
        f.Conditions.Add(new UnlockFixture.Condition(300, NextArea: true));
        var host = UnlockFixture.Start(f);
        host.Step();

        var records = PermanentStore.Instance.openConditions;
        Assert.Equal(3, records.Count);
        Assert.Equal(new[] { 3, 2, 2 }, records.Select(r => r.maxGrade));
        // The free area has already gone from 1 to its top grade of 2, while the other two wait at
        // 1.
        Assert.Equal(new[] { 1, 2, 1 }, records.Select(r => r.grade));
        Assert.Equal(new[] { 0, 1, 2 }, f.Controllers.Select(c => c.openConditionIndex));

        Assert.False(f.Locked[1].ActiveSelf);
        Assert.True(f.Opened[1].ActiveSelf);
        Assert.True(f.Next[1]!.ActiveSelf);
        Assert.False(f.Controllers[1].IsContributable);
        Assert.False(f.Areas[1].contributionUI!.SceneObject.ActiveSelf);
        // An area opened by set-up shows its end state directly, without the effects that
        // accompany a grade step during a visit.
        Assert.Equal(0, f.PlayingAreaEffects());

        Assert.True(f.Locked[2].ActiveSelf);
        Assert.False(f.Opened[2].ActiveSelf);
        Assert.False(f.Next[2]!.ActiveSelf);
        Assert.True(f.Controllers[2].IsContributable);
    }

    [Fact]
    public void A_half_paid_area_resumes_after_a_reload_and_an_opened_one_opens_again_without_effects()
    {
        var f = new UnlockFixture();
        f.Conditions.Add(new UnlockFixture.Condition(300, 1, NextArea: true));
        var host = UnlockFixture.Start(f);
        host.StepSeconds(1f);
        PermanentStore.Instance.player.grade = 1;
        // Half the price, so the visit gets through the grade step and then runs dry at 150 of
        // 300.
        f.Wallet.Money = 150;
        f.Stayer.Area = f.Areas[0];
        // Leaves room for the 2.8 s pause after the grade step as well as the payment itself.
        host.StepSeconds(4f);
        Assert.Equal(2, f.Controllers[0].Grade);
        Assert.Equal(new[] { 150 }, f.Controllers[0].Contributions);
        PermanentStore.Instance.Save();

        host.World.Scenes.LoadNow("Fixture");
        host.StepSeconds(1f);
        var condition = f.Controllers[0];
        Assert.Equal(2, condition.Grade);
        Assert.Equal(new[] { 150 }, condition.Contributions);
        Assert.Equal(0, f.Wallet.Money);
        Assert.True(f.Locked[0].ActiveSelf);
        // The requirement stays at the full 300 after the reload; the 150 already paid is kept
        // apart in Contributions.
        Assert.Equal(new[] { (ItemType.Money, 300) }, f.Areas[0].NextRequirements);

        // Exactly the missing half. The area can only open if the earlier 150 still counts.
        f.Wallet.Money = 150;
        f.Stayer.Area = f.Areas[0];
        host.StepSeconds(2f);
        Assert.True(condition.IsMaxGrade);
        Assert.True(f.Next[0]!.ActiveSelf);
        PermanentStore.Instance.Save();

        // This second reload starts from the top grade, so the area has to come up open, with its
        // next area shown and no effects playing.
        host.World.Scenes.LoadNow("Fixture");
        host.Step();
        Assert.Equal(3, f.Controllers[0].Grade);
        Assert.False(f.Locked[0].ActiveSelf);
        Assert.True(f.Opened[0].ActiveSelf);
        Assert.True(f.Next[0]!.ActiveSelf);
        Assert.False(f.Controllers[0].IsContributable);
        Assert.False(f.Areas[0].contributionUI!.SceneObject.ActiveSelf);
        Assert.Equal(0, f.PlayingAreaEffects());
    }

    [Fact]
    public void A_save_with_fewer_areas_and_chests_than_the_scene_gets_the_missing_records_appended()
    {
        // A save from a yard that had one open condition (opened) and no chests.
        var host = new TestHost();
        // Builds the save by hand. The scheme version and the initialised flag are filled in so
        // that it is taken as a stage in progress.
        var stored = new PermanentStore();
        stored.schemeVersion = PermanentStore.SCHEME_VERSION;
        stored.stageIsInitialized = true;
        stored.player.stock = new PlayerStock();
        stored.openConditions = new List<OpenConditionState> { new() { maxGrade = 2, grade = 2, isActive = true } };
        stored.onceOnlys = new List<OnceOnlyState>();
        host.World.Prefs.SetString(PermanentStore.PlayerPrefsKey, JsonRecords.ToJson(stored));

        var f = new UnlockFixture { Chests = 2 };
        f.Conditions.Add(new UnlockFixture.Condition(300));
        f.Conditions.Add(new UnlockFixture.Condition(200));
        f.Conditions.Add(new UnlockFixture.Condition(400, 1));
        // Passes in the host that already holds the save, instead of letting the fixture make its
        // own.
        UnlockFixture.Start(f, host);
        host.StepSeconds(1f);

        var store = PermanentStore.Instance;
        Assert.Equal(3, store.openConditions.Count);
        // The first record keeps its opened grade of 2. The appended ones start at grade 1 with a
        // top grade from their own table: 2 for the plain price, 3 for the one that also needs a
        // player grade.
        Assert.Equal(new[] { 2, 2, 3 }, store.openConditions.Select(r => r.maxGrade));
        Assert.Equal(new[] { 2, 1, 1 }, store.openConditions.Select(r => r.grade));
        Assert.True(f.Opened[0].ActiveSelf);
        Assert.True(f.Locked[1].ActiveSelf);
        Assert.Equal(2, store.onceOnlys.Count);
        Assert.All(store.onceOnlys, o => Assert.True(o.isActive));
        Assert.All(f.ChestAreas, c => Assert.True(c.SceneObject.ActiveSelf));

        // An appended record has to work like any other, so the second area is paid for in full
        // and must open.
        f.Wallet.Money = 200;
        f.Stayer.Area = f.Areas[1];
        host.StepSeconds(2f);
        Assert.True(f.Controllers[1].IsMaxGrade);
        store.Save();
        // Saving writes the extended list back with the old record still first.
        Assert.Contains("\"openConditions\":[{\"maxGrade\":2,\"grade\":2,", host.World.Prefs.GetString(PermanentStore.PlayerPrefsKey));
    }

    [Fact]
    public void A_saved_grade_outside_the_areas_table_is_brought_into_it_with_one_warning_each()
    {
        var host = new TestHost();
        var stored = new PermanentStore { schemeVersion = PermanentStore.SCHEME_VERSION, stageIsInitialized = true };
        stored.player.stock = new PlayerStock();
        // Two grades below the table, one above it and one valid, so that both limits and the
        // untouched case are covered.
        stored.openConditions = new List<OpenConditionState>
        {
            new() { maxGrade = 2, grade = -1, isActive = true },
            new() { maxGrade = 3, grade = 99, isActive = true },
            new() { maxGrade = 2, grade = 0, isActive = true },
            new() { maxGrade = 2, grade = 2, isActive = true },
        };
        host.World.Prefs.SetString(PermanentStore.PlayerPrefsKey, JsonRecords.ToJson(stored));
        var log = new Engine.Core.MemoryLogSink();
        // Added before the start, because the warnings are raised while the records are being set
        // up.
        host.World.Logger.AddSink(log);

        var f = new UnlockFixture();
        f.Conditions.Add(new UnlockFixture.Condition(300));
        f.Conditions.Add(new UnlockFixture.Condition(300, 2));
        f.Conditions.Add(new UnlockFixture.Condition(300));
        f.Conditions.Add(new UnlockFixture.Condition(300));
        UnlockFixture.Start(f, host);
        host.Step();

        // Grades are brought to the nearest end of 1 to the top grade: -1 and 0 become 1, 99
        // becomes 3, and the valid 2 stays.
        Assert.Equal(new[] { 1, 3, 1, 2 }, PermanentStore.Instance.openConditions.Select(r => r.grade));
        Assert.True(f.Locked[0].ActiveSelf && f.Locked[2].ActiveSelf, "a grade below the table leaves the area locked");
        Assert.True(f.Opened[1].ActiveSelf && f.Opened[3].ActiveSelf);
        var warnings = log.Warnings.ToList();
        // One warning for each corrected record and none for the valid one. On failure the message
        // lists what was logged.
        Assert.True(warnings.Count == 3, string.Join("\n", warnings));
        // Warnings follow record order, so index 1 belongs to the second area, whose top grade is
        // 3.
        Assert.Contains("saved grade 99 is outside 1..3; using 3", warnings[1]);
    }
}
