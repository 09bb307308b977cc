namespace ShopYard.Gameplay;

/// <summary>
/// The tutorial's scene content: the marker at the first item server (a breathing circle on the floor and an arrow
/// bobbing above it), the first money on the cashier's counter, the areas whose opening shows progress, and the
/// hint line at the bottom of the screen.
/// </summary>
internal static class TutorialBuilder
{
    const float ARROW_HEIGHT = 2.4f;
    static readonly Color CircleColor = Color.FromHex("#ffd36e").WithAlpha(0.95f);
    static readonly Color ArrowColor = Color.FromHex("#ff7a59");

    public static Tutorial Build(Game game, SceneObject canvas, SceneObject player)
    {
        var o = new SceneObject("Tutorial");
        var tutorial = o.AddComponent<Tutorial>();
        tutorial.gameStartPanel = game.gameStartPanel?.SceneObject;

        var marker = BuildMarker(FirstServerSpot(game));
        tutorial.Instruction1 = marker.SceneObject;
        tutorial.Instruction1Circle = marker.circle!.SceneObject.GetComponent<SpriteRenderer>();
        tutorial.Instruction1Arrow = marker.arrow!.SceneObject.GetComponent<SpriteRenderer>();

        var moneys = game.cashier?.moneyModels;
        if (moneys != null && moneys.Count > 0) tutorial.firstMoney = moneys[0];
        // An opened area that cost money: the seat that is open from the start does not count.
        foreach (var condition in game.openConditions)
            if (condition.MoneyNum > 0 && condition.completeModel != null) tutorial.skipCheckObjList.Add(condition.completeModel);

        BuildHint(canvas, tutorial, player.Transform);
        return tutorial;
    }

    static Vector3 FirstServerSpot(Game game)
    {
        if (game.itemServers.Count == 0) return YardLayout.PlayerStart;
        var server = game.itemServers[0].Transform;
        return (server.Find("Source") ?? server).Position;
    }

    static InstructionMarker BuildMarker(Vector3 spot)
    {
        var root = new SceneObject("Instruction1");
        root.Transform.Position = spot;
        var marker = root.AddComponent<InstructionMarker>();

        var circle = new SceneObject("Instruction1Circle");
        circle.Transform.SetParent(root.Transform, false);
        circle.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        circle.Transform.LocalRotation = Mathf.Euler(90f, 0f, 0f);
        circle.AddComponent(new SpriteRenderer { Sprite = new Sprite("InstructionCircle", null, SpriteShape.Ring), Color = CircleColor, Size = new Vector2(1.7f, 1.7f) });
        marker.circle = circle.Transform;

        // Upright and turned to the camera, tip down toward the circle.
        var arrow = new SceneObject("Instruction1Arrow");
        arrow.Transform.SetParent(root.Transform, false);
        arrow.Transform.LocalPosition = new Vector3(0f, ARROW_HEIGHT, 0f);
        arrow.Transform.LocalRotation = Mathf.Euler(YardLayout.CameraPitch, 0f, 180f);
        arrow.AddComponent(new SpriteRenderer { Sprite = new Sprite("InstructionArrow", null, SpriteShape.Arrow), Color = ArrowColor, Size = new Vector2(1f, 1.2f) });
        marker.arrow = arrow.Transform;

        root.SetActive(false);
        return marker;
    }

    static void BuildHint(SceneObject canvas, Tutorial tutorial, Transform player)
    {
        var holder = PanelKit.Node(canvas.Transform, "TutorialHint");
        holder.Rect.Stretch();
        var hint = holder.Object.AddComponent<TutorialHint>();
        var line = PanelKit.Node(holder.Object.Transform, "Line");
        line.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(940f, 120f));
        line.Object.AddComponent(new Image { Color = Color.White.WithAlpha(0.92f), CornerRadius = 60f, RaycastTarget = false });
        hint.text = PanelKit.Label(line.Object.Transform, "Text", TutorialHint.HowToWalk, 44f, PanelKit.Ink, Vector2.Zero, new Vector2(900f, 100f), bold: true);
        line.Object.SetActive(false);
        hint.line = line.Object;
        hint.instruction = tutorial.Instruction1;
        hint.gameStartPanel = tutorial.gameStartPanel;
        hint.player = player;
        hint.itemType = Game.FieldItemTypes[0];
    }
}
