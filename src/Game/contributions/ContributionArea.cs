namespace ShopYard.Gameplay;

/// <summary>
/// The trigger zone in front of a contributable. While the player stands still in it, the area takes what the next
/// grade needs in chunks, faster the longer the player stays, raises the grade when everything is in, pauses by what
/// the step achieved, and tells the target.
/// </summary>
public class ContributionArea : Behaviour
{
    public const float CONTRIBUTION_ACCELERATION = 100.0f;
    const float StartPace = 0.05f;
    const float NewVisitGap = 0.2f;
    const float EffectMoneyTime = 0.2f;
    const float ItemFlightTime = 0.15f;
    const int ItemVibrationMilliseconds = 6;
    static readonly int[] ChunkSizes = { 10, 5, 2, 1 };
    // Shared by every area at its top grade; nobody adds to it.
    static readonly List<(ItemType, int)> NoRequirements = new();

    public BaseContributable? contributeTarget;
    public ContributionBalloon? contributionUI;
    public ParticleSystem? effectMoney;
    const float FirstPause = 0.8f;
    float _effectTimeoutMoney;
    TimerHandle _pause;
    float _playerStayedLastTime;
    float _contributionStartedTime;
    Player? _player;
    float _prevGrade, _prevMaxGrade;
    bool _prevIsContributable;
    PlayerState? _playerState;
    // The balloon is refreshed on every pass while the player stands here, so its list is reused.
    // Room for the most kinds a grade asks for: the first payment after a grade-up asking more grows nothing.
    const int MOST_KINDS = 8;
    readonly List<(ItemType itemType, int count)> _remains = new(MOST_KINDS);

    /// <summary>Where payments come from; the player unless a test puts another source in.</summary>
    internal IContributionSource? Source { get; set; }

    /// <summary>What is left of the pause before the next pass may run, in seconds.</summary>
    public float ContributingTimeout => _pause.Remaining;

    /// <summary>What the step to the next grade needs; empty at the top grade.</summary>
    public List<(ItemType itemType, int count)> NextRequirements
    {
        get
        {
            var target = contributeTarget;
            if (target == null || target.IsMaxGrade) return NoRequirements;
            var table = target.RequiredContributions;
            int next = target.Grade + 1;
            return next >= 0 && next < table.Count ? table[next] : NoRequirements;
        }
    }

    /// <summary>What the step to the next grade achieves, with its grade number.</summary>
    public (GradeUpTarget target, int grade) NextGradeUpTarget
    {
        get
        {
            var target = contributeTarget;
            if (target == null) return (GradeUpTarget.None, 0);
            var table = target.GradeUpTargets;
            if (table.Count == 0) return (GradeUpTarget.None, 0);
            int index = Math.Clamp(Math.Min(target.Grade + 1, target.MaxGrade), 0, table.Count - 1);
            return table[index];
        }
    }

    bool TargetIsContributable => contributeTarget != null && contributeTarget.IsContributable;

    /// <summary>The pause after a completed step, by what the step achieved.</summary>
    public static float PauseAfter(GradeUpTarget target) => target switch
    {
        GradeUpTarget.SelfGrade => 0.8f,
        GradeUpTarget.BuildMill => 2.8f,
        GradeUpTarget.MillMaxGrade => 2.8f,
        GradeUpTarget.BuildDonutsFactory => 4.5f,
        GradeUpTarget.DonutsFactoryMaxGrade => 2.8f,
        GradeUpTarget.PlayerGrade2 => 0.8f,
        GradeUpTarget.PlayerGrade3 => 0.8f,
        _ => 2.8f,
    };

    protected override void Start()
    {
        _player = SceneObject.FindWithTag(Tags.Player)?.GetComponent<Player>();
        Source ??= _player;
        contributionUI?.Hide();
        _pause = StartTimer(FirstPause);
        _landings ??= new BoundCalls<SceneObject>(Land, LandingsAtOnce);
        contributeTarget?.Contributions.EnsureCapacity(MOST_KINDS);
        Invoke(nameof(UpdateDisplayCounts), 0f);
        _playerState = PermanentStore.Instance.player;
    }

    protected override void Update()
    {
        var target = contributeTarget;
        if (target != null && (target.Grade != _prevGrade || target.MaxGrade != _prevMaxGrade || target.IsContributable != _prevIsContributable))
        {
            _prevGrade = target.Grade;
            _prevMaxGrade = target.MaxGrade;
            _prevIsContributable = target.IsContributable;
            UpdateDisplayCounts();
        }

        if (effectMoney != null)
        {
            _effectTimeoutMoney -= Time.DeltaTime;
            if (_effectTimeoutMoney > 0f && !effectMoney.IsEmitting) effectMoney.Play();
            else if (_effectTimeoutMoney <= 0f && effectMoney.IsEmitting) effectMoney.Stop();
        }
    }

    /// <summary>One pass, called by the player in each physics step in which it stands still inside the area.</summary>
    public void OnPlayerStay()
    {
        var target = contributeTarget;
        if (target == null || !target.IsContributable || _pause.Remaining > 0f) return;

        float now = Time.Now;
        if (now - _playerStayedLastTime >= NewVisitGap) _contributionStartedTime = now;
        _playerStayedLastTime = now;

        FillContributionsCountWhileNeeded();
        var requirements = NextRequirements;
        for (int i = 0; i < requirements.Count; i++)
        {
            var (itemType, required) = requirements[i];
            if (target.Contributions[i] >= required) continue;
            foreach (int chunk in ChunkSizes)
            {
                if (Source == null || !Source.CanPopItem(itemType, chunk)) continue;
                ContributeToIndex(i, chunk);
                break;
            }
        }

        float pause = StartPace * MathF.Pow(CONTRIBUTION_ACCELERATION, _contributionStartedTime - now);

        if (HasSufficientContributions())
        {
            pause = PauseAfter(NextGradeUpTarget.target);
            // The step's list starts again from empty; reused, as a grade-up comes with every few payments.
            var contributions = target.Contributions;
            contributions.Clear();
            target.Contributions = contributions;
            FillContributionsCountWhileNeeded();
            int newGrade = target.Grade + 1;
            target.Grade = newGrade;
            target.OnGradeUp(newGrade);
        }

        _pause = StartTimer(pause);
        UpdateDisplayCounts();
    }

    /// <summary>Pays up to <paramref name="count"/> toward requirement <paramref name="index"/>, never more than is still missing.</summary>
    void ContributeToIndex(int index, int count)
    {
        var target = contributeTarget;
        if (target == null || !target.IsContributable || Source == null) return;
        var requirements = NextRequirements;
        if (index < 0 || index >= requirements.Count) return;
        var (itemType, required) = requirements[index];
        var contributions = target.Contributions;
        count = Math.Min(count, required - contributions[index]);
        if (count <= 0 || !Source.CanPopItem(itemType, count)) return;

        contributions[index] += count;
        var receivingPosition = target.ReceivingItemPosition;
        for (int n = 0; n < count; n++)
        {
            var item = Source.PopItem(itemType);
            if (item == null || item.IsDestroyed) continue;
            var flying = item.SceneObject;
            item.Transform.TweenMove(receivingPosition, ItemFlightTime)
                .SetEase(Ease.Linear)
                .SetLink(flying)
                .OnComplete((_landings ??= new BoundCalls<SceneObject>(Land, LandingsAtOnce)).Bind(flying));
        }
        _effectTimeoutMoney = EffectMoneyTime;
    }

    // Each paid item's landing: a clink, a buzz, the item gone. A payment sends items by the dozen.
    BoundCalls<SceneObject>? _landings;
    // Paying at full pace sends a chunk every physics step, each chunk in the air for a flight time.
    static readonly int LandingsAtOnce = ChunkSizes[0] * ((int)MathF.Ceiling(ItemFlightTime / 0.02f) + 2);

    static void Land(SceneObject flying)
    {
        Sound.PlaySE(SE.FactoryShop);
        Sound.PlayVibration(ItemVibrationMilliseconds);
        SceneObject.Destroy(flying);
    }

    void FillContributionsCountWhileNeeded()
    {
        var target = contributeTarget;
        if (target == null) return;
        var contributions = target.Contributions;
        int needed = NextRequirements.Count;
        while (contributions.Count < needed) contributions.Add(0);
    }

    bool HasSufficientContributions()
    {
        var target = contributeTarget;
        if (target == null || !target.IsContributable) return false;
        var requirements = NextRequirements;
        var contributions = target.Contributions;
        for (int i = 0; i < requirements.Count; i++)
        {
            int given = i < contributions.Count ? contributions[i] : 0;
            if (given < requirements[i].count) return false;
        }
        int playerGrade = _playerState?.grade ?? PermanentStore.Instance.player.grade;
        return NextGradeUpTarget.target switch
        {
            GradeUpTarget.OpenCondition1 => playerGrade >= 1,
            GradeUpTarget.OpenCondition2 => playerGrade >= 2,
            GradeUpTarget.OpenCondition3 => playerGrade >= 3,
            _ => true,
        };
    }

    /// <summary>Shows what is still missing for the next grade, or hides the balloon once nothing can be paid.</summary>
    public void UpdateDisplayCounts()
    {
        if (contributionUI == null) return;
        var target = contributeTarget;
        if (target == null || !target.IsContributable)
        {
            contributionUI.Hide();
            return;
        }
        FillContributionsCountWhileNeeded();
        var contributions = target.Contributions;
        var requirements = NextRequirements;
        _remains.Clear();
        for (int i = 0; i < requirements.Count; i++)
        {
            var (itemType, count) = requirements[i];
            _remains.Add((itemType, count - (i < contributions.Count ? contributions[i] : 0)));
        }
        var (next, grade) = NextGradeUpTarget;
        contributionUI.Show(next, grade, _remains);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player)) contributionUI?.Expand();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Player)) contributionUI?.Shrink();
    }
}
