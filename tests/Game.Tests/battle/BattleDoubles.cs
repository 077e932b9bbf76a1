using System.Globalization;

namespace BoltBarrage.Game;

// Doubles for the slots of BattleLinks: they write down what they were asked, so the battle can be
// tested on its own.

/// <summary>The last calls of a double, as lines of text; the oldest go once it holds too many.</summary>
public sealed class CallLog
{
    private const int Limit = 512;
    private readonly List<string> mCalls = [];

    public IReadOnlyList<string> Calls => mCalls;

    public void Clear() => mCalls.Clear();

    public void Note(string format, params object?[] args)
    {
        if (mCalls.Count >= Limit)
        {
            mCalls.RemoveAt(0);
        }

        mCalls.Add(string.Format(CultureInfo.InvariantCulture, format, args));
    }
}

public sealed class StandInBattleGuns : IBattleGuns
{
    public CallLog Log { get; } = new();

    public bool Shooting { get; private set; }

    public void StartShooting()
    {
        Shooting = true;
        Log.Note("StartShooting");
    }

    public void StopShooting()
    {
        Shooting = false;
        Log.Note("StopShooting");
    }
}

public sealed class StandInBattleCharacter : IBattleCharacter
{
    public CallLog Log { get; } = new();

    public CharacterState State { get; private set; }

    public void ChangeState(CharacterState state)
    {
        State = state;
        Log.Note("ChangeState {0}", state);
    }
}
