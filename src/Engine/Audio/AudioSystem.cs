namespace BoltBarrage.Engine.Audio;

/// <summary>
/// The host's sounds: the mixer, the device backend and the voices playing now. A voice ends by
/// itself after its clip's length (at its pitch) in real time, so game code can ask whether a
/// sound still plays without the window. One per host, attached as a service on first use.
/// </summary>
public sealed class AudioSystem
{
    public const float MinimumPitch = 0.05f;
    public const float MaximumPitch = 8f;

    /// <summary>
    /// One-shot copies of one clip that may sound at once. Past it the oldest copy gives way: a row
    /// of guns firing together would otherwise stack twenty shots and drive the mix into clipping,
    /// and more copies of one sound are not heard as more anyway. Loops (the machines' engines)
    /// belong to their sources and are left alone.
    /// </summary>
    public const int MaximumCopiesOfAClip = 8;

    private readonly EngineHost mHost;
    private readonly List<VoiceState> mVoices = [];

    // The ids of the voices playing, so asking about one costs the same however many play: a
    // battle asks at every hit sound, with a hundred voices going.
    private readonly HashSet<int> mPlaying = [];
    private readonly Dictionary<AudioClip, Copies> mCopies = new(ReferenceEqualityComparer.Instance);

    // Voices stopped early stay in the list, marked, until the end of the frame sweeps them out
    // with the finished ones: taking one out in place shifts a list of a thousand voices.
    private int mStopped;
    private IAudioBackend mBackend = new NullAudioBackend { Record = false };
    private int mNextVoiceId;

    private AudioSystem(EngineHost host)
    {
        mHost = host;
        Mixer.Changed += ApplyMixer;
        host.AddEndOfFrameHook(EndVoicesThatFinished);
    }

    public AudioMixer Mixer { get; } = new();

    /// <summary>Where sounds go; the window installs its device here, headless runs keep the silent default.</summary>
    public IAudioBackend Backend
    {
        get => mBackend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            StopAll();
            mBackend = value;
        }
    }

    /// <summary>Clips played by name (<see cref="PlayOneShot(string, float, AudioGroup)"/>); the synthesised set unless replaced.</summary>
    public SoundLibrary Library { get; set; } = SoundLibrary.Default;

    public int PlayingCount => mVoices.Count - mStopped;

    public static AudioSystem Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var system = host.GetService<AudioSystem>();
        if (system == null)
        {
            system = new AudioSystem(host);
            host.SetService(system);
        }

        return system;
    }

    /// <summary>Plays a clip once, on its own (several of the same clip may overlap); returns the voice.</summary>
    public int PlayOneShot(AudioClip clip, float volume = 1f, AudioGroup group = AudioGroup.Effects, float pitch = 1f) =>
        Start(clip, group, volume, pitch, loop: false);

    /// <summary>Plays a clip of <see cref="Library"/> by name; an unknown name is an error.</summary>
    public int PlayOneShot(string clipName, float volume = 1f, AudioGroup group = AudioGroup.Effects) =>
        Start(Library.Get(clipName), group, volume, 1f, loop: false);

    public bool IsPlaying(int voiceId) => mPlaying.Contains(voiceId);

    public void Stop(int voiceId)
    {
        var index = IndexOf(voiceId);
        if (index < 0)
        {
            return;
        }

        Forget(mVoices[index]);
        MarkStopped(index);
        mBackend.Stop(voiceId);
    }

    public void StopAll()
    {
        for (var i = mVoices.Count - 1; i >= 0; i--)
        {
            var voice = mVoices[i];
            mVoices.RemoveAt(i);
            if (!voice.Stopped)
            {
                mPlaying.Remove(voice.Id);
                mBackend.Stop(voice.Id);
            }
        }

        mStopped = 0;
        foreach (var copies in mCopies.Values)
        {
            copies.Count = 0;
            copies.Ids.Clear();
        }
    }

    internal int Start(AudioClip clip, AudioGroup group, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        pitch = ClampPitch(pitch);
        volume = ClampVolume(volume);
        var id = ++mNextVoiceId;
        if (!loop)
        {
            if (!mCopies.TryGetValue(clip, out var copies))
            {
                copies = new Copies();
                mCopies[clip] = copies;
            }

            if (copies.Count >= MaximumCopiesOfAClip)
            {
                StopOldestCopy(copies);
                copies.Count--;
            }

            copies.Count++;
            copies.Ids.Enqueue(id);
        }

        var now = mHost.Clock.RealTime;
        var ends = loop ? double.PositiveInfinity : now + (clip.LengthSeconds / pitch);
        mVoices.Add(new VoiceState(id, clip, group, volume, pitch, ends, now, clip.LengthSeconds, StopAtEnd: false, OneShot: !loop));
        mPlaying.Add(id);
        mBackend.Play(new AudioVoice(id, clip, group, volume * Mixer.GetLinear(group), pitch, loop));
        return id;
    }

    /// <summary>
    /// A looping voice stops wrapping: it plays to the end of the pass it is in and then stops.
    /// The pass is reckoned from when it started at its current pitch.
    /// </summary>
    internal void EndLoop(int voiceId)
    {
        var index = IndexOf(voiceId);
        if (index < 0 || mVoices[index].Ends != double.PositiveInfinity)
        {
            return;
        }

        var voice = mVoices[index];
        var pass = voice.Length / voice.Pitch;
        var now = mHost.Clock.RealTime;
        var left = pass > 0 ? pass - ((now - voice.Started) % pass) : 0;
        mVoices[index] = voice with { Ends = now + left, StopAtEnd = true };
    }

    /// <summary>New source volume or pitch for a playing voice.</summary>
    internal void Change(int voiceId, float volume, float pitch)
    {
        var index = IndexOf(voiceId);
        if (index < 0)
        {
            return;
        }

        var voice = mVoices[index];
        pitch = ClampPitch(pitch);
        if (voice.Ends != double.PositiveInfinity && pitch != voice.Pitch)
        {
            // The rest of the clip now plays at the new rate.
            var left = (voice.Ends - mHost.Clock.RealTime) * voice.Pitch / pitch;
            voice = voice with { Ends = mHost.Clock.RealTime + left };
        }

        voice = voice with { Volume = ClampVolume(volume), Pitch = pitch };
        mVoices[index] = voice;
        mBackend.Update(voiceId, voice.Volume * Mixer.GetLinear(voice.Group), voice.Pitch);
    }

    private void ApplyMixer()
    {
        for (var i = 0; i < mVoices.Count; i++)
        {
            var v = mVoices[i];
            if (v.Stopped)
            {
                continue;
            }

            mBackend.Update(v.Id, v.Volume * Mixer.GetLinear(v.Group), v.Pitch);
        }
    }

    private void EndVoicesThatFinished()
    {
        // One pass, keeping the order: a crowded battle ends hundreds of hit sounds a frame.
        var now = mHost.Clock.RealTime;
        var kept = 0;
        for (var i = 0; i < mVoices.Count; i++)
        {
            var voice = mVoices[i];
            if (voice.Stopped)
            {
                continue;
            }

            if (voice.Ends <= now)
            {
                mPlaying.Remove(voice.Id);
                Forget(voice);

                // The device still loops it: it was told to loop when it started.
                if (voice.StopAtEnd)
                {
                    mBackend.Stop(voice.Id);
                }
            }
            else
            {
                mVoices[kept++] = voice;
            }
        }

        if (kept < mVoices.Count)
        {
            mVoices.RemoveRange(kept, mVoices.Count - kept);
        }

        mStopped = 0;
    }

    // The clip's ids are queued oldest first; those that ended by themselves are passed over.
    private void StopOldestCopy(Copies copies)
    {
        while (copies.Ids.Count > 0)
        {
            var id = copies.Ids.Dequeue();
            var index = IndexOf(id);
            if (index >= 0)
            {
                MarkStopped(index);
                mBackend.Stop(id);
                return;
            }
        }
    }

    private void MarkStopped(int index)
    {
        var voice = mVoices[index];
        mVoices[index] = voice with { Stopped = true };
        mPlaying.Remove(voice.Id);
        mStopped++;
    }

    private void Forget(in VoiceState voice)
    {
        if (!voice.OneShot || !mCopies.TryGetValue(voice.Clip, out var copies))
        {
            return;
        }

        copies.Count = Math.Max(0, copies.Count - 1);
        if (copies.Count == 0)
        {
            copies.Ids.Clear();
        }
        else if (copies.Ids.Count > 4 * MaximumCopiesOfAClip)
        {
            // Copies that ended out of turn (a higher pitch ends sooner) leave their ids behind.
            for (var n = copies.Ids.Count; n > 0; n--)
            {
                var id = copies.Ids.Dequeue();
                if (mPlaying.Contains(id))
                {
                    copies.Ids.Enqueue(id);
                }
            }
        }
    }

    private int IndexOf(int voiceId)
    {
        if (!mPlaying.Contains(voiceId))
        {
            return -1;
        }

        // Voices are added with rising ids and removed without reordering, so the list is sorted by id.
        int low = 0, high = mVoices.Count - 1;
        while (low <= high)
        {
            var middle = low + ((high - low) >> 1);
            var id = mVoices[middle].Id;
            if (id == voiceId)
            {
                return middle;
            }

            if (id < voiceId)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return -1;
    }

    private static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, MinimumPitch, MaximumPitch) : 1f;

    private static float ClampVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    private readonly record struct VoiceState(int Id, AudioClip Clip, AudioGroup Group, float Volume, float Pitch, double Ends, double Started, double Length, bool StopAtEnd, bool OneShot, bool Stopped = false);

    // One-shot copies of a clip that sound now, and their voice ids oldest first.
    private sealed class Copies
    {
        public int Count;

        // Room for the ids a prune lets pile up (see Forget) from the start, so a clip's busiest
        // moment in play grows nothing.
        public readonly Queue<int> Ids = new((4 * MaximumCopiesOfAClip) + 16);
    }
}
