using ShopYard.Engine.Core;

namespace ShopYard.Engine.Physics;

/// <summary>
/// The character solver of one world: bodies move by velocity and slide along solid colliders; trigger pairs are
/// reported each fixed step as enter / stay / exit.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World _world;
    readonly bool[] _ignore = new bool[32 * 32];

    internal PhysicsWorld(World world) { _world = world; }

    internal World World => _world;

    /// <summary>One fixed step: move bodies, resolve contacts, then report trigger pairs.</summary>
    internal void Step(float dt)
    {
        // The solver lands with the physics work; until then bodies stay where code puts them.
        _ = dt;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        _ignore[a * 32 + b] = ignore;
        _ignore[b * 32 + a] = ignore;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => _ignore[a * 32 + b];
}

/// <summary>The current world's physics settings.</summary>
public static class Physics
{
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.Current.Physics.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => World.Current.Physics.GetIgnoreLayerCollision(a, b);
}
