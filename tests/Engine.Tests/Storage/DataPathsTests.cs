/*
 * Checks where game data lives and which file names may be used inside it. DataPaths picks a root
 * from an override, an environment variable or the home folder and derives the other paths from
 * it; SafePath joins a single name to a folder or refuses it. Tests that touch the disk work in a
 * temporary folder, removed on Dispose, and refusals are read back from an in-memory log.
 */
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Engine.Tests.Storage;

public sealed class DataPathsTests : IDisposable
{
    private readonly TempFolder mFolder = new();
    private readonly MemoryLogSink mLog = new();

    public void Dispose() => mFolder.Dispose();

    [UnixTheory]
    [InlineData(null, "/xdg", "/xdg/BoltBarrage")]
    [InlineData(null, null, "/home/sara/.local/share/BoltBarrage")]
    [InlineData(null, "", "/home/sara/.local/share/BoltBarrage")]
    // A relative XDG_DATA_HOME is not allowed by the spec and is ignored.
    [InlineData(null, "relative/data", "/home/sara/.local/share/BoltBarrage")]
    [InlineData("/games/bb-data", "/xdg", "/games/bb-data")]
    public void RootFollowsOverrideThenXdgThenHome(string? dataDir, string? xdg, string expected)
    {
        // The environment lookup and the home folder are passed in, so the result does not depend
        // on the machine running the test.
        var paths = new DataPaths(dataDir, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/sara");

        Assert.Equal(expected, paths.Root);
        Assert.Equal(expected + "/settings.kv", paths.SettingsFile);
        Assert.Equal(expected + "/saves", paths.SavesFolder);
        Assert.Equal(expected + "/logs/game.log", paths.LogFile);
    }

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void APrivateFolderIsNewEachTimeAndOpenToItsOwnerOnly()
    {
        string first = DataPaths.CreatePrivateFolder("bb-private-");
        string second = DataPaths.CreatePrivateFolder("bb-private-");
        try
        {
            Assert.NotEqual(first, second);
            Assert.StartsWith(Path.Combine(Path.GetTempPath(), "bb-private-"), first, StringComparison.Ordinal);
            // Read, write and enter for the owner and nothing for group or others. The exact match
            // also fails on any extra bit.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(first));
            // A null link target shows that the path is a real directory and not a symbolic link.
            Assert.Null(new DirectoryInfo(first).LinkTarget);
            Assert.Empty(Directory.GetFileSystemEntries(first));
        }
        finally
        {
            // This overload removes empty folders only, which suits folders in which nothing was
            // created.
            Directory.Delete(first);
            Directory.Delete(second);
        }
    }

    [Fact]
    public void FoldersAreCreatedOnlyWhenAskedFor()
    {
        var paths = new DataPaths(mFolder["data"]);
        // Building the paths object only computes names; the disk is untouched until an Ensure
        // method is called.
        Assert.False(Directory.Exists(paths.Root));

        string saves = paths.EnsureSavesFolder();

        Assert.True(Directory.Exists(saves));
        Assert.Equal(Path.Combine(mFolder.Path, "data", "saves"), saves);
        Assert.Equal(Path.Combine(saves, "slot-1.json"), paths.GetSavePath("slot-1.json"));
        Assert.False(paths.TryGetSavePath("../settings.kv", out _, mLog));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..\\..\\x")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("nul\0byte")]
    [InlineData("line\nbreak")]
    [InlineData("C:evil")]
    [InlineData("what?")]
    [InlineData("CON")]
    [InlineData("nul.txt")]
    [InlineData("trailing.")]
    [InlineData(" leading")]
    [InlineData("trailing ")]
    public void UnsafeNamesAreRefusedByBothHelpers(string? name)
    {
        // The same name goes through all three entry points: the check gives a reason, TryCombine
        // returns false with an empty path and logs an error, and Combine throws.
        Assert.False(SafePath.IsSafeName(name, out string reason));
        Assert.NotEmpty(reason);

        Assert.False(SafePath.TryCombine(mFolder.Path, name, out string path, mLog));
        Assert.Equal(string.Empty, path);
        Assert.Contains(mLog.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("refused", StringComparison.Ordinal));
        Assert.Throws<ArgumentException>(() => SafePath.Combine(mFolder.Path, name!));
    }

    /// <summary>
    /// Near misses of the refused names: dots that do not form a parent step, a leading dot,
    /// non-Latin letters, and a word that merely begins with a reserved device name.
    /// </summary>
    [Theory]
    [InlineData("slot1")]
    [InlineData("save-2.json")]
    [InlineData(".hidden")]
    [InlineData("..dots-in-front")]
    [InlineData("a..b")]
    [InlineData("ذخیره ۱")]
    [InlineData("console")]
    public void SafeNamesStayDirectlyInsideTheFolder(string name)
    {
        // The extra slash after the folder must not show up in the result.
        Assert.True(SafePath.TryCombine(mFolder.Path + "/", name, out string path, mLog));

        Assert.Equal(Path.Combine(mFolder.Path, name), path);
        Assert.Equal(path, SafePath.Combine(mFolder.Path, name));
        Assert.Empty(mLog.Lines);
    }
}
