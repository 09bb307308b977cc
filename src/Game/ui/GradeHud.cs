namespace ShopYard.Gameplay;

/// <summary>
/// The player's level beside the money panel. When the grade goes up it celebrates: a burst of colour around the
/// character, the new level shown big in the middle of the screen, the badge hopping.
/// </summary>
public class GradeHud : Behaviour
{
    const float BANNER_IN = 0.3f;
    const float BANNER_HOLD = 1.2f;
    const float BANNER_OUT = 0.25f;

    public Text? levelText;
    public SceneObject? banner;
    public Text? bannerLevelText;
    public List<ParticleSystem> bursts = new();
    public Transform? player;
    int _shownGrade = int.MinValue;
    Sequence _bannerMotion;
    Action? _hideBanner;

    /// <summary>How many times it has celebrated (tests read it).</summary>
    public int Celebrations { get; private set; }

    protected override void Awake()
    {
        banner?.SetActive(false);
        _hideBanner = () => banner?.SetActive(false);
    }

    protected override void Update()
    {
        int grade = PermanentStore.Instance.player.grade;
        if (grade == _shownGrade) return;
        bool raised = _shownGrade != int.MinValue && grade > _shownGrade;
        _shownGrade = grade;
        if (levelText != null) levelText.Content = NumberStyle.Level(grade);
        if (raised) Celebrate(grade);
    }

    void Celebrate(int grade)
    {
        Celebrations++;
        Bounce.Play(Transform, Vector3.One, 0.4f, 0.45f);
        if (player != null && !player.IsDestroyed)
            foreach (var burst in bursts)
            {
                burst.Transform.Position = player.Position + new Vector3(0f, 1.2f, 0f);
                burst.Play();
            }
        if (banner == null) return;
        if (bannerLevelText != null) bannerLevelText.Content = NumberStyle.Level(grade);
        _bannerMotion.Kill();
        banner.SetActive(true);
        var t = banner.Transform;
        t.LocalScale = new Vector3(0.3f);
        _bannerMotion = Tweens.Sequence()
            .Append(t.TweenScale(1f, BANNER_IN).SetEase(Ease.OutBack))
            .AppendInterval(BANNER_HOLD)
            .Append(t.TweenScale(0f, BANNER_OUT).SetEase(Ease.InQuad))
            .OnComplete(_hideBanner ??= () => banner?.SetActive(false))
            .SetLink(banner);
    }
}
