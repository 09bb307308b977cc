/*
 * Gives an oriented world box from a local size; Size raises PropsVersion, and Abs keeps mirrored
 * scales from producing negative half extents.
 */
using System.Numerics;

namespace ShopYard.Engine.Physics;

public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { _size = value; PropsVersion++; } }

    internal override void ComputeShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale, ref WorldShape shape) =>
        shape.SetBox(Vector3.Transform(Center, toWorld), rotation, Vector3.Abs(_size * scale) * 0.5f);
}
