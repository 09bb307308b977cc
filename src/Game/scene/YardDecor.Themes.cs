/*
 * Fills a stage's scenery mesh with one of five hand-composed places, which Dress picks by theme.
 * Each place lays a floor pattern and the shared wall dressing, then flat ground layers outside,
 * then pieces at fixed coordinates; all but the city end by scattering smaller things at random.
 * Fixed pieces are added unchecked, while scattered ones must pass OutsideSpot and keep clear of a
 * list of taken circles that grows with each placement. The random source is seeded by theme, so a
 * place comes out the same every time, but adding, removing or reordering a draw moves everything
 * random after it.
 */
using L = ShopYard.Gameplay.YardLayout;
using K = ShopYard.Gameplay.DecorKit;

namespace ShopYard.Gameplay;

// The five places, in map order: a coastal shop, a city corner, a desert stop, a lakeside market, a forest market.
public static partial class YardDecor
{
    /// <summary>
    /// Coast and Lake share these four colours, so a change here shows in both places.
    /// </summary>
    static readonly Color Sea = Color.FromHex("#9fd8ef");
    static readonly Color Shallows = Color.FromHex("#c2e8f4");
    static readonly Color Planks = Color.FromHex("#e6c49b");
    static readonly Color Bloom = Color.FromHex("#ff9ec7");

    static void Coast(DecorMesh d, RandomSource rng, Color floor, Color accent)
    {
        Stripes(d, floor, alongX: true, width: 0.6f);
        WallDressing(d, accent, Bloom);

        // The flats run to 60 on each side, well past Reach, so their ends lie beyond the scenery.
        // The white band overlaps the shallows from z = -10.45 to -10.4 and lies 0.001 higher,
        // because two flats at one height would flicker where they cross.
        K.Flat(d, -60f, -60f, 60f, -10.9f, Sea, OutsideFlatY);
        K.Flat(d, -60f, -10.9f, 60f, -10.4f, Shallows, OutsideFlatY);
        K.Flat(d, -60f, -10.45f, 60f, -10.3f, K.White, OutsideFlatY + 0.001f);
        // A boardwalk from the entrance out over the water, railed on both sides.
        EntranceWalk(d, Planks, -22f);
        // The rails stand 0.1 outside the boardwalk's edges and stop 0.2 short of its end at z =
        // -22; move them together with the walk.
        K.Fence(d, new Vector2(L.EntranceMinX - 0.1f, -10.4f), new Vector2(L.EntranceMinX - 0.1f, -21.8f), K.White);
        K.Fence(d, new Vector2(L.EntranceMaxX + 0.1f, -10.4f), new Vector2(L.EntranceMaxX + 0.1f, -21.8f), K.White);

        K.Lighthouse(d, 12.5f, -16.5f, Color.FromHex("#f08a8a"));
        // Six steps of 1.05 radians, about 60 degrees each, close a ring of stones round the
        // lighthouse's foot, 1.4 out along x and 1.2 along z.
        for (int i = 0; i < 6; i++) K.Stone(d, 12.5f + MathF.Cos(i * 1.05f) * 1.4f, -16.5f + MathF.Sin(i * 1.05f) * 1.2f, 1.1f, K.Rock, i * 40f);
        K.Boat(d, 1.5f, -15.5f, 20f, Color.FromHex("#ffb38a"));
        K.Boat(d, -14f, -21f, 70f, Color.FromHex("#8fc1ee"));
        K.Boat(d, 7f, -24f, -35f, Color.FromHex("#f6c8d3"));
        foreach (var (x, z) in new[] { (-1.5f, -13.6f), (4.5f, -14f), (-10f, -15f), (17f, -13.8f) })
            d.Add(DecorMesh.Bead, new Vector3(x, 0.1f, z), new Vector3(0.35f), Color.FromHex("#f07a7a"));

        // In these entries Y is a radius, not a height: the lighthouse holds a circle of 2.5, so a
        // stone of radius 0.5 must have its centre at least 3 away.
        var taken = new List<Vector3> { new(12.5f, 2.5f, -16.5f) };
        // The last argument comes from x rather than from another draw, so it varies by stone
        // without shifting the random sequence.
        Scatter(rng, 14, 0.5f, 0.5f, (-Reach, -10.7f, Reach, -9.8f), taken, (x, z, s) => K.Stone(d, x, z, 0.9f * s, K.Rock.Tone(0.95f + 0.1f * s), x * 30f));
        Scatter(rng, 4, 0.8f, 2.3f, (-Reach, -10.4f, Reach, -8f), taken, (x, z, s) => Umbrella(d, x, z, accent));
        // Scatter multiplies radius and height by the size it draws, so both are given here for
        // size 1. At size 1.2 a pine is tested with radius 1.08 and height 3.84, and built with
        // 3.6.
        Scatter(rng, 26, 0.9f, 3.2f, (-Reach, -8f, Reach, Reach), taken, (x, z, s) => K.Pine(d, x, z, 3f * s, Color.FromHex("#74b98c").Tone(0.95f + 0.1f * s)));
        // Crates come last and get only the gaps the pines leave in this narrow strip. Scatter
        // gives up after 40 tries per item, 240 here, so fewer than six may appear.
        Scatter(rng, 6, 0.5f, 0.9f, (-12f, -9f, -8f, 8f), taken, (x, z, s) => K.Crate(d, x, z, 0.6f * s, Color.FromHex("#e9c46a"), x * 17f));
    }

    static void Umbrella(DecorMesh d, float x, float z, Color accent)
    {
        d.Add(DecorMesh.Cylinder, new Vector3(x, 1f, z), new Vector3(0.07f, 2f, 0.07f), K.White);
        d.Add(DecorMesh.Cone, new Vector3(x, 2.05f, z), new Vector3(1.8f, 0.45f, 1.8f), accent);
    }

    /// <summary>
    /// Nothing here goes through Scatter or OutsideSpot, so whoever moves a piece must keep it off
    /// the customers' lane and the yard by hand. Random draws serve only the sizes of the northern
    /// houses.
    /// </summary>
    static void City(DecorMesh d, RandomSource rng, Color floor, Color accent)
    {
        Checker(d, floor, 1f, 0.95f, grout: false);
        WallDressing(d, accent, Color.FromHex("#fff1a8"));

        var asphalt = Color.FromHex("#a9b0bd");
        // Layers rise in steps of 0.001: asphalt lowest, the kerb line above it, road markings on
        // top.
        K.Flat(d, -60f, -15.6f, 60f, -10.6f, asphalt, OutsideFlatY);
        K.Flat(d, -60f, -10.6f, 60f, -10.35f, K.White, OutsideFlatY + 0.001f);
        K.Flat(d, 11f, -10.6f, 16f, 60f, asphalt, OutsideFlatY);
        // Dashes are left out where the side road, x from 11 to 16, joins the street: those
        // starting at 10, 12.5 and 15 are dropped.
        for (float x = -40f; x < 40f; x += 2.5f) if (x < 10f || x > 17f) K.Flat(d, x, -13.2f, x + 1.2f, -13f, K.White, OutsideFlatY + 0.002f);
        for (float z = -9f; z < 40f; z += 2.5f) K.Flat(d, 13.4f, z, 13.6f, z + 1.2f, K.White, OutsideFlatY + 0.002f);
        // The zebra crossing in front of the entrance.
        for (float x = L.EntranceMinX; x < L.EntranceMaxX; x += 0.6f) K.Flat(d, x, -15.4f, x + 0.3f, -10.8f, K.White, OutsideFlatY + 0.002f);
        EntranceWalk(d, Color.FromHex("#eef0f4"), -10.6f);

        Color[] walls = { Color.FromHex("#f7c6a3"), Color.FromHex("#b9d4f1"), Color.FromHex("#f3e0a1"), Color.FromHex("#cbb8ee"), Color.FromHex("#f5b8c4") };
        var window = Color.FromHex("#eef6ff");
        // Runs on through all the rows of houses, so the wall colours keep cycling instead of
        // restarting with each row.
        int k = 0;
        for (float x = -Reach; x < Reach; k++)
        {
            float w = 3.5f + rng.Value * 2f, h = 4f + rng.Value * 5f;
            // A house that would reach into the side road is dropped and the row resumes at 16.5,
            // where this test can no longer hold, so the loop moves on. With x = 8 and w = 4 the
            // end would be 12, past 10.5. The dropped house has still used two draws and one
            // colour.
            if (x + w > 10.5f && x < 16.5f) { x = 16.5f; continue; }
            K.Building(d, x + w / 2f, 13.5f, new Vector3(w - 0.3f, h, 3f), walls[k % walls.Length], window);
            x += w;
        }
        for (float z = -10f; z < 11f; z += 4.2f, k++)
        {
            // Heights grow northward, from 3.5 at z = -10 to 6.86 at z = 6.8. The eastern house
            // takes the colour two places on, so a facing pair never matches.
            K.Building(d, -12.5f, z + 2f, new Vector3(4f, 3.5f + (z + 10f) * 0.2f, 3.8f), walls[k % walls.Length], window);
            K.Building(d, 19.5f, z + 2f, new Vector3(5f, 4.5f, 3.8f), walls[(k + 2) % walls.Length], window);
        }
        for (float x = -Reach; x < Reach; x += 5f, k++) K.Building(d, x + 2.5f, -19f, new Vector3(4.6f, 3.5f, 4f), walls[k % walls.Length], window);

        foreach (float x in new[] { -18f, -11f, 9.6f, 18f })
            K.Lamp(d, x, -9.9f, Color.FromHex("#7d8597"));
        for (float z = -7f; z < 9f; z += 4f)
        {
            K.Box(d, 9.2f, z, new Vector3(0.9f, 0.3f, 0.9f), Color.FromHex("#d0d4dc"));
            K.RoundTree(d, 9.2f, z, 2.6f, Color.FromHex("#8fd18f"));
        }
        K.Bench(d, 9.4f, -8.6f, Color.FromHex("#e2b384"));
        d.Add(DecorMesh.Cylinder, new Vector3(-9f, 0.3f, -9.9f), new Vector3(0.3f, 0.6f, 0.3f), Color.FromHex("#f07a7a"));
        // Each car sits 1.2 to one side of its road's centre line: -13.1 in z for the street, 13.5
        // in x for the side road. A yaw of 90 or -90 lays its length along the street.
        Car(d, 2f, -14.3f, 90f, Color.FromHex("#ffd36e"));
        Car(d, -13f, -11.9f, -90f, Color.FromHex("#8fc1ee"));
        Car(d, 14.7f, 4f, 0f, Color.FromHex("#f6a6b8"));
    }

    static void Car(DecorMesh d, float x, float z, float yaw, Color paint)
    {
        // Offsets of the cabin and wheels are turned by the same yaw as the body; without that
        // they would stay behind when the car is rotated.
        var turn = Mathf.Euler(0f, yaw, 0f);
        d.Add(DecorMesh.Cube, new Vector3(x, 0.45f, z), new Vector3(1.3f, 0.5f, 2.4f), paint, yaw);
        d.Add(DecorMesh.Cube, new Vector3(x, 0.9f, z) + Vector3.Transform(new Vector3(0f, 0f, -0.2f), turn), new Vector3(1.1f, 0.45f, 1.3f), Color.FromHex("#eef6ff"), yaw);
        // The 90 degree roll lays each cylinder on its side as a wheel. Its diameter is 0.44 and
        // its centre 0.22 up, so it just touches the ground.
        foreach (var (sx, sz) in new[] { (-0.6f, 0.75f), (0.6f, 0.75f), (-0.6f, -0.75f), (0.6f, -0.75f) })
            d.Add(DecorMesh.Cylinder, new Vector3(x, 0.22f, z) + Vector3.Transform(new Vector3(sx, 0f, sz), turn), new Vector3(0.44f, 0.2f, 0.44f),
                Color.FromHex("#5d6470"), Mathf.Euler(0f, yaw, 90f));
    }

    static void Desert(DecorMesh d, RandomSource rng, Color floor, Color accent)
    {
        Checker(d, floor, 2f, 0.965f, grout: true);
        WallDressing(d, accent, Color.FromHex("#ff8f6b"));

        K.Flat(d, -60f, -14f, 60f, -10.8f, Color.FromHex("#e2bf95"), OutsideFlatY);
        for (float x = -40f; x < 40f; x += 3f) K.Flat(d, x, -12.5f, x + 1.5f, -12.3f, K.White, OutsideFlatY + 0.002f);
        EntranceWalk(d, Color.FromHex("#ead2ad"), -10.8f);

        var mesa = Color.FromHex("#e89c72");
        foreach (var (x, z, w, h) in new[] { (-17f, 16f, 8f, 3.5f), (-4f, 19f, 9f, 4.5f), (9f, 15.5f, 7f, 3f), (20f, 18f, 8f, 5f), (-19f, -2f, 5f, 3f), (19f, 2f, 6f, 3.5f) })
        {
            // A mesa is a base, a smaller block standing on it and a thin pale cap. For w = 8 and
            // h = 3.5 the upper block starts at 3.5 and is 1.575 high, so the cap lies at 1.45 * h
            // = 5.075, overhanging the block slightly.
            K.Box(d, x, z, new Vector3(w, h, w * 0.6f), mesa);
            K.Box(d, x + w * 0.1f, z, new Vector3(w * 0.65f, h * 0.45f, w * 0.45f), mesa.Tone(1.08f), 0f, h);
            K.Box(d, x + w * 0.1f, z, new Vector3(w * 0.7f, 0.12f, w * 0.5f), Color.FromHex("#f4c39b"), 0f, h * 1.45f);
        }
        K.Signpost(d, -9.4f, -10.2f, accent);
        WaterTower(d, 11.5f, -3f);

        var taken = new List<Vector3> { new(11.5f, 1.6f, -3f), new(-9.4f, 0.8f, -10.2f) };
        Scatter(rng, 18, 0.7f, 2.4f, Everywhere, taken, (x, z, s) => K.Cactus(d, x, z, 2f * s, Color.FromHex("#7cbf7a")));
        Scatter(rng, 8, 0.4f, 0.4f, (-Reach, -10.7f, Reach, -9.9f), taken, (x, z, s) => K.Stone(d, x, z, 0.7f * s, Color.FromHex("#d9a77f"), x * 23f));
        Scatter(rng, 14, 0.6f, 0.6f, Everywhere, taken, (x, z, s) => K.Stone(d, x, z, 1f * s, Color.FromHex("#d9a77f"), x * 23f));
        // The centre is at half the diameter, 0.3 against 0.6, so the ball rests on the ground at
        // any size.
        Scatter(rng, 6, 0.4f, 0.5f, Everywhere, taken, (x, z, s) => d.Add(DecorMesh.Sphere, new Vector3(x, 0.3f * s, z), new Vector3(0.6f * s), Color.FromHex("#caa26e")));
    }

    /// <summary>
    /// Heights stack: legs to 3, tank from 3 to 4.6, roof from 4.6 to 5.2. Changing one means
    /// shifting those above it.
    /// </summary>
    static void WaterTower(DecorMesh d, float x, float z)
    {
        foreach (var (sx, sz) in new[] { (-0.8f, -0.8f), (0.8f, -0.8f), (-0.8f, 0.8f), (0.8f, 0.8f) })
            K.Box(d, x + sx, z + sz, new Vector3(0.15f, 3f, 0.15f), K.Trunk);
        d.Add(DecorMesh.Cylinder, new Vector3(x, 3.8f, z), new Vector3(2.2f, 1.6f, 2.2f), Color.FromHex("#e2b384"));
        d.Add(DecorMesh.Cone, new Vector3(x, 4.9f, z), new Vector3(2.4f, 0.6f, 2.4f), Color.FromHex("#c98f5f"));
    }

    static void Lake(DecorMesh d, RandomSource rng, Color floor, Color accent)
    {
        Stripes(d, floor, alongX: false, width: 0.7f);
        WallDressing(d, accent, Bloom);

        K.Flat(d, -60f, -60f, 60f, -10.8f, Sea, OutsideFlatY);
        // The lake's western arm, up to x = -13. The trees and planters below start at x = -12.5
        // to stay out of it, and the second strip of reeds straddles its edge.
        K.Flat(d, -60f, -10.8f, -13f, 10f, Sea, OutsideFlatY);
        K.Flat(d, -60f, -10.8f, 60f, -10.3f, Shallows, OutsideFlatY);
        // A jetty from the entrance into the lake, with a canoe tied to it.
        EntranceWalk(d, Planks, -20f);
        K.Fence(d, new Vector2(L.EntranceMinX - 0.1f, -10.4f), new Vector2(L.EntranceMinX - 0.1f, -19.8f), Color.FromHex("#d9b48a"));
        K.Fence(d, new Vector2(L.EntranceMaxX + 0.1f, -10.4f), new Vector2(L.EntranceMaxX + 0.1f, -19.8f), Color.FromHex("#d9b48a"));
        Canoe(d, -2.4f, -12.6f, 8f, Color.FromHex("#ffb38a"));
        Canoe(d, 6f, -20f, -50f, Color.FromHex("#f6e27a"));
        Canoe(d, -17f, -6f, 15f, Color.FromHex("#f6c8d3"));

        K.Stall(d, 10.5f, -6f, accent, K.White, Color.FromHex("#f0524a"));
        K.Stall(d, 10.5f, 1f, Color.FromHex("#8fc1ee"), K.White, Color.FromHex("#ff9636"));
        K.Stall(d, -10f, -3f, Color.FromHex("#ffd36e"), K.White, Color.FromHex("#8acb80"));

        var taken = new List<Vector3> { new(10.5f, 1.6f, -6f), new(10.5f, 1.6f, 1f), new(-10f, 1.6f, -3f) };
        Scatter(rng, 18, 0.4f, 1.1f, (-Reach, -11f, Reach, -10f), taken, (x, z, s) => K.Reeds(d, x, z, Color.FromHex("#8fbf6a")));
        Scatter(rng, 6, 0.4f, 1.1f, (-13.6f, -11f, -12.6f, 10f), taken, (x, z, s) => K.Reeds(d, x, z, Color.FromHex("#8fbf6a")));
        Scatter(rng, 18, 1f, 3f, (-12.5f, -10.4f, Reach, Reach), taken, (x, z, s) => K.RoundTree(d, x, z, 2.8f * s, Color.FromHex("#86c97a").Tone(0.95f + 0.1f * s)));
        Scatter(rng, 10, 0.4f, 0.4f, (-12.5f, -10.4f, Reach, Reach), taken, (x, z, s) => K.Planter(d, x, z, 0.9f, Color.FromHex("#8fd18f"), Bloom, 0f, x * 40f));
    }

    /// <summary>
    /// A stretched sphere centred at 0.05 and 0.35 high reaches down to -0.125, so its lower part
    /// is hidden under the water flat and only the upper part shows.
    /// </summary>
    static void Canoe(DecorMesh d, float x, float z, float yaw, Color paint) =>
        d.Add(DecorMesh.Sphere, new Vector3(x, 0.05f, z), new Vector3(0.7f, 0.35f, 2.6f), paint, yaw);

    static void Forest(DecorMesh d, RandomSource rng, Color floor, Color accent)
    {
        // This floor pattern draws a turn for each stone from rng, so changing the number of
        // stones also rearranges the scattered forest below.
        SteppingStones(d, rng, floor);
        WallDressing(d, accent, Color.FromHex("#fff1a8"));

        var dirt = Color.FromHex("#d9b48a");
        EntranceWalk(d, dirt, -26f);
        // The cross path lies 0.002 lower than the entrance walk, which therefore shows on top
        // where the two meet.
        K.Flat(d, -26f, -12.6f, 26f, -10.6f, dirt, OutsideFlatY);

        K.Stall(d, -10.2f, -4f, accent, K.White, Color.FromHex("#f0524a"));
        K.Stall(d, 10.4f, -1f, Color.FromHex("#8acb80"), K.White, Color.FromHex("#ffc935"));
        Cabin(d, 13f, 7f);

        var taken = new List<Vector3> { new(-10.2f, 1.6f, -4f), new(10.4f, 1.6f, -1f), new(13f, 3f, 7f) };
        Scatter(rng, 8, 0.3f, 0.5f, (-Reach, -10.6f, Reach, -9.8f), taken, (x, z, s) => K.Mushroom(d, x, z, 0.45f * s, Color.FromHex("#f07a7a")));
        Scatter(rng, 8, 0.9f, 0.5f, Everywhere, taken, (x, z, s) => K.Log(d, x, z, 1.6f * s, x * 31f));
        Scatter(rng, 12, 0.35f, 0.5f, Everywhere, taken, (x, z, s) => K.Mushroom(d, x, z, 0.5f * s, Color.FromHex("#f07a7a")));
        Scatter(rng, 10, 0.5f, 0.5f, Everywhere, taken, (x, z, s) => K.Stone(d, x, z, 0.9f * s, K.Rock, x * 13f));
        // The pines are the largest group and come last, filling what room is left. Their height
        // of 3.8 also keeps them further from the yard's south side than the low mushrooms and
        // stones, since OutsideSpot asks for more distance the taller a thing is.
        Scatter(rng, 46, 0.9f, 3.8f, Everywhere, taken, (x, z, s) => K.Pine(d, x, z, 3.4f * s, Color.FromHex("#5fa577").Tone(0.9f + 0.15f * s)));
    }

    /// <summary>
    /// The roof's centre is level with the wall tops at 2.2. A square of 2.3 on its edge reaches
    /// about 1.63 above its centre, which puts the ridge near 3.83; a new wall height must move the
    /// roof too.
    /// </summary>
    static void Cabin(DecorMesh d, float x, float z)
    {
        K.Box(d, x, z, new Vector3(4f, 2.2f, 3f), Color.FromHex("#d9a77f"));
        // The roof: a box turned on its edge, half sunk into the walls.
        d.Add(DecorMesh.Cube, new Vector3(x, 2.2f, z), new Vector3(4.4f, 2.3f, 2.3f), Color.FromHex("#c0735a"), Mathf.Euler(45f, 90f, 0f));
        // The front wall's face is at z - 1.5. Door and window are centred 0.02 beyond it and 0.05
        // thick, so they stand out by 0.045 instead of sharing the wall's surface.
        K.Box(d, x, z - 1.52f, new Vector3(0.8f, 1.4f, 0.05f), Color.FromHex("#a8704f"));
        K.Box(d, x + 1.2f, z - 1.52f, new Vector3(0.6f, 0.6f, 0.05f), Color.FromHex("#fff1a8"), 0f, 1f);
    }
}
