namespace ShopYard.Gameplay;

/// <summary>
/// Our item models, built from primitives with shared meshes and materials: each field item has its own shape and
/// accent colour (a striped melon, a carrot, a milk bottle, a crate of apples), plus the money bundle and the coin
/// that flies to the backpack. Every model stands on its origin and is about half a unit tall, so stacked levels
/// 0.6 apart leave a small gap.
/// </summary>
public static class ItemsModels
{
    static readonly Mesh Sphere = Primitives.Sphere(12, 8);
    static readonly Mesh Cube = Primitives.Cube();
    static readonly Mesh Cylinder = Primitives.Cylinder(12);
    static readonly Mesh Cone = NormalSolver.Smoothed(Primitives.Cone(12));

    /// <summary>The accent colour of each field item, by field item index.</summary>
    public static readonly Color[] Accents =
    {
        Color.FromHex("#5fbf4a"), // melon green
        Color.FromHex("#ff8a2b"), // carrot orange
        Color.FromHex("#4aa3f0"), // milk blue
        Color.FromHex("#e2504c"), // apple red
    };

    static readonly Material MelonRind = new("MelonRind", Accents[0]);
    static readonly Material MelonStripe = new("MelonStripe", Color.FromHex("#2f8a3a"));
    static readonly Material Stem = new("Stem", Color.FromHex("#8a5a35"));
    static readonly Material Leaf = new("Leaf", Color.FromHex("#48b04a"));
    static readonly Material Carrot = new("Carrot", Accents[1]);
    static readonly Material CarrotRing = new("CarrotRing", Color.FromHex("#e0701c"));
    static readonly Material Glass = new("MilkGlass", Color.FromHex("#fbfbf7"));
    static readonly Material MilkCap = new("MilkCap", Accents[2]);
    static readonly Material MilkLabel = new("MilkLabel", Color.FromHex("#9fd0fa"));
    static readonly Material Crate = new("Crate", Color.FromHex("#d7a066"));
    static readonly Material CrateSlat = new("CrateSlat", Color.FromHex("#b27a44"));
    static readonly Material Apple = new("Apple", Accents[3]);
    static readonly Material Bill = new("Bill", Color.FromHex("#7cc96f"));
    static readonly Material BillBand = new("BillBand", Color.FromHex("#f6e27a"));
    static readonly Material Coin = new("Coin", Color.FromHex("#ffd34d"));
    static readonly Material CoinRim = new("CoinRim", Color.FromHex("#e8a825"));

    /// <summary>Every material the item models wear.</summary>
    public static readonly IReadOnlyList<Material> Materials =
        [MelonRind, MelonStripe, Stem, Leaf, Carrot, CarrotRing, Glass, MilkCap, MilkLabel, Crate, CrateSlat, Apple, Bill, BillBand, Coin, CoinRim];

    /// <summary>Builds the model of a field item (by field item index) under <paramref name="parent"/>; for the crate, returns the apples shown on top.</summary>
    public static List<SceneObject> BuildFieldItem(int fieldItemIndex, Transform parent)
    {
        var contents = new List<SceneObject>();
        switch (fieldItemIndex)
        {
            case 0: Melon(parent); break;
            case 1: CarrotModel(parent); break;
            case 2: MilkBottle(parent); break;
            default: CrateOfApples(parent, contents); break;
        }
        return contents;
    }

    static void Melon(Transform p)
    {
        Part(p, "Rind", Sphere, MelonRind, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.46f, 0.5f));
        for (int i = 0; i < 3; i++)
        {
            var stripe = Part(p, $"Stripe{i}", Sphere, MelonStripe, new Vector3(0f, 0.25f, 0f), new Vector3(0.09f, 0.47f, 0.51f));
            stripe.Transform.LocalEulerAngles = new Vector3(0f, i * 60f, 0f);
        }
        Part(p, "Stem", Cylinder, Stem, new Vector3(0f, 0.5f, 0f), new Vector3(0.05f, 0.08f, 0.05f));
        Part(p, "Leaf", Sphere, Leaf, new Vector3(0.07f, 0.5f, 0f), new Vector3(0.14f, 0.03f, 0.08f)).Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
    }

    static void CarrotModel(Transform p)
    {
        // A cone lying tip-down on its side reads as a carrot from above and behind.
        var root = Pivot(p, "Carrot", new Vector3(0f, 0.2f, 0f));
        root.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Part(root, "Root", Cone, Carrot, new Vector3(0f, -0.08f, 0f), new Vector3(0.3f, 0.5f, 0.3f)).Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        Part(root, "Ring1", Cylinder, CarrotRing, new Vector3(0f, -0.02f, 0f), new Vector3(0.27f, 0.02f, 0.27f));
        Part(root, "Ring2", Cylinder, CarrotRing, new Vector3(0f, -0.14f, 0f), new Vector3(0.19f, 0.02f, 0.19f));
        for (int i = 0; i < 3; i++)
        {
            var leaf = Part(root, $"Leaf{i}", Cone, Leaf, new Vector3(0f, 0.26f, 0f), new Vector3(0.08f, 0.22f, 0.08f));
            leaf.Transform.LocalEulerAngles = new Vector3((i - 1) * 28f, 0f, (i - 1) * 12f);
        }
    }

    static void MilkBottle(Transform p)
    {
        Part(p, "Body", Cylinder, Glass, new Vector3(0f, 0.17f, 0f), new Vector3(0.3f, 0.34f, 0.3f));
        Part(p, "Shoulder", Sphere, Glass, new Vector3(0f, 0.34f, 0f), new Vector3(0.3f, 0.14f, 0.3f));
        Part(p, "Neck", Cylinder, Glass, new Vector3(0f, 0.42f, 0f), new Vector3(0.14f, 0.1f, 0.14f));
        Part(p, "Cap", Cylinder, MilkCap, new Vector3(0f, 0.49f, 0f), new Vector3(0.16f, 0.05f, 0.16f));
        Part(p, "Label", Cylinder, MilkLabel, new Vector3(0f, 0.17f, 0f), new Vector3(0.31f, 0.12f, 0.31f));
        Part(p, "Drop", Sphere, MilkCap, new Vector3(0f, 0.17f, -0.155f), new Vector3(0.07f, 0.08f, 0.02f));
    }

    static void CrateOfApples(Transform p, List<SceneObject> contents)
    {
        Part(p, "Crate", Cube, Crate, new Vector3(0f, 0.18f, 0f), new Vector3(0.52f, 0.36f, 0.4f));
        Part(p, "SlatFront", Cube, CrateSlat, new Vector3(0f, 0.2f, -0.205f), new Vector3(0.54f, 0.07f, 0.02f));
        Part(p, "SlatBack", Cube, CrateSlat, new Vector3(0f, 0.2f, 0.205f), new Vector3(0.54f, 0.07f, 0.02f));
        Part(p, "SlatLeft", Cube, CrateSlat, new Vector3(-0.265f, 0.2f, 0f), new Vector3(0.02f, 0.07f, 0.42f));
        Part(p, "SlatRight", Cube, CrateSlat, new Vector3(0.265f, 0.2f, 0f), new Vector3(0.02f, 0.07f, 0.42f));
        var apples = Pivot(p, "Apples", new Vector3(0f, 0.36f, 0f));
        var spots = new[] { new Vector3(-0.13f, 0.05f, -0.08f), new Vector3(0.12f, 0.05f, -0.07f), new Vector3(0f, 0.06f, 0.09f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var apple = Pivot(apples, $"Apple{i}", spots[i]);
            Part(apple, "Fruit", Sphere, Apple, Vector3.Zero, new Vector3(0.16f, 0.15f, 0.16f));
            Part(apple, "Stem", Cylinder, Stem, new Vector3(0f, 0.08f, 0f), new Vector3(0.02f, 0.04f, 0.02f));
            contents.Add(apple.SceneObject);
        }
    }

    /// <summary>A bundle of green notes with a yellow band.</summary>
    public static void BuildMoneyPackage(Transform p)
    {
        Part(p, "Notes", Cube, Bill, new Vector3(0f, 0.09f, 0f), new Vector3(0.5f, 0.18f, 0.3f));
        Part(p, "Band", Cube, BillBand, new Vector3(0f, 0.09f, 0f), new Vector3(0.1f, 0.19f, 0.31f));
        Part(p, "Mark", Cylinder, BillBand, new Vector3(0.16f, 0.185f, 0f), new Vector3(0.1f, 0.01f, 0.1f));
    }

    /// <summary>A small gold coin standing on its edge, facing its forward.</summary>
    public static void BuildCoin(Transform p)
    {
        var face = Pivot(p, "Coin", new Vector3(0f, 0.12f, 0f));
        face.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Part(face, "Rim", Cylinder, CoinRim, Vector3.Zero, new Vector3(0.24f, 0.04f, 0.24f));
        Part(face, "Face", Cylinder, Coin, Vector3.Zero, new Vector3(0.19f, 0.05f, 0.19f));
    }

    static Transform Pivot(Transform parent, string name, Vector3 at)
    {
        return SceneObject.CreateChild(parent, name, at).Transform;
    }

    static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale) =>
        MeshObject.Create(name, mesh, material, parent, at, scale);
}
