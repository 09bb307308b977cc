namespace ShopYard.Gameplay;

/// <summary>
/// Something the player grades up by handing items over in a contribution area. Grades count from 0; entry g of the
/// per-grade tables describes the step from grade g − 1 to g. The grade state lives in a save record, so grades and
/// partial contributions survive a restart.
/// </summary>
public abstract class BaseContributable : Behaviour
{
    /// <summary>By grade: the items and counts needed for the step to that grade.</summary>
    public abstract List<List<(ItemType itemType, int count)>> RequiredContributions { get; }

    /// <summary>By grade: what the step to that grade achieves, and the grade number shown with it.</summary>
    public abstract List<(GradeUpTarget target, int grade)> GradeUpTargets { get; }

    /// <summary>Called after the grade has been raised to <paramref name="newGrade"/>.</summary>
    public abstract void OnGradeUp(int newGrade);

    /// <summary>The save record holding the grade state; none before it is attached.</summary>
    protected internal abstract BaseContributableState? ContributableState { get; }

    /// <summary>Whether the player may contribute now.</summary>
    public abstract bool IsContributable { get; }

    /// <summary>Where handed-over items fly to.</summary>
    public virtual Vector3 ReceivingItemPosition => Transform.Position + new Vector3(0f, 1f, 0f);

    public int Grade
    {
        get => ContributableState?.grade ?? 0;
        set => RequireState().grade = value;
    }

    public int MaxGrade
    {
        get => ContributableState?.maxGrade ?? 0;
        set => RequireState().maxGrade = value;
    }

    public bool IsMaxGrade => Grade >= MaxGrade;

    /// <summary>The running contributions toward the next grade; without a record (or its list) a fresh empty list that is not stored.</summary>
    public List<int> Contributions
    {
        get => ContributableState?.contributions ?? new List<int>();
        set => RequireState().contributions = value;
    }

    BaseContributableState RequireState() =>
        ContributableState ?? throw new InvalidOperationException($"{Name}: the grade state record is not attached yet.");
}
