namespace BoltBarrage.Engine.Rendering;

/// <summary>
/// What a host has to draw: its enabled cameras, shape visuals and scene looks, kept up to date by
/// the components themselves as they are enabled and disabled, so the window never searches the
/// scene tree each frame. One per host, attached as a service on first use.
/// </summary>
public sealed class RenderWorld
{
    public const string MainCameraTag = "MainCamera";

    private readonly List<Camera> mCameras = [];
    private readonly List<ShapeVisual> mVisuals = [];
    private readonly List<SceneLook> mLooks = [];
    private Camera? mMainCamera;
    private bool mMainCameraKnown;

    private RenderWorld(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    /// <summary>Enabled shape visuals in the order they were enabled.</summary>
    public IReadOnlyList<ShapeVisual> Visuals => mVisuals;

    public IReadOnlyList<Camera> Cameras => mCameras;

    /// <summary>The look of the scene: the first enabled <see cref="SceneLook"/>, or the defaults.</summary>
    public SceneLook Look => mLooks.Count > 0 ? mLooks[0] : SceneLook.Defaults;

    /// <summary>The first (oldest) enabled camera tagged <see cref="MainCameraTag"/>, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            // A cached camera that was disabled or lost its tag is looked up again; enabling or
            // disabling any camera also drops the cache.
            if (mMainCameraKnown && mMainCamera != null && mMainCamera.IsActiveAndEnabled && mMainCamera.CompareTag(MainCameraTag))
            {
                return mMainCamera;
            }

            mMainCamera = FindMainCamera();
            mMainCameraKnown = true;
            return mMainCamera;
        }
    }

    /// <summary>The render world of <paramref name="host"/>, made on first use.</summary>
    public static RenderWorld Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var world = host.GetService<RenderWorld>();
        if (world == null)
        {
            world = new RenderWorld(host);
            host.SetService(world);
        }

        return world;
    }

    internal static RenderWorld? For(Component component)
    {
        var host = component.GameObject?.Host;
        return host == null || host.IsDisposed ? null : Of(host);
    }

    internal void Add(Camera camera)
    {
        mCameras.Add(camera);
        mMainCameraKnown = false;
    }

    internal void Remove(Camera camera)
    {
        mCameras.Remove(camera);
        mMainCameraKnown = false;
    }

    internal void Add(ShapeVisual visual)
    {
        visual.RenderIndex = mVisuals.Count;
        mVisuals.Add(visual);
    }

    internal void Remove(ShapeVisual visual)
    {
        // Swap-remove keeps disabling a visual O(1) when thousands come and go.
        var index = visual.RenderIndex;
        if (index < 0 || index >= mVisuals.Count || mVisuals[index] != visual)
        {
            return;
        }

        var last = mVisuals.Count - 1;
        if (index != last)
        {
            mVisuals[index] = mVisuals[last];
            mVisuals[index].RenderIndex = index;
        }

        mVisuals.RemoveAt(last);
        visual.RenderIndex = -1;
    }

    internal void Add(SceneLook look) => mLooks.Add(look);

    internal void Remove(SceneLook look) => mLooks.Remove(look);

    private Camera? FindMainCamera()
    {
        Camera? best = null;
        for (var i = 0; i < mCameras.Count; i++)
        {
            var c = mCameras[i];
            if (c.IsActiveAndEnabled && c.CompareTag(MainCameraTag) && (best == null || c.Sequence < best.Sequence))
            {
                best = c;
            }
        }

        return best;
    }
}
