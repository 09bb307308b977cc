using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Cameras;

/// <summary>
/// A camera placement that follows a target with an offset and damping. The brain on the main camera makes the
/// virtual camera with the highest priority live and blends to it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    /// <summary>Offset from the follow target in world space.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 10f, -8f);
    /// <summary>Damping per axis, in seconds to cover most of the distance; 0 snaps.</summary>
    public Vector3 Damping { get; set; } = new(1f, 1f, 1f);
    public float OrthographicSize { get; set; } = 7f;

    protected internal override void OnEnable() => SceneObject.World.Cameras.Register(this);
    protected internal override void OnDisable() => SceneObject.World.Cameras.Unregister(this);
}
