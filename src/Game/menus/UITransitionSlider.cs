using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// Two bars on one track: <see cref="Main"/> shows a value at once, <see cref="Second"/> behind it
/// catches up one second of real time after the first of a run of changes, to the latest value,
/// so the gap shows how much was just lost. Changes during that second only move the main bar.
/// </summary>
public sealed class UITransitionSlider : Widget
{
    public const float TransitionSeconds = 1f;

    private bool mInTransition;
    private float mFinal = 1f;
    private float mElapsed;

    public UITransitionSlider()
    {
        Second = Add(new UiProgressBar { Name = "Second", MirrorInRightToLeft = true });
        Second.Stretch();
        Main = Add(new UiProgressBar { Name = "Main", Color = UiColor.Clear, MirrorInRightToLeft = true });
        Main.Stretch();
        Main.Value = 1f;
        Second.Value = 1f;
    }

    public UiProgressBar Main { get; }

    public UiProgressBar Second { get; }

    public bool InTransition => mInTransition;

    protected override bool NeedsTick => true;

    public void ChangeSlider(float amount)
    {
        Main.Value = amount;
        mFinal = Main.Value;
        if (!mInTransition && IsActiveInHierarchy)
        {
            mInTransition = true;
            mElapsed = 0f;
        }
    }

    /// <summary>Both bars at <paramref name="amount"/> now, with no trail (a battle's first look at its base).</summary>
    public void SetAtOnce(float amount)
    {
        Main.Value = amount;
        Second.Value = Main.Value;
        mFinal = Main.Value;
        mInTransition = false;
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (!mInTransition)
        {
            return;
        }

        mElapsed += unscaledDeltaTime;
        if (mElapsed >= TransitionSeconds - 1e-4f)
        {
            Second.Value = mFinal;
            mInTransition = false;
        }
    }
}
