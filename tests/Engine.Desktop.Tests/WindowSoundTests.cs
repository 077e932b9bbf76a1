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
