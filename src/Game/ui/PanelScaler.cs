namespace ShopYard.Gameplay;

/// <summary>Scales a panel laid out for <see cref="originalHeight"/> to the height its rectangle really has.</summary>
public class PanelScaler : Behaviour
{
    public float originalHeight = 1920f;
    public bool keepChildrenScale;

    protected override void Start()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null || originalHeight <= 0f) return;
        float f = rect.Rect.Height / originalHeight;
        // A collapsed rectangle would make the panel vanish and the children infinitely large.
        if (!(f > 0f) || float.IsInfinity(f)) return;
        Transform.LocalScale = new Vector3(f, f, f);
        if (!keepChildrenScale) return;
        foreach (var child in Transform.Children) child.LocalScale *= 1f / f;
    }
}
