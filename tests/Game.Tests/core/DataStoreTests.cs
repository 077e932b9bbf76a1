/*
 * Drives a DataStore through a StoreWorld, which gives it a settable clock, settings, a save
 * folder, fake clients and a captured log. A save puts the document in the settings under the
 * snapshot's name, appends that name to a stored list and writes an encrypted copy to the save
 * folder. The order of the stored list, not the stamp in the name, decides which snapshot is the
 * newest. Tests plant settings or start the world up, change client values and the clock, save,
 * and then look at the settings, files and log. Replacing mWorld with the result of Restart plays
 * the next run on the same stored data.
 */
namespace BoltBarrage.Game.Tests.core;

/// <summary>
/// xUnit creates a new instance for each test case, so every case starts with its own folder and
/// world and nothing carries over between them.
/// </summary>
public class DataStoreTests : IDisposable
{
    /// <summary>
    /// The clock time behind the expected names: a save at this moment is stamped 20240315092900.
    /// </summary>
    private static readonly DateTime Now = new(2024, 3, 15, 9, 29, 0);

    private readonly TempFolder mFolder = new();
    /// <summary>
    /// Not readonly, because tests that restart assign the new world here; Dispose then closes
    /// whichever world is current.
    /// </summary>
    private StoreWorld mWorld;

    public DataStoreTests() => mWorld = new StoreWorld(mFolder.Root, Now, "Player", "EnergyManager", "GunManager");

    /// <summary>
    /// The world goes first, since it works on files inside the folder that is deleted after it.
    /// </summary>
    public void Dispose()
    {
        mWorld.Dispose();
        mFolder.Dispose();
    }

    private static string[] Names(IEnumerable<DataSnapshot> snapshots) => snapshots.Select(s => s.SnapshotName).ToArray();

    [Fact]
    public void First_start_lists_nothing_with_one_info_line_and_gives_every_client_its_defaults_quietly()
    {
        mWorld.Store.PopulateSnapshots();

        Assert.Empty(mWorld.Errors);
        Assert.Single(mWorld.Infos, e => e.StartsWith("[DataStore]", StringComparison.Ordinal));
        Assert.Empty(mWorld.Store.GetSnapshots(sortOnDate: true));
        Assert.True(Directory.Exists(mWorld.SaveFolder));

        // Clearing the log here makes the last assertion cover Load alone. With null there is no
        // snapshot to read, so each client takes its defaults and then starts up, without a line
        // being logged.
        mWorld.Log.Clear();
        mWorld.Store.Load(null, startupAfterLoad: true);

        Assert.All(mWorld.Clients.Values, c => Assert.Equal(["defaults", "startup"], c.Calls));
        Assert.Empty(mWorld.Log.Lines);
    }

    [Fact]
    public void Listing_keeps_usable_names_and_drops_the_rest_from_the_stored_list()
    {
        // A version of four parts is accepted, and so is the third name, although its stamp is one
        // minute ahead of the clock.
        string[] kept = ["1.0.0,20240315090000", "1.2.3.4,20240315092900", "1.0.0,20240315093000"];
        const string future = "1.0.0,20240315120000";
        // The names to be dropped get documents too, so the test can see whether their settings
        // entries go along with their place in the list.
        foreach (var name in kept.Append(future).Append("0.9.9,20240315080000").Append("1.0,20240315080100"))
        {
            mWorld.Plant(name, StoreWorld.Document(("Player", 1)));
        }

        // This key belongs to something else and only happens to be listed. Dropping the name from
        // the list must not delete the entry.
        mWorld.Plant("garbage", "a setting of someone else");
        mWorld.Settings.SetString(DataStore.SnapshotListKey, JSONConvert.ToJson(new object?[]
        {
            kept[0],
            "0.9.9,20240315080000", // too old
            "1.0,20240315080100", // 1.0 is older than 1.0.0
            "garbage",
            "1.0.0,2024031509", // stamp too short
            "01.0.0,20240315090000", // not the form the store writes
            "1.0.0,20241315090000", // month 13
            "1.0.0,20240315090000,x",
            kept[0], // listed twice
            42,
            null,
            kept[1],
            kept[2],
            future, // stamped ahead of the clock, which says nothing about when it was written
        }));

        mWorld.Store.PopulateSnapshots();

        // The duplicate of the first name leaves it in its first position, and the others keep the
        // order in which they were listed.
        Assert.Equal([.. kept, future], Names(mWorld.Store.GetSnapshots(sortOnDate: false)));
        Assert.Equal([.. kept, future], mWorld.StoredList());
        // Versions that are too old lose their documents as well as their list entries, while the
        // future stamp costs a snapshot nothing.
        Assert.False(mWorld.Settings.HasKey("0.9.9,20240315080000"));
        Assert.False(mWorld.Settings.HasKey("1.0,20240315080100"));
        Assert.True(mWorld.Settings.HasKey(future));
        Assert.True(mWorld.Settings.HasKey("garbage"));
        // The seven are garbage, the short stamp, 01.0.0, month 13, the extra ",x", the number 42
        // and null. The two old versions and the duplicate are dropped without this message.
        Assert.Equal(7, mWorld.Errors.Count(e => e.Contains("is not <version>,<stamp>", StringComparison.Ordinal)));

        // The cleaned list is on disk, so the next run does not meet the same entries again.
        mWorld = mWorld.Restart(Now);
        mWorld.Store.PopulateSnapshots();
        Assert.Empty(mWorld.Errors);
        Assert.Equal([.. kept, future], Names(mWorld.Store.GetSnapshots(sortOnDate: false)));
    }

    [Fact]
    public void Snapshots_sort_last_written_first_whatever_their_stamps()
    {
        // Each save appends its name, so the list is the write order; the stamps follow a clock that may be wrong.
        mWorld.PlantList("1.0.0,20240315100000", "1.0.0,20240315120000", "1.0.0,20240315110000");
        // One hour past the latest stamp, so that no name is ahead of the clock in this test.
        mWorld.Clock.LocalNow = new DateTime(2024, 3, 15, 13, 0, 0);

        mWorld.Store.PopulateSnapshots();

        // With sortOnDate the list comes back reversed: the 11:00 name was listed last and so
        // comes first, where sorting by stamp would have put 12:00 on top.
        Assert.Equal(
            ["1.0.0,20240315110000", "1.0.0,20240315120000", "1.0.0,20240315100000"],
            Names(mWorld.Store.GetSnapshots(sortOnDate: true)));
        Assert.Equal(
            ["1.0.0,20240315100000", "1.0.0,20240315120000", "1.0.0,20240315110000"],
            Names(mWorld.Store.GetSnapshots(sortOnDate: false)));
    }

    /// <summary>
    /// Each case breaks one step of reading: finding the entry, parsing it, checking Version and
    /// Root, or converting a value. 2147483648 is one more than a 32-bit integer holds, and a lone
    /// surrogate escape looks like proper JSON but stands for no valid text.
    /// </summary>
    [Theory]
    [InlineData(null, "no entry")]
    [InlineData("", "empty")]
    [InlineData("not json", "not JSON")]
    [InlineData("[]", "an array")]
    [InlineData("{}", "no version, no root")]
    [InlineData("{\"Version\":\"1.0.0\"}", "no root")]
    [InlineData("{\"Root\":{}}", "no version")]
    [InlineData("{\"Version\":1,\"Root\":{}}", "a version that is no text")]
    [InlineData("{\"Version\":\"one\",\"Root\":{}}", "a version that is no version")]
    [InlineData("{\"Version\":\"1.0.0\",\"Root\":[]}", "a root that is no object")]
    [InlineData("{\"Version\":\"1.0.0\",\"Root\":{\"Player\":{\"Value\":2147483648}}}", "an integer beyond 32 bits")]
    [InlineData("{\"Version\":\"1.0.0\",\"Root\":{\"Player\":{\"Name\":\"\\ud800\"}}}", "a lone surrogate escape in a value")]
    [InlineData("{\"Version\":\"1.0.0\",\"Root\":{\"\\udc00\":{}}}", "a lone surrogate escape in a key")]
    public void A_snapshot_that_is_no_document_fails_its_test_with_an_error_and_a_critical_report(string? contents, string what)
    {
        const string name = "1.0.0,20240315090000";
        // For null only the list knows the name. The listing still returns it, because it judges
        // names and leaves the contents to TestSnapShot.
        if (contents is not null)
        {
            mWorld.Plant(name, contents);
        }

        mWorld.PlantList(name);
        mWorld.Store.PopulateSnapshots();
        var snapshot = mWorld.Store.GetSnapshots(sortOnDate: true).Single();

        Assert.False(mWorld.Store.TestSnapShot(snapshot), what);

        // The log line and the analytics report must both begin with this text, and there must be
        // exactly one of each.
        var expected = "[DataStore] Load failed from " + snapshot.LocalAddress + " with exception ";
        Assert.Single(mWorld.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        var report = Assert.Single(mWorld.Analytics.ErrorEvents);
        Assert.StartsWith(expected, report.Message, StringComparison.Ordinal);
        Assert.Equal(AnalyticsErrorSeverity.Critical, report.Severity);
    }

    [Fact]
    public void A_document_with_a_version_and_a_root_passes()
    {
        // An empty root is enough, since this check is about the shape of the document and not
        // about which clients have data in it.
        mWorld.Plant("1.0.0,20240315090000", "{\"Version\":\"1.0.0\",\"Root\":{}}");
        mWorld.PlantList("1.0.0,20240315090000");
        mWorld.Store.PopulateSnapshots();

        Assert.True(mWorld.Store.TestSnapShot(mWorld.Store.GetSnapshots(sortOnDate: true).Single()));
        Assert.Empty(mWorld.Errors);
    }

    [Fact]
    public void Loading_fills_the_clients_it_can_and_gives_the_others_their_defaults()
    {
        // This test needs five clients, so it builds a second world in a subfolder. Dispose knows
        // only mWorld, which is why the finally block closes this one.
        var world = new StoreWorld(Path.Combine(mFolder.Root, "b"), Now, "Player", "EnergyManager", "GunManager", "QuestManager", "DeckManager");
        try
        {
            world["GunManager"].LoadFailure = new InvalidOperationException("gun table broken");
            world["Player"].StartupFailure = new InvalidOperationException("no stage");
            // Player and DeckManager can load. Ghost has no client, QuestManager's data is a
            // number instead of an object, GunManager throws while loading, and EnergyManager has
            // no entry at all.
            world.Plant("1.0.0,20240315090000", """
                {"Version": "1.2", "Root": {
                  "Player": {"Value": 5},
                  "Ghost": {"Value": 1},
                  "QuestManager": 12,
                  "GunManager": {"Value": 9},
                  "DeckManager": {"Value": 7}
                }}
                """);
            world.PlantList("1.0.0,20240315090000");
            world.Store.PopulateSnapshots();

            world.Store.Load(world.Store.GetSnapshots(sortOnDate: true).Single(), startupAfterLoad: true);

            Assert.Equal(5, world["Player"].Value);
            Assert.Equal(7, world["DeckManager"].Value);
            // Player's startup is recorded although it throws, and that failure neither undoes its
            // loaded value nor keeps the other clients from starting.
            Assert.Equal(["load", "startup"], world["Player"].Calls);
            Assert.Equal(["load", "startup"], world["DeckManager"].Calls);
            Assert.Equal(["defaults", "startup"], world["EnergyManager"].Calls);
            Assert.Equal(["defaults", "startup"], world["QuestManager"].Calls);
            // GunManager was given its data and threw, so the defaults follow the failed load and
            // its value is 0 instead of 9.
            Assert.Equal(["load", "defaults", "startup"], world["GunManager"].Calls);
            Assert.Equal(0, world["GunManager"].Value);

            // The order is checked too: load errors follow the document, where QuestManager stands
            // before GunManager, and the startup error comes after all of them.
            Assert.Equal(
                [
                    "[DataStore] A data client with name Ghost does not exist in cache",
                    "[DataStore] Exception while loading data client QuestManager\nEmpty data for key QuestManager",
                    "[DataStore] Exception while loading data client GunManager\ngun table broken",
                    "[DataStore] Client Player had exception while startin up: no stage",
                ],
                world.Errors);
            // The client name is cut out between the fixed prefix and the next full stop, then
            // sorted, so the order of these lines does not matter. EnergyManager appears here but
            // not among the errors, because a missing entry is no failure.
            Assert.Equal(
                ["EnergyManager", "GunManager", "QuestManager"],
                world.Infos.Where(i => i.StartsWith("[DataStore] No data for client ", StringComparison.Ordinal))
                    .Select(i => i["[DataStore] No data for client ".Length..].Split('.')[0]).Order(StringComparer.Ordinal));
        }
        finally
        {
            world.Dispose();
        }
    }

    /// <summary>
    /// The hook receives the client's data by reference, so it can throw, add a value the document
    /// cannot hold, or replace the whole map with null. 1L &lt;&lt; 40 is beyond 32 bits, and JSON
    /// has no way to write NaN.
    /// </summary>
    public static TheoryData<string, FakeClient.SaveHook> FailingSaves => new()
    {
        { "throws", (ref Dictionary<string, object?> d) => throw new InvalidOperationException("no energy table") },
        { "a 64-bit integer", (ref Dictionary<string, object?> d) => d["Time"] = 1L << 40 },
        { "not a number", (ref Dictionary<string, object?> d) => d["Rate"] = float.NaN },
        { "no map", (ref Dictionary<string, object?> d) => d = null! },
    };

    [Theory]
    [MemberData(nameof(FailingSaves))]
    public void A_client_whose_save_fails_keeps_its_last_loaded_data_and_the_others_save(string what, FakeClient.SaveHook failure)
    {
        // GunManager is left out of the loaded document on purpose. EnergyManager therefore has
        // earlier data to fall back on and GunManager has none.
        mWorld.Plant("1.0.0,20240315090000", StoreWorld.Document(("Player", 5), ("EnergyManager", 6)));
        mWorld.PlantList("1.0.0,20240315090000");
        mWorld.StartUp();
        mWorld["Player"].Value = 50;
        mWorld["EnergyManager"].Value = 60;
        mWorld["GunManager"].Value = 70;
        mWorld["EnergyManager"].OnSave = failure;
        mWorld["GunManager"].OnSave = failure;
        DataSnapshot? saved = null;
        mWorld.Store.OnSaved += s => saved = s;
        mWorld.Clock.LocalNow = Now.AddMinutes(1);

        mWorld.Store.Save();

        Assert.NotNull(saved);
        var root = (Dictionary<string, object?>)JSONConvert.ToDictionary(saved.Contents!)["Root"]!;
        // GunManager is missing from the root altogether, instead of being written with empty or
        // broken data.
        Assert.Equal(["Player", "EnergyManager"], root.Keys);
        Assert.Equal(50, ((Dictionary<string, object?>)root["Player"]!)["Value"]);
        // 6 is the value that was loaded; the 60 set since then is lost with the failed save.
        Assert.Equal(6, ((Dictionary<string, object?>)root["EnergyManager"]!)["Value"]);
        Assert.Single(mWorld.Errors, e => e.StartsWith("[DataStore] Exception while saving data for client EnergyManager. Reverting to last loaded data.\n", StringComparison.Ordinal));
        Assert.Single(mWorld.Errors, e => e.StartsWith("[DataStore] Exception while saving data for client GunManager. There is no previous data to revert to.\n", StringComparison.Ordinal));
        Assert.Equal(2, mWorld.Errors.Length);
        // The text only labels the case in the test results, and the discard counts as a use of
        // the parameter.
        _ = what;
    }

    [Fact]
    public void A_saved_snapshot_loads_back_after_a_restart_and_its_file_decrypts_to_the_document()
    {
        // Set before the save, because the file's key is made from it: the fourteen digits of the
        // stamp and two padding characters give the sixteen that Crypt requires.
        mWorld.Store.KeyPadding = '!';
        mWorld.StartUp();
        mWorld["Player"].Value = 41;
        mWorld.Store.Save();

        var snapshot = mWorld.Store.GetSnapshots(sortOnDate: true).Single();
        Assert.Equal("1.0.0,20240315092900", snapshot.SnapshotName);
        Assert.Equal(["1.0.0,20240315092900.data"], mWorld.SaveFiles());
        var file = File.ReadAllBytes(Path.Combine(mWorld.SaveFolder, "1.0.0,20240315092900.data"));
        // The copy holds exactly the text stored in the settings, not a separate rendering of the
        // same data.
        Assert.Equal(mWorld.Settings.GetString(snapshot.SnapshotName), Crypt.Decrypt(file, "20240315092900!!"));
        var document = JSONConvert.ToDictionary(Crypt.Decrypt(file, "20240315092900!!"));
        Assert.Equal("1.0.0", document["Version"]);

        mWorld = mWorld.Restart(Now.AddHours(1));
        Assert.NotNull(mWorld.StartUp());
        Assert.Equal(41, mWorld["Player"].Value);
        Assert.Equal(["load", "startup"], mWorld["Player"].Calls);
        // GunManager loads as well, although the test never changed it, because a save writes
        // every client that succeeds and not just those with new values.
        Assert.Equal(["load", "startup"], mWorld["GunManager"].Calls);
    }

    [Fact]
    public void A_new_name_never_repeats_one_in_the_store_so_no_save_overwrites_another()
    {
        mWorld.StartUp();
        var saves = new List<DataSnapshot>();
        mWorld.Store.OnSaved += saves.Add;

        mWorld["Player"].Value = 1;
        mWorld.Store.Save();
        // Still within the same second, so the stamp alone would repeat the first name. The second
        // save moves on to 092901, and the third, with the clock back at 092900, finds both taken
        // and gets 092902.
        mWorld.Clock.LocalNow = Now.AddMilliseconds(900);
        mWorld["Player"].Value = 2;
        mWorld.Store.Save();
        mWorld.Clock.LocalNow = Now;
        mWorld["Player"].Value = 3;
        mWorld.Store.Save();

        Assert.Equal(["1.0.0,20240315092900", "1.0.0,20240315092901", "1.0.0,20240315092902"], saves.Select(s => s.SnapshotName));
        Assert.Equal(saves.Select(s => s.SnapshotName), mWorld.StoredList());
        Assert.Equal(3, mWorld.SaveFiles().Length);
        // Pairs each save with the value it was made from, to show that no later save changed an
        // earlier document or its file.
        foreach (var (save, value) in saves.Zip([1, 2, 3]))
        {
            var stored = mWorld.Settings.GetString(save.SnapshotName);
            // The space after the colon is part of the search text, so this line depends on the
            // layout in which the store writes its JSON.
            Assert.Contains("\"Value\": " + value.ToString(System.Globalization.CultureInfo.InvariantCulture), stored, StringComparison.Ordinal);
            var file = File.ReadAllBytes(Path.Combine(mWorld.SaveFolder, save.SnapshotName + ".data"));
            Assert.Equal(stored, Crypt.Decrypt(file, save.SecretKey));
        }
    }

    /// <summary>
    /// Jumps in both directions matter. Ordering by stamp would pick the wrong snapshot after a
    /// jump back as soon as the clock is right again, and after a jump ahead once a correctly
    /// stamped save follows.
    /// </summary>
    public static TheoryData<string, TimeSpan> ClockJumps => new()
    {
        { "a year ahead", TimeSpan.FromDays(365) },
        { "a year behind", TimeSpan.FromDays(-365) },
        { "two hours ahead (another time zone)", TimeSpan.FromHours(2) },
        { "ten hours behind", TimeSpan.FromHours(-10) },
    };

    [Theory]
    [MemberData(nameof(ClockJumps))]
    public void A_session_played_with_the_clock_set_wrong_loses_nothing(string what, TimeSpan offset)
    {
        mWorld.StartUp();
        mWorld["Player"].Value = 1;
        mWorld.Store.Save();

        // The wrong clock's session saves twice; then the clock is set right again.
        mWorld = mWorld.Restart(Now + offset);
        mWorld.StartUp();
        mWorld["Player"].Value = 2;
        mWorld.Store.Save();
        mWorld.Clock.LocalNow = Now + offset + TimeSpan.FromMinutes(1);
        mWorld["Player"].Value = 3;
        mWorld.Store.Save();

        mWorld = mWorld.Restart(Now.AddMinutes(5));
        Assert.NotNull(mWorld.StartUp());
        // 3 was written last under the wrong clock. With the clock ten hours behind, its stamp is
        // older than that of the first save, yet it must be the one loaded. Assert.True is used
        // because it takes a message naming the case.
        Assert.True(3 == mWorld["Player"].Value, what);
        mWorld["Player"].Value = 4;
        mWorld.Store.Save();

        mWorld = mWorld.Restart(Now.AddMinutes(6));
        mWorld.StartUp();
        // After a jump of a year ahead, this save has an earlier stamp than the two before it and
        // still wins, since it was written last.
        Assert.Equal(4, mWorld["Player"].Value);
        Assert.Equal(4, mWorld.StoredList().Length);
        Assert.Equal(4, mWorld.SaveFiles().Length);
        Assert.Empty(mWorld.Errors);
    }

    [Fact]
    public void The_quota_deletes_the_earliest_written_even_when_its_stamp_is_the_latest()
    {
        // Room for two, so the third and the fourth save each have to push out one snapshot.
        mWorld.Store.SnapshotQuota = 2;
        mWorld.StartUp();
        var names = new List<string>();
        mWorld.Store.OnSaved += s => names.Add(s.SnapshotName);

        // Each save is made with the clock set an hour further back.
        for (var i = 0; i < 4; i++)
        {
            mWorld.Clock.LocalNow = Now.AddHours(-i);
            mWorld["Player"].Value = i;
            mWorld.Store.Save();
        }

        // The stamps run 09:29, 08:29, 07:29, 06:29. The last two written stay, though they carry
        // the earliest stamps.
        Assert.Equal(names[2..], mWorld.StoredList());
        // Write order here means falling stamps, while the files are listed by name, so the
        // expected names are sorted before the comparison.
        Assert.Equal(names[2..].Select(n => n + ".data").Order(StringComparer.Ordinal), mWorld.SaveFiles());
        mWorld = mWorld.Restart(Now);
        mWorld.StartUp();
        Assert.Equal(3, mWorld["Player"].Value);
    }

    [Fact]
    public void A_clock_at_the_end_of_the_calendar_still_saves_with_one_clear_line()
    {
        // The first save takes the last second a DateTime can hold, so the second and third find
        // no later one to move to. That gives two errors, but still three different names.
        mWorld = mWorld.Restart(DateTime.MaxValue);
        mWorld.StartUp();
        for (var value = 1; value <= 3; value++)
        {
            mWorld["Player"].Value = value;
            mWorld.Store.Save();
        }

        Assert.Equal(3, mWorld.StoredList().Distinct().Count());
        Assert.StartsWith("1.0.0,99991231235959", mWorld.StoredList()[0], StringComparison.Ordinal);
        Assert.Equal(2, mWorld.Errors.Count(e => e.Contains("the end of the calendar", StringComparison.Ordinal)));

        mWorld = mWorld.Restart(DateTime.MaxValue);
        mWorld.StartUp();
        // The stamps can no longer tell the saves apart in time, so only the list order leads to
        // the last value.
        Assert.Equal(3, mWorld["Player"].Value);
    }

    [Fact]
    public void Each_save_keeps_the_newest_snapshots_up_to_the_quota_and_deletes_the_others()
    {
        mWorld.Store.SnapshotQuota = 3;
        mWorld.StartUp();
        var names = new List<string>();
        mWorld.Store.OnSaved += s => names.Add(s.SnapshotName);
        for (var i = 0; i < 6; i++)
        {
            mWorld.Clock.LocalNow = Now.AddMinutes(i);
            mWorld.Store.Save();
        }

        // Six saves from 09:29 to 09:34 leave those of 09:32, 09:33 and 09:34. The list, the
        // settings entries and the file copies must agree, or a deleted snapshot would leave
        // remains behind.
        Assert.Equal(names[3..], mWorld.StoredList());
        Assert.Equal(names[3..].Order(StringComparer.Ordinal), mWorld.SnapshotKeys());
        Assert.Equal(names[3..].Select(n => n + ".data").Order(StringComparer.Ordinal), mWorld.SaveFiles());
    }

    [Fact]
    public void A_file_copy_that_cannot_be_written_is_logged_and_the_save_still_counts()
    {
        mWorld.StartUp();
        mWorld.Store.Save();
        var saved = new List<DataSnapshot>();
        mWorld.Store.OnSaved += saved.Add;
        mWorld.Clock.LocalNow = Now.AddMinutes(1);
        // The name the next save will get, worked out beforehand from the clock set one minute on,
        // because its temporary file has to be blocked before the save runs.
        const string name = "1.0.0,20240315093000";

        // The copy goes through a temporary file and a rename, so a blocked temporary file means no copy at all, not half of one.
        Directory.CreateDirectory(Path.Combine(mWorld.SaveFolder, name + ".data.tmp"));
        mWorld["Player"].Value = 7;
        mWorld.Store.Save();

        Assert.Single(saved);
        Assert.Single(mWorld.Errors, e => e.StartsWith("[DataStore] Exception while writing contents to file: ", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(mWorld.SaveFolder, name + ".data")));
        Assert.Equal(["1.0.0,20240315092900", name], mWorld.StoredList());

        // The snapshot loads although it has no file, because loading reads the document from the
        // settings and the file is only a copy.
        mWorld = mWorld.Restart(Now.AddMinutes(2));
        Assert.Equal(name, mWorld.StartUp()!.SnapshotName);
        Assert.Equal(7, mWorld["Player"].Value);
    }

    [Fact]
    public void A_save_folder_taken_by_a_file_never_stops_the_game_and_saves_go_on_without_copies()
    {
        // A plain file at this path keeps the folder from being created there.
        File.WriteAllText(mWorld.SaveFolder, "not a folder");

        mWorld.StartUp();
        mWorld["Player"].Value = 5;
        mWorld.Store.Save();
        mWorld.Clock.LocalNow = Now.AddMinutes(1);
        mWorld.Store.Save();

        // Two saves run into the same obstacle, but the log must name it only once.
        Assert.Single(mWorld.Errors, e => e.Contains("save folder", StringComparison.Ordinal) && e.Contains(mWorld.SaveFolder, StringComparison.Ordinal));
        Assert.Equal(2, mWorld.StoredList().Length);
        mWorld = mWorld.Restart(Now.AddMinutes(2));
        mWorld.StartUp();
        Assert.Equal(5, mWorld["Player"].Value);
        // The file in the way is left as it was, neither replaced nor deleted.
        Assert.Equal("not a folder", File.ReadAllText(mWorld.SaveFolder));
    }

    [Fact]
    public void Copies_the_list_no_longer_names_are_removed_and_other_files_stay()
    {
        Directory.CreateDirectory(mWorld.SaveFolder);
        // The first stray is a well-formed name that the list does not hold. The second is a
        // leftover temporary file with the very name the coming save will use.
        string[] strays = ["1.0.0,20200101000000.data", "1.0.0,20240315092900.data.tmp"];
        foreach (var stray in strays.Append("notes.txt").Append("1.0.0,nonsense.data"))
        {
            File.WriteAllText(Path.Combine(mWorld.SaveFolder, stray), "x");
        }

        mWorld.StartUp();
        mWorld.Store.Save();

        // The copy of the new save is there and both strays are gone. The other two files stay
        // because their names do not have the form of a snapshot copy.
        Assert.Equal(["1.0.0,20240315092900.data", "1.0.0,nonsense.data", "notes.txt"], mWorld.SaveFiles());
    }

    [Fact]
    public void After_shut_down_saving_does_nothing_and_the_save_folder_is_empty()
    {
        mWorld.StartUp();
        mWorld.Store.Save();
        var keys = mWorld.Settings.Keys;

        mWorld.Store.ShutDown();
        mWorld.Clock.LocalNow = Now.AddMinutes(5);
        var saved = 0;
        // Subscribed only after the shutdown, so the counter sees nothing but the late save.
        mWorld.Store.OnSaved += _ => saved++;
        mWorld.Store.Save();

        Assert.Equal(0, saved);
        // The settings keep their keys through the shutdown and the late save; what the purge
        // empties is the folder of copies.
        Assert.Equal(keys, mWorld.Settings.Keys);
        Assert.True(Directory.Exists(mWorld.SaveFolder));
        Assert.Empty(mWorld.SaveFiles());
        Assert.Contains("[DataStore] offline player data purged", mWorld.Infos);
    }

    [Fact]
    public void Only_the_games_own_save_folder_is_ever_deleted()
    {
        var saveFolder = Directory.CreateDirectory(mWorld.SaveFolder).FullName;
        File.WriteAllText(Path.Combine(saveFolder, "a.data"), "x");
        var settingsFile = mWorld.Paths.SettingsFile;
        mWorld.Settings.SetString("k", "v");
        mWorld.Settings.Save();
        // A sibling of the temporary folder, named after it to stay unique. It lies outside what
        // mFolder deletes, so the finally block has to remove it.
        var outside = Directory.CreateDirectory(Path.Combine(mFolder.Root, "..", Path.GetFileName(mFolder.Root) + "-outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "x");
        try
        {
            // The parent, another folder beside the save folder and a folder elsewhere are each
            // refused with false, and the files checked below must survive all three calls.
            Assert.False(DataStore.TryDeleteSaveFolder(mWorld.Root, mWorld.Paths));
            Assert.False(DataStore.TryDeleteSaveFolder(Path.Combine(mWorld.Root, "saves"), mWorld.Paths));
            Assert.False(DataStore.TryDeleteSaveFolder(outside, mWorld.Paths));
            Assert.True(File.Exists(settingsFile));
            Assert.True(File.Exists(Path.Combine(saveFolder, "a.data")));

            // The separator at the end shows that paths are compared as folders and not as raw
            // text.
            Assert.True(DataStore.TryDeleteSaveFolder(saveFolder + Path.DirectorySeparatorChar, mWorld.Paths));
            Assert.False(Directory.Exists(saveFolder));

            // A save folder that is a link to somewhere else is not followed.
            Directory.CreateSymbolicLink(saveFolder, outside);
            // The real folder was deleted just above, so the link now stands in its place. The
            // file behind the link shows whether the purge went through it.
            DataStore.Purge(log: false);
            Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
            Assert.True(File.Exists(settingsFile));
        }
        finally
        {
            // The link has to go before its target. Deleting it without recursion removes the link
            // itself and leaves the contents of the outside folder alone.
            if (new DirectoryInfo(saveFolder).LinkTarget is not null)
            {
                Directory.Delete(saveFolder);
            }

            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void The_key_padding_is_a_setting_that_only_takes_printable_ascii()
    {
        Assert.Equal(DataStore.DefaultKeyPadding, mWorld.Store.KeyPadding);
        // U+06F7 is a Persian digit, so being a digit is not enough, and the line feed below is
        // ASCII but not printable. A refused padding never reaches a key.
        Assert.Throws<ArgumentOutOfRangeException>(() => mWorld.Store.KeyPadding = '\u06F7');
        Assert.Throws<ArgumentOutOfRangeException>(() => mWorld.Store.KeyPadding = '\n');
        // With a quota of zero not even the snapshot just saved could stay.
        Assert.Throws<ArgumentOutOfRangeException>(() => mWorld.Store.SnapshotQuota = 0);
    }

    [Fact]
    public void Json_errors_in_the_stored_list_never_stop_the_listing()
    {
        // The closing bracket is missing. No snapshot is planted either, so there is nothing to
        // rebuild the list from: it stays empty, with one error, and still counts as populated.
        mWorld.Settings.SetString(DataStore.SnapshotListKey, "[\"1.0.0,20240315090000\"");
        mWorld.Store.PopulateSnapshots();
        Assert.True(mWorld.Store.SnapshotsPopulated);
        Assert.Empty(mWorld.Store.GetSnapshots(sortOnDate: true));
        Assert.Single(mWorld.Errors);
    }

    [Theory]
    [InlineData(null, "missing")]
    [InlineData("[\"1.0.0,20240315090000\"", "not JSON")]
    [InlineData("[\"\\ud800\"]", "a lone surrogate escape")]
    [InlineData("{ }", "not a list")]
    [InlineData("[]", "empty")]
    [InlineData("[\"garbage\", 42]", "no usable name")]
    public void A_lost_list_is_rebuilt_from_the_snapshots_in_the_store(string? list, string what)
    {
        mWorld.Plant("1.0.0,20240315080000", StoreWorld.Document(("Player", 8)));
        mWorld.Plant("1.0.0,20240315090000", StoreWorld.Document(("Player", 9)));
        // Its stamp is too short, so the rebuilding must pass over it; the message below therefore
        // speaks of 2 snapshots and not 3.
        mWorld.Plant("1.0.0,2024", "not a snapshot name");
        if (list is not null)
        {
            mWorld.Settings.SetString(DataStore.SnapshotListKey, list);
        }

        var chosen = mWorld.StartUp();

        // The rebuilt list ends with the 09:00 name, so that is the one the startup picks.
        Assert.True("1.0.0,20240315090000" == chosen?.SnapshotName, what);
        Assert.Equal(9, mWorld["Player"].Value);
        Assert.Equal(["1.0.0,20240315080000", "1.0.0,20240315090000"], mWorld.StoredList());
        // Only the rebuilding line is counted, since a damaged list may log other errors of its
        // own.
        Assert.Single(mWorld.Errors, e => e.Contains("rebuilt it from the 2 snapshots", StringComparison.Ordinal));
    }

    [Fact]
    public void The_populated_callback_runs_at_once_after_a_listing_and_waits_before_one()
    {
        var runs = 0;
        // Subscribing before the listing only stores the handler. The first listing runs it once,
        // a second listing does not run it again, and a handler added afterwards runs while it is
        // being added, which makes the count 2.
        mWorld.Store.OnSnapshotsPopulated += () => runs++;
        Assert.Equal(0, runs);
        mWorld.Store.PopulateSnapshots();
        Assert.Equal(1, runs);
        mWorld.Store.PopulateSnapshots();
        Assert.Equal(1, runs);
        mWorld.Store.OnSnapshotsPopulated += () => runs++;
        Assert.Equal(2, runs);
    }

    [Fact]
    public void The_application_version_is_one_the_listing_keeps()
    {
        // A version the listing drops would throw every save away at the next start.
        Assert.Equal(3, ApplicationVersion.Text.Split('.').Length);
        // The text must be exactly what the parsed version prints, because the listing refuses
        // other spellings such as 01.0.0.
        Assert.Equal(ApplicationVersion.Text, ApplicationVersion.Value.ToString());
        Assert.True(ApplicationVersion.Value >= DataStore.OldestListedVersion);
    }
}
