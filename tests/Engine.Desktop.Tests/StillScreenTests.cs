/*
 * Opens the menu in a window with a script that does nothing but take two screenshots, then checks
 * both sides of skipping redraws. The frame counts printed by the program must show that over half
 * the frames reused the last picture, and the two saved images must be colourful and nearly
 * identical.
 */
using System.Text.RegularExpressions;

namespace BoltBarrage.Engine.Desktop.Tests;

public class StillScreenTests
{
    [WindowFact]
    public void A_menu_left_alone_is_not_drawn_again_yet_its_screenshots_show_it_whole()
    {
        var folder = Directory.CreateTempSubdirectory("boltbarrage-still-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "idle.txt"), """
                # nobody touches the menu between the two pictures
                9 screenshot first.png
                11 screenshot second.png
                """);
            // The working directory is the temporary folder, so the relative script and picture
            // names resolve there, and the data folder inside it starts out empty.
            var run = ProgramProcess.RunInWindow(folder, "--data-dir", Path.Combine(folder, "data"), "--script", "idle.txt");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");

            // Most frames of an untouched menu keep the picture already on screen.
            var kept = Regex.Match(run.Output, @"\[Window\] (\d+) of (\d+) frames kept the last picture");
            Assert.True(kept.Success, run.Output);
            var (still, all) = (int.Parse(kept.Groups[1].Value), int.Parse(kept.Groups[2].Value));
            // Integer division rounds down: of 601 frames, at least 301 must have been kept.
            Assert.True(still > all / 2, $"{still} of {all} frames kept");

            // A screenshot is always drawn afresh: both show the same full menu.
            var first = PngImage.Load(Path.Combine(folder, "first.png"));
            var second = PngImage.Load(Path.Combine(folder, "second.png"));
            var colours = new HashSet<(byte, byte, byte)>();
            var differing = 0;
            // Every second pixel of every second row is read, about a quarter of the picture, so
            // both limits below count sampled pixels. The second picture is read at the first
            // one's coordinates and must be at least as large.
            for (var y = 0; y < first.Height; y += 2)
            {
                for (var x = 0; x < first.Width; x += 2)
                {
                    colours.Add(first[x, y]);
                    // Any difference in any channel counts here; the allowance lies in the limit
                    // of 50 pixels, not in the colours.
                    differing += first[x, y] != second[x, y] ? 1 : 0;
                }
            }

            Assert.True(colours.Count > 200, "the menu picture is nearly blank");
            Assert.True(differing < 50, $"{differing} pixels changed on a still menu");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
