/*
 * Builds the factory corner as one tree under "FactoryYard": a pay lot and, beside it, a site that
 * starts inactive and holds everything else. Build is the entry point and calls the private
 * helpers, which create objects, place them and hand references back or write them straight into
 * the factory and its controller. Order matters: the factory and controller must know each other
 * before the receivers are made, because a receiver looks up its item type through the controller.
 * The lot's condition joins the shared list in Game, and its position there also keys the stored
 * source slots.
 */
using A = ShopYard.Gameplay.YardAssets;

namespace ShopYard.Gameplay;

/// <summary>
/// The factory of stages 3 to 5, in the south-west corner of the shop: a lot that opens for money, then the site
/// where the factory is built and graded up, its two source receivers (carrots and milk), the mill on its roof and
/// the outlet where the money bundles it makes wait. Every value the factory's components take from the scene is
/// set here.
/// </summary>
public static class FactoryArea
{
    /// <summary>
    /// Given to the StageGate on the root object, which has both the lot and the site beneath it.
    /// </summary>
    public const int FromStageNum = 3;
    public static readonly UnlockAreas.Unlockable Lot = new("FactoryLot", 300, 0);
    // The hall stands north of its receivers and outlet, so that from the camera nothing of them hides behind it;
    // its pay area lies by the south wall east of the sales point, clear of the corner the debug button covers.
    public static readonly Vector3 PayArea = new(3.7f, 0f, -8.1f);
    /// <summary>
    /// Floor point under the middle of the hall. With a depth of 1.3 the front wall stands at z
    /// -5.6, and the receiver pads, centred on z -6.4 and 0.95 deep, end at -5.925, so a strip of
    /// about 0.3 stays free between them. Check that strip when moving either.
    /// </summary>
    public static readonly Vector3 Building = new(-2.3f, 0f, -4.95f);
    /// <summary>
    /// Y is the height of the walls alone. The roof slab adds 0.12 on top, so the hall ends at 1.42
    /// and the mill stands on that level.
    /// </summary>
    public static readonly Vector3 BuildingSize = new(3.2f, 1.3f, 1.3f);
    /// <summary>
    /// The position in this array is the receiver's index and picks its entry in the factory's
    /// source item types, so swapping two points swaps what they take. The array must not be longer
    /// than that list. Centres are 1.1 apart and pads 0.95 wide, which leaves 0.15 between
    /// neighbours.
    /// </summary>
    public static readonly Vector3[] Receivers = { new(-3.45f, 0f, -6.4f), new(-2.35f, 0f, -6.4f) };
    public static readonly Vector3 Outlet = new(-1.15f, 0f, -6.4f);
    /// <summary>
    /// X and Z give the footprint shared by the receivers' triggers, their floor marks and the
    /// outlet's pad, so what is drawn and what reacts change together.
    /// </summary>
    public static readonly Vector3 PadSize = new(0.95f, 1f, 0.95f);
    /// <summary>
    /// Height above the floor for the receivers' count balloons; the outlet's "MAX" sign hangs 0.3
    /// higher, at 2.2.
    /// </summary>
    const float BalloonHeight = 1.9f;
    /// <summary>The hall with its roof: balloons keep off it so its door and chute stay in sight.</summary>
    const float HallHeight = 1.45f;

    static readonly Material Brick = new("FactoryBrick", Color.FromHex("#f7e3d0"));
    static readonly Material Roof = new("FactoryRoof", Color.FromHex("#e8828f"));
    static readonly Material Trim = new("FactoryTrim", Color.FromHex("#9a6b56"));
    static readonly Material Hopper = new("MillHopper", Color.FromHex("#c9d4e6"));
    static readonly Material Blade = new("MillBlade", Color.FromHex("#fff8ec"));
    static readonly Material Hub = new("MillHub", Color.FromHex("#f5c542"));
    static readonly Material Footing = new("FactoryFooting", Color.FromHex("#d9cbbb"));
    static readonly Material Post = new("FactoryPost", Color.FromHex("#f0a35e"));
    static readonly Material Pad = new("FactoryPad", Color.White.WithAlpha(0.55f), ShadingMode.Transparent);
    static readonly Material Icing = new("DonutIcing", Color.FromHex("#ff9ec7"));
    static readonly Material Dough = new("DonutDough", Color.FromHex("#e9b872"));
    static readonly Material Pot = new("FactoryPot", Color.FromHex("#d97b54"));
    static readonly Material Leaves = new("FactoryLeaves", Color.FromHex("#6fbf63"));
    static readonly Color BalloonColor = Color.White.WithAlpha(0.95f);
    static readonly Color TextColor = Color.FromHex("#5b4a3f");
    static readonly Color CoinColor = Color.FromHex("#f5c542");

    /// <summary>
    /// Expects Game's list of open conditions to hold the earlier ones already, since this adds one
    /// at its end. Each call makes a whole new factory and a further condition, so it belongs in a
    /// scene build once.
    /// </summary>
    public static void Build(Game game)
    {
        var root = new SceneObject("FactoryYard");
        root.AddComponent(new StageGate { fromStageNum = FromStageNum });

        var lot = new SceneObject("OpenCondition" + Lot.Name);
        lot.Transform.SetParent(root.Transform, false);
        // Position is in world space, so the constants above can be used as they are at any depth
        // of the tree.
        lot.Transform.Position = PayArea;
        var condition = lot.AddComponent<OpenConditionController>();
        game.openConditions.Add(condition);
        // Must be read right after the Add: a condition added in between would make this index
        // point at the wrong one. It goes to the store below, so the order in which areas register
        // their conditions decides which record the factory uses.
        int recordIndex = game.openConditions.Count - 1;

        var site = new SceneObject("FactorySite");
        site.Transform.SetParent(root.Transform, false);
        // All that is parented to the site from here on is inactive along with it. The condition
        // receives the site as its nextArea further down.
        site.SetActive(false);
        // The box stands on the floor: its centre is at half of 1.45, so it spans 0 to 1.45 and
        // takes in walls and roof but not the mill above. FeedbackSetup gathers obstacles with
        // inactive objects included, so this one is found although the site is switched off.
        site.AddComponent(new BalloonObstacle { center = Building + new Vector3(0f, HallHeight / 2f, 0f), size = new Vector3(BuildingSize.X, HallHeight, BuildingSize.Z) });
        // The lot gets no finished model of its own; what comes after it is the site set as
        // nextArea on the next line.
        UnlockAreas.ConfigureCondition(condition, Lot, root, PayArea, completeModel: null);
        condition.nextArea = site;

        var factoryObject = new SceneObject("DonutsFactory");
        factoryObject.Transform.SetParent(site.Transform, false);
        factoryObject.Transform.Position = Building;
        var factory = factoryObject.AddComponent<DonutsFactory>();
        factory.area = condition;
        // One stored slot for each source item type, under the condition's index. The count comes
        // from the factory itself, so a new source type needs no second number here.
        PermanentStore.SetSourceSlotsOfOpenCondition(recordIndex, factory.sourceItemTypes.Count);

        // The foundation and the finished hall are both created now, at the same spot, and the
        // factory gets a reference to each. Neither is switched off in this method.
        factory.siteModel = SiteModel(site.Transform);
        var built = BuiltModel(site.Transform, out var mill, out var intake);
        factory.builtModel = built;
        factory.mill = mill;
        factory.intake = intake;

        // Factory and controller point at each other. Both links must be in place before the loop
        // over the receivers, because Receiver reads controller.factory without a null check.
        var controller = factoryObject.AddComponent<FactoryController>();
        controller.factory = factory;
        factory.controller = controller;

        // Groups the receivers and the outlet under one object, so that a single entry in
        // builtOnly covers them all.
        var working = new SceneObject("Working");
        working.Transform.SetParent(site.Transform, false);
        factory.builtOnly.Add(working);
        for (int i = 0; i < Receivers.Length; i++)
            Receiver(working.Transform, controller, i, Receivers[i]);
        // What comes back is the stack point on the tray, not the outlet object itself.
        factory.outlet = BuildOutlet(working.Transform, factory, controller);

        // Stands on the same spot as the lot, so the player pays for the ground and for the
        // factory in one place. The helper's own balloon is turned off because the price balloon
        // with the coin is added just below.
        var area = UnlockAreas.Area(site, "DonutsFactory", PayArea, factory, new Vector3(1.6f, 0.1f, 1.6f), withBalloon: false);
        var price = area.SceneObject.AddComponent<FactoryPriceBalloon>();
        price.area = area;
        price.balloon = CountBalloon(area.SceneObject, "PriceBalloon", new Vector3(0f, 1.3f, 0f), withCoin: true);
        Decorations(site.Transform);
    }

    /// <summary>
    /// A slab 0.1 high with four posts set 0.15 in from its edges: with a size of 3.2 by 1.3 they
    /// stand at x ±1.45 and z ±0.5. This method adds no collider; the solid box comes with
    /// BuiltModel.
    /// </summary>
    static SceneObject SiteModel(Transform parent)
    {
        var o = new SceneObject("FactoryFoundation");
        o.Transform.SetParent(parent, false);
        o.Transform.Position = Building;
        GameScene.Shape("Footing", A.Cube, Footing, o.Transform, new Vector3(0f, 0.05f, 0f), new Vector3(BuildingSize.X, 0.1f, BuildingSize.Z));
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
                GameScene.Shape("Post", A.Cylinder, Post, o.Transform, new Vector3(x * (BuildingSize.X / 2f - 0.15f), 0.35f, z * (BuildingSize.Z / 2f - 0.15f)), new Vector3(0.12f, 0.6f, 0.12f));
        Renderer.MarkStatic(o);
        return o;
    }

    /// <summary>The factory hall with its donut sign and the mill on the roof: a hopper that shakes and a wheel that turns.</summary>
    static SceneObject BuiltModel(Transform parent, out MillModel mill, out Transform intake)
    {
        // The object's origin is on the floor, so local heights below count from the ground and Y
        // offsets start from BuildingSize.Y for whatever sits on the roof.
        var o = new SceneObject("FactoryBuilding");
        o.Transform.SetParent(parent, false);
        o.Transform.Position = Building;
        // Raised by half its height to stand on the floor. It covers the walls only; roof, sign
        // and mill add nothing to it.
        o.AddComponent(new BoxCollider { Size = BuildingSize, Center = new Vector3(0f, BuildingSize.Y / 2f, 0f) });
        GameScene.Shape("Hall", A.Cube, Brick, o.Transform, new Vector3(0f, BuildingSize.Y / 2f, 0f), BuildingSize);
        GameScene.Shape("Roof", A.Cube, Roof, o.Transform, new Vector3(0f, BuildingSize.Y + 0.06f, 0f), new Vector3(BuildingSize.X + 0.16f, 0.12f, BuildingSize.Z + 0.16f));
        // The front is the -Z side. The panel is 0.02 thick and its centre 0.01 outside the wall,
        // so its back touches the wall and its face stands 0.02 proud instead of flickering in the
        // same plane. The chute below does the same, and its centre at world x -2.9 is midway
        // between the two receivers.
        GameScene.Shape("Door", A.Cube, Trim, o.Transform, new Vector3(1.05f, 0.4f, -BuildingSize.Z / 2f - 0.01f), new Vector3(0.5f, 0.8f, 0.02f));
        GameScene.Shape("Chute", A.Cube, Trim, o.Transform, new Vector3(-0.6f, 0.75f, -BuildingSize.Z / 2f - 0.01f), new Vector3(1.5f, 0.3f, 0.02f));
        Renderer.MarkStatic(o); // the hall only: the sign turns to the camera and the mill works

        // The sign and the mill are created only after MarkStatic has run on the hall. Moved above
        // that call, they would be part of what it marks.
        var sign = new SceneObject("DonutSign");
        sign.Transform.SetParent(o.Transform, false);
        sign.Transform.LocalPosition = new Vector3(1.05f, 1.0f, -BuildingSize.Z / 2f - 0.12f);
        sign.AddComponent<LookAtMainCamera>();
        // The tilt sits on a child because LookAtMainCamera turns the sign itself. The quarter
        // turn about X stands the flat cylinders upright like a disc on a wall, and the steps
        // along negative local Y (0, -0.03, -0.05) put the icing before the dough and the hole
        // before the icing.
        var face = new SceneObject("Face");
        face.Transform.SetParent(sign.Transform, false);
        face.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        GameScene.Shape("Dough", A.Cylinder, Dough, face.Transform, Vector3.Zero, new Vector3(0.46f, 0.05f, 0.46f));
        GameScene.Shape("Icing", A.Cylinder, Icing, face.Transform, new Vector3(0f, -0.03f, 0f), new Vector3(0.36f, 0.02f, 0.36f));
        // The hole is a third disc in the colour of the wall, so the donut seems open without any
        // cut in the mesh.
        GameScene.Shape("Hole", A.Cylinder, Brick, face.Transform, new Vector3(0f, -0.05f, 0f), new Vector3(0.13f, 0.02f, 0.13f));

        var millObject = new SceneObject("Mill");
        millObject.Transform.SetParent(o.Transform, false);
        // Height 1.42 is the top of the roof slab: 1.3 for the walls plus 0.12. Change it together
        // with the roof's thickness, or the mill floats or sinks.
        millObject.Transform.LocalPosition = new Vector3(-0.55f, BuildingSize.Y + 0.12f, 0f);
        GameScene.Shape("Hopper", A.Cylinder, Hopper, millObject.Transform, new Vector3(0f, 0.35f, 0f), new Vector3(0.8f, 0.7f, 0.8f));
        GameScene.Shape("Dome", A.Sphere, Hopper, millObject.Transform, new Vector3(0f, 0.7f, 0f), new Vector3(0.8f, 0.5f, 0.8f));
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(millObject.Transform, false);
        // The hopper's radius is 0.4, so at z -0.45 the wheel turns just in front of it without
        // cutting into it.
        wheel.Transform.LocalPosition = new Vector3(0f, 0.55f, -0.45f);
        GameScene.Shape("Hub", A.Sphere, Hub, wheel.Transform, Vector3.Zero, new Vector3(0.18f, 0.18f, 0.18f));
        // The arms are turned by 0, 90, 180 and 270 degrees and each sail is offset inside its
        // arm, so the offset turns with it. A sail 0.5 long centred at 0.34 runs from 0.09 to
        // 0.59, which starts it right at the surface of the hub with its radius of 0.09.
        for (int i = 0; i < 4; i++)
        {
            var arm = new SceneObject($"Blade{i}");
            arm.Transform.SetParent(wheel.Transform, false);
            arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 90f);
            GameScene.Shape("Sail", A.Cube, Blade, arm.Transform, new Vector3(0f, 0.34f, 0f), new Vector3(0.16f, 0.5f, 0.03f));
        }
        millObject.AddComponent(new SmoothNormals { angle = 70f });
        var vibrator = millObject.AddComponent(new Vibrator { moveAngleOffset = 20f, distance = 0.06f, interval = 0.12f });
        // The mill starts at rest: the shaking is disabled here and the turning gets speed 0
        // below. MillModel holds both components, so they can be started from there.
        vibrator.Enabled = false;
        // The clip turns the wheel from 0 to -360 degrees over its length of 1; at t 0.25 it
        // stands at -90. The end pose equals the start pose, so a repeat shows no jump.
        var animation = millObject.AddComponent(new ClipAnimation
        {
            Clip = new AnimationClip("MillTurn", 1f, t => wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, -360f * t)),
        });
        mill = millObject.AddComponent<MillModel>();
        mill.vibrator = vibrator;
        mill.animation = animation;
        // The state is looked up by the clip's own name, so renaming the clip needs no change
        // here. It relies on the clip set in the initializer above.
        animation[animation.Clip!.Name]!.Speed = 0f;

        // A point in the dome, right above the middle of the mill: 0.9 over the walls is 0.78 over
        // the mill's base, and the dome spans 0.45 to 0.95. It hangs on the building, not on the
        // mill, so the shaking does not move it.
        var intakePoint = new SceneObject("Intake");
        intakePoint.Transform.SetParent(o.Transform, false);
        intakePoint.Transform.LocalPosition = new Vector3(-0.55f, BuildingSize.Y + 0.9f, 0f);
        intake = intakePoint.Transform;
        return o;
    }

    /// <summary>
    /// Makes one drop-off point and registers its balloon with the controller. Needs
    /// controller.factory to be set and an index within the factory's source item types.
    /// </summary>
    static void Receiver(Transform parent, FactoryController controller, int index, Vector3 at)
    {
        var o = new SceneObject($"SourceReceiver{index}");
        o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        // The box is 1 high and raised by half, so it stands on the floor over the whole pad. As a
        // trigger it reports who steps in without blocking the way.
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(PadSize.X, 1f, PadSize.Z), Center = new Vector3(0f, 0.5f, 0f) });
        var receiver = o.AddComponent<FactorySourceReceiver>();
        receiver.factoryController = controller;
        receiver.receiverIndex = index;
        receiver.floorShadow = FloorMark(o);
        o.AddComponent<FactoryFeeder>().receiver = receiver;

        var type = controller.factory!.SourceItemTypes[index];
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(o.Transform, false);
        // At 0.02 the icon lies just above the floor mark at 0.015, so the two do not share a
        // plane.
        icon.Transform.LocalPosition = new Vector3(0f, 0.02f, 0.15f);
        ItemsModels.BuildFieldItem(type.GetFieldItemIndex(), icon.Transform);

        // Appended in the order of the loop in Build, so the list position of a balloon matches
        // its receiver's index. Building the receivers in another order would put counts over the
        // wrong pads.
        controller.sourceCountBalloons.Add(CountBalloon(o, "SourceBalloon", new Vector3(0f, BalloonHeight, 0f), withCoin: false));
    }

    // A rounded mark lying on the floor, drawn as a flat canvas.
    static Image FloorMark(SceneObject receiver)
    {
        var o = new SceneObject("FloorShadow");
        o.Transform.SetParent(receiver.Transform, false);
        o.Transform.LocalPosition = new Vector3(0f, 0.015f, 0f);
        o.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // One pixel is 0.01 units, so the rect below multiplies the pad by 100: 0.95 becomes 95
        // pixels and is drawn 0.95 wide again. Billboard is off, or the mark would turn to the
        // camera instead of lying flat.
        o.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Billboard = false, WorldUnitsPerPixel = 0.01f });
        o.AddComponent(new RectTransform { SizeDelta = new Vector2(PadSize.X * 100f, PadSize.Z * 100f) });
        return o.AddComponent(new Image { Sprite = new Sprite("FloorMark", null, SpriteShape.RoundedRectangle), Color = Color.White.WithAlpha(0.6f), CornerRadius = 18f, RaycastTarget = false });
    }

    /// <summary>
    /// Returns the point where the stack starts and, as a side effect, gives the controller its
    /// "MAX" sign.
    /// </summary>
    static Transform BuildOutlet(Transform parent, DonutsFactory factory, FactoryController controller)
    {
        var o = new SceneObject("FactoryOutlet");
        o.Transform.SetParent(parent, false);
        o.Transform.Position = Outlet;
        // The trigger is 0.1 larger than the drawn pad on every side. Its west edge at x -1.725
        // still keeps 0.15 from the second receiver's trigger, so one step does not touch both by
        // their edges.
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(PadSize.X + 0.2f, 1f, PadSize.Z + 0.2f), Center = new Vector3(0f, 0.5f, 0f) });
        o.AddComponent<FactoryOutlet>().factory = factory;
        GameScene.Shape("Pad", A.Plane, Pad, o.Transform, new Vector3(0f, 0.012f, 0f), new Vector3(PadSize.X, 1f, PadSize.Z));
        GameScene.Shape("Tray", A.Cube, Trim, o.Transform, new Vector3(0f, 0.04f, 0.1f), new Vector3(0.62f, 0.08f, 0.42f));

        var stack = new SceneObject("Stack");
        stack.Transform.SetParent(o.Transform, false);
        // 0.08 is the top of the tray, whose 0.08 slab is centred at 0.04, so the lowest bundle
        // rests on it.
        stack.Transform.LocalPosition = new Vector3(0f, 0.08f, 0.1f);

        var full = new SceneObject("DistributionIsFull");
        full.Transform.SetParent(o.Transform, false);
        full.Transform.LocalPosition = new Vector3(0f, BalloonHeight + 0.3f, 0f);
        full.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Billboard = true, WorldUnitsPerPixel = 0.01f });
        full.AddComponent(new RectTransform { SizeDelta = new Vector2(150f, 70f) });
        full.AddComponent(new Image { Sprite = new Sprite("FullBalloon", null, SpriteShape.RoundedRectangle), Color = Color.FromHex("#ef5b5b"), CornerRadius = 30f, RaycastTarget = false });
        var text = UiChild(full, "Text").Stretch();
        text.SceneObject.AddComponent(new Text { Content = "MAX", FontSize = 44f, Bold = true, Color = Color.White });
        // Hidden from the start and passed to the controller, which holds the only reference kept
        // here.
        full.SetActive(false);
        controller.distributionIsFullUI = full;
        return stack.Transform;
    }

    /// <summary>A balloon with one count row, shrunk until the player comes near.</summary>
    static ItemCountBalloon CountBalloon(SceneObject parent, string name, Vector3 localPosition, bool withCoin)
    {
        // Used for the receivers' counts without a coin and for the price with one. The caller
        // keeps the returned component; the canvas, scaler and texts live on or under the same
        // object.
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Billboard = true, WorldUnitsPerPixel = 0.01f });
        // The coin needs 70 pixels more. At 0.01 units a pixel the balloon is 2.4 or 1.7 units
        // wide.
        o.AddComponent(new RectTransform { SizeDelta = new Vector2(withCoin ? 240f : 170f, 100f) });
        o.AddComponent<SmoothScaler>();
        var balloon = o.AddComponent<ItemCountBalloon>();
        UiChild(o, "Background").Stretch().SceneObject.AddComponent(new Image { Sprite = new Sprite("Balloon", null, SpriteShape.RoundedRectangle), Color = BalloonColor, CornerRadius = 40f, RaycastTarget = false });
        var rowRect = UiChild(o, "ItemCountRow").Stretch();
        var row = rowRect.SceneObject.AddComponent<ItemCountRow>();
        // Without a coin iconMoney stays unset, so code that reads the row has to allow for that.
        if (withCoin)
        {
            var icon = UiChild(rowRect.SceneObject, "IconMoney").Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(64f, 64f));
            row.iconMoney = icon.SceneObject.AddComponent(new Image { Sprite = new Sprite("Coin", null, SpriteShape.Coin), Color = CoinColor, RaycastTarget = false });
        }
        // Beside a coin the number is pinned to the right edge and aligned right, so longer prices
        // grow towards the coin; alone it fills the row and is centred.
        var text = withCoin
            ? UiChild(rowRect.SceneObject, "CountText").Place(new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(140f, 80f))
            : UiChild(rowRect.SceneObject, "CountText").Stretch();
        row.countText = text.SceneObject.AddComponent(new Text { FontSize = 48f, Bold = true, Color = TextColor, Alignment = withCoin ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter });
        balloon.itemCountRow = row;
        return balloon;
    }

    /// <summary>
    /// The plants hang under the site, so they share its active state. The positions are in world
    /// space and keep clear of the hall, whose walls run from x -3.9 to -0.7; a bush at -4.2 with a
    /// radius of 0.21 ends at -3.99.
    /// </summary>
    static void Decorations(Transform parent)
    {
        var spots = new[] { new Vector3(-4.2f, 0f, -4.5f), new Vector3(-0.4f, 0f, -4.4f), new Vector3(-4.25f, 0f, -5.5f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var o = new SceneObject($"Plant{i}");
            o.Transform.SetParent(parent, false);
            o.Transform.Position = spots[i];
            o.AddComponent<RandomRota>();
            GameScene.Shape("Pot", A.Cylinder, Pot, o.Transform, new Vector3(0f, 0.15f, 0f), new Vector3(0.34f, 0.3f, 0.34f));
            GameScene.Shape("Bush", A.Sphere, Leaves, o.Transform, new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 0.36f, 0.42f));
            // Shape takes no rotation, so the tilt is set on the object it returns.
            GameScene.Shape("Sprig", A.Cone, Leaves, o.Transform, new Vector3(0.1f, 0.65f, 0.05f), new Vector3(0.12f, 0.22f, 0.12f)).Transform.LocalEulerAngles = new Vector3(0f, 0f, -25f);
            Renderer.MarkStatic(o);
        }
    }

    /// <summary>
    /// Parented without keeping the world position, so the child starts at its parent's place.
    /// Callers then chain Stretch or Place on the result.
    /// </summary>
    static RectTransform UiChild(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent(new RectTransform());
    }
}
