namespace ShopYard.Gameplay;

// The backpack: a visible stack of item objects in columns whose height comes from the grade, kept in step with the
// carried counts of the saved player record.
public partial class Player
{
    const float LEVEL_HEIGHT = 0.6f;
    const float COLUMN_DEPTH = 0.33f;
    const float PLACE_TIME = 0.15f;
    const float GATHER_TIME = 0.2f;
    const int PUT_VIBRATION_MS = 6;

    /// <summary>The stacked objects in the order they were put (tests and the debug menu read it).</summary>
    internal IReadOnlyList<(ItemType itemType, Collectable item)> Backpack => _backpack;

    static int GradeCount => Math.Min(MasterData.PlayerSpeedOfGrade.Count, Math.Min(MasterData.PlayerMaxStocksOfGrade.Count, MasterData.PlayerMaxStackHeightOfGrade.Count));

    // The master data promises a height of at least 1; a smaller one would make the column arithmetic meaningless.
    int StackHeight
    {
        get
        {
            var heights = MasterData.PlayerMaxStackHeightOfGrade;
            int g = _state.grade;
            int h = g >= 0 && g < heights.Count ? heights[g] : 1;
            return h < 1 ? 1 : h;
        }
    }

    PlayerStock Stock
    {
        get
        {
            var stock = _state.stock ??= new PlayerStock();
            var items = stock.fieldItems;
            while (items.Count < Game.FieldItemTypes.Count) items.Add(0);
            return stock;
        }
    }

    int TotalFieldItems
    {
        get
        {
            var items = Stock.fieldItems;
            int sum = 0;
            for (int i = 0; i < items.Count; i++) sum += items[i];
            return sum;
        }
    }

    /// <summary>True when <paramref name="count"/> more would stay within the carrying limit; money counts against it like any item.</summary>
    public bool CanPutItem(ItemType itemType, int count)
    {
        _ = itemType;
        return _state.maxTotalStock >= count + TotalFieldItems;
    }

    public bool CanPopItem(ItemType itemType, int count)
    {
        if (itemType == ItemType.None) return false;
        if (itemType == ItemType.Money) return Stock.money - count >= 0;
        int index = itemType.GetFieldItemIndex();
        if (index < 0) return false;
        return Stock.fieldItems[index] - count >= 0;
    }

    /// <summary>Adds one item: money only as a number, a field item also as an object on the stack (a fresh copy when none is given). The limit is the caller's to test.</summary>
    public void PutItem(ItemType itemType, Collectable? item)
    {
        if (itemType != ItemType.Money && !itemType.IsFieldItem())
            throw new ArgumentOutOfRangeException(nameof(itemType), itemType, "Only money and field items can be put into the backpack.");

        if (itemType == ItemType.Money)
        {
            if (item != null && !item.IsDestroyed) SceneObject.Destroy(item.SceneObject);
        }
        else if (item == null || item.IsDestroyed)
        {
            var copy = _gameScript?.InstantiateCollectable(itemType, null, false);
            if (copy != null) PutToBackpack(itemType, copy, true);
            else Log.Warning($"PutItem: no game controller to make a {itemType}; only the count changes.");
        }
        else
        {
            // A taken pick-up keeps no trigger of its own, or the character would stand in it and take it again.
            item.DisableCollider();
            PutToBackpack(itemType, item, false);
        }
        AddStock(itemType, 1);
    }

    /// <summary>Takes the last stacked object of the type and lowers its count; the counts are the caller's to test.</summary>
    public Collectable? PopItem(ItemType itemType)
    {
        var item = PopBackpack(itemType);
        AddStock(itemType, -1);
        return item;
    }

    /// <summary>Changes a carried count (money or a field item) and refreshes the displays.</summary>
    internal void AddStock(ItemType itemType, int count)
    {
        var stock = Stock;
        if (itemType == ItemType.Money) stock.money += count;
        else if (itemType.IsFieldItem()) stock.fieldItems[itemType.GetFieldItemIndex()] += count;
        else throw new ArgumentOutOfRangeException(nameof(itemType), itemType, "Only money and field items are carried.");

        _activeModel?.SetIsItem(TotalFieldItems > 0);
        _gameScript?.UpdateDisplayCounts();
    }

    /// <summary>Sets the grade and what follows from it: speed, carrying limit, stack height and the backpack's place.</summary>
    public void UpdatePlayerGrade(int grade)
    {
        if (grade < 0 || grade >= GradeCount)
            throw new ArgumentOutOfRangeException(nameof(grade), grade, $"The grade table has {GradeCount} grades.");
        _state.grade = grade;
        playerMove?.SetSpeed(MasterData.PlayerSpeedOfGrade[grade]);
        _state.maxTotalStock = MasterData.PlayerMaxStocksOfGrade[grade];
        // For the highest grade at once: a grade up in the middle of play then finds the room already made.
        ReserveBackpack(Math.Max(_state.maxTotalStock, MostStockOfAnyGrade));
        UpdatePlayerModel();
        for (int i = 0; i < _backpack.Count; i++)
        {
            AdjustBackpackPositionAt(i, true, null);
            UpdateItemBoxContentsAppearanceAt(i);
        }
    }

    void UpdatePlayerModel()
    {
        var model = modelNormal1;
        if (model == null || model.IsDestroyed) return;
        if (_activeModel != null && _activeModel != model && !_activeModel.IsDestroyed) _activeModel.SceneObject.SetActive(false);
        model.SceneObject.SetActive(true);
        model.SetIsStayingInGarden(false);
        _activeModel = model;

        if (backpackContainer == null || backpackContainer.IsDestroyed) return;
        var (parent, position) = _state.grade switch
        {
            <= 0 => (backpackContainerGrade1Parent, backpackContainerLocalPositionGrade1),
            1 => (backpackContainerGrade2Parent, backpackContainerLocalPositionGrade2),
            2 => (backpackContainerGrade3Parent, backpackContainerLocalPositionGrade3),
            _ => (backpackContainerGrade4Parent, backpackContainerLocalPositionGrade4),
        };
        var container = backpackContainer.Transform;
        if (parent != null && !parent.IsDestroyed) container.SetParent(parent, true);
        container.LocalRotation = Quaternion.Identity;
        container.KillTweens();
        container.TweenLocalMove(position, PLACE_TIME).SetEase(Ease.Linear).SetLink(backpackContainer);
    }

    void PutToBackpack(ItemType itemType, Collectable item, bool skipMotion)
    {
        if (backpackContainer != null && !backpackContainer.IsDestroyed) item.Transform.SetParent(backpackContainer.Transform, true);
        _backpack.Add((itemType, item));
        AdjustBackpackPositionAt(_backpack.Count - 1, skipMotion, PlacedCallback(_backpack.Count - 1));
    }

    static int MostStockOfAnyGrade
    {
        get
        {
            int most = 0;
            foreach (int n in MasterData.PlayerMaxStocksOfGrade) most = Math.Max(most, n);
            return most;
        }
    }

    // Room for a full stack made when the limit changes, so a stack that reaches a new height allocates nothing.
    void ReserveBackpack(int max)
    {
        if (max <= 0) return;
        _backpack.EnsureCapacity(max);
        PlacedCallback(max - 1);
        if (backpackContainer != null && !backpackContainer.IsDestroyed) backpackContainer.Transform.ReserveChildren(max);
        // Each grade hangs the backpack on another parent: its place among that parent's children is made now too.
        foreach (var parent in (ReadOnlySpan<Transform?>)[backpackContainerGrade1Parent, backpackContainerGrade2Parent, backpackContainerGrade3Parent, backpackContainerGrade4Parent])
            if (parent != null && !parent.IsDestroyed) parent.ReserveChildren(parent.ChildCount + 1);
    }

    // One completion per stack slot, made once: a pick-up then allocates nothing.
    readonly List<Action> _placedCallbacks = new();

    Action PlacedCallback(int index)
    {
        while (_placedCallbacks.Count <= index)
        {
            int slot = _placedCallbacks.Count;
            _placedCallbacks.Add(() => Placed(slot));
        }
        return _placedCallbacks[index];
    }

    void Placed(int index)
    {
        PlayBackpackSound();
        UpdateItemBoxContentsAppearanceAt(index);
        UpdateItemBoxContentsAppearanceAt(index - 1);
    }

    /// <summary>Takes the last stacked object of the type off the backpack without changing the counts (nothing for money).</summary>
    internal Collectable? PopBackpack(ItemType itemType)
    {
        int index = -1;
        for (int i = _backpack.Count - 1; i >= 0; i--)
        {
            if (_backpack[i].itemType != itemType) continue;
            index = i;
            break;
        }
        if (index < 0) return null;

        var item = _backpack[index].item;
        if (!item.IsDestroyed)
        {
            item.Transform.SetParent(null, true);
            item.Transform.KillTweens();
            item.GetComponent<ItemBox>()?.ShowBoxContents();
        }
        _backpack.RemoveAt(index);
        for (int j = index; j < _backpack.Count; j++) AdjustBackpackPositionAt(j, true, null);
        for (int i = 0; i < _backpack.Count; i++) UpdateItemBoxContentsAppearanceAt(i);
        return item.IsDestroyed ? null : item;
    }

    /// <summary>The slot of stack element <paramref name="index"/> in the container for a column height <paramref name="h"/>.</summary>
    internal static Vector3 SlotPosition(int index, int h) => new(0f, index % h * LEVEL_HEIGHT, index / h * -COLUMN_DEPTH);

    void AdjustBackpackPositionAt(int index, bool skipMotion, Action? onComplete)
    {
        var item = _backpack[index].item;
        if (item.IsDestroyed) return;
        var t = item.Transform;
        // Killed, not completed: a placing motion cut short must not run its completion (no sound for it).
        t.KillTweens();
        var slot = SlotPosition(index, StackHeight);
        if (skipMotion)
        {
            t.LocalPosition = slot;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            onComplete?.Invoke();
            return;
        }
        var move = t.TweenLocalMove(slot, PLACE_TIME).SetEase(Ease.Linear).SetLink(item.SceneObject);
        if (onComplete != null) move.OnComplete(onComplete);
        t.TweenLocalRotate(Vector3.Zero, PLACE_TIME).SetEase(Ease.Linear).SetLink(item.SceneObject);
        t.TweenScale(Vector3.One, PLACE_TIME).SetEase(Ease.Linear).SetLink(item.SceneObject);
    }

    void PlayBackpackSound()
    {
        // As a routine started on an inactive object would: no sound then.
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        Sound.PlaySE(SE.Pop);
        Sound.PlayVibration(PUT_VIBRATION_MS);
    }

    void UpdateItemBoxContentsAppearanceAt(int index)
    {
        if (index < 0 || index >= _backpack.Count) return;
        var item = _backpack[index].item;
        if (item.IsDestroyed) return;
        var box = item.GetComponent<ItemBox>();
        if (box == null) return;
        int h = StackHeight;
        if (index % h == h - 1 || index == _backpack.Count - 1) box.ShowBoxContents();
        else box.HideBoxContents();
    }

    /// <summary>Flies an object to the backpack in the frame of <see cref="backpackLockedRotationAnchor"/>, so it follows the walking character.</summary>
    public void GatherAroundBackpack(SceneObject item, Action? onComplete)
    {
        if (item == null || item.IsDestroyed) return;
        var anchor = backpackLockedRotationAnchor;
        if (backpackContainer == null || backpackContainer.IsDestroyed || anchor == null || anchor.IsDestroyed)
        {
            onComplete?.Invoke();
            return;
        }
        var target = backpackContainer.Transform.Position;
        var previousParent = item.Transform.Parent;
        item.Transform.SetParent(anchor, true);
        item.Transform.TweenLocalMove(anchor.InverseTransformPoint(target), GATHER_TIME).SetEase(Ease.InSine).SetLink(item).OnComplete(() =>
        {
            if (!item.IsDestroyed) item.Transform.SetParent(previousParent != null && !previousParent.IsDestroyed ? previousParent : null, true);
            onComplete?.Invoke();
        });
    }
}
