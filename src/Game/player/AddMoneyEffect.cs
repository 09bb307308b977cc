using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>
/// The "+300" that rises from the character and fades when money is collected. Once faded it switches itself off
/// and waits in its owner's pool for the next collection.
/// </summary>
public class AddMoneyEffect : Behaviour
{
    const float RISE_PER_FRAME = 0.05f;
    const float FADE_PER_FRAME = 0.01f;
    /// <summary>Game seconds from its start to switching off: invisible after 100 frames, gone a little later.</summary>
    public const float LIFETIME = 2.5f;
    // Money comes in steps of 50 (payments of 100, the factory's bundles of 250 and 350): each such "+N" is made with
    // the type, so a new amount mid-play makes no text. Read-only once made, so worlds on other threads share it.
    const int LABEL_STEP = 50;
    const int LABELS = 512;
    static readonly string[] Labels = MakeLabels();

    public Image? moneyImage;
    public Text? moneyText;
    RectTransform? _rectTf;
    float _age;

    /// <summary>Whether it is still showing (a pool takes it back once it is not).</summary>
    public bool IsShowing => !IsDestroyed && SceneObject.ActiveSelf;

    public void SetInit(Vector3 pos, string text)
    {
        Transform.Position = pos;
        if (moneyText != null) moneyText.Content = text;
        _age = 0f;
        Opaque();
    }

    /// <summary>"+N": made ahead for the amounts money comes in, made afresh for any other.</summary>
    public static string Label(int money) =>
        money >= 0 && money % LABEL_STEP == 0 && money / LABEL_STEP < LABELS ? Labels[money / LABEL_STEP] : MakeLabel(money);

    static string MakeLabel(int money) => string.Format(CultureInfo.InvariantCulture, "+{0}", money);

    static string[] MakeLabels()
    {
        var labels = new string[LABELS];
        for (int i = 0; i < LABELS; i++) labels[i] = MakeLabel(i * LABEL_STEP);
        return labels;
    }

    protected override void Start()
    {
        // The canvas turns to the main camera by itself (a billboard), so there is no camera to hand it.
        _rectTf = GetComponent<RectTransform>();
        Opaque();
    }

    protected override void Update()
    {
        // Steps per frame rather than per second, as the pop-up was tuned that way.
        var t = _rectTf != null ? _rectTf.Transform : Transform;
        t.Position += new Vector3(0f, RISE_PER_FRAME, 0f);
        if (moneyImage != null) moneyImage.Color = Fade(moneyImage.Color);
        if (moneyText != null) moneyText.Color = Fade(moneyText.Color);
        _age += Time.DeltaTime;
        if (_age >= LIFETIME) SceneObject.SetActive(false);
    }

    void Opaque()
    {
        if (moneyImage != null) moneyImage.Color = moneyImage.Color.WithAlpha(1f);
        if (moneyText != null) moneyText.Color = moneyText.Color.WithAlpha(1f);
    }

    static Color Fade(Color c) => c.WithAlpha(MathF.Max(0f, c.A - FADE_PER_FRAME));
}
