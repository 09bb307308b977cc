using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ShopYard.EndToEnd.Tests;

/// <summary>
/// A virtual X server of a test's own. Xvfb picks a free display number itself and prints it once it accepts
/// connections, so servers started at the same moment by other tests or other users never collide; it is ended with
/// SIGTERM, which lets it remove its lock file and socket (a killed one leaves both behind for good).
/// </summary>
sealed class XServer : IDisposable
{
    static readonly TimeSpan StartBound = TimeSpan.FromSeconds(10);
    readonly Process _process;

    XServer(Process process, int display)
    {
        _process = process;
        Display = display;
    }

    public int Display { get; }
    public bool HasExited => _process.HasExited;

    public static XServer Start(string xvfb)
    {
        var process = Process.Start(new ProcessStartInfo(xvfb)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        _ = process.StandardError.ReadToEndAsync();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(StartBound) && int.TryParse(line.Result, out int display))
        {
            _ = process.StandardOutput.ReadToEndAsync();
            return new XServer(process, display);
        }
        if (!process.HasExited) process.Kill();
        process.Dispose();
        throw new InvalidOperationException("no X server could be started");
    }

    /// <summary>Ends the server as its display going away does for its clients, and waits for it.</summary>
    public void Stop()
    {
        if (_process.HasExited) return;
        kill(_process.Id, 15);
        if (_process.WaitForExit(TimeSpan.FromSeconds(10))) return;
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);
}
