namespace ShopYard.Gameplay;

/// <summary>Fits its UI rectangle into the screen's safe area, away from notches and rounded corners.</summary>
public class UISafeArea : Behaviour
{
    protected override void OnEnable()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var area = Screen.SafeArea;
        float w = Screen.Width, h = Screen.Height;
        rect.SizeDelta = Vector2.Zero;
        // A leftover offset would shift the rectangle off the safe area it is meant to cover.
        rect.AnchoredPosition = Vector2.Zero;
        rect.AnchorMax = new Vector2(area.XMax / w, area.YMax / h);
        rect.AnchorMin = new Vector2(area.X / w, area.Y / h);
    }
}
