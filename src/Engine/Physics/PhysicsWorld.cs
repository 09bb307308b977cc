using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Physics;

/// <summary>
/// The character solver of one world. Each fixed step: bodies move by their velocity, sliding along the solid
/// colliders of layers they collide with (horizontally as circles over the body's height above
/// <see cref="StepOffset"/>, vertically by rays under and over the body), then trigger pairs are reported as
/// enter / stay / exit. A pair whose collider is disabled, deactivated or destroyed reports its exit in the next
/// step; the first stay comes one step after the enter. No push, scripted move or solid appearing around a body
/// carries it through a solid, and a body found outside <see cref="Bounds"/> is put back inside.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World _world;
    readonly bool[] _ignore = new bool[32 * 32];
    int _stepIndex;

    internal PhysicsWorld(World world) { _world = world; }

    internal World World => _world;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solids whose top is at most this far above a body's bottom are floors to it: they hold it up and never block it sideways.</summary>
    public float StepOffset { get; set; } = 0.1f;

    /// <summary>One fixed step: move bodies, resolve contacts, then report trigger pairs.</summary>
    internal void Step(float dt)
    {
        _stepIndex++;
        _time += dt;
        BuildProxies();
        for (int i = 0; i < _bodyCount; i++) MoveBody(i, dt);
        ReportTriggers();
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers run from 0 to 31.");
        _ignore[a * 32 + b] = ignore;
        _ignore[b * 32 + a] = ignore;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && _ignore[a * 32 + b];

    bool LayersCollide(int a, int b) => !_ignore[(a & 31) * 32 + (b & 31)];
}
