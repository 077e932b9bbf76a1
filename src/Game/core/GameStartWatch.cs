namespace BoltBarrage.Game;

/// <summary>
/// Runs a manager's set-up once the saved game has loaded: at once when it has, else once when the
/// game manager announces it. <see cref="End"/> lets go of the game manager if the manager goes first.
/// </summary>
public sealed class GameStartWatch
{
    private readonly GameStartedCallBack mOnStarted;
    private Action? mAction;
    private GameManager? mWatched;

    public GameStartWatch() => mOnStarted = OnStarted;

    /// <param name="withoutGameManager">Whether to run at once when there is no game manager at all (a bare host).</param>
    public void Begin(Action action, bool withoutGameManager)
    {
        ArgumentNullException.ThrowIfNull(action);
        End();
        var game = GameManager.Instance;
        if (game is null || game.GameStarted)
        {
            if (game is not null || withoutGameManager)
            {
                action();
            }

            return;
        }

        mAction = action;
        mWatched = game;
        game.OnGameStarted += mOnStarted;
    }

    public void End()
    {
        if (mWatched is not null)
        {
            mWatched.OnGameStarted -= mOnStarted;
            mWatched = null;
        }

        mAction = null;
    }

    private void OnStarted()
    {
        var action = mAction;
        End();
        action?.Invoke();
    }
}
