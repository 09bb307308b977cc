namespace ShopYard.Gameplay;

public partial class Game
{
    const int CollectableCopiesPerItem = 100;
    const int CustomerCopiesPerTemplate = 20;
    const int FactoryBundleCopies = 16;
    static readonly Quaternion EffectRotation = Mathf.Euler(-90f, 0f, 0f);

    protected override void Awake()
    {
        Tweens.SetCapacity(200, 200);
        Tweens.SetCapacity(256, 128);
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
        var made = new List<SceneObject>();
        SetUpItemServers(stageIndex);
        FillPools(made);
        foreach (var copy in made) if (SceneObject.Exists(copy)) copy.SetActive(false);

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

    // Every copy stays active until all are made, so each InstObjInPool call makes a new one.
    void FillPools(List<SceneObject> made)
    {
        CollectableItemPool = ObjectPoolManager.GetObjectPool("CollectableItemPool").Transform;
        foreach (var itemType in targetItemTypes)
        {
            var template = fieldItemPrefabs[itemType.GetFieldItemIndex()];
            for (int i = 0; i < CollectableCopiesPerItem; i++)
                made.Add(ObjectPoolManager.InstObjInPool(template, CollectableItemPool, Vector3.Zero, Quaternion.Identity));
        }
        // The factory's bundles (a full outlet and a few in the air) on the stages that have one.
        if (moneyPackagePrefab != null && nowStageNum >= FactoryArea.FromStageNum)
            for (int i = 0; i < FactoryBundleCopies; i++)
                made.Add(ObjectPoolManager.InstObjInPool(moneyPackagePrefab, CollectableItemPool, Vector3.Zero, Quaternion.Identity));

        CustomerPool = ObjectPoolManager.GetObjectPool("CustomerPool").Transform;
        // Only the kinds this stage sends: the others would never leave the pool.
        for (int k = 0; k < customerPrefabs.Count; k++)
        {
            if (!_customerNumList.Contains(k + 1)) continue;
            for (int i = 0; i < CustomerCopiesPerTemplate; i++)
                made.Add(ObjectPoolManager.InstObjInPool(customerPrefabs[k], CustomerPool, Vector3.Zero, Quaternion.Identity));
        }

        EffectrPool = ObjectPoolManager.GetObjectPool("EffectrPool").Transform;
        Prefill(made, activatedParticle, 5);
        Prefill(made, gradeUpParticle, 5);
        Prefill(made, customerParticle, 10);
        Prefill(made, activatedAreaParticle, 5);
    }

    void Prefill(List<SceneObject> made, Prefab? template, int count)
    {
        if (template == null) return;
        for (int i = 0; i < count; i++)
            made.Add(ObjectPoolManager.InstObjInPool(template, EffectrPool, Vector3.Zero, EffectRotation));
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
