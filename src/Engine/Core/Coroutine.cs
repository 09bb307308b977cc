using System.Collections;

namespace ShopYard.Engine.Core;

/// <summary>A running timed routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour? Owner;
    internal int Epoch;
    internal int YieldFrame;
    internal double WakeAt = double.NegativeInfinity;
    internal Coroutine? WaitingFor;

    public bool IsDone { get; internal set; }

    /// <summary>Ends the routine; its rest never runs.</summary>
    public void Stop() => IsDone = true;
}
