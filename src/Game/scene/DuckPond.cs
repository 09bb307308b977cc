using A = ShopYard.Gameplay.YardAssets;

namespace ShopYard.Gameplay;

/// <summary>
/// A long little duck pond against the west wall, beside the customers' lane: a stone basin whose rim is an inside-out
/// mesh collider, so the ducks paddling in it stay in and everyone else stays out. It reaches the wall, so nobody
/// squeezes in behind it, and keeps clear of the lane and of every way the player takes.
/// </summary>
public static class DuckPond
{
    public static readonly Vector3 Center = new(-6.5f, 0f, -0.3f);
    /// <summary>Half the basin's width across the yard (x) and half its length along the wall (z).</summary>
    public const float HalfWidth = 0.44f, HalfLength = 1f;
    /// <summary>The collider reaches well below the floor and above everyone's head, so only its walls are ever met.</summary>
    const float RimBottom = -0.5f, RimTop = 2.5f;
    const float WaterY = 0.16f;
    public const int DuckCount = 2;
    public const float DuckRadius = 0.2f;

    static readonly Mesh RimMesh = Primitives.Cylinder(16);
    static readonly Material Stone = new("PondStone", Color.FromHex("#d9d2c8"));
    static readonly Material Water = new("PondWater", Color.FromHex("#8fd3ff"));
    static readonly Material Feather = new("DuckFeather", Color.FromHex("#fffaf0"));
    static readonly Material Bill = new("DuckBill", Color.FromHex("#ffa94d"));
    static readonly Material Eye = new("DuckEye", Color.FromHex("#4a3b32"));
    static readonly Material Reed = new("PondReed", Color.FromHex("#7cc26b"));

    public static SceneObject Build()
    {
        var root = new SceneObject("DuckPond");
        root.Transform.Position = Center;

        float w = 2f * HalfWidth, l = 2f * HalfLength;
        GameScene.Shape("Basin", A.Cylinder, Stone, root.Transform, new Vector3(0f, 0.07f, 0f), new Vector3(w + 0.1f, 0.14f, l + 0.1f));
        GameScene.Shape("Water", A.Cylinder, Water, root.Transform, new Vector3(0f, WaterY - 0.01f, 0f), new Vector3(w - 0.12f, 0.02f, l - 0.12f));
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            float size = i % 3 == 0 ? 0.18f : 0.14f;
            GameScene.Shape("Pebble", A.Sphere, Stone, root.Transform, new Vector3(MathF.Sin(a) * HalfWidth, 0.16f, MathF.Cos(a) * HalfLength), new Vector3(size, size * 0.7f, size));
        }
        // Reeds in the corner by the wall, where nobody stands in front of them.
        foreach (var (a, h) in new[] { (-60f, 0.5f), (-75f, 0.38f), (-45f, 0.32f) })
        {
            float r = a * MathF.PI / 180f;
            var at = new Vector3(MathF.Sin(r) * (HalfWidth - 0.08f), 0.16f + h / 2f, MathF.Cos(r) * (HalfLength - 0.08f));
            GameScene.Shape("Reed", A.Cone, Reed, root.Transform, at, new Vector3(0.07f, h, 0.07f)).AddComponent<RandomRota>();
        }

        Renderer.MarkStatic(root);

        // Drawn nowhere: only its inside-out triangles matter.
        var rim = SceneObject.CreateChild(root.Transform, "Rim", new Vector3(0f, (RimBottom + RimTop) / 2f, 0f));
        rim.Transform.LocalScale = new Vector3(w, RimTop - RimBottom, l);
        rim.AddComponent(new MeshFilter { SharedMesh = RimMesh });
        rim.AddComponent<ReverseMeshCollider>();

        for (int i = 0; i < DuckCount; i++)
        {
            float z = (i - (DuckCount - 1) / 2f) * HalfLength * 0.8f;
            Duck(root.Transform, i, new Vector3(0f, 0f, z), i % 2 == 0 ? 180f : 0f);
        }
        return root;
    }

    static void Duck(Transform parent, int index, Vector3 at, float yaw)
    {
        var o = SceneObject.CreateChild(parent, $"Duck{index}", at);
        var body = o.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY });
        o.AddComponent(new CapsuleCollider { Radius = DuckRadius, Height = 0.4f, Center = new Vector3(0f, 0.2f, 0f) });
        _ = body;

        var model = SceneObject.CreateChild(o.Transform, "Model", Vector3.Zero);
        model.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var bob = SceneObject.CreateChild(model.Transform, "Bob", Vector3.Zero);
        GameScene.Shape("Body", A.Sphere, Feather, bob.Transform, new Vector3(0f, WaterY + 0.06f, 0f), new Vector3(0.24f, 0.16f, 0.3f));
        GameScene.Shape("Tail", A.Cone, Feather, bob.Transform, new Vector3(0f, WaterY + 0.1f, -0.15f), new Vector3(0.1f, 0.1f, 0.08f)).Transform.LocalEulerAngles = new Vector3(-60f, 0f, 0f);
        GameScene.Shape("Head", A.Sphere, Feather, bob.Transform, new Vector3(0f, WaterY + 0.22f, 0.1f), new Vector3(0.14f, 0.14f, 0.14f));
        GameScene.Shape("Bill", A.Cube, Bill, bob.Transform, new Vector3(0f, WaterY + 0.2f, 0.19f), new Vector3(0.07f, 0.03f, 0.08f));
        foreach (var x in new[] { -0.045f, 0.045f })
            GameScene.Shape("Eye", A.Sphere, Eye, bob.Transform, new Vector3(x, WaterY + 0.25f, 0.15f), new Vector3(0.025f, 0.03f, 0.02f));
        bob.AddComponent(new Vibrator { moveAngleOffset = 20f + index * 50f, distance = 0.02f, interval = 0.9f + 0.2f * index });

        var duck = o.AddComponent<PondDuck>();
        duck.seed = index + 1;
        duck.model = model.Transform;
    }
}
