using ShopYard.Engine.Physics;
using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Gameplay;

/// <summary>
/// What keeps the character in the yard: a floor reaching under the walls and out through the entrance, walls that
/// hold higher than they are drawn, a barrier across the entrance that only bodies meet (customers walk on their
/// paths, not through the solver), and the physics world's bounds, inside which the solver puts back any body that
/// still gets out.
/// </summary>
public static class YardBounds
{
    const float FloorMargin = 1f;
    const float BarrierThickness = 0.3f;
    const float BoundsBelowFloor = 0.5f;
    const float BoundsAboveFloor = 10f;
    /// <summary>How high the walls hold: a character on the deck stands level with the drawn walls' tops and would walk over them.</summary>
    public const float FenceHeight = L.DeckHeight + 2.5f;

    /// <summary>The walls' outer faces, on every side.</summary>
    static float OuterMinX => L.MinX - L.WallThickness;
    static float OuterMaxX => L.MaxX + L.WallThickness;
    static float OuterMinZ => L.MinZ - L.WallThickness;
    static float OuterMaxZ => L.MaxZ + L.WallThickness;

    /// <summary>The floor slab: its top at y = 0, past the walls' outer faces by a margin on every side.</summary>
    public static Vector3 FloorSize => new(OuterMaxX - OuterMinX + 2f * FloorMargin, 0.02f, OuterMaxZ - OuterMinZ + 2f * FloorMargin);
    public static Vector3 FloorCenter => new((OuterMinX + OuterMaxX) / 2f, -0.01f, (OuterMinZ + OuterMaxZ) / 2f);

    /// <summary>Where a body may stand: inside the walls, and in the entrance up to the barrier.</summary>
    public static readonly Vector3 BoundsMin = new(L.MinX, -BoundsBelowFloor, OuterMinZ);
    public static readonly Vector3 BoundsMax = new(L.MaxX, BoundsAboveFloor, L.MaxZ);

    public static void Build(SceneObject root)
    {
        // Along the walls' outer line, so that the gap looks open and a character steps into it no further than a wall's depth.
        var barrier = new SceneObject("EntranceBarrier");
        barrier.Transform.SetParent(root.Transform, false);
        barrier.Transform.Position = new Vector3((L.EntranceMinX + L.EntranceMaxX) / 2f, FenceHeight / 2f, OuterMinZ - BarrierThickness / 2f);
        barrier.AddComponent(new BoxCollider { Size = new Vector3(L.EntranceMaxX - L.EntranceMinX + 2f * L.WallThickness, FenceHeight, BarrierThickness) });

        root.AddComponent(new WorldBounds { Min = BoundsMin, Max = BoundsMax });
    }

    const float RailThickness = 0.1f;

    /// <summary>
    /// Unseen rails along the open sides of the raised floors (landing, bridge, deck), so that the character walks off
    /// them only by the stair; the sides that meet another raised floor, the stair or the east wall stay open.
    /// </summary>
    public static void BuildDeckRails(SceneObject root)
    {
        var rails = SceneObject.CreateChild(root.Transform, "DeckRails");
        var (landing, bridge, deck) = (Footprint(L.LandingCenter, L.LandingSize), Footprint(L.BridgeCenter, L.BridgeSize), Footprint(L.DeckCenter, L.DeckSize));
        // x from, x to, z from, z to: each a thin box just inside the edge.
        Rail(rails, landing.MinX, landing.MinX, landing.MinZ, landing.MaxZ);
        Rail(rails, landing.MaxX, landing.MaxX, landing.MinZ, landing.MaxZ);
        Rail(rails, landing.MinX, bridge.MinX, landing.MaxZ, landing.MaxZ);
        Rail(rails, bridge.MaxX, landing.MaxX, landing.MaxZ, landing.MaxZ);
        Rail(rails, bridge.MinX, bridge.MinX, bridge.MinZ, bridge.MaxZ);
        Rail(rails, bridge.MaxX, bridge.MaxX, bridge.MinZ, bridge.MaxZ);
        Rail(rails, deck.MinX, bridge.MinX, deck.MinZ, deck.MinZ);
        Rail(rails, bridge.MaxX, deck.MaxX, deck.MinZ, deck.MinZ);
        Rail(rails, deck.MinX, deck.MinX, deck.MinZ, deck.MaxZ);
        Rail(rails, deck.MinX, deck.MaxX, deck.MaxZ, deck.MaxZ);
    }

    static (float MinX, float MaxX, float MinZ, float MaxZ) Footprint(Vector3 centre, Vector3 size) =>
        (centre.X - size.X / 2f, centre.X + size.X / 2f, centre.Z - size.Z / 2f, centre.Z + size.Z / 2f);

    static void Rail(SceneObject parent, float x0, float x1, float z0, float z1)
    {
        float sx = MathF.Max(x1 - x0, RailThickness), sz = MathF.Max(z1 - z0, RailThickness);
        var o = SceneObject.CreateChild(parent.Transform, "Rail", new Vector3((x0 + x1) / 2f, L.DeckHeight + FenceHeight / 2f, (z0 + z1) / 2f));
        o.AddComponent(new BoxCollider { Size = new Vector3(sx, FenceHeight, sz) });
    }

    /// <summary>Makes a wall's collider reach <see cref="FenceHeight"/> from the wall's foot; the drawn wall keeps its height.</summary>
    public static void RaiseToFence(SceneObject wall, Vector3 size)
    {
        var box = wall.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(size.X, FenceHeight, size.Z);
        box.Center = new Vector3(0f, (FenceHeight - size.Y) / 2f, 0f);
    }
}
