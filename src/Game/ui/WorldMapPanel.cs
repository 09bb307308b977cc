namespace ShopYard.Gameplay;

/// <summary>
/// The map shown between two stages: the cleared states marked and stamped, the next state marked, an arrow from one
/// to the other and the next state's name. A caller opens it with the cleared stage's index and the action of its
/// next-stage button.
/// </summary>
public class WorldMapPanel : Behaviour
{
    const string ClearMark = "Clear";
    const string NextMark = "Next";
    const float JUST_CLEARED_ALPHA = 0.7f;

    public WorldMapArrow? arrow;
    public Text? nextStateNameText;
    /// <summary>One rect per stage, in stage order; each holds a "Clear" and a "Next" image.</summary>
    public List<RectTransform> states = new();
    public Image? stampImage;
    public RectTransform? fitWidthContainer;
    Action? _onClickNextButton;

    // The scene's own lines around the map: what was cleared, where the journey goes next, or that it is complete.
    public Button? nextStageButton;
    public Text? clearedText;
    public SceneObject? nextStop;
    public SceneObject? journeyDone;
    bool _listening;

    protected override void Awake() => ListenToButton();

    void ListenToButton()
    {
        if (_listening || nextStageButton == null) return;
        nextStageButton.OnClick += OnClickNextStageButton;
        _listening = true;
    }

    public void Open(int clearedStateIndex, Action? onClickNextButton)
    {
        if (SceneObject.ActiveSelf) Log.Warning("すでに開かれている WorldMapPanel をさらに Open しました");
        ListenToButton();
        SceneObject.SetActive(true);
        _onClickNextButton = onClickNextButton;
        if (states.Count == 0) return;

        int cleared = ClampToStates(clearedStateIndex);
        foreach (var state in states) state?.SceneObject.SetActive(false);

        for (int i = 0; i <= cleared; i++) Mark(i, ClearMark, i == cleared);
        int next = cleared + 1;
        if (next < states.Count) Mark(next, NextMark, false);
        if (next < states.Count && arrow != null && States(cleared, next)) arrow.Show(PositionOf(cleared), PositionOf(next));

        var nextState = UnitedStates.Get(Math.Clamp(next, 0, UnitedStates.Count - 1));
        if (nextStateNameText != null) nextStateNameText.Content = nextState.name.ToUpperInvariant();
        if (stampImage != null && states[cleared] != null) UiSpace.SetPosition(stampImage.SceneObject, PositionOf(cleared));
        FitWidth();
        ShowJourney(cleared, next < states.Count);
        if (Build.IsDevelopment) Log.Info($"world map: stage {cleared + 1} cleared, next {(next < states.Count ? nextState.name : "none")}");
    }

    int ClampToStates(int index)
    {
        if (index >= 0 && index < states.Count) return index;
        Log.Warning($"world map: no state {index} among {states.Count}; showing the nearest");
        return Math.Clamp(index, 0, states.Count - 1);
    }

    bool States(int a, int b) => states[a] != null && states[b] != null;

    Vector3 PositionOf(int index) => UiSpace.GetPosition(states[index].SceneObject);

    // Only the mark of the given name stays on; images on inactive objects are not looked at.
    void Mark(int index, string mark, bool justCleared)
    {
        var state = states[index];
        if (state == null) return;
        state.SceneObject.SetActive(true);
        foreach (var image in state.GetComponentsInChildren<Image>())
        {
            bool on = image.SceneObject.Name == mark;
            image.SceneObject.SetActive(on);
            if (on && justCleared) image.Color = image.Color.WithAlpha(JUST_CLEARED_ALPHA);
        }
    }

    /// <summary>
    /// Shrinks the map to the panel's width. The container's width is taken at its current scale, so a map that was
    /// fitted once keeps its size when the panel is opened again.
    /// </summary>
    void FitWidth()
    {
        var own = SceneObject.GetComponent<RectTransform>();
        if (own == null || fitWidthContainer == null) return;
        var scale = fitWidthContainer.Transform.LocalScale;
        float width = fitWidthContainer.Rect.Width * MathF.Abs(scale.X);
        if (width <= 0f) return;
        float factor = MathF.Min(1f, own.Rect.Width / width);
        fitWidthContainer.Transform.LocalScale = scale * factor;
    }

    void ShowJourney(int cleared, bool hasNext)
    {
        if (clearedText != null)
            clearedText.Content = hasNext
                ? $"Stage {cleared + 1} · {StateName(cleared)} cleared!"
                : $"All {states.Count} states cleared!";
        nextStop?.SetActive(hasNext);
        journeyDone?.SetActive(!hasNext);
    }

    static string StateName(int index) => index >= 0 && index < UnitedStates.Count ? UnitedStates.Get(index).name.ToUpperInvariant() : "";

    public void OnClickNextStageButton() => _onClickNextButton?.Invoke();
}
