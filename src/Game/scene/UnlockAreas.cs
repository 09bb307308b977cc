using L = ShopYard.Gameplay.YardLayout;
using A = ShopYard.Gameplay.YardAssets;

namespace ShopYard.Gameplay;

/// <summary>
/// The yard's unlockables: the open conditions of the seats and of the extra areas with their locked and open models,
/// the contribution areas with their floor balloons, and the three grade-up chests. Every value these components
/// take from the scene is set here.
/// </summary>
public static class UnlockAreas
{
    /// <summary>One locked area: its name, its price and the player grade it needs first (0 for none).</summary>
    public readonly record struct Unlockable(string Name, int MoneyNum, int TargetPlayerGrade);

    /// <summary>
    /// The seats by seat number. The first is open from the start; the second costs two customers' pay, so a second
    /// chain of customers comes early. Stage 1 (1500 sold) takes the autoplay bot about three minutes, with the deck
    /// chest and the second seat; a new player takes four to six.
    /// </summary>
    public static readonly Unlockable[] Seats =
    {
        new("Seat1", 0, 0),
        new("Seat2", 200, 0),
        new("Seat3", 400, 1),
        new("Seat4", 600, 2),
    };

    /// <summary>Areas without a seat; the storeroom and the terrace each bring out the next chest.</summary>
    public static readonly Unlockable Storeroom = new("Storeroom", 300, 1);
    public static readonly Unlockable Terrace = new("Terrace", 500, 2);
    public static readonly Unlockable Fountain = new("Fountain", 1000, 3);

    // Named positions that the yard's layout does not have.
    public static readonly Vector3 StoreroomArea = L.ContributionAreas[2];
    public static readonly Vector3 StoreroomShelves = new(-6.4f, 0f, 5.2f);
    public static readonly Vector3 StoreroomChest = new(-5.6f, 0f, 3.0f);
    public static readonly Vector3 TerraceArea = L.ContributionAreas[3];
    public static readonly Vector3 TerraceChest = new(6.3f, 0f, 5.6f);
    public static readonly Vector3 FountainArea = L.ContributionAreas[0];
    /// <summary>Where the pay area of a seat lies relative to its place marker: on the seat itself, which is hidden while locked.</summary>
    public static readonly Vector3 SeatAreaOffset = new(0f, 0f, -0.5f);
    public const float BalloonHeight = 2.5f;
    /// <summary>Areas in the back row stand just in front of the servers; their balloons float lower, so that the badge
    /// on them does not cover the server behind.</summary>
    public const float BackRowBalloonHeight = 1.1f;
    const float BackRowFromZ = 4.5f;
    public static readonly Vector3 ChestTriggerSize = new(1.2f, 1.2f, 1.0f);

    static readonly Material LockedPad = new("LockedPad", Color.FromHex("#ffb38a").WithAlpha(0.6f), ShadingMode.Transparent);
    static readonly Material LockMetal = new("LockMetal", Color.FromHex("#8c8fa3"));
    static readonly Material Shelf = new("Shelf", Color.FromHex("#c8a27a"));
    static readonly Material Crate = new("Crate", Color.FromHex("#e9c46a"));
    static readonly Material Leaf = new("Leaf", Color.FromHex("#7cc26b"));
    static readonly Material Bloom = new("Bloom", Color.FromHex("#ff8fb1"));
    static readonly Material Water = new("Water", Color.FromHex("#8fd3ff"));
    static readonly Material Stone = new("Stone", Color.FromHex("#dcd6cf"));
    static readonly Material Clasp = new("Clasp", Color.FromHex("#f5c542"));

    static readonly Color BalloonColor = Color.White.WithAlpha(0.95f);
    static readonly Color GradeUpBalloonColor = Color.FromHex("#fff2c2");
    static readonly Color FacilityBalloonColor = Color.FromHex("#dff1ff");
    static readonly Color TextColor = Color.FromHex("#5b4a3f");
    static readonly Color CoinColor = Color.FromHex("#f5c542");
    /// <summary>Required-grade icons by needed grade 1, 2, 3.</summary>
    static readonly Color[] RequiredGradeColors = { Color.FromHex("#7cc96f"), Color.FromHex("#5aa9e6"), Color.FromHex("#b57edc") };
    static readonly List<Color> LevelColors = new()
    {
        Color.FromHex("#f86060"), Color.FromHex("#f86060"), Color.FromHex("#f59a3a"), Color.FromHex("#5aa9e6"),
    };

    public static void Build(Game game)
    {
        var root = new SceneObject("Unlocks");
        var seats = SeatConditions(game, root);

        // Each seat after the second shows up once the seat before it is open.
        for (int i = 0; i < seats.Count && i < Seats.Length; i++)
        {
            var unlockable = Seats[i];
            var controller = seats[i];
            var place = controller.WaitingPlace!;
            var group = i >= 2 ? Group(root, unlockable.Name + "Area", active: false) : root;
            ConfigureCondition(controller, unlockable, group, place.Transform.Position + SeatAreaOffset, completeModel: place.SceneObject);
            if (i >= 2) seats[i - 1].nextArea = group;
        }

        Chest(game, root, "DeckChest", L.Chest);

        var storeroomChest = Group(root, "StoreroomChestArea", active: false);
        Chest(game, storeroomChest, "StoreroomChest", StoreroomChest);
        var storeroom = ExtraCondition(game, root, Storeroom, StoreroomArea, StoreroomModel(root));
        storeroom.nextArea = storeroomChest;

        var terraceChest = Group(root, "TerraceChestArea", active: false);
        Chest(game, terraceChest, "TerraceChest", TerraceChest);
        var terrace = ExtraCondition(game, root, Terrace, TerraceArea, TerraceModel(root));
        terrace.nextArea = terraceChest;

        ExtraCondition(game, root, Fountain, FountainArea, FountainModel(root));

        // Every once-only object reads and writes a record of its own.
        for (int i = 0; i < game.onceOnlyObjects.Count; i++) game.onceOnlyObjects[i].index = i;
    }

    // The seat builder makes one open condition per seat; a yard without them gets them here, in seat order.
    static List<OpenConditionController> SeatConditions(Game game, SceneObject root)
    {
        var seats = game.openConditions.Where(c => c.WaitingPlace != null).ToList();
        if (seats.Count > 0) return seats;
        foreach (var placeObject in SceneObject.FindAllWithTag(Tags.WaitingPlace).OrderBy(o => o.Transform.Position.X))
        {
            var place = placeObject.GetComponent<WaitingPlace>();
            if (place == null) continue;
            var o = SceneObject.CreateChild(root.Transform, "OpenCondition" + placeObject.Name);
            o.Transform.Position = placeObject.Transform.Position;
            var controller = o.AddComponent<OpenConditionController>();
            controller.WaitingPlace = place;
            game.openConditions.Add(controller);
            seats.Add(controller);
        }
        return seats;
    }

    static OpenConditionController ExtraCondition(Game game, SceneObject root, Unlockable unlockable, Vector3 areaPosition, SceneObject completeModel)
    {
        var o = SceneObject.CreateChild(root.Transform, "OpenCondition" + unlockable.Name);
        o.Transform.Position = areaPosition;
        var controller = o.AddComponent<OpenConditionController>();
        game.openConditions.Add(controller);
        ConfigureCondition(controller, unlockable, root, areaPosition, completeModel);
        return controller;
    }

    /// <summary>Sets a condition's values, builds its locked pad and its pay area under <paramref name="parent"/>.</summary>
    internal static void ConfigureCondition(OpenConditionController controller, Unlockable unlockable, SceneObject parent, Vector3 areaPosition, SceneObject? completeModel)
    {
        controller.MoneyNum = unlockable.MoneyNum;
        controller.TargetPlayerGrade = unlockable.TargetPlayerGrade;
        controller.completeModel = completeModel;
        controller.unOpenModel = LockedModel(parent, unlockable.Name + "Locked", areaPosition);
        controller.openedLockEffect = DissolvingLock(unlockable.Name + "Opening");
        controller.effectTransforms = EffectPoints(parent, unlockable.Name, areaPosition);
        Area(parent, unlockable.Name, areaPosition, controller, L.ContributionAreaSize);
    }

    /// <summary>A pay area: the trigger the player stands in, its money sparkle and its balloon.</summary>
    public static ContributionArea Area(SceneObject parent, string name, Vector3 position, BaseContributable target, Vector3 size, bool withBalloon = true)
    {
        var o = new SceneObject(name + "ContributionArea") { Tag = Tags.ContributionArea };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(size.X, 1f, size.Z), Center = new Vector3(0f, 0.5f, 0f) });
        var area = o.AddComponent<ContributionArea>();
        area.contributeTarget = target;
        area.effectMoney = MoneySparkle(o);
        if (withBalloon) area.contributionUI = Balloon(o, new Vector3(0f, position.Z > BackRowFromZ ? BackRowBalloonHeight : BalloonHeight, 0f));
        return area;
    }

    static ParticleSystem MoneySparkle(SceneObject area)
    {
        var o = SceneObject.CreateChild(area.Transform, "EffectMoney", new Vector3(0f, 0.6f, 0f));
        o.Transform.Rotation = Mathf.Euler(-90f, 0f, 0f);
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.BurstCount = 0;
        p.RatePerSecond = 40f;
        p.StartColor = CoinColor;
        p.EndColor = CoinColor.WithAlpha(0f);
        p.Shape = SpriteShape.Coin;
        p.StartSize = 0.22f;
        p.StartSpeed = 2.5f;
        p.StartLifetime = 0.5f;
        p.StopAction = ParticleStopAction.None;
        return p;
    }

    /// <summary>
    /// The balloon: three background kinds (one row each; open conditions never need more), one count row with the
    /// money icon, the level text and the three required-grade icons.
    /// </summary>
    public static ContributionBalloon Balloon(SceneObject parent, Vector3 localPosition)
    {
        var o = SceneObject.CreateChild(parent.Transform, "ContributionBalloon", localPosition);
        o.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Billboard = true, WorldUnitsPerPixel = 0.01f });
        o.AddComponent(new RectTransform { SizeDelta = new Vector2(240f, 120f) });
        o.AddComponent<SmoothScaler>();
        var balloon = o.AddComponent<ContributionBalloon>();

        balloon.balloonsPlain.Add(Background(o, "BalloonPlain", BalloonColor));
        balloon.balloonsForGradeUp.Add(Background(o, "BalloonGradeUp", GradeUpBalloonColor));
        balloon.balloonsForFacility.Add(Background(o, "BalloonFacility", FacilityBalloonColor));
        balloon.itemCountRows.Add(CountRow(o));

        var level = UiObject(o, "GradeText").Place(new Vector2(0.5f, 1f), new Vector2(0f, 44f), new Vector2(220f, 56f));
        balloon.gradeText = level.SceneObject.AddComponent(new Text { FontSize = 40f, Bold = true, Color = LevelColors[0], OutlineColor = Color.White });
        balloon.colorsByGrade.AddRange(LevelColors);

        for (int g = 1; g <= 3; g++) balloon.iconRequiredPlayerGrades.Add(RequiredGradeIcon(o, g));
        return balloon;
    }

    static Image Background(SceneObject balloon, string name, Color color)
    {
        var rect = UiObject(balloon, name).Stretch();
        return rect.SceneObject.AddComponent(new Image { Sprite = new Sprite(name, null, SpriteShape.RoundedRectangle), Color = color, CornerRadius = 40f, RaycastTarget = false });
    }

    static ItemCountRow CountRow(SceneObject balloon)
    {
        var row = UiObject(balloon, "ItemCountRow").Stretch();
        var icon = UiObject(row.SceneObject, "IconMoney").Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(72f, 72f));
        var countRow = row.SceneObject.AddComponent<ItemCountRow>();
        countRow.iconMoney = icon.SceneObject.AddComponent(new Image { Sprite = new Sprite("Coin", null, SpriteShape.Coin), Color = CoinColor, RaycastTarget = false });
        var text = UiObject(row.SceneObject, "CountText").Place(new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(130f, 80f));
        countRow.countText = text.SceneObject.AddComponent(new Text { FontSize = 54f, Bold = true, Color = TextColor, Alignment = TextAnchor.MiddleRight });
        return countRow;
    }

    // A padlock badge with the needed level written under it; it opens as soon as the player has the grade.
    static Image RequiredGradeIcon(SceneObject balloon, int grade)
    {
        var rect = UiObject(balloon, $"IconRequiredPlayerGrade{grade}").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        var badge = rect.SceneObject.AddComponent(new Image { Sprite = new Sprite("GradeBadge", null, SpriteShape.Circle), Color = RequiredGradeColors[grade - 1], RaycastTarget = false });
        var lockRect = UiObject(rect.SceneObject, "Lock").Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(70f, 70f));
        lockRect.SceneObject.AddComponent(new Image { Sprite = new Sprite("Lock", null, SpriteShape.Lock), Color = Color.White, RaycastTarget = false });
        var label = UiObject(rect.SceneObject, "Label").Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(150f, 50f));
        label.SceneObject.AddComponent(new Text { Content = NumberStyle.Level(grade), FontSize = 38f, Bold = true, Color = Color.White });
        rect.SceneObject.AddComponent(new RequiredGradeBadge { requiredGrade = grade, padlock = lockRect, badge = badge });
        return badge;
    }

    static RectTransform UiObject(SceneObject parent, string name)
    {
        return RectTransform.CreateChild(parent.Transform, name);
    }

    // A soft orange pad on the floor with a padlock on it.
    static SceneObject LockedModel(SceneObject parent, string name, Vector3 position)
    {
        var o = SceneObject.CreateChild(parent.Transform, name);
        o.Transform.Position = position;
        LockShapes(o);
        Renderer.MarkStatic(o);
        return o;
    }

    /// <summary>The locked model once more, dissolving away in a sparkle and gone when it has.</summary>
    static Prefab DissolvingLock(string name) => new(name, () =>
    {
        var o = new SceneObject(name);
        LockShapes(o);
        var sparkle = new SceneObject("Sparkle");
        sparkle.Transform.SetParent(o.Transform, false);
        sparkle.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        sparkle.Transform.Rotation = Mathf.Euler(-90f, 0f, 0f);
        var p = sparkle.AddComponent<ParticleSystem>();
        p.BurstCount = 18;
        p.StartColor = Clasp.Color;
        p.EndColor = Clasp.Color.WithAlpha(0f);
        p.Shape = SpriteShape.Star;
        p.StartSize = 0.2f;
        p.StartSpeed = 2f;
        p.PlayOnAwake = true;
        p.StopAction = ParticleStopAction.None;
        o.AddComponent(new DissolveScript { startDissolveValue = 0f, endDissolveValue = 1f, delay = LockDissolveTime, action = true });
        o.AddComponent(new SelfDestroyTimer { destroyTime = LockDissolveTime + 0.2f });
        return o;
    });

    const float LockDissolveTime = 1.2f;

    static void LockShapes(SceneObject o)
    {
        var size = L.ContributionAreaSize;
        GameScene.Shape("Pad", A.Plane, LockedPad, o.Transform, new Vector3(0f, 0.015f, 0f), new Vector3(size.X, 1f, size.Z));
        GameScene.Shape("LockBody", A.Cube, A.Chest, o.Transform, new Vector3(0f, 0.22f, 0f), new Vector3(0.42f, 0.34f, 0.2f));
        GameScene.Shape("LockShackle", A.Cylinder, LockMetal, o.Transform, new Vector3(0f, 0.48f, 0f), new Vector3(0.28f, 0.2f, 0.08f));
    }

    static List<Transform> EffectPoints(SceneObject parent, string name, Vector3 center)
    {
        var points = new List<Transform>();
        var offsets = new[] { new Vector3(-0.6f, 0.2f, -0.6f), new Vector3(0.6f, 0.2f, -0.6f), new Vector3(-0.6f, 0.2f, 0.6f), new Vector3(0.6f, 0.2f, 0.6f) };
        for (int i = 0; i < offsets.Length; i++)
        {
            var p = new SceneObject($"{name}Effect{i + 1}");
            p.Transform.SetParent(parent.Transform, false);
            p.Transform.Position = center + offsets[i];
            points.Add(p.Transform);
        }
        return points;
    }

    static SceneObject Group(SceneObject root, string name, bool active)
    {
        var o = SceneObject.CreateChild(root.Transform, name);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// A grade-up chest: the trigger, the chest model and the once-only record that keeps it gone after a reload. The
    /// whole chest object is hidden by its once-only state, so a used chest cannot be entered again after a reload.
    /// </summary>
    public static PlayerGradeUpArea Chest(Game game, SceneObject parent, string name, Vector3 position)
    {
        var o = new SceneObject(name) { Tag = Tags.PlayerGradeUpArea };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = ChestTriggerSize, Center = new Vector3(0f, 0.6f, 0f) });
        var model = SceneObject.CreateChild(o.Transform, "TreasureChest");
        GameScene.Shape("Box", A.Cube, A.Chest, model.Transform, new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.6f));
        GameScene.Shape("Lid", A.Cylinder, A.Chest, model.Transform, new Vector3(0f, 0.62f, 0f), new Vector3(0.9f, 0.2f, 0.6f));
        GameScene.Shape("Clasp", A.Cube, Clasp, model.Transform, new Vector3(0f, 0.48f, -0.31f), new Vector3(0.16f, 0.2f, 0.04f));
        GameScene.Shape("Shadow", A.Disc, A.Shadow, model.Transform, new Vector3(0f, 0.01f, 0f), new Vector3(1.1f, 0.01f, 0.8f));
        var area = o.AddComponent<PlayerGradeUpArea>();
        area.TreasureChest = model;
        // A gentle rattle: there is something inside.
        model.AddComponent(new Vibrator { interval = 0.5f, distance = 0.05f, moveAngleOffset = 20f });
        var once = o.AddComponent<OnceOnlyObject>();
        once.OnceOnlyObjects.Add(o);
        game.onceOnlyObjects.Add(once);
        return area;
    }

    static SceneObject StoreroomModel(SceneObject root)
    {
        var o = Group(root, "StoreroomOpen", active: true);
        o.Transform.Position = StoreroomShelves;
        for (int level = 0; level < 3; level++)
            GameScene.Shape($"Shelf{level}", A.Cube, Shelf, o.Transform, new Vector3(0f, 0.3f + level * 0.45f, 0f), new Vector3(0.6f, 0.06f, 1.8f));
        GameScene.Shape("Side", A.Cube, Shelf, o.Transform, new Vector3(0.28f, 0.6f, 0f), new Vector3(0.06f, 1.2f, 1.8f));
        GameScene.Shape("Crate1", A.Cube, Crate, o.Transform, new Vector3(0f, 0.48f, -0.5f), new Vector3(0.4f, 0.3f, 0.4f));
        GameScene.Shape("Crate2", A.Cube, Crate, o.Transform, new Vector3(0f, 0.93f, 0.4f), new Vector3(0.4f, 0.3f, 0.4f));
        Renderer.MarkStatic(o);
        return o;
    }

    static SceneObject TerraceModel(SceneObject root)
    {
        var o = Group(root, "TerraceOpen", active: true);
        o.Transform.Position = TerraceArea;
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            GameScene.Shape($"Pot{x}", A.Cylinder, Stone, o.Transform, new Vector3(x, 0.2f, 0f), new Vector3(0.5f, 0.4f, 0.5f));
            GameScene.Shape($"Bush{x}", A.Sphere, Leaf, o.Transform, new Vector3(x, 0.6f, 0f), new Vector3(0.6f, 0.5f, 0.6f));
            GameScene.Shape($"Bloom{x}", A.Sphere, Bloom, o.Transform, new Vector3(x, 0.85f, -0.15f), new Vector3(0.2f, 0.2f, 0.2f));
        }
        Renderer.MarkStatic(o);
        return o;
    }

    static SceneObject FountainModel(SceneObject root)
    {
        var o = Group(root, "FountainOpen", active: true);
        o.Transform.Position = FountainArea;
        GameScene.Shape("Basin", A.Cylinder, Stone, o.Transform, new Vector3(0f, 0.15f, 0f), new Vector3(1.3f, 0.3f, 1.3f));
        GameScene.Shape("Water", A.Cylinder, Water, o.Transform, new Vector3(0f, 0.31f, 0f), new Vector3(1.1f, 0.04f, 1.1f));
        GameScene.Shape("Column", A.Cylinder, Stone, o.Transform, new Vector3(0f, 0.55f, 0f), new Vector3(0.2f, 0.6f, 0.2f));
        GameScene.Shape("Top", A.Sphere, Water, o.Transform, new Vector3(0f, 0.95f, 0f), new Vector3(0.35f, 0.35f, 0.35f));
        Renderer.MarkStatic(o);
        return o;
    }
}
