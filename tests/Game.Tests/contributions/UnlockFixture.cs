using System.Numerics;
using ShopYard.Engine.Cameras;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Gameplay.Tests;

/// <summary>
/// A game controller with open conditions, their pay areas (built by the yard's own builder) and grade-up chests.
/// Payments come from a <see cref="Wallet"/> over the player's saved money; a <see cref="Stayer"/> stands in for the
/// player's idle stay, one call per physics step.
/// </summary>
public sealed class UnlockFixture
{
    public readonly record struct Condition(int MoneyNum, int TargetPlayerGrade = 0, bool WaitingPlace = false, bool NextArea = false);

    public List<Condition> Conditions = new();
    public int Chests;
    /// <summary>The yard's own player (carrying set-up included) pays instead of the wallet.</summary>
    public bool WithPlayer;
    /// <summary>A customer spawner with a straight path, and the yard's first customer template.</summary>
    public bool WithCustomers;

    public Game Game { get; private set; } = null!;
    public List<OpenConditionController> Controllers { get; } = new();
    public List<ContributionArea> Areas { get; } = new();
    public List<SceneObject> Locked { get; } = new();
    public List<SceneObject> Opened { get; } = new();
    public List<SceneObject?> Next { get; } = new();
    public List<PlayerGradeUpArea> ChestAreas { get; } = new();
    public Stayer Stayer { get; private set; } = null!;
    public Wallet Wallet { get; } = new();
    public Player? Player { get; private set; }

    public void Build()
    {
        Controllers.Clear(); Areas.Clear(); Locked.Clear(); Opened.Clear(); Next.Clear(); ChestAreas.Clear();
        var controller = new SceneObject("GameController") { Tag = Tags.GameController };
        var game = controller.AddComponent<Game>();
        Game = game;
        for (int s = 0; s < 5; s++)
        {
            game._stageItemList.Add(new Game.StageItemList(new List<ItemType> { ItemType.FieldItem1 }));
            game._stageCustomerList.Add(new Game.StageCustomerList(new List<int> { 1 }));
        }
        game.fieldItemPrefabs.Add(new Prefab<Collectable>("Item", () =>
        {
            var o = new SceneObject("Item") { Tag = Tags.Collectable };
            o.AddComponent<Collectable>().itemType = ItemType.FieldItem1;
            return o;
        }));
        if (WithCustomers) game.customerPrefabs.Add(CustomerArea.CustomerTemplate(1));
        game.activatedAreaParticle = Effect("Area");
        game.gradeUpParticle = Effect("GradeUp");
        game.mainCamera = new SceneObject("CM Main").AddComponent<VirtualCamera>();
        game.facilityFocusCamera = new SceneObject("CM Focus").AddComponent<VirtualCamera>();

        var root = new SceneObject("Unlocks");
        for (int i = 0; i < Conditions.Count; i++)
        {
            var wanted = Conditions[i];
            var o = new SceneObject($"Condition{i}");
            o.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            var c = o.AddComponent<OpenConditionController>();
            c.MoneyNum = wanted.MoneyNum;
            c.TargetPlayerGrade = wanted.TargetPlayerGrade;
            c.unOpenModel = Child(o, "Locked");
            c.completeModel = Child(o, "Opened");
            c.effectTransforms = new List<Transform> { Child(o, "Effect1").Transform, Child(o, "Effect2").Transform };
            if (wanted.WaitingPlace) c.WaitingPlace = new SceneObject($"WaitingPlace{i}") { Tag = Tags.WaitingPlace }.AddComponent<WaitingPlace>();
            SceneObject? next = null;
            if (wanted.NextArea)
            {
                next = new SceneObject($"Next{i}");
                next.SetActive(false);
            }
            c.nextArea = next;
            game.openConditions.Add(c);
            Controllers.Add(c);
            Locked.Add(c.unOpenModel);
            Opened.Add(c.completeModel);
            Next.Add(next);

            var area = UnlockAreas.Area(root, $"Area{i}", o.Transform.Position, c, new Vector3(1.6f, 0.1f, 1.6f));
            if (!WithPlayer) area.Source = Wallet;
            Areas.Add(area);
        }
        for (int i = 0; i < Chests; i++) ChestAreas.Add(UnlockAreas.Chest(game, root, $"Chest{i}", new Vector3(i * 3f, 0f, 5f)));
        for (int i = 0; i < game.onceOnlyObjects.Count; i++) game.onceOnlyObjects[i].index = i;

        Stayer = new SceneObject("Stayer").AddComponent<Stayer>();
        if (WithPlayer)
        {
            var player = PlayerBuilder.Build(new Vector3(0f, 0f, -6f));
            Player = PlayerCarrySetup.Attach(player, game);
            game.playerMove = player.GetComponent<PlayerMove>();
        }
        if (WithCustomers) Spawner();
    }

    // Customers walk in from the south along x = −4 and turn at z = −2 toward places further north.
    static void Spawner()
    {
        var o = new SceneObject("CustomerMove") { Tag = Tags.CustomerMove };
        var move = o.AddComponent<CustomerMove>();
        Transform Marker(string name, Vector3 p)
        {
            var m = new SceneObject(name);
            m.Transform.SetParent(o.Transform, false);
            m.Transform.Position = p;
            return m.Transform;
        }
        move.startStep = Marker("Start", new Vector3(-4f, 0f, -8f));
        move.firseStep = Marker("First", new Vector3(-4f, 0f, -6f));
        move.secondStep = Marker("Second", new Vector3(-4f, 0f, -2f));
        move.thirdStep = Marker("Third", new Vector3(0f, 0f, -2f));
        move.cashierStep = Marker("Cashier", new Vector3(-3f, 0f, -2f));
        move.endStep = Marker("End", new Vector3(-3.35f, 0f, -8f));
    }

    /// <summary>Customers taken out of the pool (walking, waiting or seated).</summary>
    public int ActiveCustomers() =>
        Game.CustomerPool.Children.Count(t => t.SceneObject.ActiveSelf);

    /// <summary>Puts the player at rest at a point.</summary>
    public void PlacePlayer(Vector3 position)
    {
        Player!.Transform.Position = position;
        Player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    static Prefab<ParticleSystem> Effect(string name) => new(name, () =>
    {
        var o = new SceneObject(name);
        o.AddComponent<ParticleSystem>();
        return o;
    });

    /// <summary>Area effects that are playing now.</summary>
    public int PlayingAreaEffects() =>
        Game.EffectrPool.Children.Count(t => t.SceneObject.Name == "Area(Clone)" && t.SceneObject.ActiveSelf);

    public static TestHost Start(UnlockFixture fixture, TestHost? host = null)
    {
        host ??= new TestHost();
        host.Load(fixture.Build);
        return host;
    }
}

/// <summary>The player's money as the contribution area sees it; refuses, loudly, to take money that is not there.</summary>
public sealed class Wallet : IContributionSource
{
    public readonly List<float> PopTimes = new();
    public readonly List<int> Checks = new();

    static PlayerStock Stock => PermanentStore.Instance.player.stock!;

    public int Money
    {
        get => Stock.money;
        set => Stock.money = value;
    }

    public bool CanPopItem(ItemType itemType, int count)
    {
        Checks.Add(count);
        return itemType == ItemType.Money && Stock.money - count >= 0;
    }

    public Collectable? PopItem(ItemType itemType)
    {
        if (itemType != ItemType.Money) throw new InvalidOperationException($"Asked for {itemType}; only money is paid here.");
        if (Stock.money <= 0) throw new InvalidOperationException($"Took money the player does not have (money {Stock.money}).");
        Stock.money--;
        PopTimes.Add(Time.Now);
        return null;
    }

    /// <summary>How much each paying pass took, in order (a pass is one physics step).</summary>
    public List<int> Chunks() => PopTimes.GroupBy(t => t).Select(g => g.Count()).ToList();

    public List<float> PassTimes() => PopTimes.Distinct().ToList();
}

/// <summary>
/// Stands idle in an area: one stay call per physics step, as the player's trigger stay does. Records every pass
/// that ran (a refused pass leaves the pause as it was) with the pause it set and the target's grade after it.
/// </summary>
public sealed class Stayer : Behaviour
{
    public readonly record struct Pass(float Time, float Timeout, int GradeAfter);

    public ContributionArea? Area;
    public readonly List<Pass> Passes = new();

    protected override void FixedUpdate()
    {
        if (Area == null) return;
        float before = Area.ContributingTimeout;
        Area.OnPlayerStay();
        if (Area.ContributingTimeout != before) Passes.Add(new Pass(Time.Now, Area.ContributingTimeout, Area.contributeTarget!.Grade));
    }
}
