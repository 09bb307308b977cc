/*
 * Covers how customers enter the shop and how they react to being bumped. The spawner tests send
 * requests for waiting places and watch who walks, who is still held back and which item each
 * place wishes for. The anger tests call Angry on a walking customer and follow its tween,
 * collider and, in one of them, its facing and animator, up to its reuse from the pool. All run on
 * the serving fixture, whose simple distances let the expected times and positions be worked out
 * by hand.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Physics;
using static ShopYard.Gameplay.Tests.ServeFixture;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class SpawnerAndAngerTests
{
    /// <summary>
    /// A customer held back by the spawner is already active at the start point but has no running
    /// tween.
    /// </summary>
    static bool Walking(Customer c) => c.CurrentTween.IsActive;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Places_opened_together_start_one_second_apart_in_game_time(float timeScale)
    {
        // The three places are added to the fixture's default one, which makes four, with indexes
        // 0 to 3.
        var f = new ServeFixture { Places = { new(9f, 0f, 9.8f), new(12f, 0f, 9.8f), new(15f, 0f, 9.8f) } }.Load();
        // Stepped at normal speed first, so StartCustomer has no need to step and the three
        // requests below fall in the same frame.
        f.StepSeconds(1.2f);
        Time.TimeScale = timeScale;
        var customers = new List<Customer>();
        var waits = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            customers.Add(f.StartCustomer(i));
            waits.Add(f.Spawner.WaitCount);
        }
        Assert.Equal(new[] { 0, 1, 2 }, waits);
        Assert.Equal(new[] { true, false, false }, customers.Select(Walking));
        Assert.All(customers, c => Near(Start, c.Transform.Position));
        Assert.All(f.WaitingPlaces.Take(3), p => Assert.Equal(ItemType.FieldItem1, p.targetItemType));

        // Real time, not game time, decides: 1.1 s of real time after the last start made without delay, a request
        // starts at once, even where game time has not yet released the customers still waiting.
        f.StepSeconds(1.1f);
        // At half speed 1.1 s of real time is only 0.55 s of game time, so the second customer is
        // still held; at full speed it has left and just the third waits.
        Assert.Equal(new[] { true, timeScale == 1f, false }, customers.Select(Walking));
        var fourth = f.StartCustomer(3);
        Assert.True(Walking(fourth));
        Assert.Equal(timeScale == 1f ? 1 : 2, f.Spawner.WaitCount);

        float real(float game) => game / timeScale;
        if (timeScale < 1f)
        {
            // One game second is 2 s of real time at half speed. This stops two frames short of
            // it, and the next three frames cross it.
            f.StepSeconds(real(1f) - 1.1f - 2 * TestHost.FrameTime);
            Assert.False(Walking(customers[1]));
            f.Step(3);
            Assert.True(Walking(customers[1]));
        }
        // Stops just short of the third customer's two game seconds. At full speed 1.1 s have
        // passed, so 0.9 s less two frames are stepped; the three frames after that cross the
        // line.
        f.StepSeconds(real(2f) - real(1f) - 2 * TestHost.FrameTime - (timeScale < 1f ? 0f : 0.1f));
        Assert.False(Walking(customers[2]));
        f.Step(3);
        Assert.True(Walking(customers[2]));
        Assert.Equal(0, f.Spawner.WaitCount);
    }

    [Fact]
    public void Every_new_customer_of_a_place_draws_its_wish_from_the_stage_items()
    {
        var f = new ServeFixture { StageItems = { ItemType.FieldItem2, ItemType.FieldItem4 } }.Load();
        f.StepSeconds(1.2f);
        var seen = new HashSet<ItemType>();
        for (int i = 0; i < 40; i++)
        {
            // With an even draw from three kinds, the chance that 40 requests miss one is below
            // one in a million.
            f.Spawner.SetCustomerMove(f.WaitingPlaces[0]);
            seen.Add(f.WaitingPlaces[0].targetItemType);
        }
        Assert.Equal(new HashSet<ItemType> { ItemType.FieldItem1, ItemType.FieldItem2, ItemType.FieldItem4 }, seen);
    }

    [Fact]
    public void Requests_the_spawner_cannot_serve_do_nothing()
    {
        var f = new ServeFixture().Load();
        f.StepSeconds(1.2f);
        var stray = new SceneObject("Stray").AddComponent<WaitingPlace>();
        stray.Index = 5;
        f.Spawner.SetCustomerMove(stray);
        f.Spawner.SetCustomerMove(null!);
        Assert.Empty(f.ActiveCustomers());
        Assert.Equal(ItemType.None, stray.targetItemType);

        // A stage whose customer list names no template it has sends nobody, and the place keeps waiting.
        var empty = new ServeFixture { StageCustomers = { 7 } };
        // The initialiser put 7 behind the default 1; removing the first entry leaves only the
        // number without a template. It must happen before Load, which copies the list.
        empty.StageCustomers.RemoveAt(0);
        empty.Load();
        empty.StepSeconds(1.2f);
        empty.Spawner.SetCustomerMove(empty.WaitingPlaces[0]);
        Assert.Empty(empty.ActiveCustomers());
        Assert.Equal(ItemType.None, empty.WaitingPlaces[0].targetItemType);
    }

    [Fact]
    public void A_bumped_customer_stops_for_two_seconds_glaring_at_the_player_then_goes_on_as_it_was()
    {
        var f = new ServeFixture().Load();
        var customer = f.StartCustomer();
        var collider = customer.GetComponent<Collider>()!;
        var animator = customer.beforeAnimation!.controller!;
        // Leg 1 covers 5 units at 3 a second, so the customer has come about 1.5 units, to roughly
        // (0.9, 0, 1.2).
        f.StepSeconds(0.5f);
        var stoppedAt = customer.Transform.Position;
        var facing = customer.Transform.LocalEulerAngles;
        Assert.Equal(Mathf.ToEuler(Mathf.LookRotation(new Vector3(3f, 0f, 4f))).Y, facing.Y, 2);

        var player = f.Player.Transform;
        player.Position = new Vector3(6f, 0f, 1f);
        customer.Angry(player);
        Assert.False(collider.Enabled);
        Assert.True(animator.GetBool(HumanAnimation.IsAngryHash));
        Assert.Equal(0f, animator.GetFloat(HumanAnimation.SpeedHash));

        f.StepSeconds(1f);
        Near(stoppedAt, customer.Transform.Position);
        Near(Vector3.Normalize(player.Position - stoppedAt), customer.Transform.Forward, 1e-3f);
        // The player moves during the pause and the customer must turn after it, so the target's
        // position cannot be fixed at the moment Angry is called.
        player.Position = new Vector3(-4f, 0f, 1.2f);
        f.StepSeconds(0.9f);
        Near(stoppedAt, customer.Transform.Position);
        Near(Vector3.Normalize(player.Position - stoppedAt), customer.Transform.Forward, 1e-3f);
        Assert.True(customer.IsLookingAngrily);

        f.StepSeconds(0.1f + TestHost.FrameTime);
        Assert.False(customer.IsLookingAngrily);
        Assert.False(animator.GetBool(HumanAnimation.IsAngryHash));
        Assert.Equal(1f, animator.GetFloat(HumanAnimation.SpeedHash));
        Assert.True(facing == customer.Transform.LocalEulerAngles, $"facing {facing}, now {customer.Transform.LocalEulerAngles}");
        f.StepSeconds(0.5f);
        // 3.0 s since the start, 2.0 s of them paused: a second of walking along leg 1 (which takes 5/3 s).
        Near(Vector3.Lerp(Vector3.Zero, new Vector3(3f, 0f, 4f), 0.6f), customer.Transform.Position, 0.11f);
        Assert.False(collider.Enabled);
    }

    [Fact]
    public void A_customer_bumped_on_its_way_out_walks_its_next_visit_in_without_a_collider()
    {
        var f = new ServeFixture().Load();
        var customer = f.SeatedCustomer();
        var collider = customer.GetComponent<Collider>()!;
        f.WaitingPlaces[0].Passitem();
        f.StepUntil(() => collider.Enabled, what: "the collider coming back after the first walk-out leg");
        // Kept to tell the visits apart: the same object stays active while walking out, so the
        // wait below needs a different tween as well as an active customer.
        var walkOut = customer.CurrentTween;
        customer.Angry(f.Player.Transform);
        Assert.False(collider.Enabled);

        // The pool hands out its first inactive copy, so the place's next customer is this very object.
        f.StepUntil(() => customer.CurrentTween != walkOut && customer.SceneObject.ActiveSelf, what: "the customer coming back from the pool");
        Assert.Equal(1, f.Cashier.PendingPayments);
        Assert.False(collider.Enabled);
        f.StepSeconds(1f);
        Assert.False(collider.Enabled);
    }
}
