/*
 * Builds the small worlds that the physics and navigation tests run in. NewWorld makes its world
 * current, and Body and Box create scene objects without naming a world, so it must be called
 * before them. Steps then advances that world, and during each fixed step a Driver rewrites its
 * body's velocity before the test reads the outcome.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;

namespace ShopYard.Engine.Tests;

/// <summary>Drives a body toward a velocity every fixed step, as the game's movement does.</summary>
sealed class Driver : Behaviour
{
    public Vector3 Target;
    /// <summary>
    /// Set to false when a test assigns Velocity itself or checks what the solver leaves, as
    /// FixedUpdate would overwrite it.
    /// </summary>
    public bool Drive = true;
    protected internal override void FixedUpdate()
    {
        if (Drive) GetComponent<Rigidbody>()!.Velocity = Target;
    }
}

/// <summary>Writes every trigger call it receives as "label:Phase:other".</summary>
sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Replaceable, so several logs can write to one list and keep their calls in a common order.
    /// </summary>
    public List<string> Sink = new();
    public string Label = "";
    protected internal override void OnTriggerEnter(Collider other) => Sink.Add($"{Label}:Enter:{other.SceneObject.Name}");
    protected internal override void OnTriggerStay(Collider other) => Sink.Add($"{Label}:Stay:{other.SceneObject.Name}");
    protected internal override void OnTriggerExit(Collider other) => Sink.Add($"{Label}:Exit:{other.SceneObject.Name}");
}

static class PhysicsFixture
{
    /// <summary>
    /// Exceptions are rethrown so that a failure inside a behaviour fails the test.
    /// </summary>
    public static World NewWorld() => new World(new WorldOptions { RethrowExceptions = true, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();

    /// <summary>The player's shape: a capsule of radius 0.35 and height 1.6 standing on the object's pivot.</summary>
    public static (SceneObject obj, Rigidbody body, Driver driver) Body(Vector3 at, Vector3 velocity, RigidbodyConstraints constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY, string name = "Body")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.Constraints = constraints;
        // The centre is half the height, which puts the capsule's lowest point at the pivot: a
        // body at y = 0 stands on a floor whose top is 0.
        o.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.6f, Center = new Vector3(0f, 0.8f, 0f) });
        var d = o.AddComponent<Driver>();
        d.Target = velocity;
        return (o, rb, d);
    }

    public static SceneObject Box(Vector3 center, Vector3 size, float yaw = 0f, bool trigger = false, string name = "Box", int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = center;
        o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>
    /// Tests count one frame of 0.02 s as one fixed step, so 50 steps are a second.
    /// </summary>
    public static void Steps(World w, int n) { for (int i = 0; i < n; i++) w.Frame(0.02f); }
}
