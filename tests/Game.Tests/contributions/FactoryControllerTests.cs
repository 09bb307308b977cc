/*
 * Tests FactoryController's bookkeeping of source slots, processing and finished goods, along with
 * the balloons, full marker and receivers that depend on it. HandFactory stands under the
 * controller and stores completion callbacks instead of running them, so a test decides when an
 * item arrives or a processing ends. The controller changes the Stock in HandFactory.Record, which
 * tests both preset and inspect. Fixture builds the scene objects, and stepping its Host lets the
 * time limits run out and the displays refresh.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

/// <summary>A factory whose motions wait for the test: each accepted item and each processing keeps its completion until the test runs it.</summary>
public sealed class HandFactory : BaseFactory
{
    /// <summary>
    /// Active and at its top grade from the start, so tests that only care about stock need to set
    /// nothing else.
    /// </summary>
    public OpenConditionState Record = new() { isActive = true, grade = 1, maxGrade = 1 };
    public List<ItemType> Types = new() { ItemType.FieldItem1 };
    /// <summary>
    /// The limits: one source slot holding 5, one item in process and 2 finished. The sources list
    /// needs one entry for each entry in Types.
    /// </summary>
    public Stock Max = new() { sources = new() { 5 }, processing = 1, distributions = 2 };
    /// <summary>
    /// Callbacks in order of acceptance. The count also shows how many items the controller really
    /// passed on, since a refused item adds nothing.
    /// </summary>
    public readonly List<Action> Arrivals = new();
    public readonly List<Action> Processings = new();
    /// <summary>
    /// Zero unless a test sets it before the controller is added.
    /// </summary>
    public float CoolTime;

    public override List<List<(ItemType itemType, int count)>> RequiredContributions => new();
    public override List<(GradeUpTarget target, int grade)> GradeUpTargets => new();
    public override void OnGradeUp(int newGrade) { }
    public override bool IsContributable => false;
    public override List<ItemType> SourceItemTypes => Types;
    public override BaseFactoryState? State => Record;
    public override Stock MaxStock => Max;
    public override float ProcessingCoolTime => CoolTime;
    /// <summary>
    /// Only records the callback, so the item stays in motion until the test invokes it; the
    /// skipMotion flag has no effect here.
    /// </summary>
    public override void AddToSources(Collectable source, Action onComplete, bool skipMotion) => Arrivals.Add(onComplete);
    public override void PlayMotionSourcesToDistribution(Action onComplete) => Processings.Add(onComplete);
    public override Collectable? FindLastDistributionIfExists() => null;
    public override void ReleaseDistribution(Collectable distribution) { }
}

public class FactoryControllerTests
{
    /// <summary>
    /// One factory with its controller, full marker and balloons, ready to use once the constructor
    /// returns. Fields are assigned inside the load callback, hence the null-forgiving
    /// initialisers.
    /// </summary>
    sealed class Fixture
    {
        public readonly TestHost Host = new();
        public HandFactory Factory = null!;
        public FactoryController Controller = null!;
        public SceneObject FullMarker = null!;
        public readonly List<ItemCountBalloon> Balloons = new();

        public Fixture(Action<HandFactory>? setUp = null, int balloons = 1)
        {
            Host.Load(() =>
            {
                var o = new SceneObject("Factory");
                Factory = o.AddComponent<HandFactory>();
                // Runs before the controller exists, so the controller first meets the factory
                // with the test's own stock and limits.
                setUp?.Invoke(Factory);
                Controller = o.AddComponent<FactoryController>();
                Controller.factory = Factory;
                FullMarker = new SceneObject("Full");
                Controller.distributionIsFullUI = FullMarker;
                for (int i = 0; i < balloons; i++)
                {
                    var b = new SceneObject($"Balloon{i}");
                    var row = b.AddComponent<ItemCountRow>();
                    row.countText = b.AddComponent(new Text());
                    var balloon = b.AddComponent<ItemCountBalloon>();
                    balloon.itemCountRow = row;
                    Balloons.Add(balloon);
                    Controller.sourceCountBalloons.Add(balloon);
                }
            });
            // Lets the loaded objects run one step before a test touches them.
            Host.Step();
        }

        public Collectable Item(ItemType type)
        {
            var o = new SceneObject("Item");
            var c = o.AddComponent<Collectable>();
            c.itemType = type;
            return c;
        }
    }

    [Fact]
    public void A_moving_item_counts_against_its_slot_before_and_after_it_arrives()
    {
        // With 4 of 5 in stock there is room for exactly one more, which makes the moving item
        // decide the next answer.
        var f = new Fixture(x => x.Record.stock = new Stock { sources = new() { 4 } });
        Assert.True(f.Controller.CanAddSource(ItemType.FieldItem1, 1));
        f.Controller.AddSource(f.Item(ItemType.FieldItem1));
        // Outlasts the 0.05 s refusal that follows an accepted item, so the refusal below can only
        // come from the count.
        f.Host.StepSeconds(0.1f);
        Assert.Single(f.Factory.Arrivals);
        Assert.False(f.Controller.CanAddSource(ItemType.FieldItem1, 1), "4 in stock + 1 moving + 1 more exceeds 5");
        // Completing the motion turns the moving item into stock, 4 + 1 = 5. The total stays the
        // same, so the slot is full both before and after.
        f.Factory.Arrivals[0]();
        Assert.Equal(5, f.Factory.Record.stock.sources[0]);
        Assert.False(f.Controller.CanAddSource(ItemType.FieldItem1, 1), "5 in stock + 1 more exceeds 5");
        Assert.False(f.Controller.CanAddSource(ItemType.FieldItem2, 1), "no slot takes this kind");
    }

    [Fact]
    public void The_second_item_of_a_frame_is_refused_for_five_hundredths_of_a_second()
    {
        var f = new Fixture(x => x.Record.stock = new Stock { sources = new() { 0 } });
        f.Controller.AddSource(f.Item(ItemType.FieldItem1));
        Assert.False(f.Controller.CanAddSource(ItemType.FieldItem1, 1));
        // Called despite the refusal to show that AddSource itself ignores the item: Arrivals
        // still holds one entry.
        f.Controller.AddSource(f.Item(ItemType.FieldItem1));
        Assert.Single(f.Factory.Arrivals);
        // Frames of chosen length land on either side of the limit: 0.04 s is inside it, and 0.04
        // + 0.011 = 0.051 s is just past it.
        f.Host.World.Frame(0.04f);
        Assert.False(f.Controller.CanAddSource(ItemType.FieldItem1, 1), "refused within 0.05 s");
        f.Host.World.Frame(0.011f);
        Assert.True(f.Controller.CanAddSource(ItemType.FieldItem1, 1), "accepted again after 0.05 s");
    }

    [Fact]
    public void Processing_takes_one_of_every_slot_and_counts_against_the_finished_capacity_until_it_ends()
    {
        var f = new Fixture(x =>
        {
            x.Types = new() { ItemType.FieldItem1, ItemType.FieldItem2 };
            x.Max = new Stock { sources = new() { 5, 5 }, processing = 1, distributions = 2 };
            x.Record.stock = new Stock { sources = new() { 3, 1 } };
            x.CoolTime = 0.5f;
        }, balloons: 2);
        Assert.True(f.Controller.CanMoveSourceToDistribution());
        // Starting takes one from each slot at once, so 3 and 1 become 2 and 0, while the finished
        // count waits for the callback.
        f.Controller.MoveSourceToDistribution();
        Assert.Equal(new[] { 2, 0 }, f.Factory.Record.stock.sources);
        Assert.Equal(1, f.Factory.Record.stock.processing);
        Assert.False(f.Controller.CanMoveSourceToDistribution(), "an empty slot, one in process, and the pause");
        // Ending the processing moves one unit from in process to finished.
        f.Factory.Processings[0]();
        Assert.Equal((0, 1), (f.Factory.Record.stock.processing, f.Factory.Record.stock.distributions));

        // Refills the empty slot. With nothing in process and 1 of 2 finished, the 0.5 s pause is
        // the one remaining reason to refuse.
        f.Factory.Record.stock.sources[1] = 2;
        Assert.False(f.Controller.CanMoveSourceToDistribution(), "the processing pause still runs");
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Controller.CanMoveSourceToDistribution());
        f.Controller.MoveSourceToDistribution();
        // Longer than the 0.5 s pause, so the pause cannot explain the refusal that follows.
        f.Host.StepSeconds(0.6f);
        Assert.False(f.Controller.CanMoveSourceToDistribution(), "1 finished + 1 in process fill a capacity of 2");
        f.Factory.Processings[1]();
        // The marker and the balloon texts are read after a step. Two processings have brought the
        // slots from 2 and 2 to 1 and 1, hence 1/5 on both balloons.
        f.Host.Step();
        Assert.True(f.FullMarker.ActiveSelf, "the full marker shows at capacity");
        Assert.Equal("1/5", f.Balloons[0].itemCountRow!.CurrentText);
        Assert.Equal("1/5", f.Balloons[1].itemCountRow!.CurrentText);
    }

    [Fact]
    public void A_distribution_maximum_of_zero_never_shows_the_full_marker()
    {
        var f = new Fixture(x =>
        {
            // Zero finished against a maximum of zero would satisfy a plain "count has reached
            // maximum" check, so this case needs its own answer.
            x.Max = new Stock { sources = new() { 5 }, processing = 1, distributions = 0 };
            x.Record.stock = new Stock { sources = new() { 5 }, distributions = 0 };
        });
        // Switched on by hand so that the step has to switch it off; a marker left untouched would
        // fail the test.
        f.FullMarker.SetActive(true);
        f.Host.Step();
        Assert.False(f.FullMarker.ActiveSelf);
        Assert.False(f.Controller.CanMoveSourceToDistribution());
    }

    [Fact]
    public void Balloons_beyond_the_slots_are_hidden_and_a_receiver_beyond_them_has_no_kind_and_takes_nothing()
    {
        FactorySourceReceiver? inside = null, beyond = null;
        Image? beyondShadow = null, insideShadow = null;
        var f = new Fixture(balloons: 2);
        // A second load builds another factory and controller, and the fixture's fields are
        // pointed at them. Later assertions go through f.Controller, not through f.Balloons, which
        // still lists the first set.
        f.Host.Load(() =>
        {
            var o = new SceneObject("Factory");
            f.Factory = o.AddComponent<HandFactory>();
            // One slot against two balloons and two receivers, so index 1 lies just beyond the
            // slots in both cases.
            f.Factory.Record.stock = new Stock { sources = new() { 0 } };
            f.Controller = o.AddComponent<FactoryController>();
            f.Controller.factory = f.Factory;
            for (int i = 0; i < 2; i++)
            {
                var b = new SceneObject($"Balloon{i}");
                var balloon = b.AddComponent<ItemCountBalloon>();
                f.Controller.sourceCountBalloons.Add(balloon);
            }
            (inside, insideShadow) = Receiver(f.Controller, 0);
            (beyond, beyondShadow) = Receiver(f.Controller, 1);
        });
        f.Host.Step();
        Assert.True(f.Controller.sourceCountBalloons[0].SceneObject.ActiveSelf);
        Assert.False(f.Controller.sourceCountBalloons[1].SceneObject.ActiveSelf);
        Assert.Equal(ItemType.FieldItem1, inside!.ItemType);
        Assert.True(insideShadow!.Enabled);
        Assert.Equal(ItemType.None, beyond!.ItemType);
        Assert.False(beyondShadow!.Enabled);
        Assert.False(beyond.CanReceiveSource());
        Assert.True(inside.CanReceiveSource());
        // The slot is empty and the receiver has just accepted, so activity is the only thing that
        // changes the answer.
        f.Factory.Record.isActive = false;
        Assert.False(inside.CanReceiveSource(), "a factory that is not active takes nothing");
    }

    /// <summary>
    /// Builds a receiver for one slot index with a trigger collider on the same object. The shadow
    /// is returned too, because its Enabled flag shows whether the index has a slot.
    /// </summary>
    static (FactorySourceReceiver, Image) Receiver(FactoryController controller, int index)
    {
        var o = new SceneObject($"Receiver{index}");
        o.AddComponent(new BoxCollider { IsTrigger = true });
        var shadow = new SceneObject("Shadow").AddComponent(new Image());
        var r = o.AddComponent<FactorySourceReceiver>();
        r.factoryController = controller;
        r.receiverIndex = index;
        r.floorShadow = shadow;
        return (r, shadow);
    }
}
