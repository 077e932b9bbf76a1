using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Engine.Tests.Storage;

public sealed class FolderSyncTests
{
    [Fact]
    public void FlushesAFolderWhereTheOsAllowsAndNeverThrows()
    {
        using var folder = new TempFolder();

        bool flushed = FolderSync.TryFlush(folder.Path);

        // Silently doing nothing on Linux would void the rename's durability; elsewhere false is fine.
        if (OperatingSystem.IsLinux())
        {
            Assert.True(flushed);
        }

        Assert.False(FolderSync.TryFlush(folder["does-not-exist"]));
    }
}
