using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>
/// The music player: every scene that announces itself gets its loop from the beginning, the
/// battle's for the game scene and the menu's for any other, also when that loop already played
/// (so coming back to the menu starts its music again). The one exception is the step from the
/// login screen to the menu: the menu's loop started on the login screen plays on, so it does not
/// stutter a second after the game opens. The music setting acts through the mixer.
/// </summary>
public sealed class MusicManager : Component
{
    public AudioClip MenuMusic = null!;
    public AudioClip GameMusic = null!;

    private AudioSource? mSource;
    private bool mBound;
    private Scenes? mLastScene;

    public AudioSource? Source => mSource;

    public static MusicManager Create()
    {
        var carrier = new GameObject(nameof(MusicManager));
        GameObject.DontDestroyOnLoad(carrier);
        carrier.AddComponent<AudioSource>();
        return carrier.AddComponent<MusicManager>();
    }

    protected override void OnCreated()
    {
        var library = AudioSystem.Of(GameObject.Host ?? EngineHost.Current).Library;
        MenuMusic = library.Get(SoundNames.MenuMusic);
        GameMusic = library.Get(SoundNames.BattleMusic);
        mSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        mSource.Group = AudioGroup.Music;
        mSource.Loop = true;

        // Bound at once, not when it starts: the menu announces itself in the same frame it loads.
        GameManager.OnScensChanged += OnScensChanged;
        mBound = true;
    }

    protected override void OnDestroyed()
    {
        if (mBound)
        {
            GameManager.OnScensChanged -= OnScensChanged;
            mBound = false;
        }
    }

    private void OnScensChanged(Scenes scene)
    {
        if (mSource == null)
        {
            return;
        }

        var lastScene = mLastScene;
        mLastScene = scene;
        var clip = scene == Scenes.Game ? GameMusic : MenuMusic;
        if (lastScene == Scenes.Login && scene == Scenes.MainMenu && ReferenceEquals(mSource.Clip, clip) && mSource.IsPlaying)
        {
            return;
        }

        mSource.Clip = clip;
        mSource.Play();
    }
}
