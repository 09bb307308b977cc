using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>The panel that opens each stage; the player walks once it is closed.</summary>
public class GameStartPanel : Behaviour
{
    const float SCALE_IN_TIME = 0.3f;
    const int SORTING_ORDER = 50;

    public Text? stageText;
    public Text? goalText;
    public Button? startButton;
    public RectTransform? content;
    Action? _onClose;
    bool _listening;

    protected override void Awake()
    {
        // Put on a bare UI object, the panel builds its own content and waits closed for Open; a canvas of its own
        // draws it over the HUD and the yard's balloons, which the dimmed backdrop is meant to cover.
        if (content == null)
        {
            if (GetComponent<Canvas>() == null) SceneObject.AddComponent(new Canvas { SortingOrder = SORTING_ORDER });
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
        if (stageText != null) stageText.Content = StageLine(stageIndex);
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

    /// <summary>The stage's number and the state it is played in: "Stage 2 · ILLINOIS".</summary>
    internal static string StageLine(int stageIndex) =>
        stageIndex >= 0 && stageIndex < UnitedStates.Count
            ? $"Stage {stageIndex + 1} · {UnitedStates.Get(stageIndex).name.ToUpperInvariant()}"
            : $"Stage {stageIndex + 1}";

    /// <summary>What the stage asks for: the money to sell, in the players' own words.</summary>
    internal static string GoalLine(List<(int itemIndex, int count)>? salesGoal)
    {
        long money = 0;
        if (salesGoal != null)
            foreach (var (itemIndex, count) in salesGoal)
                if (itemIndex == 0) money += count;
        // The coin beside it says what is counted, as on the money panel and the balloons.
        return $"Sell {NumberStyle.Amount(money)}";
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
        root.AddComponent(new Canvas { SortingOrder = SORTING_ORDER });
        root.AddComponent<RectTransform>().Stretch();
        var panel = root.AddComponent<GameStartPanel>();
        BuildContent(panel);
        panel.ListenToButton();
        return panel;
    }

    /// <summary>A dimmed screen, a card with the stage and its goal, and a big start button.</summary>
    static void BuildContent(GameStartPanel panel)
    {
        var root = panel.SceneObject.Transform;
        PanelKit.Backdrop(root);
        var card = PanelKit.Card(root, new Vector2(0, 60), new Vector2(820, 760));
        var cardT = card.Object.Transform;
        var stage = PanelKit.Header(cardT, new Vector2(780, 150), "StageText", "Stage 1", 58f, new Vector2(760, 130));

        PanelKit.Label(cardT, "GoalCaption", "Today's goal", 52f, PanelKit.Ink, new Vector2(0, 120), new Vector2(700, 80));
        PanelKit.Icon(cardT, "Coin", new Vector2(-250, 10), new Vector2(110, 110), new Sprite("Coin", null, SpriteShape.Coin), new Color(1f, 0.82f, 0.3f));
        var goal = PanelKit.Label(cardT, "GoalText", "Sell $0", 76f, new Color(0.3f, 0.24f, 0.26f), new Vector2(50, 10), new Vector2(560, 120), bold: true);

        var startButton = PanelKit.BigButton(cardT, "StartButton", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(560, 190),
            PanelKit.Green, 60f, "START", 92f, new Vector2(540, 170), new Color(0.25f, 0.55f, 0.3f));

        panel.stageText = stage;
        panel.goalText = goal;
        panel.startButton = startButton;
        panel.content = card.Rect;
    }
}
