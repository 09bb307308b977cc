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

/// <summary>A body moved by the character solver: it follows its velocity each fixed step and slides along solid colliders.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public RigidbodyConstraints Constraints { get; set; }
    /// <summary>Kinematic bodies are moved by code only; they still report triggers.</summary>
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; }
    public float Mass { get; set; } = 1f;
    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    internal override void OnAttached() => SceneObject.World.Physics.Register(this);
    internal override void OnComponentDestroyed() => SceneObject.World.Physics.Unregister(this);
}

/// <summary>A volume for contacts (solid) or for trigger calls (<see cref="IsTrigger"/>).</summary>
public abstract class Collider : Component
{
    bool _enabled = true;

    public bool Enabled { get => _enabled; set => _enabled = value; }
    public bool IsTrigger { get; set; }
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>The body this collider moves with: on its own object or on an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();
    /// <summary>Live when enabled, not destroyed and on an active object.</summary>
    public bool IsLive => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal override void OnAttached() => SceneObject.World.Physics.Register(this);
    internal override void OnComponentDestroyed() => SceneObject.World.Physics.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the local axis <see cref="Direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;
}

/// <summary>A collider shaped by a mesh's triangles.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? SharedMesh { get; set; }
    public bool Convex { get; set; }
}
