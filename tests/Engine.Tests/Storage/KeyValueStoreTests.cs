/*
 * Checks a typed key-value store kept in one checksummed file, above all what survives damage and
 * interrupted writes. A save first copies the previous generation to a .bak neighbour and then
 * replaces the main file, each through a temporary file that is flushed and renamed. Opening reads
 * the main file, falls back to the backup, and moves damaged files aside under numbered .corrupt
 * names. Most tests prepare generations with SaveGenerations, harm a file or make the writer fail,
 * then call Open again to see what a new run would find.
 */
using System.Security.Cryptography;
using System.Text;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Values that a careless text round trip would change: fractions without an exact binary form,
    /// both zeros, the smallest and largest magnitudes, NaN and the infinities.
    /// </summary>
    private static readonly float[] sTrickyFloats =
    [
        0.1f, 1f / 3f, -0f, 0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 16777217f, 1.17549435E-38f,
    ];

    private readonly TempFolder mFolder = new();
    /// <summary>
    /// Shared by the stores a test opens, so it must be cleared before a later step can expect
    /// silence.
    /// </summary>
    private readonly MemoryLogSink mLog = new();

    private string StorePath => mFolder["settings.kv"];

    public void Dispose() => mFolder.Dispose();

    [Fact]
    public void AllThreeTypesRoundTripExactlyThroughTheFileWithCaseSensitiveKeys()
    {
        var store = Open();
        // These three keys differ in case alone and hold different values, so any case folding
        // would lose two of them.
        store.SetInt("level", 3);
        store.SetInt("Level", -7);
        store.SetInt("LEVEL", int.MinValue);
        store.SetInt("max", int.MaxValue);
        for (int i = 0; i < sTrickyFloats.Length; i++)
        {
            store.SetFloat("f" + i, sTrickyFloats[i]);
        }

        store.SetString("name", "سارا 🚀 \"quoted\" back\\slash\nnew line\ttab \u0001");
        store.SetString("empty", string.Empty);
        store.SetString(string.Empty, "the empty key is a key too");
        store.SetString("ключ/with:odd*chars", "x");
        Assert.True(store.Save());

        var reopened = Open();

        Assert.Equal(3, reopened.GetInt("level"));
        Assert.Equal(-7, reopened.GetInt("Level"));
        Assert.Equal(int.MinValue, reopened.GetInt("LEVEL"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.False(reopened.HasKey("lEvEl"));
        for (int i = 0; i < sTrickyFloats.Length; i++)
        {
            // By bits: -0 must stay -0 and NaN must stay NaN.
            Assert.Equal(BitConverter.SingleToInt32Bits(sTrickyFloats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + i)));
        }

        Assert.Equal("سارا 🚀 \"quoted\" back\\slash\nnew line\ttab \u0001", reopened.GetString("name"));
        Assert.Equal(string.Empty, reopened.GetString("empty", "default"));
        Assert.Equal("the empty key is a key too", reopened.GetString(string.Empty));
        Assert.Equal("x", reopened.GetString("ключ/with:odd*chars"));
        // Key order is compared too: both stores must list their keys in the same sequence.
        Assert.Equal(store.Keys, reopened.Keys);
        // Loading is not an edit, so a freshly opened store has nothing to save.
        Assert.False(reopened.IsDirty);
        Assert.Empty(mLog.Lines);
    }

    [Fact]
    public void TypesAreKeptApartAndEditsTrackDirtiness()
    {
        var store = Open();
        Assert.False(store.IsDirty);

        store.SetInt("coins", 5);
        Assert.True(store.IsDirty);
        // Reading with the wrong type gives the caller's default; the integer 5 is not converted
        // to text or to a float.
        Assert.Equal("none", store.GetString("coins", "none"));
        Assert.Equal(-1f, store.GetFloat("coins", -1f));
        Assert.Equal(KeyValueKind.Int, store.KindOf("coins"));

        // Another type replaces the value; the old type no longer reads.
        store.SetString("coins", "five");
        Assert.Equal(42, store.GetInt("coins", 42));
        Assert.Equal("five", store.GetString("coins"));
        Assert.Equal(1, store.Count);

        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        // Setting a value equal to the stored one is not an edit, so the store stays clean.
        store.SetString("coins", "five");
        Assert.False(store.IsDirty);
        store.SetFloat("zero", 0f);
        Assert.True(store.Save());
        // 0 and -0 are equal under ==, so this counts as a change only if floats are compared by
        // their bits.
        store.SetFloat("zero", -0f);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());

        Assert.False(store.DeleteKey("nothing"));
        Assert.False(store.IsDirty);
        Assert.True(store.DeleteKey("coins"));
        Assert.False(store.HasKey("coins"));
        Assert.True(store.IsDirty);
        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.True(store.Save());
        Assert.Equal(0, Open().Count);

        // Half a surrogate pair has no valid UTF-8 form, so it is refused when set, before it can
        // enter the store and spoil a later save.
        Assert.Throws<ArgumentException>(() => store.SetString("bad", "\uD800 lone surrogate"));
        Assert.False(store.HasKey("bad"));
    }

    [Fact]
    public void MissingFileIsAnEmptyStoreWithoutErrorsAndNothingIsWrittenUntilSaved()
    {
        var store = Open();

        Assert.Equal(0, store.Count);
        Assert.Equal(7, store.GetInt("anything", 7));
        Assert.Empty(mLog.Lines);
        // Saving a clean store succeeds without touching the disk, so merely opening and saving
        // leaves no file behind.
        Assert.True(store.Save());
        Assert.False(File.Exists(StorePath));

        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.True(File.Exists(StorePath));
        // The first save has no earlier generation to keep, so no backup appears.
        Assert.False(File.Exists(StorePath + ".bak"));
    }

    [Fact]
    public void FileHasTheDocumentedFormat()
    {
        var store = Open();
        store.SetInt("level", 3);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "Sara");
        store.Save();

        byte[] file = File.ReadAllBytes(StorePath);
        // Keys are written in sorted order, not in the order they were set, and floats are stored
        // as text. The payload is plain ASCII, so its character count below equals its byte count.
        string payload = """{"level":{"i":3},"name":{"s":"Sara"},"volume":{"f":"0.75"}}""";
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(payload)));
        // The header holds the format mark, the payload length and the lowercase SHA-256 of the
        // payload, and ends with a newline.
        Assert.Equal($"BBKV1 {payload.Length} {hash}\n{payload}", Encoding.UTF8.GetString(file));
    }

    [Fact]
    public void EachSaveKeepsThePreviousGenerationAsTheBackup()
    {
        var store = Open();
        for (int generation = 1; generation <= 3; generation++)
        {
            store.SetInt("generation", generation);
            Assert.True(store.Save());
        }

        Assert.Equal(3, Open().GetInt("generation"));
        // The backup is a complete store file in the same format, so it can be opened directly.
        // After three saves it holds generation 2, and generation 1 is gone.
        Assert.Equal(2, new KeyValueStore(StorePath + ".bak", mLog).GetInt("generation"));
    }

    /// <summary>
    /// Each name must have a case in Damage, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Damages => ["truncated", "empty", "garbage", "flipped byte", "appended", "payload swapped", "half overwritten", "lone surrogate"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileFallsBackToTheBackupLogsAnErrorAndIsMovedAsideNotDeleted(string damage)
    {
        // Leaves generation 2 in the main file and generation 1 in the backup, so reading 1 below
        // proves that the backup was used.
        SaveGenerations(1, 2);
        byte[] damaged = Damage(File.ReadAllBytes(StorePath), damage);
        File.WriteAllBytes(StorePath, damaged);

        var store = Open();

        Assert.Equal(1, store.GetInt("generation"));
        Assert.Equal("gen 1", store.GetString("note"));
        Assert.Contains(mLog.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("settings.kv.corrupt-1", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(StorePath + ".corrupt-1"));
        // Opening moves the bad file away but writes no replacement. The recovered values exist in
        // memory and in the backup until Save is called, which is why the store must report itself
        // dirty.
        Assert.False(File.Exists(StorePath));
        // Recovered content is written back by the next save, and then opens cleanly.
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        mLog.Clear();
        Assert.Equal(1, Open().GetInt("generation"));
        Assert.Empty(mLog.Lines);
    }

    [Fact]
    public void RepeatedDamageNeverOverwritesAnEarlierDamagedFile()
    {
        SaveGenerations(1, 2);
        File.WriteAllText(StorePath, "first bad");
        // Opening moves the first bad file aside, and saving puts a good one in its place, so the
        // next line damages a healthy store a second time.
        Open().Save();
        File.WriteAllText(StorePath, "second bad");

        Assert.Equal(1, Open().GetInt("generation"));

        Assert.Equal("first bad", File.ReadAllText(StorePath + ".corrupt-1"));
        Assert.Equal("second bad", File.ReadAllText(StorePath + ".corrupt-2"));
    }

    [Fact]
    public void OnlyTheNewestThreeDamagedFilesAreKept()
    {
        SaveGenerations(1, 2);
        // Nothing is saved between rounds, so each Open recovers generation 1 from the same
        // untouched backup.
        for (int i = 1; i <= 5; i++)
        {
            File.WriteAllText(StorePath, "bad " + i);
            Assert.Equal(1, Open().GetInt("generation"));
        }

        string[] kept = [.. Directory.GetFiles(Path.GetDirectoryName(StorePath)!, "settings.kv.corrupt-*").Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        // Numbers keep rising after old files are removed: the fourth bad file becomes corrupt-4
        // and does not reuse the freed number 1.
        Assert.Equal(["settings.kv.corrupt-3", "settings.kv.corrupt-4", "settings.kv.corrupt-5"], kept);
        Assert.Equal("bad 5", File.ReadAllText(StorePath + ".corrupt-5"));
    }

    [Fact]
    public void DamagedFileAndDamagedBackupStartEmptyWithBothKeptAside()
    {
        SaveGenerations(1, 2);
        File.WriteAllText(StorePath, "bad main");
        File.WriteAllText(StorePath + ".bak", "bad backup");

        var store = Open();

        Assert.Equal(0, store.Count);
        Assert.Equal("bad main", File.ReadAllText(StorePath + ".corrupt-1"));
        // The backup has its own numbered series, built on its own file name, so the two damaged
        // files cannot collide.
        Assert.Equal("bad backup", File.ReadAllText(StorePath + ".bak.corrupt-1"));
        Assert.Contains(mLog.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("starting empty", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingFileWithABackupRestoresTheBackupWithAnError()
    {
        SaveGenerations(1, 2);
        File.Delete(StorePath);

        // A missing main file beside a backup is treated as a loss and logged, unlike a first
        // start, where neither exists and nothing is logged.
        Assert.Equal(1, Open().GetInt("generation"));
        Assert.Contains(mLog.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void FileDamagedWhileOpenIsNotRotatedIntoTheBackup()
    {
        SaveGenerations(1, 2);
        var store = Open();
        // The store has already loaded generation 2 and knows nothing of this change, so Save has
        // to examine the file on disk before making it the backup.
        File.WriteAllText(StorePath, "damaged behind our back");

        store.SetInt("generation", 3);
        Assert.True(store.Save());

        Assert.Equal(3, Open().GetInt("generation"));
        // The backup still holds generation 1: the damaged bytes were moved aside and did not
        // replace the last good copy.
        Assert.Equal(1, new KeyValueStore(StorePath + ".bak", mLog).GetInt("generation"));
        Assert.Equal("damaged behind our back", File.ReadAllText(StorePath + ".corrupt-1"));
    }

    [Fact]
    public void WriterKilledHalfWayThroughTheTempFileLeavesTheOldContent()
    {
        SaveGenerations(1);
        byte[] next = KeyValueFile.Encode(new Dictionary<string, KeyValueEntry> { ["generation"] = KeyValueEntry.OfInt(99) });
        // The wrapped stream fails after half the bytes, so the flush and the rename are not
        // reached.
        var writer = new DurableFileWriter { WrapTempStream = (_, s) => new CrashingStream(s, next.Length / 2) };

        Assert.Throws<IOException>(() => writer.Write(StorePath, next));

        // What a killed process leaves behind: a half temp file beside the untouched old one.
        Assert.Equal(next.Length / 2, new FileInfo(StorePath + ".tmp").Length);
        // The half temporary file is no sign of damage: opening reads the intact main file, logs
        // nothing and deletes the leftover.
        var store = Open();
        Assert.Equal(1, store.GetInt("generation"));
        Assert.Empty(mLog.Lines);
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void LongerLeftoverTempFileLeavesNoTrailingBytesInTheNextWrite()
    {
        File.WriteAllBytes(StorePath + ".tmp", new byte[64 * 1024]);
        var store = new KeyValueStore(StorePath, mLog, new DurableFileWriter());
        // Opening a store clears a leftover temporary file, so it is put back here to be present
        // when Save runs.
        File.WriteAllBytes(StorePath + ".tmp", new byte[64 * 1024]);

        store.SetInt("generation", 5);
        // The new content is far shorter than 64 KiB. Unless the temporary file is cut to length,
        // old zero bytes would follow the payload and the file would count as damaged.
        Assert.True(store.Save());

        Assert.Equal(5, Open().GetInt("generation"));
        Assert.Empty(mLog.Lines);
    }

    /// <summary>
    /// Listed in the order a save takes its steps, backup before main file. New content can be read
    /// only once the main file has been renamed, hence the single true.
    /// </summary>
    public static TheoryData<string, bool> CrashPoints => new()
    {
        { "backup temp half written", false },
        { "backup temp flushed", false },
        { "backup renamed", false },
        { "main temp half written", false },
        { "main temp flushed", false },
        { "main renamed", true },
    };

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void SaveFailingAtAnyPointLeavesOldOrNewContentWholeAndStaysDirty(string crashAt, bool newContentLanded)
    {
        SaveGenerations(1, 2);
        var writer = new DurableFileWriter();
        // A save writes two files through the same writer, so the simulated failure must be tied
        // to one of them.
        string target = crashAt.StartsWith("backup", StringComparison.Ordinal) ? StorePath + ".bak" : StorePath;
        // The path handed over is the final one, not the temporary one. Forty bytes end inside the
        // header's hash, so the remains could not pass for a whole file.
        writer.WrapTempStream = (path, s) => crashAt.EndsWith("half written", StringComparison.Ordinal) && path == target ? new CrashingStream(s, 40) : s;
        // Runs after a step is complete, so the flushed or renamed file is already on disk when
        // the exception is thrown.
        writer.AfterStep = (step, path) =>
        {
            string name = step == DurableWriteStep.TempFlushed ? "temp flushed" : "renamed";
            if (path == target && crashAt.EndsWith(name, StringComparison.Ordinal))
            {
                throw new IOException("simulated crash at " + crashAt);
            }
        };
        var store = new KeyValueStore(StorePath, mLog, writer);
        store.SetInt("generation", 3);

        // Save turns the writer's exception into a false result and a log entry, while calling the
        // writer directly lets it through.
        Assert.False(store.Save());

        // Holds even when the main file was already renamed: a save that did not finish is not
        // trusted, so the values stay marked for another try.
        Assert.True(store.IsDirty);
        Assert.Contains(mLog.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("simulated crash", StringComparison.Ordinal));
        mLog.Clear();
        var reopened = Open();
        // A crash after the backup was renamed, for example, leaves generation 2 in both files, so
        // the old content still opens without an error.
        Assert.Equal(newContentLanded ? 3 : 2, reopened.GetInt("generation"));
        Assert.Empty(mLog.Lines);
        // The failed store itself can try again, over whatever its failure left.
        writer.WrapTempStream = null;
        writer.AfterStep = null;
        Assert.True(store.Save());
        Assert.Equal(3, Open().GetInt("generation"));
        // And the store still saves normally afterwards, with a whole backup.
        reopened.SetInt("generation", 4);
        Assert.True(reopened.Save());
        Assert.Equal(4, Open().GetInt("generation"));
        // The retry above left generation 3 in the main file, and this save moved it into the
        // backup.
        Assert.Equal(3, new KeyValueStore(StorePath + ".bak", mLog).GetInt("generation"));
    }

    /// <summary>
    /// Reads the disk afresh with a normal writer, standing in for the next run of the game.
    /// </summary>
    private KeyValueStore Open() => new(StorePath, mLog);

    /// <summary>
    /// Saves once per number, so the last one ends up in the main file and the one before it in the
    /// backup. The note makes the text differ between generations as well.
    /// </summary>
    private void SaveGenerations(params int[] generations)
    {
        var store = Open();
        foreach (int generation in generations)
        {
            store.SetInt("generation", generation);
            store.SetString("note", "gen " + generation);
            Assert.True(store.Save());
        }

        Assert.Empty(mLog.Lines);
    }

    /// <summary>
    /// Returns harmed bytes and leaves the input as it was, so a test can compare what it wrote
    /// with what was moved aside.
    /// </summary>
    private static byte[] Damage(byte[] good, string damage)
    {
        byte[] bad = (byte[])good.Clone();
        switch (damage)
        {
            case "truncated":
                // The header still promises the full length, so the payload comes up five bytes
                // short.
                return good[..(good.Length - 5)];
            case "empty":
                return [];
            case "garbage":
                return Encoding.UTF8.GetBytes("this is not a settings file at all");
            case "flipped byte":
                // Changes one bit near the end of the payload. The length still matches, so the
                // checksum has to catch it.
                bad[^3] ^= 0x20;
                return bad;
            case "appended":
                // The original bytes are intact, but the payload is now two bytes longer than the
                // header says.
                return [.. good, .. "{}"u8];
            case "payload swapped":
            {
                // Header intact and valid JSON of the same length, but not what the hash covers.
                int start = Array.IndexOf(good, (byte)'\n') + 1;
                // Relies on the file holding the note of generation 2; with other content nothing
                // would be replaced and the file would stay valid.
                byte[] other = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good, start, good.Length - start).Replace("gen 2", "gen 9"));
                return [.. good[..start], .. other];
            }

            case "half overwritten":
                // A torn in-place write: the first half new bytes, the second half the old ones.
                for (int i = 0; i < bad.Length / 2; i++)
                {
                    bad[i] = (byte)'#';
                }

                return bad;
            case "lone surrogate":
            {
                // The checksum matches, but the text holds an escape no reader turns into a string.
                byte[] body = Encoding.ASCII.GetBytes("{\"generation\":{\"i\":9},\"note\":{\"s\":\"\\ud800\"}}");
                // Hashing the altered body makes the length and checksum pass, so the refusal has
                // to come from decoding the text itself.
                string hash = Convert.ToHexStringLower(SHA256.HashData(body));
                return [.. Encoding.ASCII.GetBytes("BBKV1 " + body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + hash + "\n"), .. body];
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }
}
