/*
 * Tests the play-time display of development builds, which counts the game time of this session
 * and adds it to a total kept in the preferences. The helper makes a host, lets a test fill the
 * preferences, then builds the timer and runs one frame. That order matters, because the stored
 * total must be there when the timer starts. The tests then step time and read the shown text and
 * the stored value.
 */
using ShopYard.Engine.Core;
using ShopYard.Tests;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class DebugTimerTests
{
    const string Key = DebugTimer.PLAYER_PREFS_KEY;

    static (TestHost Host, DebugTimer Timer) Timer(bool development = true, Action<TestHost>? storedBefore = null)
    {
        var host = new TestHost(development);
        storedBefore?.Invoke(host);
        DebugTimer? timer = null;
        // The callback runs during Load, so the timer is set by the time the helper returns it.
        host.Load(() => timer = DebugUi.BuildTimer(DebugFixture.ScreenCanvas()));
        host.Step();
        return (host, timer!);
    }

    [Theory]
    [InlineData(0f, "0:00:00")]
    [InlineData(59.99f, "0:00:59")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(36000f, "10:00:00")]
    [InlineData(3725.9f, "1:02:05")]
    [InlineData(-4f, "0:00:00")]
    [InlineData(float.NaN, "0:00:00")]
    public void Times_show_as_whole_hours_minutes_and_seconds(float seconds, string shown)
    {
        // Fractions are cut off, not rounded: 3725.9 is 1 hour, 2 minutes and 5.9 seconds, shown
        // as 1:02:05. Hours are not padded, and negative or NaN input shows as zero.
        Assert.Equal(shown, DebugTimer.Format(seconds));
    }

    [Fact]
    public void It_counts_game_time_from_its_first_frame_on_top_of_the_stored_total_and_stores_the_sum()
    {
        var (host, timer) = Timer(storedBefore: h => h.World.Prefs.SetFloat(Key, 100f));
        host.StepSeconds(2.05f);
        // 100 stored plus about 2.05 counted is 102.05, or 1 minute 42 seconds.
        Assert.Equal("Current: 0:00:02\nTotal: 0:01:42", timer.Shown);
        Assert.InRange(host.World.Prefs.GetFloat(Key), 101.95f, 102.1f);

        // Paused (the debug menu open), nothing moves on.
        Time.TimeScale = 0f;
        host.StepSeconds(5f);
        Assert.Equal("Current: 0:00:02\nTotal: 0:01:42", timer.Shown);
    }

    [Fact]
    public void Hiding_only_hides_the_total_goes_on_growing_in_the_store()
    {
        var (host, timer) = Timer();
        Assert.False(timer.timeText!.Enabled, "the timer starts hidden; the menu's check box shows it");
        timer.Show();
        Assert.True(timer.timeText.Enabled && timer.overlay!.Enabled);
        timer.Hide();
        Assert.False(timer.timeText.Enabled || timer.overlay!.Enabled);
        host.StepSeconds(1f);
        float before = host.World.Prefs.GetFloat(Key);
        host.StepSeconds(1f);
        // Taking the difference of two readings leaves out whatever was stored before the first
        // one.
        Assert.InRange(host.World.Prefs.GetFloat(Key) - before, 0.9f, 1.1f);
    }

    [Fact]
    public void Reset_deletes_the_stored_total_and_both_times_start_again_from_zero()
    {
        var (host, timer) = Timer(storedBefore: h => h.World.Prefs.SetFloat(Key, 5000f));
        host.StepSeconds(3f);
        timer.Reset();
        // Checked before the next step, since the timer keeps running and stores a new total.
        Assert.False(host.World.Prefs.HasKey(Key));
        host.StepSeconds(0.15f);
        Assert.Equal("Current: 0:00:00\nTotal: 0:00:00", timer.Shown);
        Assert.True(host.World.Prefs.GetFloat(Key) < 0.2f);
    }

    [Theory]
    [InlineData("negative")]
    [InlineData("nan")]
    [InlineData("infinite")]
    [InlineData("text")]
    [InlineData("whole number")]
    public void A_stored_total_that_is_no_usable_float_starts_at_zero_with_one_warning(string kind)
    {
        var (host, timer) = Timer(storedBefore: h =>
        {
            var prefs = h.World.Prefs;
            switch (kind)
            {
                case "negative": prefs.SetFloat(Key, -30f); break;
                case "nan": prefs.SetFloat(Key, float.NaN); break;
                case "infinite": prefs.SetFloat(Key, float.PositiveInfinity); break;
                case "text": prefs.SetString(Key, "an hour"); break;
                // 7200 would be two hours, but stored as a whole number it is not accepted as a
                // float total.
                case "whole number": prefs.SetInt(Key, 7200); break;
            }
        });
        host.StepSeconds(1f);
        Assert.Equal("Current: 0:00:01\nTotal: 0:00:01", timer.Shown);
        Assert.Single(host.Log.Warnings, w => w.Contains(Key, StringComparison.Ordinal));
        // In the text case this shows that the unusable words are no longer stored.
        Assert.Equal("", host.World.Prefs.GetString(Key, ""));
    }

    [Fact]
    public void Outside_development_builds_the_timer_is_gone_and_stores_nothing()
    {
        var (host, timer) = Timer(development: false);
        host.StepSeconds(1f);
        // BuildTimer still returns a timer here, but its object has been switched off.
        Assert.False(timer.SceneObject.ActiveSelf);
        Assert.False(host.World.Prefs.HasKey(Key));
    }

    [Fact]
    public void Seconds_going_by_change_the_shown_time_without_allocating()
    {
        var (host, timer) = Timer(storedBefore: h => h.World.Prefs.SetFloat(Key, 3595f));
        timer.Show();
        // Runs before the measurement, so one-time allocations of the first updates are not
        // counted.
        host.StepSeconds(1.05f);
        string before = timer.Shown;
        // Four seconds on, across the total's first whole hour.
        long allocated = ThreadAllocations.During(() => host.StepSeconds(4f));
        Assert.NotEqual(before, timer.Shown);
        // 3595 + 1.05 + 4 is 3600.05, so the total reaches its first hour inside the measured
        // span.
        Assert.Equal("Current: 0:00:05\nTotal: 1:00:00", timer.Shown);
        Assert.Equal(0, allocated);
    }
}
