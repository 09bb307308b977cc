using L = ShopYard.Gameplay.YardLayout;
using K = ShopYard.Gameplay.DecorKit;

namespace ShopYard.Gameplay;

/// <summary>
/// Each stage dressed for its state: a pattern on the shop floor, flower boxes and an awning on the walls, a sign over
/// the entrance and the place around the yard (a coast, a city corner, a desert, a lake shore, a forest). Nothing of
/// it has a collider: inside the walls it lies flat or stands on the walls and overhead, the rest stands outside,
/// away from the customers' way in.
/// </summary>
public static partial class YardDecor
{
    /// <summary>The ground round the yard, one per stage.</summary>
    public static readonly List<Material> StageGrounds = new()
    {
        new("GroundCoast", Color.FromHex("#f5e6c8")),
        new("GroundCity", Color.FromHex("#dadde4")),
        new("GroundDesert", Color.FromHex("#f3cf9f")),
        new("GroundLake", Color.FromHex("#bfe3a8")),
        new("GroundForest", Color.FromHex("#a9d49b")),
    };

    public const int ThemeCount = 5;

    /// <summary>How far the scenery reaches from the yard's centre: enough for a landscape window's sides.</summary>
    const float Reach = 24f;
    /// <summary>The customers come in and go out along this strip south of the entrance.</summary>
    const float LaneMinX = L.EntranceMinX - 1.4f, LaneMaxX = L.EntranceMaxX + 1.4f;
    /// <summary>A height seen from the camera covers the ground this much further up the screen.</summary>
    static readonly float RiseOnScreen = 1f / MathF.Tan(L.CameraPitch * Mathf.Deg2Rad);

    const float OuterMinX = L.MinX - L.WallThickness, OuterMaxX = L.MaxX + L.WallThickness;
    const float OuterMinZ = L.MinZ - L.WallThickness, OuterMaxZ = L.MaxZ + L.WallThickness;

    /// <summary>Adds the decor of the stage to the scene, and the stage's ground colours to <paramref name="game"/>.</summary>
    public static void Build(Game game)
    {
        game.groundMaterials.AddRange(StageGrounds);
        new SceneObject("Decor").AddComponent<StageDressing>();
    }

    /// <summary>The scenery of a stage index (the five themes repeat after the fifth stage).</summary>
    public static DecorMesh Dress(int stageIndex)
    {
        int theme = ((stageIndex % ThemeCount) + ThemeCount) % ThemeCount;
        var d = new DecorMesh((OuterMinX, OuterMinZ, OuterMaxX, OuterMaxZ));
        var rng = new RandomSource(1000 + theme);
        var floor = YardAssets.StageFloors[theme].Color;
        var accent = YardAssets.StageCounters[theme].Color;
        switch (theme)
        {
            case 0: Coast(d, rng, floor, accent); break;
            case 1: City(d, rng, floor, accent); break;
            case 2: Desert(d, rng, floor, accent); break;
            case 3: Lake(d, rng, floor, accent); break;
            default: Forest(d, rng, floor, accent); break;
        }
        return d;
    }

    // ---- on and in the walls, the same plan on every stage ----

    const float FloorPatternY = 0.004f;
    const float OutsideFlatY = -0.012f;

    static void WallDressing(DecorMesh d, Color accent, Color bloom)
    {
        float wallTop = L.WallHeight, northZ = L.MaxZ + L.WallThickness / 2f;
        foreach (float x in new[] { -5.2f, 0f, 5.2f }) K.Planter(d, x, northZ, 2.4f, K.White.Tone(0.92f), bloom, wallTop);
        foreach (float z in new[] { -4f, 2f })
        {
            K.Planter(d, L.MinX - L.WallThickness / 2f, z, 2f, K.White.Tone(0.92f), bloom, wallTop, 90f);
            K.Planter(d, L.MaxX + L.WallThickness / 2f, z + 3f, 2f, K.White.Tone(0.92f), bloom, wallTop, 90f);
        }
        // The awning hangs from posts on the north wall, high over its outer half, so that no stack carried along the wall meets it.
        const float awningTop = 2.6f;
        foreach (float x in new[] { -6.8f, -2.2f, 2.2f, 6.8f })
            K.Box(d, x, northZ, new Vector3(0.12f, awningTop - wallTop, 0.12f), K.Trunk, 0f, wallTop);
        K.Awning(d, L.MinX - 0.2f, L.MaxX + 0.2f, OuterMaxZ + 0.1f, awningTop, accent, K.White, 0.5f);

        // A sign over the entrance on two posts standing in the wall ends.
        float southZ = L.MinZ - L.WallThickness / 2f;
        float left = L.EntranceMinX - 0.2f, right = L.EntranceMaxX + 0.2f;
        foreach (float x in new[] { left, right }) K.Box(d, x, southZ, new Vector3(0.16f, 2.9f, 0.16f), K.Trunk);
        K.Box(d, (left + right) / 2f, southZ - 0.05f, new Vector3(right - left + 0.5f, 0.45f, 0.12f), accent, 0f, 2.45f);
        K.Box(d, (left + right) / 2f, southZ - 0.13f, new Vector3(right - left - 0.6f, 0.12f, 0.04f), K.White, 0f, 2.62f);
    }

    /// <summary>The walk from the entrance out to the south edge of the picture, flat on the ground.</summary>
    static void EntranceWalk(DecorMesh d, Color color, float toZ = -18f) =>
        K.Flat(d, L.EntranceMinX, toZ, L.EntranceMaxX, OuterMinZ, color, OutsideFlatY + 0.002f);

    // ---- floor patterns, a shade off the stage's floor colour ----

    static void Stripes(DecorMesh d, Color floor, bool alongX, float width)
    {
        var tone = floor.Tone(0.955f);
        float from = alongX ? L.MinZ : L.MinX, to = alongX ? L.MaxZ : L.MaxX;
        for (int i = 0; from + width * (i + 1) <= to + 1e-3f; i += 2)
        {
            float a = from + width * i, b = a + width;
            if (alongX) K.Flat(d, L.MinX, a, L.MaxX, b, tone, FloorPatternY);
            else K.Flat(d, a, L.MinZ, b, L.MaxZ, tone, FloorPatternY);
        }
        // Plank ends, staggered from one plank to the next.
        var seam = floor.Tone(0.9f);
        for (int i = 0; from + width * (i + 1) <= to + 1e-3f; i++)
        {
            float a = from + width * i;
            for (float s = (i % 3) * 1.3f + 1f; s < (alongX ? L.MaxX - L.MinX : L.MaxZ - L.MinZ); s += 4f)
            {
                if (alongX) K.Flat(d, L.MinX + s, a, L.MinX + s + 0.05f, a + width, seam, FloorPatternY + 0.001f);
                else K.Flat(d, a, L.MinZ + s, a + width, L.MinZ + s + 0.05f, seam, FloorPatternY + 0.001f);
            }
        }
    }

    static void Checker(DecorMesh d, Color floor, float size, float tone, bool grout)
    {
        var shade = floor.Tone(tone);
        int nx = (int)MathF.Round((L.MaxX - L.MinX) / size), nz = (int)MathF.Round((L.MaxZ - L.MinZ) / size);
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                if ((i + j) % 2 == 0)
                    K.Flat(d, L.MinX + i * size, L.MinZ + j * size, L.MinX + (i + 1) * size, L.MinZ + (j + 1) * size, shade, FloorPatternY);
        if (!grout) return;
        var line = floor.Tone(0.88f);
        for (int i = 1; i < nx; i++) K.Flat(d, L.MinX + i * size - 0.03f, L.MinZ, L.MinX + i * size + 0.03f, L.MaxZ, line, FloorPatternY + 0.001f);
        for (int j = 1; j < nz; j++) K.Flat(d, L.MinX, L.MinZ + j * size - 0.03f, L.MaxX, L.MinZ + j * size + 0.03f, line, FloorPatternY + 0.001f);
    }

    static void SteppingStones(DecorMesh d, RandomSource rng, Color floor)
    {
        var shade = floor.Tone(0.93f);
        for (float z = L.MinZ + 0.9f; z < L.MaxZ - 0.5f; z += 1.5f)
            for (float x = L.MinX + 0.9f + ((int)((z - L.MinZ) / 1.5f) % 2) * 0.8f; x < L.MaxX - 0.5f; x += 1.6f)
                d.Add(DecorMesh.Hexagon, new Vector3(x, FloorPatternY, z), new Vector3(1.05f, 1f, 1.05f), shade, rng.Value * 60f);
    }

    // ---- the place round the yard ----

    /// <summary>
    /// Whether something of <paramref name="radius"/> and <paramref name="height"/> may stand at (x, z): outside the
    /// walls with room to spare, off the customers' way in, and in front of the yard only so far up that it never
    /// covers the yard on the screen.
    /// </summary>
    public static bool OutsideSpot(float x, float z, float radius, float height)
    {
        const float margin = 0.3f;
        if (x + radius > OuterMinX - margin && x - radius < OuterMaxX + margin && z + radius > OuterMinZ - margin && z - radius < OuterMaxZ + margin) return false;
        if (z - radius < OuterMinZ && x + radius > LaneMinX && x - radius < LaneMaxX) return false;
        bool belowYard = x + radius > OuterMinX && x - radius < OuterMaxX && z + radius < OuterMinZ + margin;
        if (belowYard && OuterMinZ - (z + radius) < height * RiseOnScreen) return false;
        return true;
    }

    /// <summary>Places up to <paramref name="count"/> things at random free spots in the area given, apart from each other and from <paramref name="taken"/>.</summary>
    static void Scatter(RandomSource rng, int count, float radius, float height, (float MinX, float MinZ, float MaxX, float MaxZ) area,
        List<Vector3> taken, Action<float, float, float> place)
    {
        for (int tries = 0, placed = 0; placed < count && tries < count * 40; tries++)
        {
            float x = area.MinX + rng.Value * (area.MaxX - area.MinX);
            float z = area.MinZ + rng.Value * (area.MaxZ - area.MinZ);
            float size = 0.8f + rng.Value * 0.4f;
            if (!OutsideSpot(x, z, radius * size, height * size)) continue;
            if (taken.Any(t => Vector2.Distance(new Vector2(t.X, t.Z), new Vector2(x, z)) < t.Y + radius * size)) continue;
            taken.Add(new Vector3(x, radius * size, z));
            place(x, z, size);
            placed++;
        }
    }

    static readonly (float, float, float, float) Everywhere = (-Reach, -Reach, Reach, Reach);
}
