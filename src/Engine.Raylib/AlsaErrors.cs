using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// The ALSA library prints its own complaints to stderr (a dozen lines on a machine without a sound card) while the
/// sound device is being opened; they are held back for that moment, and the backend says what happened once.
/// </summary>
static unsafe partial class AlsaErrors
{
    const string Library = "libasound.so.2";

    /// <summary>Runs <paramref name="action"/> with ALSA's messages silenced; where ALSA is absent it just runs it.</summary>
    public static void Silenced(Action action)
    {
        bool set = TrySet(&Ignore);
        try { action(); }
        finally { if (set) TrySet(null); } // null restores ALSA's own printer for later faults
    }

    static bool TrySet(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        try { snd_lib_error_set_handler(handler); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    // ALSA's handler is variadic; the extra arguments are never read, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    [LibraryImport(Library)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
