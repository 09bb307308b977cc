using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace ShopYard.App.Tests;

/// <summary>How the executable starts, or refuses to: the usage, the data folder, a prefs file it may not read.</summary>
[UnsupportedOSPlatform("windows")]
public class StartupTests
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);
    const int NobodyId = 65534;

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--dev", "-h", "--no-such-option")]
    public void Help_prints_the_usage_and_exits_0(params string[] args)
    {
        using var dir = new TempDir();
        var run = ExecutableRun.Run(args, Bound, workingDirectory: dir.Path);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Usage: ShopYard", run.Stdout);
        Assert.Contains("--data-dir DIR", run.Stdout);
        Assert.Empty(run.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void A_prefs_file_with_a_lone_surrogate_in_one_string_starts_and_keeps_the_progress()
    {
        using var dir = new TempDir();
        var prefs = Path.Combine(dir.Path, "prefs.json");
        const string progress = "{\\\"schemeVersion\\\":\\\"0.1\\\",\\\"stageIndex\\\":1,\\\"stageIsInitialized\\\":true}";
        var text = "{\"strings\":{\"note\":\"written elsewhere \\ud800\",\"PermanentStore\":\"" + progress + "\"},\"ints\":{\"window.width\":1.5},\"floats\":{}}";
        File.WriteAllText(prefs, text);

        var run = ExecutableRun.Run(["--headless", "--frames", "5", "--data-dir", dir.Path], Bound);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain("   at ", run.Stderr); // no stack trace
        Assert.Equal(2, run.Stderr.Split('\n').Count(l => l.Contains("is dropped", StringComparison.Ordinal)));
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        var strings = saved.RootElement.GetProperty("strings");
        Assert.False(strings.TryGetProperty("note", out _));
        using var store = System.Text.Json.JsonDocument.Parse(strings.GetProperty("PermanentStore").GetString()!);
        Assert.Equal(1, store.RootElement.GetProperty("stageIndex").GetInt32());
        var kept = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(kept));
    }

    // The machine and CI run as root, who may read anything; the game is run as the unprivileged user instead, on a
    // data folder that user owns (so it could move or replace the file, and must not).
    [SkippableFact]
    public void A_prefs_file_this_user_may_not_read_stops_start_up_and_is_left_as_it_was()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "file modes and setpriv are Linux's");
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        const string text = "{\"strings\":{\"PermanentStore\":\"{\\\"stageIndex\\\":3}\"},\"ints\":{},\"floats\":{}}";
        File.WriteAllText(prefs, text);
        var (wrapper, wrapperArgs, dll) = AsUnprivilegedUser(dir.Path, data, prefs);
        File.SetUnixFileMode(prefs, UnixFileMode.None);

        var run = ExecutableRun.Run(["--headless", "--frames", "5", "--data-dir", data], Bound, wrapper, wrapperArgs,
            new Dictionary<string, string?> { ["HOME"] = data }, executableDll: dll);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Stderr}");
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(prefs, line);
        Assert.Contains("permission denied", line);
        // Nothing beside it but the lock that every start takes before it reads anything.
        Assert.Equal(new[] { "prefs.json", Engine.Storage.DataDirectoryLock.FileName }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(prefs));
        if (geteuid() != 0) File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(text, File.ReadAllText(prefs));
    }

    [Fact]
    public void Without_a_display_the_window_open_says_what_failed_in_one_line_and_exits_1()
    {
        var free = Enumerable.Range(900, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        using var dir = new TempDir();

        var run = ExecutableRun.Run(["--frames", "5", "--data-dir", dir.Path], Bound,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = $":{free}", ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Stderr}");
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the X display could not be reached", line);
        Assert.Contains($"DISPLAY is :{free}", line);
    }

    [SkippableFact]
    public void Without_HOME_the_data_folder_comes_from_the_user_database_never_the_working_folder()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the user database is read from /etc/passwd here");
        Skip.IfNot(geteuid() == 0, "needs root to run as the unprivileged user, whose home in the database is known");
        var home = HomeOf(NobodyId);
        Skip.If(home == null || Directory.Exists(home), "the unprivileged user's home must be a folder that does not exist");
        using var dir = new TempDir();
        var dll = CopyOfTheExecutable(dir.Path);
        var work = Path.Combine(dir.Path, "work");
        Directory.CreateDirectory(work);
        File.SetUnixFileMode(work, (UnixFileMode)0b111_111_111); // a working folder it could write to

        var run = ExecutableRun.Run(["--headless", "--frames", "5"], Bound, "setpriv", Unprivileged,
            new Dictionary<string, string?> { ["HOME"] = null, ["XDG_DATA_HOME"] = null }, workingDirectory: work, executableDll: dll);

        // Its home in the database does not exist, so it cannot make its data folder there, and says where.
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Contains(Path.Combine(home!, ".local", "share", "shopyard"), run.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(work));
    }

    static readonly string[] Unprivileged = [$"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups"];

    // As root: hand the folders to the unprivileged user and run the game as it. Otherwise this user already lacks
    // the right to read a mode-000 file of its own.
    static (string? Wrapper, string[]? Args, string? Dll) AsUnprivilegedUser(string top, string data, string prefs)
    {
        if (geteuid() != 0) return (null, null, null);
        var dll = CopyOfTheExecutable(top);
        foreach (var path in new[] { data, prefs })
            Assert.True(chown(path, NobodyId, NobodyId) == 0, $"chown {path} failed: errno {Marshal.GetLastPInvokeError()}");
        return ("setpriv", Unprivileged, dll);
    }

    // The checkout may sit where the unprivileged user cannot reach (a private temp folder, a home); a copy of the
    // built executable beside the test's own folders can always be read.
    static string CopyOfTheExecutable(string top)
    {
        File.SetUnixFileMode(top, (UnixFileMode)0b111_101_101);
        var from = Path.GetDirectoryName(ExecutableRun.ExecutableDll)!;
        var to = Path.Combine(top, "app");
        foreach (var source in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, source));
            var folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
            File.Copy(source, target);
            File.SetUnixFileMode(target, (UnixFileMode)0b110_100_100);
        }
        return Path.Combine(to, Path.GetFileName(ExecutableRun.ExecutableDll));
    }

    static string? HomeOf(int uid)
    {
        foreach (var line in File.ReadLines("/etc/passwd"))
        {
            var f = line.Split(':');
            if (f.Length >= 6 && f[2] == uid.ToString(System.Globalization.CultureInfo.InvariantCulture)) return f[5];
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    static extern int chown(string path, int owner, int group);
}
