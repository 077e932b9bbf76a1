using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The battle screen's touch area: dragging turns the movable rig (the main gun and the view with
/// it), lifting the finger for half a second of real time asks for the perk choice, and an idle
/// finger brings up a hint after two seconds. The mouse stands in for the finger; a drag that
/// began on the interface is not the battle's.
/// </summary>
/// <remarks>
/// Conventions: the engine's screen counts pixels from the bottom-left with y up, so dragging
/// right or up gives positive offsets, and they aim right and up: a positive yaw turns +z toward
/// +x, and a negative pitch turns +z upward. Nothing here converts axes; only the window does, when
/// it feeds the pointer.
/// </remarks>
public sealed class GUIControler : Component
{
    public const float EndDragSeconds = 0.5f;
    public const float HintSeconds = 2f;

    /// <summary>Shown when an idle finger should drag to aim (optional).</summary>
    public Widget? PlayHint;

    /// <summary>Shown when an idle finger could go back to the battle from the perk choice (optional).</summary>
    public Widget? PerkHint;

    /// <summary>The largest turns in degrees: pitch first, then yaw.</summary>
    public Vector2 MaxRotation = new(20f, 35f);

    private float mSensitivity = 1f;
    private Vector2 mMinAndMaxDrag = Vector2.One;
    private Vector2 mStartPositon;
    private Vector2 mLastPosition;
    private bool mGameToucheAvailable;
    private bool mFirstAiming = true;
    private bool mDragging;
    private bool mDragBegun;
    private double mEndDragAt = double.NaN;
    private bool mHintRequested;
    private float mHintTimer;
    private ScreenState? mScreen;
    private bool mSubscribed;

    public float Sensitivity => mSensitivity;

    /// <summary>Half the drag that turns the rig all the way, in pixels (x, y); at least one pixel each.</summary>
    public Vector2 DragHalfRange => mMinAndMaxDrag;

    public bool TouchAvailable => mGameToucheAvailable;

    public bool IsDragging => mDragging;

    /// <summary>Whether the lifted finger will ask for the perks once its half second is up.</summary>
    public bool EndDragPending => !double.IsNaN(mEndDragAt);

    public bool HintShown => (PlayHint?.Active ?? false) || (PerkHint?.Active ?? false);

    /// <summary>The drag halves for a screen: half the width and a sixth of the height (whole pixels, at least 1).</summary>
    public static Vector2 HalfRangesFor(int width, int height) => new(Math.Max(1, width / 2), Math.Max(1, height / 6));

    public void OnBeingDrag()
    {
        if (!mGameToucheAvailable)
        {
            return;
        }

        mDragBegun = true;

        var pointer = Input.PointerPosition;
        if (mFirstAiming)
        {
            mStartPositon = pointer;
            mFirstAiming = false;
        }
        else
        {
            // The aim goes on from where the last drag left it, not from the middle.
            mStartPositon = pointer - mLastPosition;
        }

        GamePlayManager.Instance?.ChangeTouchState(true);
        mEndDragAt = double.NaN;
    }

    public void OnDrag()
    {
        if (!mGameToucheAvailable || mFirstAiming)
        {
            return;
        }

        var pointer = Input.PointerPosition;
        var half = mMinAndMaxDrag;
        var dx = Math.Clamp((pointer.X - mStartPositon.X) * mSensitivity, -half.X, half.X);
        var dy = Math.Clamp((pointer.Y - mStartPositon.Y) * mSensitivity, -half.Y, half.Y);
        var angles = new Vector3(-MaxRotation.X * dy / half.Y, MaxRotation.Y * dx / half.X, 0f);
        GunManager.Instance?.ChangeRotation(angles);
        CancelHint();
    }

    public void OnEndDrag()
    {
        if (!mGameToucheAvailable)
        {
            return;
        }

        mLastPosition = Input.PointerPosition - mStartPositon;
        mEndDragAt = EngineHost.Current.Clock.RealTime + EndDragSeconds;
    }

    /// <summary>Touch works only while the battle is played or offers its perks.</summary>
    public void OnGamePlayStateChange(GameState state, GameReward reward)
    {
        mGameToucheAvailable = state is GameState.Play or GameState.ShowPerks;
        if (!mGameToucheAvailable)
        {
            // A hint to drag means nothing once the battle is over (or not yet begun).
            CancelHint();
        }
    }

    protected override void OnCreated()
    {
        var host = GameObject.Host ?? EngineHost.Current;
        mScreen = host.Screen;
        mScreen.Resized += OnResized;
        OnResized(mScreen.Width, mScreen.Height);

        // Read once per battle: the slider lives in the menu, so it cannot move during a drag.
        mSensitivity = Setting.Instance?.Sensitivity ?? Setting.SensitivityFor(SettingContent.Shipped, Setting.DefaultSensitivityPrecent);

        GamePlayManager.OnGamePlayStateChange += OnGamePlayStateChange;
        mSubscribed = true;
        var battle = GamePlayManager.Instance;
        if (battle != null)
        {
            mGameToucheAvailable = battle.CurrentGameState is GameState.Play or GameState.ShowPerks;
        }

        HideHints();
    }

    protected override void OnDestroyed()
    {
        if (mScreen != null)
        {
            mScreen.Resized -= OnResized;
            mScreen = null;
        }

        if (mSubscribed)
        {
            mSubscribed = false;
            GamePlayManager.OnGamePlayStateChange -= OnGamePlayStateChange;
        }
    }

    protected override void OnUpdate()
    {
        // The touch area's begin, drag and end, from the one pointer.
        if (Input.PointerDown)
        {
            mDragging = !Input.PointerOverInterface;
            mDragBegun = false;
            if (mDragging)
            {
                OnBeingDrag();
            }
        }
        else if (mDragging && Input.PointerHeld && !mDragBegun)
        {
            // A finger put down during the opening (or a perk pause) starts aiming the moment the
            // battle takes touches, from where it is then, rather than waiting for a new press.
            OnBeingDrag();
        }
        else if (mDragging && Input.PointerHeld && Input.PointerDelta != Vector2.Zero)
        {
            OnDrag();
        }

        if (mDragging && Input.PointerUp)
        {
            mDragging = false;
            if (mDragBegun)
            {
                OnEndDrag();
            }

            mDragBegun = false;
        }

        if (!double.IsNaN(mEndDragAt) && EngineHost.Current.Clock.RealTime >= mEndDragAt)
        {
            mEndDragAt = double.NaN;
            GamePlayManager.Instance?.ChangeTouchState(false);
        }

        UpdateHint();
    }

    private void OnResized(int width, int height) => mMinAndMaxDrag = HalfRangesFor(width, height);

    private void UpdateHint()
    {
        if (Input.PointerHeld)
        {
            CancelHint();
            return;
        }

        if (!mGameToucheAvailable)
        {
            return;
        }

        if (!mHintRequested)
        {
            mHintRequested = true;
            mHintTimer = 0f;
            HideHints();
            return;
        }

        if (HintShown)
        {
            return;
        }

        mHintTimer += Clock.DeltaTime;
        if (mHintTimer >= HintSeconds)
        {
            var state = GamePlayManager.Instance?.CurrentGameState;
            if (state == GameState.Play)
            {
                Show(PlayHint, true);
            }
            else if (state == GameState.ShowPerks)
            {
                Show(PerkHint, true);
            }
        }
    }

    private void CancelHint()
    {
        if (!mHintRequested && !HintShown)
        {
            return;
        }

        mHintRequested = false;
        mHintTimer = 0f;
        HideHints();
    }

    private void HideHints()
    {
        Show(PlayHint, false);
        Show(PerkHint, false);
    }

    private static void Show(Widget? hint, bool shown)
    {
        if (hint != null)
        {
            hint.Active = shown;
        }
    }
}
