/*
 * Checks how audio sources and the audio system start, limit, adjust and end voices, with a null
 * backend in place of real output. Start wires a host, its audio system and the backend together,
 * and MakeSource adds a source to a new object. Plays go through the source or the system to the
 * backend, whose Played and Stopped lists and LevelOf show what reached it. Voices end as host
 * frames pass, so the tests count frames against the half-second clip: 30 frames at 1/60 s.
 * One-shots that run out are not listed in Stopped, while voices that are cut off are.
 */
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Tests.Core;

namespace BoltBarrage.Engine.Tests.Audio;

public class AudioSourceTests
{
    // Half a second of silence at 8 kHz.
    private static readonly AudioClip Beep = new("beep", new float[4000], 8000);

    /// <summary>
    /// The caller owns the host and must dispose it, which the tests do with a using declaration
    /// right after the call. The backend is replaced before a sound is played, so it sees them all.
    /// </summary>
    private static (EngineHost Host, AudioSystem Audio, NullAudioBackend Backend) Start()
    {
        var host = TestHost.Create();
        var audio = AudioSystem.Of(host);
        var backend = new NullAudioBackend();
        audio.Backend = backend;
        return (host, audio, backend);
    }

    private static AudioSource MakeSource(AudioGroup group = AudioGroup.Effects)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Group = group;
        return source;
    }

    [Fact]
    public void A_pooled_copys_first_one_shots_allocate_nothing()
    {
        var (host, audio, backend) = Start();
        using var _ = host;
        // Recording is off so that the backend's own lists add nothing to the allocation count.
        backend.Record = false;
        var template = MakeSource();
        template.PlayOneShot(Beep);
        var copy = GameObject.Instantiate(template.GameObject).GetComponent<AudioSource>()!;
        for (var i = 0; i < 12; i++)
        {
            copy.PlayOneShot(Beep);
        }

        // Forty frames are about 0.67 s, so the earlier half-second shots have ended and hold no
        // places when the measured ones start.
        host.RunFrames(40);

        // A gun on an enemy copy that fires for the first time, a shot a frame.
        var fresh = GameObject.Instantiate(template.GameObject).GetComponent<AudioSource>()!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 12; i++)
        {
            fresh.PlayOneShot(Beep);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // No frame runs between the twelve shots, so none ends by itself. The count stops at the
        // limit because older copies give way, and that path is inside the measured part too.
        Assert.Equal(AudioSystem.MaximumCopiesOfAClip, audio.PlayingCount);
    }

    [Fact]
    public void One_shots_of_the_same_clip_overlap_and_end_after_the_clip()
    {
        var (host, audio, backend) = Start();
        using var _ = host;
        var source = MakeSource();
        source.Volume = 0.5f;

        source.PlayOneShot(Beep);
        host.RunFrames(6);
        source.PlayOneShot(Beep, 0.5f);

        Assert.Equal(2, audio.PlayingCount);
        // The one-shot's own volume multiplies the source's: 0.5 x 0.5 = 0.25.
        Assert.Equal(new[] { 0.5f, 0.25f }, backend.Played.Select(v => v.Volume));
        Assert.All(backend.Played, v => Assert.Equal("beep", v.Clip.Name));

        // The first shot is now 33 frames old (0.55 s) and has ended; the second is 27 frames old
        // (0.45 s) and still sounds. Ten more frames end it as well.
        host.RunFrames(27);
        Assert.Equal(1, audio.PlayingCount);
        host.RunFrames(10);
        Assert.Equal(0, audio.PlayingCount);
    }

    [Fact]
    public void A_volley_of_one_clip_keeps_the_newest_copies_and_leaves_loops_and_other_clips_alone()
    {
        var (host, audio, backend) = Start();
        using var _ = host;
        var other = new AudioClip("other", new float[4000], 8000);
        var engine = audio.PlayOneShot(other);
        var loop = MakeSource();
        loop.Loop = true;
        loop.Play();

        // Four more than the limit, so exactly four have to give way. The loop plays the same clip
        // but takes none of the places, or a fifth shot would have been stopped.
        var shots = new int[AudioSystem.MaximumCopiesOfAClip + 4];
        for (var i = 0; i < shots.Length; i++)
        {
            shots[i] = audio.PlayOneShot(Beep);
        }

        // The four oldest shots gave way; the loop of the same clip and the other clip play on.
        Assert.Equal(shots[..4], backend.Stopped);
        Assert.All(shots[4..], id => Assert.True(audio.IsPlaying(id)));
        Assert.True(loop.IsPlaying && audio.IsPlaying(engine));

        // Once the volley has died out, a full one plays again with nothing cut.
        host.RunFrames(40);
        for (var i = 0; i < AudioSystem.MaximumCopiesOfAClip; i++)
        {
            audio.PlayOneShot(Beep);
        }

        // Still the four from the first volley: shots that ran out freed their places without a
        // stop.
        Assert.Equal(4, backend.Stopped.Count);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void The_copy_that_gives_way_is_the_oldest_still_sounding_and_stopped_copies_free_their_places()
    {
        var (host, audio, backend) = Start();
        using var _ = host;

        // Copies at four times the pitch end after a quarter of the clip, out of turn.
        var first = new int[AudioSystem.MaximumCopiesOfAClip];
        for (var i = 0; i < first.Length; i++)
        {
            first[i] = audio.PlayOneShot(Beep, pitch: i % 2 == 0 ? 4f : 1f);
        }

        // Ten frames are about 0.17 s. The even-numbered copies, at pitch 4, last 0.125 s and are
        // over; the odd-numbered ones still sound.
        host.RunFrames(10);
        Assert.Equal(first.Length / 2, audio.PlayingCount);

        // One stopped by hand frees its place at once.
        audio.Stop(first[1]);
        Assert.Equal((first.Length / 2) - 1, audio.PlayingCount);
        // This fills the free places exactly. With a limit of 8, say, four copies ended and one
        // was stopped, which leaves three, and five more make eight with nothing cut.
        for (var i = 0; i < (first.Length / 2) + 1; i++)
        {
            audio.PlayOneShot(Beep);
        }

        Assert.Equal([first[1]], backend.Stopped);

        // The next two give way to the oldest that still sound, skipping those that ended.
        audio.PlayOneShot(Beep);
        audio.PlayOneShot(Beep);
        Assert.Equal([first[1], first[3], first[5]], backend.Stopped);
        Assert.Equal(AudioSystem.MaximumCopiesOfAClip, audio.PlayingCount);
        // The count must also hold after a frame has updated the voices, not just straight after
        // the plays.
        host.Frame(1f / 60f);
        Assert.Equal(AudioSystem.MaximumCopiesOfAClip, audio.PlayingCount);
    }

    [Fact]
    public void Play_restarts_the_sources_clip_and_stop_ends_everything_it_plays()
    {
        var (host, audio, backend) = Start();
        using var _ = host;
        var source = MakeSource();
        source.Loop = true;

        source.Play();
        var firstVoice = backend.Played[0].Id;
        // The second Play stops the first voice and starts a new one, while the one-shot after it
        // sounds alongside and stops nothing.
        source.Play();
        source.PlayOneShot(Beep);
        // Two seconds is four passes of the clip, long after the one-shot has ended.
        host.RunFrames(120);

        Assert.True(source.IsPlaying, "a loop plays on past its clip's length");
        Assert.Contains(firstVoice, backend.Stopped);
        Assert.True(backend.Played[1].Loop);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, audio.PlayingCount);
    }

    [Fact]
    public void Mixer_and_source_changes_reach_playing_voices()
    {
        var (host, audio, backend) = Start();
        using var _ = host;
        var music = MakeSource(AudioGroup.Music);
        music.Loop = true;
        music.Play();
        var voice = backend.Played[0].Id;

        // The voice is already playing, so the new level has to be pushed to it and not just be
        // used by the next Play.
        audio.Mixer.SetDecibels(AudioGroup.Music, -6f);
        Assert.Equal(0.501f, backend.LevelOf(voice).Volume, 3);

        music.Volume = 0.5f;
        music.Pitch = 2f;
        // Source volume times group gain: 0.5 x 0.501 = 0.251.
        Assert.Equal(0.251f, backend.LevelOf(voice).Volume, 3);
        Assert.Equal(2f, backend.LevelOf(voice).Pitch);

        // Silencing another group must leave the music voice at its level.
        audio.Mixer.SetDecibels(AudioGroup.Effects, AudioMixer.SilenceDecibels);
        Assert.Equal(0.251f, backend.LevelOf(voice).Volume, 3);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_silences_it_and_play_on_start_starts_it()
    {
        var (host, audio, backend) = Start();
        using var _ = host;
        var speaker = MakeSource();
        speaker.Loop = true;
        speaker.PlayOnStart = true;
        // PlayOnStart takes effect in the first frame, with no call to Play.
        host.Frame(1f / 60f);
        Assert.True(speaker.IsPlaying);

        speaker.GameObject.SetActive(false);
        Assert.Equal(0, audio.PlayingCount);
        // Play on an inactive object starts no voice.
        speaker.Play();
        Assert.Equal(0, audio.PlayingCount);

        speaker.GameObject.SetActive(true);
        speaker.Play();
        GameObject.Destroy(speaker.GameObject);
        host.Frame(1f / 60f);
        Assert.Equal(0, audio.PlayingCount);
        // These voices loop and cannot run out, so equal counts mean that each one handed to the
        // backend was also stopped there.
        Assert.Equal(backend.Played.Count, backend.Stopped.Count);
    }

    [Fact]
    public void Library_sounds_play_by_name_and_unknown_names_fail()
    {
        var (host, audio, backend) = Start();
        using var _ = host;

        audio.PlayOneShot(SoundNames.Click);

        Assert.Equal(SoundNames.Click, Assert.Single(backend.Played).Clip.Name);
        // An unknown name throws and is not skipped in silence, so a misspelt sound shows at once.
        Assert.Throws<KeyNotFoundException>(() => audio.PlayOneShot("no-such-sound"));
    }

    [Fact]
    public void A_loop_turned_off_plays_to_the_end_of_its_pass_then_stops()
    {
        var (host, audio, backend) = Start();
        using var _ = host;
        var source = MakeSource();
        source.Loop = true;
        source.Play();
        var voice = backend.Played[0].Id;

        // 0.7 s in: the second pass of the half-second clip ends at 1.0 s.
        host.RunFrames(42);
        source.Loop = false;
        // 42 + 16 = 58 frames is about 0.97 s, just before the pass ends. Three more make 61,
        // about 1.02 s, just after it.
        host.RunFrames(16);
        Assert.True(source.IsPlaying);
        Assert.DoesNotContain(voice, backend.Stopped);

        host.RunFrames(3);
        Assert.False(source.IsPlaying);
        // The backend was given a looping voice, so the system has to stop it explicitly at the
        // end of the pass.
        Assert.Contains(voice, backend.Stopped);
        Assert.Equal(0, audio.PlayingCount);
    }

    [Fact]
    public void A_crowd_of_one_shots_over_many_frames_ends_on_time_and_stop_silences_only_its_own()
    {
        var (host, audio, backend) = Start();
        using var _ = host;
        var hits = MakeSource();
        var music = MakeSource(AudioGroup.Music);
        music.Loop = true;

        // Forty frames of fifty hits each (a half-second clip: about thirty frames' worth overlap),
        // with the music restarted now and then between them. The hits take turns over 250 clips,
        // so no clip reaches its limit of copies and all of them sound.
        var clips = new AudioClip[250];
        for (var i = 0; i < clips.Length; i++)
        {
            clips[i] = new AudioClip("hit" + i, new float[4000], 8000);
        }

        for (var frame = 0; frame < 40; frame++)
        {
            for (var i = 0; i < 50; i++)
            {
                // The index moves on by 50 a frame, so a clip comes round again every five frames,
                // and about six copies of it overlap within its 30 frames.
                hits.PlayOneShot(clips[((frame * 50) + i) % clips.Length]);
            }

            if (frame % 7 == 0)
            {
                music.Play();
            }

            host.Frame(1f / 60f);
        }

        var playing = audio.PlayingCount;
        // About 30 frames of 50 hits are still sounding, give or take one frame; the added 1 is
        // the music loop.
        Assert.InRange(playing, (29 * 50) + 1, (31 * 50) + 1);
        music.Volume = 0.5f;
        // The music was restarted several times, so the newest looping voice is the live one, and
        // the volume change must reach that one.
        Assert.Equal(0.5f, backend.LevelOf(backend.Played.Last(v => v.Loop).Id).Volume, 3);

        var stoppedBefore = backend.Stopped.Count;
        hits.Stop();
        Assert.Equal(1, audio.PlayingCount);
        Assert.True(music.IsPlaying);
        // One backend stop for each hit still sounding, and none for the music. The count is a
        // difference because the music restarts had already added stops.
        Assert.Equal(playing - 1, backend.Stopped.Count - stoppedBefore);

        // A second later the music must still be there: clearing out so many voices must not have
        // upset the loop's entry.
        host.RunFrames(60);
        Assert.Equal(1, audio.PlayingCount);
    }
}
