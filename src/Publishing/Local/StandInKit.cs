using ShopYard.Engine.Rendering;

namespace Korvel.KorvelPublishing.Local;

/// <summary>The pieces the stand-in screens are built from, in the game's look: a dimmed backdrop, a cream card under a coral ribbon, big rounded buttons.</summary>
internal static class StandInKit
{
    public static readonly Color Shade = new(0.12f, 0.1f, 0.2f, 0.6f);
    public static readonly Color Cream = new(1f, 0.98f, 0.93f);
    public static readonly Color Coral = new(0.98f, 0.55f, 0.5f);
    public static readonly Color CoralDark = new(0.75f, 0.3f, 0.3f);
    public static readonly Color Green = new(0.45f, 0.8f, 0.48f);
    public static readonly Color GreenDark = new(0.3f, 0.6f, 0.34f);
    public static readonly Color Grey = new(0.74f, 0.71f, 0.73f);
    public static readonly Color GreyDark = new(0.55f, 0.52f, 0.55f);
    public static readonly Color Ink = new(0.45f, 0.38f, 0.4f);
    public static readonly Color Sky = new(0.55f, 0.78f, 0.95f);

    static readonly Sprite RoundedSprite = new("StandInRounded", null, SpriteShape.RoundedRectangle);
    static readonly Sprite CircleSprite = new("StandInCircle", null, SpriteShape.Circle);
    static readonly Sprite CrossSprite = new("StandInCross", null, SpriteShape.Cross);

    public static (SceneObject Object, RectTransform Rect) Node(Transform parent, string name)
    {
        var o = new SceneObject(parent.SceneObject.World, name);
        o.Transform.SetParent(parent, false);
        return (o, o.AddComponent<RectTransform>());
    }

    /// <summary>A screen of its own: a canvas over everything else, hidden until shown.</summary>
    public static SceneObject Screen(Transform parent, string name, int sortingOrder)
    {
        var root = new SceneObject(parent.SceneObject.World, name);
        root.SetActive(false);
        root.Transform.SetParent(parent, false);
        root.AddComponent(new Canvas { SortingOrder = sortingOrder });
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    /// <summary>Dims the whole window and takes every press that misses the card, so nothing reaches the yard.</summary>
    public static void Backdrop(Transform parent, Color shade)
    {
        var dim = Node(parent, "Dim");
        dim.Rect.Stretch();
        dim.Object.AddComponent(new Image { Color = shade });
    }

    public static Transform Card(Transform parent, Vector2 offset, Vector2 size, Color color)
    {
        var card = Node(parent, "Card");
        card.Rect.Place(new Vector2(0.5f, 0.5f), offset, size);
        card.Object.AddComponent(new Image { Color = color, CornerRadius = 48f, Sprite = RoundedSprite });
        return card.Object.Transform;
    }

    public static Text Ribbon(Transform card, string title, float width)
    {
        var ribbon = Node(card, "Ribbon");
        ribbon.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(width, 130f));
        ribbon.Object.AddComponent(new Image { Color = Coral, CornerRadius = 40f, Sprite = RoundedSprite, RaycastTarget = false });
        return Label(ribbon.Object.Transform, "Title", title, 68f, Color.White, Vector2.Zero, new Vector2(width - 40f, 110f), bold: true, outline: CoralDark);
    }

    public static Button BigButton(Transform parent, string name, Vector2 offset, Vector2 size, Color color, Color outline, string caption)
    {
        var node = Node(parent, name);
        node.Rect.Place(new Vector2(0.5f, 0.5f), offset, size);
        node.Object.AddComponent(new Image { Color = color, CornerRadius = 40f, Sprite = RoundedSprite });
        var button = node.Object.AddComponent<Button>();
        Label(node.Object.Transform, "Label", caption, 60f, Color.White, Vector2.Zero, size - new Vector2(30f, 20f), bold: true, outline: outline);
        return button;
    }

    /// <summary>The round coral close button with a white cross, at the card's top right.</summary>
    public static Button CloseButton(Transform card, string name)
    {
        var node = Node(card, name);
        node.Rect.Place(new Vector2(1f, 1f), new Vector2(36f, 36f), new Vector2(120f, 120f));
        node.Object.AddComponent(new Image { Color = CoralDark, Sprite = CircleSprite });
        var face = Node(node.Object.Transform, "Face");
        face.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(112f, 112f));
        face.Object.AddComponent(new Image { Color = Coral, Sprite = CircleSprite, RaycastTarget = false });
        var cross = Node(face.Object.Transform, "Cross");
        cross.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        cross.Object.AddComponent(new Image { Color = Color.White, Sprite = CrossSprite, RaycastTarget = false });
        return node.Object.AddComponent<Button>();
    }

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
        node.Rect.Place(new Vector2(0.5f, 0.5f), offset, box);
        var text = node.Object.AddComponent(new Text { Content = content, FontSize = size, Color = color, Alignment = alignment });
        if (bold) text.Bold = true;
        if (outline is { } o) text.OutlineColor = o;
        return text;
    }
}
