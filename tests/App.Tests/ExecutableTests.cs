/*
 * Runs the built game from outside, as a user would, and judges it by exit code, output and the
 * files it leaves. ExecutableRun starts the process, and tests that look at saved data give it a
 * TempDir through --data-dir, so they begin without prefs. ReadPrefs loads prefs.json once the
 * process has ended. The windowed test also needs a virtual display and looks at the screenshot.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace ShopYard.App.Tests;

public class ExecutableTests
{
    /// <summary>
    /// An upper limit per process, not a wait; a run that exceeds it is killed and fails with a
    /// TimeoutException.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);
    readonly ITestOutputHelper _output;

    public ExecutableTests(ITestOutputHelper output) { _output = output; }

    /// <summary>
    /// One case is an option that does not exist, the other a known option whose value is not a
    /// number; both must end the same way.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "many")]
    public void A_bad_command_line_prints_the_usage_and_exits_2(params string[] args)
    {
        var run = ExecutableRun.Run(args, Bound);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage: ShopYard", run.Stderr);
        Assert.Contains("--data-dir DIR", run.Stderr);
    }

    [Fact]
    public void Record_without_dev_says_it_needs_a_development_build_and_exits_2()
    {
        var run = ExecutableRun.Run(["--headless", "--record", "--frames", "1"], Bound);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--record needs a development build", run.Stderr);
    }

    [Fact]
    public void A_headless_run_of_five_seconds_quits_normally_and_saves_the_prefs()
    {
        using var dir = new TempDir();
        var run = ExecutableRun.Run(["--headless", "--seconds", "5", "--data-dir", dir.Path], Bound);
        _output.WriteLine(run.Stdout + run.Stderr);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");

        var prefs = ReadPrefs(dir.Path);
        // All three sections must be present as objects; GetProperty throws if one is missing.
        foreach (var section in new[] { "strings", "ints", "floats" })
            Assert.Equal(JsonValueKind.Object, prefs.GetProperty(section).ValueKind);
        Assert.True(prefs.GetProperty("strings").TryGetProperty("PermanentStore", out var saved), "the game's progress is saved on quit");
        // The progress is JSON stored as a string inside the prefs JSON, so it has to be parsed a
        // second time. Stage index 0 means five seconds without a player have not left the first
        // stage.
        using var progress = JsonDocument.Parse(saved.GetString()!);
        Assert.Equal(0, progress.RootElement.GetProperty("stageIndex").GetInt32());
    }

    [Fact]
    public void A_dev_run_prints_one_status_line_per_second_of_game_time()
    {
        using var dir = new TempDir();
        var run = ExecutableRun.Run(["--headless", "--dev", "--seconds", "3", "--data-dir", dir.Path], Bound);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        // Other output may share the stream, so only lines that begin with the status prefix are
        // counted: three for three seconds.
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("stage ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        // The split is on the line feed alone, so TrimEnd removes a carriage return that would
        // keep the pattern from matching at the end.
        Assert.All(lines, l => Assert.Matches(@"^stage \d+, money \d+, sold \d+, saved [0-9a-f]{8}$", l.TrimEnd()));
    }

    [Fact]
    public void Without_dev_no_status_lines_are_printed()
    {
        using var dir = new TempDir();
        var run = ExecutableRun.Run(["--headless", "--seconds", "2", "--data-dir", dir.Path], Bound);
        Assert.Equal(0, run.ExitCode);
        // Stricter than the prefix filter used for dev runs: the text may not occur anywhere in
        // the output.
        Assert.DoesNotContain("stage ", run.Stdout);
    }

    [Fact]
    public void A_dev_headless_run_counts_its_frames_exactly()
    {
        using var dir = new TempDir();
        var run = ExecutableRun.Run(["--headless", "--dev", "--frames", "3", "--data-dir", dir.Path], Bound);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        // Reaching the frame limit has to go through the same quit that writes the prefs, not just
        // end the process.
        Assert.True(File.Exists(Path.Combine(dir.Path, "prefs.json")), "a run limited by frames saves as a normal quit does");
    }

    [SkippableFact]
    public void A_windowed_run_under_xvfb_draws_a_picture_that_is_not_blank()
    {
        var xvfb = ExecutableRun.FindOnPath("xvfb-run");
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (xvfb == null)
        {
            // On CI a missing tool fails the test, so the check cannot quietly drop out there.
            // Elsewhere Skip.If throws, so the code below runs only with xvfb-run found.
            Assert.False(ci, "xvfb-run is not installed: the windowed smoke run needs it (apt-get install xvfb xauth; .ci/run does this).");
            Skip.If(true, "xvfb-run is not installed; the windowed smoke run is skipped outside CI.");
        }

        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shot.png");
        // The real game: the yard with the character behind the start panel. xvfb-run -a can lose the race for a
        // display number to another X server starting at the same moment; that is the machine, not the game, so
        // such a run is tried again.
        var run = RunWindowed();
        // At most three runs in all, and only while the display error is in the output; any other
        // failure goes straight to the assertions.
        for (int attempt = 1; attempt < 3 && run.ExitCode != 0 && (run.Stdout + run.Stderr).Contains("Failed to open display", StringComparison.Ordinal); attempt++)
            run = RunWindowed();
        _output.WriteLine(run.Stdout + run.Stderr);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(shot), "the screenshot was written");
        // Without a sound card the sound library's own complaints give way to the game's one line.
        Assert.DoesNotContain("ALSA lib", run.Stderr);
        Assert.DoesNotContain("AUDIO:", run.Stderr + run.Stdout);

        var (width, height, colours) = Png.Inspect(File.ReadAllBytes(shot));
        // The data folder starts empty, so no remembered size applies and the window opens at its
        // default of 540 by 960.
        Assert.Equal((540, 960), (width, height));
        // A picture of one flat colour would hold a single distinct colour; eight is a low bar
        // that a drawn scene clears.
        Assert.True(colours >= 8, $"the picture holds only {colours} distinct colours");

        var ints = ReadPrefs(dir.Path).GetProperty("ints");
        // The size is stored under these keys when the loop ends, so the next start can open the
        // window the same way.
        Assert.Equal(540, ints.GetProperty("window.width").GetInt32());
        Assert.Equal(960, ints.GetProperty("window.height").GetInt32());

        // Repeated attempts share the screenshot path and data folder. The virtual screen is 1024
        // px high, enough for the 960 px window.
        ExecutableRun.Result RunWindowed() => ExecutableRun.Run(["--frames", "20", "--screenshot", shot, "--data-dir", dir.Path], Bound,
            xvfb, ["-a", "-s", "-screen 0 1280x1024x24"]);
    }

    static JsonElement ReadPrefs(string dir)
    {
        var path = Path.Combine(dir, "prefs.json");
        Assert.True(File.Exists(path), "prefs.json is written on quit");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The clone outlives the document, which is disposed on return and would take its elements
        // with it.
        return doc.RootElement.Clone();
    }
}
