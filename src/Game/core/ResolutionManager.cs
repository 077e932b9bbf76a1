using System.Runtime.CompilerServices;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

public enum GraphicQuality
{
    High = 0,
    Medium = 1,
    low = 2,
}

/// <summary>
/// Chooses how finely the scene is drawn: `High` at the full maximum picture (the screen's, or
/// <see cref="SettingContent.MaxHeightSize"/> high at the screen's aspect), `Medium` at 7/8 of it
/// and `low` at 6/8, each with its engine level. Unless the player chose by hand it watches the
/// real frame time and, after too many slow seconds in a row, stores a lower quality for the next
/// start; the quality in use never changes under the player's eyes.
/// </summary>
public sealed class ResolutionManager : Component
{
    public const string QualityKey = "Quality";
    public const string ManualGraphicKey = "ManualGraphic";

    /// <summary>Below this many frames a second a second counts as slow.</summary>
    public const float SlowFramesPerSecond = 15f;

    private static readonly PerHost<State> sState = new(static () => new State());

    public int MaxHeightSize = 720;
    public int TimeToChangeQualityAuto = 10;

    private float mDeltaTime = 1f / 60f;
    private int mLowFpsTime;
    private double mLastCheckTime;
    private bool mWatching;
    private ScreenState? mScreen;

    public static GraphicQuality CurrenGraphicQuality => sState.Value.mGraphicQuality;

    /// <summary>Whether the quality was chosen by hand (then it is never lowered by itself).</summary>
    public static bool ManualSet => sState.Value.mManualSet;

    public static (int Width, int Height) MaxResolution => sState.Value.mMaxResolution;

    /// <summary>Whether the frame rate is being watched for the slow-device fallback.</summary>
    public bool Watching => mWatching;

    public static ResolutionManager Create(SettingContent tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        var carrier = new GameObject(nameof(ResolutionManager));
        GameObject.DontDestroyOnLoad(carrier);
        var manager = carrier.AddComponent<ResolutionManager>();
        manager.MaxHeightSize = tuning.MaxHeightSize;
        manager.TimeToChangeQualityAuto = tuning.TimeToChangeQualityAuto;
        return manager;
    }

    /// <summary>The largest picture: the screen's when it is lower than <paramref name="maxHeightSize"/>, else that high at the screen's aspect.</summary>
    public static (int Width, int Height) MaxResolutionFor(int screenWidth, int screenHeight, int maxHeightSize)
    {
        if (screenHeight < maxHeightSize || screenHeight <= 0)
        {
            return (screenWidth, screenHeight);
        }

        return ((int)((double)screenWidth * maxHeightSize / screenHeight), maxHeightSize);
    }

    /// <summary>The picture of a quality: 6/8, 7/8 or all of the maximum, cut to whole pixels.</summary>
    public static (int Width, int Height) ResolutionOf(GraphicQuality quality, (int Width, int Height) max)
    {
        var eighths = quality switch
        {
            GraphicQuality.low => 6,
            GraphicQuality.Medium => 7,
            _ => 8,
        };
        return (max.Width * eighths / 8, max.Height * eighths / 8);
    }

    /// <summary>The engine level a quality draws with.</summary>
    public static int LevelOf(GraphicQuality quality) => quality switch
    {
        GraphicQuality.low => 0,
        GraphicQuality.Medium => 1,
        _ => 2,
    };

    /// <summary>Applies and stores <paramref name="quality"/>; chosen by hand it also ends the watching for good.</summary>
    public static void SetGraphic(GraphicQuality quality, bool Manual)
    {
        var state = sState.Value;
        state.mGraphicQuality = quality;
        var host = EngineHost.CurrentOrNull;
        if (host == null || host.IsDisposed)
        {
            return;
        }

        Apply(host, state);
        var store = host.GetService<KeyValueStore>();
        store?.SetInt(QualityKey, (int)quality);
        if (Manual)
        {
            state.mManualSet = true;
            store?.SetInt(ManualGraphicKey, 1);
            var manager = GameObject.FindObjectOfType<ResolutionManager>();
            if (manager != null)
            {
                manager.mWatching = false;
            }
        }

        store?.Save();
    }

    /// <summary>The quality one step coarser, for the next start.</summary>
    public static GraphicQuality FallbackFor(GraphicQuality current) =>
        current == GraphicQuality.High ? GraphicQuality.Medium : GraphicQuality.low;

    protected override void OnStart()
    {
        var host = GameObject.Host ?? EngineHost.Current;
        var state = sState.Value;
        mScreen = host.Screen;
        state.mMaxResolution = MaxResolutionFor(mScreen.Width, mScreen.Height, MaxHeightSize);
        mScreen.Resized += OnResized;

        var store = host.GetService<KeyValueStore>();
        var stored = store?.GetInt(QualityKey, 0) ?? 0;
        if (stored is < (int)GraphicQuality.High or > (int)GraphicQuality.low)
        {
            Log.ef("[ResolutionManager] Stored quality {0} is unknown; using High", stored);
            stored = (int)GraphicQuality.High;
        }

        state.mManualSet = (store?.GetInt(ManualGraphicKey, 0) ?? 0) == 1;
        mWatching = !state.mManualSet;
        mLastCheckTime = host.Clock.RealTime;
        SetGraphic((GraphicQuality)stored, Manual: false);
    }

    protected override void OnUpdate()
    {
        if (!mWatching)
        {
            return;
        }

        var clock = (GameObject.Host ?? EngineHost.Current).Clock;
        mDeltaTime += (clock.UnscaledDeltaTime - mDeltaTime) * 0.1f;
        if (clock.RealTime - mLastCheckTime < 1.0)
        {
            return;
        }

        mLastCheckTime = clock.RealTime;
        if (mDeltaTime <= 0f || 1f / mDeltaTime >= SlowFramesPerSecond)
        {
            mLowFpsTime = 0;
            return;
        }

        mLowFpsTime++;
        if (mLowFpsTime > TimeToChangeQualityAuto)
        {
            var next = FallbackFor(sState.Value.mGraphicQuality);
            var store = (GameObject.Host ?? EngineHost.Current).GetService<KeyValueStore>();
            store?.SetInt(QualityKey, (int)next);
            store?.Save();
            Log.df("[ResolutionManager] The game runs slowly; the next start draws at {0}", next);
            mWatching = false;
        }
    }

    protected override void OnDestroyed()
    {
        if (mScreen != null)
        {
            mScreen.Resized -= OnResized;
            mScreen = null;
        }
    }

    private static void Apply(EngineHost host, State state)
    {
        var (width, height) = ResolutionOf(state.mGraphicQuality, state.mMaxResolution);
        var quality = RenderQuality.Of(host);
        quality.Level = LevelOf(state.mGraphicQuality);
        var screen = host.Screen;
        if (width >= screen.Width && height >= screen.Height)
        {
            quality.SetTarget(0, 0);
        }
        else
        {
            quality.SetTarget(width, height);
        }
    }

    // A desktop window can be resized: the picture follows its new aspect at the same quality.
    private void OnResized(int width, int height)
    {
        var state = sState.Value;
        state.mMaxResolution = MaxResolutionFor(width, height, MaxHeightSize);
        Apply(GameObject.Host ?? EngineHost.Current, state);
    }

    private sealed class State
    {
        public bool mManualSet;
        public (int Width, int Height) mMaxResolution;
        public GraphicQuality mGraphicQuality = GraphicQuality.High;
    }
}
