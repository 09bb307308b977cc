/*
 * Follows one customer from the entrance to a seat, through being served, and out past the cashier
 * to the exit, comparing its state with a timetable. The expected times come from the point lists
 * WalkIn and WalkOut: Along gives the position at a time, and EndOfLeg the time a point is
 * reached. Most checks sit just before and just after an event, so a change of speed, path or
 * delay shows up as a failure. The last tests cover customers with a missing item object, place or
 * path.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using static ShopYard.Gameplay.Tests.ServeFixture;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class CustomerTimelineTests
{
    // The one waiting place of the fixture stands at (6, 0, 9.8): the seat is at z 9, the served jump lands at z 8.
    static readonly Vector3[] WalkIn =
    {
        new(0f, 0f, 0f), new(3f, 0f, 4f), new(3f, 0f, 7f), new(4.75f, 0f, 7f), new(5f, 0f, 9f), new(6f, 0f, 9f),
    };
    /// <summary>
    /// End of the served jump and start of the walk-out, so WalkOut begins with it while the
    /// spawner returns it as the last point of the walk-in.
    /// </summary>
    static readonly Vector3 Jumped = new(6f, 0f, 8f);
    static readonly Vector3[] WalkOut =
    {
        Jumped, new(7f, 0f, 9f), new(7.25f, 0f, 7f), new(0f, 0f, 8f), new(3.65f, 0f, 7f), new(3.65f, 0f, 4f), new(0f, 0f, -3f),
    };
    const float Frame = TestHost.FrameTime;
    /// <summary>
    /// How far a customer walks in one frame, plus a tenth. It is the tolerance for positions read
    /// in mid-walk, where being one frame early or late is allowed.
    /// </summary>
    const float Stride = Customer.speed * Frame * 1.1f;

    /// <summary>Where a walker along <paramref name="points"/> at 3 units a second stands after <paramref name="t"/> seconds.</summary>
    static Vector3 Along(Vector3[] points, float t)
    {
        // Whole legs are taken off the time until the rest falls within one. On WalkIn at 1.75 s,
        // the first leg uses 5 / 3 = 1.667 s and the remaining 0.083 s of the one-second second
        // leg gives z 4.25.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            float leg = Vector3.Distance(points[i], points[i + 1]) / Customer.speed;
            if (t <= leg) return Vector3.Lerp(points[i], points[i + 1], t / leg);
            t -= leg;
        }
        // After the last leg the walker stays on the final point.
        return points[^1];
    }

    /// <summary>
    /// Time at which points[leg] is reached, counted from points[0]; leg 0 gives 0. The leg may be
    /// at most the last index of the list.
    /// </summary>
    static float EndOfLeg(Vector3[] points, int leg)
    {
        float t = 0f;
        for (int i = 0; i < leg; i++) t += Vector3.Distance(points[i], points[i + 1]) / Customer.speed;
        return t;
    }

    [Fact]
    public void Paths_run_on_the_ground_along_the_markers_and_around_the_place()
    {
        // The initializer adds to the fixture's list, so the default place keeps index 0 and the
        // new one gets index 1.
        var f = new ServeFixture { Places = { new(-2f, 0f, 5f) } }.Load();
        var (before, after) = f.Spawner.GetMovePositions(0)!.Value;
        Assert.Equal(WalkIn, new[] { before.pos1, before.pos2, before.pos3, before.pos4, before.pos5, before.pos6 });
        Assert.Equal(Jumped, before.pos7);
        Assert.Equal(WalkOut[1..], new[] { after.pos1, after.pos2, after.pos3, after.pos4, after.pos5, after.pos6 });

        var (second, secondAfter) = f.Spawner.GetMovePositions(1)!.Value;
        // The approach turns 1.25 before the place's x and the exit 1.25 after it: -2 - 1.25 =
        // -3.25 and -2 + 1.25 = -0.75. The seat is 0.8 in front of the place, at z 4.2, and the
        // jump lands one unit further, at z 3.2.
        Near(new Vector3(-3.25f, 0f, 7f), second.pos4, 1e-5f);
        Near(new Vector3(-3f, 0f, 4.2f), second.pos5, 1e-5f);
        Near(new Vector3(-2f, 0f, 3.2f), second.pos7, 1e-5f);
        Near(new Vector3(-0.75f, 0f, 7f), secondAfter.pos2, 1e-5f);
        // An index past the last place gives null instead of throwing.
        Assert.Null(f.Spawner.GetMovePositions(2));
    }

    [Fact]
    public void A_customer_walks_in_leg_by_leg_at_three_units_a_second_and_sits_down()
    {
        var f = new ServeFixture().Load();
        var place = f.WaitingPlaces[0];
        var customer = f.StartCustomer();
        var collider = customer.GetComponent<Collider>()!;

        // The wanted item is drawn at once; the place is not blank even before anybody sits there.
        Assert.Equal(ItemType.FieldItem1, place.targetItemType);
        Assert.Equal(ItemType.FieldItem1, customer.targeItemType);
        Assert.False(place.IsBlank);
        Near(WalkIn[0], customer.Transform.Position);
        Assert.True(customer.beforeAnimation!.SceneObject.ActiveSelf);
        Assert.False(customer.afterAnimation!.SceneObject.ActiveSelf);
        Assert.Equal(1f, customer.beforeAnimation.controller!.GetFloat(HumanAnimation.SpeedHash));
        Assert.True(customer.beforeAnimation.controller.GetBool(HumanAnimation.IsBeforeCustomerHash));

        // Pins the speed itself. The helpers divide by Customer.speed, so the other checks would
        // simply follow a changed value.
        Assert.Equal(5f / 3f, EndOfLeg(WalkIn, 1), 4);
        float now = 0f;
        // The samples touch all five legs, which end at about 1.67, 2.67, 3.25, 3.92 and 4.26 s.
        foreach (float t in new[] { 0.5f, 1.6f, 1.75f, 2.9f, 3.3f, 3.8f, 4.2f })
        {
            f.StepSeconds(t - now);
            now = t;
            Near(Along(WalkIn, t), customer.Transform.Position, Stride);
            // The collider goes off when the customer reaches the point beside the seat, at about
            // 3.92 s, so of these samples only 4.2 s finds it off.
            Assert.True(collider.Enabled == t < EndOfLeg(WalkIn, 4), $"collider at {t} s");
            Assert.False(IsSitting(customer));
        }
        // Two extra frames let the end of the walk be handled before the seated state is read.
        f.StepSeconds(EndOfLeg(WalkIn, 5) - now + 2 * Frame);
        Near(WalkIn[5], customer.Transform.Position);
        Assert.True(IsSitting(customer));
        Assert.Equal(0f, customer.beforeAnimation.controller.GetFloat(HumanAnimation.SpeedHash));
        Near(Vector3.UnitZ, customer.Transform.Forward);
        Assert.True(customer.waitActiveObjects[0].ActiveSelf);
        Assert.All(customer.waitActiveObjects.Skip(1), o => Assert.False(o.ActiveSelf));
        Assert.False(place.IsBlank);
        Assert.False(customer.beforeHearWalk!.ActiveSelf);
        Assert.True(customer.beforeHearSit!.ActiveSelf);
    }

    [Fact]
    public void Served_it_poses_at_three_quarters_of_a_second_walks_out_at_one_and_a_half_and_pays_once_at_the_cashier()
    {
        var f = new ServeFixture().Load();
        var place = f.WaitingPlaces[0];
        var customer = f.SeatedCustomer();
        var collider = customer.GetComponent<Collider>()!;
        var bone = customer.afterHearBones.Single();
        Assert.False(collider.Enabled);

        place.Passitem();
        // The place is free as soon as it is served, although the customer is still there.
        Assert.True(place.IsBlank);
        Assert.False(customer.waitActiveObjects[0].ActiveSelf);
        Assert.True(customer.aftorActionObjects[0].ActiveSelf);

        // One frame short of 0.75 s, nothing has changed yet; the two frames after it carry the
        // clock past the swap of models.
        f.StepSeconds(0.75f - Frame);
        Assert.True(customer.beforeAnimation!.SceneObject.ActiveSelf);
        Assert.False(customer.afterAnimation!.SceneObject.ActiveSelf);
        Assert.False(bone.Enabled);

        f.Step(2);
        Assert.False(customer.beforeAnimation.SceneObject.ActiveSelf);
        Assert.True(customer.afterAnimation.SceneObject.ActiveSelf);
        Assert.False(customer.aftorActionObjects[0].ActiveSelf);
        Assert.True(customer.afterAnimation.controller!.GetBool(HumanAnimation.IsPoseHash));
        Assert.True(customer.afterAnimation.controller.GetBool(HumanAnimation.IsAfterCustomerHash));
        Assert.True(bone.Enabled);
        Assert.Contains(f.Game.EffectrPool.Children, e => e.SceneObject.ActiveSelf);

        // Spin and jump take 0.375 s: one and a half turns from facing +z ends facing −z, on the jump point.
        f.StepSeconds(0.375f + 0.1f);
        Near(Jumped, customer.Transform.Position);
        Near(-Vector3.UnitZ, customer.Transform.Forward, 1e-2f);

        // The clock stands at 0.75 + 0.475 s plus one frame, so this stops one frame before 1.5 s,
        // and the next two frames cross it.
        f.StepSeconds(1.5f - 0.75f - 0.475f - 2 * Frame);
        Near(Jumped, customer.Transform.Position);
        Assert.True(customer.afterAnimation.controller.GetBool(HumanAnimation.IsPoseHash));

        f.Step(2);
        Assert.False(customer.afterAnimation.controller.GetBool(HumanAnimation.IsPoseHash));
        Assert.False(bone.Enabled);
        Assert.Equal(1f, customer.afterAnimation.controller.GetFloat(HumanAnimation.SpeedHash));
        Assert.NotEqual(Jumped, customer.Transform.Position);

        // From here times count from the start of the walk-out.
        float now = 2 * Frame;
        // Steps up to a time on the walk-out clock. Times must rise from call to call, since only
        // the difference is stepped.
        void To(float t) { f.StepSeconds(t - now); now = t; }

        To(EndOfLeg(WalkOut, 1) - 0.05f);
        Assert.False(collider.Enabled);
        // The collider, off since the seat was approached, comes back after the first leg, at
        // about 0.47 s.
        To(EndOfLeg(WalkOut, 1) + 0.05f);
        Assert.True(collider.Enabled);

        // The third leg ends at the cashier, at about 3.58 s, and the payment falls there.
        To(EndOfLeg(WalkOut, 3) - 0.05f);
        Assert.Equal(0, f.Cashier.PendingPayments);
        To(EndOfLeg(WalkOut, 3) + 0.05f);
        Assert.Equal(1, f.Cashier.PendingPayments);
        Near(Along(WalkOut, now), customer.Transform.Position, Stride);

        // The sixth leg is the last and ends at the exit, at about 8.48 s.
        To(EndOfLeg(WalkOut, 6) - 0.05f);
        Assert.True(customer.SceneObject.ActiveSelf);
        To(EndOfLeg(WalkOut, 6) + 0.05f);

        // At the exit it went back to the pool and the place got its next customer, with a newly drawn item.
        Assert.Equal(1, f.Cashier.PendingPayments);
        var next = f.ActiveCustomers().Single();
        Assert.Same(place, next.TargetWaitingPlace);
        Assert.Equal(ItemType.FieldItem1, place.targetItemType);
        Assert.True(next.CurrentTween.IsActive);
        // The pool may hand out the same object again, and then it is rightly active.
        if (!ReferenceEquals(next, customer)) Assert.False(customer.SceneObject.ActiveSelf);
        f.StepUntil(() => IsSitting(next), what: "the next customer sitting down");
        Assert.Equal(1, f.Cashier.PendingPayments);
    }

    [Fact]
    public void Without_a_served_item_object_for_its_wish_a_customer_still_poses_walks_out_and_pays()
    {
        var f = new ServeFixture { StageItems = { ItemType.FieldItem3 } };
        // The initializer appended FieldItem3 behind the default item; removing the first entry
        // leaves it as the only item a customer can want.
        f.StageItems.RemoveAt(0);
        f.Load();
        var customer = f.StartCustomer();
        // Lists are counted before the customer's first frame, which has not run yet.
        customer.aftorActionObjects.RemoveRange(2, customer.aftorActionObjects.Count - 2);
        var place = f.WaitingPlaces[0];
        f.StepUntil(() => IsSitting(customer), what: "sitting down");
        Assert.Equal(ItemType.FieldItem3, customer.targeItemType);
        Assert.True(customer.waitActiveObjects[2].ActiveSelf);

        place.Passitem();
        Assert.All(customer.aftorActionObjects, o => Assert.False(o.ActiveSelf));
        // Just past the swap of models at 0.75 s, which must not depend on the missing object.
        f.StepSeconds(0.8f);
        Assert.True(customer.afterAnimation!.SceneObject.ActiveSelf);
        f.StepUntil(() => f.Cashier.PendingPayments == 1, what: "the payment");
    }

    /// <summary>
    /// Covers a place nobody has reached and one whose customer is still walking: 1 s is well short
    /// of the 4.26 s walk-in. In both cases serving must leave the place taken.
    /// </summary>
    [Fact]
    public void Serving_a_place_that_never_had_a_seated_customer_does_nothing()
    {
        var f = new ServeFixture().Load();
        var place = f.WaitingPlaces[0];
        place.Passitem();
        Assert.False(place.IsBlank);

        var customer = f.StartCustomer();
        f.StepSeconds(1f);
        place.Passitem();
        Assert.False(place.IsBlank);
        Assert.False(customer.aftorActionObjects[0].ActiveSelf);
    }

    [Fact]
    public void A_customer_without_a_place_or_path_only_resets_its_models_and_ignores_being_served()
    {
        var f = new ServeFixture().Load();
        var customer = f.Game.InstantiateCustomer(null, true);
        // Switched on by hand so that BeforeMove has something to reset.
        customer.afterAnimation!.SceneObject.SetActive(true);
        customer.BeforeMove();
        Assert.True(customer.beforeAnimation!.SceneObject.ActiveSelf);
        Assert.False(customer.afterAnimation.SceneObject.ActiveSelf);
        Assert.False(customer.CurrentTween.IsActive);
        customer.AftorMove();
        // Longer than the 0.75 s and 1.5 s delays after serving, so a model swap started by
        // mistake would have shown.
        f.StepSeconds(2f);
        Assert.True(customer.beforeAnimation.SceneObject.ActiveSelf);
        Assert.Equal(0, f.Cashier.PendingPayments);
    }
}
