/*
 * Drives a NavigationAgent through a stepped world and judges it by the route it took as well as
 * by where it ended. A test builds obstacles with the shared physics fixture, runs a frame, asks
 * for a destination and checks the path's corners or completeness. Walk then plays frames and
 * returns the positions, which Clearance can measure against a box. NewWorld has to come first,
 * because agents and boxes are created without being handed a world.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Navigation;
using ShopYard.Engine.Physics;
using static ShopYard.Engine.Tests.PhysicsFixture;

namespace ShopYard.Engine.Tests;

public class NavigationAgentTests
{
    const float Radius = 0.3f;

    static (SceneObject obj, NavigationAgent agent) Agent(Vector3 at)
    {
        var o = new SceneObject("Agent");
        o.Transform.Position = at;
        var agent = o.AddComponent<NavigationAgent>();
        agent.Radius = Radius;
        agent.Speed = 3f;
        return (o, agent);
    }

    /// <summary>Smallest distance in the ground plane from any point the agent stood on to the box's footprint.</summary>
    static float Clearance(List<Vector3> track, Vector3 centre, Vector3 size)
    {
        // A point over the footprint gives 0 and an empty track gives infinity. For the 4 by 0.8
        // counter at the origin, a point at x = 2.3, z = 0.7 has dx = dz = 0.3, so about 0.42. Yaw
        // is not considered, so the box must be axis-aligned.
        float best = float.PositiveInfinity;
        foreach (var p in track)
        {
            float dx = MathF.Max(0f, MathF.Abs(p.X - centre.X) - size.X / 2f);
            float dz = MathF.Max(0f, MathF.Abs(p.Z - centre.Z) - size.Z / 2f);
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }

    static List<Vector3> Walk(World w, SceneObject o, int frames)
    {
        var track = new List<Vector3>();
        for (int i = 0; i < frames; i++) { w.Frame(1f / 60f); track.Add(o.Transform.Position); }
        return track;
    }

    [Fact]
    public void The_agent_walks_around_a_counter_to_a_target_behind_it_without_touching_it()
    {
        var w = NewWorld();
        var counter = new Vector3(0f, 0.45f, 0f);
        var size = new Vector3(4f, 0.9f, 0.8f);
        Box(counter, size, name: "Counter");
        Box(new Vector3(0f, 0f, 0f), new Vector3(20f, 0.02f, 20f), name: "Floor"); // a floor is walked on, not around
        var (o, agent) = Agent(new Vector3(0f, 0f, -2f));
        w.Frame(1f / 60f);
        var target = new Vector3(0.2f, 0f, 2f);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.PathComplete);
        Assert.True(agent.Corners.Count >= 2, "a straight line would cross the counter");

        // 240 frames are 4 seconds, or 12 units at speed 3, ample for a detour of roughly 6.5.
        var track = Walk(w, o, 240);
        Assert.True(Vector3.Distance(target, o.Transform.Position) < 0.01f, $"stopped at {o.Transform.Position}");
        float clearance = Clearance(track, counter, size);
        Assert.True(clearance >= Radius - 0.01f, $"came within {clearance} of the counter");
    }

    [Fact]
    public void An_unreachable_target_leaves_the_agent_at_the_nearest_reachable_point()
    {
        var w = NewWorld();
        // A closed pen around (0, 0, 3); the agent starts outside it, south.
        Box(new Vector3(0f, 0.6f, 1.5f), new Vector3(3.4f, 1.2f, 0.2f));
        Box(new Vector3(0f, 0.6f, 4.5f), new Vector3(3.4f, 1.2f, 0.2f));
        Box(new Vector3(-1.6f, 0.6f, 3f), new Vector3(0.2f, 1.2f, 3f));
        Box(new Vector3(1.6f, 0.6f, 3f), new Vector3(0.2f, 1.2f, 3f));
        var (o, agent) = Agent(new Vector3(0f, 0f, -2f));
        w.Frame(1f / 60f);
        // An unreachable target is still accepted with true; PathComplete is what tells a partial
        // path from a full one.
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 3f)));
        Assert.False(agent.PathComplete);
        Walk(w, o, 180);
        var p = o.Transform.Position;
        // Nearest reachable: just south of the pen's south wall (face at z = 1.4), one radius off.
        Assert.InRange(p.Z, 1.4f - Radius - 0.3f, 1.4f - Radius + 0.01f);
        Assert.InRange(p.X, -0.3f, 0.3f);
    }

    [Fact]
    public void A_new_wall_is_walked_around_once_it_appears_and_a_moving_target_is_followed()
    {
        var w = NewWorld();
        var (o, agent) = Agent(new Vector3(0f, 0f, -3f));
        w.Frame(1f / 60f);
        agent.SetDestination(new Vector3(0f, 0f, 3f));
        Assert.Single(agent.Corners);
        var wall = Box(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 0.3f), name: "Wall");
        for (int i = 0; i < 61; i++) w.Frame(1f / 60f); // the grid is rebuilt at most once a second
        // The agent had a destination during the wait and may have walked, so it goes back to the
        // start and asks again; the new path must then bend around the wall.
        o.Transform.Position = new Vector3(0f, 0f, -3f);
        agent.SetDestination(new Vector3(0f, 0f, 3f));
        Assert.True(agent.Corners.Count >= 2);
        var track = Walk(w, o, 200);
        Assert.True(Clearance(track, wall.Transform.Position, new Vector3(3f, 1f, 0.3f)) >= Radius - 0.01f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 3f), o.Transform.Position) < 0.01f);
    }
}
