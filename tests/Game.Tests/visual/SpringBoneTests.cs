/*
 * Steps a world frame by frame and measures how far a spring bone bends away from its rest pose.
 * Hair builds the rig, a head with a pivot parented to it, and Bend reads the result as the angle
 * between the pivot's local rotation and identity. The tests move the head, step frames and check
 * that angle, so a reading depends on the frames stepped before it.
 */
using System.Numerics;
using ShopYard.Engine.Animation;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Gameplay.Tests;

public class SpringBoneTests
{
    static (World world, SceneObject head, SpringBone bone) Hair()
    {
        var world = new World(new WorldOptions { RethrowExceptions = true }).MakeCurrent();
        var head = new SceneObject("Head");
        var pivot = new SceneObject("HairBone");
        pivot.Transform.SetParent(head.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // The axis points down from the pivot, so sideways moves of the head swing the tip.
        var bone = pivot.AddComponent(new SpringBone { BoneAxis = -Vector3.UnitY, Length = 0.5f });
        world.Frame(1f / 60f);
        return (world, head, bone);
    }

    static float Bend(SpringBone bone) => Mathf.Angle(bone.Transform.LocalRotation, Quaternion.Identity);

    [Fact]
    public void Hair_lags_behind_a_turning_head_and_springs_back_to_rest()
    {
        var (world, head, bone) = Hair();
        Assert.Equal(0f, Bend(bone), 3);
        float most = 0f;
        for (int i = 0; i < 20; i++)
        {
            // Twenty steps of 0.1 carry the head 2 units in a third of a second.
            head.Transform.Position += new Vector3(0.1f, 0f, 0f);
            world.Frame(1f / 60f);
            most = MathF.Max(most, Bend(bone));
        }
        Assert.True(most > 5f, $"the hair bent only {most}°");
        // Left behind: the tip trails on the side the head came from.
        Assert.True(bone.Tip.X < bone.Transform.Position.X);
        for (int i = 0; i < 180; i++) world.Frame(1f / 60f);
        Assert.True(Bend(bone) < 0.5f, $"still bent {Bend(bone)}° after 3 s");
    }

    [Fact]
    public void It_runs_in_game_time_bends_no_further_than_its_limit_and_rests_when_disabled()
    {
        var (world, head, bone) = Hair();
        // A jump of six bone lengths in one frame pushes the bend against its limit; 0.01° is left
        // for rounding.
        head.Transform.Position += new Vector3(3f, 0f, 0f);
        world.Frame(1f / 60f);
        Assert.InRange(Bend(bone), 1f, bone.MaxAngle + 0.01f);

        world.Clock.TimeScale = 0f;
        var frozen = bone.Transform.LocalRotation;
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f);
        Assert.True(Mathf.Angle(frozen, bone.Transform.LocalRotation) < 0.01f);

        // No frame is stepped before the next check, so disabling must itself restore the rest
        // rotation.
        bone.Enabled = false;
        Assert.Equal(0f, Bend(bone), 3);
    }
}
