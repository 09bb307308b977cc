/*
 * Checks how the player moves along a stair and makes an escape jump. Setup builds a PlayerFixture
 * and a Stair and runs one frame; the tests then call EnterTrigger themselves, push with Drag and
 * Release, and step until the motion is over. A climb moves between the entries of the steps list:
 * it begins one entry in from the end that was entered, and reaching the first or last entry ends
 * it.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Gameplay.Tests;

public class ClimbTests
{
    static readonly Vector3[] StepPositions = { new(0, 0, 1), new(0, 0.5f, 2), new(0, 1f, 3), new(0, 1.5f, 4) };

    /// <summary>
    /// Both ends share one Steps list, ordered from foot to top, so an index means the same step
    /// for either. The steps are not children of the turned root, so their world positions stay
    /// equal to StepPositions while the two ends take the root's angles.
    /// </summary>
    sealed class Stair
    {
        public readonly Climb Foot, Top;
        public readonly List<Transform> Steps = new();
        public readonly Collider FootTrigger, TopTrigger;

        public Stair(Vector3 parentAngles)
        {
            // The triggers stand aside, so that only the calls made by the tests start a climb.
            var root = new SceneObject("Stair");
            root.Transform.LocalPosition = new Vector3(5, 0, 0);
            root.Transform.LocalEulerAngles = parentAngles;
            foreach (var p in StepPositions)
            {
                var s = new SceneObject($"Step{Steps.Count}");
                s.Transform.Position = p;
                s.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
                // The steps have a renderer so that a test can see the foot switch it off.
                s.AddComponent<MeshRenderer>();
                Steps.Add(s.Transform);
            }
            (Foot, FootTrigger) = End(root, true);
            (Top, TopTrigger) = End(root, false);
        }

        (Climb, Collider) End(SceneObject root, bool isClimb)
        {
            var o = new SceneObject(isClimb ? "Foot" : "Top") { Tag = Tags.Climb };
            o.Transform.SetParent(root.Transform, false);
            o.AddComponent<MeshRenderer>();
            var c = o.AddComponent<Climb>();
            c.isClimb = isClimb;
            c.steps = Steps;
            return (c, o.AddComponent(new BoxCollider { IsTrigger = true }));
        }
    }

    static (PlayerFixture, Stair) Setup()
    {
        var f = new PlayerFixture();
        var stair = new Stair(new Vector3(0, 30, 0));
        // The hidden renderers and the parent's angles are checked with no further frame, so this
        // one has to run first.
        f.Step();
        return (f, stair);
    }

    [Fact]
    public void Climb_hides_its_trigger_and_at_the_foot_its_steps_and_takes_its_parents_angles()
    {
        var (_, stair) = Setup();
        Assert.False(stair.Foot.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(stair.Top.GetComponent<MeshRenderer>()!.Enabled);
        Assert.All(stair.Steps, s => Assert.False(s.GetComponent<MeshRenderer>()!.Enabled));
        Assert.Equal(30f, stair.Foot.ParentAngles.Y, 3);
    }

    [Fact]
    public void Foot_trigger_climbs_step_by_step_to_the_top_when_pushing_toward_plus_z()
    {
        var (f, stair) = Setup();
        // Entering at the foot moves the player straight to step 1, without a push. Each push then
        // adds one: 1 to 2, and 2 to 3, the last index, where the climb ends.
        f.Move.EnterTrigger(stair.FootTrigger);
        Assert.True(f.Move.Climbing);
        Assert.Equal(30f, f.Move.ClimbingAngles.Y, 3);
        f.Step(12);
        PlayerFixture.Near(StepPositions[1], f.Player.Transform.Position);
        PlayerFixture.Near(Vector3.Zero, f.Body.Velocity);

        // A push starts one step; the step finishes even after the finger lifts.
        f.Drag(new Vector2(0, 0.1f));
        f.Release();
        f.Step(12);
        PlayerFixture.Near(StepPositions[2], f.Player.Transform.Position);
        Assert.True(f.Move.Climbing);
        // A little sideways drag does not matter as long as the push is mainly toward plus z.
        f.Drag(new Vector2(0.02f, 0.1f));
        f.Release();
        f.Step(12);
        PlayerFixture.Near(StepPositions[3], f.Player.Transform.Position);
        Assert.False(f.Move.Climbing);
    }

    [Fact]
    public void Pushing_toward_minus_z_from_step_1_returns_to_the_foot_and_ends_the_climb()
    {
        var (f, stair) = Setup();
        f.Move.EnterTrigger(stair.FootTrigger);
        f.Step(12);
        // From step 1 a push back leads to index 0, which ends the climb just as the last index
        // does.
        f.Drag(new Vector2(0, -0.1f));
        f.Release();
        f.Step(12);
        PlayerFixture.Near(StepPositions[0], f.Player.Transform.Position);
        Assert.False(f.Move.Climbing);
    }

    [Fact]
    public void Top_trigger_goes_down_and_a_second_climb_trigger_is_ignored()
    {
        var (f, stair) = Setup();
        f.Move.EnterTrigger(stair.TopTrigger);
        // With four steps the top end starts at index 2, one below the last. ClimbStep is set in
        // the call itself, before the player has moved there.
        Assert.Equal(2, f.Move.ClimbStep);
        f.Move.EnterTrigger(stair.FootTrigger);
        // Taking the second trigger would have set the index to 1, the start for the foot.
        Assert.Equal(2, f.Move.ClimbStep);
        f.Step(12);
        PlayerFixture.Near(StepPositions[2], f.Player.Transform.Position);
        Assert.True(f.Move.Climbing);
    }

    [Fact]
    public void EscapeJump_lands_on_the_point_and_calls_back_before_Jump_ends()
    {
        var f = new PlayerFixture();
        bool jumpingAtCallback = false;
        int calls = 0;
        var target = new Vector3(3, 0.5f, 2);
        // The callback records Jump, because the order counts: code run from it still sees the
        // player as jumping, and the flag drops only afterwards.
        f.Move.EscapeJump(target, () => { calls++; jumpingAtCallback = f.Move.Jump; });
        Assert.True(f.Move.Jump);
        // About halfway through, the player must be well above both the start and the target at
        // 0.5; by 52 steps it has landed.
        f.Step(25);
        Assert.True(f.Player.Transform.Position.Y > 1f, "mid-jump it is high in the air");
        f.Step(27);
        PlayerFixture.Near(target, f.Player.Transform.Position);
        Assert.Equal(1, calls);
        Assert.True(jumpingAtCallback);
        Assert.False(f.Move.Jump);
    }

    [Fact]
    public void A_stair_with_one_step_ends_the_climb_with_a_warning_instead_of_failing()
    {
        var f = new PlayerFixture();
        var o = new SceneObject("Broken") { Tag = Tags.Climb };
        var c = o.AddComponent<Climb>();
        c.isClimb = true;
        // A climb from the foot starts at index 1, which a list of one step does not have. The
        // climb must then be over as soon as the call returns, leaving a warning and no exception.
        c.steps = new List<Transform> { new SceneObject("only").Transform };
        var trigger = o.AddComponent(new BoxCollider { IsTrigger = true });
        f.Step();

        f.Move.EnterTrigger(trigger);
        Assert.False(f.Move.Climbing);
        Assert.Contains(f.Log.Warnings, w => w.Contains("too few steps"));
    }
}
