using ShopYard.Engine.Storage;

namespace ShopYard.Engine.Tests;

public sealed class SaveThrottleTests
{
    [Fact]
    public void TheFirstWriteIsDueAtOnceAndTheNextOnlyAfterTheInterval()
    {
        var throttle = new SaveThrottle(2.0);

        Assert.True(throttle.TryTake(5.0));
        Assert.False(throttle.TryTake(5.0));
        Assert.False(throttle.TryTake(6.0));
        Assert.False(throttle.IsDue(6.5));
        Assert.True(throttle.TryTake(7.0));
        Assert.False(throttle.IsDue(8.5));
    }

    // A repeated save every second lands in the first frame past its time; two ticks can therefore be a frame less
    // than 2 s apart and must still be let through, or a change waits a third second.
    [Theory]
    [InlineData(1.0 + 1 / 60.0, 3.0, true)]
    [InlineData(1.0, 3.0 - 1 / 60.0, true)]
    [InlineData(1.0, 2.0 + 1 / 60.0, false)]
    [InlineData(1.0, 2.5, false)]
    public void ATickAFrameShortOfTheIntervalIsStillLetThrough(double first, double second, bool due)
    {
        var throttle = new SaveThrottle(2.0);
        throttle.TryTake(first);

        Assert.Equal(due, throttle.TryTake(second));
    }

    [Fact]
    public void AWriteThatWasNotLetThroughDoesNotMoveTheInterval()
    {
        var throttle = new SaveThrottle(2.0);
        throttle.TryTake(0.0);
        for (double t = 0.25; t < 1.9; t += 0.25) Assert.False(throttle.TryTake(t));

        Assert.True(throttle.TryTake(2.0));
    }
}
