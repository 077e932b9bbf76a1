/*
 * Plays the game from the main menu through a won battle, back to the menu and into a second game
 * started on the same save folder. Wallet, stars and stage are noted before the battle, compared
 * with the reward after it, and compared again after the restart. One variant loses first and buys
 * a revival with gems, which must not disturb the pay-out or the number of saves.
 */
using BoltBarrage.Game.Tests.menus;

namespace BoltBarrage.Game.Tests.hud;

public sealed class HudFlowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_battle_from_the_menu_to_a_win_is_paid_out_saved_and_still_there_after_a_restart(bool revive)
    {
        var folder = Directory.CreateTempSubdirectory("bb-hud-flow-").FullName;
        var first = new MenuGame(folder: null);
        try
        {
            var menu = first.RunToMenu();
            first.RunUntilInputFree();
            // The revival is paid from the wallet, so gems are added before the starting amounts
            // are noted.
            if (revive)
            {
                Player.AddCredit(Currency.GemSack(10));
            }

            var coins = (double)Player.Coins.Coins;
            var gems = Player.Gems.GemAmount;
            var stars = Player.Stars;
            // Counting starts here, so saves made while reaching the menu are left out.
            var saves = first.CountSaves();

            first.Click("menu.play");
            // GamePlayManager.Instance may still be null while the scene is changing; the
            // comparison is then false and the wait goes on.
            Assert.True(first.Host.RunUntil(() => GamePlayManager.Instance?.CurrentGameState == GameState.Play, 10f));
            var battle = GamePlayManager.Instance!;
            Assert.NotNull(GUIManager.Instance);
            Assert.Equal("200/200", first.Text("hud.health.text"));
            Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), first.Text("hud.gems.text"));

            if (revive)
            {
                GamePlayManager.BaseGetDamage(1_000_000, IsBoss: false);
                Assert.Equal(GameState.Loss, battle.CurrentGameState);
                first.Seconds(0.3f);
                first.Click("hud.lastchance.gems");
                Assert.Equal(GameState.Play, battle.CurrentGameState);
                Assert.Equal("100/200", first.Text("hud.health.text"));
                // The expected amount drops with the price, so the sum after the battle holds for
                // both variants.
                gems -= GUILastChance.GemCost;
                Assert.Equal(gems, Player.Gems.GemAmount);
            }

            // The debug driver shoots the front-most enemy down every frame until the stage is won.
            var pilot = BattleAutopilot.Attach();
            // FeedHits stands first in the condition, so checking it is what does the shooting;
            // with the operands swapped it would not run before the win.
            Assert.True(first.Host.RunUntil(() => pilot.FeedHits(1, new Number(1_000_000, 0)) >= 0 && battle.CurrentGameState == GameState.Win, 90f));
            var reward = battle.RewardOfGame;
            Assert.True((double)reward.Coin > 0);
            Assert.True(first.Host.RunUntil(() => MenuGame.Shown(first.Find("hud.end.continue")), 5f));
            Assert.Equal("VICTORY", first.Text("hud.end.title"));
            // The end menu shows whole coins, while the wallet below is credited with the exact
            // amount, fraction included.
            Assert.Equal(Number.ToString(Math.Floor((double)reward.Coin)), first.Text("hud.end.coins.text"));
            // A battle without a star reward counts as 0.
            var battleStars = reward.mBag.GetAReward(RewardType.Star)?.Count ?? 0;

            first.Click("hud.end.continue");
            var next = first.RunToMenu(menu);
            Assert.True(first.Host.RunUntil(() => next.Initialized, 10f));
            Assert.Equal(coins + (double)reward.Coin, (double)Player.Coins.Coins, 6);
            Assert.Equal(gems + reward.Gem, Player.Gems.GemAmount);
            Assert.Equal(stars + battleStars, Player.Stars);
            Assert.Equal(2, Player.Instance.StageNumber);
            Assert.Equal("STAGE 2", first.Text("menu.stage"));

            // Saved on entering the battle and once the pay-out was in.
            Assert.Equal(2, saves.Count);
            coins = (double)Player.Coins.Coins;
            gems = Player.Gems.GemAmount;
            stars = Player.Stars;
            // The amounts are copied above because Player is static and belongs to the next game
            // from here on.
            first.Host.Dispose();

            using var again = new MenuGame(folder: first.Folder);
            again.RunToMenu();
            Assert.Equal(2, Player.Instance.StageNumber);
            Assert.Equal(coins, (double)Player.Coins.Coins, 6);
            Assert.Equal(gems, Player.Gems.GemAmount);
            Assert.Equal(stars, Player.Stars);
            Assert.Equal("STAGE 2", again.Text("menu.stage"));
        }
        finally
        {
            // Also reached when an assertion fails midway. After a full run the first host has
            // already been disposed once.
            first.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}
