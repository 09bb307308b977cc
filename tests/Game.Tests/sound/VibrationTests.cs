/*
 * Sends vibration requests through Sound and reads what reached World.Haptics: the recorded
 * durations, the handheld count and the offset that nudges the picture. PlayVibration is checked
 * against the settings and the device, and Vibrate for its log line, its bounded record and the
 * extra buzz of long requests.
 */
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(SoundCollection.Name)]
public sealed class VibrationTests : SoundTestBase
{
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, true)]
    public void VibratesOnlyWhenAllowedAndPossible(bool vibrationEnabled, bool hasVibrator, bool soundEnabled, bool vibrates)
    {
        ConfigStore.Instance.vibrationEnabled = vibrationEnabled;
        ConfigStore.Instance.soundEnabled = soundEnabled;
        World.Haptics.HasVibrator = hasVibrator;

        Sound.PlayVibration(6);

        // In the last row sound is off and the request still arrives, so the two settings are
        // independent.
        Assert.Equal(vibrates ? new long[] { 6 } : Array.Empty<long>(), World.Haptics.Requests);
        Assert.Equal(0, World.Haptics.HandheldCount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheVibrationLineIsLoggedOnlyInDevelopmentBuilds(bool development, int lines)
    {
        // The new world becomes the current one and shares this test's log sink, so its lines can
        // be counted there.
        new World(new WorldOptions { IsDevelopmentBuild = development, LogSinks = new[] { LogSink } }).MakeCurrent();

        Sound.Vibrate(6);

        Assert.Equal(lines, LogSink.Entries.Count(e => e.Level == LogLevel.Info && e.Message == "Vibration 6 ms"));
    }

    [Fact]
    public void TheVibratorKeepsABoundedRecord()
    {
        for (int i = 0; i < Haptics.RecordLimit * 4; i++) Sound.Vibrate(i);

        // The total counts all requests while the list keeps the newest. With a limit of 10,
        // durations 0 to 39 would be sent and 30 to 39 kept.
        Assert.Equal(Haptics.RecordLimit * 4, World.Haptics.RequestCount);
        Assert.Equal(Enumerable.Range(Haptics.RecordLimit * 3, Haptics.RecordLimit).Select(i => (long)i), World.Haptics.Requests);
    }

    [Theory]
    [InlineData(1500, 1)]
    [InlineData(1000, 1)]
    [InlineData(999, 0)]
    public void LongVibrationsAlsoBuzzTheHandheld(long milliseconds, int handheld)
    {
        Sound.Vibrate(milliseconds);

        Assert.Equal(new[] { milliseconds }, World.Haptics.Requests);
        // The handheld buzz starts at exactly 1000 ms and comes on top of the normal request, not
        // in its place.
        Assert.Equal(handheld, World.Haptics.HandheldCount);
    }

    [Fact]
    public void AShortPulseShakesThePictureForAFewFramesThenSettles()
    {
        var offsets = new List<System.Numerics.Vector2>();
        Sound.PlayVibration(6);
        for (int i = 0; i < 6; i++)
        {
            World.Frame(1f / 60f);
            offsets.Add(World.Haptics.NudgeOffset);
        }

        // The pulse of 6 ms is shorter than one frame of about 16.7 ms, yet the first frame must
        // show it. By the sixth, 0.1 seconds in, the picture is back in place.
        Assert.NotEqual(System.Numerics.Vector2.Zero, offsets[0]);
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 2 && MathF.Abs(o.Y) <= 2, $"offset {o} is more than a nudge"));
        Assert.Equal(System.Numerics.Vector2.Zero, offsets[^1]);
    }
}
