/*
 * Runs the demo in a real window and checks the saved screenshots pixel by pixel. A shared fixture
 * makes two runs, one scripted and one without instancing, and the tests only read their results
 * and pictures. Expected positions are not written down as numbers: the tests start the same demo
 * scene on an engine host in their own process, at the picture's size, and ask its camera and
 * interface layout where things belong. The private helpers then average, count or locate colours
 * in the pictures.
 */
using System.Numerics;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Desktop.Tests;

/// <summary>Runs the demo in a real window under a virtual display once and shares the screenshots.</summary>
public sealed class DemoScreenshots : IDisposable
{
    /// <summary>
    /// xUnit builds the fixture once for the test class, so both runs happen before its first test.
    /// Without xvfb-run it stops early and leaves both results null; the tests are skipped in that
    /// case, which is why they can use the results without a null check.
    /// </summary>
    public DemoScreenshots()
    {
        // Created before the early return, so that Dispose has a folder to delete in either case.
        Folder = Directory.CreateTempSubdirectory("boltbarrage-window-").FullName;
        if (!ProgramProcess.CanOpenWindows)
        {
            return;
        }

        File.WriteAllText(Path.Combine(Folder, "clicks.txt"), """
            # two pictures half a second apart, with some input in between
            0.5 screenshot shots/early.png
            0.6 down 640 360
            0.7 move 700 300
            0.8 up
            0.9 key escape
            1.0 type Hi there
            1.0 key enter
            1.5 screenshot shots/late.png
            """);
        Scripted = ProgramProcess.RunInWindow(Folder, "--demo", "--script", "clicks.txt");
        // Takes its picture at 0.5, the same moment as early.png in the scripted run. The script's
        // input starts only at 0.6, so the two pictures can be compared.
        OneByOne = ProgramProcess.RunInWindow(Folder, "--demo", "--no-instancing", "--screenshot", "single.png", "--after", "0.5");
    }

    public string Folder { get; }

    public ProgramProcess.Result? Scripted { get; }

    public ProgramProcess.Result? OneByOne { get; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>
    /// Runs after the last test of the class, so the pictures stay on disk for as long as a test
    /// may load them.
    /// </summary>
    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

public class WindowSmokeTests(DemoScreenshots runs) : IClassFixture<DemoScreenshots>
{
    /// <summary>
    /// Both the expected picture size and the screen size given to the engine hosts. They must
    /// agree, or projected positions and picture pixels would be on different scales. The virtual
    /// display is opened at the same 1280x720.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    [WindowFact]
    public void A_scripted_run_takes_every_screenshot_and_exits_cleanly()
    {
        var run = runs.Scripted!;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var early = PngImage.Load(runs.PathOf("shots/early.png"));
        var late = PngImage.Load(runs.PathOf("shots/late.png"));
        // The helpers that loop to Width and Height rely on this size.
        Assert.Equal((Width, Height), (early.Width, early.Height));

        Assert.True(DistinctColours(early) > 200, "the picture is nearly blank");
        // The enemies march and bob, so a second later the picture has changed.
        Assert.True(DifferingPixels(early, late) > 500);
    }

    [WindowFact]
    public void The_sky_is_above_the_ground_is_below_and_each_beacon_is_where_the_camera_projects_it()
    {
        var shot = PngImage.Load(runs.PathOf("shots/early.png"));
        var (left, right) = ProjectedBeacons();

        var sky = Mean(shot, 0, 0, Width, 40);
        Assert.True(sky.B > sky.R + 60 && sky.B > sky.G + 30, $"top of the picture is {sky}, not sky blue");
        // Covers rows 600 to 699 and columns 0 to 79, leaving out the bottom 20 rows.
        var ground = Mean(shot, 0, Height - 120, 80, 100);
        Assert.True(ground.G > ground.R + 20 && ground.G > ground.B + 20, $"bottom-left corner is {ground}, not grass");

        // The beacon at +x must be on the right; both must be drawn centred where the engine's camera says.
        Assert.True(right.X > (Width / 2) + 100 && left.X < (Width / 2) - 100);
        AssertBlobAt(shot, left, DemoScene.LeftBeaconColor, "left beacon");
        AssertBlobAt(shot, right, DemoScene.RightBeaconColor, "right beacon");
    }

    [WindowFact]
    public void Batched_drawing_draws_the_same_picture_as_drawing_one_by_one()
    {
        Assert.True(runs.OneByOne!.ExitCode == 0, runs.OneByOne.Errors);
        var batched = PngImage.Load(runs.PathOf("shots/early.png"));
        var single = PngImage.Load(runs.PathOf("single.png"));
        // Needed only to leave the surroundings of the beacons out of the enemy count.
        var (left, right) = ProjectedBeacons();

        var enemyPixels = CountEnemyColoured(batched, left, right);
        Assert.True(enemyPixels > 400, $"only {enemyPixels} enemy-coloured pixels in the batched picture");
        Assert.InRange(CountEnemyColoured(single, left, right), enemyPixels * 0.95, enemyPixels * 1.05);
        // The limit is 1280 * 720 / 200 = 4608 pixels, or half a percent of the picture.
        Assert.True(DifferingPixels(batched, single) < Width * Height / 200, "batched and one-by-one pictures differ");
    }

    [WindowFact]
    public void A_3D_view_in_the_interface_shows_its_camera_upright_over_its_panel_and_under_the_widgets_after_it()
    {
        var shot = PngImage.Load(runs.PathOf("shots/early.png"));
        var (view, badge) = InsetRects();

        // The box stands in the upper half of its camera's view: a picture turned upside down
        // would show it low; an opaque background would hide the panel round it.
        var centre = (int)(view.X + (view.Width / 2f));
        // A 12 by 12 patch centred 30% down the view. For a view at Y 100 with height 200, the
        // centre is row 160 and the patch covers rows 154 to 165.
        AssertNear(Mean(shot, centre - 6, (int)(view.Y + (view.Height * 0.3f)) - 6, 12, 12), DemoScene.InsetBoxColor.R, DemoScene.InsetBoxColor.G, DemoScene.InsetBoxColor.B, "the box");
        var panel = DemoScene.InsetPanelColor;
        AssertNear(Mean(shot, centre - 6, (int)(view.Y + (view.Height * 0.8f)) - 6, 12, 12), panel.R, panel.G, panel.B, "the panel under the box");
        // Starts 4 pixels in from the view's corner, to stay off its edge.
        AssertNear(Mean(shot, (int)view.X + 4, (int)view.Y + 4, 12, 12), panel.R, panel.G, panel.B, "the view's corner");
        var over = DemoScene.InsetBadgeColor;
        AssertNear(Mean(shot, (int)(badge.X + (badge.Width / 2f)) - 6, (int)(badge.Y + (badge.Height / 2f)) - 6, 12, 12), over.R, over.G, over.B, "the badge over the view");

        // Drawing the view leaves the next frame's sky whole: each of its rows is one colour across
        // (not a blend squeezed into a corner the size of the view's picture).
        foreach (var row in new[] { 60, 100, 140 })
        {
            // The middle of the same rows is the reference, so the check needs no fixed sky colour
            // and allows the sky to change with height.
            var middle = Mean(shot, (Width / 2) - 20, row, 40, 4);
            AssertNear(Mean(shot, 10, row, 40, 4), middle.R, middle.G, middle.B, $"the sky's left end on row {row}");
        }
    }

    /// <summary>
    /// Each channel may be off by up to 16, judged separately, so one wrong channel is enough to
    /// fail.
    /// </summary>
    private static void AssertNear((int R, int G, int B) seen, int r, int g, int b, string what) =>
        Assert.True(Math.Abs(seen.R - r) <= 16 && Math.Abs(seen.G - g) <= 16 && Math.Abs(seen.B - b) <= 16, $"{what} is {seen}, not ({r}, {g}, {b})");

    /// <summary>The inset's view and badge in picture pixels from the top-left, as the interface lays them out.</summary>
    private static (UiRect View, UiRect Badge) InsetRects()
    {
        using var host = new EngineHost(new EngineHostOptions { ScreenWidth = Width, ScreenHeight = Height });
        DemoScene.Start(host);
        host.RunFrames(2);
        var canvas = InterfaceService.Of(host).Canvas;
        // The layout is brought up to date before the rectangles are read, and CanvasToScreen then
        // turns them into screen pixels.
        canvas.EnsureLayout();
        return (canvas.CanvasToScreen(canvas.FindById(DemoScene.InsetViewId)!.Rect), canvas.CanvasToScreen(canvas.FindById(DemoScene.InsetBadgeId)!.Rect));
    }

    /// <summary>Where the engine's own camera puts the beacons, in picture pixels from the top-left.</summary>
    private static (Vector2 Left, Vector2 Right) ProjectedBeacons()
    {
        // Same scene and screen size as the windowed run, but hosted in the test process, so the
        // expected positions follow any change to the scene or camera.
        using var host = new EngineHost(new EngineHostOptions { ScreenWidth = Width, ScreenHeight = Height });
        DemoScene.Start(host);
        host.RunFrames(2);
        var camera = Camera.Main!;
        Vector2 Project(string name)
        {
            var p = camera.WorldToScreenPoint(GameObject.Find(name)!.Transform.Position);
            // The camera counts Y upwards from the bottom and pictures count rows downwards from
            // the top, so a Y of 500 becomes row 220.
            return new Vector2(p.X, Height - p.Y);
        }

        return (Project(DemoScene.LeftBeaconName), Project(DemoScene.RightBeaconName));
    }

    /// <summary>
    /// Averages the position of the pixels close to the given colour within 80 pixels of the
    /// expected point, then compares that centre with the point. Pixels of that colour farther away
    /// are not seen.
    /// </summary>
    private static void AssertBlobAt(PngImage shot, Vector2 expected, ColorRgba color, string what)
    {
        double sumX = 0, sumY = 0;
        var count = 0;
        // Clipping to the picture keeps a point near or beyond the border from causing reads
        // outside it.
        for (var y = Math.Max(0, (int)expected.Y - 80); y < Math.Min(Height, (int)expected.Y + 80); y++)
        {
            for (var x = Math.Max(0, (int)expected.X - 80); x < Math.Min(Width, (int)expected.X + 80); x++)
            {
                var (r, g, b) = shot[x, y];
                if (Math.Abs(r - color.R) <= 12 && Math.Abs(g - color.G) <= 12 && Math.Abs(b - color.B) <= 12)
                {
                    // Half a pixel is added because a pixel's centre lies there: columns 10 to 12
                    // average to 11.5, the true middle of the span from 10 to 13.
                    sumX += x + 0.5;
                    sumY += y + 0.5;
                    count++;
                }
            }
        }

        // Besides demanding a visible blob, this stops the test before the division below could
        // meet a count of 0.
        Assert.True(count > 300, $"{what}: only {count} pixels of its colour near {expected}");
        var centre = new Vector2((float)(sumX / count), (float)(sumY / count));
        Assert.True(Vector2.Distance(centre, expected) < 2.5f, $"{what} is drawn at {centre}, the camera projects it to {expected}");
    }

    /// <summary>
    /// Counts by colour alone over the whole picture, skipping a disc of radius 60 round each
    /// beacon so that beacon pixels do not enter the total.
    /// </summary>
    private static int CountEnemyColoured(PngImage shot, Vector2 left, Vector2 right)
    {
        var count = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x, y);
                if (Vector2.Distance(p, left) < 60 || Vector2.Distance(p, right) < 60)
                {
                    continue;
                }

                // For example, (200, 120, 40) counts by the first rule, as 200 > 170, and (130,
                // 80, 160) by the second, as 160 > 130 and 130 > 110.
                var (r, g, b) = shot[x, y];
                // Red, orange and yellow bodies, and purple drones; not grass, sand, stone or sky.
                if (r > g + 50 || (b > g + 50 && r > g + 30))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Averages each channel over a rectangle, rounding down. The rectangle must not be empty,
    /// since its area is the divisor, and it must lie inside the picture, since nothing is clipped
    /// here.
    /// </summary>
    private static (int R, int G, int B) Mean(PngImage shot, int x0, int y0, int width, int height)
    {
        long r = 0, g = 0, b = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                var p = shot[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
            }
        }

        var n = width * height;
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>
    /// Samples every second pixel of every second row, so the result can be lower than the true
    /// number of colours but never higher.
    /// </summary>
    private static int DistinctColours(PngImage shot)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < shot.Height; y += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                var (r, g, b) = shot[x, y];
                // Each channel fits in 8 bits, so different colours get different keys: (1, 2, 3)
                // becomes 65536 + 512 + 3 = 66051.
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        return seen.Count;
    }

    /// <summary>
    /// Walks the size of the first picture, so the second must be at least as large.
    /// </summary>
    private static int DifferingPixels(PngImage a, PngImage b)
    {
        var count = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                // The channel that differs most decides. A pixel going from 100 to 124 is passed
                // over as slight shading, while 125 counts.
                if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 24)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
