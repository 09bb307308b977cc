/*
 * Places and colours an on-screen stick made of a ring, a knob and a shadow built at run time.
 * Start colours the images, creates the shadow and hides the stick; after that, callers show it,
 * put the ring at a viewport point and move the knob within it. The shadow follows each knob move
 * by a fixed offset.
 */
namespace ShopYard.Gameplay;

/// <summary>The ring and knob drawn under the pointer while the player drags.</summary>
public class Joystick : Behaviour
{
    public Image? innerImage;
    public Image? outerImage;
    public RectTransform? container;
    RectTransform? _rectTransform;

    // A dark see-through ring shows on every floor colour; the white knob sits on a soft shadow of its own.
    static readonly Color RingColor = new(0.18f, 0.14f, 0.26f, 0.26f);
    static readonly Color KnobColor = Color.White;
    static readonly Color KnobShadowColor = new(0.18f, 0.14f, 0.26f, 0.22f);
    static readonly Vector2 KnobShadowOffset = new(0f, -6f);

    /// <summary>
    /// Stays null when there is no knob image or the knob has no parent; the stick then works
    /// without a shadow.
    /// </summary>
    RectTransform? _knobShadow;

    protected override void Start()
    {
        _rectTransform = GetComponent<RectTransform>();
        Dress();
        SetVisible(false);
    }

    void Dress()
    {
        if (outerImage != null) outerImage.Color = RingColor;
        if (innerImage == null) return;
        innerImage.Color = KnobColor;
        var knob = innerImage.GetComponent<RectTransform>();
        if (knob == null || knob.Transform.Parent == null) return;
        var shadow = new SceneObject("KnobShadow");
        shadow.Transform.SetParent(knob.Transform.Parent, false);
        _knobShadow = shadow.AddComponent<RectTransform>();
        _knobShadow.SizeDelta = knob.SizeDelta * 1.04f;
        _knobShadow.AnchoredPosition = knob.AnchoredPosition + KnobShadowOffset;
        shadow.AddComponent(new Image { Sprite = innerImage.Sprite, Color = KnobShadowColor, RaycastTarget = false });
        // Taking the knob's own sibling index pushes the knob one place later, so the shadow is
        // drawn behind it.
        shadow.Transform.SetSiblingIndex(knob.Transform.GetSiblingIndex());
    }

    public void SetVisible(bool isVisible)
    {
        if (container != null && container.SceneObject.ActiveSelf != isVisible) container.SceneObject.SetActive(isVisible);
    }

    public void SetOuterPosition(Vector2 viewport)
    {
        if (container == null) return;
        // Looks the rectangle up directly when this is called before Start has stored it.
        var size = (_rectTransform ?? GetComponent<RectTransform>())?.Size ?? Vector2.Zero;
        // Viewport 0.5 is the centre: on a 1000-wide rectangle, X 0.75 gives (0.75 - 0.5) * 1000 =
        // 250.
        container.AnchoredPosition = new Vector2((viewport.X - 0.5f) * size.X, (viewport.Y - 0.5f) * size.Y);
    }

    public void SetInnerPosition(Vector2 vector)
    {
        if (innerImage == null || outerImage == null) return;
        var ring = outerImage.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
        var knob = innerImage.GetComponent<RectTransform>();
        if (knob == null) return;
        // A component of 1 reaches the ring's edge: a 200-wide ring gives 100. Nothing is clamped
        // here, so longer vectors carry the knob outside.
        knob.AnchoredPosition = new Vector2(vector.X * ring.X * 0.5f, vector.Y * ring.Y * 0.5f);
        if (_knobShadow != null) _knobShadow.AnchoredPosition = knob.AnchoredPosition + KnobShadowOffset;
    }
}
