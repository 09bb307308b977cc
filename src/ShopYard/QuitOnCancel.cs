using System.Runtime.InteropServices;

namespace ShopYard;

/// <summary>
/// SIGINT (Ctrl+C), SIGTERM and SIGHUP (a closed terminal) end the run as a normal quit at the end of the frame, so
/// progress is saved; without this SIGHUP and SIGTERM would end the process on the spot. A second signal while that
/// quit is under way ends the process at once, as the player pressing Ctrl+C again expects (the file on disk is
/// whole either way).
/// </summary>
sealed class QuitOnCancel : IDisposable
{
    readonly PosixSignalRegistration[] _registrations;
    volatile bool _requested;

    public QuitOnCancel()
    {
        _registrations = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }
            .Select(s => PosixSignalRegistration.Create(s, c => { c.Cancel = !_requested; _requested = true; }))
            .ToArray();
    }

    public bool Requested => _requested;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
