using System.Numerics;

namespace BoltBarrage.Engine.UI;

public enum UiSelectableState : byte
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// An image the player can operate. Its state picks a tint for <see cref="TintTarget"/> (itself
/// unless set), so a press shows up in the draw list as a darker colour.
/// </summary>
public abstract class UiSelectable : UiImage
{
    public bool Interactable { get; set; } = true;

    public UiColor NormalTint { get; set; } = UiColor.White;

    public UiColor HighlightedTint { get; set; } = new(235, 235, 235);

    public UiColor PressedTint { get; set; } = new(180, 180, 180);

    public UiColor DisabledTint { get; set; } = new(150, 150, 150, 160);

    /// <summary>The image that shows the state; null means this widget.</summary>
    public UiImage? TintTarget { get; set; }

    /// <summary>Current visual state, enabled groups and press included.</summary>
    public UiSelectableState State =>
        Canvas?.StateOf(this, UiCanvas.IsInteractable(this)) ?? (Interactable ? UiSelectableState.Normal : UiSelectableState.Disabled);

    protected internal override bool HandlesPress => true;

    public UiColor TintFor(UiSelectableState state) => state switch
    {
        UiSelectableState.Highlighted => HighlightedTint,
        UiSelectableState.Pressed => PressedTint,
        UiSelectableState.Disabled => DisabledTint,
        _ => NormalTint,
    };

    protected internal override void Draw(UiDrawList list, float alpha, bool interactable)
    {
        var state = Canvas?.StateOf(this, interactable && Interactable) ?? UiSelectableState.Normal;
        (TintTarget ?? this).Tint = TintFor(state);
        base.Draw(list, alpha, interactable);
    }
}

/// <summary>A push button. <see cref="OnClick"/> fires when a press is released over the same button.</summary>
public class UiButton : UiSelectable
{
    public event Action? OnClick;

    /// <summary>Adds a centred label filling the button, shrinking to fit.</summary>
    public UiText AddLabel(string text, float fontSize = 40f)
    {
        var label = Add(new UiText(text)
        {
            Name = "Label",
            FontSize = fontSize,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        });
        label.Stretch(12f, 4f, 12f, 4f);
        return label;
    }

    protected internal override void OnPointerUp(Vector2 point, bool click)
    {
        if (click)
        {
            Clicked();
        }
    }

    /// <summary>Runs on a click; subclasses act here before or instead of raising the event.</summary>
    protected virtual void Clicked() => OnClick?.Invoke();
}

/// <summary>Keeps at most one of its toggles on, and exactly one unless <see cref="AllowSwitchOff"/>.</summary>
public sealed class UiToggleGroup
{
    private readonly List<UiToggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UiToggle> Toggles => toggles;

    public UiToggle? ActiveToggle
    {
        get
        {
            for (int i = 0; i < toggles.Count; i++)
            {
                if (toggles[i].IsOn)
                {
                    return toggles[i];
                }
            }

            return null;
        }
    }

    internal void Register(UiToggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(UiToggle toggle) => toggles.Remove(toggle);

    internal void TurnOthersOff(UiToggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i] != on)
            {
                toggles[i].IsOn = false;
            }
        }
    }
}

/// <summary>An on/off switch with a check mark; in a <see cref="UiToggleGroup"/> it acts as a tab or radio button.</summary>
public class UiToggle : UiSelectable
{
    private bool isOn;
    private UiToggleGroup? toggleGroup;

    public UiToggle()
    {
        Checkmark = Add(new UiImage { Name = "Checkmark", Icon = UiIcons.Check, RaycastTarget = false, Active = false });
        Checkmark.Stretch(8f, 8f, 8f, 8f);
    }

    /// <summary>Shown while on.</summary>
    public UiImage Checkmark { get; }

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => SetIsOn(value, notify: true);
    }

    public UiToggleGroup? ToggleGroup
    {
        get => toggleGroup;
        set
        {
            if (toggleGroup == value)
            {
                return;
            }

            toggleGroup?.Unregister(this);
            toggleGroup = value;
            if (value != null)
            {
                if (isOn && value.ActiveToggle != null)
                {
                    SetIsOn(false, notify: true);
                }

                value.Register(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => SetIsOn(value, notify: false);

    protected internal override void OnPointerUp(Vector2 point, bool click)
    {
        if (!click)
        {
            return;
        }

        if (isOn && toggleGroup is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !isOn;
    }

    private void SetIsOn(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        Checkmark.Active = value;
        if (value)
        {
            toggleGroup?.TurnOthersOff(this);
        }

        if (notify)
        {
            OnValueChanged?.Invoke(value);
        }
    }
}
