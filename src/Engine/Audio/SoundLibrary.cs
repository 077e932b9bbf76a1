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
}

/// <summary>Clips by name. The default set is synthesised once per process on first use.</summary>
public sealed class SoundLibrary
{
    private static readonly Lazy<SoundLibrary> sDefault = new(() => new SoundLibrary(SoundSynth.CreateAll()));
    private readonly Dictionary<string, AudioClip> mClips = new(StringComparer.Ordinal);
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

    public IReadOnlyList<AudioClip> Clips => mOrdered;

    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!mClips.TryAdd(clip.Name, clip))
        {
            throw new ArgumentException($"A clip named '{clip.Name}' is already in the library.", nameof(clip));
        }

        mOrdered.Add(clip);
    }

    public AudioClip Get(string name) =>
        mClips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound named '{name}'.");

    public bool TryGet(string name, out AudioClip clip) => mClips.TryGetValue(name, out clip!);
}
