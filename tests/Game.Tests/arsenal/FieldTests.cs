/*
 * Exercises the battlefield objects in a simulated battle whose clock moves only when a test runs
 * frames or seconds. Battle builds a fixture with a far boss and brings it to play, and after that
 * the tests reach mines, crates and rockets through static instances such as MineManager.Instance,
 * CrateManager.Instance and Katyusha.Instance. Those instances belong to the running battle, so
 * the fixture has to exist before they are read. Results are read back from recorded sounds, quest
 * totals, the battle's rewards, alert widgets and searches over live objects. Many assertions
 * bracket a moment by running to just before it and then just past it.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Pools;
using BoltBarrage.Engine.UI;
using BoltBarrage.Game.Tests.battle;

namespace BoltBarrage.Game.Tests.arsenal;

/// <summary>Land mines, supply crates, the rocket battery and explosion areas in a running battle.</summary>
public sealed class FieldTests
{
    /// <summary>
    /// The cast holds only while a battle fixture has the recording sounds installed in
    /// BattleLinks, so read this after Battle has returned.
    /// </summary>
    private static RecordingBattleSounds Sounds => (RecordingBattleSounds)BattleLinks.Sounds;

    /// <summary>
    /// Any beforeBattle action is handed to the fixture, for settings that must be in place when
    /// the battle begins, such as bonus stats or reward sinks. The caller owns the returned fixture
    /// and disposes it.
    /// </summary>
    private static BattleFixture Battle(Action? beforeBattle = null, params EnemyInfo[] infos)
    {
        // A far boss keeps the battle going whatever the test does to the others.
        var keeper = BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss);
        // The keeper goes last, so the test's own enemies come first and can be read from Field[0]
        // on. It also adds one to Field.Length and its 1e6 health to the stage's total.
        var battle = new BattleFixture(BattleData.Stage([.. infos, BattleData.Info(keeper, 1e6)]), beforeBattle);
        battle.Invulnerable();
        battle.RunToPlay();
        return battle;
    }

    // Six spots out of distance order; by distance to (0, 0, 25): 1, 3, 5, 8, 10, 12.
    private static readonly Vector3[] SixSpots =
    [
        new(0f, 0f, 35f), new(0f, 0f, 26f), new(-12f, 0f, 25f), new(0f, 0f, 20f), new(3f, 0f, 25f), new(8f, 0f, 25f),
    ];

    /// <summary>
    /// Replaces the battle's mine manager with one that has six known spots, so the laying order
    /// can be predicted. Needs a running battle, because the mine template is borrowed from the
    /// manager it replaces.
    /// </summary>
    private static MineManager SixSpotMines()
    {
        // The template is read before the shipped manager is destroyed, as the new manager has no
        // other source for it.
        var shipped = MineManager.Instance!;
        var template = shipped.MineTemplate;
        GameObject.Destroy(shipped.GameObject);
        var root = new GameObject("Test mines");
        // The spots are parented before the manager is added, so that they are already children of
        // its object when the component starts up.
        foreach (var at in SixSpots)
        {
            var spot = new GameObject("Spot");
            spot.Transform.SetParent(root.Transform, keepWorldPosition: false);
            spot.Transform.LocalPosition = at;
        }

        var manager = root.AddComponent<MineManager>();
        manager.MineTemplate = template;
        // Guards the swap: game code that asks for MineManager.Instance must reach the six-spot
        // manager, or the tests would watch one manager while another did the laying.
        Assert.Same(manager, MineManager.Instance);
        return manager;
    }

    /// <summary>
    /// Returns the text of the alerts that are active now; an alert widget still in the tree but
    /// inactive is left out.
    /// </summary>
    private static List<string> Toasts()
    {
        var texts = new List<string>();
        foreach (var toast in FindAll<UIAlert>())
        {
            if (toast.Active)
            {
                texts.Add(toast.AlertText.Text);
            }
        }

        return texts;
    }

    /// <summary>
    /// Searches the view of the alert layer. If that view has not been built the result is an empty
    /// list, so "no alerts" and "no layer yet" look the same to the caller.
    /// </summary>
    private static List<T> FindAll<T>()
        where T : class
    {
        var found = new List<T>();
        var layer = UIManager.Instance.Alerts.GetComponent<UiView>()!.View;
        if (layer != null)
        {
            Walk(layer, found);
        }

        return found;
    }

    /// <summary>
    /// Depth first, parent before children, and it goes on below a match, so nested widgets of the
    /// wanted type are found too.
    /// </summary>
    private static void Walk<T>(Widget widget, List<T> found)
        where T : class
    {
        if (widget is T match)
        {
            found.Add(match);
        }

        for (var i = 0; i < widget.ChildCount; i++)
        {
            Walk(widget.GetChild(i), found);
        }
    }

    // ---- Mines ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(Language.En, MineManager.FullEnglish)]
    [InlineData(Language.Fa, MineManager.FullPersian)]
    public void Six_spots_take_four_mines_then_two_nearest_first_then_refuse_with_the_alert(Language language, string alert)
    {
        // The language is changed before any alert is raised, since the expected alert text
        // depends on it.
        using var battle = Battle();
        GameServices.Language.ChangeLanguage(language);
        battle.Frames(1);
        var mines = SixSpotMines();

        // The return value is the number of mines accepted, not the number on the ground: four are
        // promised while only the first lies there at once.
        Assert.Equal(4, mines.GenerateMines(4));
        Assert.Single(mines.Laid);
        // The rest follow 0.3 s apart. At 0.28 s there is still one, at 0.33 s two, and at 0.93 s
        // the mines due at 0.6 and 0.9 s have landed as well.
        battle.Run(0.28f);
        Assert.Single(mines.Laid);
        battle.Run(0.05f);
        Assert.Equal(2, mines.Laid.Count);
        battle.Run(0.6f);
        Assert.Equal(4, mines.Laid.Count);
        // Distances from (0, 0, 25) for spots 0 to 5 are 10, 1, 12, 5, 3 and 8, so nearest first
        // gives spots 1, 4, 3, 5 and leaves 0 and 2 for the next call.
        Assert.Equal([1, 4, 3, 5], mines.Laid.Select(m => m.Spot));
        Assert.All(mines.Laid, m => Assert.Equal(mines.Spots[m.Spot].Position, m.Transform.Position));
        Assert.Equal(4, Sounds.CountOf(BattleSound.MineSet));

        // Four are asked for but only two spots are free, so the request is cut to two instead of
        // being refused.
        Assert.Equal(2, mines.GenerateMines(4));
        // The first waits its 0.3 s after the last of the four.
        battle.Run(0.9f);
        Assert.Equal([1, 4, 3, 5, 0, 2], mines.Laid.Select(m => m.Spot));
        Assert.Equal(0, mines.FreeSpots);
        Assert.Empty(Toasts());

        // With no spot left the call returns 0 and raises the alert. The frame that follows lets
        // the alert appear before the widgets are read.
        Assert.Equal(0, mines.GenerateMines(4));
        battle.Frames(1);
        Assert.Equal([alert], Toasts());
        Assert.Equal(6, mines.Laid.Count);
    }

    [Fact]
    public void A_mine_arms_a_second_after_it_lands_and_goes_off_once_under_two_enemies_hitting_each_once_without_the_boost()
    {
        var walker = BattleData.Enemy(EnemyAttackType.Gunner, EnemyArmorType.Normal);
        using var battle = Battle(null, BattleData.Info(walker, 1e6), BattleData.Info(walker, 1e6));
        var mines = SixSpotMines();
        // A large damage boost is set so that it would show plainly in the health figures if mine
        // damage were multiplied by it.
        battle.Battle.ChangeDamageBoost(100);
        // Three means both walkers and the keeper have appeared; only then are Field[0] and
        // Field[1] sure to be there.
        Assert.True(battle.RunUntil(() => battle.Field.Length == 3, 5f));
        var (a, b) = (battle.Field[0], battle.Field[1]);
        mines.GenerateMines(1);
        var mine = Assert.Single(mines.Laid);
        var spot = mine.Spot;

        // On the unarmed mine nothing happens; the first step after arming sets it off.
        foreach (var enemy in new[] { a, b })
        {
            ((MovingEnemy)enemy).Navigator!.IsStopped = true;
            // Stopping the navigator and freezing for 30 s keep the walkers on the mine for the
            // whole test. The freeze carries no damage, as the health check before arming
            // confirms.
            enemy.GetAttack(0, 0, AttackEffect.Freeze, 30f, 1f, false);
            enemy.Transform.Position = mine.Transform.Position;
            ((MovingEnemy)enemy).Navigator!.Warp(mine.Transform.Position);
        }

        // 0.9 s falls short of the one-second arming time, and the 0.2 s allowed next reaches past
        // it. The extra second afterwards would reveal a second hit.
        battle.Run(0.9f);
        Assert.False(mine.IsArmed);
        Assert.Equal(1e6, a.CurrentHealthValue);
        Assert.True(battle.RunUntil(() => mine.Exploded, 0.2f));
        battle.Run(1f);

        // The stage's health is three times 1e6 (the keeper's too): a twentieth of it, once each, unboosted.
        var damage = (double)new Number(3e6 * 0.05, 0);
        // In numbers: 3e6 * 0.05 is 150,000, so each walker drops from 1,000,000 to 850,000. A
        // double hit would leave 700,000.
        Assert.Equal(1e6 - damage, a.CurrentHealthValue, 0);
        Assert.Equal(1e6 - damage, b.CurrentHealthValue, 0);
        Assert.Equal(1, Sounds.CountOf(BattleSound.MineExplosion));
        // A spent mine leaves the list, gives its spot back and returns to the pool, where exactly
        // one idle copy of the template is expected.
        Assert.Empty(mines.Laid);
        Assert.False(mines.IsTaken(spot));
        Assert.Equal(1, ObjectPool.Current.IdleCount(mines.MineTemplate!));
    }

    /// <summary>
    /// The spot must be released by the index the mine remembers, not by looking for the spot
    /// nearest to where it lies. The test moves one mine on top of another to tell the two apart.
    /// </summary>
    [Fact]
    public void A_mine_frees_the_spot_it_was_laid_on_wherever_it_lies_when_it_goes_off()
    {
        using var battle = Battle();
        var mines = SixSpotMines();
        mines.GenerateMines(2);
        // The second mine lands 0.3 s after the first, so 0.4 s is enough for both to be in the
        // list, on spots 1 and 4.
        battle.Run(0.4f);
        var (first, second) = (mines.Laid[0], mines.Laid[1]);
        first.Transform.Position = second.Transform.Position;

        first.Explode();
        // The repeated call must do nothing: a second release or explosion would show in the free
        // count or in the sound count.
        first.Explode();

        // An exploded mine may have a negative Spot, which cannot be looked up, so the spot it was
        // laid on, 1, stands in for it.
        Assert.False(mines.IsTaken(first.Spot < 0 ? 1 : first.Spot));
        Assert.False(mines.IsTaken(1));
        Assert.True(mines.IsTaken(second.Spot));
        // Six spots less the one still held by the second mine.
        Assert.Equal(5, mines.FreeSpots);
        Assert.Equal(1, Sounds.CountOf(BattleSound.MineExplosion));
    }

    /// <summary>
    /// The fraction of the bonus is dropped, not rounded: 3.7 lays three mines, where rounding
    /// would lay four.
    /// </summary>
    [Fact]
    public void The_starting_mines_bonus_lays_its_whole_number_of_mines_when_the_battle_starts()
    {
        using var battle = Battle(static () => BonuseStatManager.ChangeBonusStat(BonusStatType.AddINitialandlMine, 3.7f));
        battle.Run(1f);

        var mines = MineManager.Instance!;
        Assert.Equal(3, mines.Laid.Count);
        Assert.Equal(mines.SpotCount - 3, mines.FreeSpots);
        Assert.All(mines.Laid, mine => Assert.True(mine.IsArmed));
        Assert.Equal(TerrainType.Land, mines.Laid[0].TypeOfTerrian);
        Assert.False(mines.Laid[0].MineTube!.ActiveSelf);
    }

    // ---- Crates -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0.5f, 15f)]
    [InlineData(0.9f, 5f)]
    [InlineData(1f, 5f)]
    public void Crates_fall_every_thirty_seconds_shortened_by_the_bonus_to_five_at_the_least(float bonus, float seconds)
    {
        // The interval is 30 * (1 - bonus) with a floor of 5: a bonus of 0.5 gives 15, while 0.9
        // would give 3 and is raised to 5. The bonus is set before the battle so that it already
        // governs the first drop.
        using var battle = Battle(() => BonuseStatManager.ChangeBonusStat(BonusStatType.BoxSpawnReductionPrecent, bonus));
        Assert.Equal(seconds, CrateManager.BaseSpawnTime, 4);
        var crates = CrateManager.Instance!;

        // Stops 0.1 s before the drop is due and then runs 0.05 s beyond it, so a crate that comes
        // early or late fails the test.
        battle.Run(seconds - 0.1f);
        Assert.Empty(Falling());
        battle.Run(0.15f);
        var crate = Assert.Single(Falling());
        // Precision 0 compares whole units, which allows for the little the crate has already
        // fallen since it appeared.
        Assert.Equal(CrateManager.DropHeight, crate.Transform.Position.Y, 0);
        Assert.InRange(crate.Transform.Position.X, -15f, 14f);
        Assert.InRange(crate.Transform.Position.Z, 4f, 14f);
        Assert.True(crate.Chute!.IsOpen);
        // The timer starts again at the drop, so it now reads about 0.05 s and not the whole
        // interval.
        Assert.InRange(crates.LastDropTime, 0f, 0.1f);
    }

    [Fact]
    public void No_crate_falls_before_the_stage_is_played_and_the_perk_window_keeps_the_timer_running()
    {
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss), 1e6)), static () => BattleLinks.PlayerLevel = new FixedPlayerLevel(5));
        // The stage has not reached Play after 3.5 s, and the drop timer must still read 0: time
        // spent in the opening does not bring the first crate closer.
        battle.Run(3.5f);
        Assert.NotEqual(GameState.Play, battle.State);
        Assert.Equal(0f, CrateManager.Instance!.LastDropTime);
        battle.RunToPlay();
        // With the player at level 5, ending the touch leads to the perk window, and the second
        // spent there must be counted by the timer.
        battle.Battle.ChangeTouchState(false);
        battle.Run(1f);
        Assert.Equal(GameState.ShowPerks, battle.State);
        Assert.InRange(CrateManager.Instance.LastDropTime, 0.9f, 1.1f);
    }

    [Fact]
    public void An_unshot_crate_falls_forty_units_in_forty_seconds_and_bursts_paying_nothing()
    {
        using var battle = Battle();

        // Off to the side, out of the crosshair's line, so the main gun leaves it alone.
        var crate = CrateManager.Instance!.DropChest();
        // Generate overrides the place and reward that DropChest chose, which makes the fall
        // repeatable.
        crate.Generate(new Vector3(-14f, 40f, 5f), new Reward(RewardType.Gem, 1));
        // At one unit per second the crate is about 0.1 above the ground after 39.9 s, and 0.2 s
        // later it has passed the 40 s at which it bursts.
        battle.Run(39.9f);
        Assert.Equal(CrateState.Drop, crate.State);
        Assert.InRange(crate.Transform.Position.Y, 0f, 0.3f);

        battle.Run(0.2f);
        // A burst crate is put away for reuse, not destroyed: waiting, inactive, its collider off,
        // back at its starting point and counted as idle.
        Assert.Equal(CrateState.Wait, crate.State);
        Assert.False(crate.GameObject.ActiveSelf);
        Assert.False(crate.DetectioCollider!.Enabled);
        Assert.Equal(new Vector3(-14f, 40f, 5f), crate.Transform.Position);
        Assert.Equal(1, CrateManager.IdleCount);
        Assert.Equal(0, battle.Battle.RewardOfGame.Gem);
        Assert.False(battle.Quests.Totals.ContainsKey(QuestType.GetDroppinBox));

        // The next drop reuses it.
        Assert.Same(crate, CrateManager.Instance.DropChest());
        Assert.Equal(0, CrateManager.IdleCount);
    }

    [Fact]
    public void A_crate_shot_twice_in_one_step_pays_counts_and_bursts_once()
    {
        using var battle = Battle();
        var crate = CrateManager.Instance!.DropChest();
        crate.Generate(new Vector3(2f, 40f, 8f), new Reward(RewardType.Gem, 1));
        battle.Run(1f);

        // Both calls come before any frame runs, as when two bullets hit in the same step. The
        // first has to take the crate out of play at once, or the reward and both quest counts
        // would double.
        crate.On_Collect();
        crate.On_Collect();
        battle.Frames(1);

        Assert.Equal(1, battle.Battle.RewardOfGame.Gem);
        Assert.Equal(1, battle.Quests.Totals[QuestType.GetDroppinBox]);
        Assert.Equal(1, battle.Quests.Totals[QuestType.GetDropingBoxInAMatch]);
        Assert.Equal(1, Sounds.CountOf(BattleSound.CrateSmash));
        Assert.Equal(1, CrateManager.IdleCount);
        Assert.False(crate.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_main_gun_bullet_opens_a_crate_and_a_coin_crate_pays_a_tenth_of_the_stages_coins()
    {
        using var battle = Battle();
        var crate = CrateManager.Instance!.DropChest();
        // The reward is built as a gem and then turned into coins by the initializer, because a
        // coin reward carries its value in mCoinAmount and leaves Count at 0.
        crate.Generate(new Vector3(0f, 40f, 8f), new Reward(RewardType.Gem, 0) { Type = RewardType.Coin, mCoinAmount = 12.5 });
        battle.Run(0.2f);
        var bullet = BulletManager.AccuredBullet(ArsenalTemplates.BulletOf(GunContent.Shipped.MainGun));
        bullet.Type = BulletType.MainGun;

        // Contact is called directly, so the test depends on the bullet's handling of the collider
        // and not on aim or flight time.
        bullet.Contact(crate.DetectioCollider!);

        Assert.Equal(12.5, (double)battle.Battle.RewardOfGame.Coin, 4);
        Assert.Equal(CrateState.Wait, crate.State);
        Assert.True(bullet.Destroyed);

        var stageCoins = (double)ProgressionLinks.StageCoins.NormalStageCoin(Player.Instance.StageNumber);
        // The kind is drawn at random, so crates are dropped until one holds coins. By the weights
        // in Draws that is at least 110 chances in 170 per crate, which makes fifty misses in a
        // row practically impossible.
        for (var i = 0; i < 50; i++)
        {
            var next = CrateManager.Instance.DropChest();
            if (next.Reward.Type == RewardType.Coin)
            {
                Assert.Equal(0, next.Reward.Count);
                Assert.Equal(stageCoins / 10d, next.Reward.mCoinAmount, 6);
                return;
            }
        }

        Assert.Fail("fifty crates without coins");
    }

    /// <summary>
    /// The amounts are whole counts. Coin gives 0 because its value is worked out from the stage's
    /// coins and kept in mCoinAmount.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Coin, 0)]
    [InlineData(RewardType.Gem, 1)]
    [InlineData(RewardType.Heal, 30)]
    [InlineData(RewardType.CommonRobotBox, 1)]
    [InlineData(RewardType.RareRobotBox, 0)]
    [InlineData(RewardType.QuestStar, 0)]
    [InlineData(RewardType.Star, 10)]
    [InlineData(RewardType.Energy, 1)]
    [InlineData(RewardType.LaserGun, 0)]
    [InlineData(RewardType.CommonLoot, 1)]
    [InlineData(RewardType.LegendryLoot, 0)]
    public void A_crate_carries_the_amount_of_its_kind(RewardType type, int amount) =>
        Assert.Equal(amount, CrateManager.getAmontOfReward(type));

    /// <summary>Base hurt, gadgets locked, warbots locked; then the weights of Coin, Energy, Star, Gem, Heal, CommonLoot, CommonRobotBox.</summary>
    public static TheoryData<bool, bool, bool, int[]> Draws => new()
    {
        { false, false, false, [110, 5, 8, 10, 0, 5, 2] },
        { true, false, false, [110, 5, 8, 10, 30, 5, 2] },
        { true, true, true, [110, 5, 8, 10, 30, 0, 0] },
        { false, true, false, [110, 5, 8, 10, 0, 0, 2] },
    };

    /// <summary>
    /// Draws 6000 kinds and compares how often each came up with its share of the total weight. A
    /// kind whose weight is 0 must not appear at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Draws))]
    public void A_crate_draws_its_kind_by_weight_a_repair_only_for_a_hurt_base_and_boxes_only_when_unlocked(bool hurt, bool gadgetsLocked, bool warbotsLocked, int[] weights)
    {
        using var battle = Battle(() => ProgressionLinks.RewardSinks = new LockSinks(gadgetsLocked, warbotsLocked));
        if (hurt)
        {
            // The extra shield stat is set to 0 first, so that one point of damage is enough to
            // make the base count as hurt and bring in the weight of 30 for Heal.
            BonuseStatManager.ChangeBonusStat(BonusStatType.AdditnalShield, 0f);
            GamePlayManager.BaseGetDamage(1, IsBoss: false);
        }

        RewardType[] kinds = [RewardType.Coin, RewardType.Energy, RewardType.Star, RewardType.Gem, RewardType.Heal, RewardType.CommonLoot, RewardType.CommonRobotBox];
        const int Draws = 6000;
        var counts = new Dictionary<RewardType, int>();
        for (var i = 0; i < Draws; i++)
        {
            var kind = CrateManager.TypeOfReward();
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
        }

        var total = weights.Sum();
        for (var k = 0; k < kinds.Length; k++)
        {
            // For an unhurt base with nothing locked the total is 140, so Coin is expected 6000 *
            // 110 / 140, about 4714 times. Four deviations are about 127, which accepts counts
            // from 4588 to 4841.
            var expected = Draws * (double)weights[k] / total;
            var seen = counts.GetValueOrDefault(kinds[k]);
            if (weights[k] == 0)
            {
                Assert.Equal(0, seen);
            }
            else
            {
                // Four standard deviations of a binomial count.
                var p = (double)weights[k] / total;
                Assert.InRange(seen, expected - (4 * Math.Sqrt(Draws * p * (1 - p))), expected + (4 * Math.Sqrt(Draws * p * (1 - p))));
            }
        }

        Assert.Equal(Draws, counts.Values.Sum());
    }

    /// <summary>
    /// Answers the two lock questions from its constructor arguments and ignores whatever is paid
    /// in, so the draw depends only on the row under test.
    /// </summary>
    private sealed class LockSinks(bool gadgets, bool warbots) : IRewardSinks
    {
        public bool IsInBattle => false;

        public bool IsGadgetCollectionLocked => gadgets;

        public bool IsWarbotRosterLocked => warbots;

        public void AddBattleReward(RewardType type, int count)
        {
        }

        public void AddBattleCoin(Number amount)
        {
        }

        public void RepairBaseByPercentOfMaxHealth(int percent)
        {
        }

        public void AddQuestStars(int count)
        {
        }

        public void AddLootBox(lootBoxType kind, int count)
        {
        }
    }

    /// <summary>
    /// Keeps crates that are both in the Drop state and active; those put away for reuse are in
    /// Wait and inactive, so they do not count as falling.
    /// </summary>
    private static List<Crate> Falling()
    {
        var found = new List<Crate>();
        GameObject.FindObjectsOfType(found);
        found.RemoveAll(static c => c.State != CrateState.Drop || !c.GameObject.ActiveSelf);
        return found;
    }

    // ---- The rocket battery -----------------------------------------------------------------------

    [Fact]
    public void The_battery_winds_up_for_a_third_of_a_second_of_real_time_then_fires_a_rocket_each_fifth_of_a_second_from_its_muzzles_in_turn()
    {
        using var battle = Battle();
        var shipped = Katyusha.Instance!;
        Assert.NotEmpty(shipped.Rifeling);
        var root = new GameObject("Test battery");
        var muzzles = new Transform[3];
        for (var i = 0; i < muzzles.Length; i++)
        {
            var muzzle = new GameObject("Muzzle");
            muzzle.Transform.SetParent(root.Transform, keepWorldPosition: false);
            // The muzzles stand at x = -20, 0 and 20. That is far more than the 3 units of
            // tolerance used below, so a rocket can be matched to one muzzle only.
            muzzle.Transform.LocalPosition = new Vector3((i - 1) * 20f, 5f, 0f);
            muzzles[i] = muzzle.Transform;
        }

        var battery = root.AddComponent<Katyusha>();
        battery.Rifeling = muzzles;
        battle.Frames(1);
        var values = new BulletProperty { Damage = new Number(50, 0), BulletSpeed = 50f, Range = 1000f, Accuracy = 1f };

        // Borrows the rocket template of the shipped battery but fires from the test battery,
        // whose muzzles have known places.
        battery.Shoot(5, shipped.Rocket!, values, null);
        Assert.True(battery.IsShooting);
        var rockets = new List<Bullet>();
        var firedAt = new List<float>();
        var starts = new List<Vector3>();
        var time = 0f;
        while (time < 2f)
        {
            // A change in Fired marks the frame in which a rocket left. Its position is recorded
            // in that same frame, before it flies away from its muzzle.
            var before = battery.Fired;
            battle.Host.Frame(BattleFixture.Frame);
            time += BattleFixture.Frame;
            if (battery.Fired > before)
            {
                firedAt.Add(time);
                rockets.Add(Newest(shipped.Rocket!, rockets));
                starts.Add(rockets[^1].Transform.Position);
            }
        }

        Assert.Equal(5, firedAt.Count);
        // Expected launches are near 0.3, 0.5, 0.7, 0.9 and 1.1 s. The ranges allow for launches
        // being noticed only at whole frames.
        Assert.InRange(firedAt[0], 0.29f, 0.32f);
        for (var i = 1; i < firedAt.Count; i++)
        {
            Assert.InRange(firedAt[i] - firedAt[i - 1], 0.19f, 0.22f);
        }

        // Muzzles 0, 1, 2, 0, 1: each rocket starts by its own muzzle.
        int[] order = [0, 1, 2, 0, 1];
        for (var i = 0; i < rockets.Count; i++)
        {
            Assert.InRange(Vector3.Distance(starts[i], muzzles[order[i]].Position), 0f, 3f);
        }

        // Done 0.3 s of real time after the last rocket.
        Assert.False(battery.IsShooting);
        Assert.True(firedAt[^1] + 0.3f <= 2f);
    }

    /// <summary>
    /// The same values object is passed for the whole salvo, so rockets that shared it would also
    /// share one hit list, and an enemy hit by the first could be passed over by the others.
    /// </summary>
    [Fact]
    public void Each_rocket_of_a_salvo_has_its_own_values_and_hit_list()
    {
        using var battle = Battle();
        var battery = Katyusha.Instance!;
        var values = new BulletProperty { Damage = new Number(50, 0), BulletSpeed = 50f, Range = 1000f, Accuracy = 1f };
        battery.Shoot(3, battery.Rocket!, values, null);
        var rockets = new List<Bullet>();
        while (rockets.Count < 3)
        {
            var before = battery.Fired;
            battle.Frames(1);
            if (battery.Fired > before)
            {
                rockets.Add(Newest(battery.Rocket!, rockets));
            }
        }

        // The caller's object must stay without a hit list, which shows that the rockets did not
        // write to it.
        Assert.Null(values.HitedEnemies);
        Assert.All(rockets, r => Assert.NotNull(r.Property.HitedEnemies));
        // Three distinct references are required for the lists and again for the property objects,
        // while the damage of 50 is carried over to each.
        Assert.Equal(3, rockets.Select(r => r.Property.HitedEnemies).Distinct().Count());
        Assert.Equal(3, rockets.Select(r => r.Property).Distinct().Count());
        Assert.All(rockets, r => Assert.Equal(50, (double)r.Property.Damage));
    }

    /// <summary>
    /// Finds the one live rocket of this template that is not yet in the known list. Single throws
    /// on none or on several, so call it after each launch and add the result to the list before
    /// the next.
    /// </summary>
    private static Bullet Newest(Bullet template, List<Bullet> known)
    {
        var all = new List<Bullet>();
        GameObject.FindObjectsOfType(all);
        return all.Single(b => b.Template == template && b.GameObject.ActiveSelf && !b.Retiring && !known.Contains(b));
    }

    // ---- Explosion areas --------------------------------------------------------------------------

    [Fact]
    public void An_explosion_area_hurts_each_enemy_it_touches_once_and_starts_clean_when_set_again()
    {
        var walker = BattleData.Enemy(EnemyAttackType.Gunner, EnemyArmorType.Normal);
        using var battle = Battle(null, BattleData.Info(walker, 1000));
        Assert.True(battle.RunUntil(() => battle.Field.Length == 2, 5f));
        var enemy = (MovingEnemy)battle.Field[0];
        // The walker is held still so that it stays inside the area for both explosions.
        enemy.Navigator!.IsStopped = true;
        enemy.GetAttack(0, 0, AttackEffect.Freeze, 30f, 1f, false);

        var area = Explotion.Make(enemy.EnemyCenter, new Number(40, 0), 6f)!;
        // The area lasts for many frames, yet the health falls just once, from 1000 to 960,
        // because the enemy is on the area's hit list after the first touch.
        battle.Run(0.5f);
        Assert.Equal(960, enemy.CurrentHealthValue);
        Assert.Same(enemy, Assert.Single(area.HitedEnemies));

        // Done, it goes back to the pool; the next area from it has forgotten whom it hit.
        battle.Run(0.4f);
        Assert.False(area.GameObject.ActiveSelf);
        var again = Explotion.Make(enemy.EnemyCenter, new Number(40, 0), 6f)!;
        // Being the same pooled object is what makes the next check matter: a hit list left over
        // from the first use would spare the enemy, and its health would stay at 960.
        Assert.Same(area, again);
        Assert.Empty(again.HitedEnemies);
        battle.Run(0.3f);
        Assert.Equal(920, enemy.CurrentHealthValue);
    }
}
