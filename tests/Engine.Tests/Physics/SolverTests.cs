/*
 * Exercises how the physics step stops, slides and lands a moving body against boxes, round
 * shapes, meshes and other bodies. A test makes a world, places obstacles, and gives the fixture's
 * body a velocity that its driver sets again before every step is solved. It then runs a counted
 * number of 0.02 s steps and compares the position with a hand-computed contact point, usually a
 * face offset by the body's radius. Velocity read after a step is what the solver left, so a
 * blocked axis shows zero although the driver keeps asking for motion.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Rendering;
using static ShopYard.Engine.Tests.PhysicsFixture;

namespace ShopYard.Engine.Tests;

public class SolverTests
{
    /// <summary>
    /// Must match the radius of the capsule made by PhysicsFixture.Body.
    /// </summary>
    const float R = 0.35f;

    [Fact]
    public void A_body_slides_along_a_wall_and_loses_only_the_velocity_into_it()
    {
        var w = NewWorld();
        Box(new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 40f)); // face at x = 1.5
        var (o, rb, _) = Body(Vector3.Zero, new Vector3(5f, 0f, 5f));
        Steps(w, 50);
        Assert.InRange(o.Transform.Position.X, 1.5f - R - 1e-3f, 1.5f - R + 1e-4f);
        // One second at 5 units a second: z has to cover the full distance, so friction or a catch
        // on the wall would show here.
        Assert.InRange(o.Transform.Position.Z, 4.9f, 5.01f);
        Assert.Equal(0f, rb.Velocity.X, 4);
        Assert.Equal(5f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void A_body_pushed_into_a_corner_rests_there_without_jitter()
    {
        var w = NewWorld();
        Box(new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 10f));
        Box(new Vector3(0f, 1f, 2f), new Vector3(10f, 2f, 1f));
        // Unequal speeds bring the body to the x wall after about 10 steps and to the z wall after
        // about 15, so it slides along one before meeting the other.
        var (o, rb, _) = Body(Vector3.Zero, new Vector3(6f, 0f, 4f));
        Steps(w, 60);
        var rest = o.Transform.Position;
        Assert.Equal(1.5f - R, rest.X, 3);
        Assert.Equal(1.5f - R, rest.Z, 3);
        // The driver still pushes into both walls, so the position is compared after every single
        // step; correcting one wall at the expense of the other would show as a tremble.
        for (int i = 0; i < 20; i++)
        {
            Steps(w, 1);
            Assert.True(Vector3.Distance(rest, o.Transform.Position) < 1e-5f, $"moved to {o.Transform.Position} from {rest}");
        }
        Assert.True(new Vector2(rb.Velocity.X, rb.Velocity.Z).Length() < 1e-4f);
    }

    /// <summary>A wall along x ending at (0, 1.5) and a second wall from that point turned by <paramref name="yaw"/>; the body runs into the crease.</summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(100f)]
    public void A_crease_of_any_angle_holds_the_body_still(float yaw)
    {
        var w = NewWorld();
        Box(new Vector3(-3f, 1f, 1.6f), new Vector3(6f, 2f, 0.2f));
        float a = yaw * MathF.PI / 180f;
        // This is the x axis turned by yaw, and at 60° it is (0.5, 0, -0.866). Centring the 6 long
        // wall 3 units along it makes it begin at the crease. The angle between the walls is 180°
        // minus yaw, so the rows test 150°, 120° and 80°.
        var dir = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)); // away from the crease point (0, 1.5)
        Box(new Vector3(0f, 1f, 1.5f) + dir * 3f, new Vector3(6f, 2f, 0.2f), yaw: yaw);
        var (o, _, _) = Body(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 4f));
        Steps(w, 80);
        var rest = o.Transform.Position;
        // Resting is not enough, since a body lying still behind the first wall would also pass
        // the loop below.
        Assert.True(rest.Z < 1.5f, $"crossed the wall: {rest}");
        for (int i = 0; i < 20; i++)
        {
            Steps(w, 1);
            Assert.True(Vector3.Distance(rest, o.Transform.Position) < 1e-4f, $"{yaw}°: moved from {rest} to {o.Transform.Position}");
        }
    }

    public static TheoryData<string, float> Obstacles => new()
    {
        { "box", 0f }, { "box", 30f }, { "box", 60f }, { "sphere", 0f }, { "capsule", 0f }, { "mesh", 0f },
    };

    /// <summary>A thin or round obstacle straight ahead at x = 1 stops a body running at it at 10 units per second.</summary>
    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_fast_body_never_passes_through_an_obstacle(string kind, float yaw)
    {
        var w = NewWorld();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(1f, 1f, 0f);
        switch (kind)
        {
            case "box":
                wall.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
                // The body covers 0.2 units a step, five times this thickness, so testing only end
                // positions against the wall's volume could miss it.
                wall.AddComponent(new BoxCollider { Size = new Vector3(0.04f, 2f, 40f) });
                break;
            case "sphere": wall.AddComponent(new SphereCollider { Radius = 0.1f }); break;
            case "capsule": wall.AddComponent(new CapsuleCollider { Radius = 0.05f, Height = 2f }); break;
            case "mesh":
                // A flat quad in the plane x = 0 with no thickness at all; its two triangles share
                // the diagonal from corner 0 to corner 2.
                var quad = new Mesh("quad") { Vertices = new[] { new Vector3(0, -1, -3), new Vector3(0, 1, -3), new Vector3(0, 1, 3), new Vector3(0, -1, 3) } };
                quad.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
                wall.AddComponent(new MeshCollider { SharedMesh = quad });
                break;
        }
        var (o, _, _) = Body(new Vector3(-1f, 0f, 0f), new Vector3(10f, 0f, 0f));
        Steps(w, 50);
        // Slanted walls turn the run into a slide, so measure the side of the wall rather than x.
        float a = yaw * MathF.PI / 180f;
        var normal = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
        // Signed distance from the wall's plane, negative on the side the body starts from.
        // Stopped bodies rest at about -0.37 at the box and -0.35 at the quad, so -0.3 leaves a
        // small margin.
        float side = Vector3.Dot(o.Transform.Position - new Vector3(1f, 0f, 0f), normal);
        Assert.True(side < -0.3f, $"{kind} at {yaw}°: the body ended at {o.Transform.Position}");
        // A body that never moved would pass the side check, so it must also have come close to
        // the obstacle.
        Assert.True(o.Transform.Position.X > 0.3f, $"{kind}: stopped early at x = {o.Transform.Position.X}");
    }

    /// <summary>
    /// The first two rows swap the layers, so an ignored pair has to work in either order. The last
    /// two show that passing false leaves the pair solid, and that a layer collides with itself.
    /// </summary>
    [Theory]
    [InlineData(10, 11, true, false)]
    [InlineData(11, 10, true, false)]
    [InlineData(10, 11, false, true)]
    [InlineData(11, 11, false, true)]
    public void Ignored_layer_pairs_pass_through_each_other(int bodyLayer, int wallLayer, bool ignore, bool blocked)
    {
        var w = NewWorld();
        w.Physics.IgnoreLayerCollision(10, 11, ignore);
        Box(new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 10f), layer: wallLayer);
        var (o, _, _) = Body(Vector3.Zero, new Vector3(5f, 0f, 0f));
        o.Layer = bodyLayer;
        Steps(w, 50);
        // After one second a blocked body is at 1.15 and a free one at 5, so the wall's face at
        // 1.5 separates the two cases.
        Assert.Equal(blocked, o.Transform.Position.X < 1.5f);
    }

    [Fact]
    public void Switching_the_body_layer_takes_effect_at_the_next_step()
    {
        var w = NewWorld();
        w.Physics.IgnoreLayerCollision(11, 12);
        Box(new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 10f), layer: 12);
        var (o, _, _) = Body(Vector3.Zero, new Vector3(5f, 0f, 0f));
        o.Layer = 10;
        Steps(w, 30);
        Assert.Equal(1.5f - R, o.Transform.Position.X, 3);
        o.Layer = 11;
        Steps(w, 30);
        // From 1.15 another 0.6 s adds 3 units, giving about 4.15, which is past the wall's far
        // face at 2.5.
        Assert.True(o.Transform.Position.X > 3f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, true, false, false)]
    [InlineData(RigidbodyConstraints.FreezePositionY, false, true, false)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, false, false, true)]
    [InlineData(RigidbodyConstraints.FreezePosition, true, true, true)]
    public void Frozen_axes_keep_their_position_and_read_zero_velocity(RigidbodyConstraints frozen, bool fx, bool fy, bool fz)
    {
        var w = NewWorld();
        var start = new Vector3(1f, 2f, 3f);
        var (o, rb, _) = Body(start, new Vector3(3f, -1.5f, 3f), frozen | RigidbodyConstraints.FreezeRotation);
        o.Transform.EulerAngles = new Vector3(0f, 40f, 0f);
        var rot = o.Transform.Rotation;
        Steps(w, 10);
        var p = o.Transform.Position;
        // The comparison is exact on purpose, and it works both ways: a frozen axis may not drift
        // by even a rounding error, and an axis that is not frozen must have moved.
        Assert.Equal(fx, p.X == start.X);
        Assert.Equal(fy, p.Y == start.Y);
        Assert.Equal(fz, p.Z == start.Z);
        if (fx) Assert.Equal(0f, rb.Velocity.X);
        if (fy) Assert.Equal(0f, rb.Velocity.Y);
        if (fz) Assert.Equal(0f, rb.Velocity.Z);
        Assert.Equal(rot, o.Transform.Rotation);
    }

    [Fact]
    public void A_frozen_axis_is_not_changed_by_a_wall_push()
    {
        var w = NewWorld();
        // A wall slanted 45° would push the body back along x and z; with x frozen only z may change.
        Box(new Vector3(0f, 1f, 1.5f), new Vector3(0.2f, 2f, 6f), yaw: 45f);
        var (o, _, _) = Body(Vector3.Zero, new Vector3(0f, 0f, 5f), RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionX);
        Steps(w, 40);
        Assert.Equal(0f, o.Transform.Position.X);
        // The centre has to stay 0.1 + 0.35 = 0.45 from the wall's middle plane. Measured along z
        // at 45° that is 0.45 * 1.414 = 0.64, so the body stops near 1.5 - 0.64 = 0.86.
        Assert.InRange(o.Transform.Position.Z, 0.8f, 0.9f);
    }

    [Fact]
    public void A_falling_body_lands_on_a_floor_and_its_downward_velocity_reads_zero()
    {
        var w = NewWorld();
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f)); // top at y = 0
        var (o, rb, _) = Body(new Vector3(0f, 0.5f, 0f), new Vector3(0f, -1.5f, 0f), RigidbodyConstraints.FreezeRotation);
        // At 0.03 units a step the fall of 0.5 takes 17 steps; the rest press the body against the
        // floor.
        Steps(w, 40);
        Assert.Equal(0f, o.Transform.Position.Y, 4);
        Assert.Equal(0f, rb.Velocity.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_sunk_into_a_floor_is_not_shoved_sideways_and_rises_when_free(bool yFrozen)
    {
        var w = NewWorld();
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var constraints = RigidbodyConstraints.FreezeRotation | (yFrozen ? RigidbodyConstraints.FreezePositionY : 0);
        var (o, _, _) = Body(new Vector3(3f, -0.3f, 0f), new Vector3(0f, -1.5f, 0f), constraints);
        Steps(w, 10);
        Assert.Equal(3f, o.Transform.Position.X, 4);
        Assert.Equal(0f, o.Transform.Position.Z, 4);
        // The way out is 0.3 upward. With y frozen that way is closed, and the body must stay sunk
        // rather than be moved out through a side.
        Assert.Equal(yFrozen ? -0.3f : 0f, o.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_body_walks_over_floor_seams_and_off_a_deck_edge()
    {
        var w = NewWorld();
        Box(new Vector3(-2f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        Box(new Vector3(2f, -0.5f, 0f), new Vector3(4f, 1f, 4f));   // seam at x = 0, both tops at 0
        Box(new Vector3(8f, -1.5f, 0f), new Vector3(8f, 1f, 4f));   // a step down of 1 at x = 4
        var (o, _, _) = Body(new Vector3(-3f, 0f, 0f), new Vector3(4f, -1.5f, 0f), RigidbodyConstraints.FreezeRotation);
        Steps(w, 40); // 3.2 units
        // -3 + 40 * 0.08 = 0.2. Losing even one step at the seam would give 0.12 and fail.
        Assert.Equal(0.2f, o.Transform.Position.X, 2);
        Assert.Equal(0f, o.Transform.Position.Y, 4);
        // Falling 1 unit takes about 34 steps, during which the body travels some 2.7 units, so it
        // lands well within the lower deck, which runs from x = 4 to 12.
        Steps(w, 100);
        Assert.True(o.Transform.Position.X > 7f);
        Assert.Equal(-1f, o.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_low_ledge_within_the_step_offset_is_a_floor_and_a_higher_one_a_wall()
    {
        var w = NewWorld();
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 4f));
        Box(new Vector3(3f, 0.025f, 0f), new Vector3(2f, 0.05f, 4f)); // 0.05 high: stepped onto
        Box(new Vector3(8f, 0.25f, 0f), new Vector3(2f, 0.5f, 4f));   // 0.5 high: blocks
        var (o, _, _) = Body(Vector3.Zero, new Vector3(4f, -1.5f, 0f), RigidbodyConstraints.FreezeRotation);
        // Puts the body at x = 3.2, on top of the low ledge that spans 2 to 4.
        Steps(w, 40);
        Assert.Equal(0.05f, o.Transform.Position.Y, 3);
        Steps(w, 60);
        Assert.Equal(7f - R, o.Transform.Position.X, 2);
        // Back at 0: the body has come down from the low ledge and has not climbed the high one.
        Assert.Equal(0f, o.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_tilted_box_blocks_by_its_shadow_on_the_ground()
    {
        var w = NewWorld();
        // A flat plank 0.2 thick stood on edge by a quarter turn about x: 2 high, 0.2 deep in z.
        var plank = Box(new Vector3(0f, 1f, 2f), new Vector3(4f, 0.2f, 2f));
        plank.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var (o, _, _) = Body(Vector3.Zero, new Vector3(0f, 0f, 5f));
        Steps(w, 40);
        // The turned plank's face is at 1.9, so the body rests at 1.55. Were the tilt ignored, the
        // plank would reach from z = 1 to 3 and stop it at 0.65.
        Assert.Equal(2f - 0.1f - R, o.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_collider_on_a_child_moves_and_blocks_with_its_body()
    {
        var w = NewWorld();
        Box(new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 10f));
        var o = new SceneObject("Cart");
        var rb = o.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        o.AddComponent<Driver>().Target = new Vector3(3f, 0f, 0f);
        var nose = new SceneObject("Nose");
        nose.Transform.SetParent(o.Transform, false);
        nose.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        nose.AddComponent(new SphereCollider { Radius = 0.25f, Center = new Vector3(0f, 0.5f, 0f) });
        Steps(w, 50);
        // The root has no collider of its own; the child's sphere reaches 0.5 + 0.25 ahead of it,
        // so the root stops at 0.75.
        Assert.Equal(1.5f - 0.25f - 0.5f, o.Transform.Position.X, 3);
        Assert.Equal(0f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Bodies_block_each_other_and_kinematic_bodies_stay_put()
    {
        var w = NewWorld();
        var (wallBody, wallRb, wallDrive) = Body(new Vector3(2f, 0f, 0f), Vector3.Zero, name: "Kinematic");
        wallRb.IsKinematic = true;
        // A velocity is asked of the kinematic body as well, so its exact position afterwards
        // shows that neither its own velocity nor the other body's push moves it.
        wallDrive.Target = new Vector3(-3f, 0f, 0f);
        var (o, _, _) = Body(Vector3.Zero, new Vector3(5f, 0f, 0f));
        Steps(w, 30);
        Assert.Equal(new Vector3(2f, 0f, 0f), wallBody.Transform.Position);
        // Two capsules touch when their centres are two radii apart: 2 - 0.7 = 1.3.
        Assert.Equal(2f - 2f * R, o.Transform.Position.X, 3);
    }
}
