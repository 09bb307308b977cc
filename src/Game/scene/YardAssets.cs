namespace ShopYard.Gameplay;

/// <summary>Meshes and materials shared by every object of the yard, so the renderer can draw alike objects together.</summary>
public static class YardAssets
{
    public static readonly Mesh Cube = Primitives.Cube();
    public static readonly Mesh Plane = Primitives.Plane();
    public static readonly Mesh Cylinder = Primitives.Cylinder();
    // A generated cone's tip takes one edge's normal per side, which twists the shading round the point; solved normals meet there evenly.
    public static readonly Mesh Cone = NormalSolver.Smoothed(Primitives.Cone());
    public static readonly Mesh Sphere = Primitives.Sphere();
    /// <summary>Flat dark discs are drawn by the renderer as soft shadows, so their own segments never reach the screen.</summary>
    public static readonly Mesh Disc = Primitives.Cylinder(12);

    // Items are two dozen pixels across and there are hundreds of them: a third of the default segments looks the same.
    public static readonly Mesh ItemSphere = Primitives.Sphere(12, 8);
    public static readonly Mesh ItemCylinder = Primitives.Cylinder(12);
    public static readonly Mesh ItemCone = NormalSolver.Smoothed(Primitives.Cone(12));

    public static readonly Material Wall = new("Wall", Color.White);
    public static readonly Material Ground = new("Ground", Color.FromHex("#b9dfae"));
    public static readonly Material Counter = new("Counter", Color.FromHex("#f4d2ae"));
    public static readonly Material Wood = new("Wood", Color.FromHex("#e2b384"));
    public static readonly Material Seat = new("Seat", Color.FromHex("#8fc1ee"));
    public static readonly Material Server = new("Server", Color.FromHex("#fdfbf7"));
    public static readonly Material Deck = new("Deck", Color.FromHex("#f1d6b5"));
    public static readonly Material Bridge = new("Bridge", Color.FromHex("#d6ad7f"));
    public static readonly Material SalesPoint = new("SalesPoint", Color.FromHex("#ffcf5c"));
    public static readonly Material AreaMarker = new("AreaMarker", Color.FromHex("#ffffff").WithAlpha(0.6f), ShadingMode.Transparent);
    public static readonly Material Shadow = new("Shadow", new Color(0f, 0f, 0f, 0.22f), ShadingMode.Transparent);
    public static readonly Material Trigger = new("Trigger", Color.Clear, ShadingMode.Transparent);

    /// <summary>Soft pastel shop floors, one per stage index: light enough to be calm, deep enough for white walls and furniture to stand out.</summary>
    public static readonly List<Material> StageFloors = new()
    {
        new("Floor1", Color.FromHex("#f6c8d3")),
        new("Floor2", Color.FromHex("#c4ddf6")),
        new("Floor3", Color.FromHex("#c6e8bd")),
        new("Floor4", Color.FromHex("#fae2a6")),
        new("Floor5", Color.FromHex("#d8ccf5")),
    };

    /// <summary>Counter tops, one per stage index: a deeper tone of the stage's floor.</summary>
    public static readonly List<Material> StageCounters = new()
    {
        new("Counter1", Color.FromHex("#ec93a9")),
        new("Counter2", Color.FromHex("#84b5e8")),
        new("Counter3", Color.FromHex("#8acb80")),
        new("Counter4", Color.FromHex("#f0bf4f")),
        new("Counter5", Color.FromHex("#a996e6")),
    };

    /// <summary>One warm accent colour and one shape per field item kind, by field item index: colour is never the only cue.</summary>
    public static readonly (string Name, Mesh Mesh, Vector3 Scale, Material Material)[] FieldItems =
    {
        ("Apple", ItemSphere, new(0.42f, 0.42f, 0.42f), new("Item1", Color.FromHex("#f0524a"))),
        ("Juice", ItemCylinder, new(0.34f, 0.46f, 0.34f), new("Item2", Color.FromHex("#ff9636"))),
        ("Cheese", ItemCone, new(0.46f, 0.40f, 0.46f), new("Item3", Color.FromHex("#ffc935"))),
        ("Candy", Cube, new(0.40f, 0.40f, 0.40f), new("Item4", Color.FromHex("#f26bb0"))),
    };

    public static readonly Material Money = new("Money", Color.FromHex("#5fbf68"));
    public static readonly Material Chest = new("Chest", Color.FromHex("#d98e3e"));
    public static readonly Material Accent = new("Accent", Color.FromHex("#ff7f5c"));
}
