/*
 * Checks how master tables go from JSON text to the static lists on MasterData. ParseRows turns
 * text into rows, LoadStages and LoadPlayerGrades filter and sort them, and Load does the whole
 * job from the shipped assets. The lists are static and stay filled after a test, so each test
 * loads its own data before it reads them.
 */
namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class MasterDataTests
{
    /// <summary>
    /// Prints each stage's goals in brackets, so an empty goal shows as [] and can be told from a
    /// missing stage.
    /// </summary>
    static string Goals() => string.Join(" ", MasterData.SalesGoalOfStage.Select(g => "[" + string.Join(",", g.Select(p => $"({p.itemIndex},{p.count})")) + "]"));

    /// <summary>
    /// Rows without a positive stage number are dropped, and the rest are ordered by it. A stage's
    /// index is its position after sorting: stage 3 lands at index 1 when stage 2 is absent.
    /// Duplicates both stay, in input order. A zero, negative or missing goal leaves an empty goal,
    /// but the stage still counts.
    /// </summary>
    [Theory]
    [InlineData("""{"payload":[{"stageNumber":3,"goalMoneyNumber":50},{"stageNumber":1,"goalMoneyNumber":10},{"stageNumber":0,"goalMoneyNumber":99}]}""", 2, "[(0,10)] [(0,50)]")]
    [InlineData("""{"payload":[{"stageNumber":1,"goalMoneyNumber":0},{"stageNumber":2,"goalMoneyNumber":-5}]}""", 2, "[] []")]
    [InlineData("""{"payload":[{"stageNumber":2,"goalMoneyNumber":7},{"stageNumber":2,"goalMoneyNumber":8},{"stageNumber":1,"goalMoneyNumber":9}]}""", 3, "[(0,9)] [(0,7)] [(0,8)]")]
    [InlineData("""{"payload":[{"stageNumber":5,"other":"x"},{"goalMoneyNumber":4}]}""", 1, "[]")]
    [InlineData("""{"payload":[]}""", 0, "")]
    public void Stages_are_filtered_sorted_stably_and_turned_into_goals(string json, int count, string goals)
    {
        MasterData.LoadStages(MasterData.ParseRows<Stage>("stages", json));
        Assert.Equal(count, MasterData.TotalStageCount);
        Assert.Equal(goals, Goals());
    }

    /// <summary>
    /// The grade 0 row is dropped, so grade 1 lands at index 0. The three lists share one row
    /// order: the stack heights come out as 6, 4 because they follow the grade, not their own size.
    /// </summary>
    [Fact]
    public void Grades_are_sorted_so_that_grade_zero_of_the_save_uses_the_smallest_row()
    {
        var json = """{"payload":[{"grade":2,"speed":5.5,"maxStocks":20,"maxStackHeight":4},{"grade":0,"speed":9},{"grade":1,"speed":4,"maxStocks":6,"maxStackHeight":6}]}""";
        MasterData.LoadPlayerGrades(MasterData.ParseRows<PlayerGrade>("playerGrades", json));
        Assert.Equal(new[] { 4f, 5.5f }, MasterData.PlayerSpeedOfGrade);
        Assert.Equal(new[] { 6, 20 }, MasterData.PlayerMaxStocksOfGrade);
        Assert.Equal(new[] { 6, 4 }, MasterData.PlayerMaxStackHeightOfGrade);
    }

    [Fact]
    public void Every_load_replaces_the_tables_so_old_readers_keep_the_old_lists()
    {
        new TestHost();
        MasterData.Load();
        var first = MasterData.SalesGoalOfStage;
        MasterData.Load();
        Assert.NotSame(first, MasterData.SalesGoalOfStage);
        Assert.Equal(first.Count, MasterData.SalesGoalOfStage.Count);
    }

    /// <summary>
    /// The cases are broken JSON, a wrongly typed field, an object without payload, and a JSON
    /// null. All four surface as the same exception type, so a caller needs just one catch.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"payload\":[{\"stageNumber\":\"one\"}]}")]
    [InlineData("{\"rows\":[]}")]
    [InlineData("null")]
    public void Unreadable_text_raises_one_line_naming_the_asset(string text)
    {
        var ex = Assert.Throws<MasterDataException>(() => MasterData.ParseRows<Stage>("TextAssets/Master/stages", text));
        Assert.Contains("\"TextAssets/Master/stages\"", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void A_missing_asset_names_its_path()
    {
        new TestHost();
        var ex = Assert.Throws<MasterDataException>(() => MasterData.ReadRows<Stage>("TextAssets/Master/nothing"));
        Assert.Equal("Master asset \"TextAssets/Master/nothing\" is missing.", ex.Message);
    }

    [Fact]
    public void The_shipped_tables_have_five_growing_goals_and_four_growing_grades()
    {
        new TestHost();
        MasterData.Load();
        Assert.Equal(5, MasterData.TotalStageCount);
        // Assert.Single also requires exactly one goal per stage. Comparing with the sorted copy
        // allows equal neighbours, so it proves that goals never shrink, not that they strictly
        // grow.
        var goals = MasterData.SalesGoalOfStage.Select(g => Assert.Single(g).count).ToList();
        Assert.Equal(goals.OrderBy(g => g), goals);
        Assert.Equal(4, MasterData.PlayerSpeedOfGrade.Count);
        Assert.Equal(MasterData.PlayerMaxStocksOfGrade.OrderBy(g => g), MasterData.PlayerMaxStocksOfGrade);
        Assert.All(MasterData.PlayerMaxStackHeightOfGrade, h => Assert.True(h > 0));
    }
}
