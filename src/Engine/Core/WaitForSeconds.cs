using System.Collections.Concurrent;

namespace ShopYard.Engine.Core;

/// <summary>Yield this from a timed routine to wait the given seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    // A wait holds nothing but its length, so one per length serves every routine of every world.
    static readonly ConcurrentDictionary<float, WaitForSeconds> Shared = new();
    const int MostShared = 256;

    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }

    /// <summary>A wait of <paramref name="seconds"/> made once and handed out again, for routines that wait the same lengths over and over.</summary>
    public static WaitForSeconds Of(float seconds)
    {
        if (Shared.TryGetValue(seconds, out var wait)) return wait;
        // Lengths computed from play could be endless; past a few hundred they are simply made each time.
        return Shared.Count < MostShared ? Shared.GetOrAdd(seconds, static s => new WaitForSeconds(s)) : new WaitForSeconds(seconds);
    }
}
