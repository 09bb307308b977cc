/*
 * Builds scenery props such as trees, fences, stalls and buildings by appending scaled primitives
 * to a caller's DecorMesh. Each method works out centres and sizes from a ground point and passes
 * them to DecorMesh.Add, directly or through Box, and the larger props also reuse Crate and
 * Awning. Nothing is returned or kept here: the vertices and one bounding box per primitive
 * collect in the DecorMesh. Add a stage's props before the first DecorMesh.Build, because that
 * call caches the merged meshes and later pieces would not be drawn. Fronts face −z, the side the
 * camera looks from.
 */
using D = ShopYard.Gameplay.DecorMesh;

namespace ShopYard.Gameplay;

/// <summary>Pieces of scenery built from primitives into a <see cref="DecorMesh"/>; positions are on the ground (y = 0) unless said.</summary>
public static class DecorKit
{
    public static readonly Color Trunk = Color.FromHex("#b98962");
    public static readonly Color Rock = Color.FromHex("#cfc8c2");
    public static readonly Color White = Color.FromHex("#fffaf2");

    /// <summary>The colour darkened (or lightened) by <paramref name="k"/>, still opaque.</summary>
    public static Color Tone(this Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k));

    /// <summary>A box standing on <paramref name="y"/> (its bottom), centred on x and z.</summary>
    public static void Box(D d, float x, float z, Vector3 size, Color color, float yaw = 0f, float y = 0f) =>
        d.Add(D.Cube, new Vector3(x, y + size.Y / 2f, z), size, color, yaw);

    /// <summary>
    /// The Y scale is 1 although a plane has no thickness: DecorMesh.Add inverts the scale matrix
    /// to transform normals, and a zero would make it singular.
    /// </summary>
    public static void Flat(D d, float minX, float minZ, float maxX, float maxZ, Color color, float y) =>
        d.Add(D.Plane, new Vector3((minX + maxX) / 2f, y, (minZ + maxZ) / 2f), new Vector3(maxX - minX, 1f, maxZ - minZ), color);

    /// <summary>
    /// The parts overlap so that no gap shows: the trunk ends at 0.24 of the height, the lower cone
    /// spans 0.2 to 0.7 and the upper one 0.525 to 0.975.
    /// </summary>
    public static void Pine(D d, float x, float z, float height, Color leaves)
    {
        // Trunk thickness grows with the tree, 0.25 at a height of 2.5 and 0.5 at 5.
        d.Add(D.Cylinder, new Vector3(x, height * 0.12f, z), new Vector3(0.25f, height * 0.24f, 0.25f) * new Vector3(height / 2.5f, 1f, height / 2.5f), Trunk);
        d.Add(D.Cone, new Vector3(x, height * 0.45f, z), new Vector3(height * 0.55f, height * 0.5f, height * 0.55f), leaves);
        d.Add(D.Cone, new Vector3(x, height * 0.75f, z), new Vector3(height * 0.4f, height * 0.45f, height * 0.4f), leaves.Tone(1.06f));
    }

    /// <summary>
    /// The crown spans about 0.4 to 0.95 of the height and swallows the trunk's top at 0.5. Unlike
    /// a pine's, the trunk keeps its thickness at any height.
    /// </summary>
    public static void RoundTree(D d, float x, float z, float height, Color leaves)
    {
        d.Add(D.Cylinder, new Vector3(x, height * 0.25f, z), new Vector3(0.22f, height * 0.5f, 0.22f), Trunk);
        d.Add(D.Sphere, new Vector3(x, height * 0.68f, z), new Vector3(height * 0.55f), leaves);
    }

    /// <summary>
    /// The centre is lower than half the stone's height, so a tenth of its size sinks into the
    /// ground and it doesn't balance on a point.
    /// </summary>
    public static void Stone(D d, float x, float z, float size, Color color, float yaw = 0f) =>
        d.Add(D.Bead, new Vector3(x, size * 0.2f, z), new Vector3(size, size * 0.6f, size * 0.8f), color, yaw);

    public static void Crate(D d, float x, float z, float size, Color color, float yaw = 0f, float y = 0f)
    {
        Box(d, x, z, new Vector3(size), color, yaw, y);
        // The band is 4% wider than the crate so that its faces stand proud and don't flicker
        // against the crate's sides.
        Box(d, x, z, new Vector3(size * 1.04f, size * 0.12f, size * 1.04f), color.Tone(0.85f), yaw, y + size * 0.7f);
    }

    /// <summary>Posts every metre or so from <paramref name="from"/> to <paramref name="to"/> with two rails.</summary>
    public static void Fence(D d, Vector2 from, Vector2 to, Color color, float height = 0.7f)
    {
        var run = to - from;
        float length = run.Length();
        // This counts the gaps, not the posts; the loop below runs to it inclusively. A 3 m fence
        // gives 3 gaps of 1 m and 4 posts. The minimum of 1 also keeps the division valid when
        // both ends coincide.
        int posts = Math.Max(1, (int)MathF.Ceiling(length / 1.2f));
        // A Vector2's Y holds world z here. The angle turns local +z onto the run, which is why
        // the rails carry their length in Z; a run along +x gives 90.
        float yaw = MathF.Atan2(run.X, run.Y) * Mathf.Rad2Deg;
        for (int i = 0; i <= posts; i++)
        {
            var p = from + run * (i / (float)posts);
            Box(d, p.X, p.Y, new Vector3(0.12f, height, 0.12f), color, yaw);
        }
        var mid = (from + to) / 2f;
        foreach (float h in new[] { height * 0.45f, height * 0.85f })
            Box(d, mid.X, mid.Y, new Vector3(0.06f, 0.08f, length), color.Tone(0.94f), yaw, h - 0.04f);
    }

    /// <summary>A striped awning along x, sloping down toward −z from a top edge at (<paramref name="z"/>, <paramref name="y"/>).</summary>
    public static void Awning(D d, float minX, float maxX, float z, float y, Color a, Color b, float depth = 1f)
    {
        // Rounding to whole stripes makes them fill the width exactly: 2.4 m gives 5 stripes of
        // 0.48 m.
        int stripes = Math.Max(1, (int)MathF.Round((maxX - minX) / 0.5f));
        float w = (maxX - minX) / stripes;
        var tilt = Mathf.Euler(-25f, 0f, 0f);
        // Boxes turn about their centre, so this offset moves the centre half a depth down the
        // slope and leaves the upper edge at (z, y). It must use the same angle as the tilt.
        var centre = new Vector3(0f, -MathF.Sin(25f * Mathf.Deg2Rad) * depth / 2f, -MathF.Cos(25f * Mathf.Deg2Rad) * depth / 2f);
        for (int i = 0; i < stripes; i++)
        {
            float x = minX + w * (i + 0.5f);
            d.Add(D.Cube, new Vector3(x, y, z) + centre, new Vector3(w, 0.06f, depth), i % 2 == 0 ? a : b, tilt);
        }
    }

    /// <summary>A flower box: a trough with round blooms, standing on <paramref name="y"/>.</summary>
    public static void Planter(D d, float x, float z, float length, Color box, Color bloom, float y, float yaw = 0f)
    {
        Box(d, x, z, new Vector3(length, 0.22f, 0.3f), box, yaw, y);
        // Truncated, so blooms never sit closer than 0.35 m unless only one fits: a 1 m box gets
        // 2, at a quarter of the length either side of the middle.
        int n = Math.Max(1, (int)(length / 0.35f));
        var along = Vector3.Transform(Vector3.UnitX, Mathf.Euler(0f, yaw, 0f));
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(x, y + 0.3f, z) + along * ((i + 0.5f) / n - 0.5f) * length;
            d.Add(D.Bead, p, new Vector3(0.24f), i % 2 == 0 ? bloom : Color.FromHex("#8fd18f"));
        }
    }

    /// <summary>A post with a board on top, facing the camera.</summary>
    public static void Signpost(D d, float x, float z, Color board, float height = 1.4f)
    {
        Box(d, x, z, new Vector3(0.12f, height, 0.12f), Trunk);
        Box(d, x, z - 0.08f, new Vector3(1.1f, 0.55f, 0.08f), board, 0f, height - 0.35f);
        // The strip's back touches the board's front face at z − 0.12, so moving or thickening the
        // board means moving the strip too.
        Box(d, x, z - 0.13f, new Vector3(0.8f, 0.1f, 0.02f), White, 0f, height - 0.12f);
    }

    public static void Lamp(D d, float x, float z, Color pole)
    {
        d.Add(D.Cylinder, new Vector3(x, 1.2f, z), new Vector3(0.12f, 2.4f, 0.12f), pole);
        d.Add(D.Sphere, new Vector3(x, 2.5f, z), new Vector3(0.34f), Color.FromHex("#fff1a8"));
    }

    /// <summary>A block of a building with rows of windows on its south face.</summary>
    public static void Building(D d, float x, float z, Vector3 size, Color wall, Color window)
    {
        Box(d, x, z, size, wall);
        Box(d, x, z, new Vector3(size.X + 0.2f, 0.2f, size.Z + 0.2f), wall.Tone(0.88f), 0f, size.Y);
        // Both counts round down: a wall 5 wide and 4 high gets 4 columns and 2 rows, with sills
        // at 0.6 and 1.8.
        int columns = Math.Max(1, (int)(size.X / 1.1f)), rows = Math.Max(1, (int)((size.Y - 0.6f) / 1.2f));
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                float wx = x - size.X / 2f + size.X * (c + 0.5f) / columns;
                Box(d, wx, z - size.Z / 2f - 0.02f, new Vector3(0.5f, 0.6f, 0.04f), window, 0f, 0.6f + r * 1.2f);
            }
    }

    public static void Cactus(D d, float x, float z, float height, Color green)
    {
        d.Add(D.Cylinder, new Vector3(x, height / 2f, z), new Vector3(0.4f, height, 0.4f), green);
        d.Add(D.Sphere, new Vector3(x, height, z), new Vector3(0.4f), green);
        foreach (float side in new[] { -1f, 1f })
        {
            // The arms leave the trunk at different heights, 0.9 and 1.2 on a cactus 2 m tall;
            // their own sizes don't scale.
            float armY = height * (side < 0 ? 0.45f : 0.6f);
            d.Add(D.Cylinder, new Vector3(x + side * 0.35f, armY, z), new Vector3(0.5f, 0.22f, 0.22f), green, Mathf.Euler(0f, 0f, 90f));
            d.Add(D.Cylinder, new Vector3(x + side * 0.55f, armY + 0.3f, z), new Vector3(0.24f, 0.6f, 0.24f), green);
            d.Add(D.Sphere, new Vector3(x + side * 0.55f, armY + 0.6f, z), new Vector3(0.24f), green);
        }
    }

    public static void Boat(D d, float x, float z, float yaw, Color hull)
    {
        d.Add(D.Cube, new Vector3(x, 0.15f, z), new Vector3(0.9f, 0.35f, 2f), hull, yaw);
        // The nose is a separate piece, so its offset has to be turned by the yaw as well. At 1.2
        // ahead and 0.4 long, its base meets the hull's end at 1.
        var nose = Vector3.Transform(new Vector3(0f, 0f, 1.2f), Mathf.Euler(0f, yaw, 0f));
        d.Add(D.Cone, new Vector3(x, 0.15f, z) + nose, new Vector3(0.9f, 0.4f, 0.35f), hull, Mathf.Euler(90f, yaw, 0f));
        d.Add(D.Cylinder, new Vector3(x, 0.9f, z), new Vector3(0.07f, 1.4f, 0.07f), Trunk);
        d.Add(D.Cone, new Vector3(x, 1f, z - 0.1f), new Vector3(0.05f, 1.1f, 0.9f), White, yaw);
    }

    public static void Lighthouse(D d, float x, float z, Color stripe)
    {
        // Tiers 1.2 high stack end to end with centres at 0.6, 1.8, 3 and 4.2, each 0.12 narrower
        // than the last. The lamp and roof below use fixed heights and won't follow a change here.
        for (int i = 0; i < 4; i++)
            d.Add(D.Cylinder, new Vector3(x, 0.6f + i * 1.2f, z), new Vector3(1.5f - i * 0.12f, 1.2f, 1.5f - i * 0.12f), i % 2 == 0 ? White : stripe);
        d.Add(D.Cylinder, new Vector3(x, 5.3f, z), new Vector3(0.9f, 0.6f, 0.9f), Color.FromHex("#fff1a8"));
        d.Add(D.Cone, new Vector3(x, 6f, z), new Vector3(1.2f, 0.8f, 1.2f), stripe);
    }

    /// <summary>
    /// The roll of 90 lays the cylinder down, so its Y scale becomes the length, along x at yaw 0.
    /// </summary>
    public static void Log(D d, float x, float z, float length, float yaw) =>
        d.Add(D.Cylinder, new Vector3(x, 0.22f, z), new Vector3(0.45f, length, 0.45f), Trunk, Mathf.Euler(0f, yaw, 90f));

    public static void Mushroom(D d, float x, float z, float size, Color cap)
    {
        d.Add(D.Cylinder, new Vector3(x, size * 0.3f, z), new Vector3(size * 0.3f, size * 0.6f, size * 0.3f), White);
        d.Add(D.Bead, new Vector3(x, size * 0.62f, z), new Vector3(size, size * 0.55f, size), cap);
    }

    public static void Reeds(D d, float x, float z, Color green)
    {
        // Only the middle reed has i % 2 = 1: it is 1.1 tall instead of 0.9 and stands further
        // back. Its centre rises by half the extra height, which keeps its foot on the ground.
        for (int i = 0; i < 3; i++)
            d.Add(D.Cylinder, new Vector3(x + (i - 1) * 0.18f, 0.45f + i % 2 * 0.1f, z + (i % 2) * 0.12f), new Vector3(0.07f, 0.9f + i % 2 * 0.2f, 0.07f), green);
    }

    public static void Bench(D d, float x, float z, Color wood)
    {
        Box(d, x, z, new Vector3(1.4f, 0.1f, 0.45f), wood, 0f, 0.4f);
        // The backrest stands on the seat's top at 0.5, on the +z edge, so the bench faces −z.
        Box(d, x, z + 0.2f, new Vector3(1.4f, 0.4f, 0.08f), wood, 0f, 0.5f);
        foreach (float s in new[] { -0.55f, 0.55f }) Box(d, x + s, z, new Vector3(0.08f, 0.4f, 0.4f), wood.Tone(0.8f));
    }

    /// <summary>A market stall: a counter with crates on it under a striped awning on two posts.</summary>
    public static void Stall(D d, float x, float z, Color awningA, Color awningB, Color crates)
    {
        Box(d, x, z, new Vector3(2.2f, 0.8f, 0.9f), Color.FromHex("#e2b384"));
        // The last argument, 0.8, is the counter's height and must change with it.
        for (int i = 0; i < 3; i++) Crate(d, x - 0.7f + i * 0.7f, z, 0.45f, crates.Tone(1f - i * 0.05f), i * 8f, 0.8f);
        foreach (float s in new[] { -1.05f, 1.05f }) Box(d, x + s, z + 0.4f, new Vector3(0.1f, 2f, 0.1f), Trunk);
        // The top edge sits at the 2 m height of the posts, and the 1.2 depth carries the awning
        // out past the counter's front.
        Awning(d, x - 1.2f, x + 1.2f, z + 0.45f, 2f, awningA, awningB, 1.2f);
    }
}
