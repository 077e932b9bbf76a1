/*
 * Judges the interface renderer by the pixels and counters that one run of the preview left
 * behind. All tests share that run through the fixture and only read from it, so their order does
 * not matter. A test takes a shot by name, finds a widget through its rect, then either samples
 * single pixels against the colours the preview reported or measures bright pixels with Ink.
 * Thresholds leave room for smoothing and rounding, except where batched and direct drawing must
 * match exactly.
 */
namespace BoltBarrage.Engine.Desktop.Tests.Interface;

/// <summary>
/// Looks at what the interface renderer put on screen: the preview draws a sample screen in English
/// and Persian, with and without a modal dialog, and these tests check colours and ink where its
/// widgets are (their rects come from the preview, already in pixels).
/// </summary>
public sealed class InterfaceScreenshotTests : IClassFixture<InterfacePreviewRun>
{
    /// <summary>
    /// The shared fixture; indexing it fails the test with the preview's output if the preview did
    /// not succeed.
    /// </summary>
    private readonly InterfacePreviewRun run;

    public InterfaceScreenshotTests(InterfacePreviewRun run)
    {
        this.run = run;
    }

    [XvfbFact]
    public void Every_screenshot_is_a_full_frame_with_a_real_picture()
    {
        foreach (string name in new[] { "screen-en", "dialog-en", "screen-fa", "dialog-fa" })
        {
            ScreenshotImage image = run[name].Image;
            Assert.Equal((1280, 720), (image.Width, image.Height));

            var colours = new HashSet<Rgb>();
            // Every third pixel both ways gives 427 × 240 = 102,480 samples, plenty to tell a real
            // picture from a flat one at a ninth of the work.
            for (int y = 0; y < image.Height; y += 3)
            {
                for (int x = 0; x < image.Width; x += 3)
                {
                    colours.Add(image[x, y]);
                }
            }

            Assert.True(colours.Count > 1000, $"{name} has only {colours.Count} colours: blank or flat");
        }
    }

    [XvfbTheory]
    [InlineData("screen-en")]
    [InlineData("screen-fa")]
    public void Buttons_show_their_colour_their_press_and_their_disabled_look(string shot)
    {
        var s = run[shot];
        Rgb accent = s.Color("accent");
        Rgb secondary = s.Color("secondary");

        Rgb play = EdgeSample(s, "button-play");
        Assert.True(play.DistanceTo(accent) <= 4, $"play button shows {play}, not the accent {accent}");

        // The shop button is held down by the preview: same hue, darker.
        Rgb shop = EdgeSample(s, "button-shop");
        // Being darker is not enough: the order blue, green, red must also hold, so a press that
        // turned the button grey would fail.
        Assert.True(shop.Brightness < secondary.Brightness * 0.85 && shop.B > shop.G && shop.G > shop.R, $"pressed shop button shows {shop}");
        // A press multiplies each channel by 180/255, about 0.71, which also lies below the 0.85
        // limit above.
        Assert.True(shop.DistanceTo(Scale(secondary, 180)) <= 8, $"pressed shop button shows {shop}, expected about {Scale(secondary, 180)}");

        Rgb locked = EdgeSample(s, "button-locked");
        // The disabled look is checked loosely: clearly darker than the accent, yet still with
        // more red than blue.
        Assert.True(locked.Brightness < accent.Brightness * 0.7 && locked.R > locked.B, $"disabled button shows {locked}");
    }

    [XvfbTheory]
    [InlineData("dialog-en", false)]
    [InlineData("dialog-fa", true)]
    public void Dialog_text_is_light_centred_or_start_aligned_and_wrapped_inside_its_box(string shot, bool rightToLeft)
    {
        var s = run[shot];
        PixelRect question = s.Rect("dialog-question");
        // A threshold of 200 keeps the white letters and drops the darker panel and the dim edges
        // of strokes.
        Ink ink = Ink.In(s.Image, question, minBrightness: 200);
        Assert.True(ink.Count > 400, $"only {ink.Count} white pixels in the dialog question");
        // The mean column may be off by 2 % of the box width, 10 pixels for a box of 500. Lines of
        // unequal length still pass when each is centred.
        Assert.True(MathF.Abs(ink.CenterX - question.CenterX) < question.Width * 0.02f, $"question ink centred at {ink.CenterX}, box centre {question.CenterX}");

        // The note is start-aligned: the left edge in English, the right edge in Persian.
        PixelRect note = s.Rect("dialog-note");
        // The search is 12 pixels wider on each side than the box; otherwise overflowing text
        // would go unseen and the next check could not fail. The lower threshold suits text dimmer
        // than the question.
        Ink noteInk = Ink.In(s.Image, note, minBrightness: 110, growX: 12f);
        Assert.True(noteInk.Count > 400, $"only {noteInk.Count} light pixels in the dialog note");
        Assert.True(noteInk.Left >= note.X - 1 && noteInk.Right <= note.Right + 1, $"note ink {noteInk.Left}..{noteInk.Right} leaves its box {note.X}..{note.Right}");
        // The far side is not checked, since wrapped lines may end well short of it.
        if (rightToLeft)
        {
            Assert.True(note.Right - noteInk.Right < 5, $"Persian note ends {note.Right - noteInk.Right} px short of the right edge");
        }
        else
        {
            Assert.True(noteInk.Left - note.X < 5, $"English note starts {noteInk.Left - note.X} px in from the left edge");
        }

        // Bands are separated by wholly empty rows, so two bands mean at least two lines.
        Assert.True(noteInk.LineBands >= 2, $"the note should wrap onto two lines or more, found {noteInk.LineBands}");
    }

    [XvfbFact]
    public void Persian_caption_is_joined_and_its_number_reads_in_order_on_the_right()
    {
        // "۱۲۰ سکه": the number comes first, so it sits on the right; the word is one joined shape.
        var s = run["screen-fa"];
        PixelRect caption = s.Rect("coin-caption");
        List<Ink> clusters = Ink.Clusters(s.Image, caption, minBrightness: 128);
        // Shapes split at empty columns, so letters that failed to join would raise the count
        // above four, and touching digits would lower it.
        Assert.True(clusters.Count == 4, "expected the word and three digits, found " + clusters.Count + " shapes: " + string.Join(", ", clusters));

        Ink word = clusters[0];
        // The em is 40 times the preview's scale. A first shape narrower than that would be a lone
        // letter rather than the whole word.
        float em = 40f * Scale(s);
        Assert.True(word.Width > em, $"the word is {word.Width} px wide: its letters do not join (em {em})");

        // Persian one is a tall thin stroke, two is tall and wider, zero is a small dot: left to right.
        Ink one = clusters[1], two = clusters[2], zero = clusters[3];
        // The zero is the yardstick: both other digits must be more than 1.8 times as tall, so a
        // swapped order or Latin digits of equal height would fail.
        Assert.True(one.Height > zero.Height * 1.8f && two.Height > zero.Height * 1.8f, $"digit heights {one.Height}, {two.Height}, {zero.Height}");
        Assert.True(one.Width < two.Width, $"digit widths {one.Width}, {two.Width}: one should come before two");
    }

    [XvfbTheory]
    [InlineData("screen-en")]
    [InlineData("screen-fa")]
    public void Scroll_view_shows_cards_inside_and_clips_them_at_both_edges(string shot)
    {
        var s = run[shot];
        Rgb card = s.Color("card");
        PixelRect view = s.Rect("tower-scroll");
        PixelRect first = s.Rect("tower-card-1");
        PixelRect tenth = s.Rect("tower-card-10");
        // A precondition rather than a result: unless cards reach more than 10 pixels past both
        // edges, the samples outside the view would prove nothing about clipping.
        Assert.True(first.Y < view.Y - 10 && tenth.Bottom > view.Bottom + 10, "the preview should scroll cards past both edges");

        // A column inside each card, clear of its outline and of its centred icon.
        int firstX = (int)(first.X + 14);
        int tenthX = (int)(tenth.X + 14);
        // The samples sit a few pixels to either side of each edge, away from the row where card
        // and background may blend.
        Rgb insideTop = s.Image[firstX, (int)view.Y + 3];
        Rgb outsideTop = s.Image[firstX, (int)view.Y - 4];
        Rgb insideBottom = s.Image[tenthX, (int)view.Bottom - 4];
        Rgb outsideBottom = s.Image[tenthX, (int)view.Bottom + 4];
        Assert.True(insideTop.DistanceTo(card) <= 10, $"inside the top edge {insideTop}, card {card}");
        // Inside allows a distance of up to 10 and outside demands more than 12, so no colour can
        // pass as both.
        Assert.True(outsideTop.DistanceTo(card) > 12, $"above the view {outsideTop}: the card was not clipped");
        // The two bottom samples are compared with each other, not with the reported card colour.
        Assert.True(outsideBottom.DistanceTo(insideBottom) > 12, $"below the view {outsideBottom} looks like the card {insideBottom}: not clipped");
    }

    /// <summary>
    /// Each row gives a rect id, a target colour, the allowed distance from it and the least share
    /// of pixels that must match. The share is low because an icon fills just part of its rect and
    /// has other shades too. The last row expects the magenta placeholder.
    /// </summary>
    [XvfbTheory]
    [InlineData("icon-coin", 255, 198, 46, 40, 0.25)]
    [InlineData("icon-gem", 110, 214, 255, 50, 0.25)]
    [InlineData("icon-energy", 255, 220, 60, 30, 0.1)]
    [InlineData("icon-star", 255, 206, 52, 30, 0.1)]
    [InlineData("icon-heart", 240, 64, 92, 30, 0.2)]
    [InlineData("icon-shield", 120, 182, 255, 30, 0.1)]
    [InlineData("icon-lock", 236, 238, 245, 30, 0.2)]
    [InlineData("icon-close", 255, 255, 255, 30, 0.1)]
    [InlineData("icon-no-such-icon", 255, 0, 220, 40, 0.1)]
    public void Icons_draw_in_their_own_colours_and_an_unknown_name_shows_the_placeholder(string id, int r, int g, int b, int tolerance, double minShare)
    {
        var s = run["screen-en"];
        var target = new Rgb((byte)r, (byte)g, (byte)b);
        // A margin of zero still rounds inwards, so pixels shared with the surroundings are not
        // counted.
        var (left, top, right, bottom) = s.Rect(id).Inner(0f);
        int near = 0;
        int total = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                total++;
                if (s.Image[x, y].DistanceTo(target) <= tolerance)
                {
                    near++;
                }
            }
        }

        // For a rect of 40 × 40 pixels and a share of 0.25, at least 400 of the 1600 must be near
        // the target.
        Assert.True(near >= total * minShare, $"{id}: {near} of {total} pixels near {target}");
    }

    [XvfbFact]
    public void Radial_fills_sweep_clockwise_from_twelve_over_a_square_and_a_circle()
    {
        var s = run["screen-en"];

        // 35 % of a turn darkens the square from twelve to about four o'clock.
        PixelRect square = s.Rect("sweep-square");
        // Y grows downwards, so a negative second offset points up. This sample lies at 45°
        // clockwise from twelve, inside the sweep of 0.35 × 360 = 126°; the bottom one at 180° and
        // the top left one at 315° lie outside.
        Rgb covered = At(s, square, 0.3f, -0.3f);
        Rgb openTopLeft = At(s, square, -0.3f, -0.3f);
        Rgb openBottom = At(s, square, 0f, 0.35f);
        // The two corners mirror each other, so a sweep running anticlockwise would darken the
        // wrong one and fail.
        Assert.True(covered.Brightness < openTopLeft.Brightness * 0.5, $"swept corner {covered}, open corner {openTopLeft}");
        Assert.True(openBottom.DistanceTo(openTopLeft) <= 6, $"six o'clock {openBottom} should not be swept yet");

        // 70 % of a turn of yellow over the disc: three and six o'clock are in, nine and half past ten are not.
        PixelRect disc = s.Rect("sweep-round");
        // The sweep covers 0.7 × 360 = 252°. The samples lie at 90°, 180°, 270° and 315°, all
        // about 0.28 of the width from the centre and so well inside the disc.
        Rgb three = At(s, disc, 0.28f, 0f);
        Rgb six = At(s, disc, 0f, 0.28f);
        Rgb nine = At(s, disc, -0.28f, 0f);
        Rgb halfPastTen = At(s, disc, -0.2f, -0.2f);
        // Yellow has little blue, so the blue channel alone tells swept from unswept.
        Assert.True(three.B < 160 && six.B < 160, $"swept part shows {three} and {six}, expected yellow");
        Assert.True(nine.B > three.B + 20 && halfPastTen.B > three.B + 20, $"unswept part shows {nine} and {halfPastTen}");
    }

    [XvfbFact]
    public void A_character_the_font_lacks_draws_the_visible_replacement()
    {
        var s = run["screen-en"];
        Ink ink = Ink.In(s.Image, s.Rect("glyph-check"), minBrightness: 200);
        // A character that was dropped, or drawn as blank space, would leave hardly any bright
        // pixels.
        Assert.True(ink.Count > 60, $"only {ink.Count} bright pixels where the replacement glyph should be");
    }

    [XvfbFact]
    public void Emoji_are_drawn_from_the_emoji_font_each_its_own_picture_and_a_missing_one_as_one_box()
    {
        var s = run["emoji"];
        Ink box = Ink.In(s.Image, s.Rect("emoji-box"), minBrightness: 200);
        Ink coins = Ink.In(s.Image, s.Rect("emoji-coins"), minBrightness: 200);
        Ink missing = Ink.In(s.Image, s.Rect("emoji-missing"), minBrightness: 200);

        // Ensures there is something to compare, since empty results would make the comparisons
        // below meaningless.
        Assert.True(box.Count > 300 && coins.Count > 300 && missing.Count > 300, $"ink {box.Count}, {coins.Count}, {missing.Count}");
        // Two replacement boxes would be the same picture.
        Assert.True(Differ(box, missing) && Differ(coins, missing) && Differ(box, coins), $"package {Shape(box)}, money bag {Shape(coins)}, box {Shape(missing)}");
        // Boxes drawn side by side with an empty column between them would give more than one
        // cluster.
        Assert.Single(Ink.Clusters(s.Image, s.Rect("emoji-missing"), minBrightness: 200));

        // Any one difference is enough: ink counts more than 10 % of the larger apart, or a width
        // or height more than 4 pixels apart. Counts of 300 and 340 differ, because 40 exceeds 34.
        static bool Differ(Ink a, Ink b) =>
            Math.Abs(a.Count - b.Count) > 0.1 * Math.Max(a.Count, b.Count) || Math.Abs(a.Width - b.Width) > 4 || Math.Abs(a.Height - b.Height) > 4;

        static string Shape(Ink ink) => ink.Count + " px " + ink.Width + "×" + ink.Height;
    }

    [XvfbFact]
    public void A_glyph_drawn_where_the_drawing_batch_starts_over_keeps_its_atlas_and_is_no_white_box()
    {
        var s = run["batch-end"];
        // The preview marks 24 glyphs, edge-0 to edge-23, so that some fall where the batch starts
        // over.
        for (int i = 0; i < 24; i++)
        {
            Ink ink = Ink.In(s.Image, s.Rect("edge-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), minBrightness: 200);

            // A "0" has its hole; a glyph drawn with the plain white texture fills its whole box.
            Assert.True(ink.Count > 100, $"glyph {i}: only {ink.Count} bright pixels");
            // Width and Height are the ink's own tight bounds, so a solid box fills them
            // completely. For ink 20 wide and 30 high the limit is 450 of 600 pixels.
            Assert.True(ink.Count < 0.75 * ink.Width * ink.Height, $"glyph {i} is a solid box: {ink.Count} px over {ink.Width}×{ink.Height}");
        }
    }

    [XvfbTheory]
    [InlineData("screen-en")]
    [InlineData("dialog-en")]
    [InlineData("dialog-fa")]
    public void The_interface_batch_draws_the_same_pixels_as_the_immediate_mode(string shot)
    {
        // The preview draws each of these shots twice, the second time under the same name with
        // -direct added. A new row here therefore needs its -direct partner in the fixture's list.
        ScreenshotImage batched = run[shot].Image;
        ScreenshotImage direct = run[shot + "-direct"].Image;
        Assert.Equal((direct.Width, direct.Height), (batched.Width, batched.Height));
        int differing = 0;
        string first = string.Empty;
        for (int y = 0; y < batched.Height; y++)
        {
            for (int x = 0; x < batched.Width; x++)
            {
                if (batched[x, y].DistanceTo(direct[x, y]) != 0)
                {
                    // The old count is compared before it goes up, so the text is built for the
                    // first mismatch alone, while all of them are counted.
                    if (differing++ == 0)
                    {
                        first = $"({x}, {y}): {batched[x, y]} batched, {direct[x, y]} direct";
                    }
                }
            }
        }

        Assert.True(differing == 0, $"{differing} pixels differ, first at {first}");
    }

    [XvfbFact]
    public void Unchanged_frames_allocate_nothing_and_a_changing_label_keeps_the_cache_small()
    {
        foreach (string name in new[] { "screen-en", "dialog-en", "screen-fa", "dialog-fa" })
        {
            var info = run[name].Info;
            // The preview measures these counters itself. Any allocation or rebuilt text layout in
            // an unchanged frame makes them non-zero.
            Assert.Equal(0L, info.GetProperty("rendererAllocatedBytes").GetInt64());
            Assert.Equal(0L, info.GetProperty("textLayoutsBuilt").GetInt64());
        }

        // Read after the loop above, whose indexer has already reported a failed preview.
        var churn = run.Churn;
        int keep = churn.GetProperty("keepFrames").GetInt32();
        // With a short run the cache would stay small even if nothing were ever dropped, so the
        // size check below needs more than three times the keep period.
        Assert.True(churn.GetProperty("frames").GetInt32() > keep * 3, "the churn must outlast the cache's memory");
        Assert.Equal(0L, churn.GetProperty("allocatedBytes").GetInt64());
        // Entries must survive for the keep period but not pile up: for a keep of 60 frames, the
        // largest size must lie between 60 and 120.
        Assert.InRange(churn.GetProperty("largestCache").GetInt32(), keep, keep * 2);
    }

    /// <summary>
    /// The scale is stored as text with a decimal point, so it is parsed without regard to the
    /// machine's culture.
    /// </summary>
    private static float Scale(InterfacePreviewRun.Shot s) =>
        float.Parse(s.Info.GetProperty("scale").GetString()!, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Multiplies each channel by factor/255; adding 127 first rounds to the nearest whole number.
    /// For 100 and 180 this gives 18127 / 255 = 71, where plain division would give 70.
    /// </summary>
    private static Rgb Scale(Rgb colour, int factor) =>
        new((byte)((colour.R * factor + 127) / 255), (byte)((colour.G * factor + 127) / 255), (byte)((colour.B * factor + 127) / 255));

    /// <summary>The median colour a few pixels in from the button's left edge, past its outline, at mid height.</summary>
    private static Rgb EdgeSample(InterfacePreviewRun.Shot s, string id)
    {
        // Takes 7 rows by 4 columns, 28 pixels, from 5 to 8 pixels inside the left edge, which
        // keeps clear of the centred label as well.
        PixelRect r = s.Rect(id);
        var samples = new List<Rgb>();
        for (int dy = -3; dy <= 3; dy++)
        {
            for (int dx = 5; dx <= 8; dx++)
            {
                samples.Add(s.Image[(int)r.X + dx, (int)r.CenterY + dy]);
            }
        }

        // Sorting by brightness puts stray pixels at the ends. The middle entry, index 14 of 28,
        // is a colour really present in the picture, which an average might not be.
        samples.Sort((a, b) => a.Brightness.CompareTo(b.Brightness));
        return samples[samples.Count / 2];
    }

    /// <summary>The pixel at an offset from the rect's centre, in fractions of its size.</summary>
    private static Rgb At(InterfacePreviewRun.Shot s, PixelRect r, float dx, float dy) =>
        s.Image[(int)(r.CenterX + (dx * r.Width)), (int)(r.CenterY + (dy * r.Height))];
}
