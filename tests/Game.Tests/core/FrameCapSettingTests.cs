/*
 * Follows the frame cap in both directions: from the stored settings through StandardGame.Install
 * to FramePacing, and from Setting.ChangeFrameCap back to the store. Each case has its own
 * temporary folder.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game.Tests.core;

public class FrameCapSettingTests
{
    // What a stored frame cap becomes on the next start: a sound value is kept, an odd one gives 60.
    [Theory]
    [InlineData(null, 60)]
    [InlineData(30, 30)]
    [InlineData(0, 0)]
    [InlineData(144, 144)]
    [InlineData(5, 60)]
    [InlineData(-1, 60)]
    [InlineData(100000, 60)]
    public void A_stored_frame_cap_reaches_the_window_when_it_makes_sense(int? stored, int expected)
    {
        using var folder = new TempFolder();
        var paths = new DataPaths(folder.Root);
        var store = new KeyValueStore(paths);
        // Written in every row, so the null row differs from the others only by its missing cap.
        store.SetInt(Setting.SettingSetKey, 1);
        if (stored is { } cap)
        {
            store.SetInt(Setting.FrameCapKey, cap);
        }

        // Install is given only the paths, so the values must be on disk before it runs.
        store.Save();
        using var host = new EngineHost();
        StandardGame.Install(host, paths);

        Assert.Equal(expected, FramePacing.Of(host).Cap);
    }

    [Fact]
    public void Changing_the_cap_applies_and_keeps_it_and_an_odd_one_changes_nothing()
    {
        using var folder = new TempFolder();
        var paths = new DataPaths(folder.Root);
        using (var host = new EngineHost())
        {
            StandardGame.Install(host, paths);
            var setting = (Setting)GameServices.Language;
            Assert.Equal(FramePacing.DefaultCap, FramePacing.Of(host).Cap);

            setting.ChangeFrameCap(host, 90);
            // A refused change leaves 90 standing; it does not fall back to 60 as an odd stored
            // value does.
            setting.ChangeFrameCap(host, 3);

            Assert.Equal(90, setting.FrameCap);
            Assert.Equal(90, FramePacing.Of(host).Cap);
        }

        // A new store sees only what reached the disk.
        Assert.Equal(90, new KeyValueStore(paths).GetInt(Setting.FrameCapKey));
    }
}
