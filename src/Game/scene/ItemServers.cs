/*
 * Build fills the game controller in one pass: first the money and field item templates, then one
 * server per field item index, and last the player's carrying set-up. A field item index ties
 * everything together, choosing the name, item type, accent colour, model and yard position, so
 * those tables must keep the same order. Templates wrap a factory that assembles a fresh object
 * tree, while servers are built at once under a common root. Each server splits into a stand with
 * its display, marked static, and a Source child holding the trigger, the Collectable and the
 * gauge.
 */
using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Gameplay;

/// <summary>
/// The item-server area along the far wall and the collectable templates the game controller hands out: one server
/// per field item index (a stand with its item on display, the spot where the character waits, and a cool-time
/// gauge above it), the four field items, the money package with its flying coin, and the player's carrying set-up.
/// </summary>
public static class ItemServers
{
    const float GAUGE_HEIGHT = 1.5f;
    /// <summary>
    /// Negative Z is the front of the stand. The stand's front face is at z = -0.5, and a spot 1.3
    /// deep centred on -1.25 runs from -1.9 to -0.6, which leaves a gap of 0.1. Recheck this when
    /// either depth changes.
    /// </summary>
    static readonly Vector3 SpotOffset = new(0f, 0f, -1.25f);
    /// <summary>
    /// X and Z size both the trigger and the painted spot, while Y is only the height of the
    /// trigger.
    /// </summary>
    static readonly Vector3 SpotSize = new(1.5f, 1f, 1.3f);
    static readonly Vector3 StandSize = new(1.6f, 0.7f, 1.0f);

    static readonly Mesh Cube = Primitives.Cube();
    static readonly Mesh Plane = Primitives.Plane();
    static readonly Material StandTop = new("ServerTop", Color.FromHex("#fffaf2"));
    static readonly Material StandSide = new("ServerSide", Color.FromHex("#f1e4d3"));
    static readonly Material Spot = new("ServerSpot", Color.White.WithAlpha(0.6f), ShadingMode.Transparent);

    /// <summary>
    /// Indexed by field item index, so it needs at least as many entries as Game.FieldItemTypes; a
    /// shorter array makes Build throw in FieldItem.
    /// </summary>
    public static readonly string[] FieldItemNames = { "Melon", "Carrot", "MilkBottle", "AppleCrate" };

    /// <summary>Builds the area, sets the templates and servers on <paramref name="game"/> and fits the player for carrying.</summary>
    public static void Build(Game game, SceneObject player)
    {
        game.moneyPackagePrefab = MoneyPackage();
        // Templates are appended in index order, so a template's place in the list equals its
        // field item index as long as the list starts empty.
        for (int i = 0; i < Game.FieldItemTypes.Count; i++) game.fieldItemPrefabs.Add(FieldItem(i));

        var root = new SceneObject("ItemServers");
        // Stops at the shorter of the two lists: with four item types and three yard positions,
        // three servers are built although all four templates exist.
        for (int i = 0; i < Game.FieldItemTypes.Count && i < L.ItemServers.Length; i++)
            game.itemServers.Add(Server(i, root.Transform, L.ItemServers[i]));

        // Attach looks up PlayerMove on the player, so that component must already be there. It
        // fills game.playerMove only when that is still null.
        PlayerCarrySetup.Attach(player, game);
    }

    public static Prefab<Collectable> FieldItem(int fieldItemIndex)
    {
        // Name and type are read outside the factory, so a bad index fails here and not later when
        // an item is made.
        string name = FieldItemNames[fieldItemIndex];
        var itemType = Game.ItemTypeOfTreatmentItemIndex(fieldItemIndex);
        return new Prefab<Collectable>(name, () =>
        {
            var root = ItemRoot(name, itemType);
            var contents = ItemsModels.BuildFieldItem(fieldItemIndex, root.Transform);
            // Only models that come back with separate contents become an ItemBox; the others stay
            // plain collectables.
            if (contents.Count > 0) root.AddComponent<ItemBox>().boxContents.AddRange(contents);
            return root;
        });
    }

    public static Prefab<Collectable> MoneyPackage()
    {
        // Created once outside the factory, so the packages made from this template share one coin
        // template.
        var ear = MoneyEar();
        return new Prefab<Collectable>("MoneyPackage", () =>
        {
            var root = ItemRoot("MoneyPackage", ItemType.Money);
            ItemsModels.BuildMoneyPackage(root.Transform);
            root.AddComponent<RealMowingEffect>().earPrefab = ear;
            return root;
        });
    }

    public static Prefab MoneyEar() => new("MoneyEar", () =>
    {
        var root = new SceneObject("MoneyEar");
        ItemsModels.BuildCoin(root.Transform);
        return root;
    });

    static SceneObject ItemRoot(string name, ItemType itemType)
    {
        var root = new SceneObject(name) { Tag = Tags.Collectable };
        // A half-unit box centred 0.25 up spans 0 to 0.5, so the item's origin lies at its
        // underside and stacking can work from there.
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 0.5f, 0.5f), Center = new Vector3(0f, 0.25f, 0f) });
        var c = root.AddComponent<Collectable>();
        c.itemType = itemType;
        c.putCount = 1;
        c.isPickUp = true;
        return root;
    }

    static SceneObject Server(int fieldItemIndex, Transform parent, Vector3 position)
    {
        var server = new SceneObject($"ItemServer{fieldItemIndex + 1}");
        server.Transform.SetParent(parent, false);
        server.Transform.Position = position;

        // The stand's origin is the middle of its box, 0.35 above the ground, so the Y offsets of
        // its parts count from there and not from the floor.
        var stand = SceneObject.CreateChild(server.Transform, "Stand", new Vector3(0f, StandSize.Y / 2f, 0f));
        stand.AddComponent(new BoxCollider { Size = StandSize });
        Mesh(stand.Transform, "Base", Cube, StandSide, Vector3.Zero, StandSize);
        // Half the stand height plus half the slab's 0.06 rests the slab exactly on the base; it
        // overhangs by 0.04 on each side.
        Mesh(stand.Transform, "Top", Cube, StandTop, new Vector3(0f, StandSize.Y / 2f + 0.03f, 0f), new Vector3(StandSize.X + 0.08f, 0.06f, StandSize.Z + 0.08f));
        var accent = new Material($"ServerAccent{fieldItemIndex + 1}", ItemsModels.Accents[fieldItemIndex]);
        // Centred 0.01 in front of the face and 0.02 thick, the stripe touches the base without
        // sharing its visible surface, which would flicker.
        Mesh(stand.Transform, "Stripe", Cube, accent, new Vector3(0f, 0.08f, -StandSize.Z / 2f - 0.01f), new Vector3(StandSize.X, 0.14f, 0.02f));

        // What the server hands out, on display: two in front, one behind.
        var display = SceneObject.CreateChild(server.Transform, "Display", new Vector3(0f, StandSize.Y + 0.06f, 0f));
        var spots = new[] { new Vector3(-0.42f, 0f, -0.15f), new Vector3(0.42f, 0f, -0.15f), new Vector3(0f, 0f, 0.2f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var item = SceneObject.CreateChild(display.Transform, $"Item{i}", spots[i]);
            // Turns the three items by -25, 0 and 25 degrees so that they don't look like copies.
            item.Transform.LocalEulerAngles = new Vector3(0f, (i - 1) * 25f, 0f);
            ItemsModels.BuildFieldItem(fieldItemIndex, item.Transform);
        }

        // Must run before Source is added: the gauge below it changes during play and should not
        // be in the tree when it is marked static.
        Renderer.MarkStatic(server);

        var source = new SceneObject("Source") { Tag = Tags.Collectable };
        source.Transform.SetParent(server.Transform, false);
        source.Transform.LocalPosition = SpotOffset;
        source.AddComponent(new BoxCollider { IsTrigger = true, Size = SpotSize, Center = new Vector3(0f, 0.5f, 0f) });
        Mesh(source.Transform, "Spot", Plane, Spot, new Vector3(0f, 0.012f, 0f), new Vector3(SpotSize.X, 1f, SpotSize.Z));
        var collectable = source.AddComponent<Collectable>();
        collectable.itemType = Game.ItemTypeOfTreatmentItemIndex(fieldItemIndex);
        collectable.putCount = 1;
        // False here and true in ItemRoot: this flag separates a server's source from a loose
        // item, as both carry the same tag and component.
        collectable.isPickUp = false;
        var (gauge, fill) = CoolTimeGauge(source.Transform, ItemsModels.Accents[fieldItemIndex]);
        collectable.coolTimeObj = gauge;
        collectable.coolTimeGuage = fill;
        return server;
    }

    /// <summary>A world-space ring above the spot whose radial fill shows how far the next pick-up is.</summary>
    static (SceneObject holder, Image fill) CoolTimeGauge(Transform parent, Color accent)
    {
        var holder = SceneObject.CreateChild(parent, "CoolTime");
        // Beside the spot, so that neither the character nor its stack hides it.
        holder.Transform.LocalPosition = new Vector3(1.05f, GAUGE_HEIGHT, 0f);
        // At 0.01 units per pixel the 110-pixel ring is 1.1 units wide in the world.
        holder.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Billboard = true, WorldUnitsPerPixel = 0.01f, SortingOrder = 2 });
        holder.AddComponent(new RectTransform { SizeDelta = new Vector2(110f, 110f) });

        UiImage(holder.Transform, "Back", new Vector2(110f, 110f), new Sprite("GaugeBack", null, SpriteShape.Ring), new Color(0.15f, 0.13f, 0.16f, 0.45f));
        // Created after Back and at the same size, so the coloured fill draws over the dim track.
        var fill = UiImage(holder.Transform, "Fill", new Vector2(110f, 110f), new Sprite("GaugeFill", null, SpriteShape.Ring), accent);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillClockwise = true;
        fill.FillAmount = 0f;
        return (holder, fill);
    }

    static Image UiImage(Transform parent, string name, Vector2 size, Sprite sprite, Color color)
    {
        var o = RectTransform.CreateChild(parent, name);
        o.SizeDelta = size;
        return o.SceneObject.AddComponent(new Image { Sprite = sprite, Color = color, RaycastTarget = false });
    }

    static SceneObject Mesh(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale) =>
        MeshObject.Create(name, mesh, material, parent, at, scale);
}
