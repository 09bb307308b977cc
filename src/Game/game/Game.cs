/*
 * Holds the scene references, per-stage tables and run state that the controller's other methods
 * share. Awake loads the master data and the store, picks the stage, then fills the customer, item
 * and waiting place lists and orders the pool copies; Start reads the sales goal and opens the
 * start panel. After that Update steps the pool filling and compares sold counts with the goal
 * until the stage is cleared. The stage lists are read by zero-based stage index, while
 * nowStageNum is one higher.
 */
namespace ShopYard.Gameplay;

/// <summary>
/// The game controller on the object tagged "GameController": sets the stage up when created, hands out pooled
/// collectables, customers and effects, moves the cameras, and watches the sales goal.
/// </summary>
public partial class Game : Behaviour
{
    public VirtualCamera? mainCamera;
    public VirtualCamera? facilityFocusCamera;
    public PlayerMove? playerMove;
    public Cashier? cashier;
    public SceneObject? clearStageEffect;
    public Prefab<ParticleSystem>? activatedParticle;
    public Prefab<ParticleSystem>? gradeUpParticle;
    public Prefab<ParticleSystem>? customerParticle;
    public Prefab<ParticleSystem>? activatedAreaParticle;
    public Goal? goal;
    /// <summary>
    /// A condition's position here becomes its openConditionIndex, and the list's length is given
    /// to PermanentStore before the store loads.
    /// </summary>
    public List<OpenConditionController> openConditions = new();
    public List<OnceOnlyObject> onceOnlyObjects = new();
    /// <summary>
    /// Ordered by field item index: Awake switches all of them off, then on again those whose item
    /// the stage uses.
    /// </summary>
    public List<SceneObject> itemServers = new();
    public List<StageItemList> _stageItemList = new();
    public List<StageCustomerList> _stageCustomerList = new();
    List<int> _customerNumList = new();
    public Prefab<Collectable>? moneyPackagePrefab;
    public List<Prefab<Collectable>> fieldItemPrefabs = new();
    public List<Prefab<Customer>> customerPrefabs = new();
    public ConfigPanel? configPanel;
    public GameStartPanel? gameStartPanel;
    public GameClearPanel? gameClearPanel;
    public SalesGoalBalloon? salesGoalBalloon;
    public PlayerStockPanel? stockPanel;
    public List<Renderer> filds = new();
    /// <summary>
    /// Indexed by stage, like the other two material lists; when a list is too short for the stage,
    /// the renderers keep the material they have.
    /// </summary>
    public List<Material> fildMaterials = new();
    public List<Renderer> cashers = new();
    public List<Material> casherMaterials = new();
    public Renderer? Ground;
    public List<Material> groundMaterials = new();
    public bool isRecordingWaitingPlace;
    PermanentStore _permanentStore = null!;
    /// <summary>
    /// Once true it stops the goal check in Update, so the stage clears only once that way, and it
    /// keeps ReleaseMovement from letting the player walk again.
    /// </summary>
    bool _stageIsCleared;
    /// <summary>
    /// Pairs of item index and required count, taken from MasterData in Start. An empty list counts
    /// as achieved, since no entry falls short.
    /// </summary>
    List<(int itemIndex, int count)> _salesGoal = new();
    List<WaitingPlace> waitingPlaceList = new();
    List<ItemType> targetItemTypes = new();
    PoolFill _poolFill = new();

    /// <summary>
    /// Set in Awake only. ClearStage advances the stored stage index but not this number, which
    /// stays on the stage being played.
    /// </summary>
    public int nowStageNum { get; private set; }
    public Transform CollectableItemPool { get; private set; } = null!;
    public Transform CustomerPool { get; private set; } = null!;
    public Transform EffectrPool { get; private set; } = null!;

    public Cashier? Cashier => cashier;
    public Goal? Goal => goal;
    public SalesGoalBalloon? SalesGoalBalloon => salesGoalBalloon;
    public List<OpenConditionController> OpenConditions => openConditions;
    public List<WaitingPlace> WaitingPlaceList => waitingPlaceList;
    public List<ItemType> TargetItemTypes => targetItemTypes;
    /// <summary>The current stage's valid customer numbers (1-based).</summary>
    public IReadOnlyList<int> CustomerNumList => _customerNumList;
    public bool StageIsCleared => _stageIsCleared;

    public static IReadOnlyList<ItemType> ItemTypes => ItemTypeExtension.ItemTypes;
    public static IReadOnlyList<ItemType> FieldItemTypes => ItemTypeExtension.FieldItemTypes;
    /// <summary>
    /// Takes an item index, so 0 gives Money; the method below takes a field item index, where 0
    /// gives FieldItem1.
    /// </summary>
    public static ItemType ItemTypeIndex(int index) => ItemTypeExtension.ItemTypes[index];
    public static ItemType ItemTypeOfTreatmentItemIndex(int index) => ItemTypeExtension.FieldItemTypes[index];

    /// <summary>The item types one stage uses.</summary>
    public sealed class StageItemList
    {
        public List<ItemType> List;
        public StageItemList(List<ItemType> list) { List = list; }
    }

    /// <summary>The customer numbers (1-based) one stage uses.</summary>
    public sealed class StageCustomerList
    {
        public List<int> List;
        public StageCustomerList(List<int> list) { List = list; }
    }
}
