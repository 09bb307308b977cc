/*
 * Checks the duck pond from both sides: ducks must stay within its rim, and the player, customers
 * and planned paths must stay out. Positions are judged by Oval, which turns a point into a
 * fraction of the way to the rim, grown or shrunk by the radius of whoever is tested. The last
 * test makes sure that the pond blocks no route the game needs.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Navigation;
using ShopYard.Engine.Physics;
using P = ShopYard.Gameplay.DuckPond;

namespace ShopYard.Gameplay.Tests;

/// <summary>The duck pond's inside-out rim keeps its ducks in and the player and the chick out, and shuts nothing off.</summary>
[Collection(GameSingletons.Name)]
public class YardPondTests
{
    const float PlayerRadius = 0.35f;

    /// <summary>Where a point is against the basin's oval grown by <paramref name="margin"/>: below 1 inside, above 1 outside.</summary>
    static float Oval(Vector3 p, float margin)
    {
        // Each axis is scaled by its own half size, so the result is a ratio and not a distance. A
        // point at 0.6 of the width and 0.8 of the length gives exactly 1, on the rim.
        float x = (p.X - P.Center.X) / (P.HalfWidth + margin), z = (p.Z - P.Center.Z) / (P.HalfLength + margin);
        return MathF.Sqrt(x * x + z * z);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_ducks_paddle_up_to_the_rim_and_never_past_it(int stage)
    {
        var (host, _, _) = YardHoldsTests.StartedYard(stage);
        var ducks = host.World.RootObjects.Single(o => o.Name == "DuckPond").GetComponentsInChildren<PondDuck>();
        Assert.Equal(P.DuckCount, ducks.Count);
        Assert.NotNull(host.FindByName("Rim")!.GetComponent<MeshCollider>());
        var start = ducks.Select(d => d.Transform.Position).ToArray();

        float widest = 0f;
        for (int i = 0; i < 60 * 40; i++)
        {
            host.Step();
            foreach (var d in ducks)
            {
                // The negative margin shrinks the oval by the duck's radius, so 1 means that the
                // duck's edge touches the rim, not its centre.
                float at = Oval(d.Transform.Position, -P.DuckRadius);
                Assert.True(at <= 1.02f, $"frame {i}: {d.SceneObject.Name} left the pond at {d.Transform.Position}");
                widest = MathF.Max(widest, at);
            }
        }
        // They did push against the rim, and they did not just sit still.
        Assert.True(widest > 0.85f, $"the ducks came no nearer the rim than {widest} of the way");
        // Compares each duck's last position with its first, so every single duck has to have
        // moved, not just the one that came nearest the rim.
        Assert.All(ducks.Zip(start), x => Assert.True(Vector3.Distance(x.First.Transform.Position, x.Second) > 0.05f));
        Assert.DoesNotContain(host.Log.Warnings, w => w.Contains("outside the world"));
    }

    /// <summary>Walking directions toward the pond: from the lane, along the wall from both ends, and slanting into the corners it makes with the wall.</summary>
    public static TheoryData<float, float> Approaches() => new()
    {
        { -1f, 0f }, { 0f, 1f }, { 0f, -1f }, { -1f, 0.5f }, { -1f, -0.5f }, { -0.3f, 1f }, { -0.3f, -1f },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void The_player_walking_into_the_pond_stops_at_its_rim_and_walks_away_freely(float dx, float dz)
    {
        var (host, player, component) = YardHoldsTests.StartedYard(4);
        component.stumbleNum = 0;
        var dir = Vector3.Normalize(new Vector3(dx, 0f, dz));
        // Starts on the far side of the centre from where it is heading, so each direction leads
        // straight at the middle of the pond.
        player.Transform.Position = P.Center - dir * (P.HalfLength + 0.9f);
        player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        host.Step();

        // Growing both half axes by the radius does not give exactly the curve at that distance
        // from the rim, so 0.92 is accepted instead of 1.
        YardHoldsTests.Drag(host, new Vector2(dir.X, dir.Z), 120, i =>
            Assert.True(Oval(player.Transform.Position, PlayerRadius) >= 0.92f, $"frame {i}: in the pond at {player.Transform.Position}"));
        var stopped = player.Transform.Position;
        // Walks back the way it came. Getting more than 1 away within 40 frames shows that the rim
        // does not hold on to the player.
        YardHoldsTests.Drag(host, new Vector2(-dir.X, -dir.Z), 40, _ => { });
        Assert.True(Vector3.Distance(player.Transform.Position, stopped) > 1f, $"stuck at the pond: {stopped} then {player.Transform.Position}");
        Assert.DoesNotContain(host.Log.Warnings, w => w.Contains("outside the world"));
    }

    [Fact]
    public void The_lane_the_storeroom_chest_and_both_ends_of_the_pond_stay_reachable_and_a_target_in_the_water_ends_at_the_rim()
    {
        var (host, _, _) = YardHoldsTests.StartedYard(4);
        host.StepSeconds(1f);
        var grid = new NavigationGrid(host.World.Physics, PlayerRadius, 1.6f);
        grid.Refresh(0f);
        var corners = new List<Vector3>();
        var from = YardLayout.PlayerStart;

        var ends = new[] { P.Center + new Vector3(0f, 0f, P.HalfLength + 0.6f), P.Center - new Vector3(0f, 0f, P.HalfLength + 0.6f) };
        // Both ends, 0.6 beyond the pond, the lane beside it and the storeroom chest each need a
        // complete path. A path that only comes near is not enough.
        foreach (var spot in ends.Append(P.Center with { X = YardLayout.CustomerFirstStep.X }).Append(UnlockAreas.StoreroomChest))
        {
            Assert.True(grid.FindPath(from, spot, corners, out bool complete));
            Assert.True(complete, $"no way to {spot}");
        }

        // Customers walk their own paths, not through the solver: theirs keep off the rim.
        var move = host.Find<CustomerMove>(Tags.CustomerMove);
        // The loop ends at the first place without positions, where the pattern fails on null.
        for (int place = 0; move.GetMovePositions(place) is var (before, after); place++)
        {
            // Joins the way in and the way out into one line of 13 points. The leg between the two
            // halves is tested as well.
            var route = new[] { before.pos1, before.pos2, before.pos3, before.pos4, before.pos5, before.pos6, before.pos7,
                after.pos1, after.pos2, after.pos3, after.pos4, after.pos5, after.pos6 };
            for (int i = 0; i + 1 < route.Length; i++)
                for (float t = 0f; t <= 1f; t += 0.05f)
                    Assert.True(Oval(Vector3.Lerp(route[i], route[i + 1], t), 0.4f) > 1f, $"a customer walks into the pond on {route[i]}→{route[i + 1]}");
        }

        // A target in the water still yields a path, but one marked incomplete, and its last
        // corner must lie close to the rim: neither in the pond nor far away from it.
        Assert.True(grid.FindPath(from, P.Center, corners, out bool reached));
        Assert.False(reached);
        Assert.InRange(Oval(corners[^1], PlayerRadius), 0.9f, 1.5f);
    }
}
