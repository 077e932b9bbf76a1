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
        end.Continue_OnClick();
        Assert.True(battle.RunUntil(() => Scenes.MainMenu.IsActive(), 3f));
        Assert.Equal([(win, 1)], battle.Analytics.ProgressEvents);
        Assert.Equal(win ? 2 : 1, GameServices.Player.Stage);
        battle.Host.RunFrames(2);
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
}
