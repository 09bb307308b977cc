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
        using var server = XServer.Start(xvfb);
        string previous = "";
        for (int round = 0; round < Rounds; round++)
        {
            double playedBefore = GameProcess.SavedPlayTime(_dir);
            using var game = Play(server.Display, _dir);
            int lines = random.Next(2, 7);
            Assert.True(game.WaitForStatus(lines, Bound), $"round {round}: {string.Join('\n', game.Stderr)}");
            Thread.Sleep(random.Next(0, 1000));
            game.Kill();
            Assert.True(game.WaitForExit(Bound));

            var status = game.Status;
            var text = GameProcess.SavedProgress(_dir);
            if (previous.Length > 0) Assert.Null(SavedProgress.Parse(text).WentBackFrom(SavedProgress.Parse(previous)));
            int seen = status.FindLastIndex(s => s.Saved == GameProcess.Digest(text));
            // Not among the lines, or written after the last line by the play time it holds: newer than all of them,
            // even when an older line shows the same text (progress can come back to a text it had).
            bool afterLastLine = GameProcess.SavedPlayTime(_dir) - playedBefore >= status.Count - GameProcess.PlayTimeGrain;
            if (seen >= 0 && !afterLastLine) Assert.True(status.Count - (seen + 1) <= 2, $"round {round}: the file holds second {seen + 1} of {status.Count}");
            previous = text;
        }
    }

    [Fact]
    public void When_the_display_goes_away_the_game_saves_and_exits_1()
    {
        if (Xvfb() is not { } xvfb) return;
        for (int attempt = 1; ; attempt++)
        {
            using var server = XServer.Start(xvfb);
            using var game = Play(server.Display, _dir);
            bool playing = game.WaitForStatus(3, Bound);
            // A window that fails to open on a software-GL server is another matter; such a start is tried again.
            if (!playing && attempt < 3 && game.HasExited && game.Stderr.Any(l => l.Contains("window could not be opened", StringComparison.Ordinal))) continue;
            Assert.True(playing, string.Join('\n', game.Stderr));

            var lost = DateTime.UtcNow;
            server.Stop();
            Assert.True(game.WaitForExit(Bound), "the game did not end when its display went away");

            Assert.Equal(1, game.ExitCode);
            Assert.Contains("ShopYard: the display connection was lost; progress was saved.", game.Stderr);
            var prefs = Path.Combine(_dir, Engine.Storage.PlayerPrefsStore.FileName);
            Assert.True(File.GetLastWriteTimeUtc(prefs) >= lost.AddMilliseconds(-50), "the file was not written when the display went away");
            Assert.NotEmpty(GameProcess.SavedProgress(_dir));
            return;
        }
    }
}
