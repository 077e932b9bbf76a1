namespace BoltBarrage.Engine.Audio;

/// <summary>A mono sound held in memory as samples in −1…1.</summary>
public sealed class AudioClip
{
    private readonly float[] mSamples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Name = name;
        mSamples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate)
    {
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            samples[i] = pcm[i] / 32768f;
        }

        return new AudioClip(name, samples, sampleRate);
    }

    public string Name { get; }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => mSamples;

    public int SampleCount => mSamples.Length;

    public float LengthSeconds => (float)mSamples.Length / SampleRate;

    /// <summary>The samples as signed 16-bit values, clamped (what the sound device is given).</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[mSamples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            var s = mSamples[i];
            pcm[i] = float.IsFinite(s) ? (short)Math.Clamp(MathF.Round(s * 32768f), -32768f, 32767f) : (short)0;
        }

        return pcm;
    }

    public override string ToString() => Name;
}
