using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// raylib's trace lines pass through here rather than straight to stdout: warnings and errors go to stderr as raylib
/// words them; a caller may also gather them (opening the window names GLFW's reason in a message of its own) or
/// keep them quiet (opening the sound device, which says so in one line of ours).
/// </summary>
static unsafe class RaylibLog
{
    static readonly object Gate = new();
    static bool _installed;
    static List<string>? _gathered;
    static bool _quiet;

    public static void Install()
    {
        lock (Gate)
        {
            if (_installed) return;
            _installed = true;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnLine);
    }

    /// <summary>Lines from now until <see cref="EndGathering"/> are kept as well as printed.</summary>
    public static void BeginGathering()
    {
        lock (Gate) _gathered = new List<string>();
    }

    public static List<string> EndGathering()
    {
        lock (Gate)
        {
            var lines = _gathered ?? new List<string>();
            _gathered = null;
            return lines;
        }
    }

    /// <summary>Runs <paramref name="action"/> with raylib's lines dropped.</summary>
    public static void Quietly(Action action)
    {
        lock (Gate) _quiet = true;
        try { action(); }
        finally { lock (Gate) _quiet = false; }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLine(int level, sbyte* text, sbyte* args)
    {
        string line;
        try { line = Label(level) + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)); }
        catch (Exception) { return; } // an exception must never unwind into native code
        lock (Gate)
        {
            if (_quiet) return;
            _gathered?.Add(line);
        }
#pragma warning disable RS0030 // a log sink: raylib's lines may come before any world exists
        Console.Error.WriteLine(line);
#pragma warning restore RS0030
    }

    static string Label(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        TraceLogLevel.Info => "INFO: ",
        _ => "",
    };
}
