/*
 * Checks how ResolutionManager picks a render size for a quality level and how it lowers the
 * stored quality on a slow device. The size arithmetic is tested directly on static methods. The
 * rest goes through Device, which builds a host, a settings store in a temporary folder and a
 * manager, then feeds frames of a chosen length. A lowered quality is written to the store for the
 * next start, while the running picture stays as it was. A choice made by hand is not lowered.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.core;

public sealed class ResolutionManagerTests
{
    /// <summary>
    /// 2340x1080 is first scaled to a height of 720, giving 1560x720; Medium then takes 7/8 of each
    /// side and low takes 3/4. A screen lower than the limit is not enlarged, so 1280x600 stays as
    /// it is for High.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 720, GraphicQuality.High, 1560, 720)]
    [InlineData(2340, 1080, 720, GraphicQuality.Medium, 1365, 630)]
    [InlineData(2340, 1080, 720, GraphicQuality.low, 1170, 540)]
    [InlineData(1280, 600, 720, GraphicQuality.High, 1280, 600)]
    [InlineData(1280, 600, 720, GraphicQuality.low, 960, 450)]
    public void Each_quality_draws_a_share_of_the_largest_picture(int screenWidth, int screenHeight, int maxHeight, GraphicQuality quality, int width, int height)
    {
        var max = ResolutionManager.MaxResolutionFor(screenWidth, screenHeight, maxHeight);

        Assert.Equal((width, height), ResolutionManager.ResolutionOf(quality, max));
    }

    private sealed class Device : IDisposable
    {
        /// <summary>
        /// The default of -1 stores no quality at all, as on a first start.
        /// </summary>
        public Device(int quality = -1, bool manual = false)
        {
            Folder = new TempFolder();
            Host = new EngineHost(new EngineHostOptions { MonotonicClock = new ManualMonotonicClock(), RethrowExceptions = true });
            Host.Screen.Resize(2340, 1080);
            Store = new KeyValueStore(new DataPaths(Folder.Root));
            if (quality >= 0)
            {
                Store.SetInt(ResolutionManager.QualityKey, quality);
            }

            if (manual)
            {
                Store.SetInt(ResolutionManager.ManualGraphicKey, 1);
            }

            Host.SetService(Store);
            // The screen size, the stored keys and the store service are in place before this
            // call, because the manager takes its starting quality from them. A limit of 5 seconds
            // sets the run lengths used in the tests.
            Manager = ResolutionManager.Create(new SettingContent { MaxHeightSize = 720, TimeToChangeQualityAuto = 5 });
            Host.Frame(1f / 60f);
        }

        public TempFolder Folder { get; }

        public EngineHost Host { get; }

        public KeyValueStore Store { get; }

        public ResolutionManager Manager { get; }

        /// <summary>
        /// A new store is opened on the same folder, so this shows what was really written to disk
        /// and not what Store holds in memory. -1 means nothing was written.
        /// </summary>
        public int StoredQuality => new KeyValueStore(new DataPaths(Folder.Root)).GetInt(ResolutionManager.QualityKey, -1);

        /// <summary>
        /// Time passes by frames and not by waiting: 5.5 seconds at 0.1 is about 55 frames at ten
        /// frames a second.
        /// </summary>
        public void Run(float seconds, float frameSeconds)
        {
            for (var t = 0f; t < seconds; t += frameSeconds)
            {
                Host.Frame(frameSeconds);
            }
        }

        public void Dispose()
        {
            // The host goes before the folder that its store works on.
            Host.Dispose();
            Folder.Dispose();
        }
    }

    [Theory]
    [InlineData(GraphicQuality.High, GraphicQuality.Medium)]
    [InlineData(GraphicQuality.Medium, GraphicQuality.low)]
    [InlineData(GraphicQuality.low, GraphicQuality.low)]
    public void A_slow_device_stores_a_lower_quality_for_the_next_start_only(GraphicQuality current, GraphicQuality next)
    {
        using var device = new Device((int)current);
        Assert.Equal(current, ResolutionManager.CurrenGraphicQuality);
        // The size is noted before the slow run, to prove later that the running picture did not
        // change.
        var (width, height) = (RenderQuality.Of(device.Host).TargetWidth, RenderQuality.Of(device.Host).TargetHeight);

        // Five slow seconds are not more than five: nothing yet.
        device.Run(5.5f, 0.1f);
        Assert.Equal((int)current, device.StoredQuality);

        // About 7.5 slow seconds have now passed in total, which is over the limit. low has no
        // lower step and stays.
        device.Run(2f, 0.1f);

        Assert.Equal((int)next, device.StoredQuality);
        Assert.Equal(current, ResolutionManager.CurrenGraphicQuality);
        Assert.Equal((width, height), (RenderQuality.Of(device.Host).TargetWidth, RenderQuality.Of(device.Host).TargetHeight));
        Assert.False(device.Manager.Watching);
    }

    [Fact]
    public void A_fast_second_starts_the_count_again_and_a_choice_by_hand_is_never_lowered()
    {
        using (var device = new Device())
        {
            device.Run(4.5f, 0.1f);
            device.Run(1.2f, 1f / 60f);
            // The slow time adds up to 9 seconds, but the fast stretch splits it into two parts of
            // 4.5, each under the limit.
            device.Run(4.5f, 0.1f);
            // 0 is High, written at the first start; an untouched store would give -1.
            Assert.Equal(0, device.StoredQuality);
        }

        using (var device = new Device((int)GraphicQuality.High, manual: true))
        {
            Assert.False(device.Manager.Watching);
            device.Run(20f, 0.1f);
            Assert.Equal(0, device.StoredQuality);
        }

        using (var device = new Device())
        {
            ResolutionManager.SetGraphic(GraphicQuality.Medium, Manual: true);
            device.Run(20f, 0.1f);
            Assert.Equal((int)GraphicQuality.Medium, device.StoredQuality);
            // Unlike the automatic step, a choice by hand changes the picture at once: Medium is
            // 1365x630 at level 1.
            Assert.Equal((1365, 630, 1), (RenderQuality.Of(device.Host).TargetWidth, RenderQuality.Of(device.Host).TargetHeight, RenderQuality.Of(device.Host).Level));
        }
    }

    [Fact]
    public void An_unknown_stored_quality_is_high()
    {
        // 7 is not a defined quality, so the start falls back to High and its full size.
        using var device = new Device(7);

        Assert.Equal(GraphicQuality.High, ResolutionManager.CurrenGraphicQuality);
        Assert.Equal((1560, 720, 2), (RenderQuality.Of(device.Host).TargetWidth, RenderQuality.Of(device.Host).TargetHeight, RenderQuality.Of(device.Host).Level));
    }
}
