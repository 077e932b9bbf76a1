/*
 * Tests owned gadgets inside a running battle: what each one adds, how often it acts, and what
 * carries over to the next battle or a restart. Owned builds the gadget collection from the
 * fixture's beforeBattle action, so the gadgets are in place when the battle starts. Tests then
 * report kills through Kill or let simulated time pass, and NextBattle goes through the menu to
 * show what is reset and what is kept. The settings store lies in a temporary folder that Dispose
 * deletes.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Game.Gadgets;
using BoltBarrage.Game.Tests.battle;

namespace BoltBarrage.Game.Tests.arsenal;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because these tests
/// work through static state such as GameRandom and GamePlayManager.
/// </summary>
[Collection("Statics")]
public sealed class GadgetBattleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string mFolder = Directory.CreateTempSubdirectory("bb-gadgets-").FullName;

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    private static Stage Quiet() => BattleData.Stage(BattleData.Info(BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss), health: 1e9));

    /// <summary>A lasting collection owning the given gadgets, with the settings store the battle writes to.</summary>
    private WidgetManager Owned(params (WidgetType Type, int Level)[] gadgets)
    {
        var store = new KeyValueStore(Path.Combine(mFolder, "settings.kv"));
        // The store is registered before the collection is created, so that gadgets looking for
        // saved values at startup find it.
        EngineHost.Current.SetService(store);
        var carrier = new GameObject(WidgetManager.ObjectName);
        // Without this the collection would be lost when NextBattle loads the menu scene.
        GameObject.DontDestroyOnLoad(carrier);
        var collection = carrier.AddComponent<WidgetManager>();
        collection.LoadDefaults();
        foreach (var (type, level) in gadgets)
        {
            // Levels are set after LoadDefaults has supplied the data entries and before Startup,
            // so the gadgets start with the levels the test asked for.
            collection.GetWidgetData(type)!.SetLevel(level, true);
        }

        collection.Startup();
        return collection;
    }

    /// <summary>
    /// Reports the same enemy as killed again and again, so any number of kills can be counted from
    /// a single boss. The field must not be empty, which is why callers first wait for an enemy.
    /// </summary>
    private static void Kill(BattleFixture battle, int times)
    {
        var enemy = battle.Field[0];
        for (var i = 0; i < times; i++)
        {
            battle.Enemies.AnEnemyKilled(enemy);
        }
    }

    /// <summary>To the menu and into a new battle, as the game flow does.</summary>
    private static void NextBattle(BattleFixture battle)
    {
        battle.Host.Scenes.LoadScene(nameof(Scenes.MainMenu));
        battle.Manager.ChangeScene(Scenes.MainMenu);
        battle.Frames(2);
        battle.Host.Scenes.LoadScene(nameof(Scenes.Game));
        battle.Frames(2);
        battle.RunToPlay();
        // Waits for an enemy to appear, because Kill reads Field[0].
        Assert.True(battle.RunUntil(() => battle.Field.Length > 0, 10f));
    }

    /// <summary>
    /// Counts mines on the ground and those still waiting to be laid, so a mine is seen as soon as
    /// it is ordered. Without a mine manager the count is 0.
    /// </summary>
    private static int Mines => (MineManager.Instance?.Laid.Count ?? 0) + (MineManager.Instance?.Pending ?? 0);

    [Fact]
    public void The_energy_ball_at_level_1_pays_after_100_kills_and_its_count_outlives_battles_and_restarts()
    {
        WidgetManager collection = null!;
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => collection = Owned((WidgetType.EnergyBall, 1)));
        battle.RunToPlay();
        Assert.True(battle.RunUntil(() => battle.Field.Length > 0, 10f));
        var ball = (EnrgyBall)collection.GetWidget(WidgetType.EnergyBall)!;

        // Stops one short of the goal to show that nothing is paid early; the next kill pays one
        // energy and sets the count back to 0. The reward entry can be null before the first
        // payment and is then read as 0.
        Kill(battle, 99);
        Assert.Equal((99, 0), (ball.KillAmount, battle.Battle.RewardOfGame.mBag.GetAReward(RewardType.Energy)?.Count ?? 0));
        Kill(battle, 1);
        Assert.Equal((0, 1), (ball.KillAmount, battle.Battle.RewardOfGame.mBag.GetAReward(RewardType.Energy)?.Count ?? 0));
        Assert.Equal(1, BattleFixtureCounts.Showing(FxManager.Instance!, "Fx.EnergyBall"));
        Assert.Equal(collection.BattlePosition(WidgetType.EnergyBall), BattleFixtureCounts.First(FxManager.Instance!, "Fx.EnergyBall").Transform.Position);
        battle.Frames(1);
        Assert.True(GameObject.Find("Gadget.EnergyBall")!.GetComponent<GadgetView>()!.Shine > 0f);

        Kill(battle, 30);
        var needle = GameObject.Find("Gadge")!.Transform;
        battle.Frames(1);
        // The gauge needle starts at 35 degrees and covers 110 for a full count, so 30 of 100
        // kills put it at 68.
        Assert.Equal(35f + (110f * 30f / 100f), MathUtil.ToEulerDegrees(needle.LocalRotation).Z, 2);

        // The second battle counts each kill once: the first battle's subscription is gone.
        NextBattle(battle);
        // The 30 kills of the first battle carry over, so five more make 35; a subscription left
        // over from that battle would count them twice and give 40.
        Kill(battle, 5);
        Assert.Equal(35, ball.KillAmount);

        // Leaving the battle writes the count; a restart reads it back from the settings store.
        battle.Manager.ChangeScene(Scenes.MainMenu);
        // A second store opened on the same file sees only what was really written to disk, which
        // is what a restart would find.
        var reread = new KeyValueStore(Path.Combine(mFolder, "settings.kv"));
        Assert.Equal(35, reread.GetInt(EnrgyBall.KillKey));
    }

    [Fact]
    public void The_gem_bird_draws_once_per_kill_from_the_one_generator_and_wins_two_gems_at_most()
    {
        WidgetManager collection = null!;
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => collection = Owned((WidgetType.GemBird, 3)));
        battle.RunToPlay();
        Assert.True(battle.RunUntil(() => battle.Field.Length > 0, 10f));

        // Level 3: 1.5 % chance, so draws of 0 and 1 win.
        GameRandom.InitState(77);
        var expected = new UniformRandom(77);
        var kills = 0;
        // Counts draws up to and including the second win. One kill fewer must therefore leave the
        // bird with one gem, and the next kill must bring the second.
        for (var wins = 0; wins < 2; kills++)
        {
            wins += expected.Range(0, 100) < 1.5f ? 1 : 0;
        }

        Kill(battle, kills - 1);
        var bird = (GemBird)collection.GetWidget(WidgetType.GemBird)!;
        Assert.Equal(1, bird.GemGained);
        Kill(battle, 1);
        Assert.Equal(2, bird.GemGained);
        // So many kills would bring many more winning draws, so staying at two proves the limit
        // and not mere bad luck.
        Kill(battle, 5000);
        Assert.Equal((2, 2), (bird.GemGained, battle.Battle.RewardOfGame.Gem));
        Assert.Equal(2, BattleFixtureCounts.Showing(FxManager.Instance!, "Fx.GemBird"));

        // A new battle may win two more.
        NextBattle(battle);
        Assert.Equal(0, bird.GemGained);
    }

    [Fact]
    public void The_minefield_lays_a_mine_each_interval_of_real_time_while_the_battle_is_played()
    {
        WidgetManager collection = null!;
        // Level 29: a mine every 2 s; the first tick falls in the opening, which lays nothing.
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => collection = Owned((WidgetType.MineField, 29)));
        battle.Invulnerable();
        battle.Run(2.1f);
        Assert.Equal(GameState.Start, battle.State);
        Assert.Equal(0, Mines);
        battle.RunToPlay();
        // Ticks may already have laid mines on the way to Play, so the count is taken as a
        // baseline and each further 2 s must add exactly one.
        var atPlay = Mines;
        battle.Run(2f);
        Assert.Equal(atPlay + 1, Mines);

        // The perk window does not stop the gadget: the next interval lays its mine as usual.
        battle.Battle.ChangeGameState(GameState.ShowPerks);
        battle.Run(2f);
        Assert.Equal(atPlay + 2, Mines);

        var gadget = (MineFieldGadget)collection.GetWidget(WidgetType.MineField)!;
        Assert.True(gadget.IsLaying);
        battle.Host.Scenes.LoadScene(nameof(Scenes.MainMenu));
        // Changing the scene must end the laying at once; no frame is run before the check.
        battle.Manager.ChangeScene(Scenes.MainMenu);
        Assert.False(gadget.IsLaying);
    }

    [Fact]
    public void Regeneration_at_level_1_repairs_1_percent_of_the_base_every_5_seconds()
    {
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => Owned((WidgetType.BaseRegenration, 1)));
        battle.RunToPlay();
        GamePlayManager.BaseGetDamage(new Number(50, 0), false);
        var max = (double)GamePlayManager.HQHealth;
        var hurt = battle.Health;
        Assert.Equal(max - 50, hurt, 3);

        var healed = new List<(double, bool)>();
        GamePlayManager.OnBaseHealed += (amount, reg) => healed.Add(((double)amount, reg));
        // The extra 0.05 s carries the run past the 5 s tick. The flag marks the healing as
        // regeneration, and the amount is a hundredth of full health, not of what is left.
        battle.Run(5.05f);
        Assert.Equal([(max * 0.01, true)], healed);
        battle.Run(5f);
        Assert.Equal(2, healed.Count);
    }

    [Fact]
    public void Without_the_bonus_the_regeneration_does_nothing()
    {
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => Owned());
        battle.RunToPlay();
        GamePlayManager.BaseGetDamage(new Number(50, 0), false);
        var healed = 0;
        GamePlayManager.OnBaseHealed += (_, _) => healed++;
        // Eleven seconds would cover two intervals of 5 s, so a regeneration that ran without its
        // gadget would be noticed.
        battle.Run(11f);
        Assert.Equal(0, healed);
    }

    [Fact]
    public void The_coin_multiplier_raises_the_gold_boost_of_each_battle_on_top_of_its_bonus()
    {
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => Owned((WidgetType.CoinMultiplier, 2)));
        battle.RunToPlay();
        // Two factors of 1.2, one from the gadget's boost and one from its bonus, give 1.44. The
        // second battle must show 1.44 again; a boost that piled up from battle to battle would be
        // higher.
        Assert.Equal(1.2f * 1.2f, battle.Battle.GoldBoost, 4);
        NextBattle(battle);
        Assert.Equal(1.2f * 1.2f, battle.Battle.GoldBoost, 4);
    }

    [Fact]
    public void The_shield_gadget_gives_the_battle_its_extra_shields_and_shows_beside_the_base()
    {
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => Owned((WidgetType.BaseSheild, 1), (WidgetType.EnergyBall, 1)));
        battle.RunToPlay();
        // Two gadgets are owned so that the scene checks can tell owned from unowned: both have an
        // object in the scene, while the gem bird, which is not owned, has none.
        Assert.Equal(2, battle.Battle.Sheild);
        Assert.NotNull(GameObject.Find("Gadget.BaseSheild"));
        Assert.NotNull(GameObject.Find("Gadget.EnergyBall"));
        Assert.Null(GameObject.Find("Gadget.GemBird"));
    }
}
