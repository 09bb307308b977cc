/*
 * Builds a minimal scene around a Game component, for tests that need startup without the whole
 * yard. A test sets the public fields first and passes Build to the host's load; Build reads them
 * once, wires up the controller, and leaves the objects that tests inspect in the properties.
 * Items, customers and effects are handed over as prefabs, whose factories run when a copy is
 * made.
 */
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Cameras;

namespace ShopYard.Gameplay.Tests;

/// <summary>A small scene around one game controller, with exactly the pieces a test asks for.</summary>
public sealed class GameFixture
{
    public List<ItemType> StageItems = new() { ItemType.FieldItem1 };
    public List<int> StageCustomers = new() { 1 };
    /// <summary>
    /// Templates are named from 1, so 3 yields Customer1 to Customer3, matching the numbers in
    /// StageCustomers.
    /// </summary>
    public int CustomerTemplates = 1;
    /// <summary>One entry per open condition: whether it carries a waiting place.</summary>
    public List<bool> OpenConditions = new();
    public int OnceOnlyObjects;
    /// <summary>
    /// With fewer materials than stages, the later stages have no floor of their own.
    /// </summary>
    public int FloorMaterials = 5;
    public bool IsRecording;
    public bool WithEffects = true;

    /// <summary>
    /// Null until Build has run, like the player and the floor below.
    /// </summary>
    public Game? Game { get; private set; }
    public PlayerMove? PlayerMove { get; private set; }
    public Renderer? Floor { get; private set; }
    /// <summary>
    /// Same order as the game's list, so an index here is a stage index.
    /// </summary>
    public List<Material> Floors { get; } = new();

    public void Build()
    {
        var controller = new SceneObject("GameController") { Tag = Tags.GameController };
        var game = controller.AddComponent<Game>();
        Game = game;
        // Five stages get the same items and customers, in separate copies, so a test can start at
        // index 0 to 4 without the stages sharing a list.
        for (int s = 0; s < 5; s++)
        {
            game._stageItemList.Add(new Game.StageItemList(StageItems.ToList()));
            game._stageCustomerList.Add(new Game.StageCustomerList(StageCustomers.ToList()));
        }
        for (int i = 0; i < 4; i++) game.itemServers.Add(new SceneObject($"Server{i}"));
        // Item and server with the same index belong together; the type is derived from that index
        // by the game's own mapping.
        for (int i = 0; i < 4; i++) game.fieldItemPrefabs.Add(Item($"Item{i}", Game.ItemTypeOfTreatmentItemIndex(i)));
        game.moneyPackagePrefab = Item("Money", ItemType.Money);
        for (int i = 0; i < CustomerTemplates; i++)
        {
            // Declared inside the loop, so each factory captures its own name rather than sharing
            // the last one.
            string name = $"Customer{i + 1}";
            game.customerPrefabs.Add(new Prefab<Customer>(name, () =>
            {
                var o = new SceneObject(name) { Tag = Tags.Customer };
                o.AddComponent(new CapsuleCollider());
                o.AddComponent<Customer>();
                return o;
            }));
        }
        if (WithEffects)
        {
            game.activatedParticle = Effect("Activated");
            game.gradeUpParticle = Effect("GradeUp");
            game.customerParticle = Effect("CustomerFx");
            game.activatedAreaParticle = Effect("Area");
        }
        for (int i = 0; i < OpenConditions.Count; i++)
        {
            var o = new SceneObject($"OpenCondition{i}");
            var c = o.AddComponent<OpenConditionController>();
            // A condition without a place is still added to the list, which lets tests tell its
            // index from the number of a waiting place.
            if (OpenConditions[i]) c.WaitingPlace = new SceneObject($"WaitingPlace{i}") { Tag = Tags.WaitingPlace }.AddComponent<WaitingPlace>();
            game.openConditions.Add(c);
        }
        for (int i = 0; i < OnceOnlyObjects; i++) game.onceOnlyObjects.Add(new SceneObject($"Once{i}").AddComponent<OnceOnlyObject>());

        var floor = new SceneObject("Floor");
        // The floor starts with a material outside the stage list, so its name shows whether the
        // game replaced it.
        var original = new Material("Original", Color.White);
        Floor = floor.AddComponent(new MeshRenderer { Material = original });
        game.filds.Add(Floor);
        for (int i = 0; i < FloorMaterials; i++) Floors.Add(new Material($"Floor{i}", Color.White));
        game.fildMaterials.AddRange(Floors);
        game.isRecordingWaitingPlace = IsRecording;

        var player = new SceneObject("Player") { Tag = Tags.Player };
        PlayerMove = player.AddComponent<PlayerMove>();
        game.playerMove = PlayerMove;
        // No priorities are set here; tests check the ones the game assigns.
        game.mainCamera = new SceneObject("CM Main").AddComponent<VirtualCamera>();
        game.facilityFocusCamera = new SceneObject("CM Focus").AddComponent<VirtualCamera>();
        game.clearStageEffect = new SceneObject("ClearEffect");
        // New scene objects start active, so the effect is switched off by hand.
        game.clearStageEffect.SetActive(false);
    }

    static Prefab<Collectable> Item(string name, ItemType type) => new(name, () =>
    {
        var o = new SceneObject(name) { Tag = Tags.Collectable };
        o.AddComponent(new BoxCollider { IsTrigger = true });
        o.AddComponent<Collectable>().itemType = type;
        return o;
    });

    static Prefab<ParticleSystem> Effect(string name) => new(name, () =>
    {
        var o = new SceneObject(name);
        o.AddComponent<ParticleSystem>();
        return o;
    });
}
