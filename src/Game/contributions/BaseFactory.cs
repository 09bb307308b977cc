namespace ShopYard.Gameplay;

/// <summary>A contributable that also turns source items into products; its grade state is its factory record.</summary>
public abstract class BaseFactory : BaseContributable
{
    protected internal override BaseContributableState? ContributableState => State;

    /// <summary>The source items the factory takes, by source slot.</summary>
    public abstract List<ItemType> SourceItemTypes { get; }

    public abstract BaseFactoryState? State { get; }

    /// <summary>Capacities: the per-slot source maximum, the processing maximum and the distributions maximum.</summary>
    public abstract Stock MaxStock { get; }

    /// <summary>Pause between two processing starts, in seconds.</summary>
    public virtual float ProcessingCoolTime => 0f;

    /// <summary>Takes a source item in (with its motion unless <paramref name="skipMotion"/>), then calls <paramref name="onComplete"/>.</summary>
    public abstract void AddToSources(Collectable source, Action onComplete, bool skipMotion);

    public abstract void PlayMotionSourcesToDistribution(Action onComplete);

    public abstract Collectable? FindLastDistributionIfExists();

    public abstract void ReleaseDistribution(Collectable distribution);

    public bool IsUnlocked => State != null && State.grade > 0;
}
