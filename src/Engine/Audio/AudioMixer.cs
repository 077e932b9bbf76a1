namespace BoltBarrage.Engine.Audio;

/// <summary>The groups a sound plays in; each has its own volume under the master.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

/// <summary>
/// Volumes in decibels for the master and each group, the way the settings sliders store them.
/// Linear gain is 10^(dB/20); <see cref="SilenceDecibels"/> and below are silence.
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDecibels = -80f;
    public const float MaximumDecibels = 20f;

    private readonly float[] mGroupDecibels = new float[2];
    private float mMasterDecibels;

    /// <summary>Raised after any volume changed, so playing sounds pick up the new level.</summary>
    public event Action? Changed;

    public float MasterDecibels
    {
        get => mMasterDecibels;
        set
        {
            var db = Clamp(value);
            if (db == mMasterDecibels)
            {
                return;
            }

            mMasterDecibels = db;
            Changed?.Invoke();
        }
    }

    public float GetDecibels(AudioGroup group) => mGroupDecibels[(int)group];

    public void SetDecibels(AudioGroup group, float decibels)
    {
        var db = Clamp(decibels);
        if (db == mGroupDecibels[(int)group])
        {
            return;
        }

        mGroupDecibels[(int)group] = db;
        Changed?.Invoke();
    }

    /// <summary>The gain a sound in <paramref name="group"/> gets: master times group, linear.</summary>
    public float GetLinear(AudioGroup group) => DecibelsToLinear(mMasterDecibels) * DecibelsToLinear(mGroupDecibels[(int)group]);

    public static float DecibelsToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= SilenceDecibels)
        {
            return 0f;
        }

        return MathF.Pow(10f, MathF.Min(decibels, MaximumDecibels) / 20f);
    }

    /// <summary>Decibels of a linear gain; 0 (or less) is <see cref="SilenceDecibels"/>.</summary>
    public static float LinearToDecibels(float linear)
    {
        if (!(linear > 0f))
        {
            return SilenceDecibels;
        }

        return Math.Clamp(20f * MathF.Log10(linear), SilenceDecibels, MaximumDecibels);
    }

    private static float Clamp(float decibels) =>
        float.IsNaN(decibels) ? SilenceDecibels : Math.Clamp(decibels, SilenceDecibels, MaximumDecibels);
}
