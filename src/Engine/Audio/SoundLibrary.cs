/*
 * Names sounds and looks their clips up by name. The constants are the keys: the synthesiser
 * stamps one on each clip it finishes in the menu set, and callers pass the same string to fetch
 * it. A library files each clip under its own Name through Add, which the constructor also uses,
 * and keeps a dictionary for lookup beside a list for order. The default library is one shared
 * instance, so a clip added to it shows up for every audio system that still uses it.
 */
namespace BoltBarrage.Engine.Audio;

/// <summary>Names of the synthesised clips.</summary>
public static class SoundNames
{
    public const string Gunshot = "gunshot";
    public const string Cannon = "cannon";
    public const string Explosion = "explosion";
    public const string Laser = "laser";
    public const string Hit = "hit";
    public const string Coin = "coin";
    public const string Gem = "gem";
    public const string Click = "click";
    public const string Error = "error";
    public const string LevelUp = "level_up";
    public const string Win = "win";
    public const string Loss = "loss";
    public const string MenuMusic = "music_menu";
    public const string BattleMusic = "music_battle";
    public const string CoinDrop = "coin_drop";
    public const string Upgrade = "upgrade";
    public const string LootBoxOpen = "loot_box_open";
    public const string Card = "card";
    public const string WindowOpen = "window_open";
    public const string WindowClose = "window_close";
    public const string PageTurn = "page_turn";
    public const string DeckSet = "deck_set";
    public const string DeckRemove = "deck_remove";
    public const string StartGame = "start_game";
    public const string BattleStart = "battle_start";
    public const string CrateSmash = "crate_smash";
    public const string BossIncoming = "boss_incoming";
    public const string Heal = "heal";
    public const string CountTick = "count_tick";
    public const string MineSet = "mine_set";
    public const string GiftOpen = "gift_open";

    /// <summary>Every enemy's movement loop is named with this in front.</summary>
    public const string MovingPrefix = "move_";
    /// <summary>
    /// The prefix is spelled out in each value below, so a change to MovingPrefix must be repeated
    /// here by hand.
    /// </summary>
    public const string MoveEngine = "move_engine";
    public const string MoveTracks = "move_tracks";
    public const string MoveBoat = "move_boat";
    public const string MoveHover = "move_hover";
    public const string MoveRotor = "move_rotor";
    public const string MovePropeller = "move_propeller";
    public const string MoveAirship = "move_airship";
    public const string MoveJet = "move_jet";
    public const string MoveDrone = "move_drone";
    public const string MoveWalker = "move_walker";
    public const string MoveSaucer = "move_saucer";
    public const string StopBrake = "stop_brake";
    public const string StopServo = "stop_servo";
}

/// <summary>Clips by name. The default set is synthesised once per process on first use.</summary>
public sealed class SoundLibrary
{
    /// <summary>
    /// Lazy runs the synthesis once even if several threads ask together; if it throws, the same
    /// exception comes back on later asks.
    /// </summary>
    private static readonly Lazy<SoundLibrary> sDefault = new(() => new SoundLibrary(SoundSynth.CreateAll()));
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Coin" does not find "coin".
    /// </summary>
    private readonly Dictionary<string, AudioClip> mClips = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same clips as mClips, in the order they were added, which a dictionary does not
    /// promise.
    /// </summary>
    private readonly List<AudioClip> mOrdered = [];

    public SoundLibrary(IEnumerable<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var clip in clips)
        {
            Add(clip);
        }
    }

    /// <summary>The game's synthesised effects and music (made the first time it is asked for).</summary>
    public static SoundLibrary Default => sDefault.Value;

    /// <summary>
    /// A live view of the list, so later additions appear in it.
    /// </summary>
    public IReadOnlyList<AudioClip> Clips => mOrdered;

    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // TryAdd leaves the first clip in place on a duplicate, and the throw comes before the
        // list grows, so both collections stay in step.
        if (!mClips.TryAdd(clip.Name, clip))
        {
            throw new ArgumentException($"A clip named '{clip.Name}' is already in the library.", nameof(clip));
        }

        mOrdered.Add(clip);
    }

    public AudioClip Get(string name) =>
        mClips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound named '{name}'.");

    /// <summary>
    /// On false, clip is null despite its non-nullable type, so check the result first.
    /// </summary>
    public bool TryGet(string name, out AudioClip clip) => mClips.TryGetValue(name, out clip!);
}
