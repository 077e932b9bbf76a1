/*
 * Prints a line to the given writer at each change of the battle's state while attached. Attach
 * subscribes to a static event, which keeps this object reachable until Detach; the flag makes a
 * repeated call of either do nothing, so a change is not printed twice.
 */
using System.Globalization;
using BoltBarrage.Game;

namespace BoltBarrage;

/// <summary>Says on the console how a battle booted with --battle goes: every state it enters, with the time.</summary>
internal sealed class BattleStateLog
{
    private readonly TextWriter mOutput;
    private bool mAttached;

    public BattleStateLog(TextWriter output) => mOutput = output;

    public void Attach()
    {
        if (!mAttached)
        {
            mAttached = true;
            GamePlayManager.OnGamePlayStateChange += OnGamePlayStateChange;
        }
    }

    public void Detach()
    {
        if (mAttached)
        {
            mAttached = false;
            GamePlayManager.OnGamePlayStateChange -= OnGamePlayStateChange;
        }
    }

    private void OnGamePlayStateChange(GameState state, GameReward rewrd)
    {
        var battle = GamePlayManager.Instance;
        var enemies = EnemyManager.Instance;
        // Missing instances fall back to "?" or 0, so a change still prints without them.
        mOutput.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"[Battle] {battle?.StageDatas?.StageName ?? "?"}: {state} at {Engine.Clock.Time:0.0} s, base {(double)(battle?.BaseCurrentHealth ?? Number.Zero):0}, {enemies?.EnemyKilled.Count ?? 0} killed, {enemies?.EnemiesInWarfare.Count ?? 0} on the field"));
    }
}
