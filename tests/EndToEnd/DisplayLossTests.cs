/*
 * Opens the game in a window on an X server of its own, kills that server, and checks the exit
 * code, the message and the prefs file. StartServer returns a running server with its display
 * number, which reaches the game through DISPLAY. The server is killed only after three status
 * lines have come, so the game is then known to be playing. The data directory lives from the
 * constructor to Dispose.
 */
using System.Diagnostics;

namespace ShopYard.EndToEnd.Tests;

/// <summary>
/// The X server going away under a windowed game. Left to Xlib, the process would print a line and exit from inside
/// the event poll with nothing saved; the game saves first.
/// </summary>
public sealed class DisplayLossTests : IDisposable
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "shopyard-xloss-" + Guid.NewGuid().ToString("N"));

    public DisplayLossTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void When_the_display_goes_away_the_game_saves_and_exits_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null)
        {
            // .ci/run installs it; a developer machine without it simply does not run this test.
            Assert.False(string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase), "Xvfb is not installed");
            return;
        }

        // Only the retry below goes round again, and at most twice: on the third attempt a window
        // that did not open falls through to the assertion.
        for (int attempt = 1; ; attempt++)
        {
            using var server = StartServer(xvfb, out int display);
            try
            {
                using var game = GameProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = $":{display}" },
                    "--dev", "--autoplay", "--data-dir", _dir);
                bool playing = game.WaitForStatus(3, Bound);
                // A window that fails to open on a software-GL server is another matter; such a start is tried again.
                if (!playing && attempt < 3 && game.HasExited && game.Stderr.Any(l => l.Contains("window could not be opened", StringComparison.Ordinal))) continue;
                Assert.True(playing, string.Join('\n', game.Stderr));

                // Taken before the kill, so a save caused by the loss cannot be older than this,
                // give or take the 50 ms allowed below. A file last written a second earlier by an
                // ordinary save fails the check.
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
                // Disposing a Process frees only the handle, so a server still running after a
                // retry or a failed assertion has to be killed here.
                if (!server.HasExited) server.Kill();
            }
        }
    }

    static Process StartServer(string xvfb, out int display)
    {
        var random = new Random();
        // Draws display numbers from 300 to 899 and skips those whose lock file or socket already
        // exists.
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
            // Both pipes are drained without waiting for the result; otherwise a talkative server
            // could fill one and block.
            server.StandardError.ReadToEndAsync();
            server.StandardOutput.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists(socket)) Thread.Sleep(20);
            // The socket file is the sign that the server can be reached. If it has not appeared
            // within 10 s, or the server has ended, another number is drawn.
            if (File.Exists(socket)) return server;
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no X server could be started");
    }
}
