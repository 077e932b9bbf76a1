/*
 * Runs SafePath.TryDeleteFolder and SafePath.RealPath against real folders, files and symbolic
 * links on disk. The constructor lays out a temp tree with an allowed root, data/saves, and a
 * folder outside it, precious, whose keep.txt shows whether a delete strayed. xUnit builds a new
 * instance for each test and theory row, so every case gets its own tree and log, and Dispose
 * removes the tree afterwards. The account running the tests must be allowed to create symbolic
 * links.
 */
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Engine.Tests.Storage;

public sealed class SafeDeleteTests : IDisposable
{
    private readonly TempFolder mTemp = new();
    private readonly MemoryLogSink mLog = new();
    private readonly string mRoot;
    private readonly string mOutside;

    public SafeDeleteTests()
    {
        // Two levels deep on purpose: the dot-dot case climbs "../.." from here and must land in
        // the temp folder, beside "precious".
        mRoot = Directory.CreateDirectory(mTemp["data/saves"]).FullName;
        mOutside = Directory.CreateDirectory(mTemp["precious"]).FullName;
        File.WriteAllText(Path.Combine(mOutside, "keep.txt"), "must survive");
    }

    public void Dispose() => mTemp.Dispose();

    [Fact]
    public void DeletesTheExpectedFolderOrOneInsideItWithEverythingInIt()
    {
        string slot = MakeTree(Path.Combine(mRoot, "slot1"));

        Assert.True(SafePath.TryDeleteFolder(slot, mRoot, mLog));
        Assert.False(Directory.Exists(slot));
        Assert.True(Directory.Exists(mRoot));

        MakeTree(Path.Combine(mRoot, "slot2"));
        // The root itself may go, not just folders inside it, and a trailing separator must not
        // spoil the comparison. slot2 makes sure it is not empty.
        Assert.True(SafePath.TryDeleteFolder(mRoot + "/", mRoot, mLog));
        Assert.False(Directory.Exists(mRoot));
        Assert.Empty(mLog.Lines);

        // Gone already is as good as deleted.
        Assert.True(SafePath.TryDeleteFolder(mRoot, mRoot, mLog));
    }

    [Fact]
    public void LinksInsideAreRemovedAsLinksAndWhatTheyPointAtSurvives()
    {
        string slot = MakeTree(Path.Combine(mRoot, "slot1"));
        // One folder link and one file link, at different depths. A delete that recursed through
        // the folder link would take keep.txt with it.
        Directory.CreateSymbolicLink(Path.Combine(slot, "to-outside"), mOutside);
        File.CreateSymbolicLink(Path.Combine(slot, "sub", "keep-link.txt"), Path.Combine(mOutside, "keep.txt"));

        Assert.True(SafePath.TryDeleteFolder(slot, mRoot, mLog));

        Assert.False(Directory.Exists(slot));
        Assert.Equal("must survive", File.ReadAllText(Path.Combine(mOutside, "keep.txt")));
    }

    /// <summary>
    /// Names instead of paths, because this static data cannot see an instance's temp folder. Each
    /// name needs a matching case in the switch below, or the test throws.
    /// </summary>
    public static TheoryData<string> Refusals =>
    [
        "foreign folder",
        "sibling sharing the prefix",
        "dot-dot out of the root",
        "folder is a link to outside",
        "parent is a link to outside",
        "root of the drive",
        "a file",
    ];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusesAnythingButTheExpectedFolderAndLeavesItAlone(string setup)
    {
        string target;
        string root = mRoot;
        switch (setup)
        {
            case "foreign folder":
                target = mOutside;
                break;
            case "sibling sharing the prefix":
                // Gives ".../saves-other", which starts with the text ".../saves", so a prefix
                // test that ignores the separator would accept it.
                target = Directory.CreateDirectory(mRoot + "-other").FullName;
                File.WriteAllText(Path.Combine(target, "keep.txt"), "must survive");
                break;
            case "dot-dot out of the root":
                // Path.Combine keeps the dots, so the text still begins with the root although the
                // path leads to mOutside.
                target = Path.Combine(mRoot, "..", "..", "precious");
                break;
            case "folder is a link to outside":
                target = Path.Combine(mRoot, "slot1");
                Directory.CreateSymbolicLink(target, mOutside);
                break;
            case "parent is a link to outside":
                // The link is the parent here and "precious" behind it is a real folder, so
                // looking only at the last path segment would miss it.
                Directory.CreateSymbolicLink(Path.Combine(mRoot, "slot1"), mTemp.Path);
                target = Path.Combine(mRoot, "slot1", "precious");
                break;
            case "root of the drive":
                // The target really does lie inside this root, so containment alone would permit
                // the delete; the refusal has to come from the root being a whole drive.
                root = Path.GetPathRoot(mOutside)!;
                target = mOutside;
                break;
            case "a file":
                target = Path.Combine(mRoot, "slot.json");
                File.WriteAllText(target, "must survive");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(setup));
        }

        Assert.False(SafePath.TryDeleteFolder(target, root, mLog));

        Assert.Contains(mLog.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("refused", StringComparison.Ordinal));
        Assert.Equal("must survive", File.ReadAllText(Path.Combine(mOutside, "keep.txt")));
        Assert.True(Directory.Exists(mRoot));
        // These two cases put their bait outside mOutside, so the keep.txt check above would not
        // notice its loss.
        if (setup == "sibling sharing the prefix")
        {
            Assert.True(File.Exists(Path.Combine(target, "keep.txt")));
        }
        else if (setup == "a file")
        {
            Assert.True(File.Exists(target));
        }
    }

    [Fact]
    public void RealPathResolvesLinksAnywhereAlongThePath()
    {
        string real = Directory.CreateDirectory(mTemp["real/inner"]).FullName;
        Directory.CreateSymbolicLink(mTemp["hop1"], "real");
        // Resolves in steps: hop1 is "real", so hop1/inner/.. is "real" again and hop2/inner ends
        // at real/inner.
        Directory.CreateSymbolicLink(mTemp["hop2"], mTemp["hop1/inner/.."]);

        // Against the resolved real folder, in case the temp folder itself lies behind a link.
        Assert.Equal(SafePath.RealPath(real), SafePath.RealPath(mTemp["hop2/inner"]));
        Assert.EndsWith(Path.Combine("real", "inner"), SafePath.RealPath(mTemp["hop2/inner"]), StringComparison.Ordinal);
        // loop-b does not exist yet, which a link allows. The pair then forms a cycle, for which
        // RealPath must return null instead of throwing or running on.
        Directory.CreateSymbolicLink(mTemp["loop-a"], mTemp["loop-b"]);
        Directory.CreateSymbolicLink(mTemp["loop-b"], mTemp["loop-a"]);
        Assert.Null(SafePath.RealPath(mTemp["loop-a/x"]));
    }

    private static string MakeTree(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "sub", "deeper"));
        File.WriteAllText(Path.Combine(folder, "a.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "sub", "deeper", "b.bin"), "x");
        return folder;
    }
}
