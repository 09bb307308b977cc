using System.Runtime.InteropServices;

namespace ShopYard;

/// <summary>Ctrl+C (or SIGTERM) ends the run as a normal quit, so progress is saved.</summary>
sealed class QuitOnCancel : IDisposable
{
    readonly PosixSignalRegistration _term;
    volatile bool _requested;

    public QuitOnCancel()
    {
        Console.CancelKeyPress += OnCancel;
        _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; _requested = true; });
    }

    public bool Requested => _requested;

    void OnCancel(object? sender, ConsoleCancelEventArgs e) { e.Cancel = true; _requested = true; }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        _term.Dispose();
    }
}
