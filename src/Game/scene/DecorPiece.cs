namespace ShopYard.Gameplay;

/// <summary>The world box of one piece of scenery.</summary>
public readonly record struct DecorPiece(Vector3 Min, Vector3 Max)
{
    /// <summary>Lies on the floor like a tile or a painted line: nothing walks into it.</summary>
    public bool IsFlat => Max.Y <= 0.05f;

    public bool OverlapsOnGround(float minX, float minZ, float maxX, float maxZ) =>
        Min.X < maxX && Max.X > minX && Min.Z < maxZ && Max.Z > minZ;
}
