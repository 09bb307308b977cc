using System.Numerics;

namespace ShopYard.Engine.Physics;

/// <summary>Where bodies may stand: a box for the body's position (its object's pivot).</summary>
public readonly record struct BodyBounds(Vector3 Min, Vector3 Max)
{
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
