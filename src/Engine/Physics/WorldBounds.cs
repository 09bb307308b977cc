using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Physics;

/// <summary>
/// Sets the physics world's <see cref="PhysicsWorld.Bounds"/> while it is enabled, so that bounds come and go with
/// the scene that sets them.
/// </summary>
public sealed class WorldBounds : Behaviour
{
    public Vector3 Min { get; set; }
    public Vector3 Max { get; set; }

    BodyBounds Value => new(Vector3.Min(Min, Max), Vector3.Max(Min, Max));

    protected internal override void OnEnable() => SceneObject.World.Physics.Bounds = Value;

    protected internal override void OnDisable()
    {
        var physics = SceneObject.World.Physics;
        if (physics.Bounds == Value) physics.Bounds = null;
    }
}
