namespace BoltBarrage.Engine.Desktop.Tests;

public class WindowSoundTests
{
    [SoundWindowFact]
    public void Music_and_overlapping_one_shots_play_on_a_sound_device()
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
