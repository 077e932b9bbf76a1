namespace BoltBarrage.Engine.Audio;

/// <summary>A sound the engine asks the device to start; <see cref="Volume"/> already includes the mixer.</summary>
public readonly record struct AudioVoice(int Id, AudioClip Clip, AudioGroup Group, float Volume, float Pitch, bool Loop);

/// <summary>
/// What the window's sound device does for the engine. The engine only tells it things; it keeps
/// its own idea of which voices are still playing, so nothing depends on asking the device.
/// </summary>
public interface IAudioBackend
{
    void Play(in AudioVoice voice);

    /// <summary>The voice's gain (mixer included) or pitch changed while it plays.</summary>
    void Update(int voiceId, float volume, float pitch);

    void Stop(int voiceId);
}

/// <summary>Plays nothing and writes down what it was asked, for headless runs and tests.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<AudioVoice> mPlayed = [];
    private readonly List<int> mStopped = [];
    private readonly Dictionary<int, (float Volume, float Pitch)> mLevels = [];

    /// <summary>When false nothing is written down (a long headless run keeps no history).</summary>
    public bool Record { get; set; } = true;

    public IReadOnlyList<AudioVoice> Played => mPlayed;

    public IReadOnlyList<int> Stopped => mStopped;

    public void Play(in AudioVoice voice)
    {
        if (Record)
        {
            mPlayed.Add(voice);
            mLevels[voice.Id] = (voice.Volume, voice.Pitch);
        }
    }

    public void Update(int voiceId, float volume, float pitch)
    {
        if (Record)
        {
            mLevels[voiceId] = (volume, pitch);
        }
    }

    public void Stop(int voiceId)
    {
        if (Record)
        {
            mStopped.Add(voiceId);
        }
    }

    /// <summary>The last gain and pitch the voice was given.</summary>
    public (float Volume, float Pitch) LevelOf(int voiceId) => mLevels[voiceId];

    public void Clear()
    {
        mPlayed.Clear();
        mStopped.Clear();
        mLevels.Clear();
    }
}
