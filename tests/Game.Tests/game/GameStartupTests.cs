/*
 * Tests how the Game component sets up a stage and serves objects from its pools, on the small
 * scene of GameFixture. Start chooses the stage, loads the fixture and fills the pools at once, so
 * a test can count copies without waiting for frames. The later tests take collectables, customers
 * and effects out of those pools, or switch the camera focus and the settings panel and watch
 * whether the player may walk. The start stage and the pool list are static, hence the shared
 * GameSingletons collection.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class GameStartupTests
{
    /// <summary>
    /// Returns the fixture it was given, now with its properties filled. The static stage index
    /// must be set before the load, because the game picks its stage while starting up.
    /// </summary>
    static (TestHost host, GameFixture fixture) Start(GameFixture fixture, int stageIndex = 0)
    {
        var host = new TestHost(development: true);
        GameApp.StartStageIndex = stageIndex;
        host.Load(fixture.Build);
        fixture.Game?.FillPoolsNow();
        return (host, fixture);
    }

    static IEnumerable<SceneObject> Children(Transform pool) => pool.Children.Select(c => c.SceneObject);

    [Fact]
    public void Only_the_field_items_of_the_stage_run_servers_and_get_a_hundred_copies_each()
    {
        // Money sits between two field items to show that it is skipped: it runs no server, is no
        // target and gets no hundred copies.
        var fixture = new GameFixture { StageItems = new() { ItemType.FieldItem2, ItemType.Money, ItemType.FieldItem4 } };
        var (_, f) = Start(fixture);
        var game = f.Game!;
        Assert.Equal(new[] { false, true, false, true }, game.itemServers.Select(s => s.ActiveSelf));
        Assert.Equal(new[] { ItemType.FieldItem2, ItemType.FieldItem4 }, game.TargetItemTypes);
        var copies = Children(game.CollectableItemPool).ToList();
        Assert.Equal(200, copies.Count);
        // Prefab names count from 0, so Item1 is FieldItem2 and Item3 is FieldItem4.
        Assert.Equal(100, copies.Count(c => c.Name == "Item1(Clone)"));
        Assert.Equal(100, copies.Count(c => c.Name == "Item3(Clone)"));
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.All(copies, c => Assert.Equal(Vector3.Zero, c.Transform.Position));
    }

    [Fact]
    public void An_item_listed_twice_is_targeted_twice()
    {
        // Duplicates are not merged, neither in the targets nor in the pool: two entries give 2 *
        // 100 = 200 copies of the one item.
        var (_, f) = Start(new GameFixture { StageItems = new() { ItemType.FieldItem1, ItemType.FieldItem1 } });
        Assert.Equal(new[] { ItemType.FieldItem1, ItemType.FieldItem1 }, f.Game!.TargetItemTypes);
        Assert.Equal(200, f.Game!.CollectableItemPool.ChildCount);
    }

    [Fact]
    public void The_stage_s_customer_kinds_and_effects_are_prefilled_inactive_with_effects_turned_down()
    {
        // Three templates make kinds 1 to 3 valid, so 0 and 4 fall out of the list and 2 and 3
        // remain in their listed order.
        var (_, f) = Start(new GameFixture { CustomerTemplates = 3, StageCustomers = new() { 0, 2, 4, 3 } });
        var game = f.Game!;
        Assert.Equal(new[] { 2, 3 }, game.CustomerNumList);
        var customers = Children(game.CustomerPool).ToList();
        // Kinds the stage never sends are not built.
        Assert.Equal(40, customers.Count);
        Assert.Equal(20, customers.Count(c => c.Name == "Customer2(Clone)"));
        Assert.Equal(20, customers.Count(c => c.Name == "Customer3(Clone)"));
        var effects = Children(game.EffectrPool).ToList();
        // Five copies of an effect are the rule here; the customer effect gets ten.
        Assert.Equal(new[] { 5, 5, 10, 5 }, new[] { "Activated", "GradeUp", "CustomerFx", "Area" }.Select(n => effects.Count(e => e.Name == n + "(Clone)")));
        Assert.All(customers.Concat(effects), c => Assert.False(c.ActiveSelf));
        var down = Mathf.Euler(-90f, 0f, 0f);
        // Rotations are compared by their dot product, which is close to 1 when they agree, so
        // small rounding errors do not fail the test.
        Assert.All(effects, e => Assert.True(Quaternion.Dot(down, e.Transform.Rotation) > 0.9999f));
        // The static list must hold just these three pools, in this order; a pool left over from
        // an earlier test would fail here.
        Assert.Equal(new[] { "CollectableItemPool", "CustomerPool", "EffectrPool" }, ObjectPoolManager._objPoolsList.Select(p => p.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Waiting_places_are_numbered_in_the_order_of_the_open_conditions_that_carry_one(bool recording)
    {
        // Conditions 1 and 3 carry places. The conditions keep their indexes 0 to 3, while the
        // places are numbered 0 and 1 among themselves.
        var (_, f) = Start(new GameFixture { OpenConditions = new() { false, true, false, true }, IsRecording = recording });
        var game = f.Game!;
        Assert.Equal(new[] { 0, 1, 2, 3 }, game.OpenConditions.Select(c => c.openConditionIndex));
        Assert.Equal(new[] { game.OpenConditions[1].WaitingPlace, game.OpenConditions[3].WaitingPlace }, game.WaitingPlaceList);
        Assert.Equal(new[] { 0, 1 }, game.WaitingPlaceList.Select(w => w.Index));
        Assert.All(game.WaitingPlaceList, w => Assert.Equal(recording, w.IsRecording));
    }

    /// <summary>
    /// Stage index 2 needs a third material: with two the floor keeps its original, with three it
    /// gets Floor2. An empty list is allowed as well.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "Original")]
    [InlineData(3, 2, "Floor2")]
    [InlineData(5, 0, "Floor0")]
    [InlineData(0, 0, "Original")]
    public void A_stage_without_its_own_floor_material_keeps_the_floor(int materials, int stageIndex, string expected)
    {
        var (_, f) = Start(new GameFixture { FloorMaterials = materials }, stageIndex);
        Assert.Equal(expected, f.Floor!.Material!.Name);
        Assert.Equal(stageIndex + 1, f.Game!.nowStageNum);
    }

    [Fact]
    public void Before_the_first_frame_the_main_camera_is_live_and_the_start_panel_lets_the_player_walk()
    {
        var (host, f) = Start(new GameFixture());
        var game = f.Game!;
        host.Step();
        // The fixture sets no priorities, so these come from the game; the higher one makes the
        // main camera live.
        Assert.Equal(100, game.mainCamera!.Priority);
        Assert.Equal(0, game.facilityFocusCamera!.Priority);
        Assert.Same(game.mainCamera, host.World.Cameras.Live);
        Assert.False(host.World.Input.MultiTouchEnabled);
        Assert.True(f.PlayerMove!.IsEnabled);
    }

    [Fact]
    public void Focusing_on_a_facility_calls_back_at_one_and_a_half_seconds_and_returns_at_the_duration()
    {
        var (host, f) = Start(new GameFixture());
        var game = f.Game!;
        host.Step();
        var target = new SceneObject("Facility").Transform;
        int focused = 0;
        game.TemporarilyFocusTo(target, 3f, () => focused++);
        Assert.Same(target, game.facilityFocusCamera!.Follow);
        Assert.Equal(Vector3.Zero, game.facilityFocusCamera.Damping);
        // The focus camera is live and the player stopped as soon as the call returns, before
        // another frame has run.
        Assert.Same(game.facilityFocusCamera, host.World.Cameras.Live);
        Assert.False(f.PlayerMove!.IsEnabled);

        // At 60 frames a second 1.5 s is 90 frames, so nothing may happen after 89 and the
        // callback comes with the next one. The same split around frame 180 pins the return at 3
        // s.
        host.Step(89);
        Assert.Equal(0, focused);
        host.Step();
        Assert.Equal(1, focused);
        host.Step(89);
        Assert.Same(game.facilityFocusCamera, host.World.Cameras.Live);
        Assert.False(f.PlayerMove.IsEnabled);
        host.Step();
        Assert.Same(game.mainCamera, host.World.Cameras.Live);
        Assert.True(f.PlayerMove.IsEnabled);
        // Two more seconds show that the callback does not come a second time.
        host.StepSeconds(2f);
        Assert.Equal(1, focused);
    }

    [Fact]
    public void A_short_focus_returns_the_camera_before_the_callback()
    {
        var (host, f) = Start(new GameFixture());
        var game = f.Game!;
        host.Step();
        bool liveWasMainAtCallback = false;
        // The live camera is noted inside the callback, since only that moment shows the order.
        // The focus ends at 1 s, the callback comes at 1.5 s, and 1.6 s of frames covers both.
        game.TemporarilyFocusTo(new SceneObject("Facility").Transform, 1f, () => liveWasMainAtCallback = host.World.Cameras.Live == game.mainCamera);
        host.StepSeconds(1.6f);
        Assert.True(liveWasMainAtCallback);
        Assert.True(f.PlayerMove!.IsEnabled);
    }

    [Fact]
    public void Collectables_come_from_the_pool_reparented_and_optionally_without_collider()
    {
        var (host, f) = Start(new GameFixture { StageItems = new() { ItemType.FieldItem3 } });
        var game = f.Game!;
        var holder = new SceneObject("Holder");
        // The holder stands away from the origin, so the zero position checked below shows that
        // taking an item reparents it without moving it there.
        holder.Transform.Position = new Vector3(5, 0, 0);
        var item = game.InstantiateCollectable(ItemType.FieldItem3, holder.Transform, withCollider: false);
        Assert.Equal(ItemType.FieldItem3, item.itemType);
        Assert.Same(holder.Transform, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.Position);
        Assert.False(item.SceneObject.GetComponent<ShopYard.Engine.Physics.Collider>()!.Enabled);
        // One of the hundred copies has left the pool, and the other 99 are still inactive in it.
        Assert.Equal(99, game.CollectableItemPool.Children.Count(c => !c.SceneObject.ActiveSelf));

        var money = game.InstantiateMoneyPackage(null, withCollider: true);
        Assert.Equal(ItemType.Money, money.itemType);
        // Without a parent the package stays under the pool. Money can be had although the stage
        // does not list it.
        Assert.Same(game.CollectableItemPool, money.Transform.Parent);
        Assert.True(money.SceneObject.GetComponent<ShopYard.Engine.Physics.Collider>()!.Enabled);
        _ = host;
    }

    /// <summary>
    /// Covers both a defined value that stands for no item and a number outside the types the game
    /// handles.
    /// </summary>
    [Theory]
    [InlineData(ItemType.None)]
    [InlineData((ItemType)7)]
    public void An_unsupported_item_type_is_a_caller_error(ItemType type)
    {
        var (_, f) = Start(new GameFixture());
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => f.Game!.InstantiateCollectable(type, null, true));
        Assert.Equal("itemType", ex.ParamName);
        Assert.Equal(type, ex.ActualValue);
    }

    [Fact]
    public void Customers_are_drawn_from_the_stage_kinds_only()
    {
        // All three templates exist but the stage lists only kind 3, so any other name would mean
        // that the draw ignored the stage's list.
        var (_, f) = Start(new GameFixture { CustomerTemplates = 3, StageCustomers = new() { 3 } });
        var customer = f.Game!.InstantiateCustomer(null, withCollider: false);
        Assert.Equal("Customer3(Clone)", customer.SceneObject.Name);
        Assert.True(customer.SceneObject.ActiveSelf);
        Assert.False(customer.SceneObject.GetComponent<ShopYard.Engine.Physics.Collider>()!.Enabled);
    }

    [Fact]
    public void Area_effects_play_one_copy_per_position_at_that_position()
    {
        var (_, f) = Start(new GameFixture());
        var game = f.Game!;
        var positions = new List<Vector3> { new(1, 0, 1), new(2, 0, 2), new(3, 0, 3) };
        game.PlayAreaActivatedEffectsAt(positions);
        // Unused copies are inactive, so the active children are the effects just started. They
        // are compared in pool order, so the positions must also be handed out in that order.
        var playing = game.EffectrPool.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();
        Assert.Equal(positions, playing.Select(o => o.Transform.Position));
        Assert.All(playing, o => Assert.True(o.GetComponent<ParticleSystem>()!.IsPlaying));
        Assert.All(playing, o => Assert.Equal("Area(Clone)", o.Name));
    }

    [Fact]
    public void The_settings_panel_stops_the_player_while_it_is_open()
    {
        var (host, f) = Start(new GameFixture());
        var game = f.Game!;
        var panel = new SceneObject("Config");
        game.configPanel = panel.AddComponent<ConfigPanel>();
        // The fixture has no settings panel; this one is made active and has to be closed before
        // the test begins.
        panel.SetActive(false);
        // After the first frame the player may walk, so the stop on opening is a real change.
        host.Step();
        game.OpenConfigPanel();
        Assert.True(panel.ActiveSelf);
        Assert.False(f.PlayerMove!.IsEnabled);
        game.CloseConfigPanel();
        Assert.False(panel.ActiveSelf);
        Assert.True(f.PlayerMove.IsEnabled);
    }
}
