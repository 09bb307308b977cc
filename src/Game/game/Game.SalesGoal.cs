namespace ShopYard.Gameplay;

public partial class Game
{
    const float ClearPanelDelay = 0.8f;

    void InitializeSalesGoal()
    {
        _salesGoal = MasterData.SalesGoalOfStage[_permanentStore.stageIndex];
        // The goal's remainder counts down from the goal, and the money carried seldom passes it by much.
        int largest = 0;
        foreach (var (_, count) in _salesGoal) largest = Math.Max(largest, count);
        CountTexts.MakeAhead(largest + largest / 4);
    }

    public void InitializeSalesGoalBalloon()
    {
        salesGoalBalloon?.Show(_salesGoal.Count);
        UpdateDisplayCounts();
    }

    // Refreshed on every unit sold, so the list is reused.
    readonly List<(ItemType itemType, int count)> _remainingForDisplay = new();

    public void UpdateDisplayCounts()
    {
        if (salesGoalBalloon != null)
        {
            AggregateRemainingRequiredItemCounts(_remainingForDisplay);
            salesGoalBalloon.UpdateRequiredCounts(_remainingForDisplay);
        }
        var stock = _permanentStore.player.stock;
        if (stockPanel != null && stock != null) stockPanel.UpdateDisplayTexts(stock);
    }

    public List<(ItemType itemType, int count)> AggregateRemainingRequiredItemCounts()
    {
        var remaining = new List<(ItemType itemType, int count)>(_salesGoal.Count);
        AggregateRemainingRequiredItemCounts(remaining);
        return remaining;
    }

    /// <summary>As <see cref="AggregateRemainingRequiredItemCounts()"/>, into <paramref name="remaining"/> (cleared first).</summary>
    public void AggregateRemainingRequiredItemCounts(List<(ItemType itemType, int count)> remaining)
    {
        remaining.Clear();
        foreach (var (index, count) in _salesGoal) remaining.Add((ItemTypeIndex(index), Math.Max(0, count - Sold(index))));
    }

    public List<(int itemIndex, float percent)> GetGoalProgress()
    {
        var progress = new List<(int itemIndex, float percent)>(_salesGoal.Count);
        GetGoalProgress(progress);
        return progress;
    }

    /// <summary>The same progress written into <paramref name="progress"/> (cleared first), for callers that ask every step.</summary>
    public void GetGoalProgress(List<(int itemIndex, float percent)> progress)
    {
        progress.Clear();
        foreach (var (index, count) in _salesGoal)
        {
            if (count == 0) continue;
            int sold = Sold(index);
            float percent = sold == 0 ? 0f : (float)sold / count * 100f;
            progress.Add((index, Math.Min(percent, 100f)));
        }
    }

    bool AchievedSalesGoal()
    {
        bool achieved = true;
        foreach (var (index, count) in _salesGoal) achieved &= Sold(index) >= count;
        return achieved;
    }

    // A sold-count list shorter than the goal (a store not yet sized) counts as nothing sold.
    int Sold(int itemIndex)
    {
        var sold = _permanentStore.player.soldItems;
        return itemIndex >= 0 && itemIndex < sold.Count ? sold[itemIndex] : 0;
    }

    protected override void Update()
    {
        StepPoolFill();
        if (_stageIsCleared || !AchievedSalesGoal()) return;
        _stageIsCleared = true;
        playerMove?.SetEnabled(false);
        ClearStage();
    }

    public void ClearStage()
    {
        _stageIsCleared = true;
        int clearedStageIndex = _permanentStore.stageIndex;
        _permanentStore.stageIndex = Math.Min(_permanentStore.stageIndex + 1, MasterData.TotalStageCount - 1);
        _permanentStore.stageIsInitialized = false;
        _permanentStore.Save();
        StageFlow.RaiseCleared(clearedStageIndex);
        clearStageEffect?.SetActive(true);
        Sound.PlaySE(SE.ClearGame);
        StartCoroutine(Helper.DelayCoroutine(ClearPanelDelay, () =>
        {
            Sound.StopBGM();
            Sound.PlaySE(SE.Goal);
            playerMove?.SetEnabled(false);
            gameClearPanel?.Open(clearedStageIndex, _salesGoal, () => OpenWorldMap(clearedStageIndex));
        }));
    }

    void SavePermanentStore() => _permanentStore.SaveWhenDue();

    /// <summary>Stores the progress as it stands now and hands it to the disk (the host then waits for it at a quit).</summary>
    public void SaveProgress() => _permanentStore.Save();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) _permanentStore.Save();
    }

    /// <summary>A public event target for the scene; it does nothing.</summary>
    public void OnUnlockInitialGardenUnit() { }
}
