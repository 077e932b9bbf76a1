using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.menus;

public sealed class OpeningRoutineTests
{
    private static FakeBattleReward BattleReward() => new(
        new Reward(RewardType.Coin, new Number(500, 0)),
        new Reward(RewardType.Gem, 3),
        new Reward(RewardType.Star, 40),
        new Reward(RewardType.QuestStar, 2));

    private static string SavedCoins(DataSnapshot snapshot)
    {
        var root = (Dictionary<string, object?>)JSONConvert.ToDictionary(snapshot.Contents!)["Root"]!;
        return (string)((Dictionary<string, object?>)root[Player.ObjectName]!)["Coins"]!;
    }

    /// <summary>Wins a battle with the reward and runs until the next menu has started paying it out.</summary>
    private static MUIManager WinBattle(MenuGame game, FakeBattleReward reward)
    {
        var first = game.RunToMenu();
        game.Manager.EndGame(reward, IsWin: true);
        var menu = game.RunToMenu(first);
        Assert.Equal(1, reward.Claims);
        return menu;
    }

    [Fact]
    public void The_last_battle_is_paid_out_a_tenth_of_a_second_apart_with_flying_icons_then_saved()
    {
        using var game = new MenuGame();
        var reward = BattleReward();
        var menu = WinBattle(game, reward);
        var saves = game.CountSaves();

        // The first reward is in the wallet; its five coins are still on their way to the counter.
        Assert.Equal(500.0, (double)Player.Coins.Coins);
        Assert.Equal(2, Player.Gems.GemAmount);
        Assert.Equal(5, menu.Presentation.FlyingCount);
        Assert.Equal("0", game.Text("menu.coins.text"));
        Assert.False(menu.PlayButton.Interactable);
        Assert.Equal("STAGE 2", game.Text("menu.stage"));

        game.Seconds(0.1f);
        Assert.Equal(5, Player.Gems.GemAmount);
        game.Seconds(0.1f);
        Assert.Equal(40, Player.Stars);
        game.Seconds(0.1f);
        Assert.Equal(2, QuestManager.Instance!.CurrentSequence!.StarAmount);

        // 1.5 s after the last claim the play button comes back and the game saves, once.
        game.Seconds(1.4f);
        Assert.Empty(saves);
        Assert.False(menu.PlayButton.Interactable);
        game.Seconds(0.2f);
        Assert.True(menu.Initialized);
        Assert.True(menu.PlayButton.Interactable);
        Assert.Equal(Number.Serialize(500), SavedCoins(Assert.Single(saves)));

        // Every icon has landed and its counter has counted up.
        game.Seconds(1f);
        Assert.Equal(0, menu.Presentation.FlyingCount);
        Assert.Equal("500", game.Text("menu.coins.text"));
        Assert.Equal("5", game.Text("menu.gems.text"));
        Assert.Equal(40f / LevelUpManager.StarsForlevel(1), menu.LevelBar.XPBar.Value, 3);
        Assert.Single(saves);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(1.0f)]
    [InlineData(2.5f)]
    public void A_menu_reloaded_at_any_step_of_its_opening_leaves_no_handler_behind_and_loses_no_reward(float cutAfter)
    {
        using var game = new MenuGame();
        var old = WinBattle(game, BattleReward());
        var saves = game.CountSaves();
        game.Seconds(cutAfter);

        // A language change reloads the menu behind the loading overlay.
        GameServices.Language.ChangeLanguage(Language.Fa);
        var menu = game.RunToMenu(old);
        game.Seconds(0.5f);

        Assert.True(old.IsDestroyed);
        Assert.False(old.HandlersBound);
        foreach (var (owner, name) in new (object, string)[]
        {
            (typeof(Player), "OnCoinChanged"),
            (typeof(Player), "OnGemChanged"),
            (MenuLinks.Energy, "OnEnergyChanged"),
            (MenuLinks.Energy, "OnEnergyLow"),
            (GameServices.Language, "OnLanguageChanged"),
        })
        {
            var listeners = MenuGame.Listeners(owner, name);
            Assert.DoesNotContain(old, listeners);
            Assert.Contains(menu, listeners);
        }

        // Labels follow the language only while they are on screen.
        Assert.All(MenuGame.Listeners(GameServices.Language, "OnLanguageChanged").OfType<LanguageText>(), text => Assert.NotNull(text.Canvas));

        Assert.NotSame(old.Presentation, ProgressionLinks.RewardPresentation);
        Assert.Same(menu.Presentation, ProgressionLinks.RewardPresentation);

        // All of it was paid, once, and saved as it stood.
        Assert.Equal(500.0, (double)Player.Coins.Coins);
        Assert.Equal(5, Player.Gems.GemAmount);
        Assert.Equal(40, Player.Stars);
        Assert.Equal(Number.Serialize(500), SavedCoins(Assert.Single(saves)));
    }
}
