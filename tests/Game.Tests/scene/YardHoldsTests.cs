/*
 * Drives the real yard through a test host and checks that the character cannot get through its
 * walls, counter or floor. Each test starts from StartedYard, moves the character to a chosen
 * place, and then drags the pointer with Drag, brings a customer into contact, opens a seat, or
 * just lets frames pass. A bound checked frame by frame shows that a wall holds, while a pinned
 * end position shows that the character really reached it. All tests but the last also require
 * that no rescue was logged, because being put back inside would hide a wall that let the
 * character through.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Gameplay.Tests;

/// <summary>The real yard keeps the character inside its walls and on its floor, whatever it walks or slides into.</summary>
[Collection(GameSingletons.Name)]
public class YardHoldsTests
{
    /// <summary>
    /// Distance the character's centre keeps from a wall's face: the expected stops below are faces
    /// moved inward by this much.
    /// </summary>
    const float R = 0.35f;
    const float Tolerance = 0.01f;

    /// <summary>
    /// The scene gets one step before the start button is clicked and another after it, so the
    /// player is handed out with the game already started. Other test classes begin from here too.
    /// </summary>
    internal static (TestHost host, SceneObject player, Player component) StartedYard(int? stage = null)
    {
        var host = TestHost.Yard(stage);
        host.Step();
        host.Game.gameStartPanel!.startButton!.Click();
        host.Step();
        var player = host.FindWithTag(Tags.Player)!;
        return (host, player, player.GetComponent<Player>()!);
    }

    /// <summary>
    /// Puts the character at floor height 0 and clears its velocity, so that earlier motion does
    /// not carry it on from the new place. Without a forward the facing stays as it was. Callers
    /// step the host once before they rely on the position.
    /// </summary>
    static void PlaceAt(SceneObject player, float x, float z, Vector3? forward = null)
    {
        player.Transform.Position = new Vector3(x, 0f, z);
        if (forward is { } f) player.Transform.Forward = f;
        player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    static void AssertInside(Vector3 p, string when)
    {
        // Within the entrance's x range the floor runs on through the wall, so the southern bound
        // lies one wall thickness further out there. Which bound applies depends on the
        // character's centre, not its edge.
        bool inGap = p.X >= L.EntranceMinX && p.X <= L.EntranceMaxX;
        float minZ = (inGap ? L.MinZ - L.WallThickness : L.MinZ) + R - Tolerance;
        Assert.True(p.X >= L.MinX + R - Tolerance && p.X <= L.MaxX - R + Tolerance && p.Z >= minZ && p.Z <= L.MaxZ - R + Tolerance,
            $"{when}: left the yard at {p}");
        // Height must stay within 0.02 of 0, so this helper only suits walks on the ground. Tests
        // that can reach the deck carry their own bounds.
        Assert.True(MathF.Abs(p.Y) < 0.02f, $"{when}: off the floor at {p}");
    }

    /// <summary>
    /// Finds a rescue by the text of its warning. The last test expects exactly one warning with
    /// this same text, which shows that the words looked for here are the ones logged.
    /// </summary>
    static void AssertNoRescue(TestHost host) =>
        Assert.DoesNotContain(host.Log.Warnings, w => w.Contains("outside the world"));

    public static TheoryData<string, float, float, float, float, float, float> Walks()
    {
        // name, start x and z, direction x and z, where the walk must end (NaN: anywhere inside).
        float stopWest = L.MinX + R, stopEast = L.MaxX - R, stopNorth = L.MaxZ - R, stopSouth = L.MinZ + R;
        // The entrance is open but not endless: walking out must still stop, R short of the wall's
        // outer line.
        float stopEntrance = L.MinZ - L.WallThickness + R;
        var cases = new (string, float, float, float, float, float, float)[]
        {
            ("west wall", -3f, -4f, -1f, 0f, stopWest, float.NaN),
            ("east wall", 3f, 2f, 1f, 0f, stopEast, float.NaN),
            ("north wall", 0f, 5f, 0f, 1f, float.NaN, stopNorth),
            ("south wall", -2f, -5f, 0f, -1f, float.NaN, stopSouth),
            ("south wall west of the entrance", -6.8f, -6f, 0f, -1f, float.NaN, stopSouth),
            ("out through the entrance", -5.4f, -6f, 0f, -1f, float.NaN, stopEntrance),
            ("into the entrance's west corner", -3f, -6f, -1f, -1f, float.NaN, float.NaN),
            ("into the entrance's east corner", -5f, -6f, 0.3f, -1f, float.NaN, float.NaN),
            ("north-west corner", -3f, 5f, -1f, 1f, float.NaN, float.NaN),
            ("north-east corner", 3f, 5f, 1f, 1f, float.NaN, float.NaN),
            ("south-west corner", -5f, -7f, -1f, -1f, stopWest, stopSouth),
        };
        var data = new TheoryData<string, float, float, float, float, float, float>();
        foreach (var c in cases) data.Add(c.Item1, c.Item2, c.Item3, c.Item4, c.Item5, c.Item6, c.Item7);
        return data;
    }

    /// <summary>
    /// Crosses the 11 walks with grades 0 to 3, giving 44 cases. Rows come back as object arrays,
    /// hence the casts, which must follow the order and types declared in Walks.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, int> WalksAtEveryGrade()
    {
        var data = new TheoryData<string, float, float, float, float, float, float, int>();
        foreach (var row in Walks())
            for (int grade = 0; grade <= 3; grade++)
                data.Add((string)row[0], (float)row[1], (float)row[2], (float)row[3], (float)row[4], (float)row[5], (float)row[6], grade);
        return data;
    }

    [Theory]
    [MemberData(nameof(WalksAtEveryGrade))]
    public void Walking_into_the_walls_and_out_of_the_entrance_leaves_the_character_inside(string name, float x, float z, float dx, float dz, float stopX, float stopZ, int grade)
    {
        var (host, player, component) = StartedYard();
        component.stumbleNum = 0; // customers on the lane would trip the character and end the walk early
        component.UpdatePlayerGrade(grade);
        var move = player.GetComponent<PlayerMove>()!;
        // Confirms that the grade took effect, 4 at grade 0 up to 5.5 at grade 3. Otherwise the
        // four grades could all repeat the same walk at one speed.
        Assert.Equal(4f + 0.5f * grade, move.speed, 3);
        PlaceAt(player, x, z);
        host.Step();

        Drag(host, new Vector2(dx, dz), 150, i => AssertInside(player.Transform.Position, $"{name} at speed {move.speed}, frame {i}"));
        // The pointer is up by now, and 30 more frames let the character settle before its end
        // position is measured.
        host.Step(30);
        var end = player.Transform.Position;
        AssertInside(end, $"{name} at speed {move.speed}, at rest");
        // NaN has to be skipped explicitly: a comparison with it is false, so the assertion would
        // fail for walks that leave this axis open.
        if (!float.IsNaN(stopX)) Assert.True(MathF.Abs(end.X - stopX) < 0.02f, $"{name}: stopped at {end}, not at the wall x = {stopX}");
        if (!float.IsNaN(stopZ)) Assert.True(MathF.Abs(end.Z - stopZ) < 0.02f, $"{name}: stopped at {end}, not at the wall z = {stopZ}");
        AssertNoRescue(host);
    }

    /// <summary>A drag from the screen's centre held toward the world direction (x, z), for the given frames.</summary>
    internal static void Drag(TestHost host, Vector2 direction, int frames, Action<int> eachFrame)
    {
        var centre = new Vector2(host.World.Screen.Width / 2f, host.World.Screen.Height / 2f);
        // Only the direction counts, so (-1, -1) and (0.3, -1) pull equally far. A zero vector
        // would turn into NaN here and must not be passed.
        var dir = Vector2.Normalize(direction);
        // The pull is a fifth of the screen's shorter side: on a 1000 by 600 screen, 120 pixels.
        var drag = dir * Math.Min(host.World.Screen.Width, host.World.Screen.Height) * 0.2f;
        // The press gets a step of its own at the centre, so that the move that follows is a drag
        // away from that point and not a press somewhere else.
        host.SetPointer(centre, true).Step();
        host.SetPointer(centre + drag, true);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            eachFrame(i);
        }
        // The release takes one more step, for which eachFrame is not called.
        host.SetPointer(centre + drag, false).Step();
    }

    /// <summary>
    /// With its top level with the deck, the wall gives no side to run into at that height, so a
    /// character pushed east could walk out over it. The slanted directions push along the wall as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0)]
    [InlineData(1f, 0f, 3)]
    [InlineData(1f, 0.3f, 3)]
    [InlineData(1f, -0.5f, 3)]
    public void On_the_deck_the_east_wall_holds_though_its_top_is_level_with_the_deck(float dx, float dz, int grade)
    {
        var (host, player, component) = StartedYard();
        component.UpdatePlayerGrade(grade);
        player.Transform.Position = new Vector3(L.DeckCenter.X + 0.4f, L.DeckHeight, L.DeckCenter.Z);
        // Five frames let the character settle on the deck before the push begins.
        host.Step(5);
        Drag(host, new Vector2(dx, dz), 60, i =>
        {
            var p = player.Transform.Position;
            Assert.True(p.X <= L.MaxX - R + Tolerance, $"frame {i}: over the wall at {p}");
        });
        // The upper bound alone would also pass if the character had never reached the wall, so
        // the end must match the stop to two decimals.
        Assert.Equal(L.MaxX - R, player.Transform.Position.X, 2);
        AssertNoRescue(host);
    }

    /// <summary>
    /// Each seed repeats the same 200 walks, so a failure can be replayed from its seed, walk and
    /// frame. Stumbling is left on here, unlike in the fixed walks.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_walks_at_the_top_speed_with_stumbles_never_leave_the_yard(int seed)
    {
        var (host, player, component) = StartedYard();
        component.UpdatePlayerGrade(3);
        var rng = new System.Random(seed);
        for (int k = 0; k < 200; k++)
        {
            float a = rng.NextSingle() * MathF.Tau;
            // A walk lasts 20 to 139 frames in any direction, and the pause after it 0 to 29, so
            // some walks start before the character has come to rest.
            Drag(host, new Vector2(MathF.Cos(a), MathF.Sin(a)), 20 + rng.Next(120), i =>
            {
                var p = player.Transform.Position;
                // Same bounds on x and z as AssertInside, but the height may be anything from the
                // floor to the deck, since a random walk can climb up there.
                bool inGap = p.X >= L.EntranceMinX && p.X <= L.EntranceMaxX;
                float minZ = (inGap ? L.MinZ - L.WallThickness : L.MinZ) + R - Tolerance;
                Assert.True(p.X >= L.MinX + R - Tolerance && p.X <= L.MaxX - R + Tolerance && p.Z >= minZ && p.Z <= L.MaxZ - R + Tolerance
                    && p.Y > -0.02f && p.Y < L.DeckHeight + 0.02f, $"walk {k}, frame {i}: at {p}");
            });
            host.Step(rng.Next(30));
        }
        AssertNoRescue(host);
    }

    // The facing that makes a stumble of this kind slide along dir: kind 1 forward, kind 2 backward, kind 3 to the right.
    static Vector3 FacingFor(int kind, Vector3 dir) => kind switch
    {
        1 => dir,
        2 => -dir,
        _ => new Vector3(-dir.Z, 0f, dir.X),
    };

    [Theory]
    [InlineData("west wall", -6f, -3f, -1f, 0f, 1)]
    [InlineData("west wall", -6f, -3f, -1f, 0f, 2)]
    [InlineData("west wall", -6f, -3f, -1f, 0f, 3)]
    [InlineData("cashier counter", -3f, -1.05f, 0f, 1f, 1)]
    [InlineData("cashier counter", -3f, -1.05f, 0f, 1f, 2)]
    [InlineData("cashier counter", -3f, -1.05f, 0f, 1f, 3)]
    [InlineData("entrance", -5.4f, -8f, 0f, -1f, 1)]
    [InlineData("entrance", -5.4f, -8f, 0f, -1f, 2)]
    [InlineData("entrance", -5.4f, -8f, 0f, -1f, 3)]
    public void A_stumble_toward_a_wall_a_counter_or_the_entrance_stops_at_it(string obstacle, float x, float z, float dx, float dz, int kind)
    {
        var (host, player, component) = StartedYard();
        component.stumbleNum = kind;
        var dir = new Vector3(dx, 0f, dz);
        // For a slide toward -x, (-1, 0, 0), kind 1 faces -x, kind 2 faces +x, and kind 3 faces
        // -z, which has -x on its right. All three kinds thus slide the same way.
        PlaceAt(player, x, z, FacingFor(kind, dir));
        host.Step();
        // Read after the step, so the customer is placed where the character really stands and the
        // two touch at once.
        var start = player.Transform.Position;
        StumbleTests.CustomerAt(start);

        // Where the obstacle's face stops the character's edge, along the slide.
        float stop = obstacle switch
        {
            "west wall" => -(L.MinX + R),
            "cashier counter" => L.CashierCounter.Z - L.CashierCounterSize.Z / 2f - R,
            _ => -(L.MinZ - L.WallThickness + R),
        };
        // Keeps the furthest point of the slide, not the last one, so drifting back after the
        // contact does not count as stopping short.
        float reached = float.NegativeInfinity;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            var p = player.Transform.Position;
            float along = Vector3.Dot(p, dir);
            reached = MathF.Max(reached, along);
            Assert.True(along <= stop + Tolerance, $"kind {kind}: slid into the {obstacle} to {p}");
            AssertInside(p, $"kind {kind} toward the {obstacle}, frame {i}");
        }
        // Read after all 120 frames, so the stumble has to be still on by then.
        Assert.True(component.IsStumbling, "the contact did not start a stumble");
        Assert.True(reached >= stop - 0.02f, $"kind {kind}: stopped short of the {obstacle} at {reached} (face at {stop})");
        AssertNoRescue(host);
    }

    [Fact]
    public void Standing_by_the_west_wall_beside_a_paused_customer_the_character_stays_where_it_stood()
    {
        var (host, player, _) = StartedYard();
        // As a long bot run found it: at the wall beside the entrance lane, facing the wall, the pointer up.
        PlaceAt(player, L.MinX + R, -1.7f, -Vector3.UnitX);
        host.Step();
        // Drift is measured from where the character settled after one step, not from the layout's
        // numbers, so a small correction at the wall is not counted.
        var stood = player.Transform.Position;
        // The customer stands on the yard side, 0.55 east, leaving the character between it and
        // the wall.
        StumbleTests.CustomerAt(stood + new Vector3(0.55f, 0f, 0f));
        for (int i = 0; i < 360; i++)
        {
            host.Step();
            var p = player.Transform.Position;
            Assert.True(Vector3.Distance(p, stood) < 0.02f, $"frame {i}: drifted from {stood} to {p}");
        }
        AssertNoRescue(host);
    }

    [Fact]
    public void A_seat_that_opens_under_the_character_moves_it_to_the_nearest_free_place_inside()
    {
        var (host, player, _) = StartedYard();
        // Takes a seat that is bought with money and still closed, as the assertion below
        // confirms. The table's middle lies 0.1 north of the waiting place.
        var seat = host.Game.OpenConditions.First(c => c.WaitingPlace != null && c.MoneyNum > 0);
        var table = seat.WaitingPlace!.Transform.Position + new Vector3(0f, 0f, 0.1f);
        Assert.False(seat.WaitingPlace.SceneObject.ActiveInHierarchy);
        PlaceAt(player, table.X, table.Z);
        host.Step();

        // Grading up to the last target opens the seat with the character standing in the middle
        // of its table.
        seat.OnGradeUp(seat.GradeUpTargets.Count - 1);
        Assert.True(seat.WaitingPlace.SceneObject.ActiveInHierarchy);
        host.Step(3);
        var p = player.Transform.Position;
        AssertInside(p, "after the seat opened");
        // The table is treated as a square with half side 0.4, and clearing it on one axis is
        // enough: offsets of 0.75 and 0.1 pass, as the larger one is at least 0.74.
        var off = new Vector2(MathF.Abs(p.X - table.X), MathF.Abs(p.Z - table.Z));
        Assert.True(MathF.Max(off.X, off.Y) >= 0.4f + R - Tolerance, $"still in the table at {p}");
        // Even the diagonal way out, 0.75 on both axes, is only about 1.06 long, so 1.2 allows any
        // nearby exit but no jump across the yard.
        Assert.True(off.Length() < 1.2f, $"moved further than the nearest free place: {p}");
        AssertNoRescue(host);
    }

    /// <summary>
    /// Only the coordinates that are out of range change: (2, -3, 0) comes back as (2, 0, 0), and
    /// beyond the west wall z stays -2. The third case corrects all three at once.
    /// </summary>
    [Theory]
    [InlineData("under the floor", 2f, -3f, 0f, 2f, 0f, 0f)]
    [InlineData("beyond the west wall", -9f, 0f, -2f, -6.65f, 0f, -2f)]
    [InlineData("far outside and below", 30f, -8f, 40f, 6.65f, 0f, 8.65f)]
    public void A_character_found_outside_the_yard_or_under_its_floor_is_put_back_with_one_warning(string where, float x, float y, float z, float ex, float ey, float ez)
    {
        var (host, player, _) = StartedYard();
        player.Transform.Position = new Vector3(x, y, z);
        host.Step(30);
        var p = player.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), p) < 0.02f, $"{where}: put at {p}");
        // Fails on no warning as well as on several, so over the 30 frames the rescue must happen
        // once and then hold.
        Assert.Single(host.Log.Warnings, w => w.Contains("outside the world"));
    }
}
