/*
 * Renders sound effects and two music loops into arrays of float samples, one method per clip.
 * Each method allocates a buffer and fills it, either sample by sample from Noise, OnePole and the
 * envelope helpers, or note by note through AddTone and AddLoopTone, which both end in RenderTone.
 * Some buffers then pass through Soften, and each ends in Finish, which sets the level and builds
 * the AudioClip. Clips share no changing state, since each makes its own noise and filters, so
 * they can be made in any order. Within a clip the order of noise draws matters: moving one
 * changes the samples after it.
 */
namespace BoltBarrage.Engine.Audio;

/// <summary>
/// Makes the game's sounds from oscillators, noise and envelopes, so the game ships no sound files.
/// Every clip is the same on every run (the noise is seeded).
/// </summary>
public static partial class SoundSynth
{
    /// <summary>
    /// Samples, Seconds, Hz and the filter coefficients are all worked out from this rate, and
    /// Finish stamps it on the clip, so pitch and length stay right only while they use the same
    /// value.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// Nothing is cached: each call renders the whole set again, including music loops of about
    /// 10.7 and 15 seconds.
    /// </summary>
    public static IReadOnlyList<AudioClip> CreateAll() =>
    [
        Gunshot(), Cannon(), Explosion(), Laser(), Hit(), Coin(), Gem(), Click(), Error(), LevelUp(), Win(), Loss(),
        MenuMusic(), BattleMusic(),
        CoinDrop(), Upgrade(), LootBoxOpen(), Card(), WindowOpen(), WindowClose(), PageTurn(), DeckSet(), DeckRemove(),
        StartGame(), BattleStart(), CrateSmash(), BossIncoming(), Heal(), CountTick(), MineSet(), GiftOpen(),
        .. CreateMoving(),
    ];

    /// <summary>A sharp crack: a noise burst over a quickly falling thump.</summary>
    public static AudioClip Gunshot()
    {
        var buffer = new float[Samples(0.3f)];
        var noise = new Noise(11);
        // Two filters hear the same noise: what lies above about 3000 Hz becomes the crack and
        // what lies below about 1800 Hz the thud. Each needs its own OnePole because the filter
        // remembers its last output.
        var highPass = new OnePole(3000f);
        var body = new OnePole(1800f);
        // The phase is summed step by step because the pitch moves. Taking the sine of time times
        // the current pitch would bend the tone wrongly, as a pitch change would also apply to the
        // time already past. A double keeps the running sum exact.
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Seconds(i);
            var n = noise.Next();
            var crack = (n - highPass.Low(n)) * Decay(t, 60f);
            var thud = body.Low(n) * Decay(t, 18f) * 1.4f;
            // Sweep has covered 95% of the way at its time argument (e to the power −3 is about
            // 0.05), so the thump has fallen from 190 Hz to about 62 Hz after 0.08 s and then
            // settles at 55 Hz.
            phase += Hz(Sweep(t, 190f, 55f, 0.08f));
            var thump = MathF.Sin((float)phase) * Decay(t, 22f);
            buffer[i] = (crack * 0.9f) + thud + (thump * 0.8f);
        }

        return Finish(SoundNames.Gunshot, buffer, 0.9f);
    }

    /// <summary>A heavy boom: a deep falling tone under darkening noise.</summary>
    public static AudioClip Cannon()
    {
        var buffer = new float[Samples(1.1f)];
        var noise = new Noise(23);
        var low = new OnePole(900f);
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Seconds(i);
            // Moving the cutoff on each sample keeps the filter's state, so the noise darkens
            // smoothly. A new OnePole here would start from silence each time.
            low.SetCutoff(Sweep(t, 1400f, 160f, 0.35f));
            var rumble = low.Low(noise.Next()) * Decay(t, 4.5f) * 1.6f;
            phase += Hz(Sweep(t, 120f, 38f, 0.25f));
            // The 4 ms attack eases the boom in, leaving the very start to the click below, which
            // is down to 1/e after 5 ms.
            var boom = MathF.Sin((float)phase) * Decay(t, 5f) * Attack(t, 0.004f);
            var click = noise.Next() * Decay(t, 200f);
            buffer[i] = (boom * 1.1f) + rumble + (click * 0.5f);
        }

        return Finish(SoundNames.Cannon, buffer, 0.95f);
    }

    /// <summary>A long roar: low-passed noise whose brightness and level die away, with crackles.</summary>
    public static AudioClip Explosion()
    {
        var buffer = new float[Samples(2.2f)];
        var noise = new Noise(37);
        var low = new OnePole(2000f);
        // A second filter in series with the first doubles the steepness of the cut, so the roar
        // loses its hiss sooner than one pole would allow. Both must get the same cutoff on each
        // sample.
        var low2 = new OnePole(2000f);
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Seconds(i);
            var cutoff = Sweep(t, 2600f, 120f, 0.7f);
            low.SetCutoff(cutoff);
            low2.SetCutoff(cutoff);
            var roar = low2.Low(low.Low(noise.Next())) * 2.6f * Decay(t, 1.9f) * Attack(t, 0.006f);
            phase += Hz(Sweep(t, 70f, 32f, 0.6f));
            var rumble = MathF.Sin((float)phase) * Decay(t, 2.6f) * 0.7f;
            // Noise is even over −1…1, so a threshold of 0.985 at the start lets through about
            // 0.75% of samples, thinning towards 0.25% as it rises to 0.995. The second draw,
            // which sets the crackle's level, happens only on a hit, so changing the threshold
            // also shifts the noise of the whole rest of the clip.
            var crackle = noise.Next() > 0.995f - (0.01f * Decay(t, 3f)) ? noise.Next() * 0.6f * Decay(t, 2.5f) : 0f;
            buffer[i] = roar + rumble + crackle;
        }

        return Finish(SoundNames.Explosion, buffer, 0.95f);
    }

    /// <summary>A bright falling zap.</summary>
    public static AudioClip Laser()
    {
        var buffer = new float[Samples(0.38f)];
        var cycle = 0f;
        var smooth = new OnePole(6000f);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Seconds(i);
            // A 38 Hz vibrato of 3% either way rides on the falling pitch, so the highest
            // frequency is about 2266 Hz.
            var f = Sweep(t, 2200f, 260f, 0.12f) * (1f + (0.03f * MathF.Sin(t * 2f * MathF.PI * 38f)));
            cycle += f / SampleRate;
            // Oscillator expects a position in [0, 1), so whole cycles are dropped here. This also
            // stops the float from losing precision as it grows.
            cycle -= MathF.Floor(cycle);
            var tone = (Oscillator(Wave.Square, cycle) * 0.55f) + (Oscillator(Wave.Saw, cycle) * 0.45f);
            buffer[i] = smooth.Low(tone) * Decay(t, 9f) * Attack(t, 0.002f);
        }

        return Finish(SoundNames.Laser, buffer, 0.7f);
    }

    /// <summary>A short dull knock for a projectile landing.</summary>
    public static AudioClip Hit()
    {
        var buffer = new float[Samples(0.14f)];
        var noise = new Noise(41);
        var low = new OnePole(2500f);
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Seconds(i);
            phase += Hz(Sweep(t, 360f, 150f, 0.05f));
            buffer[i] = (MathF.Sin((float)phase) * Decay(t, 35f)) + (low.Low(noise.Next()) * 1.5f * Decay(t, 50f));
        }

        return Finish(SoundNames.Hit, buffer, 0.8f);
    }

    /// <summary>Two quick rising bell tones.</summary>
    public static AudioClip Coin()
    {
        var buffer = new float[Samples(0.42f)];
        AddTone(buffer, 0f, 0.08f, Note(83), 0.5f, Wave.Square, decay: 8f);
        // The second bell starts 10 ms before the first ends, so there is no gap between them, and
        // it runs to the end of the buffer: 0.07 + 0.35 = 0.42 s.
        AddTone(buffer, 0.07f, 0.35f, Note(88), 0.5f, Wave.Square, decay: 9f);
        return Finish(SoundNames.Coin, Soften(buffer, 7000f), 0.6f);
    }

    /// <summary>A glittering run of high bells.</summary>
    public static AudioClip Gem()
    {
        var buffer = new float[Samples(0.9f)];
        int[] notes = [84, 88, 91, 96, 100];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = k * 0.06f;
            // Each bell is given what is left of the 0.9 s, so they start one after another but
            // ring out together.
            AddTone(buffer, start, 0.9f - start, Note(notes[k]), 0.35f, Wave.Sine, decay: 6f);
            // The overtone sits slightly above the octave (2.01 times, not 2), which gives a
            // metallic shimmer. It decays twice as fast as the bell below it.
            AddTone(buffer, start, 0.5f - (start * 0.5f), Note(notes[k]) * 2.01f, 0.12f, Wave.Sine, decay: 12f);
        }

        return Finish(SoundNames.Gem, buffer, 0.6f);
    }

    /// <summary>A tiny tick for buttons.</summary>
    public static AudioClip Click()
    {
        var buffer = new float[Samples(0.05f)];
        var noise = new Noise(53);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Seconds(i);
            buffer[i] = (MathF.Sin(t * 2f * MathF.PI * 1500f) * Decay(t, 90f)) + (noise.Next() * 0.2f * Decay(t, 300f));
        }

        return Finish(SoundNames.Click, buffer, 0.5f);
    }

    /// <summary>A low double buzz for a refused action.</summary>
    public static AudioClip Error()
    {
        var buffer = new float[Samples(0.36f)];
        for (var pulse = 0; pulse < 2; pulse++)
        {
            var start = pulse * 0.17f;
            AddTone(buffer, start, 0.14f, 140f, 0.35f, Wave.Square, decay: 3f);
            // Two tones 7 Hz apart beat against each other seven times a second, so each 0.14 s
            // pulse holds about one full beat, which makes the buzz rough.
            AddTone(buffer, start, 0.14f, 147f, 0.35f, Wave.Square, decay: 3f);
        }

        return Finish(SoundNames.Error, Soften(buffer, 2500f), 0.55f);
    }

    /// <summary>A rising major arpeggio.</summary>
    public static AudioClip LevelUp()
    {
        var buffer = new float[Samples(1.0f)];
        int[] notes = [72, 76, 79, 84];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = k * 0.09f;
            // Only the last note is held. It starts at 0.27 s and lasts 0.7 s, which fits the
            // one-second buffer.
            var length = k == notes.Length - 1 ? 0.7f : 0.18f;
            AddTone(buffer, start, length, Note(notes[k]), 0.4f, Wave.Triangle, decay: k == notes.Length - 1 ? 3.5f : 10f);
            AddTone(buffer, start, length, Note(notes[k] + 12), 0.12f, Wave.Square, decay: 14f);
        }

        return Finish(SoundNames.LevelUp, Soften(buffer, 8000f), 0.7f);
    }

    /// <summary>A brassy short-short-long fanfare ending on a held major chord.</summary>
    public static AudioClip Win()
    {
        var buffer = new float[Samples(2.1f)];
        (float Start, float Length, int[] Notes)[] hits =
        [
            (0f, 0.14f, [67, 72]),
            (0.16f, 0.14f, [67, 72]),
            (0.32f, 0.14f, [67, 72]),
            (0.5f, 1.6f, [60, 64, 67, 72, 76]),
        ];
        foreach (var (start, length, notes) in hits)
        {
            foreach (var note in notes)
            {
                // Length picks the decay: the three 0.14 s hits die quickly, while the 1.6 s chord
                // falls slowly enough to be heard as held.
                AddTone(buffer, start, length, Note(note), 0.22f, Wave.Saw, decay: length > 1f ? 1.2f : 6f, attack: 0.015f);
                // A copy 0.3% sharp drifts against the main tone and thickens it, as two players
                // slightly out of tune would.
                AddTone(buffer, start, length, Note(note) * 1.003f, 0.12f, Wave.Saw, decay: length > 1f ? 1.2f : 6f, attack: 0.015f);
            }
        }

        return Finish(SoundNames.Win, Soften(buffer, 3200f), 0.8f);
    }

    /// <summary>A slow, falling minor phrase.</summary>
    public static AudioClip Loss()
    {
        var buffer = new float[Samples(1.7f)];
        int[] notes = [67, 66, 65, 62];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = k * 0.3f;
            var length = k == notes.Length - 1 ? 0.8f : 0.32f;
            // The bend is the fraction by which the pitch has moved at the end of the note, so the
            // last note sinks by 6%, from about 294 Hz to 276 Hz.
            AddTone(buffer, start, length, Note(notes[k]), 0.4f, Wave.Triangle, decay: k == notes.Length - 1 ? 2f : 4f, bend: k == notes.Length - 1 ? -0.06f : 0f);
            AddTone(buffer, start, length, Note(notes[k] - 12), 0.2f, Wave.Sine, decay: 2.5f);
        }

        return Finish(SoundNames.Loss, Soften(buffer, 3000f), 0.7f);
    }

    /// <summary>Calm loop: four bars of A minor, F, C, G with a soft beat, 90 beats a minute.</summary>
    public static AudioClip MenuMusic()
    {
        const float bpm = 90f;
        var beat = 60f / bpm;
        // The buffer is exactly 16 beats long (16 × 60 / 90, about 10.67 s), so the loop wraps on
        // the beat. A change to the number of bars must be made here as well.
        var buffer = new float[Samples(16 * beat)];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 55, 60], [55, 59, 62]];
        int[] bass = [45, 41, 36, 43];
        for (var bar = 0; bar < 4; bar++)
        {
            var barStart = bar * 4 * beat;
            foreach (var note in chords[bar])
            {
                AddLoopTone(buffer, barStart, 4 * beat, Note(note + 12), 0.08f, Wave.Triangle, decay: 0.35f, attack: 0.25f);
                // The saw layer is filtered note by note. Running Soften over the whole loop would
                // start its filter from rest at the first sample and leave a seam at the wrap.
                AddLoopTone(buffer, barStart, 4 * beat, Note(note + 12) * 1.004f, 0.05f, Wave.Saw, decay: 0.5f, attack: 0.3f, cutoff: 1200f);
            }

            for (var b = 0; b < 4; b += 2)
            {
                AddLoopTone(buffer, barStart + (b * beat), 1.8f * beat, Note(bass[bar]), 0.28f, Wave.Sine, decay: 1.2f, attack: 0.01f);
            }

            for (var b = 0; b < 8; b++)
            {
                var t = barStart + (b * beat * 0.5f);
                // Eight half-beat notes run over three chord tones, so the pattern within a bar is
                // 0 1 2 0 1 2 0 1, two octaves above the written chord.
                var arp = chords[bar][b % 3] + 24;
                AddLoopTone(buffer, t, beat * 0.45f, Note(arp), 0.05f, Wave.Sine, decay: 6f);
            }

            for (var b = 0; b < 4; b++)
            {
                if (b % 2 == 0)
                {
                    AddKick(buffer, barStart + (b * beat), 0.35f);
                }

                // Hats fall halfway between beats. The seed differs for each one (1 to 28), so no
                // two repeat the same burst of noise.
                AddHat(buffer, barStart + ((b + 0.5f) * beat), 0.04f, seed: (uint)(bar * 8 + b + 1));
            }
        }

        return Finish(SoundNames.MenuMusic, buffer, 0.7f);
    }

    /// <summary>Driving loop: eight bars in E minor with kick, snare, hats, a pumping bass and a lead, 128 beats a minute.</summary>
    public static AudioClip BattleMusic()
    {
        const float bpm = 128f;
        var beat = 60f / bpm;
        // Eight bars of four beats at 128 a minute come to 32 × 60 / 128 = 15 s.
        var buffer = new float[Samples(32 * beat)];
        // One root per bar, matched by position with the chords below, so both arrays need an
        // entry for each of the eight bars.
        int[] roots = [40, 36, 38, 35, 40, 36, 43, 38];
        int[][] chords = [[64, 67, 71], [60, 64, 67], [62, 66, 69], [59, 63, 66], [64, 67, 71], [60, 64, 67], [67, 71, 74], [62, 66, 69]];
        int[] lead = [76, 79, 83, 79, 76, 74, 72, 74];
        for (var bar = 0; bar < 8; bar++)
        {
            var barStart = bar * 4 * beat;
            for (var e = 0; e < 8; e++)
            {
                var t = barStart + (e * beat * 0.5f);
                AddLoopTone(buffer, t, beat * 0.42f, Note(roots[bar]), 0.22f, Wave.Saw, decay: 5f, cutoff: 700f);
                AddLoopTone(buffer, t, beat * 0.42f, Note(roots[bar] - 12), 0.18f, Wave.Sine, decay: 4f);
                AddHat(buffer, t, e % 2 == 1 ? 0.06f : 0.03f, seed: (uint)(bar * 16 + e + 100));
            }

            foreach (var note in chords[bar])
            {
                for (var half = 0; half < 2; half++)
                {
                    AddLoopTone(buffer, barStart + (half * 2 * beat), 1.9f * beat, Note(note), 0.045f, Wave.Square, decay: 1.5f, attack: 0.02f, cutoff: 1800f);
                }
            }

            for (var b = 0; b < 4; b++)
            {
                AddKick(buffer, barStart + (b * beat), 0.5f);
                if (b % 2 == 1)
                {
                    // Snare seeds run from 501 to 531, clear of the hats' 100 to 219, so the two
                    // never share a noise sequence.
                    AddSnare(buffer, barStart + (b * beat), 0.22f, seed: (uint)(bar * 4 + b + 500));
                }
            }

            if (bar % 2 == 1)
            {
                for (var s = 0; s < 4; s++)
                {
                    // The lead plays in odd bars only and moves on two notes each time: bar 1
                    // takes entries 0 to 3, bar 3 takes 2 to 5, bar 5 takes 4 to 7, and bar 7
                    // takes 6, 7, 0, 1 through the remainder.
                    AddLoopTone(buffer, barStart + (s * beat), beat * 0.9f, Note(lead[((bar / 2) * 2 + s) % lead.Length]), 0.07f, Wave.Triangle, decay: 2.5f, attack: 0.01f);
                }
            }
        }

        return Finish(SoundNames.BattleMusic, buffer, 0.75f);
    }

    // ---- Building blocks -----------------------------------------------------------------

    private enum Wave
    {
        /// <summary>
        /// Sine has no arm of its own in Oscillator and takes the default one, so a new member
        /// added without an arm would sound as a sine.
        /// </summary>
        Sine,
        Square,
        Saw,
        Triangle,
    }

    /// <summary>
    /// Rounds up, so a part of a sample still gets a whole one and a positive length never becomes
    /// zero.
    /// </summary>
    private static int Samples(float seconds) => (int)MathF.Ceiling(seconds * SampleRate);

    private static float Seconds(int sample) => (float)sample / SampleRate;

    /// <summary>
    /// Gives the phase step in radians per sample for a frequency, not a frequency: 441 Hz gives
    /// about 0.063. Callers add it to a running phase.
    /// </summary>
    private static double Hz(float frequency) => 2.0 * Math.PI * frequency / SampleRate;

    /// <summary>
    /// Note 69 is 440 Hz and each 12 steps double it, so 57 gives 220 Hz. Dividing by 12f keeps the
    /// fraction that an integer division would drop.
    /// </summary>
    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// The rate is per second: the level is down to 1/e after 1 / rate seconds, so a rate of 5
    /// takes 0.2 s.
    /// </summary>
    private static float Decay(float t, float rate) => MathF.Exp(-t * rate);

    /// <summary>
    /// Testing the end first means that an attack of zero seconds gives full level at once rather
    /// than dividing by zero.
    /// </summary>
    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    /// <summary>From <paramref name="from"/> toward <paramref name="to"/> exponentially, most of the way after <paramref name="time"/>.</summary>
    private static float Sweep(float t, float from, float to, float time) => to + ((from - to) * MathF.Exp(-t * 3f / time));

    /// <summary>A cycle position in [0, 1) as the given wave in −1…1.</summary>
    private static float Oscillator(Wave wave, float cycle) => wave switch
    {
        Wave.Square => cycle < 0.5f ? 1f : -1f,
        Wave.Saw => (2f * cycle) - 1f,
        Wave.Triangle => 1f - (4f * MathF.Abs(cycle - 0.5f)),
        _ => MathF.Sin(cycle * 2f * MathF.PI),
    };

    /// <summary>
    /// A tone running past the end of the buffer is cut there, and adds to what the buffer already
    /// holds, so tones can overlap.
    /// </summary>
    private static void AddTone(float[] buffer, float start, float length, float frequency, float gain, Wave wave, float decay, float attack = 0.003f, float bend = 0f) =>
        RenderTone(buffer, start, length, frequency, gain, wave, decay, attack, bend, cutoff: 0f, wrap: false);

    /// <summary>Like AddTone, wrapping past the end to the start so a loop has no seam; optionally low-passed.</summary>
    private static void AddLoopTone(float[] buffer, float start, float length, float frequency, float gain, Wave wave, float decay, float attack = 0.003f, float cutoff = 0f) =>
        RenderTone(buffer, start, length, frequency, gain, wave, decay, attack, bend: 0f, cutoff, wrap: true);

    // Envelopes step by a constant factor per sample rather than calling Exp each sample: the music
    // alone is millions of samples.
    private static void RenderTone(float[] buffer, float start, float length, float frequency, float gain, Wave wave, float decay, float attack, float bend, float cutoff, bool wrap)
    {
        var first = Samples(start);
        var count = Samples(length);
        if (!wrap)
        {
            // The count is cut before the release and bend are worked out, so a shortened tone
            // still fades to nothing at the buffer's end. A start beyond the end gives a negative
            // count and the loop below does not run.
            count = Math.Min(count, buffer.Length - first);
        }

        var attackSamples = Math.Max(1, Samples(attack));
        // The release takes at most 30% of the tone, so a very short one is not all fade. Both
        // ramps last at least one sample because they are divided by below.
        var releaseSamples = Math.Max(1, Samples(Math.Min(wrap ? 0.03f : 0.02f, length * 0.3f)));
        var step = frequency / SampleRate;
        var bendPerSample = bend / Math.Max(1, count);
        // Multiplying by this once per sample for a second gives e to the power −decay, the same
        // curve as Decay.
        var fall = MathF.Exp(-decay / SampleRate);
        var level = gain;
        var cycle = 0f;
        // A cutoff of zero means no filter. Each tone gets its own, so no sound carries over from
        // the tone before.
        var filter = cutoff > 0f ? new OnePole(cutoff) : null;
        var index = first % buffer.Length;
        for (var i = 0; i < count; i++)
        {
            var s = Oscillator(wave, cycle);
            if (filter != null)
            {
                s = filter.Low(s);
            }

            var shape = level;
            if (i < attackSamples)
            {
                shape *= (float)i / attackSamples;
            }

            var left = count - i;
            if (left < releaseSamples)
            {
                shape *= (float)left / releaseSamples;
            }

            buffer[index] += s * shape;
            level *= fall;
            cycle += step * (1f + (bendPerSample * i));
            // One subtraction is enough because a step is below one cycle as long as the frequency
            // stays under the sample rate.
            if (cycle >= 1f)
            {
                cycle -= 1f;
            }

            if (++index == buffer.Length)
            {
                index = 0;
            }
        }
    }

    private static void AddKick(float[] buffer, float start, float gain)
    {
        var first = Samples(start);
        var count = Samples(0.3f);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = Seconds(i);
            phase += Hz(Sweep(t, 150f, 45f, 0.06f));
            // Positions wrap around the buffer, so a drum hit running past the end lands on the
            // loop's head. AddSnare and AddHat do the same, which makes all three fit for loops
            // only.
            buffer[(first + i) % buffer.Length] += MathF.Sin((float)phase) * gain * Decay(t, 11f);
        }
    }

    private static void AddSnare(float[] buffer, float start, float gain, uint seed)
    {
        var first = Samples(start);
        var count = Samples(0.22f);
        var noise = new Noise(seed);
        var low = new OnePole(5000f);
        for (var i = 0; i < count; i++)
        {
            var t = Seconds(i);
            var tone = MathF.Sin(t * 2f * MathF.PI * 190f) * Decay(t, 25f) * 0.6f;
            buffer[(first + i) % buffer.Length] += ((low.Low(noise.Next()) * Decay(t, 16f)) + tone) * gain;
        }
    }

    private static void AddHat(float[] buffer, float start, float gain, uint seed)
    {
        var first = Samples(start);
        var count = Samples(0.06f);
        var noise = new Noise(seed);
        var low = new OnePole(7000f);
        for (var i = 0; i < count; i++)
        {
            var t = Seconds(i);
            var n = noise.Next();
            // Subtracting the low-passed noise leaves the part above about 7000 Hz, the thin hiss
            // of a hat.
            buffer[(first + i) % buffer.Length] += (n - low.Low(n)) * gain * Decay(t, 70f);
        }
    }

    /// <summary>
    /// Works in place and returns the same array, so that the call can sit inside the call to
    /// Finish.
    /// </summary>
    private static float[] Soften(float[] buffer, float cutoff)
    {
        var filter = new OnePole(cutoff);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = filter.Low(buffer[i]);
        }

        return buffer;
    }

    /// <summary>Rounds off peaks, scales the loudest sample to <paramref name="peak"/> and fades the last few milliseconds.</summary>
    private static AudioClip Finish(string name, float[] buffer, float peak)
    {
        var loudest = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            // Tanh leaves quiet samples almost alone (0.1 stays about 0.1) and squeezes loud ones
            // (2 becomes about 0.96). The gains used earlier therefore set the balance and how
            // hard peaks are pressed, while the final loudness comes from the peak argument.
            var s = MathF.Tanh(buffer[i]);
            buffer[i] = s;
            loudest = MathF.Max(loudest, MathF.Abs(s));
        }

        // A silent buffer stays silent instead of being divided by zero.
        var scale = loudest > 1e-6f ? peak / loudest : 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= scale;
        }

        // Loops are left whole: a fade at the end would tick at every wrap.
        if (!name.StartsWith("music", StringComparison.Ordinal) && !name.StartsWith(SoundNames.MovingPrefix, StringComparison.Ordinal))
        {
            var fade = Math.Min(buffer.Length, Samples(0.005f));
            for (var i = 0; i < fade; i++)
            {
                // Counts back from the end: the last sample becomes zero and the fade reaches full
                // level about 221 samples earlier, so the clip does not stop with a click.
                buffer[buffer.Length - 1 - i] *= (float)i / fade;
            }
        }

        return new AudioClip(name, buffer, SampleRate);
    }

    /// <summary>Seeded white noise in −1…1 (xorshift).</summary>
    private struct Noise(uint seed)
    {
        /// <summary>
        /// Xorshift can never leave a state of zero, so seed 0 gets a fixed state instead. The
        /// multiplier is odd, so different non-zero seeds give different non-zero states.
        /// </summary>
        private uint mState = seed == 0 ? 0x9E3779B9u : seed * 0x9E3779B9u;

        /// <summary>
        /// Advances the state held in this struct. A copy would go on from the same point and
        /// repeat the same values, so each generator stays in one local variable.
        /// </summary>
        public float Next()
        {
            var x = mState;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            mState = x;
            return (x / (float)uint.MaxValue * 2f) - 1f;
        }
    }

    /// <summary>A one-pole low-pass; the input minus its output is the matching high-pass.</summary>
    private sealed class OnePole
    {
        private float mCoefficient;
        private float mState;

        public OnePole(float cutoff) => SetCutoff(cutoff);

        /// <summary>
        /// Turns a cutoff into the share of the gap closed per sample: 3000 Hz gives about 0.35 and
        /// 160 Hz about 0.02. The filter's memory is left as it is.
        /// </summary>
        public void SetCutoff(float cutoff) => mCoefficient = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);

        public float Low(float input)
        {
            // Moves the output part of the way towards the input, so it must be called once per
            // sample and in order.
            mState += mCoefficient * (input - mState);
            return mState;
        }
    }
}
