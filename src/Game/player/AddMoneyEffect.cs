namespace ShopYard.Gameplay;

/// <summary>The "+300" that rises from the character and fades when money is collected.</summary>
public class AddMoneyEffect : Behaviour
{
    const float RISE_PER_FRAME = 0.05f;
    const float FADE_PER_FRAME = 0.01f;

    public Image? moneyImage;
    public Text? moneyText;
    RectTransform? _rectTf;

    public void SetInit(Vector3 pos, string text)
    {
        Transform.Position = pos;
        if (moneyText != null) moneyText.Content = text;
    }

    protected override void Start()
    {
        // The canvas turns to the main camera by itself (a billboard), so there is no camera to hand it.
        _rectTf = GetComponent<RectTransform>();
        if (moneyImage != null) moneyImage.Color = moneyImage.Color.WithAlpha(1f);
        if (moneyText != null) moneyText.Color = moneyText.Color.WithAlpha(1f);
    }

    protected override void Update()
    {
        // Steps per frame rather than per second, as the pop-up was tuned that way.
        var t = _rectTf != null ? _rectTf.Transform : Transform;
        t.Position += new Vector3(0f, RISE_PER_FRAME, 0f);
        if (moneyImage != null) moneyImage.Color = Fade(moneyImage.Color);
        if (moneyText != null) moneyText.Color = Fade(moneyText.Color);
    }

    static Color Fade(Color c) => c.WithAlpha(MathF.Max(0f, c.A - FADE_PER_FRAME));
}
