/*
 * Plays ten minutes of game time in the real executable and judges the run from outside, by its
 * exit code, its printed lines and its prefs file. Run starts the process through Start, waits for
 * it and returns the output, from which StatusLine picks the lines printed each second. The test
 * follows those lines through the clear of stage 1 and the reload into stage 2, then compares the
 * last one with the saved progress.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ShopYard.EndToEnd.Tests;

public partial class ExecutableTests
{
    /// <summary>
    /// Anchored at both ends, so a line with anything before "stage", such as "quit stage 2, ...",
    /// does not count as a second of play.
    /// </summary>
    [GeneratedRegex(@"^stage (\d+), money (-?\d+), sold (\d+), saved [0-9a-f]{8}$")]
    private static partial Regex StatusLine();

    [Fact]
    public void The_real_executable_plays_headless_from_an_empty_folder_past_the_first_stage_and_saves_where_it_ended()
    {
        string dir = Path.Combine(Path.GetTempPath(), "shopyard-exe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (exit, output) = Run(dir, "--headless", "--dev", "--autoplay", "--seconds", "600", "--data-dir", dir);
            Assert.True(exit == 0, $"exit code {exit}:\n{output}");

            // The development build prints the stage, money and sold count once a second of game time.
            var status = output.Split('\n').Select(l => StatusLine().Match(l.Trim())).Where(m => m.Success)
                .Select(m => (stage: Int(m, 1), money: Int(m, 2), sold: Int(m, 3))).ToList();
            // One line a second makes about 600 in this run; up to ten may be missing.
            Assert.True(status.Count >= 590, $"only {status.Count} status lines:\n{output}");
            Assert.Equal(1, status[0].stage);
            // The clear advances the stage at once; the panel's button then reloads the yard, which starts from nothing sold.
            int cleared = status.FindIndex(s => s.stage == 2);
            // FindIndex gives -1 when stage 2 never shows, and index 0 is already ruled out by the
            // check on the first line.
            Assert.True(cleared > 0, "stage 1 was never cleared");
            // The sold count is still that of stage 1 here, because the stage number changes at
            // the clear and the count only at the reload.
            Assert.True(status[cleared].sold >= 1500, $"stage 1 cleared with {status[cleared].sold} sold");
            // The search starts at the clear, and each index is a second of game time: with the
            // clear at index 300, the emptied yard must show by index 309.
            int reloaded = status.FindIndex(cleared, s => s.stage == 2 && s.sold == 0 && s.money == 0);
            Assert.True(reloaded > cleared && reloaded - cleared < 10, "the clear panel's and the map's buttons did not reload the yard");
            // The clear panel's button opened the map once, on the way from stage 1 to stage 2.
            var maps = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("world map:", StringComparison.Ordinal)).ToList();
            Assert.Equal(new[] { "world map: stage 1 cleared, next Illinois" }, maps);
            // The first stage's tutorial ran alongside: its four camera looks, in order, once each.
            var looks = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("tutorial:", StringComparison.Ordinal)).ToList();
            Assert.Equal(new[]
            {
                "tutorial: step 2, looking at Instruction1Circle", "tutorial: step 3, looking at WaitingPlace1",
                "tutorial: step 4, looking at Money0", "tutorial: step 5, looking at WaitingPlace2",
            }, looks);
            Assert.True(status.Skip(reloaded).Any(s => s.money > 0 || s.sold > 0), "nothing was earned in stage 2");

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            // The progress is JSON text stored as a string inside the JSON prefs file, so it is
            // parsed a second time.
            using var saved = JsonDocument.Parse(prefs.RootElement.GetProperty("strings").GetProperty("PermanentStore").GetString()!);
            var root = saved.RootElement;
            var last = status[^1];
            // Stage 2 asks for far more than stage 1, so ten minutes of play end inside it.
            Assert.Equal(2, last.stage);
            // The saved index counts from zero, so 1 here is the stage printed as 2.
            Assert.Equal(1, root.GetProperty("stageIndex").GetInt32());
            Assert.True(root.GetProperty("stageIsInitialized").GetBoolean());
            Assert.Equal(last.sold, root.GetProperty("player").GetProperty("soldItems")[0].GetInt32());
        }
        finally
        {
            // An exception leaving this block would replace a failed assertion from the test, so
            // trouble in deleting the folder is swallowed.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    static (int exit, string output) Run(string workingDirectory, params string[] args)
    {
        using var process = Start(workingDirectory, args);
        // Both streams are read from the start, side by side. Waiting for the exit first could
        // hang, since a process blocks once a pipe nobody reads is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // This limit is real time, unlike the --seconds argument, which is game time.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the executable did not finish 900 s of game time within 3 minutes");
        }
        // All of stdout comes before all of stderr, so the text does not show how lines of the two
        // were interleaved.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    // The executable is copied next to this assembly by the project reference.
    static Process Start(string workingDirectory, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ShopYard.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dll has to be the first argument: the dotnet host passes what follows it on to the
        // game.
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
