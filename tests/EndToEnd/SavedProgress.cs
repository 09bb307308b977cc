using System.Text.Json;

namespace ShopYard.EndToEnd.Tests;

/// <summary>
/// The parts of a saved progress text that only move forward within a stage: the sold count, the player's grade,
/// each area's grade and the money put toward its next one, the once-only objects used up. A stage clear moves
/// the stage on and the next load starts the stage afresh.
/// </summary>
sealed record SavedProgress(int Stage, bool Initialized, int Sold, int Grade, (int MaxGrade, int Grade, int Contributed)[] Areas, bool[] OnceOnlyActive)
{
    public static SavedProgress Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        var player = root.GetProperty("player");
        var areas = root.GetProperty("openConditions").EnumerateArray()
            .Select(a => (a.GetProperty("maxGrade").GetInt32(), a.GetProperty("grade").GetInt32(), a.GetProperty("contributions").EnumerateArray().Sum(c => c.GetInt32())))
            .ToArray();
        var onceOnly = root.GetProperty("onceOnlys").EnumerateArray().Select(o => o.GetProperty("isActive").GetBoolean()).ToArray();
        return new SavedProgress(root.GetProperty("stageIndex").GetInt32(), root.GetProperty("stageIsInitialized").GetBoolean(),
            player.GetProperty("soldItems")[0].GetInt32(), player.GetProperty("grade").GetInt32(), areas, onceOnly);
    }

    /// <summary>What went back from <paramref name="before"/> to this one, or null when nothing did.</summary>
    public string? WentBackFrom(SavedProgress before)
    {
        if (Stage != before.Stage) return Stage < before.Stage ? $"stage {before.Stage} -> {Stage}" : null;
        // The cleared stage is saved uninitialised; the next load starts it afresh. The last stage clears onto itself.
        if (Initialized != before.Initialized) return null;
        if (Sold < before.Sold) return $"sold {before.Sold} -> {Sold}";
        if (Grade < before.Grade) return $"player grade {before.Grade} -> {Grade}";
        for (int i = 0; i < Math.Min(Areas.Length, before.Areas.Length); i++)
        {
            var (a, b) = (Areas[i], before.Areas[i]);
            if (a.MaxGrade < b.MaxGrade || a.Grade < b.Grade || (a.Grade == b.Grade && a.Contributed < b.Contributed))
                return $"area {i} {b} -> {a}";
        }
        for (int i = 0; i < Math.Min(OnceOnlyActive.Length, before.OnceOnlyActive.Length); i++)
            if (OnceOnlyActive[i] && !before.OnceOnlyActive[i]) return $"once-only object {i} came back";
        return null;
    }
}
