using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// What happens when the X server goes away under the window. Xlib's own handler for a broken connection prints a
/// line and calls exit() from deep inside the event poll, so nothing of ours would run; ours runs the host's
/// last save first and then ends the process the same way, with exit code 1.
/// </summary>
public static unsafe class DisplayLoss
{
    static Action? _onLost;
    static int _lost;

    /// <summary>Has <paramref name="onLost"/> run (once, on the thread that saw the loss) when the display connection breaks.</summary>
    public static void Handle(Action onLost)
    {
        _onLost = onLost;
        try { XSetIOErrorHandler(&OnIoError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no X11: nothing to lose
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnIoError(IntPtr display)
    {
        if (Interlocked.Exchange(ref _lost, 1) == 0)
        {
            // The host reports its own failures; nothing may unwind into Xlib.
            try { _onLost?.Invoke(); }
            catch (Exception) { }
        }
        // Xlib's contract: this handler must not return to the caller that lost its connection.
        Environment.Exit(1);
        return 0;
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
