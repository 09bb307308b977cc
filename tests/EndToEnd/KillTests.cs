using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace ShopYard.EndToEnd.Tests;

/// <summary>
/// The real executable, headless with the bot playing, ended in the ways a player's game ends: killed outright,
/// signalled, or started twice on one data directory. Headless game time runs far faster than real time, and the
/// game waits for its writes there, so "2 s of play" is checked in game time: against the status line that the
/// development build prints every second (its "saved" digest is that of the progress text the game stored), and
/// against the play time the development build's timer keeps in the same file, which dates each write.
/// </summary>
public sealed class KillTests : IDisposable
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    readonly string _dir = Path.Combine(Path.GetTempPath(), "shopyard-kill-" + Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper _output;

    public KillTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    GameProcess Play(params string[] more) =>
        GameProcess.Start(["--headless", "--dev", "--autoplay", "--seconds", "100000", "--data-dir", _dir, .. more]);

    [Fact]
    public void Killed_at_a_hundred_random_moments_the_save_is_whole_never_goes_back_and_trails_by_at_most_two_seconds()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int Rounds = 100;
        var random = new Random(20261223);
        var clock = Stopwatch.StartNew();
        SavedProgress? previous = null;
        int gameSeconds = 0, matchedLines = 0;
        double maxTrail = 0;

        for (int round = 0; round < Rounds; round++)
        {
            double playedBefore = GameProcess.SavedPlayTime(_dir);
            // Anywhere from during start-up to a minute and a half of play, then a random slice of a frame or a write.
            int lines = random.Next(-1, 91);
            List<GameProcess.StatusLine> status;
            using (var game = Play())
            {
                if (lines >= 0) Assert.True(game.WaitForStatus(lines, Bound), $"round {round}: {lines} status lines did not come\n{string.Join('\n', game.Stderr)}");
                else Thread.Sleep(random.Next(0, 400));
                Thread.SpinWait(random.Next(0, 2_000_000));
                game.Kill();
                Assert.True(game.WaitForExit(Bound), $"round {round}: the killed game did not end");
                status = game.Status;
            }
            gameSeconds += status.Count;

            string text = GameProcess.SavedProgress(_dir);
            var where = $"round {round}, killed after {status.Count} s of play";
            if (text.Length == 0)
            {
                Assert.True(previous == null && status.Count == 0, $"{where}: no progress in the file");
                continue;
            }
            var saved = SavedProgress.Parse(text);
            if (previous != null) Assert.True(saved.WentBackFrom(previous) == null, $"{where}: the progress went back: {saved.WentBackFrom(previous)}");
            previous = saved;

            // Every second of play that had passed when the game died and that the file does not hold is lost.
            double written = GameProcess.SavedPlayTime(_dir) - playedBefore;
            double trail = status.Count - written;
            Assert.True(trail <= 2 + GameProcess.PlayTimeGrain, $"{where}: the file was written after {written:F2} s of play, {trail:F2} s behind the game");
            maxTrail = Math.Max(maxTrail, trail);

            // The progress in the file is the one of the moment its timer gives. A progress text can come back after
            // some seconds (items fetched and served, nothing paid yet), so only a text printed once tells which second
            // it was, and only for a write before the last line (a later one holds a text no line shows yet).
            uint digest = GameProcess.Digest(text);
            if (written >= status.Count - GameProcess.PlayTimeGrain || status.Count(s => s.Saved == digest) != 1) continue;
            int second = status.FindIndex(s => s.Saved == digest) + 1;
            Assert.True(Math.Abs(second - written) <= 1 + GameProcess.PlayTimeGrain, $"{where}: the file holds the progress of second {second} and the time of {written:F2} s");
            matchedLines++;
        }

        Assert.NotNull(previous);
        _output.WriteLine($"{Rounds} kills in {clock.Elapsed.TotalSeconds:F0} s, {gameSeconds} s of play in all, ended at stage {previous!.Stage + 1} sold {previous.Sold}; " +
            $"largest trail {maxTrail:F2} s; progress matched to its line in {matchedLines} rounds");
    }

    [Theory]
    [InlineData(PosixSignal.SIGHUP)]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void A_signal_ends_the_game_as_a_quit_that_saves_the_progress_as_it_stands(PosixSignal signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var game = Play();
        Assert.True(game.WaitForStatus(40, Bound), string.Join('\n', game.Stderr));
        game.Signal(signal);

        Assert.True(game.WaitForExit(Bound), $"the game did not end on {signal}");
        Assert.Equal(0, game.ExitCode);
        var quit = game.AtQuit;
        Assert.NotNull(quit);
        var text = GameProcess.SavedProgress(_dir);
        Assert.Equal(quit!.Saved, GameProcess.Digest(text));
        Assert.True(game.Status.Count >= 40);
    }

    [Fact]
    public void A_second_game_on_the_same_data_directory_says_so_and_leaves_the_first_ones_save_whole()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var first = Play();
        Assert.True(first.WaitForStatus(20, Bound), string.Join('\n', first.Stderr));

        using (var second = Play())
        {
            Assert.True(second.WaitForExit(Bound));
            Assert.Equal(1, second.ExitCode);
            Assert.Empty(second.Stdout);
            var line = Assert.Single(second.Stderr);
            Assert.Contains("already running", line, StringComparison.Ordinal);
        }

        first.Signal(PosixSignal.SIGTERM);
        Assert.True(first.WaitForExit(Bound));
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(first.AtQuit!.Saved, GameProcess.Digest(GameProcess.SavedProgress(_dir)));
    }

    [Fact]
    public void A_game_that_finds_its_data_directory_in_use_touches_none_of_its_files()
    {
        // A file that any start would move aside as unreadable shows whether this one looked at it.
        File.WriteAllText(Path.Combine(_dir, Engine.Storage.PlayerPrefsStore.FileName), "{not json");
        using var held = Engine.Storage.DataDirectoryLock.TryTake(_dir, out _);
        Assert.NotNull(held);
        var before = Listing();

        using var game = Play();
        Assert.True(game.WaitForExit(Bound));

        Assert.Equal(1, game.ExitCode);
        Assert.Single(game.Stderr);
        Assert.Equal(before, Listing());
    }

    [Fact]
    public void A_quit_whose_last_save_failed_exits_1_with_one_line_saying_so()
    {
        // A folder where the temp file goes makes every write fail, for root too.
        Directory.CreateDirectory(Path.Combine(_dir, Engine.Storage.PlayerPrefsStore.FileName + Engine.Storage.PlayerPrefsStore.TempSuffix));
        using var game = GameProcess.Start("--headless", "--seconds", "5", "--data-dir", _dir);
        Assert.True(game.WaitForExit(Bound));

        Assert.Equal(1, game.ExitCode);
        var stderr = game.Stderr;
        Assert.Single(stderr, l => l.StartsWith("ShopYard: the last save failed", StringComparison.Ordinal));
        Assert.Equal("ShopYard: the last save failed", stderr[^1][..30]);
    }

    // Names, sizes, times and contents (the held lock file cannot be read, and is empty).
    string Listing() => string.Join('\n', Directory.GetFiles(_dir).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O} " +
                     (Path.GetFileName(f) == Engine.Storage.DataDirectoryLock.FileName ? "" : File.ReadAllText(f))));
}
