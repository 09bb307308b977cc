using System.Globalization;

namespace ShopYard.Game;

/// <summary>The panel that opens each stage; the player walks once it is closed.</summary>
public class GameStartPanel : Behaviour
{
    const float SCALE_IN_TIME = 0.3f;

    public Text? stageText;
    public Text? goalText;
    public Button? startButton;
    public RectTransform? content;
    Action? _onClose;
    bool _listening;

    protected override void Awake()
    {
        // Put on a bare UI object, the panel builds its own content and waits closed for Open.
        if (content == null)
        {
            BuildContent(this);
            SceneObject.SetActive(false);
        }
        ListenToButton();
    }

    void ListenToButton()
    {
        if (_listening || startButton == null) return;
        startButton.OnClick += Close;
        _listening = true;
    }

    public void Open(int stageIndex, List<(int itemIndex, int count)> salesGoal, Action? onClose)
    {
        if (SceneObject.ActiveSelf) Log.Warning("すでに開かれている GameStartPanel をさらに Open しました");
        ListenToButton();
        if (stageText != null) stageText.Content = $"Stage {stageIndex + 1}";
        if (goalText != null) goalText.Content = GoalLine(salesGoal);
        SceneObject.SetActive(true);
        _onClose = onClose;
        if (content != null)
        {
            content.Transform.KillTweens();
            content.Transform.LocalScale = new Vector3(0.6f);
            content.Transform.TweenScale(1f, SCALE_IN_TIME).SetEase(Ease.OutBack).SetUpdate(true).SetLink(SceneObject);
        }
    }

    /// <summary>What the stage asks for: the money to sell, in the players' own words.</summary>
    internal static string GoalLine(List<(int itemIndex, int count)>? salesGoal)
    {
        long money = 0;
        if (salesGoal != null)
            foreach (var (itemIndex, count) in salesGoal)
                if (itemIndex == 0) money += count;
        return $"Sell ${money.ToString("#,0", CultureInfo.InvariantCulture)}";
    }

    /// <summary>The start button: the panel closes, which lets the player walk.</summary>
    public void Close() => SceneObject.SetActive(false);

    protected override void OnDisable()
    {
        SceneObject.SetActive(false);
        if (content != null)
        {
            content.Transform.KillTweens();
            content.Transform.LocalScale = Vector3.One;
        }
        _onClose?.Invoke();
    }

    /// <summary>The panel on a screen canvas of its own, closed until <see cref="Open"/>.</summary>
    public static GameStartPanel Create()
    {
        var root = new SceneObject("GameStartPanel");
        root.SetActive(false);
        root.AddComponent(new Canvas { SortingOrder = 50 });
        root.AddComponent<RectTransform>().Stretch();
        var panel = root.AddComponent<GameStartPanel>();
        BuildContent(panel);
        panel.ListenToButton();
        return panel;
    }

    /// <summary>A dimmed screen, a card with the stage and its goal, and a big start button.</summary>
    static void BuildContent(GameStartPanel panel)
    {
        var root = panel.SceneObject;
        var dim = UiNode(root.Transform, "Dim");
        dim.Rect.Stretch();
        dim.Object.AddComponent(new Image { Color = new Color(0.12f, 0.1f, 0.2f, 0.45f) });

        var card = UiNode(root.Transform, "Card");
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(820, 760));
        card.Object.AddComponent(new Image { Color = new Color(1f, 0.98f, 0.93f), CornerRadius = 48f, Sprite = new Sprite("Card", null, SpriteShape.RoundedRectangle) });

        var ribbon = UiNode(card.Object.Transform, "Ribbon");
        ribbon.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(620, 150));
        ribbon.Object.AddComponent(new Image { Color = new Color(0.98f, 0.55f, 0.5f), CornerRadius = 40f, Sprite = new Sprite("Ribbon", null, SpriteShape.RoundedRectangle), RaycastTarget = false });
        var stage = AddText(ribbon.Object.Transform, "StageText", "Stage 1", 84f, Color.White, new Vector2(0, 0), new Vector2(600, 130));
        stage.Bold = true;
        stage.OutlineColor = new Color(0.75f, 0.3f, 0.3f);

        AddText(card.Object.Transform, "GoalCaption", "Today's goal", 52f, new Color(0.45f, 0.38f, 0.4f), new Vector2(0, 120), new Vector2(700, 80));
        var coin = UiNode(card.Object.Transform, "Coin");
        coin.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-250, 10), new Vector2(110, 110));
        coin.Object.AddComponent(new Image { Sprite = new Sprite("Coin", null, SpriteShape.Coin), Color = new Color(1f, 0.82f, 0.3f), RaycastTarget = false });
        var goal = AddText(card.Object.Transform, "GoalText", "Sell $0", 76f, new Color(0.3f, 0.24f, 0.26f), new Vector2(50, 10), new Vector2(560, 120));
        goal.Bold = true;

        var button = UiNode(card.Object.Transform, "StartButton");
        button.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(560, 190));
        button.Object.AddComponent(new Image { Color = new Color(0.45f, 0.8f, 0.48f), CornerRadius = 60f, Sprite = new Sprite("Button", null, SpriteShape.RoundedRectangle) });
        var startButton = button.Object.AddComponent<Button>();
        var label = AddText(button.Object.Transform, "Label", "START", 92f, Color.White, Vector2.Zero, new Vector2(540, 170));
        label.Bold = true;
        label.OutlineColor = new Color(0.25f, 0.55f, 0.3f);

        panel.stageText = stage;
        panel.goalText = goal;
        panel.startButton = startButton;
        panel.content = card.Rect;
    }

    static (SceneObject Object, RectTransform Rect) UiNode(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return (o, o.AddComponent<RectTransform>());
    }

    static Text AddText(Transform parent, string name, string content, float size, Color color, Vector2 offset, Vector2 box)
    {
        var node = UiNode(parent, name);
        node.Rect.Place(new Vector2(0.5f, 0.5f), offset, box);
        return node.Object.AddComponent(new Text { Content = content, FontSize = size, Color = color });
    }
}
