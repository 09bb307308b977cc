namespace Korvel.KorvelPublishing.Local;

/// <summary>One ad unit as the local mediation service sees it; the mediation debugger lists these.</summary>
public sealed class AdUnitState
{
    const int KeptEvents = 4;
    readonly Queue<string> _lastEvents = new();

    public AdUnitState(string adUnitId, AdFormat format)
    {
        AdUnitId = adUnitId;
        Format = format;
    }

    public string AdUnitId { get; }
    public AdFormat Format { get; }
    public AdLoadState State { get; internal set; }
    /// <summary>Failed loads since the last one that worked.</summary>
    public int FailuresInARow { get; internal set; }
    public int Loads { get; internal set; }
    public int Shows { get; internal set; }
    internal float LoadTimeLeft;
    internal float RefreshTimeLeft;
    public IReadOnlyCollection<string> LastEvents => _lastEvents;

    internal void Note(string what)
    {
        if (_lastEvents.Count == KeptEvents) _lastEvents.Dequeue();
        _lastEvents.Enqueue(what);
    }
}
