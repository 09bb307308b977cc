/*
 * Describes a sphere to the solver as a capsule whose ends coincide.
 */
using System.Numerics;

namespace ShopYard.Engine.Physics;

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = value; PropsVersion++; } }

    internal override void ComputeShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale, ref WorldShape shape)
    {
        // The largest absolute scale wins: scale (1, -3, 2) and radius 0.5 give 1.5.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        Vector3 c = Vector3.Transform(Center, toWorld);
        shape.SetCapsule(c, c, MathF.Abs(_radius) * s, ShapeKind.Sphere);
    }
}
