/*
 * Checks the rotation conventions and parenting of transforms. Vectors are compared through Near
 * and rotations by the angle between them, so float rounding does not fail a test. Tests that need
 * scene objects first make a new world current.
 */
using System.Collections;
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Tests;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_turn_about_y_takes_forward_toward_right()
    {
        new World().MakeCurrent();
        var t = new SceneObject().Transform;
        // Forward is +Z at rest: 90 degrees about Y turns it to +X, and 90 about X turns it down
        // to -Y.
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 80)]
    [InlineData(45, 180, 200)]
    public void Euler_angles_round_trip_in_zxy_order(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        // Concatenate applies its first argument first, so this turns about Z, then X, then Y.
        var expected = Quaternion.Concatenate(Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad), Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad));
        Assert.True(Mathf.Angle(q, expected) < 0.01f);
        // Compares rotations, not angles, because different angle triples can describe the same
        // turn.
        Assert.True(Mathf.Angle(q, Mathf.Euler(Mathf.ToEuler(q))) < 0.01f);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_and_LookAt_faces_the_point()
    {
        new World().MakeCurrent();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(1, 2, 3);
        // The world pose is kept by default, so under a parent of scale 2 the child's local scale
        // has to become 0.5.
        child.SetParent(parent);
        Near(new Vector3(1, 2, 3), child.Position);
        Near(Vector3.One, child.LossyScale);
        parent.Position += new Vector3(0, 1, 0);
        Near(new Vector3(1, 3, 3), child.Position);
        // The target shares the child's x and y, so the direction is purely +Z.
        child.LookAt(new Vector3(1, 3, 10));
        Near(Vector3.UnitZ, child.Forward);
        child.SetParent(null, worldPositionStays: false);
        Assert.Null(child.Parent);
    }
}
