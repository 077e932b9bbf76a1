using System.Collections;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// The start-up screen: the version, the logo of the player's language and a progress bar while
/// the game manager loads the save; once the game has started it loads the menu in the background.
/// </summary>
public sealed class LoginManager : Component
{
    private bool mGameLoaded;
    private GameManager? mGameManager;
    private float mProgress;

    /// <summary>The progress bar, 0 to 1.</summary>
    public IProgressBar? LoadingSlider { get; set; }

    /// <summary>The logo shown when the language is English.</summary>
    public GameObject? EnLogo { get; set; }

    /// <summary>The logo shown when the language is Persian.</summary>
    public GameObject? FaLogo { get; set; }

    public ITextSink? VersionText { get; set; }

    /// <summary>The bar's value: 0.01 while the save loads, then 0.9 of the menu's loading, then 1.</summary>
    public float Progress
    {
        get => mProgress;
        private set
        {
            mProgress = value;
            if (LoadingSlider is not null)
            {
                LoadingSlider.Value = value;
            }
        }
    }

    public bool GameLoaded => mGameLoaded;

    protected override void OnStart()
    {
        VersionText?.SetText("Ver " + ApplicationVersion.Text);
        var persian = GameServices.IsPersian;
        FaLogo?.SetActive(persian);
        EnLogo?.SetActive(!persian);
        StartRoutine(LoadingRoutine());

        mGameManager = GameManager.Instance;
        if (mGameManager is null)
        {
            Log.e("[LoginManager] No game manager in the login scene: the menu is never loaded");
            return;
        }

        // Opened again later, the save is already loaded: go straight on to the menu.
        mGameLoaded = mGameManager.GameStarted;

        mGameManager.OnGameStarted += GameStarted;

        // Like the menu and the battle, the login scene announces itself (analytics, music).
        mGameManager.ChangeScene(Scenes.Login);
    }

    protected override void OnDestroyed()
    {
        if (mGameManager is not null)
        {
            mGameManager.OnGameStarted -= GameStarted;
            mGameManager = null;
        }
    }

    private void GameStarted() => mGameLoaded = true;

    private IEnumerator LoadingRoutine()
    {
        while (!mGameLoaded)
        {
            Progress = 0.01f;
            yield return Wait.EndOfFrame;
        }

        var operation = Scenes.MainMenu.Load(loadAsync: true, hasLoading: false)!;
        while (!operation.IsDone)
        {
            Progress = 0.9f * operation.Progress;
            yield return Wait.PhysicsStep;
        }

        Progress = 1f;
    }
}
