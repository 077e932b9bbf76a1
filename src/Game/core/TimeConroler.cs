using System.Collections;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// The battle's clock: the engine's time scale follows the battle's state (frozen at once after a
/// loss or a quit, two seconds of real time into a win, running otherwise) times a bonus factor the
/// tutorial sets to hold the game still. A pending win freeze is dropped when the state changes
/// again or the clock goes; when the clock goes, time runs at 1 again, so no later scene is frozen.
/// </summary>
public sealed class TimeConroler : Component
{
    /// <summary>Seconds of real time a win keeps running (its effects) before the battle stands still.</summary>
    public const float WinFreezeDelay = 2f;

    private static readonly PerHost<Scales> sScales = new(static () => new Scales());

    private Routine? mWinFreeze;
    private bool mSubscribed;

    /// <summary>The battle state's part of the time scale.</summary>
    public static float mTimeScale
    {
        get => sScales.Value.State;
        private set => sScales.Value.State = value;
    }

    /// <summary>The bonus factor (0 holds the game still).</summary>
    public static float mBonusTimeScale
    {
        get => sScales.Value.Bonus;
        private set => sScales.Value.Bonus = value;
    }

    public static void ChangeTimeScaleBonus(float bonus)
    {
        mBonusTimeScale = float.IsFinite(bonus) && bonus > 0f ? bonus : 0f;
        UpdateTimeScale();
    }

    /// <summary>Sets the engine's time scale to the state's part times the bonus.</summary>
    public static void UpdateTimeScale()
    {
        if (EngineHost.CurrentOrNull is { } host)
        {
            host.Clock.TimeScale = mTimeScale * mBonusTimeScale;
        }
    }

    protected override void OnStart()
    {
        GamePlayManager.OnGamePlayStateChange += OnGamePlayStateChange;
        mSubscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (mSubscribed)
        {
            GamePlayManager.OnGamePlayStateChange -= OnGamePlayStateChange;
            mSubscribed = false;
        }

        CancelWinFreeze();
        mTimeScale = 1f;
        mBonusTimeScale = 1f;
        UpdateTimeScale();
    }

    private void OnGamePlayStateChange(GameState state, GameReward rewrd)
    {
        CancelWinFreeze();
        switch (state)
        {
            case GameState.Loss:
            case GameState.Quit:
                mTimeScale = 0f;
                UpdateTimeScale();
                break;
            case GameState.Win:
                mWinFreeze = StartRoutine(FreezeAfterWin());
                break;
            default:
                mTimeScale = 1f;
                UpdateTimeScale();
                break;
        }
    }

    private IEnumerator FreezeAfterWin()
    {
        yield return Wait.RealSeconds(WinFreezeDelay);
        mWinFreeze = null;
        mTimeScale = 0f;
        UpdateTimeScale();
    }

    private void CancelWinFreeze()
    {
        if (mWinFreeze is not null)
        {
            StopRoutine(mWinFreeze);
            mWinFreeze = null;
        }
    }

    private sealed class Scales
    {
        public float State = 1f;

        public float Bonus = 1f;
    }
}
