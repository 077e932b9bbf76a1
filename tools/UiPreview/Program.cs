using System.Globalization;
using System.Numerics;
using System.Text.Json;
using BoltBarrage.Engine.Desktop.Interface;
using BoltBarrage.Engine.UI;
using Raylib_cs;

namespace BoltBarrage.Tools.UiPreview;

/// <summary>
/// Opens a window (1280 × 720 unless --size says otherwise), draws the sample interface in English and in Persian, with and
/// without the exit dialog, and saves each frame as a PNG with a JSON file of the marked widgets'
/// pixel rects beside it. Used to look at the interface and by the screenshot tests.
/// </summary>
public static class Program
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    // Frames drawn before the capture, so the caret, the press and the scroll have settled.
    private const int WarmUpFrames = 4;

    // Frames drawn after the capture while counting what the renderer allocates.
    private const int SteadyFrames = 30;

    // Frames of a changing counter, and how many of the last ones are counted for allocations.
    private const int ChurnFrames = 400;
    private const int ChurnMeasuredFrames = 150;

    public static int Main(string[] args)
    {
        const string usage = "usage: UiPreview --out DIR [--size WIDTHxHEIGHT]";
        string? outDir = null;
        int width = DefaultWidth;
        int height = DefaultHeight;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                outDir = args[++i];
            }
            else if (args[i] == "--size" && i + 1 < args.Length && TryParseSize(args[++i], out width, out height))
            {
                continue;
            }
            else
            {
                Console.Error.WriteLine(usage);
                return 1;
            }
        }

        if (outDir == null)
        {
            Console.Error.WriteLine(usage);
            return 1;
        }

        outDir = Path.GetFullPath(outDir);
        Directory.CreateDirectory(outDir);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Interface preview");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No multisampled window here; shapes will have hard edges.");
            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(width, height, "Interface preview");
        }

        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (no display or no OpenGL 3.3).");
            return 2;
        }

        try
        {
            using var fonts = FontLibrary.LoadShipped();
            var renderer = new UiRenderer(fonts);
            var list = new UiDrawList();
            foreach (PreviewLanguage words in new[] { PreviewLanguage.English, PreviewLanguage.Persian })
            {
                foreach (bool dialog in new[] { false, true })
                {
                    string name = (dialog ? "dialog-" : "screen-") + words.Code;
                    Capture(renderer, list, words, dialog, Path.Combine(outDir, name));
                    Console.WriteLine(Path.Combine(outDir, name + ".png"));
                }
            }

            // The same screens through the library's immediate mode, to hold the batch to its pixels.
            renderer.Batched = false;
            foreach (PreviewLanguage words in new[] { PreviewLanguage.English, PreviewLanguage.Persian })
            {
                string name = "dialog-" + words.Code + "-direct";
                Capture(renderer, list, words, dialog: true, Path.Combine(outDir, name));
                Console.WriteLine(Path.Combine(outDir, name + ".png"));
            }

            Capture(renderer, list, PreviewLanguage.English, dialog: false, Path.Combine(outDir, "screen-en-direct"));
            Console.WriteLine(Path.Combine(outDir, "screen-en-direct.png"));
            renderer.Batched = true;

            WriteChurn(fonts, Path.Combine(outDir, "churn.json"));
            CaptureEmoji(renderer, Path.Combine(outDir, "emoji"));
            Console.WriteLine(Path.Combine(outDir, "emoji.png"));
            CaptureBatchEnd(renderer, Path.Combine(outDir, "batch-end"));
            Console.WriteLine(Path.Combine(outDir, "batch-end.png"));
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 320 && height >= 180;
    }

    private static void Capture(UiRenderer renderer, UiDrawList list, PreviewLanguage words, bool dialog, string basePath)
    {
        var canvas = new UiCanvas(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        canvas.TextMeasurer = renderer.CreateMeasurer(canvas);
        SampleScreen.Build(canvas, words, dialog);

        // Hold a finger on the shop button so it shows its pressed look, then focus the code field.
        Vector2 press = canvas.CanvasToScreen(canvas.FindById("button-shop")!.Rect.Center);
        canvas.Update(UiPointerInput.Press(press), 1f / 60f);
        if (!dialog && canvas.FindById("code-field") is UiInputField field)
        {
            field.Focus();
        }

        for (int frame = 0; frame <= WarmUpFrames; frame++)
        {
            canvas.Update(UiPointerInput.Drag(press), 1f / 60f);
            Raylib.BeginDrawing();
            DrawStandInScene();
            renderer.Draw(canvas);
            if (frame == WarmUpFrames)
            {
                // Flush the batch and read the back buffer before it is swapped away.
                Rlgl.DrawRenderBatchActive();
                Image image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, basePath + ".png");
                Raylib.UnloadImage(image);
            }

            Raylib.EndDrawing();
        }

        // The same screen again: the renderer should neither allocate nor lay any text out anew.
        long allocated = 0;
        long layoutsBefore = renderer.TextLayoutsBuilt;
        for (int frame = 0; frame < SteadyFrames; frame++)
        {
            canvas.Update(UiPointerInput.Drag(press), 1f / 60f);
            Raylib.BeginDrawing();
            DrawStandInScene();
            canvas.BuildDrawList(list);
            long before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(list);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.EndDrawing();
        }

        var steady = new SteadyState(SteadyFrames, allocated, renderer.TextLayoutsBuilt - layoutsBefore, renderer.CachedTextCount, renderer.Fonts.LoadedAtlasCount);
        WriteRects(canvas, basePath + ".json", words, steady);
    }

    /// <summary>
    /// A counter that changes every frame, on a small canvas of its own: old layouts must leave the
    /// cache and come back from its pool, so the cache stays small and, once the pool is full,
    /// drawing allocates nothing.
    /// </summary>
    private static void WriteChurn(FontLibrary fonts, string path)
    {
        ChurnState churn = Churn(new UiRenderer(fonts), new UiDrawList());
        var document = new SortedDictionary<string, object>(StringComparer.Ordinal)
        {
            ["frames"] = churn.Frames,
            ["measuredFrames"] = churn.MeasuredFrames,
            ["allocatedBytes"] = churn.AllocatedBytes,
            ["largestCache"] = churn.LargestCache,
            ["keepFrames"] = UiRenderer.TextKeepFrames,
        };
        File.WriteAllText(path, JsonSerializer.Serialize(document, new JsonSerializerOptions { WriteIndented = true }));
    }

    private static ChurnState Churn(UiRenderer renderer, UiDrawList list)
    {
        var canvas = new UiCanvas(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        canvas.TextMeasurer = renderer.CreateMeasurer(canvas);
        for (int i = 0; i < 3; i++)
        {
            canvas.Add(new UiText("Wave " + i.ToString(CultureInfo.InvariantCulture)) { FontSize = 40f })
                .Place(new Vector2(0f, 0f), new Vector2(40f, 40f + (i * 60f)), new Vector2(400f, 60f));
        }

        var counter = canvas.Add(new UiText { FontSize = 48f, Bold = true });
        counter.Place(new Vector2(0f, 0f), new Vector2(40f, 240f), new Vector2(400f, 60f));

        var texts = new string[ChurnFrames];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = (1000 + i).ToString(CultureInfo.InvariantCulture);
        }

        long allocated = 0;
        int largest = 0;
        for (int frame = 0; frame < ChurnFrames; frame++)
        {
            counter.Text = texts[frame];
            canvas.BuildDrawList(list);
            long before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(list);
            if (frame >= ChurnFrames - ChurnMeasuredFrames)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // Off screen: only the cache matters here, so flush the batch without presenting frames.
            Rlgl.DrawRenderBatchActive();
            largest = Math.Max(largest, renderer.CachedTextCount);
        }

        return new ChurnState(ChurnFrames, ChurnMeasuredFrames, allocated, largest);
    }

    /// <summary>
    /// Texts with emoji, as the game's reminders and gifts have them, in both directions, and two
    /// lone emoji and a character no font of ours has, marked, so a test can tell them apart.
    /// </summary>
    private static void CaptureEmoji(UiRenderer renderer, string basePath)
    {
        var canvas = new UiCanvas(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        canvas.TextMeasurer = renderer.CreateMeasurer(canvas);
        (string Id, string Text, float Size)[] labels =
        [
            ("emoji-title-fa", "🔫بارانتیر🔫", 56f),
            ("emoji-text-fa", " 📦💰⚡ کلی جایزه در انتظار شماست 📦💰⚡", 44f),
            ("emoji-text-en", " 📦💰⚡Get back and claim your reward📦💰⚡", 44f),
            ("emoji-coin-fa", "مخزن سکه شما پر شده است🔥🔥", 44f),
            ("emoji-box", "\U0001F4E6", 96f),
            ("emoji-coins", "\U0001F4B0", 96f),
            ("emoji-missing", "\U0001D11E", 96f),
        ];
        float y = 30f;
        foreach (var (id, text, size) in labels)
        {
            var label = canvas.Add(new UiText(text) { Id = id, FontSize = size, HorizontalAlignment = UiTextAlign.Start });
            label.Color = UiColor.White;
            label.Place(new Vector2(0f, 0f), new Vector2(40f, y), new Vector2(1200f, size * 1.3f));
            y += (size * 1.3f) + 8f;
        }

        for (int frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(12, 18, 30, 255));
            renderer.Draw(canvas);
            if (frame == 2)
            {
                Rlgl.DrawRenderBatchActive();
                Image image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, basePath + ".png");
                Raylib.UnloadImage(image);
            }

            Raylib.EndDrawing();
        }

        var rects = new SortedDictionary<string, float[]>(StringComparer.Ordinal);
        foreach (var (id, _, _) in labels)
        {
            UiRect r = canvas.CanvasToScreen(canvas.FindById(id)!.Rect);
            rects[id] = [r.X, r.Y, r.Width, r.Height];
        }

        File.WriteAllText(basePath + ".json", JsonSerializer.Serialize(new Dictionary<string, object> { ["rects"] = rects }));
    }

    /// <summary>
    /// A "0" drawn right after shapes have nearly filled the drawing batch, once for each of the
    /// last few triangles before its end (8192 quads' worth of vertices, the library's desktop
    /// size), so some glyph is the one that makes the batch start over.
    /// </summary>
    private static void CaptureBatchEnd(UiRenderer renderer, string basePath)
    {
        const int BatchVertices = 8192 * 4;
        const int Trials = 24;
        var canvases = new UiCanvas[Trials];
        for (int i = 0; i < Trials; i++)
        {
            var canvas = new UiCanvas(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            canvas.TextMeasurer = renderer.CreateMeasurer(canvas);
            var label = canvas.Add(new UiText("0") { Id = "edge-" + i.ToString(CultureInfo.InvariantCulture), FontSize = 56f, Bold = true, HorizontalAlignment = UiTextAlign.Center });
            label.Color = UiColor.White;
            label.Place(new Vector2(0f, 0f), new Vector2(40f + (i * 50f), 60f), new Vector2(50f, 80f));
            canvases[i] = canvas;
        }

        for (int frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(12, 18, 30, 255));
            for (int i = 0; i < Trials; i++)
            {
                // A fresh batch, then invisible triangles up to a few vertices short of its end.
                Rlgl.DrawRenderBatchActive();
                int triangles = ((BatchVertices - 1) / 3) - Trials + 1 + i;
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.Color4ub(0, 0, 0, 0);
                for (int t = 0; t < triangles; t++)
                {
                    Rlgl.Vertex2f(0f, 0f);
                    Rlgl.Vertex2f(0f, 1f);
                    Rlgl.Vertex2f(1f, 0f);
                }

                Rlgl.End();
                renderer.Draw(canvases[i]);
            }

            if (frame == 2)
            {
                Rlgl.DrawRenderBatchActive();
                Image image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, basePath + ".png");
                Raylib.UnloadImage(image);
            }

            Raylib.EndDrawing();
        }

        var rects = new SortedDictionary<string, float[]>(StringComparer.Ordinal);
        for (int i = 0; i < Trials; i++)
        {
            UiRect r = canvases[i].CanvasToScreen(canvases[i].FindById("edge-" + i.ToString(CultureInfo.InvariantCulture))!.Rect);
            rects["edge-" + i.ToString(CultureInfo.InvariantCulture)] = [r.X, r.Y, r.Width, r.Height];
        }

        File.WriteAllText(basePath + ".json", JsonSerializer.Serialize(new Dictionary<string, object> { ["rects"] = rects }));
    }

    /// <summary>A dusk sky, ground and a few tower silhouettes, so the translucent panels have something under them.</summary>
    private static void DrawStandInScene()
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(new Color(12, 18, 30, 255));
        Raylib.DrawRectangleGradientV(0, 0, w, h * 2 / 3, new Color(44, 70, 118, 255), new Color(150, 96, 84, 255));
        Raylib.DrawRectangleGradientV(0, h * 2 / 3, w, h - (h * 2 / 3), new Color(38, 64, 44, 255), new Color(18, 30, 22, 255));
        for (int i = 0; i < 9; i++)
        {
            int x = 40 + (i * 150);
            int towerHeight = 70 + ((i * 37) % 90);
            Raylib.DrawRectangle(x, (h * 2 / 3) - towerHeight, 46, towerHeight, new Color(24, 30, 44, 255));
            Raylib.DrawTriangle(
                new Vector2(x - 8, (h * 2 / 3) - towerHeight),
                new Vector2(x + 54, (h * 2 / 3) - towerHeight),
                new Vector2(x + 23, (h * 2 / 3) - towerHeight - 36),
                new Color(24, 30, 44, 255));
        }
    }

    private static void WriteRects(UiCanvas canvas, string path, PreviewLanguage words, SteadyState steady)
    {
        var rects = new SortedDictionary<string, float[]>(StringComparer.Ordinal);
        foreach (string id in SampleScreen.ReportedIds())
        {
            Widget? widget = canvas.FindById(id);
            if (widget != null && widget.IsActiveInHierarchy && widget.Canvas == canvas)
            {
                UiRect r = canvas.CanvasToScreen(widget.Rect);
                rects[id] = [r.X, r.Y, r.Width, r.Height];
            }
        }

        var document = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["language"] = words.Code,
            ["rightToLeft"] = words.RightToLeft,
            ["scale"] = canvas.Scale.ToString("R", CultureInfo.InvariantCulture),
            ["rects"] = rects,
            ["steadyFrames"] = steady.Frames,
            ["rendererAllocatedBytes"] = steady.AllocatedBytes,
            ["textLayoutsBuilt"] = steady.LayoutsBuilt,
            ["cachedTexts"] = steady.CachedTexts,
            ["fontAtlases"] = steady.FontAtlases,
            ["colors"] = new SortedDictionary<string, int[]>(StringComparer.Ordinal)
            {
                ["accent"] = Rgb(SampleScreen.AccentColor),
                ["secondary"] = Rgb(SampleScreen.SecondaryColor),
                ["danger"] = Rgb(SampleScreen.DangerColor),
                ["card"] = Rgb(SampleScreen.CardColor),
            },
        };
        File.WriteAllText(path, JsonSerializer.Serialize(document, new JsonSerializerOptions { WriteIndented = true }));

        static int[] Rgb(UiColor c) => [c.R, c.G, c.B];
    }
}

/// <summary>What the renderer did over frames that drew an unchanged screen.</summary>
internal readonly record struct SteadyState(int Frames, long AllocatedBytes, long LayoutsBuilt, int CachedTexts, int FontAtlases);

/// <summary>What the renderer did while one label changed every frame.</summary>
internal readonly record struct ChurnState(int Frames, int MeasuredFrames, long AllocatedBytes, int LargestCache);
