using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Physics;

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
