/*
 * Times one 0.02 s physics step while capsule bodies push through scattered solids and triggers.
 * Setup builds the scene from a fixed seed and collects the bodies, then calls Step 200 times so
 * that measuring starts with the world in motion. Step sets every velocity anew from a running
 * counter before the solver runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;

namespace ShopYard.Bench;

/// <summary>One fixed step of the character solver in a yard-sized scene: 30 moving bodies, 300 static solids, 40 triggers.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    World _world = null!;
    readonly List<Rigidbody> _bodies = new();
    int _step;

    /// <summary>30 as in a crowded yard; 1 as in the game, where only the player has a body.</summary>
    [Params(1, 30)]
    public int BodyCount { get; set; } = 30;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7 }).MakeCurrent();
        var rng = new System.Random(7);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 60f) });
        for (int i = 0; i < 299; i++)
        {
            var o = new SceneObject("Solid" + i);
            o.Transform.Position = new Vector3(rng.NextSingle() * 56f - 28f, 0.5f, rng.NextSingle() * 56f - 28f);
            o.Transform.EulerAngles = new Vector3(0f, rng.NextSingle() * 90f, 0f);
            // Of the 299 solids 60 become spheres, 60 capsules and 179 boxes; a box draws two more
            // random numbers, so changing the mix moves everything placed after it.
            switch (i % 5)
            {
                case 0: o.AddComponent(new SphereCollider { Radius = 0.4f }); break;
                case 1: o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.5f }); break;
                default: o.AddComponent(new BoxCollider { Size = new Vector3(0.5f + rng.NextSingle() * 2f, 1f, 0.3f + rng.NextSingle()) }); break;
            }
        }
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("Area" + i);
            o.Transform.Position = new Vector3(rng.NextSingle() * 56f - 28f, 0.5f, rng.NextSingle() * 56f - 28f);
            o.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 2f), IsTrigger = true });
        }
        // Placed last, so both body counts meet the same solids and triggers.
        for (int i = 0; i < BodyCount; i++)
        {
            var o = new SceneObject("Body" + i) { Layer = 10 };
            o.Transform.Position = new Vector3(rng.NextSingle() * 50f - 25f, 0f, rng.NextSingle() * 50f - 25f);
            var rb = o.AddComponent<Rigidbody>();
            // Even bodies have their height frozen, so the downward velocity set in Step is left
            // to the odd ones.
            rb.Constraints = RigidbodyConstraints.FreezeRotation | (i % 2 == 0 ? RigidbodyConstraints.FreezePositionY : 0);
            o.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.6f, Center = new Vector3(0f, 0.8f, 0f) });
            _bodies.Add(rb);
        }
        for (int i = 0; i < 200; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        _step++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            // Neighbours head 0.7 rad apart and each heading turns 0.02 rad a step, a full circle
            // in about 314 steps; at speed 5 an unhindered body rounds a circle of radius 5.
            float a = i * 0.7f + _step * 0.02f;
            _bodies[i].Velocity = new Vector3(MathF.Cos(a) * 5f, -1.5f, MathF.Sin(a) * 5f);
        }
        _world.Physics.Step(0.02f);
    }
}
