/*
 * Checks each stage's scenery twice: as the list of pieces from YardDecor.Dress and as the Decor
 * object built in the yard. The first test compares the boxes of standing pieces with the shop
 * floor, the trigger spots, the customers' routes and the view from the camera; flat pieces are
 * exempt. The second looks at the built meshes, their vertex total and the ground material. A new
 * stage has to be added to Stages to be covered by either.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Rendering;
using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Gameplay.Tests;

/// <summary>The scenery of every stage stays out of the way of the player, the customers and every spot where something happens.</summary>
[Collection(GameSingletons.Name)]
public class YardDecorTests
{
    const float CustomerRadius = 0.4f;
    /// <summary>A customer walks under what hangs higher than this.</summary>
    const float Headroom = 2f;
    /// <summary>
    /// How far back along the ground one unit of height reaches on the screen. At a pitch of 45
    /// degrees it would be 1, so a piece 2 high hides 2 of ground behind it; a steeper camera gives
    /// less.
    /// </summary>
    static readonly float RiseOnScreen = 1f / MathF.Tan(L.CameraPitch * MathF.PI / 180f);

    public static readonly TheoryData<int> Stages = new() { 0, 1, 2, 3, 4 };

    /// <summary>
    /// The boxes must overlap on all three axes, and the strict comparisons let boxes that merely
    /// touch pass.
    /// </summary>
    static bool Intersects(DecorPiece p, (Vector3 Min, Vector3 Max) box) =>
        p.Min.X < box.Max.X && p.Max.X > box.Min.X && p.Min.Y < box.Max.Y && p.Max.Y > box.Min.Y && p.Min.Z < box.Max.Z && p.Max.Z > box.Min.Z;

    /// <summary>
    /// Walks from a to b in samples about 0.1 apart, both ends included, and tests a square of side
    /// 2 * radius around each. The square's corners reach further than a circle would, so the check
    /// is slightly strict there.
    /// </summary>
    static bool NearSegment(DecorPiece p, Vector3 a, Vector3 b, float radius)
    {
        // A length of 1.05 gives 10 steps and 11 samples. The minimum of 1 keeps two equal points
        // from dividing zero by zero below.
        int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.1f));
        for (int i = 0; i <= steps; i++)
        {
            var q = Vector3.Lerp(a, b, i / (float)steps);
            if (p.OverlapsOnGround(q.X - radius, q.Z - radius, q.X + radius, q.Z + radius)) return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Standing_decor_keeps_off_the_walkable_floor_the_customers_way_and_every_spot(int stage)
    {
        var host = TestHost.Yard(stage);
        host.Step();
        var pieces = YardDecor.Dress(stage).Pieces;
        Assert.NotEmpty(pieces);
        var standing = pieces.Where(p => !p.IsFlat).ToList();

        // Inside the walls only flat patterns: whatever stands, stands on the walls or outside them.
        Assert.All(standing, p => Assert.False(p.OverlapsOnGround(L.MinX, L.MinZ, L.MaxX, L.MaxZ), $"stands on the shop floor: {p}"));

        // Inactive objects are included, so spots that are switched off at this moment must be
        // kept clear too.
        var spots = host.World.RootObjects.SelectMany(o => o.GetComponentsInChildren<Collider>(includeInactive: true))
            .Where(c => c.IsTrigger).Select(c => (c.SceneObject.Name, c.Bounds)).ToList();
        Assert.NotEmpty(spots);
        foreach (var (name, bounds) in spots)
            Assert.All(standing, p => Assert.False(Intersects(p, bounds), $"covers {name}: {p}"));

        var move = host.Find<CustomerMove>(Tags.CustomerMove);
        // The pattern fails on null, so the loop ends at the first index without positions. The
        // ways in and out are joined into one route, which also covers the stretch from the
        // seventh point in to the first point out.
        for (int place = 0; move.GetMovePositions(place) is var (before, after); place++)
        {
            var route = new[] { before.pos1, before.pos2, before.pos3, before.pos4, before.pos5, before.pos6, before.pos7,
                after.pos1, after.pos2, after.pos3, after.pos4, after.pos5, after.pos6 };
            for (int i = 0; i + 1 < route.Length; i++)
                Assert.All(standing.Where(p => p.Min.Y < Headroom), p => Assert.False(NearSegment(p, route[i], route[i + 1], CustomerRadius), $"in the customers' way {route[i]}→{route[i + 1]}: {p}"));
        }

        // In front of the yard nothing rises high enough to cover the yard on the screen.
        float wallFace = L.MinZ - L.WallThickness, outerMinX = L.MinX - L.WallThickness, outerMaxX = L.MaxX + L.WallThickness;
        // Takes the piece's back edge and its full height together. With a rise of 1, a piece 1
        // high must end at least 0.95 in front of the wall face. Pieces wholly to the left or
        // right of the yard are left out, as they have no wall behind them.
        Assert.All(standing.Where(p => p.Max.Z < wallFace && p.Max.X > outerMinX && p.Min.X < outerMaxX), p => Assert.True(p.Max.Z + p.Max.Y * RiseOnScreen <= wallFace + 0.05f, $"covers the yard on the screen: {p}"));

        // No scenery is solid, so the player's reachable floor is the yard's own.
        var decor = host.World.RootObjects.Single(o => o.Name == "Decor");
        // One collider anywhere below Decor, even an inactive one, fails this.
        Assert.Empty(decor.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_stage_shows_its_own_scenery_in_a_few_meshes_and_its_own_ground(int stage)
    {
        var host = TestHost.Yard(stage);
        host.Step();
        var decor = host.World.RootObjects.Single(o => o.Name == "Decor");
        var meshes = decor.GetComponentsInChildren<MeshFilter>();
        Assert.InRange(meshes.Count, 1, 5);
        int vertices = meshes.Sum(m => m.SharedMesh!.Vertices.Length);
        // The dressing's own count must agree with the meshes really attached below it.
        Assert.Equal(decor.GetComponent<StageDressing>()!.VertexCount, vertices);
        Assert.True(vertices is > 1000 and < 20000, $"{vertices} vertices");
        Assert.Same(YardDecor.StageGrounds[stage], host.Game.Ground!.Material);

        // Stage 1's scenery is not any other stage's.
        if (stage > 0) Assert.NotEqual(YardDecor.Dress(0).Pieces, YardDecor.Dress(stage).Pieces);
    }
}
