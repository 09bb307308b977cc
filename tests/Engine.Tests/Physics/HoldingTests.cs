/*
 * Checks that bodies end up on the correct side of solids and inside the world's bounds, whatever
 * moved them there. The tests build walls and a capsule body with the shared fixture, then force
 * trouble by writing a transform, calling MovePosition or adding a box on top of the body, and
 * read the position after a few fixed steps. Most expected positions are a wall face or bound
 * offset by the body's radius. The fixture's driver is switched off where its velocity writes
 * would disturb the result.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using static ShopYard.Engine.Tests.PhysicsFixture;

namespace ShopYard.Engine.Tests;

/// <summary>Nothing moves a body through a wall: not a push from another body, not a scripted move, not a solid appearing around it.</summary>
public class HoldingTests
{
    /// <summary>
    /// Has to equal the capsule radius that PhysicsFixture.Body uses, since the resting places are
    /// computed from it.
    /// </summary>
    const float R = 0.35f;
    // A wall as thin as the yard's: its inner face at x = -1, 0.4 thick.
    static SceneObject ThinWall() => Box(new Vector3(-1.2f, 1f, 0f), new Vector3(0.4f, 2f, 20f), name: "Wall");

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_body_squeezed_between_a_wall_and_a_moving_body_stays_on_its_side(float pushSpeed)
    {
        var w = NewWorld();
        ThinWall();
        var (o, _, _) = Body(new Vector3(-1f + R, 0f, 0f), Vector3.Zero);
        // A kinematic body driven straight through the spot where the body stands, as a script would move it.
        var (pusher, pusherBody, _) = Body(new Vector3(1.5f, 0f, 0f), Vector3.Zero, name: "Pusher");
        pusherBody.IsKinematic = true;
        for (int i = 0; i < 100; i++)
        {
            // Writing the transform skips any sweep by velocity. The pusher jumps 0.02, 0.1, 0.4
            // or 1.2 units a step, and the last is more than a body's 0.7 diameter, so it can go
            // from clear of the body to beyond it in one step.
            pusher.Transform.Position += new Vector3(-pushSpeed * 0.02f, 0f, 0f);
            Steps(w, 1);
            Assert.True(o.Transform.Position.X >= -1f + R - 1e-3f, $"step {i}: pushed into or through the wall to {o.Transform.Position}");
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    public void A_scripted_move_through_a_wall_stops_at_it_and_slides_along(float dx, float dz)
    {
        var w = NewWorld();
        Box(new Vector3(1.2f, 1f, 0f), new Vector3(0.4f, 2f, 20f)); // inner face at x = 1
        Box(new Vector3(0f, 1f, 1.2f), new Vector3(20f, 2f, 0.4f)); // inner face at z = 1
        var (o, rb, d) = Body(Vector3.Zero, Vector3.Zero);
        // The driver would otherwise set the velocity to zero every fixed step, and the check at
        // the end would not show what MovePosition itself leaves behind.
        d.Drive = false;
        var to = new Vector3(dx, 0f, dz) * 3f;
        for (int i = 0; i <= 50; i++)
        {
            // The target is measured from the origin, not from where the body was stopped, so it
            // runs on to 3 units while the walls end at 1.4. The body must hold even when the
            // requested place is clear on the far side.
            rb.MovePosition(Vector3.Lerp(Vector3.Zero, to, i / 50f));
            Steps(w, 1);
            var p = o.Transform.Position;
            Assert.True(p.X <= 1f - R + 1e-3f && p.Z <= 1f - R + 1e-3f, $"step {i}: went through to {p}");
        }
        var end = o.Transform.Position;
        if (dx > 0f) Assert.Equal(1f - R, end.X, 3);
        if (dz > 0f) Assert.Equal(1f - R, end.Z, 3);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_solid_that_appears_around_a_body_by_a_wall_sends_it_away_from_the_wall()
    {
        var w = NewWorld();
        ThinWall();
        var (o, _, d) = Body(new Vector3(-0.4f, 0f, 0f), Vector3.Zero);
        d.Drive = false;
        Steps(w, 1);
        // Its nearest face is the one by the wall; leaving by it would put the body into the wall.
        Box(new Vector3(-0.3f, 1f, 0f), new Vector3(1.2f, 2f, 4f), name: "Counter");
        Steps(w, 2);
        var p = o.Transform.Position;
        // The counter spans x from -0.9 to 0.3. The west face is 0.5 away and the east face 0.7,
        // but leaving west would put the centre at -1.25, inside the wall, so the longer way out
        // to 0.65 is expected.
        Assert.Equal(0.3f + R, p.X, 2);
        Assert.Equal(0f, p.Z, 3);
    }

    /// <summary>
    /// The wall spans x from -1.4 to -1 with its middle at -1.2. At -1.3 the outer face is the
    /// nearer one, so choosing the way out by distance alone would put the body outside; it has to
    /// return to -0.65, where it came from.
    /// </summary>
    [Fact]
    public void A_scripted_move_past_the_middle_of_a_thin_wall_leaves_the_body_on_the_side_it_came_from()
    {
        var w = NewWorld();
        ThinWall();
        var (o, rb, d) = Body(new Vector3(-1f + R, 0f, 0f), Vector3.Zero);
        d.Drive = false;
        Steps(w, 1);
        // Half a wall and more in one step, the way a tween would move it.
        rb.MovePosition(new Vector3(-1.3f, 0f, 0f));
        Steps(w, 1);
        Assert.Equal(-1f + R, o.Transform.Position.X, 3);
    }

    /// <summary>
    /// Rows hold a label, the place the body is moved to and the place it must end at. Sides are
    /// pulled in by the radius, so 5 becomes 4.65, and the height becomes 0, the top of the floor
    /// box. A NaN position has no nearest place, so that row expects the spot where the body last
    /// stood.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Outside => new()
    {
        // The step's own move comes first: 3 units a second for 0.02 s.
        { "under the floor", new Vector3(1f, -5f, 2f), new Vector3(1.06f, 0f, 2f) },
        { "beyond a side", new Vector3(12f, 0f, 1f), new Vector3(5f - R, 0f, 1f) },
        { "beyond a corner and above", new Vector3(-9f, 40f, -9f), new Vector3(-5f + R, 0f, -5f + R) },
        { "not a number", new Vector3(float.NaN, 0f, 0f), new Vector3(2f, 0f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void A_body_found_outside_the_bounds_is_put_back_at_the_nearest_place_inside_with_one_warning(string where, Vector3 at, Vector3 expected)
    {
        var log = new MemoryLogSink();
        var w = new World(new WorldOptions { RethrowExceptions = true, LogSinks = new ILogSink[] { log } }).MakeCurrent();
        w.Physics.Bounds = new BodyBounds(new Vector3(-5f, -0.5f, -5f), new Vector3(5f, 10f, 5f));
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var (o, rb, d) = Body(new Vector3(2f, 0f, 3f), Vector3.Zero);
        d.Drive = false;
        // These steps let the body stand at a valid place first, which the NaN row relies on.
        Steps(w, 2);
        o.Transform.Position = at;
        rb.Velocity = new Vector3(3f, -1f, 0f);
        Steps(w, 50);
        Assert.True(Vector3.Distance(expected, o.Transform.Position) < 1e-3f, $"{where}: put at {o.Transform.Position}");
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // Fifty steps follow the displacement, so a warning repeated on later steps would fail
        // here.
        Assert.Single(log.Warnings, m => m.Contains("'Body' was outside the world"));
    }

    [Fact]
    public void A_body_put_back_beside_a_solid_is_put_where_it_is_free()
    {
        var w = NewWorld();
        w.Physics.Bounds = new BodyBounds(new Vector3(-5f, -0.5f, -5f), new Vector3(5f, 10f, 5f));
        Box(new Vector3(4.5f, 1f, 0f), new Vector3(1f, 2f, 1f), name: "Cupboard"); // against the east side
        var (o, _, d) = Body(Vector3.Zero, Vector3.Zero);
        d.Drive = false;
        Steps(w, 1);
        // Clamping to the bounds alone gives x = 4.65, z = 0, which lies inside the cupboard (x 4
        // to 5, z -0.5 to 0.5), so a second search for a free place is needed.
        o.Transform.Position = new Vector3(9f, 0f, 0f);
        Steps(w, 1);
        var p = o.Transform.Position;
        // Beside the cupboard (0.85 from where the bounds end) is nearer than in front of it (1.0).
        Assert.True(p.X <= 4f - R + 0.01f || MathF.Abs(p.Z) >= 0.5f + R - 0.01f, $"put into the cupboard at {p}");
        Assert.True(p.X > 4f && MathF.Abs(p.Z) < 0.9f, $"not the nearest free place: {p}");
        Steps(w, 2);
        // The placement itself is allowed 0.01 of overlap; two more steps must bring that down to
        // 1e-4.
        Assert.True(MathF.Abs(o.Transform.Position.Z) >= 0.5f + R - 1e-4f, $"left in the cupboard's edge at {o.Transform.Position}");
    }

    [Fact]
    public void World_bounds_come_and_go_with_the_object_that_sets_them()
    {
        var w = NewWorld();
        var o = new SceneObject("Yard");
        // Min and Max are swapped in x and z on purpose: the component must sort each axis before
        // handing the bounds to the physics.
        o.AddComponent(new WorldBounds { Min = new Vector3(3f, 0f, 3f), Max = new Vector3(-3f, 5f, -3f) });
        Assert.Equal(new BodyBounds(new Vector3(-3f, 0f, -3f), new Vector3(3f, 5f, 3f)), w.Physics.Bounds);
        o.SetActive(false);
        Assert.Null(w.Physics.Bounds);
    }

    [Fact]
    public void A_step_with_bounds_and_a_body_pressed_into_a_corner_allocates_nothing()
    {
        var w = NewWorld();
        w.Physics.Bounds = new BodyBounds(new Vector3(-5f, -0.5f, -5f), new Vector3(5f, 10f, 5f));
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        Box(new Vector3(1.2f, 1f, 0f), new Vector3(0.4f, 2f, 20f));
        Box(new Vector3(0f, 1f, 1.2f), new Vector3(20f, 2f, 0.4f));
        Body(Vector3.Zero, new Vector3(4f, -1.5f, 4f), RigidbodyConstraints.FreezeRotation);
        // Warm-up: at 0.08 units a step the body reaches both walls in about 9 steps, and one-time
        // allocations happen before the measurement. The driver keeps pushing, so the measured
        // steps all have contacts to solve.
        Steps(w, 50);
        Assert.Equal(0, ThreadAllocations.During(() => Steps(w, 200)));
    }
}
