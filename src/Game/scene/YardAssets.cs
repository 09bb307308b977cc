namespace ShopYard.Game;

/// <summary>Meshes and materials shared by every object of the yard, so the renderer can draw alike objects together.</summary>
public static class YardAssets
{
    public static readonly Mesh Cube = Primitives.Cube();
    public static readonly Mesh Plane = Primitives.Plane();
    public static readonly Mesh Cylinder = Primitives.Cylinder();
    public static readonly Mesh Cone = Primitives.Cone();
    public static readonly Mesh Sphere = Primitives.Sphere();
    public static readonly Mesh Disc = Primitives.Cylinder(20);

    public static readonly Material Wall = new("Wall", Color.White);
    public static readonly Material Ground = new("Ground", Color.FromHex("#cfe8c4"));
    public static readonly Material Counter = new("Counter", Color.FromHex("#f3e2cf"));
    public static readonly Material Wood = new("Wood", Color.FromHex("#e8c9a4"));
    public static readonly Material Seat = new("Seat", Color.FromHex("#bcd7f2"));
    public static readonly Material Server = new("Server", Color.FromHex("#f7f4ef"));
    public static readonly Material Deck = new("Deck", Color.FromHex("#eedcc6"));
    public static readonly Material Bridge = new("Bridge", Color.FromHex("#d9bf9c"));
    public static readonly Material SalesPoint = new("SalesPoint", Color.FromHex("#ffe08a"));
    public static readonly Material AreaMarker = new("AreaMarker", Color.FromHex("#ffffff").WithAlpha(0.55f), ShadingMode.Transparent);
    public static readonly Material Shadow = new("Shadow", new Color(0f, 0f, 0f, 0.22f), ShadingMode.Transparent);
    public static readonly Material Trigger = new("Trigger", Color.Clear, ShadingMode.Transparent);

    /// <summary>Soft pastel shop floors, one per stage index.</summary>
    public static readonly List<Material> StageFloors = new()
    {
        new("Floor1", Color.FromHex("#fbe3e8")),
        new("Floor2", Color.FromHex("#e2f0fb")),
        new("Floor3", Color.FromHex("#e6f7e1")),
        new("Floor4", Color.FromHex("#fff3d6")),
        new("Floor5", Color.FromHex("#ece4fb")),
    };

    /// <summary>Counter tops, one per stage index.</summary>
    public static readonly List<Material> StageCounters = new()
    {
        new("Counter1", Color.FromHex("#f6c9d2")),
        new("Counter2", Color.FromHex("#c6def3")),
        new("Counter3", Color.FromHex("#cdebc4")),
        new("Counter4", Color.FromHex("#f7e0a8")),
        new("Counter5", Color.FromHex("#d6c8f2")),
    };

    /// <summary>One warm accent colour and one shape per field item kind, by field item index: colour is never the only cue.</summary>
    public static readonly (string Name, Mesh Mesh, Vector3 Scale, Material Material)[] FieldItems =
    {
        ("Apple", Sphere, new(0.42f, 0.42f, 0.42f), new("Item1", Color.FromHex("#f26b5b"))),
        ("Juice", Cylinder, new(0.34f, 0.46f, 0.34f), new("Item2", Color.FromHex("#f7a541"))),
        ("Cheese", Cone, new(0.46f, 0.40f, 0.46f), new("Item3", Color.FromHex("#f5d33f"))),
        ("Candy", Cube, new(0.40f, 0.40f, 0.40f), new("Item4", Color.FromHex("#ef7fb4"))),
    };

    public static readonly Material Money = new("Money", Color.FromHex("#7cc96f"));
    public static readonly Material Chest = new("Chest", Color.FromHex("#e0a458"));
    public static readonly Material Accent = new("Accent", Color.FromHex("#ff8a65"));
}
