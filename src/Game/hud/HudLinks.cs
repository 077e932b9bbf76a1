using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>The crosshair as the HUD drives it: the guns' crosshair implements it.</summary>
public interface IGUITarget
{
    /// <summary>Shows or hides the crosshair; the HUD shows it only while the battle is played.</summary>
    void ShowTarget(bool show);
}

/// <summary>
/// Until the guns' crosshair registers itself, the HUD shows or hides whatever widget carries the
/// crosshair's id, so a crosshair drawn by any part of the game follows the battle's state.
/// </summary>
public sealed class WidgetTarget : IGUITarget
{
    public const string CrosshairId = "hud.crosshair";

    public void ShowTarget(bool show)
    {
        if (EngineHost.CurrentOrNull is null)
        {
            return;
        }

        if (Interface.Canvas.FindById(CrosshairId) is { } crosshair)
        {
            crosshair.Active = show;
        }
    }
}

/// <summary>
/// Where the HUD meets the guns. The crosshair sets <see cref="Target"/> to itself when it is made
/// and gets the visibility of the moment at once; a new engine host puts the plain default back.
/// </summary>
public static class HudLinks
{
    private static readonly PerHost<IGUITarget> sTarget = new(static () => new WidgetTarget());
    private static readonly PerHost<TargetState> sState = new(static () => new TargetState());

    public static IGUITarget Target
    {
        get => sTarget.Value;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sTarget.Value = value;
            value.ShowTarget(sState.Value.Shown);
        }
    }

    /// <summary>Whether the HUD last asked for the crosshair to be seen (not before the battle is played).</summary>
    public static bool TargetShown => sState.Value.Shown;

    /// <summary>The HUD's request: kept, so a crosshair made later starts right, and passed on.</summary>
    public static void ShowTarget(bool show)
    {
        sState.Value.Shown = show;
        sTarget.Value.ShowTarget(show);
    }

    private sealed class TargetState
    {
        public bool Shown;
    }
}
