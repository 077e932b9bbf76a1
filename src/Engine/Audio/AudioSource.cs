namespace BoltBarrage.Engine.Audio;

/// <summary>
/// Plays sounds from an object: its own clip (<see cref="Play"/>, optionally looping) and any
/// number of overlapping one-shots. Its sounds stop when it is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MinimumPruneAt = 16;

    // Sized for a prune's worth from the start (a copy too), so a pooled copy's first shots grow nothing.
    private List<int> mOneShots = new(MinimumPruneAt);
    private int mPruneAt = MinimumPruneAt;
    private float mVolume = 1f;
    private float mPitch = 1f;
    private int mVoice;
    private bool mLoop;

    public AudioClip? Clip { get; set; }

    /// <summary>Linear gain 0–1 before the mixer.</summary>
    public float Volume
    {
        get => mVolume;
        set
        {
            mVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Refresh();
        }
    }

    public float Pitch
    {
        get => mPitch;
        set
        {
            mPitch = float.IsFinite(value) ? Math.Clamp(value, AudioSystem.MinimumPitch, AudioSystem.MaximumPitch) : 1f;
            Refresh();
        }
    }

    /// <summary>
    /// Whether the source's clip wraps. Turned off while it loops, the clip plays to the end of
    /// its current pass and stops.
    /// </summary>
    public bool Loop
    {
        get => mLoop;
        set
        {
            if (mLoop && !value && mVoice != 0)
            {
                System?.EndLoop(mVoice);
            }

            mLoop = value;
        }
    }

    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>Starts <see cref="Clip"/> when the component starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Whether this source's own clip (not a one-shot) is playing.</summary>
    public bool IsPlaying => mVoice != 0 && System != null && System.IsPlaying(mVoice);

    private AudioSystem? System
    {
        get
        {
            var host = GameObject?.Host;
            return host == null || host.IsDisposed ? null : AudioSystem.Of(host);
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning (a clip already playing restarts).</summary>
    public void Play()
    {
        var system = System;
        if (Clip == null || system == null || !IsActiveAndEnabled)
        {
            return;
        }

        if (mVoice != 0)
        {
            system.Stop(mVoice);
        }

        mVoice = system.Start(Clip, Group, mVolume, mPitch, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once at this source's volume times <paramref name="volumeScale"/>, on top of whatever plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var system = System;
        if (system == null || !IsActiveAndEnabled)
        {
            return;
        }

        // Forget one-shots that already ended so the list stays about as long as what plays; only
        // once it has doubled, since a crowded battle plays hundreds of hits a frame on one source.
        if (mOneShots.Count >= mPruneAt)
        {
            var kept = 0;
            for (var i = 0; i < mOneShots.Count; i++)
            {
                if (system.IsPlaying(mOneShots[i]))
                {
                    mOneShots[kept++] = mOneShots[i];
                }
            }

            mOneShots.RemoveRange(kept, mOneShots.Count - kept);
            mPruneAt = Math.Max(MinimumPruneAt, mOneShots.Count * 2);
        }

        mOneShots.Add(system.Start(clip, Group, mVolume * Math.Clamp(volumeScale, 0f, 1f), mPitch, loop: false));
    }

    /// <summary>Stops the source's clip and its one-shots.</summary>
    public void Stop()
    {
        var system = System;
        if (system == null)
        {
            mVoice = 0;
            mOneShots.Clear();
            return;
        }

        if (mVoice != 0)
        {
            system.Stop(mVoice);
            mVoice = 0;
        }

        for (var i = 0; i < mOneShots.Count; i++)
        {
            system.Stop(mOneShots[i]);
        }

        mOneShots.Clear();
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnCopied(Component original)
    {
        mOneShots = new List<int>(MinimumPruneAt);
        mPruneAt = MinimumPruneAt;
        mVoice = 0;
    }

    private void Refresh()
    {
        if (mVoice != 0)
        {
            System?.Change(mVoice, mVolume, mPitch);
        }
    }
}
