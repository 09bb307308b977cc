using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
}

/// <summary>
/// A body moved by the character solver: each fixed step it follows its velocity and slides along solid colliders.
/// The solver never turns a body; velocity along a frozen position axis, and into a surface the body touches,
/// reads 0 after the step.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public RigidbodyConstraints Constraints { get; set; }
    /// <summary>Kinematic bodies are moved by code only; they still report triggers and block other bodies.</summary>
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; }
    public float Mass { get; set; } = 1f;
    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next physics step, through the solver: on the way it
    /// slides along the solids it meets and stops at them, as a walk would (frozen axes stay). A kinematic body goes
    /// there at once. The last call before a step wins.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (IsKinematic) { Transform.Position = position; return; }
        MoveTarget = position;
        HasMoveTarget = true;
    }
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    internal bool IsLive => !IsDestroyed && SceneObject.ActiveInHierarchy;
    internal int StepIndex = -1;
    internal Vector3 MoveTarget;
    internal bool HasMoveTarget;
    // Where the body last ended a step inside the world's bounds, and when it was last put back into them.
    internal Vector3 LastInside;
    internal bool HasLastInside;
    internal double LastRescueAt = double.NegativeInfinity;

    internal override void OnAttached() => SceneObject.World.Physics.Register(this);
    internal override void OnComponentDestroyed() => SceneObject.World.Physics.Unregister(this);
}

/// <summary>
/// A volume for contacts (solid) or for trigger calls (<see cref="IsTrigger"/>). A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or an ancestor; without one it is static.
/// Trigger contract: every fixed step, after the bodies have moved, each overlapping pair of a body's collider and a
/// trigger (or of a body's trigger and any collider; never two static ones, never two of one body) whose layers
/// collide gets OnTriggerEnter in its first step, OnTriggerStay in each later step and OnTriggerExit in the first
/// step it no longer overlaps or one side is disabled, deactivated or destroyed. Calls go to the collider's object
/// and, when different, to its body's object, with the other collider as argument; exits come first, then enters and
/// stays, each ordered by the creation of the two colliders. Inactive or destroyed objects hear nothing.
/// </summary>
public abstract class Collider : Component
{
    bool _enabled = true;
    bool _isTrigger;
    Vector3 _center;
    internal int Serial;
    internal int PropsVersion;
    internal int CachedTransformVersion = -1;
    internal int CachedPropsVersion = -1;
    internal WorldShape Shape;
    internal Rigidbody? CachedBody;
    internal int CachedBodyEpoch = -1;
    internal int CachedBodyTransformVersion = -1;
    internal int StaticStamp = -1;
    internal bool InStaticList;
    internal int ProxyIndex = -1;

    public bool Enabled { get => _enabled; set => _enabled = value; }
    public bool IsTrigger { get => _isTrigger; set => _isTrigger = value; }
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; PropsVersion++; } }
    /// <summary>The body this collider moves with: on its own object or on an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();
    /// <summary>Live when enabled, not destroyed and on an active object.</summary>
    public bool IsLive => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>World-space bounds as of the last physics step or query.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (Shape.Min, Shape.Max);

    internal abstract void ComputeShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale, ref WorldShape shape);

    internal override void OnAttached() => SceneObject.World.Physics.Register(this);
    internal override void OnComponentDestroyed() => SceneObject.World.Physics.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { _size = value; PropsVersion++; } }

    internal override void ComputeShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale, ref WorldShape shape) =>
        shape.SetBox(Vector3.Transform(Center, toWorld), rotation, Vector3.Abs(_size * scale) * 0.5f);
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = value; PropsVersion++; } }

    internal override void ComputeShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale, ref WorldShape shape)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        Vector3 c = Vector3.Transform(Center, toWorld);
        shape.SetCapsule(c, c, MathF.Abs(_radius) * s, ShapeKind.Sphere);
    }
}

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
        float across = d == 0 ? MathF.Max(scale.Y, scale.Z) : d == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Abs(_radius) * across;
        float half = MathF.Max(0f, MathF.Abs(_height) * 0.5f * along - r);
        Vector3 c = Vector3.Transform(Center, toWorld);
        Vector3 a = Vector3.Transform(axis, rotation) * half;
        shape.SetCapsule(c - a, c + a, r, ShapeKind.Capsule);
    }
}

/// <summary>A collider shaped by a mesh's triangles. Contacts use the triangles; trigger overlaps use the mesh's bounds.</summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;
    int _meshVersion = -1;
    internal Vector3[] WorldVertices = Array.Empty<Vector3>();
    internal int[] Triangles = Array.Empty<int>();

    public Mesh? SharedMesh { get => _mesh; set { _mesh = value; PropsVersion++; } }
    public bool Convex { get; set; }

    internal override void ComputeShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale, ref WorldShape shape)
    {
        if (_mesh == null || _mesh.Vertices.Length == 0)
        {
            WorldVertices = Array.Empty<Vector3>();
            Triangles = Array.Empty<int>();
            shape.SetBox(Vector3.Transform(Center, toWorld), rotation, Vector3.Zero);
            shape.Kind = ShapeKind.Mesh;
            return;
        }
        if (_meshVersion != _mesh.Version || Triangles.Length == 0) { Triangles = _mesh.Triangles; _meshVersion = _mesh.Version; }
        var local = _mesh.Vertices;
        if (WorldVertices.Length != local.Length) WorldVertices = new Vector3[local.Length];
        for (int i = 0; i < local.Length; i++) WorldVertices[i] = Vector3.Transform(local[i] + Center, toWorld);
        var (min, max) = _mesh.Bounds;
        shape.SetBox(Vector3.Transform((min + max) * 0.5f + Center, toWorld), rotation, Vector3.Abs((max - min) * scale) * 0.5f);
        shape.Kind = ShapeKind.Mesh;
    }
}
