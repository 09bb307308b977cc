using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using ShopYard.Engine.Storage;

namespace ShopYard.EndToEnd.Tests;

/// <summary>
/// The real executable in a process of its own (headless unless told otherwise), with its output collected as it
/// comes; the development status lines are parsed into <see cref="Status"/>.
/// </summary>
sealed partial class GameProcess : IDisposable
{
    public sealed record StatusLine(int Stage, int Money, int Sold, uint Saved);

    readonly Process _process;
    readonly List<StatusLine> _status = new();
    readonly List<string> _stdout = new();
    readonly List<string> _stderr = new();
    readonly object _gate = new();

    GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) OnLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _stderr.Add(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static GameProcess Start(params string[] args) => Start(null, args);

    /// <summary>Starts the game with <paramref name="environment"/> added to this process's environment.</summary>
    public static GameProcess Start(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // Tests run from a background job inherit SIGINT ignored, and a child keeps that, as Unix expects of it; the
        // game must meet Ctrl+C as a player's terminal sends it, so it starts with the default action back.
        bool resetInterrupt = SigIntIgnored() && File.Exists("/usr/bin/env");
        var psi = new ProcessStartInfo(resetInterrupt ? "/usr/bin/env" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (resetInterrupt)
        {
            psi.ArgumentList.Add("--default-signal=INT");
            psi.ArgumentList.Add(host);
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ShopYard.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_NOLOGO"] = "1";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        return new GameProcess(Process.Start(psi)!);
    }

    // Linux lists the ignored signals as a hexadecimal mask; SIGINT (2) is its second bit.
    static bool SigIntIgnored()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var mask) && (mask & 2) != 0;
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>The per-second status lines so far, in order: element i is second i + 1 of game time.</summary>
    public List<StatusLine> Status { get { lock (_gate) return _status.ToList(); } }
    /// <summary>The line printed after the quit's save, or null.</summary>
    public StatusLine? AtQuit { get; private set; }
    public List<string> Stdout { get { lock (_gate) return _stdout.ToList(); } }
    public List<string> Stderr { get { lock (_gate) return _stderr.ToList(); } }

    [GeneratedRegex(@"^(quit )?stage (\d+), money (-?\d+), sold (\d+), saved ([0-9a-f]{8})$")]
    private static partial Regex StatusPattern();

    void OnLine(string line)
    {
        var m = StatusPattern().Match(line.Trim());
        lock (_gate)
        {
            _stdout.Add(line);
            if (!m.Success) return;
            var status = new StatusLine(Int(m, 2), Int(m, 3), Int(m, 4), uint.Parse(m.Groups[5].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
            if (m.Groups[1].Success) AtQuit = status;
            else _status.Add(status);
        }
    }

    static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>Waits until at least <paramref name="count"/> status lines have come; false when the process ended first or time ran out.</summary>
    public bool WaitForStatus(int count, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            lock (_gate) if (_status.Count >= count) return true;
            if (_process.HasExited) return false;
            Thread.Sleep(1);
        }
        return false;
    }

    public void Kill()
    {
        try { _process.Kill(); } catch (InvalidOperationException) { }
    }

    public void Signal(PosixSignal signal)
    {
        int number = signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, PosixSignal.SIGTERM => 15, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        if (kill(_process.Id, number) != 0) throw new InvalidOperationException($"kill({_process.Id}, {number}) failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Waits for the end and for the last of its output; false when it is still running after <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit(); // drains the redirected output
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited) { Kill(); _process.WaitForExit(); }
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>The progress text in the prefs file of <paramref name="dataDir"/> ("" when there is none), checking that both it and the file are JSON.</summary>
    public static string SavedProgress(string dataDir)
    {
        var path = Path.Combine(dataDir, PlayerPrefsStore.FileName);
        if (!File.Exists(path)) return "";
        using var prefs = JsonDocument.Parse(File.ReadAllText(path));
        if (!prefs.RootElement.GetProperty("strings").TryGetProperty("PermanentStore", out var text)) return "";
        var progress = text.GetString()!;
        using (JsonDocument.Parse(progress)) { }
        return progress;
    }

    /// <summary>How far the play time in the file may run behind the moment of its write: the timer stores its total every 0.1 s, and a scene reload starts from the last total stored.</summary>
    public const double PlayTimeGrain = 0.25;

    /// <summary>The development build's total play time in game seconds in the prefs file of <paramref name="dataDir"/> (0 when there is none).</summary>
    public static double SavedPlayTime(string dataDir)
    {
        var path = Path.Combine(dataDir, PlayerPrefsStore.FileName);
        if (!File.Exists(path)) return 0;
        using var prefs = JsonDocument.Parse(File.ReadAllText(path));
        return prefs.RootElement.GetProperty("floats").TryGetProperty("DebugTimer__TotalTime", out var total) ? total.GetDouble() : 0;
    }

    public static uint Digest(string progress) => RecordTextCache.DigestOf(System.Text.Encoding.UTF8.GetBytes(progress));
}
