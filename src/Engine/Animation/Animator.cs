using System.Runtime.InteropServices;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition uses it (or it is reset).</summary>
    Trigger,
}

public enum ConditionMode
{
    /// <summary>The bool or trigger is set (a number is not 0).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>Told when the animator on the same object enters a state.</summary>
public interface IAnimatorStateListener
{
    void OnStateEnter(Animator animator, string stateName);
}

/// <summary>A named state: how long one play of it lasts and whether it loops.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> Transitions = [];

    internal AnimatorState(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one play at speed 1.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    /// <summary>Playback rate of this state, on top of the animator's.</summary>
    public float Speed { get; set; } = 1f;
}

/// <summary>
/// A move from one state (or from any state) to another once all its conditions hold and, if it
/// has one, the exit time (normalized time of the source state) is reached. A transition with no
/// conditions and no exit time waits for the source state to end (exit time 1).
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<TransitionCondition> Conditions = [];

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public float? ExitTime { get; private set; }

    /// <summary>For a transition from any state: whether it may fire while already in its target.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Fires only once the source state's normalized time reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    internal float? EffectiveExitTime => ExitTime ?? (Conditions.Count == 0 ? 1f : null);
}

internal sealed class TransitionCondition(string parameter, ConditionMode mode, float threshold)
{
    public string Parameter { get; } = parameter;

    public ConditionMode Mode { get; } = mode;

    public float Threshold { get; } = threshold;
}

/// <summary>
/// A stand-in for skeletal animation: named states with timed plays, parameters set by game code,
/// and transitions between states set up in code. It advances with game time (or real time when
/// <see cref="UseUnscaledTime"/>) in its update, takes at most one transition per frame, and tells
/// <see cref="StateEntered"/> and every <see cref="IAnimatorStateListener"/> on its object when a
/// state is entered. The first state added is the default, entered at start; a reused (re-enabled)
/// animator starts over from the default with its parameters reset, unless
/// <see cref="KeepStateOnDisable"/>.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimatorState> mStates = new(StringComparer.Ordinal);
    private List<AnimatorTransition> mAnyStateTransitions = [];
    private List<Parameter> mParameters = [];
    private Dictionary<string, int> mParameterIndex = new(StringComparer.Ordinal);
    private AnimatorState? mCurrent;
    private AnimatorState? mDefault;
    private float mStateSeconds;

    private struct Parameter
    {
        public string Name;
        public AnimatorParameterType Type;
        public float Number;
        public float DefaultNumber;
    }

    public event Action<string>? StateEntered;

    /// <summary>Playback rate of every state.</summary>
    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public bool KeepStateOnDisable { get; set; }

    public string CurrentStateName => mCurrent?.Name ?? "";

    public string PreviousStateName { get; private set; } = "";

    /// <summary>Plays of the current state so far: 0.5 is halfway through the first; a state that does not loop stops at 1.</summary>
    public float NormalizedTime
    {
        get
        {
            if (mCurrent == null)
            {
                return 0f;
            }

            var time = mCurrent.Length > 0f ? mStateSeconds / mCurrent.Length : 1f;
            return mCurrent.Loop ? time : MathF.Min(time, 1f);
        }
    }

    public AnimatorState? DefaultState
    {
        get => mDefault;
        set => mDefault = value;
    }

    public bool IsInState(string stateName) => string.Equals(mCurrent?.Name, stateName, StringComparison.Ordinal);

    // ---- Setting up ----------------------------------------------------------------------

    public AnimatorState AddState(string name, float length = 1f, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (mStates.ContainsKey(name))
        {
            throw new ArgumentException($"Animator on '{GameObject.Name}' already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(name, MathF.Max(0f, length), loop);
        mStates.Add(name, state);
        mDefault ??= state;
        if (Started && mCurrent == null && IsActiveAndEnabled)
        {
            Enter(mDefault, 0f);
        }

        return state;
    }

    public AnimatorState? GetState(string name) => mStates.GetValueOrDefault(name);

    public AnimatorTransition AddTransition(string from, string to)
    {
        var transition = new AnimatorTransition(RequireState(from), RequireState(to));
        transition.From!.Transitions.Add(transition);
        return transition;
    }

    /// <summary>A transition checked in every state, before the state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorTransition(null, RequireState(to));
        mAnyStateTransitions.Add(transition);
        return transition;
    }

    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (mParameterIndex.TryGetValue(name, out var index))
        {
            if (mParameters[index].Type != type)
            {
                throw new ArgumentException($"Parameter '{name}' is a {mParameters[index].Type}, not a {type}.", nameof(type));
            }

            return;
        }

        mParameterIndex.Add(name, mParameters.Count);
        mParameters.Add(new Parameter { Name = name, Type = type, Number = defaultValue, DefaultNumber = defaultValue });
    }

    // ---- Parameters ----------------------------------------------------------------------

    public void SetFloat(string name, float value) => Slot(name, AnimatorParameterType.Float).Number = value;

    public void SetInteger(string name, int value) => Slot(name, AnimatorParameterType.Int).Number = value;

    public void SetBool(string name, bool value) => Slot(name, AnimatorParameterType.Bool).Number = value ? 1f : 0f;

    public void SetTrigger(string name) => Slot(name, AnimatorParameterType.Trigger).Number = 1f;

    public void ResetTrigger(string name) => Slot(name, AnimatorParameterType.Trigger).Number = 0f;

    public float GetFloat(string name) => Read(name);

    public int GetInteger(string name) => (int)Read(name);

    public bool GetBool(string name) => Read(name) != 0f;

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool GetTrigger(string name) => Read(name) != 0f;

    public bool HasParameter(string name) => mParameterIndex.ContainsKey(name);

    private float Read(string name) => mParameterIndex.TryGetValue(name, out var index) ? mParameters[index].Number : 0f;

    /// <summary>The parameter's storage, made on first set; setting it as another type is a mistake in the calling code.</summary>
    private ref Parameter Slot(string name, AnimatorParameterType type)
    {
        if (!mParameterIndex.TryGetValue(name, out var index))
        {
            AddParameter(name, type);
            index = mParameters.Count - 1;
        }

        ref var parameter = ref CollectionsMarshal.AsSpan(mParameters)[index];
        if (parameter.Type != type)
        {
            throw new InvalidOperationException($"Animator parameter '{name}' is a {parameter.Type}, not a {type}.");
        }

        return ref parameter;
    }

    // ---- Playing -------------------------------------------------------------------------

    /// <summary>Jumps to a state at once, from <paramref name="normalizedTime"/> into it.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Enter(RequireState(stateName), normalizedTime);

    protected internal override void OnEnabled()
    {
        if (!Started || KeepStateOnDisable)
        {
            return;
        }

        // A reused object starts over, as if new.
        var parameters = CollectionsMarshal.AsSpan(mParameters);
        for (var i = 0; i < parameters.Length; i++)
        {
            parameters[i].Number = parameters[i].DefaultNumber;
        }

        mCurrent = null;
        if (mDefault != null)
        {
            Enter(mDefault, 0f);
        }
    }

    protected internal override void OnStart()
    {
        if (mCurrent == null && mDefault != null)
        {
            Enter(mDefault, 0f);
        }
    }

    protected internal override void OnUpdate()
    {
        var state = mCurrent;
        if (state == null)
        {
            return;
        }

        var clock = GameObject.Host!.Clock;
        var dt = UseUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
        mStateSeconds += dt * Speed * state.Speed;
        var time = NormalizedTime;
        if (!TryTransitions(mAnyStateTransitions, state, time))
        {
            TryTransitions(state.Transitions, state, time);
        }
    }

    private bool TryTransitions(List<AnimatorTransition> transitions, AnimatorState current, float time)
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition.From == null && transition.To == current && !transition.CanTransitionToSelf)
            {
                continue;
            }

            var exit = transition.EffectiveExitTime;
            if ((exit.HasValue && time < exit.Value) || !ConditionsHold(transition))
            {
                continue;
            }

            ConsumeTriggers(transition);
            Enter(transition.To, 0f);
            return true;
        }

        return false;
    }

    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            if (!mParameterIndex.TryGetValue(condition.Parameter, out var index))
            {
                return false;
            }

            var value = mParameters[index].Number;
            var holds = condition.Mode switch
            {
                ConditionMode.If => value != 0f,
                ConditionMode.IfNot => value == 0f,
                ConditionMode.Greater => value > condition.Threshold,
                ConditionMode.Less => value < condition.Threshold,
                ConditionMode.Equals => value == condition.Threshold,
                _ => value != condition.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        var parameters = CollectionsMarshal.AsSpan(mParameters);
        for (var i = 0; i < conditions.Count; i++)
        {
            if (mParameterIndex.TryGetValue(conditions[i].Parameter, out var index) && parameters[index].Type == AnimatorParameterType.Trigger)
            {
                parameters[index].Number = 0f;
            }
        }
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        PreviousStateName = mCurrent?.Name ?? "";
        mCurrent = state;
        mStateSeconds = MathF.Max(0f, normalizedTime) * state.Length;
        var name = state.Name;
        try
        {
            StateEntered?.Invoke(name);
        }
        catch (Exception ex) when (!Rethrow)
        {
            EngineLog.Error($"[Animator] state-entered handler failed on '{GameObject.Name}': {ex}");
        }

        var components = GameObject.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is IAnimatorStateListener listener && components[i].IsActiveAndEnabled)
            {
                try
                {
                    listener.OnStateEnter(this, name);
                }
                catch (Exception ex) when (!Rethrow)
                {
                    EngineLog.Error($"[Animator] {components[i].GetType().Name}.OnStateEnter failed on '{GameObject.Name}': {ex}");
                }
            }
        }
    }

    private bool Rethrow => GameObject.Host?.Options.RethrowExceptions ?? false;

    private AnimatorState RequireState(string name) =>
        mStates.TryGetValue(name, out var state)
            ? state
            : throw new ArgumentException($"Animator on '{GameObject.Name}' has no state '{name}'.", nameof(name));

    protected internal override void OnCopied(Component original)
    {
        // The copy gets its own graph and parameters; handlers stay with the original's listeners.
        var source = (Animator)original;
        StateEntered = null;
        mStates = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        foreach (var state in source.mStates.Values)
        {
            mStates.Add(state.Name, new AnimatorState(state.Name, state.Length, state.Loop) { Speed = state.Speed });
        }

        foreach (var state in source.mStates.Values)
        {
            foreach (var transition in state.Transitions)
            {
                mStates[state.Name].Transitions.Add(CopyTransition(transition));
            }
        }

        mAnyStateTransitions = [];
        foreach (var transition in source.mAnyStateTransitions)
        {
            mAnyStateTransitions.Add(CopyTransition(transition));
        }

        mParameters = [.. source.mParameters];
        mParameterIndex = new Dictionary<string, int>(source.mParameterIndex, StringComparer.Ordinal);
        mDefault = source.mDefault == null ? null : mStates[source.mDefault.Name];
        mCurrent = source.mCurrent == null ? null : mStates[source.mCurrent.Name];
    }

    private AnimatorTransition CopyTransition(AnimatorTransition transition)
    {
        var copy = new AnimatorTransition(transition.From == null ? null : mStates[transition.From.Name], mStates[transition.To.Name])
        {
            CanTransitionToSelf = transition.CanTransitionToSelf,
        };
        copy.Conditions.AddRange(transition.Conditions);
        if (transition.ExitTime.HasValue)
        {
            copy.AfterExitTime(transition.ExitTime.Value);
        }

        return copy;
    }
}
