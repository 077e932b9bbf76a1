using BoltBarrage.Engine;
using BoltBarrage.Engine.Desktop;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game.Tests.flow;

[Collection("Statics")]
public sealed class HeadlessScriptTests
{
    /// <summary>
    /// A new player's first minute without a window, by taps at window pixels: the welcome's
    /// first line is tapped away, PLAY is tapped where the highlight sits, and the battle's two
    /// lines are tapped away while it stands still.
    /// </summary>
    [Fact]
    public void A_scripted_run_without_a_window_plays_the_welcome_and_the_first_battle_lessons_by_taps()
    {
        var folder = Directory.CreateTempSubdirectory("bb-headless-").FullName;
        try
        {
            var script = InputScript.Parse("""
                5.5 down 640 360
                5.6 up
                8.0 down 640 490
                8.1 up
                9.0 screenshot skipped.png
                14.0 down 640 360
                14.1 up
                18.0 down 640 360
                18.1 up
                19.0 up
                """);
            var finished = new List<TutrialPhase>();
            var code = HeadlessRunner.Run(null, 7, host =>
            {
                var paths = new DataPaths(folder);
                paths.EnsureRoot();
                StandardGame.Install(host, paths);

                // Development builds skip the tutorial; this run plays it as the player's build does.
                GameObject.Destroy(DebugPanel.Instance);
                TutorialManager.OnTutorialFinished += finished.Add;
            }, script);

            Assert.Equal(0, code);
            Assert.Equal([TutrialPhase.Welcome, TutrialPhase.Shooting], finished);
            Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "skipped.png")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
