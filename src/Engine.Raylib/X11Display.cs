using System.Runtime.InteropServices;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// A connection to the X display, held while raylib makes the window. Two faults meet here. An X server whose
/// last client leaves resets itself, and a connection made during that reset fails ("Failed to open display"):
/// holding a connection of our own keeps the server from resetting between a check and the window (or between two
/// windows). And raylib 5.5 carries on after GLFW fails to open the display and then crashes in its GL set-up, so
/// an unreachable display has to be seen before raylib is asked.
/// </summary>
sealed partial class X11Display : IDisposable
{
    const string Library = "libX11.so.6";

    IntPtr _display;

    X11Display(IntPtr display) { _display = display; }

    /// <summary>
    /// A held connection to DISPLAY; null when the display does not answer. Where this cannot be told (not Linux,
    /// no libX11) the connection holds nothing and raylib is left to find out.
    /// </summary>
    public static X11Display? Connect()
    {
        if (!OperatingSystem.IsLinux()) return new X11Display(IntPtr.Zero);
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new X11Display(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new X11Display(IntPtr.Zero);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
