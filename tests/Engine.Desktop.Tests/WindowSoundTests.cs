namespace BoltBarrage.Engine.Desktop.Tests;

public class WindowSoundTests
{
    [SoundWindowFact]
    public void The_window_opens_the_sound_device_which_reports_the_music_loop_playing()
    {
        var folder = Directory.CreateTempSubdirectory("boltbarrage-sound-").FullName;
        try
        {
            // A sound card that swallows everything, so the real playing code runs on any machine.
            var config = Path.Combine(folder, "asound.conf");
            File.WriteAllText(config, "pcm.!default { type null }\n");
            File.WriteAllText(Path.Combine(folder, "taps.txt"), "0.3 down 600 300\n0.35 up\n0.4 down 600 300\n0.45 up\n1.0 quit\n");

            var run = ProgramProcess.RunInWindow(folder, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config }, "--demo", "--script", "taps.txt");

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            Assert.Contains("Sound device open", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("running silently", run.Output, StringComparison.Ordinal);

            // What the device itself said it was playing, frame by frame. The null card drains a short
            // sound before the next frame looks, so one-shots (and their overlap) cannot be seen here;
            // the music's stream, fed every frame, can.
            var played = System.Text.RegularExpressions.Regex.Match(run.Output, @"played at most (\d+) one-shots and (\d+) loops at once");
            Assert.True(played.Success, run.Output);
            Assert.True(int.Parse(played.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, played.Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SoundWindowFact]
    public void Without_a_sound_device_one_line_says_so_and_the_sound_library_stays_quiet()
    {
        var folder = Directory.CreateTempSubdirectory("boltbarrage-nosound-").FullName;
        try
        {
            // A sound card that is not there.
            var config = Path.Combine(folder, "asound.conf");
            File.WriteAllText(config, "pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n");

            var run = ProgramProcess.RunInWindow(folder, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config }, "--demo", "--frames", "5");

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            Assert.Single(run.Output.Split('\n'), l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
            Assert.Contains("[Sound] No audio device; running silently.", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("ALSA", run.Errors, StringComparison.Ordinal);
            Assert.DoesNotContain("AUDIO", run.Output + run.Errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// The game's mixed output, as a sound card gets it: the window plays into an ALSA file device whose
/// file is a pipe this test drains at the pace of a real card, so the device runs in real time and
/// the recording is the sound a player would hear.
/// </summary>
public class WindowSoundRecordingTests
{
    private const int Rate = 48000;
    private const int BytesPerSecond = Rate * 2 * 2;

    // 10 ms blocks: quieter than this (of 32767) counts as silence.
    private const int BlockFrames = Rate / 100;
    private const int SilentPeak = 4;

    [AlsaFileDeviceFact]
    public void The_menu_music_plays_until_switched_off_a_click_sounds_alone_and_with_both_off_nothing_is_heard()
    {
        var folder = Directory.CreateTempSubdirectory("boltbarrage-record-").FullName;
        try
        {
            var pipe = Path.Combine(folder, "device.pcm");
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
            {
                mkfifo.WaitForExit();
                Assert.Equal(0, mkfifo.ExitCode);
            }

            // The plug fixes the format the file is written in; the null card under it takes whatever comes.
            var config = Path.Combine(folder, "asound.conf");
            File.WriteAllText(config, $$"""
                pcm.!default { type plug slave { pcm "recorder" format S16_LE rate {{Rate}} channels 2 } }
                pcm.recorder { type file slave.pcm "card" file "{{pipe}}" format "raw" }
                pcm.card { type null }
                """);

            // A fresh player (the build's market starts it in Persian) in a small window, which draws
            // quickly: settings; music off (a click, and the music stops); sound off (silent); sound on
            // (a click on its own); sound off again (silent).
            File.WriteAllText(Path.Combine(folder, "toggles.txt"), """
                3.0 down 26 25
                3.1 up
                4.0 down 146 93
                4.1 up
                4.6 down 146 133
                4.7 up
                5.2 down 146 133
                5.3 up
                5.8 down 146 133
                5.9 up
                6.5 quit
                """);

            using var recorder = new PipeRecorder(pipe);
            var run = ProgramProcess.RunInWindow(
                folder, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config }, "--data-dir", Path.Combine(folder, "data"), "--size", "640x360", "--script", "toggles.txt");
            var samples = recorder.Stop();

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            Assert.Contains("Sound device open", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("write failed", run.Errors, StringComparison.Ordinal);

            var loud = Blocks(samples);
            var (musicStart, musicEnd) = LongestRun(loud, true, 0);
            var timeline = Describe(loud);
            Assert.True(musicEnd - musicStart >= 200, "no two seconds of music before it was switched off:\n" + timeline);

            // After the music: silence, one short burst (the click), and nothing after it.
            var sounds = Runs(loud, musicEnd);
            var click = Assert.Single(sounds);
            Assert.True(click.End - click.Start <= 25, "the click lasts too long:\n" + timeline);
            Assert.True(click.Start - musicEnd >= 50, "the click is not on its own:\n" + timeline);
            Assert.True(loud.Length - click.End >= 50, "no silence recorded with music and sound off:\n" + timeline);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Whether each 10 ms block of the stereo recording is louder than silence.</summary>
    private static bool[] Blocks(short[] samples)
    {
        var blocks = new bool[samples.Length / 2 / BlockFrames];
        for (var b = 0; b < blocks.Length; b++)
        {
            var peak = 0;
            for (var i = b * BlockFrames * 2; i < (b + 1) * BlockFrames * 2; i++)
            {
                peak = Math.Max(peak, Math.Abs((int)samples[i]));
            }

            blocks[b] = peak > SilentPeak;
        }

        return blocks;
    }

    private static (int Start, int End) LongestRun(bool[] blocks, bool value, int from)
    {
        var best = (Start: from, End: from);
        for (var i = from; i < blocks.Length;)
        {
            if (blocks[i] != value)
            {
                i++;
                continue;
            }

            var start = i;
            while (i < blocks.Length && blocks[i] == value)
            {
                i++;
            }

            if (i - start > best.End - best.Start)
            {
                best = (start, i);
            }
        }

        return best;
    }

    private static List<(int Start, int End)> Runs(bool[] blocks, int from)
    {
        var runs = new List<(int Start, int End)>();
        for (var i = from; i < blocks.Length;)
        {
            if (!blocks[i])
            {
                i++;
                continue;
            }

            var start = i;
            while (i < blocks.Length && blocks[i])
            {
                i++;
            }

            runs.Add((start, i));
        }

        return runs;
    }

    // One character per 50 ms, for the failure message: '#' sound, '.' silence.
    private static string Describe(bool[] blocks)
    {
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < blocks.Length; i += 5)
        {
            var any = false;
            for (var k = i; k < Math.Min(blocks.Length, i + 5); k++)
            {
                any |= blocks[k];
            }

            text.Append(any ? '#' : '.');
            if ((i / 5) % 100 == 99)
            {
                text.Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Drains the device's pipe no faster than a card plays, holding its write end open too, so the
    /// device neither races ahead nor finds the pipe closed while it reopens it.
    /// </summary>
    private sealed class PipeRecorder : IDisposable
    {
        private readonly FileStream mPipe;
        private readonly string mPath;
        private readonly MemoryStream mRecording = new();
        private readonly Thread mThread;
        private volatile bool mStopping;

        public PipeRecorder(string path)
        {
            mPath = path;
            mPipe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
            mThread = new Thread(Drain) { IsBackground = true, Name = "pipe recorder" };
            mThread.Start();
        }

        public short[] Stop()
        {
            mStopping = true;

            // Wakes the reader if the device has gone quiet.
            using (var wake = new FileStream(mPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0))
            {
                wake.Write(new byte[4]);
            }

            mThread.Join(TimeSpan.FromSeconds(10));
            var bytes = mRecording.ToArray();
            var samples = new short[bytes.Length / 2];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
            return samples;
        }

        public void Dispose()
        {
            mStopping = true;
            mPipe.Dispose();
        }

        private void Drain()
        {
            var buffer = new byte[4096];
            var clock = System.Diagnostics.Stopwatch.StartNew();
            long total = 0;
            while (!mStopping)
            {
                var ahead = (total / (double)BytesPerSecond) - clock.Elapsed.TotalSeconds;
                if (ahead > 0.05)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead - 0.05));
                }

                var read = mPipe.Read(buffer, 0, buffer.Length);
                if (read <= 0 || mStopping)
                {
                    break;
                }

                mRecording.Write(buffer, 0, read);
                total += read;
            }
        }
    }
}

/// <summary>A window test that records through an ALSA file device: needs the virtual display, the ALSA library and named pipes.</summary>
public sealed class AlsaFileDeviceFactAttribute : FactAttribute
{
    public AlsaFileDeviceFactAttribute()
    {
        if (!ProgramProcess.CanOpenWindows)
        {
            Skip = ProgramProcess.NoXvfbReason;
        }
        else if (!File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") && !File.Exists("/usr/lib/aarch64-linux-gnu/libasound.so.2"))
        {
            Skip = "libasound2 is not installed (apt-get install libasound2); the recorded sound test skipped";
        }
        else if (!File.Exists("/usr/bin/mkfifo") && !File.Exists("/bin/mkfifo"))
        {
            Skip = "mkfifo is not installed; the recorded sound test needs a named pipe";
        }
    }
}

/// <summary>A window test that also needs the ALSA library, to give the window a null sound card.</summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    public SoundWindowFactAttribute()
    {
        if (!ProgramProcess.CanOpenWindows)
        {
            Skip = ProgramProcess.NoXvfbReason;
        }
        else if (!File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") && !File.Exists("/usr/lib/aarch64-linux-gnu/libasound.so.2"))
        {
            Skip = "libasound2 is not installed; the sound device test skipped";
        }
    }
}
