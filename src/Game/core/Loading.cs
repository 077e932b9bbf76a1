using System.Collections;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

public enum LoadingType
{
    Loading = 0,
    Conecting = 1,
}

/// <summary>
/// The full-screen overlay shown while a scene loads in the background or while the game waits
/// for a connection. It fades in, stays until the load is done (or until <see cref="DoNotShow"/>
/// for a connection), fades out and lets input through again. Its object survives scene changes,
/// since it has to cover the very change it announces.
/// </summary>
public sealed class Loading : Component
{
    private static Loading? mInstance;

    private bool mActived;
    private Routine? mShowing;
    private float mOpacity;
    private bool mBlocksInput;
    private LoadingScreen? mScreen;

    /// <summary>The overlay, made on a lasting object of its own when none exists.</summary>
    public static Loading Instance
    {
        get
        {
            if (IsHeld(mInstance))
            {
                return mInstance!;
            }

            var found = GameObject.FindObjectOfType<Loading>(includeInactive: true);
            if (found is not null)
            {
                mInstance = found;
                return found;
            }

            var carrier = new GameObject("Loading");
            GameObject.DontDestroyOnLoad(carrier);
            mInstance = carrier.AddComponent<Loading>();
            return mInstance;
        }
    }

    /// <summary>Shown for <see cref="LoadingType.Conecting"/> only.</summary>
    public GameObject? ConectingLayout { get; set; }

    /// <summary>Shown for <see cref="LoadingType.Loading"/> only.</summary>
    public GameObject? LoadingLayout { get; set; }

    public bool Actived => mActived;

    /// <summary>The overlay's opacity, 0 (hidden) to 1; the interface draws its group with it.</summary>
    public float Opacity
    {
        get => mOpacity;
        private set
        {
            mOpacity = value;
            mScreen?.Follow(this);
        }
    }

    /// <summary>Whether the overlay takes the pointer away from what lies under it.</summary>
    public bool BlocksInput
    {
        get => mBlocksInput;
        private set
        {
            mBlocksInput = value;
            mScreen?.Follow(this);
        }
    }

    public void Show(SceneLoadOperation? operation, LoadingType type)
    {
        mActived = true;
        ConectingLayout?.SetActive(type == LoadingType.Conecting);
        LoadingLayout?.SetActive(type == LoadingType.Loading);
        BlocksInput = true;
        StopRoutine(mShowing);
        mShowing = StartRoutine(Showing(operation));
    }

    /// <summary>Ends the overlay: it fades out at once (a load it waits for still ends it by itself).</summary>
    public void DoNotShow() => mActived = false;

    protected override void OnCreated()
    {
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }

        // The overlay brings its look with it, wherever it is made; the look follows every change
        // at once, so the pointer is blocked and let through in the very frame the overlay decides.
        mScreen = GetComponent<LoadingScreen>() ?? GameObject.AddComponent<LoadingScreen>();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private IEnumerator Showing(SceneLoadOperation? operation)
    {
        while (Opacity < 1f && mActived)
        {
            Opacity = Math.Min(1f, Opacity + 0.3f);
            yield return Wait.EndOfFrame;
        }

        Opacity = 1f;
        if (operation is not null)
        {
            while (!operation.IsDone)
            {
                yield return null;
            }

            mActived = false;
        }

        while (mActived)
        {
            yield return Wait.EndOfFrame;
        }

        while (Opacity > 0f)
        {
            Opacity = Math.Max(0f, Opacity - 0.1f);
            yield return Wait.EndOfFrame;
        }

        Opacity = 0f;
        BlocksInput = false;
        mShowing = null;
    }

    private static bool IsHeld(Loading? loading) =>
        loading is not null && !loading.IsDestroyed && loading.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull is not null;
}
