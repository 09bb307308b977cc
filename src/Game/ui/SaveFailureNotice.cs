namespace ShopYard.Gameplay;

/// <summary>
/// A small red note at the top of the screen while the progress cannot be written to disk; it goes away by itself
/// once a save works again. The player may then choose not to quit until it has.
/// </summary>
public sealed class SaveFailureNotice : Behaviour
{
    public const string Message = "Progress could not be saved - trying again";
    const int SortingOrder = 70;

    public SceneObject? note;

    /// <summary>Builds the notice, hidden, under <paramref name="canvas"/>, above every panel.</summary>
    public static SaveFailureNotice Build(Transform canvas)
    {
        var root = PanelKit.Node(canvas, "SaveFailureNotice");
        root.Rect.Stretch();
        root.Object.AddComponent(new Canvas { SortingOrder = SortingOrder });
        root.Object.AddComponent<UISafeArea>();

        var pill = PanelKit.Node(root.Object.Transform, "Note");
        pill.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(820f, 84f));
        pill.Object.AddComponent(new Image { Color = PanelKit.Red, CornerRadius = 42f, Sprite = new Sprite("Note", null, SpriteShape.RoundedRectangle), RaycastTarget = false });
        PanelKit.Label(pill.Object.Transform, "Text", Message, 36f, Color.White, Vector2.Zero, new Vector2(780f, 70f), bold: true, outline: PanelKit.CoralDark);
        pill.Object.SetActive(false);

        var notice = root.Object.AddComponent<SaveFailureNotice>();
        notice.note = pill.Object;
        return notice;
    }

    protected override void LateUpdate()
    {
        if (note == null) return;
        bool failing = SceneObject.World.Prefs.SaveFailure != null;
        if (note.ActiveSelf != failing) note.SetActive(failing);
    }
}
