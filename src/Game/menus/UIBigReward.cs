/*
 * Queues text-and-picture notices and plays them one after another, as a small state machine over
 * the panel's opacity. Add enqueues a notice and calls ShowNext when none is running; from there
 * Tick carries it through FadingIn, Holding and FadingOut, then calls ShowNext again or switches
 * the widget off. A tap only raises a flag, which Tick reads while holding. mInProgress and mPhase
 * change together: a notice is in progress exactly while the phase is not Idle.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The menu's big notice of a reward received outside a claim: one at a time, first in first out.
/// Each fades in, holds for 3 s or until tapped, and fades out; while notices wait the screen
/// takes the taps.
/// </summary>
public sealed class UIBigReward : Widget
{
    /// <summary>
    /// Added once per FadeInSeconds: steps of 0.1 every 0.05 s take the panel from 0 to 1 in about
    /// half a second.
    /// </summary>
    public const float FadeInStep = 0.1f;
    public const float FadeInSeconds = 0.05f;
    public const float HoldSeconds = 3f;
    /// <summary>
    /// Taken off once per physics step, so the fade-out follows GameClock and not FadeInSeconds.
    /// </summary>
    public const float FadeOutStep = 0.1f;

    private enum Phase
    {
        Idle,
        FadingIn,
        Holding,
        FadingOut,
    }

    private readonly Queue<(string Text, string Image)> mQueue = new();
    private readonly UiPanel mPanel;
    private Phase mPhase;
    /// <summary>
    /// Tells Add whether to start a notice or leave it queued; lowered at the end of the fade-out
    /// or by Clear.
    /// </summary>
    private bool mInProgress;
    /// <summary>
    /// Only Holding reads it. A tap during the fade-in is kept and ends the hold at its first tick;
    /// a tap during the fade-out is wiped by ShowNext, so it can't skip the next notice.
    /// </summary>
    private bool mSkipped;
    private float mElapsed;

    public UIBigReward()
    {
        Id = "menu.notice";
        Name = "BigReward";
        Stretch();
        TapArea = Add(new MenuButton { Id = "menu.notice.tap", Color = new UiColor(0, 0, 0, 120), OutlineWidth = 0f, CornerRadius = 0f, Pressed = OnTap });
        TapArea.Stretch();
        mPanel = Add(new UiPanel
        {
            Id = "menu.notice.panel",
            Color = new UiColor(20, 27, 46, 245),
            CornerRadius = 60f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 5f,
            RaycastTarget = false,
        }.At(0.5f, 0.5f, Vector2.Zero, new Vector2(760f, 620f)));
        mPanel.Add(new UiImage { Name = "Glow", Color = new UiColor(255, 200, 80, 26), CornerRadius = 180f, OutlineColor = new UiColor(255, 200, 80, 150), OutlineWidth = 5f, RaycastTarget = false })
            .At(0.5f, 0f, new Vector2(0f, 230f), new Vector2(360f, 360f));
        Picture = mPanel.Add(new UiImage { Id = "menu.notice.picture", Color = UiColor.White, RaycastTarget = false }
            .At(0.5f, 0f, new Vector2(0f, 230f), new Vector2(300f, 300f)));
        TextRow = mPanel.Add(new UiText
        {
            Id = "menu.notice.text",
            FontSize = 72f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
            RaycastTarget = false,
        }.At(0.5f, 1f, new Vector2(0f, -90f), new Vector2(700f, 110f)));
        Active = false;
    }

    public MenuButton TapArea { get; }

    public UiImage Picture { get; }

    public UiText TextRow { get; }

    public bool InProgress => mInProgress;

    public int Waiting => mQueue.Count;

    /// <summary>The opacity of the notice's panel.</summary>
    public float PanelOpacity => mPanel.Opacity;

    /// <summary>Notices shown so far, to tell the order in tests.</summary>
    public int ShownCount { get; private set; }

    protected override bool NeedsTick => true;

    public void Add(string text, string image)
    {
        Active = true;
        // Nulls become empty strings here, so ShowNext can read the text's length without a check.
        mQueue.Enqueue((text ?? string.Empty, image ?? string.Empty));
        if (!mInProgress)
        {
            ShowNext();
        }
    }

    public void OnTap() => mSkipped = true;

    /// <summary>Drops every notice at once (the menu is going).</summary>
    public void Clear()
    {
        // Queue, flag and phase are reset together so that a later Add starts a notice at once.
        // Opacity, timer and tap flag can stay as they are, because ShowNext sets them again.
        mQueue.Clear();
        mInProgress = false;
        mPhase = Phase.Idle;
        Active = false;
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (mPhase == Phase.Idle)
        {
            return;
        }

        mElapsed += unscaledDeltaTime;
        switch (mPhase)
        {
            case Phase.FadingIn:
                // A long frame takes several steps and keeps the rest: 0.12 s gives two steps,
                // opacity 0.2, with 0.02 s left for the next tick.
                while (mElapsed >= FadeInSeconds && mPanel.Opacity < 1f)
                {
                    mElapsed -= FadeInSeconds;
                    mPanel.Opacity = Math.Min(1f, mPanel.Opacity + FadeInStep);
                }

                if (mPanel.Opacity >= 1f)
                {
                    mPhase = Phase.Holding;
                    // Leftover fade time is dropped so that the hold is measured from full
                    // opacity.
                    mElapsed = 0f;
                }

                break;
            case Phase.Holding:
                if (mElapsed >= HoldSeconds || mSkipped)
                {
                    mPhase = Phase.FadingOut;
                    mElapsed = 0f;
                }

                break;
            case Phase.FadingOut:
                while (mElapsed >= GameClock.PhysicsStepSeconds && mPanel.Opacity > 0f)
                {
                    mElapsed -= GameClock.PhysicsStepSeconds;
                    mPanel.Opacity = Math.Max(0f, mPanel.Opacity - FadeOutStep);
                }

                if (mPanel.Opacity <= 0f)
                {
                    mInProgress = false;
                    mPhase = Phase.Idle;
                    // The widget goes inactive only with an empty queue; otherwise the next notice
                    // follows in the same tick.
                    if (mQueue.Count == 0)
                    {
                        Active = false;
                    }
                    else
                    {
                        ShowNext();
                    }
                }

                break;
        }
    }

    private void ShowNext()
    {
        SoundManager.PlayReward();
        mInProgress = true;
        mSkipped = false;
        var (text, image) = mQueue.Dequeue();
        Picture.Icon = image;
        TextRow.Text = text;
        // A notice without text hides its row and shows the picture alone.
        TextRow.Active = text.Length > 0;
        ShownCount++;
        mPanel.Opacity = 0f;
        TapArea.Opacity = 1f;
        mElapsed = 0f;
        mPhase = Phase.FadingIn;
    }
}
