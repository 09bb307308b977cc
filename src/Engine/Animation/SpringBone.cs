using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Animation;

/// <summary>
/// Hair physics for one bone: a point at the bone's tip lags behind when the bone's parent moves or turns and is
/// pulled back to where the bone rests, and the bone turns to point at it. Runs in game time after Update, so a
/// time scale of 0 freezes it. Disabling it puts the bone back at rest.
/// </summary>
public sealed class SpringBone : Behaviour
{
    Quaternion _restLocalRotation = Quaternion.Identity;
    Vector3 _tip;
    Vector3 _velocity;
    bool _hasTip;
    bool _awake;

    /// <summary>The bone's direction in its own space, from its pivot to its tip.</summary>
    public Vector3 BoneAxis { get; set; } = -Vector3.UnitY;
    /// <summary>Distance from the pivot to the simulated tip, in world units.</summary>
    public float Length { get; set; } = 0.3f;
    /// <summary>Pull back toward rest, per second squared.</summary>
    public float Stiffness { get; set; } = 120f;
    /// <summary>Share of the tip's velocity lost per second.</summary>
    public float Damping { get; set; } = 9f;
    /// <summary>The most the bone may bend away from rest, in degrees.</summary>
    public float MaxAngle { get; set; } = 60f;

    /// <summary>Where the simulated tip is now (world space).</summary>
    public Vector3 Tip => _tip;

    protected internal override void Awake()
    {
        _restLocalRotation = Transform.LocalRotation;
        _awake = true;
    }

    protected internal override void OnEnable() => _hasTip = false;

    protected internal override void OnDisable()
    {
        if (_awake && !IsDestroyed) Transform.LocalRotation = _restLocalRotation;
        _velocity = Vector3.Zero;
        _hasTip = false;
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        Transform.LocalRotation = _restLocalRotation;
        Vector3 pivot = Transform.Position;
        Vector3 restDir = SafeNormalize(Transform.TransformDirection(BoneAxis));
        if (restDir == Vector3.Zero || Length <= 0f) return;
        Vector3 restTip = pivot + restDir * Length;
        if (!_hasTip)
        {
            _tip = restTip;
            _velocity = Vector3.Zero;
            _hasTip = true;
            return;
        }
        if (dt <= 0f || !float.IsFinite(dt)) { Bend(pivot, restDir); return; }

        // Semi-implicit Euler in small sub-steps, so a long frame cannot make the spring explode.
        int steps = Math.Clamp((int)MathF.Ceiling(dt / (1f / 120f)), 1, 8);
        float h = dt / steps;
        for (int i = 0; i < steps; i++)
        {
            _velocity += (restTip - _tip) * (Stiffness * h);
            _velocity *= MathF.Max(0f, 1f - Damping * h);
            _tip += _velocity * h;
        }
        Vector3 dir = SafeNormalize(_tip - pivot);
        if (dir == Vector3.Zero) dir = restDir;
        float angle = AngleBetween(restDir, dir);
        if (angle > MaxAngle)
        {
            dir = SafeNormalize(Slerp(restDir, dir, MaxAngle / angle));
            if (dir == Vector3.Zero) dir = restDir;
        }
        _tip = pivot + dir * Length;
        if (!IsFinite(_tip)) { _tip = restTip; _velocity = Vector3.Zero; }
        Bend(pivot, restDir);
    }

    void Bend(Vector3 pivot, Vector3 restDir)
    {
        Vector3 dir = SafeNormalize(_tip - pivot);
        if (dir == Vector3.Zero) return;
        Transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(Transform.Rotation, FromTo(restDir, dir)));
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/> (both unit length).</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    static float AngleBetween(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * (180f / MathF.PI);

    static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle < 1e-5f) return b;
        float s = MathF.Sin(angle);
        return a * (MathF.Sin((1f - t) * angle) / s) + b * (MathF.Sin(t * angle) / s);
    }

    static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f && IsFinite(v) ? Vector3.Normalize(v) : Vector3.Zero;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
