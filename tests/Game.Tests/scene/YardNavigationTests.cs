/*
 * Builds the real yard and checks path finding over its colliders, first through an agent that
 * walks and then through a bare grid whose memory use is measured. The walking test judges the
 * route by the agent's smallest distance to the cashier counter. The allocation test runs all its
 * work once before measuring, so that only repeated work is counted.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Navigation;

namespace ShopYard.Gameplay.Tests;

/// <summary>The walkable grid built from the real yard's colliders: counters, seats' tables and walls are walked around.</summary>
[Collection(GameSingletons.Name)]
public class YardNavigationTests
{
    const float Radius = 0.3f;
    static readonly Vector3 Counter = YardLayout.CashierCounter;
    static readonly Vector3 CounterSize = YardLayout.CashierCounterSize;

    /// <summary>
    /// Distance on the ground from a point to the counter's rectangle, and 0 inside it. A point 0.3
    /// past one side and 0.4 past the other is 0.5 away.
    /// </summary>
    static float Clearance(Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Abs(p.X - Counter.X) - CounterSize.X / 2f), dz = MathF.Max(0f, MathF.Abs(p.Z - Counter.Z) - CounterSize.Z / 2f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The walker is created in the scene that is current, so a host must have been made first.
    /// </summary>
    static NavigationAgent Agent(Vector3 at)
    {
        var o = new SceneObject("Walker");
        o.Transform.Position = at;
        var agent = o.AddComponent<NavigationAgent>();
        agent.Radius = Radius;
        agent.Speed = 3.5f;
        return agent;
    }

    [Fact]
    public void An_agent_walks_round_the_cashier_counter_to_a_spot_behind_it_without_touching_it()
    {
        var host = TestHost.Yard();
        host.StepSeconds(1f);
        // Start and target lie on opposite sides of the counter at the same x, so the direct line
        // runs straight through it.
        var agent = Agent(Counter - new Vector3(0f, 0f, CounterSize.Z / 2f + 1.2f));
        var target = Counter + new Vector3(0f, 0f, CounterSize.Z / 2f + 0.8f);
        host.Step();
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.PathComplete);
        Assert.True(agent.Corners.Count >= 2, "a straight line would cross the counter");

        float clearance = float.PositiveInfinity;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            // Asking again for the same target each frame must neither stall the agent nor send it
            // back.
            agent.SetDestination(target);
            clearance = MathF.Min(clearance, Clearance(agent.Transform.Position));
        }
        Assert.True(Vector3.Distance(target, agent.Transform.Position) < 0.01f, $"stopped at {agent.Transform.Position}");
        // The agent's centre must keep its own radius from the counter, less 0.02 of slack. The
        // smallest value over all frames is what counts, so one brush at a corner fails.
        Assert.True(clearance >= Radius - 0.02f, $"came within {clearance} of the counter");
    }

    [Fact]
    public void Path_queries_rebuilds_and_an_agents_replanning_across_the_yard_allocate_nothing_once_warm()
    {
        var host = TestHost.Yard();
        host.StepSeconds(1f);
        var grid = new NavigationGrid(host.World.Physics, Radius, 1f);
        grid.Refresh(0f);
        var corners = new List<Vector3>();
        var from = new Vector3((YardLayout.EntranceMinX + YardLayout.EntranceMaxX) / 2f, 0f, YardLayout.MinZ + 0.5f);
        var targets = new[]
        {
            Counter + new Vector3(0f, 0f, CounterSize.Z / 2f + 0.8f),
            new Vector3(YardLayout.MaxX - 0.5f, 0f, YardLayout.MaxZ - 0.5f),
            new Vector3(YardLayout.MaxX + 5f, 0f, 0f), // outside the fence: the nearest reachable point
        };
        // This warm-up lets the grid and the shared corners list grow to the size these queries
        // need. Completeness is ignored, since the target outside the fence cannot be reached
        // itself.
        foreach (var t in targets) Assert.True(grid.FindPath(from, t, corners, out _));
        grid.Refresh(0.5f);
        // Ends on the value the paths are queried with. The measured part makes the same change to
        // 0.5 and back.
        grid.Refresh(0f);
        // An agent re-planning toward a target that keeps moving, as a follower does each frame.
        var agent = Agent(from);
        host.Step();
        // The target's x offset runs through 0, 0.5, 1, 1.5 and 2, so it differs at every call and
        // repeats after five.
        for (int i = 0; i < 40; i++) agent.SetDestination(targets[0] + new Vector3(0.5f * (i % 5), 0f, 0f));

        // The delegate is created before the measurement starts, and looping over an array
        // allocates nothing, so the count reflects the navigation calls.
        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 20; i++)
                foreach (var t in targets) grid.FindPath(from, t, corners, out _);
            grid.Refresh(0.5f);
            grid.Refresh(0f);
            for (int i = 0; i < 40; i++) agent.SetDestination(targets[0] + new Vector3(0.5f * (i % 5), 0f, 0f));
        });
        Assert.Equal(0, allocated);
    }
}
