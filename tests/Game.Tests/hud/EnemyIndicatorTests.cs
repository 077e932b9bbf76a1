/*
 * Tests how enemies are marked on the HUD: where an off-screen pointer is pinned, what colour a
 * damage number takes, and how indicators and damage texts are reused. The placement and colour
 * tests call static methods with plain values, while the others build a HudBattle, run it to Play
 * and read its GUIEnemyIndicatorManager. Game time moves only when a test steps frames, so the
 * tests step the battle on before they read what a moved, hit or killed enemy did to its
 * indicator. The allocation tests first fill the set of texts and measure only afterwards.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.hud;

/// <summary>
/// xUnit does not run classes of the same collection at the same time. HudBattle sets static
/// services such as GameServices.Stages and GameServices.Ads, which two battles running together
/// would overwrite for each other.
/// </summary>
[Collection("Statics")]
public class EnemyIndicatorTests
{
    [Theory]
    [InlineData(-50f, 300f, 0f, 300f, -90f, true)]     // behind the left edge
    [InlineData(1400f, 300f, 1280f, 300f, 90f, true)]  // beyond the right edge
    [InlineData(600f, 900f, 600f, 720f, -180f, true)]  // above the top
    [InlineData(1400f, -20f, 1280f, 0f, 0f, true)]     // right and bottom: the later test wins
    [InlineData(-10f, 800f, 0f, 720f, -180f, true)]    // left and top: the top wins
    [InlineData(640f, 360f, 640f, 360f, 0f, false)]    // on screen
    public void A_point_off_screen_is_pinned_to_the_edge_it_left_by(float x, float y, float px, float py, float rotation, bool outside)
    {
        // Y grows upwards here: -20 is pinned to 0 at the bottom and 900 to 720 at the top. A
        // coordinate within the screen keeps its value, like the 300 of the first case.
        var (position, turned, off) = GUIEnemyIndicator.Place(new Vector3(x, y, 10f), 1280f, 720f);
        Assert.Equal((new Vector2(px, py), rotation, outside), (position, turned, off));
    }

    [Fact]
    public void A_pointer_pinned_to_an_edge_is_drawn_whole_inside_the_screen()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        battle.Seconds(2f);
        var indicator = battle.Indicators.Indicators.First(i => i.Active);
        var enemy = indicator.Enemy!;
        enemy.Transform.Position += new Vector3(5000f, 0f, 0f);
        // Runs exactly one frame, enough for the indicator to follow the enemy's jump to the
        // right.
        battle.Seconds(1f / 60f);

        Assert.True(indicator.OutOfScreen);
        Assert.Equal(90f, indicator.Rotation);
        var canvas = indicator.Canvas!;
        // Anchored positions are in canvas units, so the screen's pixels are divided by the canvas
        // scale before they are compared.
        var extent = canvas.ScreenSize / canvas.Scale;
        var half = indicator.Size * 0.5f;
        Assert.InRange(indicator.AnchoredPosition.X, half.X, extent.X - half.X);
        // The pointer's centre stops half its size short of the edge, which puts its outer side on
        // the edge itself.
        Assert.Equal(extent.X - half.X, indicator.AnchoredPosition.X, 2);
        Assert.InRange(indicator.AnchoredPosition.Y, half.Y, extent.Y - half.Y);
    }

    [Theory]
    [InlineData(AttackEffect.Nothing, 255, 255, 255)]
    [InlineData(AttackEffect.Bash, 255, 230, 60)]
    [InlineData(AttackEffect.Emp, 255, 70, 255)]
    [InlineData(AttackEffect.Poison, 90, 240, 90)]
    [InlineData(AttackEffect.Freeze, 80, 230, 255)]
    public void Damage_numbers_take_the_colour_of_their_effect(AttackEffect effect, byte r, byte g, byte b)
    {
        var color = GUIDamageText.ColorOf(effect);
        Assert.Equal((r, g, b), (color.R, color.G, color.B));
    }

    [Fact]
    public void Every_enemy_gets_an_indicator_a_hit_on_screen_shows_its_number_and_hidden_ones_are_reused()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        battle.Seconds(2f);
        var indicators = battle.Indicators;
        var shown = indicators.Indicators.Where(i => i.Active).ToList();
        Assert.NotEmpty(shown);
        var indicator = shown[0];
        var enemy = indicator.Enemy!;
        Assert.True(indicator.Pointer.Active);
        Assert.False(indicator.HealthSlider.Active);

        enemy.GetDamage(new Number(1, 0), AttackEffect.Poison);
        // Three frames: 0.05 s at 1/60 s each.
        battle.Seconds(0.05f);
        Assert.True(indicator.GotDamage);
        // Where the enemy stands at this moment is not set by the test, and the number and health
        // bar are expected only for one on screen.
        if (!indicator.OutOfScreen)
        {
            Assert.Equal(1, indicators.DamageTextsMade);
            Assert.True(indicator.HealthSlider.Active);
            Assert.False(indicator.Pointer.Active);
        }

        // Counted before the kill: the dead enemy's indicator must stay in the list, switched off,
        // instead of being removed or replaced.
        var made = indicators.Indicators.Count;
        battle.KillOne();
        battle.Seconds(0.1f);
        Assert.Contains(indicators.Indicators, i => !i.Active);
        Assert.Equal(made, indicators.Indicators.Count);
    }

    [Fact]
    public void A_hail_of_hits_takes_over_the_oldest_numbers_past_the_cap_and_allocates_nothing_once_it_is_full()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        var indicators = battle.Indicators;
        var at = new Vector2(640f, 360f);
        var damage = new Number(7, 0);

        // More hits at once than numbers may show: the set stops at the cap.
        for (var i = 0; i < GUIEnemyIndicatorManager.MaxDamageTexts + 10; i++)
        {
            indicators.ShowDamageText(damage, AttackEffect.Nothing, at);
        }

        Assert.Equal(GUIEnemyIndicatorManager.MaxDamageTexts, indicators.DamageTextsMade);

        // Once faded they are taken again in turn; a full set under fire makes nothing new.
        battle.Seconds(GUIDamageText.ShowSeconds + 0.1f);
        // One hit and one RaiseShownTexts run before the measurement, so that first-use costs do
        // not count against the loop below.
        indicators.ShowDamageText(damage, AttackEffect.Poison, at);
        indicators.RaiseShownTexts();
        // This counter covers the current thread only, and the calls measured here run on it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3 * GUIEnemyIndicatorManager.MaxDamageTexts; i++)
        {
            indicators.ShowDamageText(damage, AttackEffect.Freeze, at);
        }

        indicators.RaiseShownTexts();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(GUIEnemyIndicatorManager.MaxDamageTexts, indicators.DamageTextsMade);
    }

    [Fact]
    public void A_damage_value_shown_again_reuses_its_text_so_showing_and_drawing_numbers_makes_no_strings()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        var indicators = battle.Indicators;
        var at = new Vector2(640f, 360f);
        Number[] damages = [new Number(7, 0), new Number(2.25, 0), new Number(1, 3)];
        Assert.Equal("-7", indicators.TextOf(damages[0]));
        // Assert.Same compares references: a second Number of equal value must give back the very
        // same string, so the text is looked up by value.
        Assert.Same(indicators.TextOf(damages[1]), indicators.TextOf(new Number(2.25, 0)));

        // Past a full set of texts, so the measured hits take texts over instead of making them.
        var list = new UiDrawList();
        // Cycling through the three values also makes their strings and draws them once before
        // anything is measured.
        for (var i = 0; i < GUIEnemyIndicatorManager.MaxDamageTexts + 10; i++)
        {
            indicators.ShowDamageText(damages[i % damages.Length], AttackEffect.Nothing, at);
            battle.Canvas.BuildDrawList(list);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            indicators.ShowDamageText(damages[i % damages.Length], AttackEffect.Emp, at);
            battle.Canvas.BuildDrawList(list);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var shownTexts = new HashSet<string>();
        foreach (ref readonly var command in list.Commands)
        {
            // Damage texts start with a minus sign, which tells them from the HUD's other texts in
            // the draw list.
            if (command.Kind == UiDrawCommandKind.Text && command.Text is ['-', ..] text)
            {
                shownTexts.Add(text);
            }
        }

        // Assert.Superset takes the expected subset first: the drawn texts must include these
        // three and may include more.
        Assert.Superset(new HashSet<string> { indicators.TextOf(damages[0]), indicators.TextOf(damages[1]), indicators.TextOf(damages[2]) }, shownTexts);
        Assert.NotEmpty(shownTexts);
    }
}
