namespace BoltBarrage.Engine.Audio;

// What the enemies sound like on the move: seamless loops, one family of machine each (wheels,
// tracks, water, rotors, propellers, jets, small drones, walkers, saucers), and the one-shots some
// play as they halt.
public static partial class SoundSynth
{
    public static IReadOnlyList<AudioClip> CreateMoving() =>
    [
        MotorLoop(SoundNames.MoveEngine, new Motor { Hum = 48f, HumWave = Wave.Saw, HumCutoff = 500f, HumGain = 1f, Throb = 14f, ThrobDepth = 0.35f, NoiseCutoff = 400f, NoiseGain = 0.5f, Wobble = 0.03f }, 0.5f, 101),
        MotorLoop(SoundNames.MoveTracks, new Motor { Hum = 34f, HumWave = Wave.Saw, HumCutoff = 350f, HumGain = 1f, Throb = 9f, ThrobDepth = 0.4f, NoiseCutoff = 250f, NoiseGain = 0.6f, Tick = 7f, TickGain = 0.55f, TickDecay = 60f, TickBright = true, Wobble = 0.02f }, 0.55f, 103),
        MotorLoop(SoundNames.MoveBoat, new Motor { Hum = 62f, HumWave = Wave.Square, HumCutoff = 600f, HumGain = 0.7f, Throb = 20f, ThrobDepth = 0.25f, NoiseCutoff = 1500f, NoiseGain = 0.9f, Swell = 0.5f, Wobble = 0.02f }, 0.45f, 107),
        MotorLoop(SoundNames.MoveHover, new Motor { Hum = 95f, HumWave = Wave.Saw, HumCutoff = 900f, HumGain = 0.6f, NoiseCutoff = 2500f, NoiseGain = 1f, Whine = 420f, WhineGain = 0.25f, Wobble = 0.02f }, 0.45f, 109),
        MotorLoop(SoundNames.MoveRotor, new Motor { Hum = 70f, HumWave = Wave.Triangle, HumCutoff = 300f, HumGain = 0.3f, NoiseCutoff = 600f, NoiseGain = 0.3f, Tick = 6f, TickGain = 1.2f, TickDecay = 14f, Whine = 1100f, WhineGain = 0.12f }, 0.55f, 113),
        MotorLoop(SoundNames.MovePropeller, new Motor { Hum = 110f, HumWave = Wave.Saw, HumCutoff = 1200f, HumGain = 1f, Throb = 28f, ThrobDepth = 0.5f, NoiseCutoff = 800f, NoiseGain = 0.3f, Wobble = 0.04f }, 0.45f, 127),
        MotorLoop(SoundNames.MoveAirship, new Motor { Hum = 40f, HumWave = Wave.Saw, HumCutoff = 300f, HumGain = 1f, Throb = 4f, ThrobDepth = 0.6f, NoiseCutoff = 200f, NoiseGain = 0.4f }, 0.45f, 131),
        MotorLoop(SoundNames.MoveJet, new Motor { Hum = 60f, HumWave = Wave.Triangle, HumCutoff = 400f, HumGain = 0.4f, NoiseCutoff = 1800f, NoiseGain = 1f, NoiseHigh = true, Swell = 0.2f }, 0.4f, 137),
        MotorLoop(SoundNames.MoveDrone, new Motor { Hum = 210f, HumWave = Wave.Saw, HumCutoff = 2500f, HumGain = 0.8f, Throb = 35f, ThrobDepth = 0.3f, NoiseCutoff = 3000f, NoiseGain = 0.3f, Whine = 840f, WhineGain = 0.2f, Wobble = 0.06f }, 0.35f, 139),
        MotorLoop(SoundNames.MoveWalker, new Motor { NoiseCutoff = 300f, NoiseGain = 0.2f, Tick = 2f, TickGain = 1f, TickDecay = 10f, Whine = 520f, WhineGain = 0.4f, Wobble = 0.1f }, 0.5f, 149),
        MotorLoop(SoundNames.MoveSaucer, new Motor { Hum = 140f, HumWave = Wave.Sine, HumCutoff = 2000f, HumGain = 0.8f, Throb = 3f, ThrobDepth = 0.4f, Whine = 420f, WhineGain = 0.4f, Wobble = 0.08f }, 0.4f, 151),
        Brake(), ServoHalt(),
    ];

    /// <summary>Air let out and a short squeal over an engine dropping to idle.</summary>
    public static AudioClip Brake()
    {
        var buffer = new float[Samples(0.7f)];
        var noise = new Noise(157);
        var low = new OnePole(2500f);
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Seconds(i);
            var n = noise.Next();
            var hiss = (n - low.Low(n)) * Decay(t, 5f) * Attack(t, 0.02f) * 0.8f;
            var squeal = MathF.Sin(t * 2f * MathF.PI * 2350f) * Decay(t, 9f) * 0.25f;
            phase += Hz(Sweep(t, 70f, 35f, 0.3f));
            var engine = MathF.Sin((float)phase) * Decay(t, 4f) * 0.6f;
            buffer[i] = hiss + squeal + engine;
        }

        return Finish(SoundNames.StopBrake, buffer, 0.45f);
    }

    /// <summary>A servo winding down and a heavy foot set down.</summary>
    public static AudioClip ServoHalt()
    {
        var buffer = new float[Samples(0.6f)];
        AddTone(buffer, 0f, 0.45f, 620f, 0.3f, Wave.Saw, decay: 4f, bend: -0.6f);
        var noise = new Noise(163);
        var low = new OnePole(220f);
        var first = Samples(0.4f);
        for (var i = first; i < buffer.Length; i++)
        {
            var t = Seconds(i - first);
            buffer[i] += low.Low(noise.Next()) * 6f * Decay(t, 18f);
        }

        return Finish(SoundNames.StopServo, Soften(buffer, 4000f), 0.5f);
    }

    private static AudioClip MotorLoop(string name, in Motor m, float peak, uint seed)
    {
        const float loopSeconds = 2f;
        var length = Samples(loopSeconds);
        var overlap = Samples(0.25f);
        var total = length + overlap;

        // Each part is made on its own and brought to the same loudness, so the gains mix them.
        var hum = new float[total];
        var wash = new float[total];
        var ticks = new float[total];
        var whine = new float[total];
        var noise = new Noise(seed);
        var humFilter = new OnePole(Math.Max(20f, m.HumCutoff));
        var washFilter = new OnePole(Math.Max(20f, m.NoiseCutoff));
        var tickFilter = new OnePole(m.TickBright ? 3000f : 250f);
        var humCycle = 0f;
        var whineCycle = 0f;
        var tickAge = float.MaxValue;
        var nextTick = 0f;
        for (var i = 0; i < total; i++)
        {
            var t = Seconds(i);
            var wobble = 1f + (m.Wobble * MathF.Sin(t * 2f * MathF.PI * 0.5f));
            if (m.Hum > 0f)
            {
                humCycle += m.Hum * wobble / SampleRate;
                humCycle -= MathF.Floor(humCycle);
                hum[i] = humFilter.Low(Oscillator(m.HumWave, humCycle));
            }

            var n = noise.Next();
            var lowNoise = washFilter.Low(n);
            wash[i] = m.NoiseHigh ? n - lowNoise : lowNoise;

            if (m.Tick > 0f)
            {
                if (t >= nextTick)
                {
                    nextTick += 1f / m.Tick;
                    tickAge = 0f;
                }

                var raw = noise.Next();
                var filtered = tickFilter.Low(raw);
                var sharp = m.TickBright ? raw - filtered : filtered;
                ticks[i] = sharp * MathF.Exp(-tickAge * m.TickDecay);
                tickAge += 1f / SampleRate;
            }

            if (m.Whine > 0f)
            {
                whineCycle += m.Whine * wobble / SampleRate;
                whineCycle -= MathF.Floor(whineCycle);
                whine[i] = MathF.Sin(whineCycle * 2f * MathF.PI);
            }
        }

        Normalise(hum);
        Normalise(wash);
        Normalise(ticks);
        Normalise(whine);
        var mixed = new float[total];
        for (var i = 0; i < total; i++)
        {
            var t = Seconds(i);
            var throb = 1f - (m.ThrobDepth * (0.5f + (0.5f * MathF.Sin(t * 2f * MathF.PI * m.Throb))));
            var swell = 1f - (m.Swell * (0.5f + (0.5f * MathF.Sin(t * 2f * MathF.PI * 0.5f))));
            mixed[i] = (((hum[i] * m.HumGain) + (wash[i] * m.NoiseGain * swell)) * throb) + (ticks[i] * m.TickGain) + (whine[i] * m.WhineGain);
        }

        // The loop's head is blended with what follows its end, so the wrap has no seam.
        var loop = new float[length];
        for (var i = 0; i < length; i++)
        {
            if (i < overlap)
            {
                var w = (float)i / overlap;
                loop[i] = (mixed[i] * MathF.Sqrt(w)) + (mixed[length + i] * MathF.Sqrt(1f - w));
            }
            else
            {
                loop[i] = mixed[i];
            }
        }

        // Quieter than full scale before the soft clip, so machines hum rather than distort.
        var rms = Rms(loop);
        for (var i = 0; i < loop.Length; i++)
        {
            loop[i] *= rms > 1e-6f ? 0.35f / rms : 0f;
        }

        return Finish(name, loop, peak);
    }

    private static void Normalise(float[] part)
    {
        var rms = Rms(part);
        if (rms <= 1e-6f)
        {
            return;
        }

        for (var i = 0; i < part.Length; i++)
        {
            part[i] /= rms;
        }
    }

    private static float Rms(float[] samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The parts of a machine's loop; a zero rate or gain leaves a part out.</summary>
    private readonly struct Motor
    {
        public float Hum { get; init; }

        public Wave HumWave { get; init; }

        public float HumCutoff { get; init; }

        public float HumGain { get; init; }

        /// <summary>How often the engine's level pulses (its firing), and by how much.</summary>
        public float Throb { get; init; }

        public float ThrobDepth { get; init; }

        public float NoiseCutoff { get; init; }

        public float NoiseGain { get; init; }

        /// <summary>The noise above the cutoff instead of below (a hiss rather than a rumble).</summary>
        public bool NoiseHigh { get; init; }

        /// <summary>A slow rise and fall of the noise, as of waves or gusts.</summary>
        public float Swell { get; init; }

        /// <summary>Knocks per second (tracks, rotor blades, footsteps), their level and how fast each dies.</summary>
        public float Tick { get; init; }

        public float TickGain { get; init; }

        public float TickDecay { get; init; }

        public bool TickBright { get; init; }

        public float Whine { get; init; }

        public float WhineGain { get; init; }

        /// <summary>How far the pitch drifts, as a fraction.</summary>
        public float Wobble { get; init; }
    }
}
