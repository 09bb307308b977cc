using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Cameras;

/// <summary>
/// A camera placement that follows a target with an offset and damping. The brain on the main camera makes the
/// virtual camera with the highest priority live and blends to it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Share of the remaining gap a damped axis closes within its damping time.</summary>
    public const float DampingCoverage = 0.95f;
    static readonly float DampingRate = -MathF.Log(1f - DampingCoverage);

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    /// <summary>Offset from the follow target in world space.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 10f, -8f);
    /// <summary>Damping per axis, in seconds to close 95 % of the gap; 0 snaps.</summary>
    public Vector3 Damping { get; set; } = new(1f, 1f, 1f);
    public float OrthographicSize { get; set; } = 7f;

    /// <summary>Where this camera stands after damping, as of the brain's last update.</summary>
    public Vector3 StatePosition { get; private set; }

    /// <summary>Where the camera wants to be: the follow target plus the offset, or its own position without a target.</summary>
    /// <summary>
    /// Where the followed point may go, on x and z (min x, min z, max x, max z); null for anywhere. Keeps the view over
    /// the play area when the target walks along its edge.
    /// </summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ)? FollowBounds { get; set; }

    public Vector3 DesiredPosition
    {
        get
        {
            if (Follow is not { IsDestroyed: false } f) return Transform.Position;
            Vector3 p = f.Position;
            if (FollowBounds is { } b) p = new Vector3(Math.Clamp(p.X, b.MinX, b.MaxX), p.Y, Math.Clamp(p.Z, b.MinZ, b.MaxZ));
            return p + FollowOffset;
        }
    }

    internal void SnapState() => StatePosition = DesiredPosition;

    internal void UpdateState(float dt)
    {
        Vector3 target = DesiredPosition, s = StatePosition;
        StatePosition = new Vector3(Damp(s.X, target.X, Damping.X, dt), Damp(s.Y, target.Y, Damping.Y, dt), Damp(s.Z, target.Z, Damping.Z, dt));
    }

    static float Damp(float current, float target, float damping, float dt)
    {
        if (!(damping > 0f)) return target;
        return target + (current - target) * MathF.Exp(-DampingRate * dt / damping);
    }

    protected internal override void OnEnable() => SceneObject.World.Cameras.Register(this);
    protected internal override void OnDisable() => SceneObject.World.Cameras.Unregister(this);
}
