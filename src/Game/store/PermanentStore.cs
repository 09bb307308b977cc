namespace ShopYard.Gameplay;

/// <summary>All progress of the game, saved as one JSON text under "PermanentStore".</summary>
public partial class PermanentStore
{
    public const string SCHEME_VERSION = "0.1";
    public const string PlayerPrefsKey = "PermanentStore";
    public const int INITIAL_STAGE_INDEX = 0;

    // Source slots of an open condition's stock; the master tables give the same figure. An area with a factory on
    // it has as many as the factory's source kinds, declared by the scene before the store loads.
    const int SourceSlotsOfOpenCondition = 1;
    static readonly Dictionary<int, int> _sourceSlotsByOpenCondition = new();

    static PermanentStore? _instance;
    RecordTextCache? _savedText;
    static int _itemsTypesCount;
    static int _FieldItemTypesCount;
    static int _openConditionCount;
    static int _onceOnlyCount;

    public string? schemeVersion;
    public int stageIndex;
    public bool stageIsInitialized;
    public PlayerState player = new();
    public List<OpenConditionState> openConditions = new();
    public List<OnceOnlyState> onceOnlys = new();
    public FactoryShopState factoryShop = new();

    public static PermanentStore Instance => _instance ??= new PermanentStore();

    public static void SetItemTypesCount(int count) => _itemsTypesCount = count;
    public static void SetFieldItemTypesCount(int count) => _FieldItemTypesCount = count;
    public static void SetOpenConditionCount(int count) => _openConditionCount = count;
    public static void DoneCount(int count) => _onceOnlyCount = count;

    /// <summary>Declares that the stock of open condition <paramref name="index"/> has <paramref name="slots"/> source slots (a factory stands there).</summary>
    public static void SetSourceSlotsOfOpenCondition(int index, int slots) => _sourceSlotsByOpenCondition[index] = Math.Max(0, slots);

    internal static int SourceSlotsOf(int openConditionIndex) =>
        _sourceSlotsByOpenCondition.TryGetValue(openConditionIndex, out var slots) ? slots : SourceSlotsOfOpenCondition;

    public void LoadFromPlayerPrefs()
    {
        Initialize();
        try
        {
            var stored = PlayerPrefsRepository.Load<PermanentStore>(PlayerPrefsKey);
            if (stored == null) return;
            stageIndex = InRange("stageIndex", stored.stageIndex, 0, MasterData.TotalStageCount - 1);
            if (stored.schemeVersion == SCHEME_VERSION)
            {
                stageIsInitialized = stored.stageIsInitialized;
                player = stored.player;
                openConditions = stored.openConditions;
                onceOnlys = stored.onceOnlys;
                factoryShop = stored.factoryShop;
            }
            FillLackedElements();
            BringIntoRange();
        }
        catch (Exception e)
        {
            PlayerPrefsRepository.KeepUnreadable(PlayerPrefsKey, e);
            // The failed take-over may have left stored lists half applied; a fresh game starts from empty ones.
            openConditions = new List<OpenConditionState>();
            onceOnlys = new List<OnceOnlyState>();
            Initialize();
            FillLackedElements();
        }
    }

    public void InitializeStage()
    {
        stageIsInitialized = true;
        FillLackedElements();
        player = NewPlayer();
        ResetPlayerStock();
        ResetPlayerSoldItems();
        foreach (var oc in openConditions)
        {
            oc.grade = 1;
            oc.contributions = new List<int>();
            oc.stock = ResetStock();
        }
        foreach (var once in onceOnlys) once.isActive = true;
        factoryShop.contributions = new List<int>();
        factoryShop.grade = 0;
    }

    public void ResetPlayerStock()
    {
        player.stock = new PlayerStock();
        FillLackedElements();
    }

    /// <summary>Stores the text and hands it to the disk when it changed: a stage clear or a pause must not wait for the next repeated save.</summary>
    public void Save()
    {
        _savedText = PlayerPrefsRepository.Store(PlayerPrefsKey, this);
        PlayerPrefsRepository.Flush();
    }

    /// <summary>The repeated save: stores the text, and writes the file when anything changed and the throttle allows.</summary>
    public void SaveWhenDue()
    {
        _savedText = PlayerPrefsRepository.Store(PlayerPrefsKey, this);
        PlayerPrefs.SaveWhenDue();
    }

    /// <summary>A fingerprint of the text the last save stored (<see cref="RecordTextCache.DigestOf"/> of its UTF-8 bytes); 0 before any.</summary>
    public uint SavedDigest => _savedText?.Digest ?? 0;

    public void Clear()
    {
        PlayerPrefsRepository.Delete(PlayerPrefsKey);
        Initialize();
    }

    void Initialize()
    {
        schemeVersion = SCHEME_VERSION;
        stageIndex = INITIAL_STAGE_INDEX;
        player = NewPlayer();
        ResetPlayerStock();
        ResetPlayerSoldItems();
        foreach (var oc in openConditions)
        {
            oc.maxGrade = 1;
            oc.grade = 0;
            oc.contributions = new List<int>();
            oc.isActive = true;
            oc.stock = ResetStock();
        }
        foreach (var once in onceOnlys) once.isActive = true;
        factoryShop = new FactoryShopState { maxGrade = 0, grade = 0, contributions = new List<int>() };
        InitializeStage();
    }

    void ResetPlayerSoldItems()
    {
        player.soldItems = new List<int>();
        FillLackedElements();
    }

    // Lengthens every list to the current counts without touching what is there. A stored text may also carry
    // explicit nulls (a record or list written as null); those are replaced by fresh values so that the rest of
    // the save still loads instead of the whole text being thrown away.
    void FillLackedElements()
    {
        player ??= NewPlayer();
        player.stock ??= new PlayerStock();
        player.stock.fieldItems ??= new List<int>();
        while (player.stock.fieldItems.Count < _FieldItemTypesCount) player.stock.fieldItems.Add(0);
        player.soldDonuts ??= new List<int>();
        player.soldItems ??= new List<int>();
        while (player.soldItems.Count < _itemsTypesCount) player.soldItems.Add(0);

        openConditions ??= new List<OpenConditionState>();
        for (var i = 0; i < openConditions.Count; i++)
        {
            var oc = openConditions[i] ??= NewOpenCondition();
            oc.contributions ??= new List<int>();
            oc.stock ??= ResetStock();
            oc.stock.sources ??= new List<int>();
        }
        while (openConditions.Count < _openConditionCount) openConditions.Add(NewOpenCondition());

        onceOnlys ??= new List<OnceOnlyState>();
        for (var i = 0; i < onceOnlys.Count; i++) onceOnlys[i] ??= new OnceOnlyState { isActive = true };
        while (onceOnlys.Count < _onceOnlyCount) onceOnlys.Add(new OnceOnlyState { isActive = true });

        factoryShop ??= new FactoryShopState();
        factoryShop.contributions ??= new List<int>();
    }

    static PlayerState NewPlayer() =>
        new() { grade = 0, stock = new PlayerStock(), maxTotalStock = 0, soldDonuts = new List<int>() };

    static OpenConditionState NewOpenCondition() =>
        new() { maxGrade = 0, grade = 1, contributions = new List<int>(), isActive = true, stock = ResetStock() };

    static Stock ResetStock()
    {
        var stock = new Stock { processing = 0, distributions = 0 };
        for (var i = 0; i < SourceSlotsOfOpenCondition; i++) stock.sources.Add(0);
        return stock;
    }

    /// <summary>Tests start from a fresh instance and zero counts; the game never calls this.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _itemsTypesCount = _FieldItemTypesCount = _openConditionCount = _onceOnlyCount = 0;
        _sourceSlotsByOpenCondition.Clear();
    }
}
