/*
 * Adds the pieces that tell the player how things go and hooks them to Game, the player and the
 * canvas. Build runs the steps in order and ends with KeepBalloonsInSight, which searches the
 * whole world for balloons, obstacles and HUD panels and therefore has to come after whatever
 * creates them. The other steps are independent of each other, but they read what earlier builders
 * left in Game, such as the sales goal balloon and the item servers.
 */
using L = ShopYard.Gameplay.YardLayout;
using A = ShopYard.Gameplay.YardAssets;

namespace ShopYard.Gameplay;

/// <summary>
/// The yard's feedback pieces: the flying coins, the player's level beside the money with its grade-up celebration,
/// the goal balloon's bar and the "MAX" sign over a full stack.
/// </summary>
public static class FeedbackSetup
{
    /// <summary>
    /// Size of the pool of coins. All of them are made when the scene is built, and this class adds
    /// none later.
    /// </summary>
    const int COINS = 24;
    static readonly Vector3 CoinSize = new(0.3f, 0.04f, 0.3f);
    static readonly Material CoinGold = new("FlyingCoin", Color.FromHex("#ffcf3f"));
    static readonly Color Ink = Color.FromHex("#4a3b32");
    static readonly Color Gold = Color.FromHex("#f5c242");
    static readonly Color LevelBlue = Color.FromHex("#4f8fe8");
    static readonly Color[] BurstColors = { Color.FromHex("#ff5d73"), Color.FromHex("#ffc935"), Color.FromHex("#4fc3f7"), Color.FromHex("#7ed957") };
    public static readonly Vector2 GradePanelSize = new(220f, 110f);
    const float GradePanelGap = 16f;

    /// <summary>
    /// Needs the finished player and canvas, and Game with its item servers and goal balloon filled
    /// in. Balloons created after this call are not picked up by the layout.
    /// </summary>
    public static void Build(Game game, SceneObject canvas, SceneObject player)
    {
        BuildCoins(game);
        BuildGradeHud(canvas, player);
        BuildGoalBar(game);
        BuildFullSign(game, player);
        KeepBalloonsInSight(game, player);
    }

    /// <summary>
    /// Collects first and adds components afterwards, so the search is finished before any object
    /// is changed. Inactive objects are included because areas such as the factory's site are still
    /// switched off at this point.
    /// </summary>
    static void KeepBalloonsInSight(Game game, SceneObject player)
    {
        var balloons = new List<SceneObject>();
        var layout = new SceneObject("BalloonLayout").AddComponent<BalloonLayout>();
        foreach (var root in game.SceneObject.World.RootObjects)
        {
            foreach (var b in root.GetComponentsInChildren<ContributionBalloon>(includeInactive: true)) balloons.Add(b.SceneObject);
            foreach (var b in root.GetComponentsInChildren<ItemCountBalloon>(includeInactive: true)) balloons.Add(b.SceneObject);
            layout.obstacles.AddRange(root.GetComponentsInChildren<BalloonObstacle>(includeInactive: true));
        }
        // The goal balloon may be missing, in which case the rest still gets its layout. The
        // comparison in the loop below uses a null-safe access for the same reason.
        if (game.salesGoalBalloon != null) balloons.Add(game.salesGoalBalloon.SceneObject);
        // Coins fly to the goal balloon, so it moves itself; the others are read where they stand, above their areas.
        foreach (var b in balloons)
            layout.balloons.Add(b.AddComponent(new OnScreenBalloon
            {
                player = player.Transform,
                badgeFootprint = RequiredGradeBadgeSize,
                layout = layout,
                moveDrawingOnly = b != game.salesGoalBalloon?.SceneObject,
            }));
        // The HUD panels are matched by object name, so renaming one of them where it is built
        // drops it from this list without an error. "GradePanel" comes from BuildGradeHud, which
        // has to run earlier.
        foreach (var rect in game.SceneObject.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<RectTransform>(includeInactive: true)))
            if (rect.SceneObject.Name is "MoneyPanel" or "GradePanel" or "SettingsButton") layout.hud.Add(rect.SceneObject);
    }

    /// <summary>
    /// Handed to each OnScreenBalloon as its badgeFootprint. It must be kept equal by hand if the
    /// badge changes size.
    /// </summary>
    static readonly Vector2 RequiredGradeBadgeSize = new(150f, 150f);

    static void BuildCoins(Game game)
    {
        var root = new SceneObject("CoinFlights");
        var flights = root.AddComponent<CoinFlights>();
        for (int i = 0; i < COINS; i++)
        {
            var coin = GameScene.Shape("Coin", A.ItemCylinder, CoinGold, root.Transform, Vector3.Zero, CoinSize);
            flights.coins.Add(coin);
        }
        // Each coin starts inactive and stays a child of "CoinFlights", ready to be taken from the
        // list and shown when needed.
        foreach (var c in flights.coins) c.SetActive(false);
        game.coinFlights = flights;
    }

    /// <summary>
    /// Builds three parts around one GradeHud: the small level panel, the large banner and the
    /// particle bursts. The component sits on the panel and not on the banner, so it stays active
    /// while the banner is hidden.
    /// </summary>
    static void BuildGradeHud(SceneObject canvas, SceneObject player)
    {
        // Beside the money panel, placed the same way.
        var panel = Ui(canvas, "GradePanel").Place(new Vector2(0f, 1f), L.MoneyPanelOffset + new Vector2(L.MoneyPanelSize.X + GradePanelGap, 0f), GradePanelSize);
        panel.SceneObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.9f), CornerRadius = 40f, RaycastTarget = false });
        var star = Ui(panel.SceneObject, "Star").Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(66f, 66f));
        star.SceneObject.AddComponent(new Image { Sprite = new Sprite("Star", null, SpriteShape.Star), Color = Gold, RaycastTarget = false });
        var text = Ui(panel.SceneObject, "LevelText").Stretch();
        // Room for "Lv.10" between the star and the panel's round end.
        text.AnchorMin = new Vector2(0.41f, 0f);
        // With stretched anchors the size is an addition to the anchored span. The text starts at
        // 0.41 of 220, about 90 pixels, past the star that ends at 82; of the 130 pixels left, 16
        // are taken off as margin.
        text.SizeDelta = new Vector2(-16f, 0f);
        var hud = panel.SceneObject.AddComponent<GradeHud>();
        hud.levelText = text.SceneObject.AddComponent(new Text { Content = NumberStyle.Level(0), FontSize = 48f, Bold = true, Color = LevelBlue, Alignment = TextAnchor.MiddleLeft });
        hud.player = player.Transform;

        var banner = Ui(canvas, "GradeUpBanner").Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(760f, 380f));
        // Centres the banner on its anchor point, so it spreads evenly around 62 percent of the
        // canvas height.
        banner.Pivot = new Vector2(0.5f, 0.5f);
        var caption = Ui(banner.SceneObject, "Caption").Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(760f, 110f));
        caption.SceneObject.AddComponent(new Text { Content = "GRADE UP!", FontSize = 92f, Bold = true, Color = Color.White, OutlineColor = LevelBlue });
        var level = Ui(banner.SceneObject, "Level").Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(760f, 250f));
        hud.bannerLevelText = level.SceneObject.AddComponent(new Text { Content = NumberStyle.Level(1), FontSize = 200f, Bold = true, Color = Gold, OutlineColor = Ink });
        hud.banner = banner.SceneObject;
        banner.SceneObject.SetActive(false);

        // A separate root object, not a child of the player; GradeHud has both the player's
        // transform and the bursts to bring them together.
        var bursts = new SceneObject("GradeUpBurst");
        for (int i = 0; i < BurstColors.Length; i++)
        {
            var o = new SceneObject($"Burst{i + 1}");
            o.Transform.SetParent(bursts.Transform, false);
            // A quarter turn about X points the forward axis straight up, so the cone throws its
            // particles upwards.
            o.Transform.Rotation = Mathf.Euler(-90f, 0f, 0f);
            var p = o.AddComponent<ParticleSystem>();
            p.BurstCount = 18;
            // Even entries are stars and odd ones circles, so four colours give star, circle,
            // star, circle. Adding a colour to the array adds a burst and needs no other change.
            p.Shape = i % 2 == 0 ? SpriteShape.Star : SpriteShape.Circle;
            p.StartColor = BurstColors[i];
            // Same colour with no opacity, so the particles fade out without shifting in hue.
            p.EndColor = BurstColors[i].WithAlpha(0f);
            p.StartSpeed = 6f;
            p.StartSize = 0.3f;
            p.StartLifetime = 1.1f;
            p.ConeAngle = 70f;
            p.GravityModifier = 0.8f;
            p.Duration = 1.2f;
            // The object survives the end of a burst, so the same four systems can be played for
            // each new grade.
            p.StopAction = ParticleStopAction.None;
            hud.bursts.Add(p);
        }
    }

    // Under the goal's count: how far the stage's sales have come.
    static void BuildGoalBar(Game game)
    {
        // Without a goal balloon there is no bar, and game.goalProgressBar keeps the value it had.
        var balloon = game.salesGoalBalloon;
        if (balloon == null) return;
        var bar = Ui(balloon.SceneObject, "GoalBar").Place(new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(320f, 26f));
        bar.SceneObject.AddComponent(new Image { Sprite = new Sprite("GoalBarBack", null, SpriteShape.RoundedRectangle), Color = new Color(0.3f, 0.24f, 0.26f, 0.35f), CornerRadius = 13f, RaycastTarget = false });
        var fillRect = Ui(bar.SceneObject, "Fill").Stretch();
        // A horizontal fill that starts empty; GoalProgressBar gets the image and Game so that it
        // can set the amount. The radius of 13 is half the bar's height of 26, which makes the
        // ends round.
        var fill = fillRect.SceneObject.AddComponent(new Image { Sprite = new Sprite("GoalBarFill", null, SpriteShape.RoundedRectangle), Color = Gold, CornerRadius = 13f, RaycastTarget = false, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0f });
        var progress = bar.SceneObject.AddComponent<GoalProgressBar>();
        progress.game = game;
        progress.fill = fill;
        game.goalProgressBar = progress;
    }

    /// <summary>
    /// Adds two components to the player: StackFade for the carried stack and StackFullSign for the
    /// sign. Both take the Player component from the same object.
    /// </summary>
    static void BuildFullSign(Game game, SceneObject player)
    {
        var sign = new SceneObject("StackFullSign");
        sign.Transform.SetParent(player.Transform, false);
        sign.Transform.LocalPosition = new Vector3(0f, 2.7f, -0.2f);
        sign.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Billboard = true, WorldUnitsPerPixel = 0.01f, SortingOrder = 5 });
        sign.AddComponent(new RectTransform { SizeDelta = new Vector2(170f, 80f) });
        var back = Ui(sign, "Back").Stretch();
        back.SceneObject.AddComponent(new Image { Sprite = new Sprite("MaxBack", null, SpriteShape.RoundedRectangle), Color = Color.FromHex("#ef5b5b"), CornerRadius = 40f, RaycastTarget = false });
        var label = Ui(sign, "Label").Stretch();
        label.SceneObject.AddComponent(new Text { Content = "MAX", FontSize = 60f, Bold = true, Color = Color.White });

        var fade = player.AddComponent<StackFade>();
        fade.player = player.GetComponent<Player>();
        // Stays null if the object has no Player, instead of throwing here.
        fade.container = fade.player?.backpackContainer;

        var full = player.AddComponent<StackFullSign>();
        full.player = player.GetComponent<Player>();
        full.sign = sign;
        // The sign's sources are gathered once, inactive ones included. The item servers must be
        // in Game by now, and one added later would not be known to the sign.
        foreach (var server in game.itemServers)
            full.sources.AddRange(server.GetComponentsInChildren<Collectable>(includeInactive: true));
    }

    /// <summary>
    /// Starts at the parent's place with a default rect; the callers set anchors and size through
    /// Place or Stretch.
    /// </summary>
    static RectTransform Ui(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent(new RectTransform());
    }
}
