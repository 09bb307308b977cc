namespace ShopYard.Gameplay;

/// <summary>
/// The keyboard's way through the panels: Enter or Space presses the focused button of the panel on top, or its only
/// one; Tab and the steering keys move the focus; Esc opens and closes the settings panel. A press is followed by a
/// short quiet time, and so is a panel opening or closing, so one key never acts twice while a panel moves.
/// </summary>
public class PanelKeys : Behaviour
{
    public const float QUIET_TIME = 0.35f;
    const float RING_MARGIN = 18f;

    public Game? game;

    readonly List<Button> _buttons = new();
    SceneObject? _panel;
    int _focus = -1;
    float _quietUntil = float.NegativeInfinity;
    Vector2 _lastAxis;
    SceneObject? _ring;
    RectTransform? _ringRect;

    /// <summary>The button the keys would press, or null.</summary>
    public Button? Focused => _focus >= 0 && _focus < _buttons.Count ? _buttons[_focus] : null;

    protected override void Update()
    {
        var panel = TopPanel();
        float now = Time.UnscaledNow;
        if (panel != _panel)
        {
            _panel = panel;
            _focus = -1;
            _buttons.Clear();
            if (panel != null) CollectButtons(panel);
            _quietUntil = MathF.Max(_quietUntil, now + QUIET_TIME);
        }

        var axis = Input.KeyAxis;
        int step = FocusStep(axis, _lastAxis);
        _lastAxis = axis;
        if (Input.GetKeyDown(Key.Tab)) step = 1;
        bool press = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space);
        bool escape = Input.GetKeyDown(Key.Escape);

        if (now >= _quietUntil && (press || escape || step != 0))
        {
            if (escape) ToggleSettings();
            else if (panel != null && step != 0) MoveFocus(step);
            else if (panel != null && press) Press();
        }
        PlaceRing();
    }

    /// <summary>The open panel that takes the keys: the map, then the clear panel, over the settings over the start panel.</summary>
    SceneObject? TopPanel()
    {
        if (game == null) return null;
        if (Open(game.worldMapPanel)) return game.worldMapPanel!.SceneObject;
        if (Open(game.gameClearPanel)) return game.gameClearPanel!.SceneObject;
        if (Open(game.configPanel)) return game.configPanel!.SceneObject;
        if (Open(game.gameStartPanel)) return game.gameStartPanel!.SceneObject;
        return null;
    }

    static bool Open(Component? panel) => panel != null && !panel.IsDestroyed && panel.SceneObject.ActiveInHierarchy;

    void CollectButtons(SceneObject panel)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>()) _buttons.Add(b);
        if (_buttons.Count == 1) _focus = 0;
    }

    static int FocusStep(Vector2 axis, Vector2 last)
    {
        static int Dir(Vector2 a) => a.X > 0.5f || a.Y < -0.5f ? 1 : a.X < -0.5f || a.Y > 0.5f ? -1 : 0;
        int now = Dir(axis);
        return now != 0 && now != Dir(last) ? now : 0;
    }

    void MoveFocus(int step)
    {
        int n = _buttons.Count;
        if (n == 0) return;
        for (int tries = 0; tries < n; tries++)
        {
            _focus = _focus < 0 ? (step > 0 ? 0 : n - 1) : ((_focus + step) % n + n) % n;
            if (Usable(_buttons[_focus])) return;
        }
        _focus = -1;
    }

    void Press()
    {
        var usable = 0;
        Button? only = null;
        foreach (var b in _buttons)
            if (Usable(b)) { usable++; only = b; }
        var target = usable == 1 ? only : Focused;
        if (target == null || !Usable(target))
        {
            // Several buttons and none chosen: the first press shows where the focus is.
            MoveFocus(1);
            return;
        }
        _quietUntil = Time.UnscaledNow + QUIET_TIME;
        target.Click();
    }

    void ToggleSettings()
    {
        if (game == null || game.configPanel == null) return;
        if (Open(game.configPanel)) game.CloseConfigPanel();
        else if (_panel == null) game.OpenConfigPanel();
        else return;
        _quietUntil = Time.UnscaledNow + QUIET_TIME;
    }

    static bool Usable(Button b) => !b.IsDestroyed && b.Interactable && b.IsActiveAndEnabled;

    // An orange frame behind the focused button, so the key's target is seen before it is pressed.
    void PlaceRing()
    {
        var focused = Focused;
        bool show = focused != null && Usable(focused) && _buttons.Count > 1;
        if (!show)
        {
            if (_ring != null && _ring.ActiveSelf) _ring.SetActive(false);
            return;
        }
        var target = focused!.GetComponent<RectTransform>();
        if (target == null || focused.Transform.Parent == null) return;
        if (_ring == null || _ring.IsDestroyed)
        {
            _ring = new SceneObject("KeyFocus");
            _ringRect = _ring.AddComponent<RectTransform>();
            _ring.AddComponent(new Image { Color = new Color(1f, 0.6f, 0.3f, 0.9f), Sprite = new Sprite("KeyFocus", null, SpriteShape.RoundedRectangle), CornerRadius = 40f, RaycastTarget = false });
        }
        if (_ring.Transform.Parent != focused.Transform.Parent) _ring.Transform.SetParent(focused.Transform.Parent, false);
        // Just behind the button, in the same place and a little larger.
        int index = focused.Transform.GetSiblingIndex();
        int ringIndex = _ring.Transform.GetSiblingIndex();
        if (ringIndex != index - 1) _ring.Transform.SetSiblingIndex(ringIndex < index ? index - 1 : index);
        _ringRect!.AnchorMin = target.AnchorMin;
        _ringRect.AnchorMax = target.AnchorMax;
        _ringRect.Pivot = target.Pivot;
        _ringRect.AnchoredPosition = target.AnchoredPosition + (target.Pivot * 2f - Vector2.One) * RING_MARGIN;
        _ringRect.SizeDelta = target.SizeDelta + new Vector2(RING_MARGIN * 2f, RING_MARGIN * 2f);
        if (!_ring.ActiveSelf) _ring.SetActive(true);
    }
}
