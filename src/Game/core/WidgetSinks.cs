using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>A label as a place where the game logic puts a text.</summary>
public sealed class TextSink(UiText text) : ITextSink
{
    public UiText Text { get; } = text ?? throw new ArgumentNullException(nameof(text));

    public void SetText(string text) => Text.Text = text;
}

/// <summary>An interface bar as the game logic's progress bar.</summary>
public sealed class ProgressBarSink(UiProgressBar bar) : IProgressBar
{
    public UiProgressBar Bar { get; } = bar ?? throw new ArgumentNullException(nameof(bar));

    public float Value
    {
        get => Bar.Value;
        set => Bar.Value = value;
    }
}

/// <summary>
/// Lets an object's active state show or hide one widget, for logic that switches objects on and
/// off (the login logos, the loading overlay's layouts) while the look lives in one widget tree.
/// </summary>
public sealed class WidgetSwitch : Component
{
    private Widget? mTarget;

    public Widget? Target
    {
        get => mTarget;
        set
        {
            mTarget = value;
            if (value is not null)
            {
                value.Active = IsActiveAndEnabled;
            }
        }
    }

    protected override void OnEnabled()
    {
        if (mTarget is not null)
        {
            mTarget.Active = true;
        }
    }

    protected override void OnDisabled()
    {
        if (mTarget is not null)
        {
            mTarget.Active = false;
        }
    }
}
