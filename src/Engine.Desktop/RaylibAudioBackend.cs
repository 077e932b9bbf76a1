using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Diagnostics;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// Plays the engine's voices on the sound device. One-shots use a small pool of aliases per clip
/// (aliases share the clip's samples), so several of the same sound overlap; when all are busy the
/// oldest is cut. Loops are streams fed from the clip each frame, so they wrap without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int AliasesPerClip = 8;
    private const int StreamChunkFrames = 8192;

    private readonly Dictionary<AudioClip, ClipSounds> mClips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipSounds Sounds, int Alias)> mOneShots = [];
    private readonly List<LoopVoice> mLoops = [];
    private readonly Dictionary<AudioClip, short[]> mLoopSamples = new(ReferenceEqualityComparer.Instance);
    private readonly short[] mChunk = new short[StreamChunkFrames];
    private int mMostOneShotsAtOnce;
    private int mMostLoopsAtOnce;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the sound device; null (after one log line) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // Probing for a device is noisy where there is none; the one line below says what matters.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        QuietNativeOutput.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            EngineLog.Info("[Sound] No audio device; running silently.");
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        EngineLog.Info("[Sound] Sound device open.");
        return new RaylibAudioBackend();
    }

    public void Play(in AudioVoice voice)
    {
        if (voice.Loop)
        {
            StartLoop(voice);
            return;
        }

        var sounds = SoundsOf(voice.Clip);
        var alias = PickAlias(sounds);
        if (sounds.Owners[alias] != 0)
        {
            mOneShots.Remove(sounds.Owners[alias]);
        }

        sounds.Owners[alias] = voice.Id;
        mOneShots[voice.Id] = (sounds, alias);
        var sound = sounds.Aliases[alias];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, voice.Volume);
        Raylib.SetSoundPitch(sound, voice.Pitch);
        Raylib.PlaySound(sound);
    }

    public void Update(int voiceId, float volume, float pitch)
    {
        if (mOneShots.TryGetValue(voiceId, out var slot))
        {
            var sound = slot.Sounds.Aliases[slot.Alias];
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, pitch);
            return;
        }

        var loop = FindLoop(voiceId);
        if (loop != null)
        {
            Raylib.SetAudioStreamVolume(loop.Stream, volume);
            Raylib.SetAudioStreamPitch(loop.Stream, pitch);
        }
    }

    public void Stop(int voiceId)
    {
        if (mOneShots.Remove(voiceId, out var slot))
        {
            slot.Sounds.Owners[slot.Alias] = 0;
            Raylib.StopSound(slot.Sounds.Aliases[slot.Alias]);
            return;
        }

        var loop = FindLoop(voiceId);
        if (loop != null)
        {
            mLoops.Remove(loop);
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
        }
    }

    /// <summary>The most one-shots the device was playing at once, as it reports them (counted each frame).</summary>
    public int MostOneShotsAtOnce => mMostOneShotsAtOnce;

    /// <summary>The most loops the device was playing at once.</summary>
    public int MostLoopsAtOnce => mMostLoopsAtOnce;

    /// <summary>Tops up the looping streams; call once a frame.</summary>
    public void Pump()
    {
        CountPlaying();
        for (var i = 0; i < mLoops.Count; i++)
        {
            // A stream has two buffers; a device that drains faster than real time must not hold up the frame.
            var loop = mLoops[i];
            for (var refill = 0; refill < 2 && Raylib.IsAudioStreamProcessed(loop.Stream); refill++)
            {
                Feed(loop);
            }
        }
    }

    public void Dispose()
    {
        EngineLog.Info(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"[Sound] The device played at most {mMostOneShotsAtOnce} one-shots and {mMostLoopsAtOnce} loops at once."));
        foreach (var loop in mLoops)
        {
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
        }

        mLoops.Clear();
        foreach (var sounds in mClips.Values)
        {
            foreach (var alias in sounds.Aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(sounds.Source);
        }

        mClips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Asks the device what it is playing, so a test can tell sound that plays from calls that go nowhere.</summary>
    private void CountPlaying()
    {
        var oneShots = 0;
        foreach (var sounds in mClips.Values)
        {
            foreach (var alias in sounds.Aliases)
            {
                if (Raylib.IsSoundPlaying(alias))
                {
                    oneShots++;
                }
            }
        }

        var loops = 0;
        for (var i = 0; i < mLoops.Count; i++)
        {
            if (Raylib.IsAudioStreamPlaying(mLoops[i].Stream))
            {
                loops++;
            }
        }

        mMostOneShotsAtOnce = Math.Max(mMostOneShotsAtOnce, oneShots);
        mMostLoopsAtOnce = Math.Max(mMostLoopsAtOnce, loops);
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (mClips.TryGetValue(clip, out var sounds))
        {
            return sounds;
        }

        var pcm = clip.ToPcm16();
        Sound source;
        fixed (short* data = pcm)
        {
            // The device copies the samples into its own buffer here.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            source = Raylib.LoadSoundFromWave(wave);
        }

        var aliases = new Sound[AliasesPerClip];
        for (var i = 0; i < aliases.Length; i++)
        {
            aliases[i] = Raylib.LoadSoundAlias(source);
        }

        sounds = new ClipSounds(source, aliases);
        mClips[clip] = sounds;
        return sounds;
    }

    private static int PickAlias(ClipSounds sounds)
    {
        for (var k = 0; k < sounds.Aliases.Length; k++)
        {
            var i = (sounds.Next + k) % sounds.Aliases.Length;
            if (!Raylib.IsSoundPlaying(sounds.Aliases[i]))
            {
                sounds.Next = (i + 1) % sounds.Aliases.Length;
                return i;
            }
        }

        // All busy: cut the one started longest ago.
        var oldest = sounds.Next;
        sounds.Next = (oldest + 1) % sounds.Aliases.Length;
        return oldest;
    }

    private void StartLoop(in AudioVoice voice)
    {
        // Enemies start their engines by the dozen: their samples are converted once per clip.
        if (!mLoopSamples.TryGetValue(voice.Clip, out var samples))
        {
            samples = voice.Clip.ToPcm16();
            mLoopSamples[voice.Clip] = samples;
        }

        var loop = new LoopVoice(voice.Id, samples, Raylib.LoadAudioStream((uint)voice.Clip.SampleRate, 16, 1));
        Raylib.SetAudioStreamVolume(loop.Stream, voice.Volume);
        Raylib.SetAudioStreamPitch(loop.Stream, voice.Pitch);
        mLoops.Add(loop);
        for (var refill = 0; refill < 2 && Raylib.IsAudioStreamProcessed(loop.Stream); refill++)
        {
            Feed(loop);
        }

        Raylib.PlayAudioStream(loop.Stream);
    }

    private void Feed(LoopVoice loop)
    {
        var pcm = loop.Samples;
        for (var i = 0; i < mChunk.Length; i++)
        {
            mChunk[i] = pcm[loop.Position];
            loop.Position = loop.Position + 1 == pcm.Length ? 0 : loop.Position + 1;
        }

        fixed (short* data = mChunk)
        {
            Raylib.UpdateAudioStream(loop.Stream, data, mChunk.Length);
        }
    }

    private LoopVoice? FindLoop(int voiceId)
    {
        for (var i = 0; i < mLoops.Count; i++)
        {
            if (mLoops[i].Id == voiceId)
            {
                return mLoops[i];
            }
        }

        return null;
    }

    private sealed class ClipSounds(Sound source, Sound[] aliases)
    {
        public Sound Source { get; } = source;

        public Sound[] Aliases { get; } = aliases;

        /// <summary>The voice each alias plays now (0: none).</summary>
        public int[] Owners { get; } = new int[aliases.Length];

        public int Next { get; set; }
    }

    private sealed class LoopVoice(int id, short[] samples, AudioStream stream)
    {
        public int Id { get; } = id;

        public short[] Samples { get; } = samples;

        public AudioStream Stream { get; } = stream;

        public int Position { get; set; }
    }
}
