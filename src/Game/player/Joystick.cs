namespace ShopYard.Game;

/// <summary>The ring and knob drawn under the pointer while the player drags.</summary>
public class Joystick : Behaviour
{
    public Image? innerImage;
    public Image? outerImage;
    public RectTransform? container;
    RectTransform? _rectTransform;

    protected override void Start()
    {
        _rectTransform = GetComponent<RectTransform>();
        SetVisible(false);
    }

    public void SetVisible(bool isVisible)
    {
        if (container != null && container.SceneObject.ActiveSelf != isVisible) container.SceneObject.SetActive(isVisible);
    }

    public void SetOuterPosition(Vector2 viewport)
    {
        if (container == null) return;
        var size = (_rectTransform ?? GetComponent<RectTransform>())?.Size ?? Vector2.Zero;
        container.AnchoredPosition = new Vector2((viewport.X - 0.5f) * size.X, (viewport.Y - 0.5f) * size.Y);
    }

    public void SetInnerPosition(Vector2 vector)
    {
        if (innerImage == null || outerImage == null) return;
        var ring = outerImage.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
        var knob = innerImage.GetComponent<RectTransform>();
        if (knob != null) knob.AnchoredPosition = new Vector2(vector.X * ring.X * 0.5f, vector.Y * ring.Y * 0.5f);
    }
}
