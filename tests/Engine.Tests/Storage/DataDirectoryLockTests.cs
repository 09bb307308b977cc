/*
 * Checks that a data directory can be locked by one holder at a time, and that a refusal returns
 * null with a text telling a held lock from an unusable folder.
 */
using ShopYard.Engine.Storage;

namespace ShopYard.Engine.Tests;

public sealed class DataDirectoryLockTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OneHolderAtATimeAndTheLockIsFreeAgainOnceReleased()
    {
        var first = DataDirectoryLock.TryTake(_folder.Path, out var none);
        Assert.NotNull(first);
        Assert.Equal("", none);

        // The first holder is still alive here, so this second attempt in the same process must
        // fail too.
        Assert.Null(DataDirectoryLock.TryTake(_folder.Path, out var problem));
        Assert.Contains("already running", problem, StringComparison.Ordinal);

        first!.Dispose();
        using var again = DataDirectoryLock.TryTake(_folder.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void AFolderThatCannotHoldTheLockSaysSoAndNotThatAnotherGameRuns()
    {
        // This folder was never created.
        Assert.Null(DataDirectoryLock.TryTake(_folder.File("missing"), out var problem));
        Assert.StartsWith("cannot use the data directory", problem, StringComparison.Ordinal);
    }
}
