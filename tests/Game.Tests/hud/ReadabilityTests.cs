/*
 * Measures whether HUD text and the crosshair can be told apart from the brightest grounds, sand
 * and snow. Widgets are found by walking the live canvas; Over blends a translucent colour onto
 * the ground, and Contrast then gives the ratio between the two resulting colours. Every ratio
 * checked must reach 3:1.
 */
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.hud;

public sealed class ReadabilityTests
{
    // The desert's sand as the battle shows it, lit and hazed: the lightest ground of any map but snow.
    private static readonly UiColor Sand = new(247, 205, 130);
    private static readonly UiColor Snow = new(232, 238, 242);

    // White text over the battlefield has a dark ring that stands out from sand and snow, and the
    // white inside stands out from the ring.
    [Theory]
    [InlineData("DRAG TO AIM")]
    [InlineData("hud.health.text")]
    public void White_text_over_the_field_has_a_ring_that_reads_on_sand_and_snow(string idOrText)
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        var text = Find(battle.Canvas.Root, idOrText);

        Assert.True(text.OutlineWidth >= 2f, $"{idOrText}: no ring");
        foreach (var ground in new[] { Sand, Snow })
        {
            // The ring may be translucent, so it is judged as it looks on this ground, not by its
            // raw colour.
            var ring = Over(text.OutlineColor, ground);
            Assert.True(Contrast(ring, ground) >= 3.0, $"{idOrText}: ring {Contrast(ring, ground):0.0}:1");
            Assert.True(Contrast(text.Color, ring) >= 3.0, $"{idOrText}: text on ring {Contrast(text.Color, ring):0.0}:1");
        }
    }

    // Each white mark of the crosshair (ring, dot, ticks) sits on a dark mark a little larger, drawn
    // just before it.
    [Fact]
    public void Every_white_mark_of_the_crosshair_sits_on_a_dark_one()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        battle.Canvas.EnsureLayout();
        var crosshair = FindNamed(battle.Canvas.Root, "Crosshair")!;
        var marks = 0;
        for (var i = 0; i < crosshair.ChildCount; i++)
        {
            // Shadows are checked through the mark they belong to, and SecondTarget is left out,
            // as are children that are not images.
            if (crosshair.GetChild(i) is not UiImage mark || mark.Name is "Shadow" or "SecondTarget")
            {
                continue;
            }

            marks++;
            // The shadow must be the child right before its mark, so reordering the crosshair's
            // children breaks this.
            var shadow = Assert.IsType<UiImage>(crosshair.GetChild(i - 1));
            Assert.Equal("Shadow", shadow.Name);
            Assert.True(shadow.Rect.Width > mark.Rect.Width && shadow.Rect.Height > mark.Rect.Height, $"{mark.Name} is not inside its shadow");
            // A shadow with an outline is judged by the outline's colour, any other by its fill.
            var dark = shadow.OutlineWidth > 0f ? shadow.OutlineColor : shadow.Color;
            Assert.True(Contrast(Over(dark, Sand), Sand) >= 3.0);
        }

        // Fixes the number of marks, so the loop cannot pass by finding none.
        Assert.Equal(6, marks);
    }

    /// <summary>
    /// Tries the widget id first, then the exact displayed text, and throws if neither matches. The
    /// root must already belong to a canvas.
    /// </summary>
    private static UiText Find(Widget root, string idOrText) =>
        (UiText?)(root.Canvas!.FindById(idOrText) ?? FindText(root, idOrText)) ?? throw new InvalidOperationException(idOrText + " not found");

    /// <summary>
    /// Depth-first, parent before children: the first exact match wins, and null means none.
    /// </summary>
    private static UiText? FindText(Widget widget, string text)
    {
        if (widget is UiText t && t.Text == text)
        {
            return t;
        }

        for (var i = 0; i < widget.ChildCount; i++)
        {
            if (FindText(widget.GetChild(i), text) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static Widget? FindNamed(Widget widget, string name)
    {
        if (widget.Name == name)
        {
            return widget;
        }

        for (var i = 0; i < widget.ChildCount; i++)
        {
            if (FindNamed(widget.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Mixes each channel by the alpha of the top colour and takes the lower one as opaque. Black
    /// at alpha 128 over Sand (247, 205, 130) gives (123, 102, 65).
    /// </summary>
    private static UiColor Over(UiColor top, UiColor under)
    {
        var a = top.A / 255f;
        return new UiColor(
            (byte)MathF.Round((top.R * a) + (under.R * (1f - a))),
            (byte)MathF.Round((top.G * a) + (under.G * (1f - a))),
            (byte)MathF.Round((top.B * a) + (under.B * (1f - a))));
    }

    /// <summary>
    /// The WCAG contrast ratio, from 1 for equal colours to 21 for black and white, whichever comes
    /// first. Alpha is not read, so translucent colours must go through Over beforehand.
    /// </summary>
    private static double Contrast(UiColor a, UiColor b)
    {
        // Turns an sRGB byte into linear light; luminance weighs linear values only.
        static double Channel(byte v)
        {
            var s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        static double Luminance(UiColor c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
