namespace ShopYard.Game;

/// <summary>All progress of the game, saved as one JSON text under "PermanentStore".</summary>
public class PermanentStore
{
    public const string SCHEME_VERSION = "0.1";
    public const string PlayerPrefsKey = "PermanentStore";
    public const int INITIAL_STAGE_INDEX = 0;

    static PermanentStore? _instance;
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

    public void LoadFromPlayerPrefs() { _ = (_itemsTypesCount, _FieldItemTypesCount, _openConditionCount, _onceOnlyCount); }
    public void InitializeStage() { stageIsInitialized = true; }
    public void ResetPlayerStock() { player.stock = new PlayerStock(); }
    public void Save() { }
    public void Clear() { }

    /// <summary>Tests start from a fresh instance; the game never calls this.</summary>
    internal static void ResetForTests() => _instance = null;
}
