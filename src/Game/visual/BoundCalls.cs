namespace ShopYard.Gameplay;

/// <summary>
/// Plain callbacks with one argument bound, for tweens that take an <see cref="Action"/>: each bound call goes back
/// to its owner's stack when it has run, so an item per exchange allocates nothing once warm. A call whose tween
/// was cut short is simply left to the collector. One set per owner, so worlds on other threads never share one.
/// </summary>
public sealed class BoundCalls<T> where T : class
{
    readonly Action<T> _target;
    readonly Stack<Call> _free;

    /// <param name="prepared">Calls made now, for as many as the owner may have waiting at once at its busiest.</param>
    public BoundCalls(Action<T> target, int prepared = 0)
    {
        _target = target;
        _free = new Stack<Call>(prepared);
        for (int i = 0; i < prepared; i++) _free.Push(new Call(this));
    }

    /// <summary>A callback that runs the target with <paramref name="arg"/>, once.</summary>
    public Action Bind(T arg)
    {
        var call = _free.Count > 0 ? _free.Pop() : new Call(this);
        call.Arg = arg;
        return call.Run;
    }

    sealed class Call
    {
        readonly BoundCalls<T> _owner;
        public readonly Action Run;
        public T? Arg;

        public Call(BoundCalls<T> owner)
        {
            _owner = owner;
            Run = Invoke;
        }

        void Invoke()
        {
            var arg = Arg;
            if (arg == null) return;
            Arg = null;
            _owner._free.Push(this);
            _owner._target(arg);
        }
    }
}
