using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;

namespace BoltBarrage.Game;

/// <summary>
/// Sits beside an animator and, when the animator enters <see cref="StateName"/>, sets its integer
/// parameter <see cref="ParmeterName"/> to <see cref="ChangeTo"/>: a state that resets the
/// parameter that led into it, so the figure does not loop back.
/// </summary>
public sealed class StateChanger : Component, IAnimatorStateListener
{
    /// <summary>The state this helper belongs to; every state when empty.</summary>
    public string StateName = string.Empty;

    public string ParmeterName = string.Empty;

    public int ChangeTo;

    public void OnStateEnter(Animator animator, string stateName)
    {
        ArgumentNullException.ThrowIfNull(animator);
        if (ParmeterName.Length == 0 || (StateName.Length > 0 && !string.Equals(StateName, stateName, StringComparison.Ordinal)))
        {
            return;
        }

        animator.SetInteger(ParmeterName, ChangeTo);
    }
}
