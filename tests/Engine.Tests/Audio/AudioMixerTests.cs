/*
 * Checks the mixer's conversion between decibels and linear gain, and how it combines the master
 * level with a group's level. The conversions are static and tested alone; the last test sets
 * levels on a mixer and reads back gains and change notices.
 */
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so -20 gives 0.1. From -80 down, and for NaN, the result is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6f, 1.995f)]
    [InlineData(-79.9f, 0.0001f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_become_linear_gain(float decibels, float linear) =>
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(decibels), 3);

    /// <summary>
    /// The reverse is 20 x log10(gain). Zero and negative gains have no logarithm and give the
    /// floor of -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.02f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    public void Linear_gain_becomes_decibels(float linear, float decibels) =>
        Assert.Equal(decibels, AudioMixer.LinearToDecibels(linear), 2);

    [Fact]
    public void A_group_plays_at_master_times_group_and_settings_are_clamped()
    {
        var mixer = new AudioMixer();
        var changes = 0;
        mixer.Changed += () => changes++;

        mixer.MasterDecibels = -6f;
        mixer.SetDecibels(AudioGroup.Music, -6f);
        // Setting the same level again raises no Changed event, hence two changes from three
        // calls.
        mixer.SetDecibels(AudioGroup.Music, -6f);

        // Decibels add and gains multiply: 0.501 x 0.501 = 0.251. Effects was not set, so it plays
        // at the master's 0.501.
        Assert.Equal(0.251f, mixer.GetLinear(AudioGroup.Music), 3);
        Assert.Equal(0.501f, mixer.GetLinear(AudioGroup.Effects), 3);
        Assert.Equal(2, changes);

        mixer.SetDecibels(AudioGroup.Effects, -500f);
        Assert.Equal(AudioMixer.SilenceDecibels, mixer.GetDecibels(AudioGroup.Effects));
        Assert.Equal(0f, mixer.GetLinear(AudioGroup.Effects));
    }
}
