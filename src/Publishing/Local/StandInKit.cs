using ShopYard.Engine.Rendering;

namespace Korvel.KorvelPublishing.Local;

/// <summary>The pieces the stand-in screens are built from, in the palette the host gives: a dimmed backdrop, a card under a ribbon, big rounded buttons.</summary>
internal sealed class StandInKit
{
    /// <summary>The art panel of an ad: its own sky blue, not part of the game's palette.</summary>
    public static readonly Color Sky = new(0.55f, 0.78f, 0.95f);

    /// <summary>
    /// The three sprites are shared by all kits and carry only a shape; the tint, and for rounded
    /// ones the corner radius, is set on each Image.
    /// </summary>
    static readonly Sprite RoundedSprite = new("StandInRounded", null, SpriteShape.RoundedRectangle);
    static readonly Sprite CircleSprite = new("StandInCircle", null, SpriteShape.Circle);
    static readonly Sprite CrossSprite = new("StandInCross", null, SpriteShape.Cross);

    public StandInKit(StandInPalette palette) { Palette = palette; }

    public StandInPalette Palette { get; }

    public static (SceneObject Object, RectTransform Rect) Node(Transform parent, string name)
    {
        // The new object joins the world of its parent, so the parent must already belong to a
        // scene object.
        var o = new SceneObject(parent.SceneObject.World, name);
        o.Transform.SetParent(parent, false);
        return (o, o.AddComponent<RectTransform>());
    }

    /// <summary>A screen of its own: a canvas over everything else, hidden until shown.</summary>
    public static SceneObject Screen(Transform parent, string name, int sortingOrder)
    {
        var root = new SceneObject(parent.SceneObject.World, name);
        // Switched off before it is parented and given a canvas, so a half-built screen does not
        // show.
        root.SetActive(false);
        root.Transform.SetParent(parent, false);
        root.AddComponent(new Canvas { SortingOrder = sortingOrder });
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    /// <summary>
    /// A screen that covers the window: a backdrop that takes every press missing the card, so nothing reaches the
    /// yard, and a card under a ribbon with its title.
    /// </summary>
    public (SceneObject Screen, Transform Card) Dialog(Transform parent, string name, int sortingOrder, Color shade,
        Vector2 offset, Vector2 size, string title, float ribbonWidth)
    {
        var screen = Screen(parent, name, sortingOrder);
        var dim = Node(screen.Transform, "Dim");
        dim.Rect.Stretch();
        // RaycastTarget is left alone here, unlike on the ribbon, because this image has to catch
        // presses. It is created before the card so that the card lies over it.
        dim.Object.AddComponent(new Image { Color = shade });

        var card = Node(screen.Transform, "Card");
        card.Rect.Place(new Vector2(0.5f, 0.5f), offset, size);
        card.Object.AddComponent(new Image { Color = Palette.Card, CornerRadius = 48f, Sprite = RoundedSprite });

        var ribbon = Node(card.Object.Transform, "Ribbon");
        ribbon.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(ribbonWidth, 130f));
        ribbon.Object.AddComponent(new Image { Color = Palette.Header, CornerRadius = 40f, Sprite = RoundedSprite, RaycastTarget = false });
        // The title box is 40 narrower and 20 lower than the ribbon, which leaves 20 free at each
        // side and 10 above and below: a ribbon 600 wide gives a box of 560 by 110.
        Label(ribbon.Object.Transform, "Title", title, 68f, Color.White, Vector2.Zero, new Vector2(ribbonWidth - 40f, 110f), bold: true, outline: Palette.HeaderOutline);
        return (screen, card.Object.Transform);
    }

    public static Button BigButton(Transform parent, string name, Vector2 offset, Vector2 size, Color color, Color outline, string caption)
    {
        var node = Node(parent, name);
        node.Rect.Place(new Vector2(0.5f, 0.5f), offset, size);
        // The image sits on the same object as the Button and gives it an area to press.
        node.Object.AddComponent(new Image { Color = color, CornerRadius = 40f, Sprite = RoundedSprite });
        var button = node.Object.AddComponent<Button>();
        // The caption keeps 15 clear at the left and right and 10 at the top and bottom, so a
        // button of 400 by 140 has a caption box of 370 by 120.
        Label(node.Object.Transform, "Label", caption, 60f, Color.White, Vector2.Zero, size - new Vector2(30f, 20f), bold: true, outline: outline);
        return button;
    }

    public Button AcceptButton(Transform parent, string name, Vector2 offset, Vector2 size, string caption) =>
        BigButton(parent, name, offset, size, Palette.Accept, Palette.AcceptOutline, caption);

    public Button DeclineButton(Transform parent, string name, Vector2 offset, Vector2 size, string caption) =>
        BigButton(parent, name, offset, size, Palette.Decline, Palette.DeclineOutline, caption);

    /// <summary>The round close button with a white cross, at the card's top right.</summary>
    public Button CloseButton(Transform card, string name)
    {
        // The outer disc carries the Button and takes the presses; face and cross lie over it with
        // RaycastTarget off, so they do not get in the way.
        var node = Node(card, name);
        node.Rect.Place(new Vector2(1f, 1f), new Vector2(36f, 36f), new Vector2(120f, 120f));
        node.Object.AddComponent(new Image { Color = Palette.HeaderOutline, Sprite = CircleSprite });
        var face = Node(node.Object.Transform, "Face");
        // The face is 8 smaller than the disc and raised by 4, so the darker rim is 4 wide at the
        // sides, nothing at the top and 8 at the bottom.
        face.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(112f, 112f));
        face.Object.AddComponent(new Image { Color = Palette.Header, Sprite = CircleSprite, RaycastTarget = false });
        var cross = Node(face.Object.Transform, "Cross");
        cross.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        cross.Object.AddComponent(new Image { Color = Color.White, Sprite = CrossSprite, RaycastTarget = false });
        return node.Object.AddComponent<Button>();
    }

    /// <summary>
    /// Decoration only: with RaycastTarget off, a press on the panel goes to whatever lies beneath
    /// it. The Image is returned so the caller can change it later.
    /// </summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float corner = 24f)
    {
        var node = Node(parent, name);
        node.Rect.Place(anchor, offset, size);
        return node.Object.AddComponent(new Image { Color = color, CornerRadius = corner, Sprite = RoundedSprite, RaycastTarget = false });
    }

    public static Text Label(Transform parent, string name, string content, float size, Color color, Vector2 offset, Vector2 box,
        bool bold = false, Color? outline = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var node = Node(parent, name);
        // The box is placed from the centre of the parent, whatever the alignment; alignment only
        // moves the text inside the box.
        node.Rect.Place(new Vector2(0.5f, 0.5f), offset, box);
        var text = node.Object.AddComponent(new Text { Content = content, FontSize = size, Color = color, Alignment = alignment });
        // Bold and outline are set only when asked for, which otherwise leaves the defaults of
        // Text in place.
        if (bold) text.Bold = true;
        if (outline is { } o) text.OutlineColor = o;
        return text;
    }
}
