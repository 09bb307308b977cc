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
    const float Tolerance = 0.02f;

    static float FromCenter(Vector3 p) => new Vector2(p.X - P.Center.X, p.Z - P.Center.Z).Length();

    static (TestHost host, SceneObject player) StartedYard(int stage)
    {
        var host = TestHost.Yard(stage);
        host.Step();
        host.Game.gameStartPanel!.startButton!.Click();
        host.Step();
        return (host, host.FindWithTag(Tags.Player)!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_ducks_paddle_up_to_the_rim_and_never_past_it(int stage)
    {
        var (host, _) = StartedYard(stage);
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
                float r = FromCenter(d.Transform.Position);
                Assert.True(r <= P.Radius - P.DuckRadius + Tolerance, $"frame {i}: {d.SceneObject.Name} left the pond at {d.Transform.Position}");
                widest = MathF.Max(widest, r);
            }
        }
        // They did push against the rim, and they did not just sit still.
        Assert.True(widest > P.Radius - P.DuckRadius - 0.12f, $"the ducks came no nearer the rim than {widest}");
        Assert.All(ducks.Zip(start), x => Assert.True(Vector3.Distance(x.First.Transform.Position, x.Second) > 0.05f));
        Assert.DoesNotContain(host.Log.Warnings, w => w.Contains("outside the world"));
    }

    /// <summary>Walking directions toward the pond: from the west through the seat's serving spot, from the south, from the chest's side, and slanting into the corners it makes with the wall.</summary>
    public static TheoryData<float, float> Approaches() => new()
    {
        { 1f, 0f }, { 0f, 1f }, { 0f, -1f }, { 0.4f, 1f }, { 1f, 0.5f }, { 1f, -0.6f }, { 0.3f, -1f },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void The_player_walking_into_the_pond_stops_at_its_rim_and_walks_away_freely(float dx, float dz)
    {
        var (host, player) = StartedYard(4);
        player.GetComponent<Player>()!.stumbleNum = 0;
        var dir = Vector3.Normalize(new Vector3(dx, 0f, dz));
        player.Transform.Position = P.Center - dir * (P.Radius + 1.6f);
        host.Step();
        var centre = new Vector2(host.World.Screen.Width / 2f, host.World.Screen.Height / 2f);
        var drag = new Vector2(dir.X, dir.Z) * Math.Min(host.World.Screen.Width, host.World.Screen.Height) * 0.2f;

        host.SetPointer(centre, true).Step();
        host.SetPointer(centre + drag, true);
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Assert.True(FromCenter(player.Transform.Position) >= P.Radius + PlayerRadius - 0.1f, $"frame {i}: in the pond at {player.Transform.Position}");
        }
        host.SetPointer(centre + drag, false).Step();
        var stopped = player.Transform.Position;

        host.SetPointer(centre, true).Step();
        host.SetPointer(centre - drag, true).Step(40);
        host.SetPointer(centre - drag, false).Step();
        Assert.True(FromCenter(player.Transform.Position) > FromCenter(stopped) + 1f, $"stuck at the pond: {stopped} then {player.Transform.Position}");
        Assert.DoesNotContain(host.Log.Warnings, w => w.Contains("outside the world"));
    }

    [Fact]
    public void The_seat_beside_the_pond_and_the_terrace_chest_stay_reachable_and_a_target_in_the_water_ends_at_the_rim()
    {
        var (host, _) = StartedYard(4);
        host.StepSeconds(1f);
        var grid = new NavigationGrid(host.World.Physics, PlayerRadius, 1.6f);
        grid.Refresh(0f);
        var corners = new List<Vector3>();
        var from = YardLayout.PlayerStart;

        var seat = YardLayout.WaitingPlaces[3] + YardLayout.WaitingPlaceTriggerCenter with { Y = 0f };
        foreach (var spot in new[] { seat, seat + new Vector3(0.5f, 0f, 0.5f), UnlockAreas.TerraceChest, UnlockAreas.TerraceChest + new Vector3(0f, 0f, -0.35f) })
        {
            Assert.True(grid.FindPath(from, spot, corners, out bool complete));
            Assert.True(complete, $"no way to {spot}");
        }

        // Customers walk their own paths, not through the solver: theirs keep off the rim.
        var move = host.Find<CustomerMove>(Tags.CustomerMove);
        for (int place = 0; move.GetMovePositions(place) is var (before, after); place++)
        {
            var route = new[] { before.pos1, before.pos2, before.pos3, before.pos4, before.pos5, before.pos6, before.pos7,
                after.pos1, after.pos2, after.pos3, after.pos4, after.pos5, after.pos6 };
            for (int i = 0; i + 1 < route.Length; i++)
                for (float t = 0f; t <= 1f; t += 0.05f)
                    Assert.True(FromCenter(Vector3.Lerp(route[i], route[i + 1], t)) > P.Radius + 0.4f, $"a customer walks into the pond on {route[i]}→{route[i + 1]}");
        }

        Assert.True(grid.FindPath(from, P.Center, corners, out bool reached));
        Assert.False(reached);
        float end = FromCenter(corners[^1]);
        Assert.InRange(end, P.Radius + PlayerRadius - 0.1f, P.Radius + PlayerRadius + 0.5f);
    }
}
