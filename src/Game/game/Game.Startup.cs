namespace ShopYard.Gameplay;

public partial class Game
{
    const int CollectableCopiesPerItem = 100;
    const int CustomerCopiesPerTemplate = 20;
    const int FactoryBundleCopies = 16;
    // Hops of served customers, the goal bar and the grade badge that can overlap, and a stumble's slide and rock.
    const int HopsAtOnce = 24;
    // About a millisecond of building a frame: the first stage's copies are all made within a fifth of a second, the
    // last stage's (about three times as many) within some 35 frames.
    const int PoolFillObjectsPerFrame = 300;
    static readonly Quaternion EffectRotation = Mathf.Euler(-90f, 0f, 0f);

    protected override void Awake()
    {
        Tweens.SetCapacity(200, 200);
        Tweens.SetCapacity(256, 128);
        Bounce.Reserve(HopsAtOnce);
        Wobble.Reserve(2);
        Player.ReserveStumbleMotions(2);
        MasterData.Load();
        ConfigStore.Instance.LoadFromPlayerPrefs();
        Sound.PlayBGM(BGM.Shop);

        PermanentStore.SetItemTypesCount(ItemTypes.Count);
        PermanentStore.SetFieldItemTypesCount(FieldItemTypes.Count);
        PermanentStore.SetOpenConditionCount(openConditions.Count);
        PermanentStore.DoneCount(onceOnlyObjects.Count);
        _permanentStore = PermanentStore.Instance;
        _permanentStore.LoadFromPlayerPrefs();
        GameApp.ApplyStartStage(_permanentStore);
        if (!_permanentStore.stageIsInitialized) _permanentStore.InitializeStage();
        int stageIndex = _permanentStore.stageIndex;
        nowStageNum = stageIndex + 1;
        _permanentStore.ResetPlayerStock();

        // The stage's customer kinds first: only they are pooled.
        _customerNumList = _stageCustomerList[stageIndex].List.Where(n => n >= 1 && n <= customerPrefabs.Count).ToList();
        SetUpItemServers(stageIndex);
        OrderPoolCopies();

        NumberWaitingPlaces();
        ApplyStageMaterials(stageIndex);
        ApplyStageStumble(stageIndex);
        InvokeRepeating(nameof(SavePermanentStore), 1f, 1f);
    }

    protected override void Start()
    {
        Input.MultiTouchEnabled = false;
        InitializeSalesGoal();
        UpdateDisplayCounts();
        if (mainCamera != null) SwitchCameraTo(mainCamera);
        playerMove?.SetEnabled(false);
        if (gameStartPanel != null) gameStartPanel.Open(_permanentStore.stageIndex, _salesGoal, () => playerMove?.SetEnabled(true));
        else playerMove?.SetEnabled(true);
        StageFlow.RaiseStarted(_permanentStore.stageIndex);
    }

    void SetUpItemServers(int stageIndex)
    {
        foreach (var server in itemServers) server?.SetActive(false);
        targetItemTypes = new List<ItemType>();
        foreach (var itemType in _stageItemList[stageIndex].List)
        {
            if (!itemType.IsFieldItem()) continue;
            targetItemTypes.Add(itemType);
            int index = itemType.GetFieldItemIndex();
            if (index < itemServers.Count) itemServers[index]?.SetActive(true);
        }
    }

    // The copies are ordered here and made over the first frames (see PoolFill); the pools themselves exist at once.
    void OrderPoolCopies()
    {
        _poolFill = new PoolFill();
        CollectableItemPool = ObjectPoolManager.GetObjectPool("CollectableItemPool").Transform;
        foreach (var itemType in targetItemTypes)
            _poolFill.Add(fieldItemPrefabs[itemType.GetFieldItemIndex()], CollectableItemPool, Quaternion.Identity, CollectableCopiesPerItem);
        // The factory's bundles (a full outlet and a few in the air) on the stages that have one.
        if (nowStageNum >= FactoryArea.FromStageNum)
            _poolFill.Add(moneyPackagePrefab, CollectableItemPool, Quaternion.Identity, FactoryBundleCopies);

        CustomerPool = ObjectPoolManager.GetObjectPool("CustomerPool").Transform;
        // Only the kinds this stage sends: the others would never leave the pool.
        for (int k = 0; k < customerPrefabs.Count; k++)
            if (_customerNumList.Contains(k + 1))
                _poolFill.Add(customerPrefabs[k], CustomerPool, Quaternion.Identity, CustomerCopiesPerTemplate, BuildServedItems);

        EffectrPool = ObjectPoolManager.GetObjectPool("EffectrPool").Transform;
        _poolFill.Add(activatedParticle, EffectrPool, EffectRotation, 5);
        _poolFill.Add(gradeUpParticle, EffectrPool, EffectRotation, 5);
        _poolFill.Add(customerParticle, EffectrPool, EffectRotation, 10);
        _poolFill.Add(activatedAreaParticle, EffectrPool, EffectRotation, 5);
        _poolFill.Add(activatedAreaParticle, EffectrPool, EffectRotation, AreaSparklesAtOnce() - 5);
    }

    // An area's grade-up plays a sparkle at each of its points for a second. An area that opens shows the next one,
    // whose first step (a player-grade check) can come 0.8 s later, while the opening's sparkles still play: two
    // grade-ups' worth, more than the pool's five.
    const int AreaGradeUpsAtOnce = 2;

    int AreaSparklesAtOnce()
    {
        int points = 0;
        foreach (var condition in openConditions)
            if (condition != null) points = Math.Max(points, condition.effectTransforms.Count);
        return AreaGradeUpsAtOnce * points;
    }

    // The models of the items the stage's customers can be handed, made with the customer so that serving one builds
    // nothing in play; the other kinds are never wished for here.
    void BuildServedItems(SceneObject copy)
    {
        var served = copy.GetComponent<Customer>()?.aftorActionObjects;
        if (served == null) return;
        foreach (var itemType in targetItemTypes)
        {
            int i = itemType.GetFieldItemIndex();
            if (i >= 0 && i < served.Count) served[i]?.GetComponent<ServedItemModel>()?.Build();
        }
    }

    /// <summary>True once every pool copy of the stage has been made.</summary>
    internal bool PoolsFilled => _poolFill.Done;

    /// <summary>Makes the pool copies still to come now (for a caller that needs the pools full at once).</summary>
    internal void FillPoolsNow() => _poolFill.Finish();

    void StepPoolFill()
    {
        if (!_poolFill.Done) _poolFill.Step(PoolFillObjectsPerFrame);
    }

    void NumberWaitingPlaces()
    {
        waitingPlaceList = new List<WaitingPlace>();
        int k = 0;
        for (int i = 0; i < openConditions.Count; i++)
        {
            var condition = openConditions[i];
            condition.openConditionIndex = i;
            var place = condition.WaitingPlace;
            if (place == null) continue;
            waitingPlaceList.Add(place);
            place.Index = k++;
            place.IsRecording = isRecordingWaitingPlace;
        }
    }

    void ApplyStageMaterials(int stageIndex)
    {
        if (stageIndex < 0) return;
        if (fildMaterials.Count >= stageIndex + 1)
            foreach (var r in filds) r.Material = fildMaterials[stageIndex];
        if (casherMaterials.Count >= stageIndex + 1)
            foreach (var r in cashers) r.Material = casherMaterials[stageIndex];
        if (groundMaterials.Count >= stageIndex + 1 && Ground != null)
            Ground.Material = groundMaterials[stageIndex];
    }
}
