/*
 * Tests the HUD's header and what appears around it during a battle: health, shields, coin and gem
 * counters, flying rewards, crosshair, perk bar and the quit question. Each test builds a
 * HudBattle over quiet enemies, drives it through damage, kills, touches or clicks, and reads
 * widgets by id or through the HUD's objects. Some values change in the same call and others only
 * after time has passed, so whether frames are stepped before an assertion is part of what is
 * tested. A second class checks that running HUD frames allocates nothing.
 */
using BoltBarrage.Engine.UI;
using BoltBarrage.Game.Tests.battle;

namespace BoltBarrage.Game.Tests.hud;

public sealed class HeaderTests
{
    [Fact]
    public void The_header_follows_the_base_its_shields_the_battle_pay_and_the_wallet()
    {
        // Each enemy carries 5 coins and 1 gem, and the wallet starts with 10 gems; the sums below
        // build on these numbers.
        using var battle = new HudBattle(HudStages.Quiet(coins: 5, gems: 1), gems: 10);
        var header = battle.Hud.Header;
        Assert.Equal("200/200", battle.Text("hud.health.text"));
        Assert.False(battle.Shown("hud.shield"));
        Assert.Equal("0", battle.Text("hud.coins.text"));
        Assert.Equal("10", battle.Text("hud.gems.text"));
        battle.RunToPlay();

        // The text and the bar change at once; the trail behind follows a second later.
        GamePlayManager.BaseGetDamage(50, IsBoss: false);
        Assert.Equal("150/200", battle.Text("hud.health.text"));
        Assert.Equal(0.75f, header.HealthBar.Value, 3);
        Assert.Equal(1f, header.HealthSlider.Second.Value);
        battle.Seconds(1.1f);
        Assert.Equal(0.75f, header.HealthSlider.Second.Value, 3);

        // Shields show while there are any and take the hits; the health is left alone.
        battle.Battle.ChangeSheildNumber(2);
        // The shield counter is given time to reach its number; the text is not expected to be
        // right at once.
        battle.Seconds(0.6f);
        Assert.True(battle.Shown("hud.shield"));
        Assert.Equal("2", battle.Text("hud.shield.text"));
        // A hit costs one shield whatever its damage: 50 takes the count from 2 to 1.
        GamePlayManager.BaseGetDamage(50, IsBoss: false);
        battle.Seconds(0.6f);
        Assert.Equal("1", battle.Text("hud.shield.text"));
        GamePlayManager.BaseGetDamage(50, IsBoss: false);
        // Read without stepping a frame: the last shield's display must vanish in the same call
        // that used it up.
        Assert.False(battle.Shown("hud.shield"));
        Assert.Equal("150/200", battle.Text("hud.health.text"));

        // A kill's coins and gem fly from the wreck; the counters count on when they land.
        battle.KillOne();
        // The five coins travel as one icon and the gem as another, which makes two.
        Assert.Equal(2, battle.Hud.RewardDrops.FlyingCount);
        Assert.Equal("0", battle.Text("hud.coins.text"));
        battle.Seconds(1.2f);
        Assert.Equal(0, battle.Hud.RewardDrops.FlyingCount);
        Assert.Equal(5.0, (double)battle.Battle.RewardOfGame.Coin);
        Assert.Equal("5", battle.Text("hud.coins.text"));
        // 10 gems in the wallet plus 1 earned in this battle.
        Assert.Equal("11", battle.Text("hud.gems.text"));

        // Spending shows at once, counting down to the wallet plus the battle's gems.
        Assert.True(Player.Pay(CurrencyType.Gem, 3));
        // The target moves at once to 7 in the wallet plus 1 from the battle, while the text needs
        // the next 0.6 s to get there.
        Assert.Equal(8, header.GemCounter.Target);
        battle.Seconds(0.6f);
        Assert.Equal("8", battle.Text("hud.gems.text"));
    }

    [Fact]
    public void A_burst_of_coins_flies_at_most_so_many_icons_the_oldest_landing_first_and_adds_none_in_play()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        var drops = battle.Hud.RewardDrops;
        var coin = new Reward(RewardType.Coin, 1);
        var landed = 0;
        // Made once, outside the loops, so that the test's own delegate does not show up in the
        // measured bytes.
        Action<int> arrived = count => landed += count;
        var from = new System.Numerics.Vector3(400f, 300f, 0f);
        // Twelve drops more than may fly at once, so twelve icons have to land early to make room.
        var burst = GUIRewardDrops.MaxFlying + 12;

        // The second round shows that the icons are free again after landing and that nothing
        // builds up between bursts.
        for (var round = 0; round < 2; round++)
        {
            landed = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < burst; i++)
            {
                drops.DropReward(coin, from, inBattle: true, arrived);
            }

            // Taken before the assertions, which may allocate themselves.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal((GUIRewardDrops.MaxFlying, 12), (drops.FlyingCount, landed));
            Assert.Equal(0, bytes);
            battle.Seconds(1.2f);
            // The early twelve and the remaining MaxFlying add up to the whole burst: no coin is
            // lost or counted twice.
            Assert.Equal((0, burst), (drops.FlyingCount, landed));
        }
    }

    [Fact]
    public void The_crosshair_is_seen_only_while_the_stage_is_played_and_the_perk_bar_only_while_the_perks_are()
    {
        var crosshair = new UiImage { Id = "hud.crosshair" };
        // The callback runs inside the constructor, before the game scene loads, so the crosshair
        // is on the canvas when GUIManager.Create runs. It uses the static Interface.Canvas
        // because the battle variable is not assigned yet.
        using var battle = new HudBattle(HudStages.Quiet(), beforeBattle: () =>
        {
            BattleLinks.PlayerLevel = new FixedPlayerLevel(3);
            Interface.Canvas.Add(crosshair);
        });
        var perks = battle.Hud.PerkWindow;

        // The opening: ready while the battle is set up, "GO!" when it is first played, then gone.
        Assert.Equal(GameState.Start, battle.State);
        Assert.False(crosshair.Active);
        Assert.False(HudBattle.Shown(perks));
        Assert.True(battle.Shown("hud.go"));
        Assert.Equal("GET READY", battle.Text("hud.go.text"));
        battle.RunToPlay();
        Assert.True(crosshair.Active);
        Assert.Equal("GO!", battle.Text("hud.go.text"));
        battle.Seconds(1.5f);
        Assert.False(battle.Shown("hud.go"));

        // Lifting the finger: the crosshair goes and the bar fades in 0.1, 0.3, 0.6, 1 a step every
        // 0.05 s, taking input only once it is fully there.
        battle.Pilot.Touch(false);
        Assert.Equal(GameState.ShowPerks, battle.State);
        Assert.False(crosshair.Active);
        // The first sample is taken before any frame runs, so the bar must start at 0.1 in the
        // same call that lifts the finger.
        var seen = new List<(float Visibility, bool Input)> { (perks.Visibility, perks.TakesInput) };
        for (var i = 0; i < 3; i++)
        {
            battle.Host.Frame(0.05f);
            seen.Add((perks.Visibility, perks.TakesInput));
        }

        Assert.Equal([0.1f, 0.3f, 0.6f, 1f], seen.Select(s => MathF.Round(s.Visibility, 3)));
        Assert.Equal([false, false, false, true], seen.Select(s => s.Input));
        Assert.Equal("PERKS", battle.Text("hud.perks.title"));
        // Without perk slots in this battle every button shows its lock.
        Assert.Equal(GUIPerkWindow.SlotCount, perks.PerkBar.Buttons.Count);
        Assert.All(perks.PerkBar.Buttons, button => Assert.True(HudBattle.Shown(button.LockCover)));

        // The guns' crosshair takes over and starts with the visibility of the moment.
        var target = new NotedTarget();
        // Set while the perks are showing. The first false in the list below comes from this
        // assignment, the true from touching again and the last false from the loss.
        HudLinks.Target = target;
        battle.Pilot.Touch(true);
        Assert.False(HudBattle.Shown(perks));
        // Unlike its opening, the bar's closing has no steps: its visibility is 0 without a frame
        // in between.
        Assert.Equal(0f, perks.Visibility);
        battle.Lose();
        Assert.Equal([false, true, false], target.Shown);
    }

    [Theory]
    [InlineData(GameState.Start)]
    [InlineData(GameState.Play)]
    [InlineData(GameState.ShowPerks)]
    public void Quit_asks_first_then_leaves_a_battle_being_set_up_or_played(GameState from)
    {
        using var battle = new HudBattle(HudStages.Quiet(), beforeBattle: () => BattleLinks.PlayerLevel = new FixedPlayerLevel(3));
        // The perks are reached by playing first and then lifting the finger; the Start case stays
        // in the opening.
        if (from != GameState.Start)
        {
            battle.RunToPlay();
        }

        if (from == GameState.ShowPerks)
        {
            battle.Pilot.Touch(false);
        }

        Assert.Equal(from, battle.State);
        battle.Click("hud.quit");
        Assert.True(battle.Shown("hud.quit.dialog"));
        Assert.Equal(GUIHeader.QuitQuestionEn, battle.Hud.Header.QuitQuestion!.ShownText.Text);
        battle.Seconds(0.3f);
        battle.Click("hud.quit.cancel");
        Assert.False(battle.Shown("hud.quit.dialog"));
        // Cancelling must leave the battle in the state it was in, and the quit button must work
        // again afterwards.
        Assert.Equal(from, battle.State);

        battle.Click("hud.quit");
        battle.Seconds(0.3f);
        battle.Click("hud.quit.ok");
        Assert.Equal(GameState.Quit, battle.State);
        Assert.False(battle.Shown("hud.quit"));
        Assert.True(battle.Shown("hud.end"));
        Assert.Equal("DEFEAT", battle.Text("hud.end.title"));
        Assert.Equal(GUIEndGameMenu.QuitLineEn, battle.Text("hud.end.line"));

        // The continue button is not there at once, so the test waits for it up to 2 s before
        // clicking.
        Assert.True(battle.RunUntil(() => battle.Shown("hud.end.continue"), 2f));
        battle.Click("hud.end.continue");
        Assert.True(battle.RunUntil(() => Scenes.MainMenu.IsActive(), 3f));
        // Exactly one event for the whole battle: the cancelled question reported nothing, and
        // leaving did not report twice.
        Assert.Equal([(false, 1)], battle.Analytics.ProgressEvents);
        Assert.False(battle.Shown("hud.end"));
    }

    [Theory]
    [InlineData(GameState.Win)]
    [InlineData(GameState.Loss)]
    public void A_quit_confirmed_after_the_battle_ended_does_nothing(GameState end)
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        // The question is opened while the battle is still played, so that the battle ends
        // underneath it.
        battle.Click("hud.quit");
        var question = battle.Hud.Header.QuitQuestion!;
        Assert.True(question.IsOpen);

        if (end == GameState.Win)
        {
            battle.Pilot.ForceWin();
        }
        else
        {
            battle.Lose();
        }

        Assert.Equal(end, battle.State);
        // No one answered the question: the end of the battle closes it and takes the quit button
        // away.
        Assert.False(question.IsOpen);
        Assert.False(battle.Shown("hud.quit"));

        // The question's OK arrives late, and the button is pressed once more: neither counts.
        question.Ok_OnClick();
        battle.Hud.Header.Quit_OnClick();
        Assert.Equal(end, battle.State);
        Assert.False(question.IsOpen);
        // A loss must still show its last chance and a win its end menu; a quit that got through
        // would have replaced them.
        Assert.Equal(end == GameState.Loss, battle.Shown("hud.lastchance"));
        Assert.Equal(end == GameState.Win, battle.Shown("hud.end"));
        if (end == GameState.Win)
        {
            Assert.Equal("VICTORY", battle.Text("hud.end.title"));
        }
    }
}

/// <summary>
/// Measures the bytes allocated by whole frames of a running battle, first in play and then during
/// the last-chance countdown. Each measurement follows some unmeasured frames, so that setting up
/// and first use are left out.
/// </summary>
public sealed class HudFrameCostTests
{
    [Fact]
    public void Frames_of_the_hud_allocate_nothing_while_its_values_stand_or_the_offer_counts_down()
    {
        using var battle = new HudBattle(HudStages.Quiet(count: 6));
        battle.RunToPlay();
        battle.Seconds(8f);
        // Makes sure that the measured frames include enemies on the field and not just an idle
        // HUD.
        Assert.NotEmpty(EnemyManager.Instance!.EnemiesInWarfare);

        var before = GC.GetAllocatedBytesForCurrentThread();
        battle.Seconds(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        battle.Lose();
        battle.Seconds(0.3f);
        // The 0.3 s before this let the offer open; its window and first texts are not part of the
        // count.
        before = GC.GetAllocatedBytesForCurrentThread();
        battle.Seconds(3f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 3.3 s after the loss the count has gone from 5 to 2. The number changed three times
        // within the measured span, so these changes allocated nothing either.
        Assert.Equal("2", battle.Text("hud.lastchance.count"));
    }
}
