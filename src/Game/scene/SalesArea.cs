/*
 * Build creates four independent pieces and stores each on the game controller: the goal with its
 * balloon, the stock panel, the clear panel and the clear effect. The sales point is a world
 * object whose trigger carries the Goal component, and the balloon is a world-space canvas
 * parented to it. The money panel joins the given screen canvas, while the clear panel gets a
 * canvas of its own. Panel and effect of the clear moment are fully wired and then switched off,
 * so that activating them later is enough to show them. Small helpers at the end create canvases,
 * UI rectangles and particle bursts.
 */
using L = ShopYard.Gameplay.YardLayout;
using A = ShopYard.Gameplay.YardAssets;

namespace ShopYard.Gameplay;

/// <summary>
/// The selling area: the sales point with its trigger and the goal balloon above it, the money panel at the top left
/// of the screen, the stage-clear panel and the clear effect.
/// </summary>
public static class SalesArea
{
    /// <summary>
    /// Added to the yard's GoalBalloonHeight, so changing that layout value moves the balloon too.
    /// </summary>
    const float BALLOON_LIFT = 0.8f;

    static readonly Material Counter = new("SalesCounter", Color.FromHex("#fff4d6"));
    static readonly Material Rim = new("SalesRim", Color.FromHex("#f5b94a"));
    static readonly Color Ink = Color.FromHex("#4a3b32");
    static readonly Color Gold = Color.FromHex("#f5c242");
    static readonly Color StampRed = Color.FromHex("#ef5b5b");
    static readonly Color ButtonColor = Color.FromHex("#5cc87a");
    static readonly Sprite Coin = new("Coin", null, SpriteShape.Coin);
    static readonly Sprite Ring = new("StampRing", null, SpriteShape.Ring);
    static readonly Sprite Star = new("Star", null, SpriteShape.Star);

    /// <param name="overlay">The yard's screen canvas, where the money panel goes.</param>
    public static void Build(Game game, SceneObject? overlay)
    {
        BuildSalesPoint(game);
        BuildMoneyPanel(game, overlay);
        BuildClearPanel(game);
        BuildClearEffect(game);
    }

    static void BuildSalesPoint(Game game)
    {
        var sales = new SceneObject("SalesPoint") { Tag = Tags.Goal };
        sales.Transform.Position = L.SalesPoint;
        // The trigger uses the full layout size, while the visible mat covers only 86 percent of
        // it, so a sale can begin on the rim.
        sales.AddComponent(new BoxCollider { IsTrigger = true, Size = L.SalesPointSize, Center = new Vector3(0f, 0.5f, 0f) });
        game.goal = sales.AddComponent<Goal>();

        var size = L.SalesPointSize;
        GameScene.Shape("Rim", A.Disc, Rim, sales.Transform, new Vector3(0f, 0.02f, 0f), new Vector3(size.X, 0.04f, size.Z));
        // Raised 0.01 above the rim with the same thickness, so the mat shows on top; at 86
        // percent it leaves 7 percent of the width visible as a border on each side.
        GameScene.Shape("Mat", A.Disc, A.SalesPoint, sales.Transform, new Vector3(0f, 0.03f, 0f), new Vector3(size.X * 0.86f, 0.04f, size.Z * 0.86f));
        // A small till on the far side of the mat, with a coin standing on it: the place reads as "pay here".
        var till = GameScene.Shape("Till", A.Cube, Counter, sales.Transform, new Vector3(0f, 0.35f, size.Z * 0.5f + 0.2f), new Vector3(1.2f, 0.7f, 0.5f));
        till.GetComponent<MeshRenderer>()!.CastShadow = true;
        GameScene.Shape("Coin", A.Disc, Rim, sales.Transform, new Vector3(0f, 1.05f, size.Z * 0.5f + 0.2f), new Vector3(0.6f, 0.6f, 0.08f))
            .Transform.LocalRotation = Mathf.Euler(90f, 0f, 0f);
        // Runs before the balloon is attached. The balloon has a scaler and turns to the camera,
        // so it must not be in the tree when that is marked static.
        Renderer.MarkStatic(sales);

        game.salesGoalBalloon = BuildGoalBalloon(sales.Transform);
    }

    static SalesGoalBalloon BuildGoalBalloon(Transform parent)
    {
        var o = SceneObject.CreateChild(parent, "SalesGoalBalloon");
        // A little above the yard's mark, so that the character standing on the mat stays in sight under it.
        o.Transform.LocalPosition = new Vector3(0f, L.GoalBalloonHeight + BALLOON_LIFT, 0f);
        // The 360 by 120 pixel canvas measures 3.6 by 1.2 units in the world at this scale.
        o.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Billboard = true, WorldUnitsPerPixel = 0.01f });
        o.AddComponent(new RectTransform { SizeDelta = new Vector2(360f, 120f) });
        o.AddComponent<SmoothScaler>();
        var balloon = o.AddComponent<SalesGoalBalloon>();

        // Created before the count row so that it draws behind it.
        var background = Ui(o, "Balloon1").Stretch();
        background.SceneObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.95f), CornerRadius = 40f, RaycastTarget = false });
        var tail = Ui(background.SceneObject, "Tail").Place(new Vector2(0.5f, 0f), new Vector2(0f, -18f), new Vector2(40f, 40f));
        tail.SceneObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.95f), RaycastTarget = false });
        // The background and the row added below are both first in their lists and belong
        // together; a further balloon needs an entry in each, in the same order.
        balloon.balloons.Add(background.SceneObject.GetComponent<Image>()!);

        balloon.itemCountRows.Add(BuildRow(o, 66f));
        return balloon;
    }

    /// <summary>
    /// Lays out a coin on the left and the count to its right. The icon follows the font size: 66
    /// gives a coin of 79.2 pixels, whereas the text's left anchor is a fixed share of the width,
    /// so a much larger font would run the coin into the number.
    /// </summary>
    static ItemCountRow BuildRow(SceneObject parent, float fontSize)
    {
        var rowRect = Ui(parent, "ItemCountRow").Stretch();
        var row = rowRect.SceneObject.AddComponent<ItemCountRow>();
        var icon = Ui(rowRect.SceneObject, "IconMoney").Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(fontSize * 1.2f, fontSize * 1.2f));
        // With the pivot on the left edge, the offset of 24 is the margin between the balloon's
        // side and the coin.
        icon.Pivot = new Vector2(0f, 0.5f);
        row.iconMoney = icon.SceneObject.AddComponent(new Image { Sprite = Coin, Color = Gold, RaycastTarget = false });
        var text = Ui(rowRect.SceneObject, "Count").Stretch();
        // Narrows the stretched rectangle to start at 36 percent of the width, about 130 of 360
        // pixels, clear of the coin that ends near 103.
        text.AnchorMin = new Vector2(0.36f, 0f);
        text.SizeDelta = new Vector2(-16f, 0f);
        row.countText = text.SceneObject.AddComponent(new Text { FontSize = fontSize, Bold = true, Color = Ink, Alignment = TextAnchor.MiddleLeft });
        return row;
    }

    static void BuildMoneyPanel(Game game, SceneObject? overlay)
    {
        // Without a yard canvas the panel gets its own, at order 0, which keeps it under the
        // joystick canvas at 10 and the clear canvas at 100.
        overlay ??= Overlay("HudCanvas", 0);
        var panel = Ui(overlay, "MoneyPanel").Place(new Vector2(0f, 1f), L.MoneyPanelOffset, L.MoneyPanelSize);
        panel.SceneObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.9f), CornerRadius = 40f, RaycastTarget = false });

        var container = Ui(panel.SceneObject, "MoneyContainer").Stretch();
        var icon = Ui(container.SceneObject, "Coin").Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(80f, 80f));
        icon.Pivot = new Vector2(0f, 0.5f);
        icon.SceneObject.AddComponent(new Image { Sprite = Coin, Color = Gold, RaycastTarget = false });
        var text = Ui(container.SceneObject, "MoneyText").Stretch();
        // Same layout as BuildRow: the text begins at a third of the panel's width to leave room
        // for the coin.
        text.AnchorMin = new Vector2(0.33f, 0f);
        text.SizeDelta = new Vector2(-20f, 0f);
        text.SceneObject.AddComponent(new Text { Content = "0", FontSize = 64f, Bold = true, Color = Ink, Alignment = TextAnchor.MiddleLeft });

        var stockPanel = panel.SceneObject.AddComponent<PlayerStockPanel>();
        // Only the container is handed over, with no reference to the Text, so check how
        // PlayerStockPanel reaches the label before renaming or moving it.
        stockPanel.moneyContainer = container.SceneObject;
        game.stockPanel = stockPanel;
    }

    static void BuildClearPanel(Game game)
    {
        // Order 100 puts the panel above the joystick canvas, which uses 10.
        var canvas = Overlay("GameClearCanvas", 100);
        var panel = Ui(canvas, "GameClearPanel").Stretch();
        // The dimmed screen takes every press, so the joystick cannot start under the open panel.
        panel.SceneObject.AddComponent(new Image { Color = new Color(0.1f, 0.08f, 0.12f, 0.55f) });
        // Holds the card and the button apart from the dimmed background. This is the object
        // handed over for shaking, so the dimming stays put and no bright edge shows at the screen
        // border.
        var content = Ui(panel.SceneObject, "Content").Stretch();

        // Anchored a little above the middle, at 55 percent of the height, to leave space for the
        // button below.
        var card = Ui(content.SceneObject, "Card").Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(860f, 900f));
        card.Pivot = new Vector2(0.5f, 0.5f);
        card.SceneObject.AddComponent(new Image { Color = Color.White, CornerRadius = 60f });
        var title = Ui(card.SceneObject, "Title").Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(760f, 140f));
        title.SceneObject.AddComponent(new Text { Content = "STAGE CLEAR!", FontSize = 96f, Bold = true, Color = Ink });
        var line = Ui(card.SceneObject, "Message").Place(new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(760f, 90f));
        line.SceneObject.AddComponent(new Text { Content = "The goal is met. Great selling!", FontSize = 44f, Color = Ink });

        // Ring, star and label form one object so that the panel can animate the stamp as a whole
        // through a single reference.
        var stamp = Ui(card.SceneObject, "Stamp").Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(340f, 340f));
        stamp.Pivot = new Vector2(0.5f, 0.5f);
        stamp.SceneObject.AddComponent(new Image { Sprite = Ring, Color = StampRed, RaycastTarget = false });
        var starMark = Ui(stamp.SceneObject, "Star").Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 56f), new Vector2(110f, 110f));
        starMark.SceneObject.AddComponent(new Image { Sprite = Star, Color = StampRed, RaycastTarget = false });
        var stampText = Ui(stamp.SceneObject, "Label").Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -36f), new Vector2(230f, 90f));
        stampText.SceneObject.AddComponent(new Text { Content = "CLEAR", FontSize = 60f, Bold = true, Color = StampRed });

        ClearMoment.BuildFigures(game, card.SceneObject);

        // Placed under the content and not the card. Its top edge is 475 below the middle (560
        // less half of 170), while the card's bottom is 450 below a centre that sits 5 percent
        // higher, so the two stay at least 25 apart at any screen height.
        var button = Ui(content.SceneObject, "NextStageButton").Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -560f), new Vector2(560f, 170f));
        button.Pivot = new Vector2(0.5f, 0.5f);
        // A radius of 85 is half the button's height, which rounds its ends completely. Unlike the
        // decorative images it keeps raycasts on, as it has to receive the press.
        button.SceneObject.AddComponent(new Image { Color = ButtonColor, CornerRadius = 85f });
        button.SceneObject.AddComponent<Button>();
        var label = Ui(button.SceneObject, "Label").Stretch();
        label.SceneObject.AddComponent(new Text { Content = "NEXT", FontSize = 80f, Bold = true, Color = Color.White });
        var scaling = button.SceneObject.AddComponent<ScalingButton>();

        var clearPanel = panel.SceneObject.AddComponent<GameClearPanel>();
        clearPanel.stamp = stamp.SceneObject;
        clearPanel.nextStageButton = scaling;
        clearPanel.shakingScreenContainer = content.SceneObject;
        // Switches off the panel and not its canvas, so activating the object that holds
        // GameClearPanel is enough to bring it up.
        panel.SceneObject.SetActive(false);
        game.gameClearPanel = clearPanel;
    }

    // Confetti from the sales point: stars and dots in the item colours, thrown up and falling back.
    static void BuildClearEffect(Game game)
    {
        var clear = new SceneObject("ClearStageEffect");
        clear.Transform.Position = L.SalesPoint + new Vector3(0f, 1f, 0f);
        // The stars are fewer in total but larger and faster than the dots: 50 here against 24 for
        // each field item, which makes 96 with four items.
        Burst(clear.Transform, "Stars", Color.FromHex("#ffd36e"), SpriteShape.Star, 50, 7f, 0.35f);
        for (int i = 0; i < A.FieldItems.Length; i++)
            Burst(clear.Transform, $"Confetti{i + 1}", A.FieldItems[i].Material.Color, SpriteShape.Circle, 24, 6f, 0.22f);
        // Receives the effect's root while it is still active, so anything it adds below the root
        // is switched on and off together with the bursts.
        ClearMoment.BuildCelebration(game, clear);
        // The bursts play on awake, so the effect has to wait switched off; left active, the
        // confetti would fly as soon as the scene starts.
        clear.SetActive(false);
        game.clearStageEffect = clear;
    }

    static void Burst(Transform parent, string name, Color color, SpriteShape shape, int count, float speed, float size)
    {
        var o = SceneObject.CreateChild(parent, name);
        var p = o.AddComponent<ParticleSystem>();
        // Activation is the trigger: nothing in this class calls Play on the system.
        p.PlayOnAwake = true;
        p.BurstCount = count;
        p.Shape = shape;
        p.StartColor = color;
        // Fading to the same colour with zero alpha keeps the hue, where a fade to plain
        // transparent black would darken the particles.
        p.EndColor = color.WithAlpha(0f);
        p.StartSpeed = speed;
        p.StartSize = size;
        // Shorter than the Duration of 2 set below, so particles thrown at the start are gone
        // before the system ends.
        p.StartLifetime = 1.6f;
        p.ConeAngle = 50f;
        p.GravityModifier = 1f;
        p.Duration = 2f;
        // Leaves the object in place when the burst is over, so the same effect can be used again.
        p.StopAction = ParticleStopAction.None;
    }

    static SceneObject Overlay(string name, int sortingOrder)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = sortingOrder });
        o.AddComponent(new RectTransform()).Stretch();
        return o;
    }

    /// <summary>
    /// Later children draw over earlier ones, so the order of calls to this helper is also the
    /// layering of the panel.
    /// </summary>
    static RectTransform Ui(SceneObject parent, string name)
    {
        return RectTransform.CreateChild(parent.Transform, name);
    }
}
