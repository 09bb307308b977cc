namespace ShopYard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _colliders = new();

    internal IReadOnlyList<Rigidbody> Bodies => _bodies;
    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Rigidbody body) => _bodies.Add(body);
    internal void Unregister(Rigidbody body) => _bodies.Remove(body);
    internal void Register(Collider collider) => _colliders.Add(collider);
    internal void Unregister(Collider collider) => _colliders.Remove(collider);
}
