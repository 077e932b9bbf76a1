/*
 * Checks two details of how the header and the battle screen look: that an empty level bar can be
 * seen against the strip behind it, and that the back arrow follows the reading direction.
 */
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.menus;

public sealed class HeaderLookTests
{
    // An empty level bar is a track the eye finds on the header's dark strip.
    [Fact]
    public void The_level_bars_empty_track_stands_out_from_the_header()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        var bar = game.Find<UiProgressBar>("menu.level.bar");
        // The strip's colour is written out here, so it has to follow a change of the header's
        // colour.
        var strip = new UiColor(6, 10, 20);
        Assert.True(Contrast(bar.Color, strip) >= 1.8, $"{Contrast(bar.Color, strip):0.00}:1");
        Assert.True(bar.OutlineWidth > 0f && bar.OutlineColor.A >= 60);
    }

    // Back points the way the reading goes back: the quit arrow turns round in Persian.
    [Theory]
    [InlineData(Language.En, false)]
    [InlineData(Language.Fa, true)]
    public void The_back_arrow_points_back_in_either_reading(Language language, bool mirrored)
    {
        using var battle = new hud.HudBattle(hud.HudStages.Quiet(), language: language);
        battle.RunToPlay();
        var arrow = (UiImage)battle.Find("hud.quit").GetChild(0);
        Assert.Equal(UiIcons.Back, arrow.Icon);
        Assert.Equal(mirrored, arrow.IsMirrored);
    }

    /// <summary>
    /// The WCAG contrast ratio: the lighter luminance goes on top, so the order of the arguments
    /// does not matter. Equal colours give 1 and black on white gives 21.
    /// </summary>
    private static double Contrast(UiColor a, UiColor b)
    {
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
