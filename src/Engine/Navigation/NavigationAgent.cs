using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Navigation;

/// <summary>Walks its object straight toward a destination at a set speed, turning to face where it goes.</summary>
public sealed class NavigationAgent : Behaviour
{
    Vector3? _destination;

    public float Speed { get; set; } = 3.5f;
    public float AngularSpeed { get; set; } = 720f;
    public float StoppingDistance { get; set; }
    public bool IsStopped { get; set; }
    public Vector3? Destination => _destination;
    public float RemainingDistance => _destination is { } d ? Vector3.Distance(Flat(Transform.Position), Flat(d)) : 0f;

    public bool SetDestination(Vector3 target) { _destination = target; return true; }
    public void ResetPath() => _destination = null;

    protected internal override void Update()
    {
        if (IsStopped || _destination is not { } d) return;
        Vector3 pos = Transform.Position;
        Vector3 to = Flat(d) - Flat(pos);
        float dist = to.Length();
        if (dist <= MathF.Max(StoppingDistance, 1e-4f)) return;
        float step = MathF.Min(dist - StoppingDistance, Speed * Time.DeltaTime);
        Vector3 dir = to / dist;
        Transform.Position = pos + dir * step;
        var want = Mathf.LookRotation(dir);
        Transform.Rotation = Mathf.RotateTowards(Transform.Rotation, want, AngularSpeed * Time.DeltaTime);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
