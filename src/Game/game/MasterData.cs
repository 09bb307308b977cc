namespace ShopYard.Game;

/// <summary>Tables read from the master text assets. (Filled in with the start-up work.)</summary>
public static class MasterData
{
    public static int TotalStageCount { get; private set; }

    internal static void SetStageCountForTests(int count) => TotalStageCount = count;
}
