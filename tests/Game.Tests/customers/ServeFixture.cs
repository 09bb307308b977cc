/*
 * Builds the scene the serving tests run in and gives them shorthand for stepping frames, starting
 * customers and checking positions. The public fields are settings: a test changes them first,
 * then calls Load, which hands Build to the host and runs one frame. Build fills in the spawner,
 * cashier, player and waiting places, so these are usable only after Load. From then on
 * StartCustomer sends the spawner a request, SeatedCustomer continues from there with StepUntil,
 * and PlaceAt moves the player.
 */
using System.Numerics;
using ShopYard.Engine.Cameras;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;
using Color = ShopYard.Engine.Mathematics.Color;

namespace ShopYard.Gameplay.Tests;

/// <summary>
/// A small shop for the serving tests: a game controller, waiting places, the spawner with markers laid out for
/// easy arithmetic, a cashier with money models and a player. Customers are the yard's own templates.
/// </summary>
public sealed class ServeFixture
{
    public static readonly Vector3 Start = new(0f, 0f, 0f);
    /// <summary>
    /// Start to First is a 3-4-5 triangle, so the first leg is exactly 5 units long and points
    /// along (0.6, 0, 0.8).
    /// </summary>
    public static readonly Vector3 First = new(3f, 0f, 4f);
    public static readonly Vector3 Second = new(3f, 0f, 7f);
    public static readonly Vector3 Third = new(100f, 0f, 7f);
    public static readonly Vector3 CashierPoint = new(0f, 0f, 8f);
    public static readonly Vector3 End = new(0f, 0f, -3f);
    public static readonly Vector3 CashierSpot = new(-6f, 0f, -6f);

    /// <summary>
    /// An object initialiser such as StageItems = { x } adds to this default instead of replacing
    /// it; the same holds for StageCustomers and Places.
    /// </summary>
    public List<ItemType> StageItems = new() { ItemType.FieldItem1 };
    /// <summary>Customer numbers of the stage; the fixture has one template, number 1.</summary>
    public List<int> StageCustomers = new() { 1 };
    public List<Vector3> Places = new() { new(6f, 0f, 9.8f) };
    public int MoneyModels = 3;
    /// <summary>The real player (body, collider, movement, backpack) instead of a bare tagged object.</summary>
    public bool RealPlayer;
    public Vector3 PlayerStart = new(-6f, 0f, 2f);

    public TestHost Host { get; private set; } = null!;
    public Game Game => Host.Game;
    public CustomerMove Spawner { get; private set; } = null!;
    public Cashier Cashier { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public List<WaitingPlace> WaitingPlaces { get; } = new();
    public SceneObject MoneyStack { get; private set; } = null!;

    /// <summary>Loads the scene and runs its first frame, so every Start has run.</summary>
    public ServeFixture Load()
    {
        // Build reads the settings during this call, so changing them afterwards does not alter
        // the scene.
        Host = new TestHost().Load(Build);
        Host.Step();
        return this;
    }

    void Build()
    {
        // The list outlives a Load, so places from an earlier one are dropped before new ones are
        // added.
        WaitingPlaces.Clear();
        var controller = new SceneObject("GameController") { Tag = Tags.GameController };
        var game = controller.AddComponent<Game>();
        // All five stages get the same wishes and customers, each in its own copy of the list, so
        // changing one stage's list leaves the others alone.
        for (int s = 0; s < 5; s++)
        {
            game._stageItemList.Add(new Game.StageItemList(StageItems.ToList()));
            game._stageCustomerList.Add(new Game.StageCustomerList(StageCustomers.ToList()));
        }
        for (int i = 0; i < 4; i++) game.itemServers.Add(new SceneObject($"Server{i}"));
        for (int i = 0; i < 4; i++) game.fieldItemPrefabs.Add(ItemServers.FieldItem(i));
        game.moneyPackagePrefab = ItemServers.MoneyPackage();
        game.customerPrefabs.Add(CustomerArea.CustomerTemplate(1));
        game.customerParticle = YardTemplates.Effect("CustomerParticle", Color.White, SpriteShape.Heart, 4, 1f, 0.2f);

        for (int i = 0; i < Places.Count; i++)
        {
            var o = new SceneObject($"OpenCondition{i}");
            var condition = o.AddComponent<OpenConditionController>();
            // Priced, so that the areas stay shut and the tests start their customers themselves.
            condition.MoneyNum = 1;
            var placeObject = new SceneObject($"WaitingPlace{i}") { Tag = Tags.WaitingPlace };
            placeObject.Transform.Position = Places[i];
            // The trigger lies on the low-z side of the place: for the default place at (6, 0,
            // 9.8) it covers x 5.2 to 6.8 and z 8.2 to 9.8.
            placeObject.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.6f, 1f, 1.6f), Center = new Vector3(0f, 0.5f, -0.8f) });
            var place = placeObject.AddComponent<WaitingPlace>();
            condition.WaitingPlace = place;
            game.openConditions.Add(condition);
            WaitingPlaces.Add(place);
        }

        var spawnerObject = new SceneObject("CustomerMove") { Tag = Tags.CustomerMove };
        Spawner = spawnerObject.AddComponent<CustomerMove>();
        Spawner.startStep = Marker("Start", Start);
        Spawner.firseStep = Marker("First", First);
        Spawner.secondStep = Marker("Second", Second);
        Spawner.thirdStep = Marker("Third", Third);
        Spawner.cashierStep = Marker("Cashier", CashierPoint);
        Spawner.endStep = Marker("End", End);

        var cashierObject = new SceneObject("Cashier") { Tag = Tags.Cashier };
        cashierObject.Transform.Position = CashierSpot;
        // Centred on the cashier's spot, this covers x -6.7 to -5.3 and z -6.6 to -5.4.
        cashierObject.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.4f, 1f, 1.2f), Center = new Vector3(0f, 0.5f, 0f) });
        Cashier = cashierObject.AddComponent<Cashier>();
        game.cashier = Cashier;
        MoneyStack = new SceneObject("MoneyStack");
        MoneyStack.Transform.Position = new Vector3(-6f, 1f, -5f);
        Cashier.moneyModelsTransform = MoneyStack.Transform;
        for (int i = 0; i < MoneyModels; i++)
        {
            var note = new SceneObject($"Money{i}");
            note.Transform.SetParent(MoneyStack.Transform, false);
            // Each note lies 0.06 above the one before and is turned 10 degrees further: the third
            // sits at 0.12, turned by 20.
            note.Transform.LocalPosition = new Vector3(0f, 0.06f * i, 0f);
            note.Transform.LocalEulerAngles = new Vector3(0f, 10f * i, 0f);
            Cashier.moneyModels.Add(note);
        }

        if (RealPlayer)
        {
            Player = PlayerBuilder.Build(PlayerStart);
            PlayerCarrySetup.Attach(Player).stumbleNum = 0;
        }
        else
        {
            Player = new SceneObject("Player") { Tag = Tags.Player };
            Player.Transform.Position = PlayerStart;
            Player.AddComponent<Player>();
        }
        // The built player brings its own movement and the bare one gets it here, so the game has
        // a PlayerMove to refer to either way.
        game.playerMove = Player.GetComponent<PlayerMove>() ?? Player.AddComponent<PlayerMove>();
        game.mainCamera = new SceneObject("CM Main").AddComponent<VirtualCamera>();
        game.facilityFocusCamera = new SceneObject("CM Focus").AddComponent<VirtualCamera>();
        var camera = new SceneObject("Main Camera");
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 18f, -14f), Mathf.Euler(50f, 0f, 0f));
        World.Current.MainCamera = camera.AddComponent<Camera>();
        game.clearStageEffect = new SceneObject("ClearEffect");
        game.clearStageEffect.SetActive(false);
    }

    static Transform Marker(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    public ServeFixture Step(int frames = 1) { Host.Step(frames); return this; }
    public ServeFixture StepSeconds(float seconds) { Host.StepSeconds(seconds); return this; }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>. Returns the seconds it took.</summary>
    public float StepUntil(Func<bool> condition, float maxSeconds = 30f, string what = "the condition")
    {
        int frames = 0;
        // The condition is tested before each frame, so one that already holds returns 0 without
        // stepping, and one that turns true on the last allowed frame still passes.
        while (!condition())
        {
            if (frames * TestHost.FrameTime > maxSeconds) Assert.Fail($"{what} did not happen within {maxSeconds} s");
            Host.Step();
            frames++;
        }
        return frames * TestHost.FrameTime;
    }

    /// <summary>Customers out of the pool, walking or seated.</summary>
    public List<Customer> ActiveCustomers() =>
        Game.CustomerPool.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).Select(o => o.GetComponent<Customer>()!).ToList();

    /// <summary>Lets real time pass the spawner's one-second window, then starts a customer for place <paramref name="index"/>.</summary>
    public Customer StartCustomer(int index = 0)
    {
        // This waits only while the clock is below 1.2 s, so in effect once. Later calls do not
        // wait, and customers started back to back are held in line by the spawner.
        if (Host.World.Clock.RealtimeSinceStartup < 1.2) Host.StepSeconds(1.2f);
        var before = ActiveCustomers();
        Spawner.SetCustomerMove(WaitingPlaces[index]);
        // The new customer is found by comparing the active ones before and after; Single throws
        // if the request activated none or more than one.
        return ActiveCustomers().Except(before).Single();
    }

    /// <summary>Starts a customer and runs until it sits.</summary>
    public Customer SeatedCustomer(int index = 0)
    {
        var customer = StartCustomer(index);
        var place = WaitingPlaces[index];
        // Both must hold: the place counts as taken and the customer's animator has its sitting
        // flag set.
        StepUntil(() => !place.IsBlank && IsSitting(customer), what: "the customer sitting down");
        return customer;
    }

    public Player PlayerComponent => Player.GetComponent<Player>()!;

    /// <summary>Puts the character at rest at <paramref name="position"/>; its trigger contacts follow in the next physics step.</summary>
    public void PlaceAt(Vector3 position)
    {
        Player.Transform.Position = position;
        // Only a player with a body has speed to clear; left alone, it would carry the player away
        // from the new spot.
        if (Player.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Reads the animator's parameter, so it tells what the model is set to show.
    /// </summary>
    public static bool IsSitting(Customer c) => c.beforeAnimation!.controller!.GetBool(HumanAnimation.IsSitHash);

    /// <summary>
    /// Measures the straight-line distance, so small errors on several axes add up; a distance
    /// equal to the tolerance still passes.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
