using System.Diagnostics;

namespace ShopYard.EndToEnd.Tests;

/// <summary>
/// A windowed game under an X server of the test's own: real time, so the writes run in the background beside the
/// frames. Killed at random moments, the file trails by at most 2 s; the X server going away (left to Xlib, the
/// process would print a line and exit from inside the event poll with nothing saved) makes the game save first.
/// </summary>
public sealed class WindowedSaveTests : IDisposable
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "shopyard-window-" + Guid.NewGuid().ToString("N"));

    public WindowedSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // .ci/run installs it; a developer machine without it simply does not run these tests.
    static string? Xvfb()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        Assert.False(xvfb == null && string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase), "Xvfb is not installed");
        return xvfb;
    }

    static GameProcess Play(int display, string dir) =>
        GameProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = $":{display}" }, "--dev", "--autoplay", "--data-dir", dir);

    [Fact]
    public void Killed_at_random_moments_in_a_window_the_save_trails_by_at_most_two_seconds()
    {
        if (Xvfb() is not { } xvfb) return;
        const int Rounds = 6;
        var random = new Random(1223);
        using var server = StartServer(xvfb, out int display);
        try
        {
            string previous = "";
            for (int round = 0; round < Rounds; round++)
            {
                using var game = Play(display, _dir);
                int lines = random.Next(2, 7);
                Assert.True(game.WaitForStatus(lines, Bound), $"round {round}: {string.Join('\n', game.Stderr)}");
                Thread.Sleep(random.Next(0, 1000));
                game.Kill();
                Assert.True(game.WaitForExit(Bound));

                var status = game.Status;
                var text = GameProcess.SavedProgress(_dir);
                if (previous.Length > 0) Assert.Null(SavedProgress.Parse(text).WentBackFrom(SavedProgress.Parse(previous)));
                int seen = status.FindLastIndex(s => s.Saved == GameProcess.Digest(text));
                // Not among the lines: handed over after the last line was printed, so newer than all of them.
                if (seen >= 0) Assert.True(status.Count - (seen + 1) <= 2, $"round {round}: the file holds second {seen + 1} of {status.Count}");
                previous = text;
            }
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    [Fact]
    public void When_the_display_goes_away_the_game_saves_and_exits_1()
    {
        if (Xvfb() is not { } xvfb) return;
        for (int attempt = 1; ; attempt++)
        {
            using var server = StartServer(xvfb, out int display);
            try
            {
                using var game = Play(display, _dir);
                bool playing = game.WaitForStatus(3, Bound);
                // A window that fails to open on a software-GL server is another matter; such a start is tried again.
                if (!playing && attempt < 3 && game.HasExited && game.Stderr.Any(l => l.Contains("window could not be opened", StringComparison.Ordinal))) continue;
                Assert.True(playing, string.Join('\n', game.Stderr));

                var lost = DateTime.UtcNow;
                server.Kill();
                Assert.True(game.WaitForExit(Bound), "the game did not end when its display went away");

                Assert.Equal(1, game.ExitCode);
                Assert.Contains("ShopYard: the display connection was lost; progress was saved.", game.Stderr);
                var prefs = Path.Combine(_dir, Engine.Storage.PlayerPrefsStore.FileName);
                Assert.True(File.GetLastWriteTimeUtc(prefs) >= lost.AddMilliseconds(-50), "the file was not written when the display went away");
                Assert.NotEmpty(GameProcess.SavedProgress(_dir));
                return;
            }
            finally
            {
                if (!server.HasExited) server.Kill();
            }
        }
    }

    static Process StartServer(string xvfb, out int display)
    {
        var random = new Random();
        for (int tries = 0; tries < 50; tries++)
        {
            display = random.Next(300, 900);
            var socket = $"/tmp/.X11-unix/X{display}";
            if (File.Exists($"/tmp/.X{display}-lock") || File.Exists(socket)) continue;
            var server = Process.Start(new ProcessStartInfo(xvfb)
            {
                ArgumentList = { $":{display}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            server.StandardError.ReadToEndAsync();
            server.StandardOutput.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists(socket)) Thread.Sleep(20);
            if (File.Exists(socket)) return server;
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no X server could be started");
    }
}
