/*
 * Checks which stored snapshot the game loads at start-up and which ones it purges. Tests plant
 * snapshots and an ordered list of their names in a StoreWorld, call StartUp, then compare the
 * loaded value with what remains in the settings and the save folder. Restart replaces mWorld to
 * imitate a new launch at a chosen clock time. The order of the stored list, not the time stamp in
 * a name, decides which snapshot is newest.
 */
namespace BoltBarrage.Game.Tests.core;

public class SnapshotSelectionTests : IDisposable
{
    private static readonly DateTime Noon = new(2024, 3, 15, 12, 0, 0);

    private readonly TempFolder mFolder = new();
    private StoreWorld mWorld;

    public SnapshotSelectionTests() => mWorld = new StoreWorld(mFolder.Root, Noon, "Player");

    public void Dispose()
    {
        // The world goes first because it works inside the folder that is deleted next.
        mWorld.Dispose();
        mFolder.Dispose();
    }

    /// <summary>
    /// The stamp has a fixed 0 before the hour, so only single-digit hours give a valid name: 5
    /// becomes 1.0.0,20240315050000.
    /// </summary>
    private static string Name(int hour) => "1.0.0,202403150" + hour + "0000";

    /// <summary>Five snapshots at 05:00 … 09:00 holding their hour; those listed in <paramref name="broken"/> hold no JSON.</summary>
    private void PlantFive(params int[] broken)
    {
        var names = new List<string>();
        for (var hour = 5; hour <= 9; hour++)
        {
            mWorld.Plant(Name(hour), broken.Contains(hour) ? "{broken" : StoreWorld.Document(("Player", hour)));
            names.Add(Name(hour));
        }

        // Names are listed oldest first, so the 09:00 snapshot counts as the last one written.
        mWorld.PlantList([.. names]);
    }

    [Fact]
    public void With_quota_three_the_two_oldest_of_five_are_purged_before_any_test_and_the_newest_is_loaded()
    {
        PlantFive();

        var chosen = mWorld.StartUp(quota: 3);

        Assert.Equal(Name(9), chosen!.SnapshotName);
        Assert.Equal(9, mWorld["Player"].Value);
        Assert.Equal([Name(7), Name(8), Name(9)], mWorld.SnapshotKeys());
        Assert.Equal([Name(7), Name(8), Name(9)], mWorld.StoredList());
        Assert.Empty(mWorld.Errors);
    }

    [Fact]
    public void When_the_three_newest_fail_the_purged_ones_fail_too_and_the_game_starts_from_defaults()
    {
        // Hours 5 and 6 hold readable documents, yet a quota of 3 removes them before any snapshot
        // is tested, so they cannot serve as a fallback once 7, 8 and 9 fail.
        PlantFive(broken: [7, 8, 9]);

        var chosen = mWorld.StartUp(quota: 3);

        Assert.Null(chosen);
        Assert.Equal(["defaults", "startup"], mWorld["Player"].Calls);
        Assert.Empty(mWorld.SnapshotKeys());
        Assert.Empty(mWorld.StoredList());
        // Five events cover the three unreadable snapshots and the two whose content the quota had
        // already removed.
        Assert.Equal(5, mWorld.Analytics.ErrorEvents.Count);
    }

    [Fact]
    public void A_failing_newest_snapshot_is_purged_from_both_places_and_the_next_one_is_loaded()
    {
        PlantFive(broken: [9]);
        Directory.CreateDirectory(mWorld.SaveFolder);
        // Each snapshot also gets a data file, so the test can see that purging 9 clears both its
        // settings key and its file while the file of 8 stays.
        File.WriteAllBytes(Path.Combine(mWorld.SaveFolder, Name(9) + ".data"), new byte[16]);
        File.WriteAllBytes(Path.Combine(mWorld.SaveFolder, Name(8) + ".data"), new byte[16]);

        // A quota of 5 admits all five snapshots, so the only reason left to purge one is that it
        // fails.
        var chosen = mWorld.StartUp(quota: 5);

        Assert.Equal(Name(8), chosen!.SnapshotName);
        Assert.Equal(8, mWorld["Player"].Value);
        Assert.False(mWorld.Settings.HasKey(Name(9)));
        Assert.DoesNotContain(Name(9), mWorld.StoredList());
        Assert.Equal([Name(8) + ".data"], mWorld.SaveFiles());
    }

    [Fact]
    public void A_snapshot_stamped_after_the_clock_is_kept_and_loaded_when_it_was_written_last()
    {
        // The player moved the clock a day ahead, saved, and moved it back.
        mWorld.Plant("1.0.0,20240315110000", StoreWorld.Document(("Player", 1)));
        mWorld.Plant("1.0.0,20240316120000", StoreWorld.Document(("Player", 99)));
        mWorld.PlantList("1.0.0,20240315110000", "1.0.0,20240316120000");

        var chosen = mWorld.StartUp();

        // The stamp lies 24 hours after the world's clock, but it is last in the list and so still
        // wins.
        Assert.Equal("1.0.0,20240316120000", chosen!.SnapshotName);
        Assert.Equal(99, mWorld["Player"].Value);
        Assert.Equal(["1.0.0,20240315110000", "1.0.0,20240316120000"], mWorld.StoredList());

        // The next save, stamped earlier, is still the newest.
        mWorld["Player"].Value = 100;
        // The clock still reads noon on the 15th, a day before the stamp of the loaded snapshot.
        // Sorting by name would bring back 99 at the next start instead of 100.
        mWorld.Store.Save();
        mWorld = mWorld.Restart(Noon.AddMinutes(1));
        mWorld.StartUp();
        Assert.Equal(100, mWorld["Player"].Value);
        Assert.Empty(mWorld.Errors);
    }

    [Fact]
    public void A_daylight_saving_fall_back_loses_no_progress()
    {
        var first = new DateTime(2024, 10, 27, 0, 40, 0);
        mWorld = mWorld.Restart(first);
        mWorld.StartUp();
        mWorld["Player"].Value = 1;
        mWorld.Store.Save();
        mWorld.Clock.LocalNow = new DateTime(2024, 10, 27, 1, 59, 30);
        mWorld["Player"].Value = 2;
        mWorld.Store.Save();

        // At 02:00 the clock goes back to 01:00; the game is started again at 01:00:10.
        mWorld = mWorld.Restart(new DateTime(2024, 10, 27, 1, 0, 10));
        mWorld.StartUp();
        Assert.Equal(2, mWorld["Player"].Value);

        // Saves of the repeated hour must stay ahead of the one made before the change.
        mWorld["Player"].Value = 3;
        mWorld.Clock.LocalNow = new DateTime(2024, 10, 27, 1, 20, 0);
        // This save is stamped 01:20:00, earlier than the 01:59:30 one already stored, but must be
        // appended after it. Otherwise the next start would load 2 and lose the 3.
        mWorld.Store.Save();
        mWorld = mWorld.Restart(new DateTime(2024, 10, 27, 1, 30, 0));
        mWorld.StartUp();
        Assert.Equal(3, mWorld["Player"].Value);

        mWorld["Player"].Value = 4;
        mWorld.Clock.LocalNow = new DateTime(2024, 10, 27, 2, 10, 0);
        mWorld.Store.Save();
        mWorld = mWorld.Restart(new DateTime(2024, 10, 27, 2, 15, 0));
        mWorld.StartUp();
        Assert.Equal(4, mWorld["Player"].Value);
        // The list keeps the order of writing: 012000 stands after 015930 although it sorts before
        // it.
        Assert.Equal(
            ["1.0.0,20241027004000", "1.0.0,20241027015930", "1.0.0,20241027012000", "1.0.0,20241027021000"],
            mWorld.StoredList());
        Assert.Empty(mWorld.Errors);
    }
}
