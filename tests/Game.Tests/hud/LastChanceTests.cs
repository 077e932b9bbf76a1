/*
 * Tests the offer made after a loss: a five-second countdown during which the player can revive
 * the base with gems or by watching a video. Each test loses a quiet battle on purpose, acts on
 * the window and checks the battle state, the wallet, the quest totals and which window is shown.
 * HeldAdService keeps the video's callbacks until the test calls them, so a test decides when a
 * video ends, even after the offer has lapsed. Times are added up from the moment of the loss.
 */
namespace BoltBarrage.Game.Tests.hud;

public sealed class LastChanceTests
{
    [Fact]
    public void The_offer_counts_five_to_zero_in_real_time_and_then_shows_the_defeat()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        battle.Lose();

        Assert.True(battle.Shown("hud.lastchance"));
        Assert.False(battle.Shown("hud.lastchance.video"));
        Assert.Equal("4", battle.Text("hud.lastchance.gems.text"));
        Assert.False(battle.Shown("hud.end"));

        // The battle's clock stands still after a loss; the offer counts on regardless.
        battle.Host.Clock.TimeScale = 0f;
        var numbers = new List<string> { battle.Text("hud.lastchance.count") };
        var frames = 0;
        // The limit of 600 frames, 10 s, ends the loop should the defeat never appear.
        while (!battle.Shown("hud.end") && frames < 600)
        {
            battle.Host.Frame(HudBattle.Frame);
            frames++;
            // Only changes are noted, and only while the offer is up, so each number enters the
            // list once as it appears.
            if (battle.Shown("hud.lastchance") && battle.Text("hud.lastchance.count") != numbers[^1])
            {
                numbers.Add(battle.Text("hud.lastchance.count"));
            }
        }

        Assert.Equal(["5", "4", "3", "2", "1", "0"], numbers);
        // 5 s are 300 frames; up to about three more are allowed, so the 0 is seen only briefly
        // before the defeat.
        Assert.InRange(frames * HudBattle.Frame, 5f, 5.05f);
        Assert.False(battle.Shown("hud.lastchance"));
        Assert.Equal("DEFEAT", battle.Text("hud.end.title"));
        Assert.Equal(GameState.Loss, battle.State);
    }

    [Fact]
    public void Four_gems_revive_the_base_once_and_too_few_leave_the_countdown_running()
    {
        // This battle is disposed before the next is built, because both set the same static
        // services.
        using (var poor = new HudBattle(HudStages.Quiet(), gems: 3))
        {
            poor.RunToPlay();
            poor.Lose();
            poor.Seconds(1.2f);
            poor.Click("hud.lastchance.gems");
            Assert.Equal(GameState.Loss, poor.State);
            Assert.Equal(3, Player.Gems.GemAmount);
            Assert.Contains("Not Enough Gem", poor.Toasts());
            // After 1.2 s one full second has passed, hence 4. The failed purchase neither resets
            // nor stops the countdown, and a second later it reads 3.
            Assert.Equal("4", poor.Text("hud.lastchance.count"));
            poor.Seconds(1f);
            Assert.Equal("3", poor.Text("hud.lastchance.count"));
        }

        using var battle = new HudBattle(HudStages.Quiet(), gems: 5);
        battle.RunToPlay();
        battle.Lose();
        battle.Seconds(0.3f);
        battle.Click("hud.lastchance.gems");

        Assert.Equal(GameState.Play, battle.State);
        Assert.True(battle.Battle.LastChanceUsed);
        // 5 gems less the price of 4; the base comes back with half of its 200 health.
        Assert.Equal(1, Player.Gems.GemAmount);
        Assert.Equal("100/200", battle.Text("hud.health.text"));
        // The quest counts the revival once.
        Assert.Equal(1.0, battle.Quests.Totals[QuestType.LastChanceUse]);
        Assert.False(battle.Shown("hud.lastchance"));
        Assert.False(battle.Shown("hud.end"));
        battle.Seconds(0.6f);
        Assert.Equal("1", battle.Text("hud.gems.text"));
        Assert.True(battle.Shown("hud.quit"));

        // The second fall goes straight to the defeat.
        battle.Lose();
        Assert.False(battle.Shown("hud.lastchance"));
        Assert.True(battle.Shown("hud.end"));
        Assert.Equal("DEFEAT", battle.Text("hud.end.title"));
    }

    [Fact]
    public void The_video_is_offered_only_when_one_is_ready_and_the_countdown_waits_while_it_plays()
    {
        using (var none = new HudBattle(HudStages.Quiet()))
        {
            none.RunToPlay();
            none.Lose();
            Assert.False(none.Shown("hud.lastchance.video"));
            // Called directly since the button is hidden without an ad, and Click would fail on
            // it. The handler must answer with a toast and leave the offer open.
            none.Hud.LastChnaceWindow.ShowVideo_OnClick();
            Assert.Equal([GUILastChance.NoAdEn], none.Toasts());
            Assert.Equal(GameState.Loss, none.State);
            Assert.True(none.Shown("hud.lastchance"));
        }

        // Enough enemies that the revival, which clears the field, does not also win the stage.
        using var battle = new HudBattle(HudStages.Quiet(count: 40));
        // Set before the loss, so the offer finds the ad ready when it opens.
        battle.Ads.Available = true;
        battle.RunToPlay();
        battle.Lose();
        Assert.True(battle.Shown("hud.lastchance.video"));
        battle.Seconds(1.2f);
        battle.Click("hud.lastchance.video");
        Assert.Equal(1, battle.Ads.Shows);
        var window = battle.Hud.LastChnaceWindow;
        var elapsed = window.Elapsed;

        // 120 frames of 0.25 s, far longer than the countdown itself. The elapsed time must not
        // move at all, so the values are compared exactly.
        battle.Seconds(30f, frame: 0.25f);
        Assert.Equal(elapsed, window.Elapsed);
        Assert.Equal("4", battle.Text("hud.lastchance.count"));
        Assert.True(battle.Shown("hud.lastchance"));

        battle.Ads.Complete();
        Assert.Equal(GameState.Play, battle.State);
        Assert.Equal("100/200", battle.Text("hud.health.text"));
        Assert.Equal(1.0, battle.Quests.Totals[QuestType.LastChanceUse]);
        Assert.False(battle.Shown("hud.lastchance"));
        Assert.False(battle.Shown("hud.end"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_that_ends_after_the_offer_revives_nothing(bool cutShort)
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.Ads.Available = true;
        battle.RunToPlay();
        battle.Lose();
        // The offer has used about 0.3 s when the video starts, which leaves some 4.7 s on the
        // countdown.
        battle.Seconds(0.3f);
        battle.Click("hud.lastchance.video");

        if (cutShort)
        {
            // A video cut short ends the offer as a refusal.
            battle.Ads.Fail();
            Assert.Contains(GUILastChance.NotWatchedEn, battle.Toasts());
        }
        else
        {
            // A video that never reports back holds the countdown only so long; then the offer lapses.
            battle.Seconds(GUILastChance.VideoWaitLimit - 1f, frame: 0.25f);
            Assert.True(battle.Shown("hud.lastchance"));
            // 6 s cover the last second of the wait and the roughly 4.7 s that were left of the
            // countdown.
            battle.Seconds(6f, frame: 0.25f);
        }

        Assert.False(battle.Shown("hud.lastchance"));
        Assert.True(battle.Shown("hud.end"));

        // HeldAdService still holds the success action in both cases, so this really calls it, and
        // the window has to ignore it.
        battle.Ads.Complete();
        Assert.Equal(GameState.Loss, battle.State);
        Assert.False(battle.Battle.LastChanceUsed);
        // The quest must have no entry at all, not just a total of 0.
        Assert.False(battle.Quests.Totals.ContainsKey(QuestType.LastChanceUse));
        Assert.True(battle.Shown("hud.end"));
        Assert.Equal("DEFEAT", battle.Text("hud.end.title"));
    }
    // Too few gems: the revive button looks spent, and pressing it still says why, in a toast that
    // leaves the window's title in view.
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_revive_button_shows_whether_the_gems_cover_it_and_its_toast_leaves_the_title_clear(int gems, bool affordable)
    {
        // 3 gems are one short of the price and 4 match it exactly, so the two cases lie on either
        // side of the limit.
        using var battle = new HudBattle(HudStages.Quiet(), gems: gems);
        battle.RunToPlay();
        battle.Lose();
        battle.Seconds(0.3f);
        var window = battle.Hud.LastChnaceWindow;
        Assert.Equal(affordable, window.Affordable);
        Assert.Equal(affordable, window.GemButton.Color == UiPalette.Accent);
        Assert.Equal(affordable ? UiPalette.AccentText : UiPalette.Warning, window.GemText.Color);
        // With enough gems a click would revive the base and there would be no toast to check.
        if (affordable)
        {
            return;
        }

        battle.Click("hud.lastchance.gems");
        battle.Seconds(0.3f);
        // The rectangles read below are only current after a layout pass.
        battle.Canvas.EnsureLayout();
        var title = battle.Find("hud.lastchance.title").Rect;
        var toast = Alert.Instance.GameObject.GetComponent<Engine.UI.UiView>()!.View!;
        var shown = 0;
        for (var i = 0; i < toast.ChildCount; i++)
        {
            var alert = toast.GetChild(i);
            // Alerts that are not showing stay among the children and are skipped.
            if (!alert.IsActiveInHierarchy)
            {
                continue;
            }

            shown++;
            var r = alert.Rect;
            // The comparisons are strict, so rectangles that only touch do not overlap: a toast
            // whose left side is at 150 is clear of a title from 100 to 150.
            var overlaps = r.X < title.X + title.Width && title.X < r.X + r.Width && r.Y < title.Y + title.Height && title.Y < r.Y + r.Height;
            Assert.False(overlaps, $"the toast at {r} covers the title at {title}");
        }

        // Without this the loop would also pass when no toast was shown.
        Assert.Equal(1, shown);
    }
}
