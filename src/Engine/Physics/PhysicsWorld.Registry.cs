using ShopYard.Engine.Core;

namespace ShopYard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _colliders = new();
    int _serial;
    int _bodyEpoch;

    internal IReadOnlyList<Rigidbody> Bodies => _bodies;
    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Rigidbody body) { _bodies.Add(body); _bodyEpoch++; }
    internal void Unregister(Rigidbody body) { _bodies.Remove(body); _bodyEpoch++; }
    internal void Register(Collider collider)
    {
        collider.Serial = ++_serial;
        _colliders.Add(collider);
        MakeRoomForQueries(_colliders.Count);
    }

    // A query (or a grid's rebuild) lists each collider once at most, so room for all of them, made as they come (with
    // the scene or a pool copy), means a crowd gathering in one spot later in play grows no list.
    void MakeRoomForQueries(int colliders)
    {
        _statics.EnsureCapacity(colliders);
        _bigStatics.EnsureCapacity(colliders);
        _solverCandidates.EnsureCapacity(colliders);
        _triggerCandidates.EnsureCapacity(colliders);
        _escapeCandidates.EnsureCapacity(colliders);
        _staticSolids.EnsureCapacity(colliders);
    }
    // The pair records keep a destroyed collider until the next step reports its exits.
    internal void Unregister(Collider collider) => OrderedRemoval.Remove(_colliders, collider, static c => c.Serial);

    static void UpdateShape(Collider c)
    {
        var t = c.Transform;
        if (c.CachedTransformVersion == t.Version && c.CachedPropsVersion == c.PropsVersion) return;
        c.CachedTransformVersion = t.Version;
        c.CachedPropsVersion = c.PropsVersion;
        c.ComputeShape(t.LocalToWorldMatrix, t.Rotation, t.LossyScale, ref c.Shape);
    }

    /// <summary>The body a collider moves with, cached until its transform or the set of bodies changes.</summary>
    Rigidbody? BodyOf(Collider c)
    {
        if (c.CachedBodyEpoch != _bodyEpoch || c.CachedBodyTransformVersion != c.Transform.Version)
        {
            c.CachedBody = c.AttachedRigidbody;
            c.CachedBodyEpoch = _bodyEpoch;
            c.CachedBodyTransformVersion = c.Transform.Version;
        }
        return c.CachedBody;
    }
}
