namespace BoltBarrage.Game;

/// <summary>One stage of a balance run: how the play test fared on it.</summary>
public sealed record BalanceRow(
    int Stage, bool Won, int Attempts, double SecondsToWin, double BaseHealthLeftPercent, double Coins, int Level, int MainGunLevel);

/// <summary>
/// Has the play test play a range of stages on its own (menu upgrades, auto-aim, a retry after a
/// loss) and notes each stage's result. Development builds only: elsewhere it cannot start.
/// </summary>
public sealed class BalanceRun
{
    private readonly List<BalanceRow> mRows = [];

    private BalanceRun(int from, int to, int maxAttempts)
    {
        From = from;
        To = to;
        MaxAttempts = maxAttempts;
    }

    public int From { get; }

    public int To { get; }

    /// <summary>Losses on a stage before it is noted as lost and the run moves on.</summary>
    public int MaxAttempts { get; }

    public IReadOnlyList<BalanceRow> Rows => mRows;

    public bool Done { get; private set; }

    /// <summary>Starts on a game that has reached the menu; null in a release build.</summary>
    public static BalanceRun? Start(int from, int to, int maxAttempts = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(from, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(to, from);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxAttempts, 1);
#if DEVELOPMENT_BUILD
        var run = new BalanceRun(from, to, maxAttempts);
        var carrier = new Engine.GameObject(nameof(BalanceRun));
        Engine.GameObject.DontDestroyOnLoad(carrier);
        carrier.AddComponent<BalanceRunDriver>().Begin(run);
        return run;
#else
        return null;
#endif
    }

    internal void Add(BalanceRow row) => mRows.Add(row);

    internal void Finish() => Done = true;
}

#if DEVELOPMENT_BUILD
/// <summary>Follows the battles of a balance run.</summary>
internal sealed class BalanceRunDriver : Engine.Component
{
    private readonly PlayTest mTest = new();
    private BalanceRun mRun = null!;
    private int mAttempts;
    private double mPlayStarted;
    private bool mBound;
    private bool mMoveOn;

    public void Begin(BalanceRun run)
    {
        mRun = run;
        GameManager.Instance!.ChangeStage(run.From);
        GamePlayManager.OnGamePlayStateChange += OnStateChange;
        GameManager.OnScensChanged += OnScensChanged;
        mBound = true;
        DebugPanel.Instance!.Tests.StartTest(mTest);
    }

    protected override void OnDestroyed()
    {
        if (mBound)
        {
            GamePlayManager.OnGamePlayStateChange -= OnStateChange;
            GameManager.OnScensChanged -= OnScensChanged;
        }
    }

    private void OnScensChanged(Scenes scene)
    {
        // A stage lost too often is passed over, before the play test starts it again.
        if (scene == Scenes.MainMenu && mMoveOn)
        {
            mMoveOn = false;
            GameManager.Instance!.ChangeStage(GameServices.Player.Stage + 1);
        }
    }

    private void OnStateChange(GameState state, GameReward rewrd)
    {
        if (mRun.Done)
        {
            return;
        }

        var stage = GameServices.Player.Stage;
        switch (state)
        {
            case GameState.Start:
                mPlayStarted = -1d;
                break;
            case GameState.Play when mPlayStarted < 0d:
                // Time to win counts from the first shot, not through the opening.
                mPlayStarted = Engine.Clock.Time;
                break;
            case GameState.Win:
                mAttempts++;
                var battle = GamePlayManager.Instance!;
                mRun.Add(Row(stage, won: true, Engine.Clock.Time - mPlayStarted, (double)battle.BaseCurrentHealth / (double)GamePlayManager.HQHealth * 100d));
                mAttempts = 0;
                Next(stage);
                break;
            case GameState.Loss:
                mAttempts++;
                if (mAttempts >= mRun.MaxAttempts)
                {
                    mRun.Add(Row(stage, won: false, 0d, 0d));
                    mAttempts = 0;
                    mMoveOn = true;
                    Next(stage);
                }

                break;
        }
    }

    private void Next(int stage)
    {
        if (stage >= mRun.To)
        {
            mRun.Finish();
            DebugPanel.Instance?.Tests.StopActiveTest();
        }
    }

    private BalanceRow Row(int stage, bool won, double seconds, double healthPercent) => new(
        stage,
        won,
        mAttempts,
        seconds,
        healthPercent,
        (double)Player.Coins.Coins,
        LevelUpManager.Level,
        GunCollection.Instance.DataOf(GunType.MG)?.Level ?? 0);
}
#endif
