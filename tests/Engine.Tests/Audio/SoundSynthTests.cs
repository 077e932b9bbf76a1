/*
 * Checks the generated sounds in the default library and the conversion between 16-bit samples and
 * floats. The library is asked for clips by name or as a whole, and their samples are measured for
 * length, level and range. Two clips are also synthesized afresh and compared with the library's
 * own.
 */
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Engine.Tests.Audio;

public class SoundSynthTests
{
    [Fact]
    public void Every_clip_is_audible_finite_and_within_full_scale()
    {
        var clips = SoundLibrary.Default.Clips;

        // Clips are fetched by name, so two with the same name could not be told apart.
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct(StringComparer.Ordinal).Count());
        foreach (var clip in clips)
        {
            var samples = clip.Samples;
            // A fiftieth of the sample rate is 20 ms of sound, whatever the rate: at 8000 Hz, 160
            // samples.
            Assert.True(samples.Length > clip.SampleRate / 50, $"{clip.Name} is too short");
            var peak = 0f;
            foreach (var s in samples)
            {
                // NaN and infinity are ruled out as well as values beyond full scale.
                Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f, $"{clip.Name} has sample {s}");
                peak = MathF.Max(peak, MathF.Abs(s));
            }

            Assert.True(peak > 0.2f, $"{clip.Name} is nearly silent (peak {peak})");
        }
    }

    [Fact]
    public void The_game_sounds_are_all_there_and_music_loops_are_a_few_bars_long()
    {
        string[] names =
        [
            SoundNames.Gunshot, SoundNames.Cannon, SoundNames.Explosion, SoundNames.Laser, SoundNames.Hit, SoundNames.Coin,
            SoundNames.Gem, SoundNames.Click, SoundNames.Error, SoundNames.LevelUp, SoundNames.Win, SoundNames.Loss,
        ];
        foreach (var name in names)
        {
            Assert.True(SoundLibrary.Default.Get(name).LengthSeconds < 3f, $"{name} is an effect, not a tune");
        }

        foreach (var name in new[] { SoundNames.MenuMusic, SoundNames.BattleMusic })
        {
            var length = SoundLibrary.Default.Get(name).LengthSeconds;
            Assert.InRange(length, 8f, 16f);
        }
    }

    [Fact]
    public void Synthesis_gives_the_same_samples_every_time()
    {
        // The comparison is exact, sample by sample, so noise in the synthesis has to be
        // repeatable from run to run.
        var again = SoundSynth.Explosion();
        Assert.True(again.Samples.SequenceEqual(SoundLibrary.Default.Get(SoundNames.Explosion).Samples));
        Assert.True(SoundSynth.BattleMusic().Samples.SequenceEqual(SoundLibrary.Default.Get(SoundNames.BattleMusic).Samples));
    }

    [Fact]
    public void Sixteen_bit_samples_convert_both_ways()
    {
        var clip = AudioClip.FromPcm16("pcm", [0, 16384, -32768, 32767], 22050);

        // Samples are divided by 32768, so -32768 becomes exactly -1 while 32767 stays just below
        // 1. Converting back must restore each value, both extremes included, without wrapping
        // round.
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767f / 32768f }, clip.Samples.ToArray());
        Assert.Equal(new short[] { 0, 16384, -32768, 32767 }, clip.ToPcm16());
        Assert.Equal(4f / 22050f, clip.LengthSeconds, 6);
    }
}
