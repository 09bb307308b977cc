namespace ShopYard.Gameplay;

/// <summary>A bar under the goal balloon's count that fills as money is sold; each coin that lands makes it hop.</summary>
public class GoalProgressBar : Behaviour
{
    // The fill closes this share of its gap every second, so a sale is seen flowing in rather than jumping.
    const float FOLLOW = 0.9975f;

    public Game? game;
    public Image? fill;
    readonly List<(int itemIndex, float percent)> _progress = new();
    float _shown = -1f;

    public float Shown => MathF.Max(0f, _shown);

    protected override void Update()
    {
        if (game == null || fill == null) return;
        game.GetGoalProgress(_progress);
        float target = 0f;
        foreach (var (index, percent) in _progress)
            if (index == 0) target = percent / 100f;
        _shown = _shown < 0f ? target : target + (_shown - target) * MathF.Pow(1f - FOLLOW, Time.DeltaTime);
        if (MathF.Abs(_shown - target) < 0.001f) _shown = target;
        fill.FillAmount = _shown;
    }

    /// <summary>A coin has landed in the till.</summary>
    public void Hop() => Bounce.Play(Transform, Vector3.One, 0.18f, 0.2f);
}
