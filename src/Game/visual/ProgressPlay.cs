namespace ShopYard.Gameplay;

/// <summary>
/// A little motion driven by a tween of its progress from 0 to 1, kept for reuse once it completes: the hops and
/// rocks of feedback come with every sale and serve, and would otherwise build their closures each time. One cut
/// short (its object destroyed) is left to the collector.
/// </summary>
public abstract class ProgressPlay<TSelf> where TSelf : ProgressPlay<TSelf>, new()
{
    // Per thread, as each world runs on its own.
    [ThreadStatic] static Stack<TSelf>? _free;
    float _progress;
    readonly Func<float> _get;
    readonly Action<float> _set;
    readonly Action _complete;

    protected ProgressPlay()
    {
        _get = () => _progress;
        _set = x => { _progress = x; Apply(x); };
        _complete = Complete;
    }

    /// <summary>Makes plays ahead until <paramref name="count"/> wait for reuse on this thread, so the first busy moment builds none.</summary>
    public static void Reserve(int count)
    {
        var free = _free ??= new Stack<TSelf>(count);
        free.EnsureCapacity(count);
        while (free.Count < count) free.Push(new TSelf());
    }

    protected static TSelf Take() => (_free ??= new Stack<TSelf>()).Count > 0 ? _free.Pop() : new TSelf();

    protected Tween Run(Transform t, float duration)
    {
        _progress = 0f;
        return Tweens.To(_get, _set, 1f, duration).SetEase(Ease.Linear).SetLink(t.SceneObject).OnComplete(_complete);
    }

    /// <summary>The pose at progress <paramref name="x"/>.</summary>
    protected abstract void Apply(float x);

    /// <summary>Back to rest, and every reference dropped.</summary>
    protected abstract void Finish();

    void Complete()
    {
        Finish();
        (_free ??= new Stack<TSelf>()).Push((TSelf)this);
    }
}
