using ShopYard.Engine.Input;

namespace ShopYard.Bench;

/// <summary>Counts what the bot allocates while it polls, so that the game's own figure can be told apart.</summary>
sealed class MeteredInput(IInputSource inner) : IInputSource
{
    public long Allocated;

    public void Poll(InputState state)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        inner.Poll(state);
        Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
