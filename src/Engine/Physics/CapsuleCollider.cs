/*
 * Turns a local radius, height and direction into a world segment with a radius, raising
 * PropsVersion on each property change.
 */
using System.Numerics;

namespace ShopYard.Engine.Physics;

/// <summary>A capsule along the local axis <see cref="Direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;
    public float Radius { get => _radius; set { _radius = value; PropsVersion++; } }
    public float Height { get => _height; set { _height = value; PropsVersion++; } }
    public int Direction { get => _direction; set { _direction = value; PropsVersion++; } }

    internal override void ComputeShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale, ref WorldShape shape)
    {
        scale = Vector3.Abs(scale);
        int d = Math.Clamp(_direction, 0, 2);
        Vector3 axis = d == 0 ? Vector3.UnitX : d == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float along = d == 0 ? scale.X : d == 1 ? scale.Y : scale.Z;
        // The larger of the two cross scales sets the radius, so the section stays round under
        // uneven scale.
        float across = d == 0 ? MathF.Max(scale.Y, scale.Z) : d == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Abs(_radius) * across;
        // Height counts both caps: height 2 and radius 0.5 at unit scale leave 0.5 each side of
        // the centre. A height below the diameter gives 0, a sphere.
        float half = MathF.Max(0f, MathF.Abs(_height) * 0.5f * along - r);
        Vector3 c = Vector3.Transform(Center, toWorld);
        Vector3 a = Vector3.Transform(axis, rotation) * half;
        shape.SetCapsule(c - a, c + a, r, ShapeKind.Capsule);
    }
}
