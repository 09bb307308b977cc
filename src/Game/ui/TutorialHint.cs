namespace ShopYard.Gameplay;

/// <summary>
/// One line at the bottom of the screen while the tutorial's instruction shows: how to walk with the mouse, and once
/// the player has walked a little, where to go.
/// </summary>
public class TutorialHint : Behaviour
{
    const float WALKED_DISTANCE = 0.6f;
    public const string HowToWalk = "Hold the mouse button and drag to walk";

    static readonly string[] PluralNames = { "melons", "carrots", "milk bottles", "apple crates" };

    public SceneObject? instruction;
    public SceneObject? gameStartPanel;
    public Transform? player;
    /// <summary>The line's object (its background and text); shown and hidden here.</summary>
    public SceneObject? line;
    public Text? text;
    public ItemType itemType = ItemType.FieldItem1;
    Vector3? _startedAt;
    bool _walked;
    // Picked with the scene: the first use of the lines' table builds it, which should not wait for the first walk.
    string _walkTo = "";
    ItemType _walkToFor = ItemType.None;

    /// <summary>Where to go for the first item, in the players' words.</summary>
    public static string WalkTo(ItemType itemType)
    {
        int i = itemType.GetFieldItemIndex();
        return i >= 0 && i < WalkToLines.Length ? WalkToLines[i] : "Walk to the glowing circle";
    }

    // Made once: the line is compared with the shown text every frame the hint is up.
    static readonly string[] WalkToLines = PluralNames.Select(n => $"Walk to the {n}").ToArray();

    protected override void Start() => PickWalkTo();

    void PickWalkTo()
    {
        if (_walkToFor == itemType) return;
        _walkToFor = itemType;
        _walkTo = WalkTo(itemType);
    }

    protected override void Update()
    {
        bool show = Shown(instruction) && !Shown(gameStartPanel) && player != null && !player.IsDestroyed;
        if (line != null && line.ActiveSelf != show) line.SetActive(show);
        if (!show || text == null) return;
        var here = player!.Position;
        _startedAt ??= here;
        _walked |= Vector3.Distance(here, _startedAt.Value) > WALKED_DISTANCE;
        PickWalkTo();
        var content = _walked ? _walkTo : HowToWalk;
        if (text.Content != content) text.Content = content;
    }

    static bool Shown(SceneObject? o) => SceneObject.Exists(o) && o!.ActiveInHierarchy;
}
