namespace BoltBarrage.Engine.UI;

/// <summary>
/// Settings that apply to a whole subtree, attached to a widget through <see cref="Widget.Group"/>:
/// fade a window in, grey out a locked shop section, or let touches fall through a decoration.
/// </summary>
public sealed class UiGroup
{
    /// <summary>Multiplies the opacity of everything below, on top of each widget's own opacity.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, nothing below reacts to presses, drags or typing; it still blocks them.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the subtree is invisible to hit testing and touches reach what lies under it.</summary>
    public bool BlocksInput { get; set; } = true;
}
