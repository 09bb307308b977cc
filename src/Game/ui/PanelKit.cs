namespace ShopYard.Gameplay;

/// <summary>
/// The pieces the screen panels are built from, so they share one look: a dimmed backdrop, a rounded cream card
/// with a coloured header, big rounded buttons, icon buttons and centred labels, in one palette.
/// </summary>
internal static class PanelKit
{
    public static readonly Color Shade = new(0.12f, 0.1f, 0.2f, 0.45f);
    public static readonly Color Cream = new(1f, 0.98f, 0.93f);
    public static readonly Color Coral = new(0.98f, 0.55f, 0.5f);
    public static readonly Color CoralDark = new(0.75f, 0.3f, 0.3f);
    public static readonly Color Green = new(0.45f, 0.8f, 0.48f);
    public static readonly Color GreenDark = new(0.3f, 0.6f, 0.34f);
    public static readonly Color Grey = new(0.74f, 0.71f, 0.73f);
    public static readonly Color GreyDark = new(0.55f, 0.52f, 0.55f);
    public static readonly Color Ink = new(0.45f, 0.38f, 0.4f);
    public static readonly Color Red = new(0.9f, 0.3f, 0.28f);

    const float CardCorner = 48f;
    const float HeaderCorner = 40f;
    // The header sits half over the card's top edge.
    static readonly Vector2 HeaderOffset = new(0f, 40f);

    public static (SceneObject Object, RectTransform Rect) Node(Transform parent, string name)
    {
        var rect = RectTransform.CreateChild(parent, name);
        return (rect.SceneObject, rect);
    }

    /// <summary>
    /// A screen-wide layer with a canvas of its own, drawn over every balloon of the yard and over the layers of lower
    /// <paramref name="sortingOrder"/>; created inactive when <paramref name="active"/> is false (a panel opened later).
    /// </summary>
    public static SceneObject Layer(Transform parent, string name, int sortingOrder, bool active = true)
    {
        var root = new SceneObject(name);
        if (!active) root.SetActive(false);
        root.Transform.SetParent(parent, false);
        root.AddComponent(new Canvas { SortingOrder = sortingOrder });
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    /// <summary>Dims the whole screen behind the card; it also takes the presses that miss the card.</summary>
    public static void Backdrop(Transform parent)
    {
        var dim = Node(parent, "Dim");
        dim.Rect.Stretch();
        dim.Object.AddComponent(new Image { Color = Shade });
    }

    public static (SceneObject Object, RectTransform Rect) Card(Transform parent, Vector2 offset, Vector2 size)
    {
        var card = Node(parent, "Card");
        card.Rect.Place(new Vector2(0.5f, 0.5f), offset, size);
        card.Object.AddComponent(new Image { Color = Cream, CornerRadius = CardCorner, Sprite = Rounded("Card") });
        return card;
    }

    /// <summary>The coral ribbon over the card's top edge with its title in white.</summary>
    public static Text Header(Transform card, Vector2 size, string titleName, string title, float fontSize, Vector2 titleBox)
    {
        var ribbon = Node(card, "Ribbon");
        ribbon.Rect.Place(new Vector2(0.5f, 1f), HeaderOffset, size);
        ribbon.Object.AddComponent(new Image { Color = Coral, CornerRadius = HeaderCorner, Sprite = Rounded("Ribbon"), RaycastTarget = false });
        return Label(ribbon.Object.Transform, titleName, title, fontSize, Color.White, Vector2.Zero, titleBox, bold: true, outline: CoralDark);
    }

    /// <summary>A big rounded button with its caption in white.</summary>
    public static Button BigButton(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float corner,
        string caption, float fontSize, Vector2 captionBox, Color outline)
    {
        var node = Node(parent, name);
        node.Rect.Place(anchor, offset, size);
        node.Object.AddComponent(new Image { Color = color, CornerRadius = corner, Sprite = Rounded("Button") });
        var button = node.Object.AddComponent<Button>();
        Label(node.Object.Transform, "Label", caption, fontSize, Color.White, Vector2.Zero, captionBox, bold: true, outline: outline);
        return button;
    }

    /// <summary>A button that is all picture: the face sprite is the button.</summary>
    public static Button IconButton(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Sprite face)
    {
        var node = Node(parent, name);
        node.Rect.Place(anchor, offset, size);
        node.Object.AddComponent(new Image { Sprite = face });
        return node.Object.AddComponent<Button>();
    }

    /// <summary>A picture that lets presses through to what is under it.</summary>
    public static Image Icon(Transform parent, string name, Vector2 offset, Vector2 size, Sprite sprite, Color color)
    {
        var node = Node(parent, name);
        node.Rect.Place(new Vector2(0.5f, 0.5f), offset, size);
        return node.Object.AddComponent(new Image { Sprite = sprite, Color = color, RaycastTarget = false });
    }

    /// <summary>A line of text centred in <paramref name="box"/>, <paramref name="offset"/> from the parent's centre.</summary>
    public static Text Label(Transform parent, string name, string content, float size, Color color, Vector2 offset, Vector2 box,
        bool bold = false, Color? outline = null)
    {
        var node = Node(parent, name);
        node.Rect.Place(new Vector2(0.5f, 0.5f), offset, box);
        var text = node.Object.AddComponent(new Text { Content = content, FontSize = size, Color = color });
        if (bold) text.Bold = true;
        if (outline is { } o) text.OutlineColor = o;
        return text;
    }

    static Sprite Rounded(string name) => new(name, null, SpriteShape.RoundedRectangle);
}
