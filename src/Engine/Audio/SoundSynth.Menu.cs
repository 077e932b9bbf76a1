namespace BoltBarrage.Engine.Audio;

// The interface and battle cues: short, each with its own shape so a player tells them apart.
public static partial class SoundSynth
{
    /// <summary>A metallic tinkle falling onto a hard floor: three quick high pings.</summary>
    public static AudioClip CoinDrop()
    {
        var buffer = new float[Samples(0.35f)];
        AddTone(buffer, 0f, 0.12f, Note(93), 0.4f, Wave.Triangle, decay: 30f);
        AddTone(buffer, 0.09f, 0.12f, Note(96), 0.35f, Wave.Triangle, decay: 30f);
        AddTone(buffer, 0.16f, 0.18f, Note(91), 0.3f, Wave.Triangle, decay: 25f);
        return Finish(SoundNames.CoinDrop, Soften(buffer, 9000f), 0.55f);
    }

    /// <summary>A quick rising sweep ending on a bright chord.</summary>
    public static AudioClip Upgrade()
    {
        var buffer = new float[Samples(0.7f)];
        int[] notes = [67, 71, 74, 79];
        for (var k = 0; k < notes.Length; k++)
        {
            AddTone(buffer, k * 0.06f, 0.5f - (k * 0.06f), Note(notes[k]), 0.3f, Wave.Square, decay: 6f);
        }

        return Finish(SoundNames.Upgrade, Soften(buffer, 4500f), 0.7f);
    }

    /// <summary>A creak rising into a shimmering chord: the lid lifting.</summary>
    public static AudioClip LootBoxOpen()
    {
        var buffer = new float[Samples(1.1f)];
        AddTone(buffer, 0f, 0.35f, Note(43), 0.4f, Wave.Saw, decay: 3f, bend: 0.6f);
        foreach (var note in new[] { 76, 79, 84, 88 })
        {
            AddTone(buffer, 0.32f, 0.75f, Note(note), 0.16f, Wave.Triangle, decay: 3.5f, attack: 0.03f);
        }

        return Finish(SoundNames.LootBoxOpen, Soften(buffer, 5000f), 0.75f);
    }

    /// <summary>A card flicked over: a short noise swish and a soft pluck.</summary>
    public static AudioClip Card()
    {
        var buffer = new float[Samples(0.3f)];
        var noise = new Noise(53);
        var low = new OnePole(4000f);
        for (var i = 0; i < Samples(0.08f); i++)
        {
            var t = Seconds(i);
            buffer[i] += low.Low(noise.Next()) * Attack(t, 0.02f) * Decay(t, 40f) * 1.5f;
        }

        AddTone(buffer, 0.06f, 0.22f, Note(81), 0.4f, Wave.Sine, decay: 14f);
        return Finish(SoundNames.Card, buffer, 0.6f);
    }

    /// <summary>A soft upward blip.</summary>
    public static AudioClip WindowOpen()
    {
        var buffer = new float[Samples(0.18f)];
        AddTone(buffer, 0f, 0.18f, Note(72), 0.5f, Wave.Sine, decay: 12f, attack: 0.01f, bend: 0.5f);
        return Finish(SoundNames.WindowOpen, buffer, 0.5f);
    }

    /// <summary>The opening blip turned downward.</summary>
    public static AudioClip WindowClose()
    {
        var buffer = new float[Samples(0.18f)];
        AddTone(buffer, 0f, 0.18f, Note(79), 0.5f, Wave.Sine, decay: 12f, attack: 0.01f, bend: -0.35f);
        return Finish(SoundNames.WindowClose, buffer, 0.5f);
    }

    /// <summary>A light paper swish for a panel sliding in.</summary>
    public static AudioClip PageTurn()
    {
        var buffer = new float[Samples(0.2f)];
        var noise = new Noise(61);
        var low = new OnePole(6000f);
        var high = new OnePole(900f);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Seconds(i);
            var n = low.Low(noise.Next());
            buffer[i] = (n - high.Low(n)) * Attack(t, 0.05f) * Decay(t, 18f) * 2f;
        }

        return Finish(SoundNames.PageTurn, buffer, 0.45f);
    }

    /// <summary>A firm two-note click upward: a card snapping into its slot.</summary>
    public static AudioClip DeckSet()
    {
        var buffer = new float[Samples(0.25f)];
        AddTone(buffer, 0f, 0.08f, Note(64), 0.5f, Wave.Square, decay: 30f);
        AddTone(buffer, 0.06f, 0.18f, Note(76), 0.45f, Wave.Square, decay: 18f);
        return Finish(SoundNames.DeckSet, Soften(buffer, 3500f), 0.55f);
    }

    /// <summary>The slot click going downward.</summary>
    public static AudioClip DeckRemove()
    {
        var buffer = new float[Samples(0.25f)];
        AddTone(buffer, 0f, 0.08f, Note(72), 0.45f, Wave.Square, decay: 30f);
        AddTone(buffer, 0.06f, 0.18f, Note(60), 0.45f, Wave.Square, decay: 18f);
        return Finish(SoundNames.DeckRemove, Soften(buffer, 3500f), 0.55f);
    }

    /// <summary>A bold fanfare hit for the play button.</summary>
    public static AudioClip StartGame()
    {
        var buffer = new float[Samples(0.8f)];
        foreach (var note in new[] { 60, 64, 67, 72 })
        {
            AddTone(buffer, 0f, 0.12f, Note(note), 0.18f, Wave.Saw, decay: 8f);
            AddTone(buffer, 0.14f, 0.6f, Note(note + 2), 0.18f, Wave.Saw, decay: 3f, attack: 0.01f);
        }

        return Finish(SoundNames.StartGame, Soften(buffer, 3000f), 0.8f);
    }

    /// <summary>A siren-like rise with a drum hit under it: the fight begins.</summary>
    public static AudioClip BattleStart()
    {
        var buffer = new float[Samples(1.2f)];
        AddKick(buffer, 0f, 0.9f);
        AddTone(buffer, 0f, 1.1f, Note(57), 0.3f, Wave.Saw, decay: 1.5f, attack: 0.1f, bend: 0.5f);
        AddTone(buffer, 0f, 1.1f, Note(64), 0.2f, Wave.Saw, decay: 1.5f, attack: 0.1f, bend: 0.5f);
        return Finish(SoundNames.BattleStart, Soften(buffer, 2500f), 0.85f);
    }

    /// <summary>Splintering wood: a noise burst with a few cracks.</summary>
    public static AudioClip CrateSmash()
    {
        var buffer = new float[Samples(0.5f)];
        var noise = new Noise(71);
        var low = new OnePole(2200f);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Seconds(i);
            var n = noise.Next();
            var crack = n > 0.97f ? noise.Next() * Decay(t, 8f) : 0f;
            buffer[i] = (low.Low(n) * 2f * Decay(t, 12f)) + crack;
        }

        AddTone(buffer, 0f, 0.12f, 160f, 0.5f, Wave.Sine, decay: 25f);
        return Finish(SoundNames.CrateSmash, buffer, 0.85f);
    }

    /// <summary>A deep pulsing horn, twice.</summary>
    public static AudioClip BossIncoming()
    {
        var buffer = new float[Samples(1.6f)];
        for (var k = 0; k < 2; k++)
        {
            AddTone(buffer, k * 0.75f, 0.7f, Note(38), 0.45f, Wave.Saw, decay: 1.5f, attack: 0.05f);
            AddTone(buffer, k * 0.75f, 0.7f, Note(45), 0.3f, Wave.Square, decay: 1.5f, attack: 0.05f);
        }

        return Finish(SoundNames.BossIncoming, Soften(buffer, 1500f), 0.9f);
    }

    /// <summary>A warm rising arpeggio with a shimmer.</summary>
    public static AudioClip Heal()
    {
        var buffer = new float[Samples(0.8f)];
        int[] notes = [72, 76, 79, 84];
        for (var k = 0; k < notes.Length; k++)
        {
            AddTone(buffer, k * 0.08f, 0.6f - (k * 0.08f), Note(notes[k]), 0.25f, Wave.Sine, decay: 4f, attack: 0.02f);
            AddTone(buffer, k * 0.08f, 0.6f - (k * 0.08f), Note(notes[k]) * 1.006f, 0.1f, Wave.Triangle, decay: 4f, attack: 0.02f);
        }

        return Finish(SoundNames.Heal, buffer, 0.65f);
    }

    /// <summary>One tiny tick of a counter running up.</summary>
    public static AudioClip CountTick()
    {
        var buffer = new float[Samples(0.05f)];
        AddTone(buffer, 0f, 0.05f, Note(98), 0.5f, Wave.Square, decay: 80f, attack: 0.001f);
        return Finish(SoundNames.CountTick, Soften(buffer, 8000f), 0.35f);
    }

    /// <summary>A mechanical clack and a short arming beep.</summary>
    public static AudioClip MineSet()
    {
        var buffer = new float[Samples(0.4f)];
        var noise = new Noise(83);
        var low = new OnePole(3000f);
        for (var i = 0; i < Samples(0.05f); i++)
        {
            buffer[i] += low.Low(noise.Next()) * Decay(Seconds(i), 70f) * 2f;
        }

        AddTone(buffer, 0.15f, 0.12f, Note(86), 0.35f, Wave.Square, decay: 10f);
        return Finish(SoundNames.MineSet, Soften(buffer, 6000f), 0.6f);
    }

    /// <summary>A ribbon pulled and bells: the gift chest opening.</summary>
    public static AudioClip GiftOpen()
    {
        var buffer = new float[Samples(1f)];
        var noise = new Noise(97);
        var low = new OnePole(5000f);
        for (var i = 0; i < Samples(0.15f); i++)
        {
            var t = Seconds(i);
            buffer[i] += low.Low(noise.Next()) * Attack(t, 0.05f) * Decay(t, 20f);
        }

        int[] notes = [84, 88, 91, 88, 96];
        for (var k = 0; k < notes.Length; k++)
        {
            AddTone(buffer, 0.15f + (k * 0.09f), 0.5f, Note(notes[k]), 0.25f, Wave.Triangle, decay: 6f);
        }

        return Finish(SoundNames.GiftOpen, Soften(buffer, 7000f), 0.7f);
    }
}
