/*
 * Turns the stage and player-grade assets into lists the game reads by index. Each load reads the
 * text, parses the payload into rows, drops rows numbered below 1, sorts the rest and then
 * replaces the public lists. Missing or unreadable assets end in a MasterDataException. The lists
 * are empty and the stage count zero until Load has run, which Game does early in Awake.
 */
using System.Text.Json;

namespace ShopYard.Gameplay;

/// <summary>Tables read from the master text assets; every <see cref="Load"/> replaces them as a whole.</summary>
public static class MasterData
{
    public const string StagesPath = "TextAssets/Master/stages";
    public const string PlayerGradesPath = "TextAssets/Master/playerGrades";
    public const int MaxSourceTypesCountOfOpenConditions = 1;

    /// <summary>
    /// Counts the rows kept, not the highest stage number: rows 1, 2 and 5 give 3, and stage 5 sits
    /// at index 2.
    /// </summary>
    public static int TotalStageCount { get; private set; }
    public static List<List<(int itemIndex, int count)>> SalesGoalOfStage { get; private set; } = new();
    public static List<float> PlayerSpeedOfGrade { get; private set; } = new();
    public static List<int> PlayerMaxStocksOfGrade { get; private set; } = new();
    public static List<int> PlayerMaxStackHeightOfGrade { get; private set; } = new();

    /// <summary>Reads both tables. Throws <see cref="MasterDataException"/> naming the asset when one is missing or unreadable.</summary>
    public static void Load()
    {
        // Stages are replaced before the grades are read, so a failure in the second table leaves
        // the new stages in place.
        LoadStages();
        LoadPlayerGrades();
    }

    public static void LoadStages() => LoadStages(ReadRows<Stage>(StagesPath));

    public static void LoadPlayerGrades() => LoadPlayerGrades(ReadRows<PlayerGrade>(PlayerGradesPath));

    internal static void LoadStages(List<Stage> rows)
    {
        // OrderBy is a stable sort: equal stage numbers keep their asset order.
        var sorted = rows.Where(r => r.stageNumber > 0).OrderBy(r => r.stageNumber).ToList();
        var goals = new List<List<(int itemIndex, int count)>>(sorted.Count);
        foreach (var row in sorted)
        {
            // Item index 0 is Money. Trailing entries below 1 are then removed, so a
            // goalMoneyNumber of 0 leaves an empty goal rather than an entry asking for nothing.
            var goal = new List<(int itemIndex, int count)> { (0, row.goalMoneyNumber) };
            while (goal.Count > 0 && goal[^1].count < 1) goal.RemoveAt(goal.Count - 1);
            goals.Add(goal);
        }
        TotalStageCount = sorted.Count;
        SalesGoalOfStage = goals;
    }

    internal static void LoadPlayerGrades(List<PlayerGrade> rows)
    {
        // The three lists below come from the same sorted rows, so one index reads the same grade
        // in each; with grades 1, 2, 3 that index is the grade minus 1.
        var sorted = rows.Where(r => r.grade > 0).OrderBy(r => r.grade).ToList();
        PlayerSpeedOfGrade = sorted.Select(r => r.speed).ToList();
        PlayerMaxStocksOfGrade = sorted.Select(r => r.maxStocks).ToList();
        PlayerMaxStackHeightOfGrade = sorted.Select(r => r.maxStackHeight).ToList();
    }

    internal static List<T> ReadRows<T>(string path) where T : class, new()
    {
        var asset = Resources.LoadText(path) ?? throw new MasterDataException($"Master asset \"{path}\" is missing.");
        return ParseRows<T>(path, asset.Text);
    }

    internal static List<T> ParseRows<T>(string path, string text) where T : class, new()
    {
        JsonWrapper<List<T>>? wrapper;
        try { wrapper = JsonRecords.FromJson<JsonWrapper<List<T>>>(text); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new MasterDataException($"Master asset \"{path}\" cannot be read: {ex.Message}", ex);
        }
        // A missing or null payload fails here, but an empty list passes and yields empty tables.
        if (wrapper?.payload == null) throw new MasterDataException($"Master asset \"{path}\" has no \"payload\" list.");
        // Null rows are dropped because the loaders read fields of each row without checking.
        return wrapper.payload.Where(r => r != null).ToList();
    }

    /// <summary>
    /// Changes only the count; SalesGoalOfStage keeps its length, so a larger count does not add
    /// goals to read.
    /// </summary>
    internal static void SetStageCountForTests(int count) => TotalStageCount = count;
}
