/*
 * Checks the places where a player has to fit through or stay up: gaps between open seats, the
 * ring round the cashier counter, and the edges of the raised floors. Routes are steered by
 * WalkTo, which corrects its aim each frame, while edge cases push in one fixed direction with
 * YardHoldsTests.Drag. The last test follows a served customer out past the player and watches
 * when its collider returns. All of them start the yard through YardHoldsTests.StartedYard.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Gameplay.Tests;

/// <summary>Ways through the yard a player takes: between the seats, round the cashier's counter, along the deck.</summary>
[Collection(GameSingletons.Name)]
public class YardPathsTests
{
    const float R = 0.35f;

    /// <summary>Steers with the pointer toward <paramref name="target"/> until within reach of it; false when it never got there.</summary>
    static bool WalkTo(TestHost host, SceneObject player, Vector2 target, int frames = 360)
    {
        var centre = new Vector2(host.World.Screen.Width / 2f, host.World.Screen.Height / 2f);
        float reach = Math.Min(host.World.Screen.Width, host.World.Screen.Height) * 0.2f;
        // Pressing at the centre first makes it the point the drags below pull away from.
        host.SetPointer(centre, true).Step();
        bool arrived = false;
        for (int i = 0; i < frames && !arrived; i++)
        {
            var p = player.Transform.Position;
            var d = target - new Vector2(p.X, p.Z);
            // Arrival is tested before steering, so a target already within 0.25 succeeds without
            // a move. It also keeps a zero vector from being normalized below.
            arrived = d.Length() < 0.25f;
            if (!arrived) host.SetPointer(centre + Vector2.Normalize(d) * reach, true).Step();
        }
        // Releasing and waiting 10 frames lets the character slow down before the next leg starts.
        host.SetPointer(centre, false).Step(10);
        return arrived;
    }

    /// <summary>
    /// Each route is a flat list of x, z pairs: the first pair is where the player is put, the
    /// others are walked to in turn.
    /// </summary>
    public static TheoryData<string, float[]> Routes()
    {
        var data = new TheoryData<string, float[]>();
        var seats = L.WaitingPlaces;
        // The ways west of the first seat, between each two, and east of the last, up to the servers and back.
        var gaps = new List<float> { seats[0].X - 1.25f };
        for (int i = 0; i + 1 < seats.Length; i++) gaps.Add((seats[i].X + seats[i + 1].X) / 2f);
        gaps.Add(seats[^1].X + 1.1f);
        foreach (float x in gaps) data.Add($"up and down at x {x}", new[] { x, 0.4f, x, 6.2f, x, 0.4f });
        var spot = L.CashierPlayerSpot;
        // The ring's corners lie R + 0.2 from the counter's faces, which leaves 0.2 between the
        // character's edge and the counter.
        float west = L.CashierCounter.X - L.CashierCounterSize.X / 2f - R - 0.2f, east = L.CashierCounter.X + L.CashierCounterSize.X / 2f + R + 0.2f;
        float north = L.CashierCounter.Z + L.CashierCounterSize.Z / 2f + R + 0.2f;
        // Both routes begin and end at the cashier's spot and use the same four corners, but in
        // opposite order, so each side is walked both ways.
        data.Add("round the counter by the west", new[] { spot.X, spot.Z, west, spot.Z, west, north, east, north, east, spot.Z, spot.X, spot.Z });
        data.Add("round the counter by the east", new[] { spot.X, spot.Z, east, spot.Z, east, north, west, north, west, spot.Z, spot.X, spot.Z });
        return data;
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void With_every_seat_open_the_player_walks_its_ways(string route, float[] points)
    {
        var (host, player, component) = YardHoldsTests.StartedYard(1);
        component.stumbleNum = 0; // the solids are what is checked here; bumps have tests of their own
        // Opens the seats that are bought with money by grading each up to its last target, so the
        // gaps are as narrow as they get.
        foreach (var seat in host.Game.OpenConditions.Where(c => c.WaitingPlace != null && c.MoneyNum > 0))
            seat.OnGradeUp(seat.GradeUpTargets.Count - 1);
        // Opening a seat can move a character standing under it, so the frames for that pass
        // before the player is put at the start of the route.
        host.Step(3);
        player.Transform.Position = new Vector3(points[0], 0f, points[1]);
        player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        host.Step();
        // Starts at the second pair, as the player already stands on the first. A leg begins
        // wherever the one before ended, up to about 0.25 off its target.
        for (int i = 2; i + 1 < points.Length; i += 2)
        {
            var target = new Vector2(points[i], points[i + 1]);
            Assert.True(WalkTo(host, player, target), $"{route}: stuck at {player.Transform.Position} on the way to {target}");
        }
        Assert.DoesNotContain(host.Log.Warnings, w => w.Contains("outside the world"));
    }

    /// <summary>
    /// Each case starts near one edge and pushes outward for 90 frames. Stepping down is the
    /// failure, so height and ground position are both checked on each of them.
    /// </summary>
    [Theory]
    [InlineData("deck, west edge", 4.9f, -1.6f, -1f, 0f)]
    [InlineData("deck, north edge", 5.6f, -0.9f, 0f, 1f)]
    [InlineData("deck, south edge west of the bridge", 4.7f, -2.2f, 0f, -1f)]
    [InlineData("deck, south edge east of the bridge", 6.5f, -2.2f, 0f, -1f)]
    [InlineData("deck, north-west corner", 4.9f, -1.0f, -1f, 1f)]
    [InlineData("bridge, west side", 5.6f, -3.5f, -1f, 0f)]
    [InlineData("bridge, east side", 5.6f, -3.5f, 1f, 0f)]
    [InlineData("landing, west side", 5.2f, -4.7f, -1f, 0f)]
    [InlineData("landing, east side", 6.0f, -4.7f, 1f, 0f)]
    [InlineData("landing, north edge beside the bridge", 4.9f, -4.8f, 0f, 1f)]
    public void Walking_against_a_side_of_the_deck_the_bridge_or_the_landing_keeps_the_character_up_there(string edge, float x, float z, float dx, float dz)
    {
        var (host, player, _) = YardHoldsTests.StartedYard();
        player.Transform.Position = new Vector3(x, L.DeckHeight, z);
        player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        host.Step(5);
        YardHoldsTests.Drag(host, new Vector2(dx, dz), 90, i =>
        {
            var p = player.Transform.Position;
            Assert.True(MathF.Abs(p.Y - L.DeckHeight) < 0.05f && OnRaisedFloor(p), $"{edge}, frame {i}: stepped off to {p}");
        });
        Assert.DoesNotContain(host.Log.Warnings, w => w.Contains("outside the world"));
    }

    /// <summary>
    /// True when the character's centre is over the deck, the bridge or the landing, with 0.02 of
    /// slack. The three are tested one by one, so crossing from one to the next counts as staying
    /// up. A floor 2 wide accepts centres up to 1.02 from its middle.
    /// </summary>
    static bool OnRaisedFloor(Vector3 p)
    {
        foreach (var (c, s) in new[] { (L.DeckCenter, L.DeckSize), (L.BridgeCenter, L.BridgeSize), (L.LandingCenter, L.LandingSize) })
            if (MathF.Abs(p.X - c.X) <= s.X / 2f + 0.02f && MathF.Abs(p.Z - c.Z) <= s.Z / 2f + 0.02f) return true;
        return false;
    }

    [Fact]
    public void A_served_customer_standing_up_beside_the_player_does_not_trip_it_and_bumps_again_once_clear()
    {
        var (host, player, component) = YardHoldsTests.StartedYard(1);
        // If stumbling were off, the checks below would pass without proving anything.
        Assert.NotEqual(0, component.stumbleNum);
        var spawner = host.FindWithTag(Tags.CustomerMove)!.GetComponent<CustomerMove>()!;
        var place = host.Game.WaitingPlaceList[0];
        Customer? customer = null;
        // Waits up to 1800 frames for a customer to take the first seat. The loop ends as soon as
        // one is there.
        for (int i = 0; i < 60 * 30 && customer == null; i++)
        {
            host.Step();
            if (!place.IsBlank && place.TargetCustomer is { } seated) customer = seated;
        }
        Assert.NotNull(customer);
        // Beside the seat, where its walk back turns and its collider comes back on: the player stands right there.
        var (_, after) = spawner.GetMovePositions(0)!.Value;
        player.Transform.Position = after.pos1;
        player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        place.Passitem();
        bool cameOnClear = false;
        var collider = customer!.GetComponent<Collider>()!;
        for (int i = 0; i < 60 * 8; i++)
        {
            host.Step();
            Assert.False(component.IsStumbling, $"frame {i}: tripped by the customer walking out");
            var d = customer.Transform.Position - player.Transform.Position;
            float apart = new Vector2(d.X, d.Z).Length();
            // The collider may only be on while the two are at least 1.1 apart on the ground, less
            // 0.01 of slack. Height is left out of the distance.
            if (collider.Enabled) Assert.True(apart >= 1.1f - 0.01f, $"frame {i}: collider on {apart:0.00} from the player");
            // Shows that the collider does return. One that stayed off for all 480 frames would
            // pass the other checks, and an inactive customer does not count.
            if (collider.Enabled && customer.SceneObject.ActiveSelf) cameOnClear = true;
        }
        Assert.True(cameOnClear, "the collider never came back on");
    }
}
