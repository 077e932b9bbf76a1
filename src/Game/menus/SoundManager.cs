/*
 * Turns game events into one-shot sounds through a single audio source. Create puts the component
 * on a lasting object; OnCreated then loads the clips by name, sets up the source and registers
 * the manager as Instance, as the battle's sound player and as a listener to perk activations. The
 * static Play methods take a clip from Instance and hand it to PlaySound, while the battle comes
 * in through Play with a cue. Perks take another path: the sound name they carry is looked up in
 * the library when they fire. OnDestroyed ends the perk subscription and clears Instance.
 */
using System.Runtime.CompilerServices;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>
/// The one player of the game's sound effects. Every effect is a one-shot on its single source,
/// so any number overlap and none cuts another short; there is no queue, limit or priority.
/// Whether they are heard is the effects mixer's business (the sound setting), not this player's.
/// Every class-wide operation does nothing while there is no sound manager (a bare test host).
/// </summary>
public sealed class SoundManager : Component, IBattleSounds
{
    /// <summary>
    /// The box starts out holding null and OnCreated writes the manager into it, so Instance reads
    /// null until a manager has been set up.
    /// </summary>
    private static readonly PerHost<StrongBox<SoundManager?>> sInstance = new(static () => new());

    private AudioSource? mSource;
    /// <summary>
    /// True while OnPerkActivated is subscribed, so OnDestroyed unsubscribes just when OnCreated
    /// got that far.
    /// </summary>
    private bool mPerksBound;
    /// <summary>
    /// The last sound name a perk asked for in vain; it keeps a perk that fires repeatedly from
    /// filling the log.
    /// </summary>
    private string? mUnknownSfx;

    /// <summary>
    /// The clips are null until OnCreated fills them. They are read afresh at each play, so
    /// assigning another clip here takes effect from the next play on.
    /// </summary>
    public AudioClip CoinDrop = null!;
    public AudioClip CoinCollect = null!;
    public AudioClip ButtonClick = null!;
    public AudioClip Upgrade = null!;
    public AudioClip OpeningLootBox = null!;
    public AudioClip GetCard = null!;
    public AudioClip Reward = null!;
    public AudioClip OpenWindow = null!;
    public AudioClip CloseWindow = null!;
    public AudioClip ChnagePage = null!;
    public AudioClip SetinDeck = null!;
    public AudioClip RemoveFromDeck = null!;
    public AudioClip StarGame = null!;
    public AudioClip Defeat = null!;
    public AudioClip SmashCrate = null!;
    public AudioClip StarBattle = null!;
    public AudioClip BossIncoming = null!;
    public AudioClip Heal = null!;
    public AudioClip Win = null!;
    public AudioClip Alert = null!;
    public AudioClip HitEnemy = null!;
    public AudioClip CountingSound = null!;
    public AudioClip MineSet = null!;
    public AudioClip LevelUpSound = null!;
    public AudioClip GiftOpen = null!;

    /// <summary>Clips of the battle that have no named operation.</summary>
    public AudioClip Explosion = null!;
    public AudioClip BombFall = null!;

    public static SoundManager? Instance => sInstance.Value.Value;

    /// <summary>Makes the sound manager on a lasting object of its own, and makes it the battle's sound player.</summary>
    public static SoundManager Create()
    {
        var carrier = new GameObject(nameof(SoundManager));
        GameObject.DontDestroyOnLoad(carrier);
        // Added ahead of the manager so that OnCreated can find this source instead of adding one.
        carrier.AddComponent<AudioSource>();
        return carrier.AddComponent<SoundManager>();
    }

    /// <summary>Plays any clip once, over whatever plays.</summary>
    public static void PlaySound(AudioClip? clip)
    {
        var manager = Instance;
        // Both checks matter: the named operations pass a null clip when there is no manager, and
        // a caller may hold a clip of its own while no manager exists.
        if (clip != null && manager != null)
        {
            manager.mSource?.PlayOneShot(clip);
        }
    }

    /// <summary>
    /// Without a manager the clip expression gives null, which PlaySound ignores; the named
    /// operations below rely on the same rule.
    /// </summary>
    public static void PlayButtonClick() => PlaySound(Instance?.ButtonClick);

    public static void PlayOpenWindow() => PlaySound(Instance?.OpenWindow);

    public static void PlayCloseWindow() => PlaySound(Instance?.CloseWindow);

    public static void PlayChangePage() => PlaySound(Instance?.ChnagePage);

    public static void PlayDropCoin() => PlaySound(Instance?.CoinDrop);

    public static void PlayCoinCollect() => PlaySound(Instance?.CoinCollect);

    public static void PlayCounting() => PlaySound(Instance?.CountingSound);

    public static void PlayUpgrad() => PlaySound(Instance?.Upgrade);

    public static void PlayOpenLootBox() => PlaySound(Instance?.OpeningLootBox);

    public static void PlayGetCard() => PlaySound(Instance?.GetCard);

    public static void PlayReward() => PlaySound(Instance?.Reward);

    public static void PlaySetInDeck() => PlaySound(Instance?.SetinDeck);

    public static void PlayRemoveCard() => PlaySound(Instance?.RemoveFromDeck);

    public static void PlayStartGame() => PlaySound(Instance?.StarGame);

    public static void PlayStartBattle() => PlaySound(Instance?.StarBattle);

    public static void PlayWin() => PlaySound(Instance?.Win);

    public static void PlayDefaet() => PlaySound(Instance?.Defeat);

    public static void PlaySmashCrate() => PlaySound(Instance?.SmashCrate);

    public static void PlayBossIncoming() => PlaySound(Instance?.BossIncoming);

    public static void PlayHeal() => PlaySound(Instance?.Heal);

    public static void PlayAlert() => PlaySound(Instance?.Alert);

    public static void PlayHitEnemy() => PlaySound(Instance?.HitEnemy);

    public static void PlayMineSet() => PlaySound(Instance?.MineSet);

    public static void PlayLevelUp() => PlaySound(Instance?.LevelUpSound);

    /// <summary>
    /// An instance method, so the caller needs a manager in hand; the clip comes from that manager,
    /// but PlaySound still plays it on the source of Instance.
    /// </summary>
    public void PlayOpenGift() => PlaySound(GiftOpen);

    /// <summary>The battle's cues, by what happened.</summary>
    public void Play(BattleSound sound)
    {
        switch (sound)
        {
            case BattleSound.BattleStart: PlaySound(StarBattle); break;
            case BattleSound.Win: PlaySound(Win); break;
            case BattleSound.Heal: PlaySound(Heal); break;
            case BattleSound.BossIncoming: PlaySound(BossIncoming); break;
            case BattleSound.EnemyHit: PlaySound(HitEnemy); break;
            case BattleSound.BombDropping: PlaySound(BombFall); break;
            case BattleSound.MineSet: PlaySound(MineSet); break;
            case BattleSound.CrateSmash: PlaySound(SmashCrate); break;
            // Explosion has no case of its own: any cue not listed above ends up here, so a new
            // BattleSound value sounds like an explosion until it gets a case.
            default: PlaySound(Explosion); break;
        }
    }

    protected override void OnCreated()
    {
        // Falls back to the current host when the object has none of its own.
        var library = AudioSystem.Of(GameObject.Host ?? EngineHost.Current).Library;
        // Field and library names differ in places: Reward takes Gem, Alert takes Error, Defeat
        // takes Loss and BombFall takes Laser. Look here to find which sound a field really plays.
        CoinDrop = library.Get(SoundNames.CoinDrop);
        CoinCollect = library.Get(SoundNames.Coin);
        ButtonClick = library.Get(SoundNames.Click);
        Upgrade = library.Get(SoundNames.Upgrade);
        OpeningLootBox = library.Get(SoundNames.LootBoxOpen);
        GetCard = library.Get(SoundNames.Card);
        Reward = library.Get(SoundNames.Gem);
        OpenWindow = library.Get(SoundNames.WindowOpen);
        CloseWindow = library.Get(SoundNames.WindowClose);
        ChnagePage = library.Get(SoundNames.PageTurn);
        SetinDeck = library.Get(SoundNames.DeckSet);
        RemoveFromDeck = library.Get(SoundNames.DeckRemove);
        StarGame = library.Get(SoundNames.StartGame);
        Defeat = library.Get(SoundNames.Loss);
        SmashCrate = library.Get(SoundNames.CrateSmash);
        StarBattle = library.Get(SoundNames.BattleStart);
        BossIncoming = library.Get(SoundNames.BossIncoming);
        Heal = library.Get(SoundNames.Heal);
        Win = library.Get(SoundNames.Win);
        Alert = library.Get(SoundNames.Error);
        HitEnemy = library.Get(SoundNames.Hit);
        CountingSound = library.Get(SoundNames.CountTick);
        MineSet = library.Get(SoundNames.MineSet);
        LevelUpSound = library.Get(SoundNames.LevelUp);
        GiftOpen = library.Get(SoundNames.GiftOpen);
        Explosion = library.Get(SoundNames.Explosion);
        BombFall = library.Get(SoundNames.Laser);

        // Uses the source that Create added, or adds one when the component was put on an object
        // without it.
        mSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        mSource.Group = AudioGroup.Effects;
        // Registered after the clips and the source are set, so code that reaches the manager
        // through Instance finds them filled. A later manager takes the place of an earlier one.
        sInstance.Value.Value = this;
        BattleLinks.Sounds = this;
        PerkManager.OnActivated += OnPerkActivated;
        mPerksBound = true;
    }

    protected override void OnDestroyed()
    {
        if (mPerksBound)
        {
            // The event is static and would otherwise go on calling, and keep reachable, a
            // destroyed manager.
            PerkManager.OnActivated -= OnPerkActivated;
            mPerksBound = false;
        }

        // Clears the slot just when it still holds this manager. If A was replaced by B and A is
        // destroyed afterwards, B stays registered.
        if (ReferenceEquals(sInstance.Value.Value, this))
        {
            sInstance.Value.Value = null;
        }
    }

    /// <summary>
    /// Plays a perk's own sound on this manager's source, without going through Instance. A perk
    /// with a null SFX is silent.
    /// </summary>
    private void OnPerkActivated(Perk perk)
    {
        if (perk.SFX == null || mSource == null)
        {
            return;
        }

        var library = AudioSystem.Of(GameObject.Host ?? EngineHost.Current).Library;
        if (library.TryGet(perk.SFX, out var clip))
        {
            mSource.PlayOneShot(clip);
        }
        else if (!string.Equals(mUnknownSfx, perk.SFX, StringComparison.Ordinal))
        {
            // One name is remembered, not a list: the missing names a, a, b, a are logged as a, b,
            // a.
            mUnknownSfx = perk.SFX;
            Log.ef("[SoundManager] The perk {0} asks for the sound \"{1}\", which the game does not have", perk.Type, perk.SFX);
        }
    }
}
