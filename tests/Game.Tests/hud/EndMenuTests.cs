/*
 * Plays short battles to their end and checks the end menu: its result, its timing, its single
 * exit to the menu, its Persian form and its place on the screen. HudBattle runs the battle and
 * finds elements by their ids. A win goes straight to the end menu, while a loss first passes
 * through the last-chance window, which must be skipped. Seconds moves the time that the menu's
 * staged appearance waits for.
 */
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.hud;

public sealed class EndMenuTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_menu_shows_the_result_counts_the_coins_up_lists_the_rest_and_continues_once(bool win)
    {
        using var battle = new HudBattle(HudStages.Quiet(count: 2, coins: 5), gems: 1);
        battle.RunToPlay();
        battle.KillOne();
        battle.Seconds(1f);
        if (win)
        {
            battle.Pilot.ForceWin();
        }
        else
        {
            battle.Lose();
            battle.Seconds(0.3f);
            battle.Click("hud.lastchance.skip");
        }

        // One of the two enemies was killed, and each is worth 5 coins. A loss keeps the 5 earned
        // so far, while a forced win pays for both, 10.
        var coins = win ? 10.0 : 5.0;
        Assert.Equal(coins, (double)battle.Battle.RewardOfGame.Coin);
        Assert.True(battle.Shown("hud.end"));
        Assert.False(battle.Shown("hud.lastchance"));
        Assert.Equal(win ? "VICTORY" : "DEFEAT", battle.Text("hud.end.title"));
        Assert.False(battle.Shown("hud.end.continue"));
        Assert.False(battle.Shown("hud.quit"));

        // After a win the frame waits two seconds of real time (the battle's clock may stop meanwhile).
        battle.Host.Clock.TimeScale = 0f;
        if (win)
        {
            // 1.9 seconds is just short of the two-second wait, and 0.15 more makes 2.05, just
            // past it. After a loss one frame is enough.
            battle.Seconds(1.9f);
            Assert.False(battle.Shown("hud.end.frame"));
            battle.Seconds(0.15f);
        }
        else
        {
            battle.Seconds(HudBattle.Frame);
        }

        Assert.True(battle.Shown("hud.end.frame"));
        Assert.Equal("0", battle.Text("hud.end.coins.text"));
        Assert.Equal("×" + (win ? 4 : 2), battle.Text("hud.end.reward.0.text"));
        Assert.False(battle.Shown("hud.end.reward.1"));

        // Counted from the frame's appearance, the coins have their target by 0.25 s, the full
        // amount shows by 0.85 s with the button still hidden, and the button is there by 1.25 s.
        battle.Seconds(0.25f);
        var end = battle.Hud.EndWindow;
        Assert.Equal(coins, end.CoinText.Target);
        battle.Seconds(0.6f);
        Assert.Equal(Number.ToString(coins), battle.Text("hud.end.coins.text"));
        Assert.False(battle.Shown("hud.end.continue"));
        battle.Seconds(0.4f);
        Assert.True(battle.Shown("hud.end.continue"));

        // One press leaves; another while the menu loads does nothing.
        battle.Click("hud.end.continue");
        Assert.False(end.ContniueBotton.Interactable);
        // Calls the handler directly, since a disabled button would not pass a click on. The
        // single progress event checked below shows that the second call did nothing.
        end.Continue_OnClick();
        Assert.True(battle.RunUntil(() => Scenes.MainMenu.IsActive(), 3f));
        Assert.Equal([(win, 1)], battle.Analytics.ProgressEvents);
        Assert.Equal(win ? 2 : 1, GameServices.Player.Stage);
        battle.Host.RunFrames(2);
        // The menu must receive the very same reward object that the battle filled, not an equal
        // one.
        Assert.Same(battle.Battle.RewardOfGame, Engine.GameObject.FindObjectOfType<battle.MenuStandIn>()!.ClaimedReward);
        Assert.False(HudBattle.Shown(end));
    }

    [Fact]
    public void In_persian_the_hud_speaks_persian_and_its_ends_swap()
    {
        using var battle = new HudBattle(HudStages.Quiet(), language: Language.Fa);
        battle.Ads.Available = true;
        var canvas = battle.Canvas;
        canvas.EnsureLayout();
        // Right to left, the health belongs in the right half and the coins in the left, so both
        // are compared with the middle and not with fixed positions.
        var middle = canvas.CanvasSize.X / 2;
        Assert.True(canvas.RightToLeft);
        Assert.True(battle.Find("hud.health").Rect.Center.X > middle);
        Assert.True(battle.Find("hud.coins").Rect.Center.X < middle);
        Assert.True(battle.Find("hud.quit").Rect.Center.X < battle.Find("hud.gems").Rect.Center.X);
        Assert.Equal("آماده باشید", battle.Text("hud.go.text"));
        battle.RunToPlay();
        Assert.Equal("برو!", battle.Text("hud.go.text"));

        battle.Click("hud.quit");
        Assert.Equal(GUIHeader.QuitQuestionFa, battle.Hud.Header.QuitQuestion!.ShownText.Text);
        // Gives the question time to open before its cancel button is clicked; the last-chance
        // window below gets the same wait.
        battle.Seconds(0.3f);
        battle.Click("hud.quit.cancel");

        battle.Lose();
        battle.Seconds(0.3f);
        Assert.Equal("آخرین فرصت", battle.Text("hud.lastchance.title"));
        Assert.True(battle.Find("hud.lastchance.gems").Rect.Center.X > battle.Find("hud.lastchance.video").Rect.Center.X);
        battle.Click("hud.lastchance.skip");
        Assert.Equal("شکست", battle.Text("hud.end.title"));
        Assert.Equal("ادامه", ((UiText)battle.Find("hud.end.continue").GetChild(0)).Text);
    }

    // The result's banner and frame stand in the middle of the screen at any size, a tall one included,
    // and whole on it.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(2340, 1080)]
    public void The_end_menu_keeps_to_the_middle_of_the_screen(int width, int height)
    {
        using var battle = new HudBattle(HudStages.Quiet(count: 2, coins: 5));
        battle.RunToPlay();
        battle.Lose();
        battle.Seconds(0.3f);
        battle.Click("hud.lastchance.skip");
        // The menu is already up when the size changes, so this tests that an open menu moves, not
        // only that a new one is placed well.
        battle.Seconds(0.2f);
        battle.Canvas.SetScreenSize(width, height);
        battle.Canvas.EnsureLayout();

        var end = battle.Hud.EndWindow;
        var screen = battle.Canvas.CanvasSize;
        var top = end.Ribbon.Rect.Y;
        var bottom = end.FrameObject.Rect.Bottom;
        Assert.True(top >= 0f && bottom <= screen.Y, $"ribbon from {top:0}, frame to {bottom:0} on a {screen.Y:0} tall screen");
        // The gap above the ribbon and the gap below the frame may differ by less than 15% of the
        // height. On a 720 tall canvas that is 108, so gaps of 100 and 150 pass.
        Assert.True(MathF.Abs(top - (screen.Y - bottom)) < screen.Y * 0.15f, $"{top:0} above the ribbon, {screen.Y - bottom:0} below the frame");
    }
}
