/*
 * Checks the three outcomes of locking a data folder: acquired, held by someone else, or
 * unavailable. Disposing the lock gives the folder up, so it can be taken again.
 */
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder mFolder = new();

    public void Dispose() => mFolder.Dispose();

    [Fact]
    public void OneRunHoldsTheFolderUntilItLetsGoAndAFolderThatCannotHoldALockSaysSo()
    {
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(mFolder.Path, out var first, out _));
        using (first)
        {
            Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(mFolder.Path, out var second, out var problem));
            Assert.Null(second);
            Assert.NotEmpty(problem);
        }

        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(mFolder.Path, out var again, out _));
        again!.Dispose();

        Directory.CreateDirectory(mFolder["taken"]);
        // A directory sits where the lock file belongs, so the file cannot be opened. That must be
        // told apart from a folder another run holds.
        Directory.CreateDirectory(mFolder["taken/" + DataFolderLock.FileName]);
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryAcquire(mFolder["taken"], out _, out _));
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryAcquire(mFolder["missing"], out _, out _));
    }
}
