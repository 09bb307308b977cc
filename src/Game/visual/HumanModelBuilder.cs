namespace ShopYard.Gameplay;

/// <summary>Builds our low-poly people from primitives: the shopkeeper and a range of customers.</summary>
public static class HumanModelBuilder
{
    /// <summary>Name of the empty child (under "Hips") at which carried items are stacked.</summary>
    public const string HOLD_POINT = "HoldPoint";

    public enum HairStyle { Short, Bun, Spiky, Bob, Cap }

    /// <summary>What one model looks like.</summary>
    public readonly record struct Look(Color Skin, Color Shirt, Color Pants, Color Hair, HairStyle Style, float Size, bool Apron);

    // Meshes are never changed after building, so every model of every world shares them.
    // Head and hair are about twenty pixels across their radius in play: with fewer sides or rings the hairline shows kinks.
    static readonly Lazy<Mesh> Sphere = new(() => Primitives.Sphere(12, 8));
    static readonly Lazy<Mesh> Capsule = new(() => Primitives.Capsule(1f, 12, 8));
    static readonly Lazy<Mesh> Cube = new(() => Primitives.Cube());
    static readonly Lazy<Mesh> Cylinder = new(() => Primitives.Cylinder(12));
    static readonly Lazy<Mesh> Cone = new(() => NormalSolver.Smoothed(Primitives.Cone(10)));
    // Baked parts keep no level of detail of their own, so the small ones are baked from coarser shapes: as many sides
    // as the renderer would have given them at the size they are seen.
    // Limbs and hands are four to six pixels across their radius in play: six sides keep their outline within a pixel.
    // A shoe is longer than it is wide, so it keeps eight sides round its long side.
    static readonly Lazy<Mesh> TinySphere = new(() => Primitives.Sphere(6, 4));
    static readonly Lazy<Mesh> ShoeSphere = new(() => Primitives.Sphere(8, 4));
    static readonly Lazy<Mesh> LimbCapsule = new(() => Primitives.Capsule(1f, 6, 4));
    static readonly Lazy<Mesh> BodyCapsule = new(() => Primitives.Capsule(1f, 10, 6));
    static readonly Lazy<Mesh> BodySphere = new(() => Primitives.Sphere(10, 6));
    static Mesh SphereMesh => Sphere.Value;
    static Mesh CapsuleMesh => Capsule.Value;
    static Mesh CubeMesh => Cube.Value;
    static Mesh CylinderMesh => Cylinder.Value;
    static Mesh ConeMesh => Cone.Value;

    // Materials can be changed by game code, so each world keeps its own set.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Dictionary<(Color, ShadingMode), Material>> MaterialsByWorld = new();
    static readonly Color Ink = new(0.16f, 0.13f, 0.15f);
    static readonly Color Blush = new(1f, 0.62f, 0.62f);

    static readonly Color[] Skins = { new(1f, 0.86f, 0.74f), new(0.93f, 0.74f, 0.58f), new(0.74f, 0.53f, 0.38f), new(0.52f, 0.36f, 0.26f) };
    static readonly Color[] Shirts =
    {
        new(0.98f, 0.55f, 0.55f), new(0.55f, 0.78f, 0.98f), new(0.99f, 0.82f, 0.42f), new(0.66f, 0.88f, 0.62f),
        new(0.80f, 0.66f, 0.96f), new(1f, 0.70f, 0.45f), new(0.52f, 0.86f, 0.84f), new(0.96f, 0.62f, 0.84f),
    };
    static readonly Color[] Pants = { new(0.32f, 0.36f, 0.52f), new(0.45f, 0.36f, 0.30f), new(0.30f, 0.30f, 0.34f), new(0.55f, 0.60f, 0.70f) };
    static readonly Color[] Hairs = { new(0.30f, 0.20f, 0.14f), new(0.10f, 0.09f, 0.10f), new(0.92f, 0.76f, 0.42f), new(0.70f, 0.32f, 0.18f), new(0.82f, 0.82f, 0.86f) };

    /// <summary>The material of a flat colour, shared by every model that uses it.</summary>
    internal static Material MaterialOf(Color color, ShadingMode shading = ShadingMode.Lit)
    {
        var materials = MaterialsByWorld.GetValue(World.Current, _ => new());
        if (!materials.TryGetValue((color, shading), out var m))
        {
            m = new Material($"Human {color}", color, shading);
            materials[(color, shading)] = m;
        }
        return m;
    }

    public static Look PlayerLook => new(Skins[0], new Color(0.36f, 0.74f, 0.70f), new Color(0.32f, 0.36f, 0.52f), Hairs[0], HairStyle.Cap, 1f, true);

    /// <summary>A customer look; every variant differs from its neighbours in colour, hair and size.</summary>
    public static Look CustomerLook(int variant)
    {
        uint v = (uint)variant;
        var styles = Enum.GetValues<HairStyle>();
        return new Look(
            Skins[v % (uint)Skins.Length],
            Shirts[v % (uint)Shirts.Length],
            Pants[(v / 2) % (uint)Pants.Length],
            Hairs[(v * 3 + 1) % (uint)Hairs.Length],
            styles[(v + v / 5) % (uint)(styles.Length - 1)],
            0.9f + 0.05f * ((v * 7) % 5),
            false);
    }

    public static SceneObject BuildPlayer() => Build("PlayerModel", PlayerLook);

    public static SceneObject BuildCustomer(int variant) => Build($"CustomerModel{variant}", CustomerLook(variant));

    /// <summary>The model root (Animator, HumanAnimation, HumanPoser) with its feet at the root's origin, facing +z.</summary>
    public static SceneObject Build(string name, Look look)
    {
        var root = new SceneObject(name);
        root.Transform.LocalScale = new Vector3(look.Size);
        var animator = root.AddComponent<Animator>();

        Part(root.Transform, "Shadow", CylinderMesh, new Color(0f, 0f, 0f, 0.22f), new Vector3(0, 0.01f, 0), new Vector3(0.75f, 0.01f, 0.75f), ShadingMode.Transparent)
            .GetComponent<MeshRenderer>()!.CastShadow = false;

        // The body: torso, belly and apron move only with the hips, so the hips draw them as one mesh.
        var hips = Pivot(root.Transform, "Hips", new Vector3(0, 0.48f, 0));
        ReadOnlySpan<MergedParts.Piece> body =
        [
            new(BodyCapsule.Value, look.Shirt, new Vector3(0, 0.30f, 0), new Vector3(0.52f, 0.27f, 0.40f)),
            new(BodySphere.Value, look.Pants, new Vector3(0, 0.05f, 0), new Vector3(0.50f, 0.26f, 0.40f)),
            new(CubeMesh, new Color(0.99f, 0.96f, 0.88f), new Vector3(0, 0.18f, 0.19f), new Vector3(0.38f, 0.42f, 0.04f)),
            new(CubeMesh, new Color(0.96f, 0.62f, 0.48f), new Vector3(0, 0.08f, 0.215f), new Vector3(0.2f, 0.09f, 0.02f)),
        ];
        MergedParts.AddTo(hips, new MergedParts.Key(look.Apron ? "Body+Apron" : "Body", look.Shirt, look.Pants), look.Apron ? body : body[..2]);

        // Where a carried stack sits: in front of the chest, moving with the hips' bob.
        Pivot(hips, HOLD_POINT, new Vector3(0, 0.3f, 0.42f));

        var head = Pivot(hips, "Head", new Vector3(0, 0.62f, 0));
        // The face keeps its own object (it reddens when angry); eyes and cheeks are drawn by the head as one mesh.
        var skull = Part(head, "Face", SphereMesh, look.Skin, new Vector3(0, 0.24f, 0), new Vector3(0.56f, 0.52f, 0.52f));
        ReadOnlySpan<MergedParts.Piece> features =
        [
            new(TinySphere.Value, Ink, new Vector3(-0.1f, 0.27f, 0.245f), new Vector3(0.07f, 0.09f, 0.04f)),
            new(TinySphere.Value, Ink, new Vector3(0.1f, 0.27f, 0.245f), new Vector3(0.07f, 0.09f, 0.04f)),
            new(TinySphere.Value, Blush, new Vector3(-0.17f, 0.19f, 0.22f), new Vector3(0.08f, 0.05f, 0.03f)),
            new(TinySphere.Value, Blush, new Vector3(0.17f, 0.19f, 0.22f), new Vector3(0.08f, 0.05f, 0.03f)),
        ];
        MergedParts.AddTo(head, new MergedParts.Key("Features"), features);
        Hair(head, look);

        var armL = Limb(hips, "ArmL", new Vector3(-0.31f, 0.46f, 0), look.Shirt, look.Skin, 0.13f, 0.36f);
        var armR = Limb(hips, "ArmR", new Vector3(0.31f, 0.46f, 0), look.Shirt, look.Skin, 0.13f, 0.36f);
        var legL = Limb(hips, "LegL", new Vector3(-0.12f, 0.02f, 0), look.Pants, new Color(0.30f, 0.22f, 0.2f), 0.16f, 0.42f);
        var legR = Limb(hips, "LegR", new Vector3(0.12f, 0.02f, 0), look.Pants, new Color(0.30f, 0.22f, 0.2f), 0.16f, 0.42f);

        var poser = root.AddComponent<HumanPoser>();
        poser.Bind(animator, hips, head, armL, armR, legL, legR, skull.GetComponent<MeshRenderer>()!);
        var human = root.AddComponent<HumanAnimation>();
        human.controller = animator;
        return root;
    }

    static void Hair(Transform head, Look look)
    {
        var c = look.Hair;
        switch (look.Style)
        {
            case HairStyle.Short:
                Part(head, "Hair", SphereMesh, c, new Vector3(0, 0.33f, -0.03f), new Vector3(0.6f, 0.42f, 0.56f));
                break;
            case HairStyle.Bun:
                Part(head, "Hair", SphereMesh, c, new Vector3(0, 0.32f, -0.03f), new Vector3(0.6f, 0.44f, 0.56f));
                Part(head, "HairBun", SphereMesh, c, new Vector3(0, 0.6f, -0.08f), new Vector3(0.24f, 0.22f, 0.24f));
                break;
            case HairStyle.Spiky:
                Part(head, "Hair", SphereMesh, c, new Vector3(0, 0.34f, -0.03f), new Vector3(0.58f, 0.38f, 0.54f));
                for (int i = 0; i < 3; i++)
                {
                    var spike = Part(head, $"Spike{i}", ConeMesh, c, new Vector3((i - 1) * 0.14f, 0.56f, -0.02f), new Vector3(0.14f, 0.2f, 0.14f));
                    spike.Transform.LocalEulerAngles = new Vector3(0, 0, (1 - i) * 22f);
                }
                break;
            case HairStyle.Bob:
                Part(head, "Hair", SphereMesh, c, new Vector3(0, 0.27f, -0.05f), new Vector3(0.64f, 0.56f, 0.58f));
                Part(head, "Fringe", CubeMesh, c, new Vector3(0, 0.42f, 0.2f), new Vector3(0.44f, 0.1f, 0.1f));
                break;
            case HairStyle.Cap:
                Part(head, "Hair", SphereMesh, c, new Vector3(0, 0.3f, -0.05f), new Vector3(0.58f, 0.36f, 0.54f));
                Part(head, "Cap", SphereMesh, new Color(0.96f, 0.45f, 0.38f), new Vector3(0, 0.4f, -0.01f), new Vector3(0.6f, 0.32f, 0.58f));
                Part(head, "CapBrim", CylinderMesh, new Color(0.96f, 0.45f, 0.38f), new Vector3(0, 0.42f, 0.2f), new Vector3(0.42f, 0.03f, 0.3f));
                break;
        }
    }

    /// <summary>A limb hangs from its pivot along −y: a sleeve or trouser capsule and a hand or shoe at its end.</summary>
    static Transform Limb(Transform parent, string name, Vector3 at, Color cloth, Color end, float thickness, float length)
    {
        var pivot = Pivot(parent, name, at);
        bool leg = name.StartsWith("Leg", StringComparison.Ordinal);
        ReadOnlySpan<MergedParts.Piece> pieces =
        [
            new(LimbCapsule.Value, cloth, new Vector3(0, -length * 0.5f, 0), new Vector3(thickness, length * 0.5f, thickness)),
            new(leg ? ShoeSphere.Value : TinySphere.Value, end, new Vector3(0, -length, leg ? 0.03f : 0f),
                leg ? new Vector3(thickness * 1.1f, thickness * 0.7f, thickness * 1.5f) : new Vector3(thickness * 1.05f)),
        ];
        // Sleeve and hand (trouser and shoe) swing together: one mesh drawn by the limb's pivot.
        MergedParts.AddTo(pivot, new MergedParts.Key(leg ? "Leg" : "Arm", cloth, end, thickness, length), pieces);
        return pivot;
    }

    static Transform Pivot(Transform parent, string name, Vector3 at)
    {
        return SceneObject.CreateChild(parent, name, at).Transform;
    }

    static SceneObject Part(Transform parent, string name, Mesh mesh, Color color, Vector3 at, Vector3 scale, ShadingMode shading = ShadingMode.Lit)
    {
        return MeshObject.Create(name, mesh, MaterialOf(color, shading), parent, at, scale);
    }
}
