/*
 * Plays the perks inside a running battle with its HUD. Battle prepares the player, perks, slots
 * and energy before the battle starts; Slotted then puts a perk in a slot, and a test either opens
 * the bar with OpenPerks and clicks, or calls Use directly. Results are read from the battle's
 * boosts, the enemies, the mines and the rockets. Perk, slot and energy state is reached through
 * statics that Battle fills, so Battle has to come before Slotted and Energy. Where a perk has to
 * run down, WallSeconds moves the wall clock along with the frames.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;
using BoltBarrage.Game.Tests.battle;
using BoltBarrage.Game.Tests.hud;

namespace BoltBarrage.Game.Tests.arsenal;

public class PerkBattleTests
{
    /// <summary>A level-3 player's battle with the shipped perks (base duration 10 s) and their slots.</summary>
    private static HudBattle Battle(Stage stage, int energy = 20, Action? setUp = null) => new(stage, beforeBattle: () =>
    {
        BattleLinks.PlayerLevel = new FixedPlayerLevel(3);
        // The stars are set to the start of level 3 so that they agree with the fixed player
        // level.
        Player.Stars = LevelUpManager.StarsAtLevelStart(3);
        PerkManager.Build(null, PerkContent.Shipped);
        var slots = new GameObject(PerkSlotManager.ObjectName);
        // The slots must outlive scene changes, since perks are slotted before the battle is run
        // and one test goes to the menu and back into a second battle.
        GameObject.DontDestroyOnLoad(slots);
        slots.AddComponent<PerkSlotManager>();
        foreach (var perk in PerkManager.Perks)
        {
            // A fixed base replaces the shipped durations, so the seconds in these tests do not
            // move when the content is tuned. Level still counts: GoldBoost at level 5 lasts 22 s.
            perk.BaseDuration = 10f;
        }

        MenuLinks.Energy = new RecordingEnergy(energy);
        setUp?.Invoke();
    });

    /// <summary>
    /// Sets up the perk at a level with its stored charges and puts it in a slot, counted from 0.
    /// With charges left at 0, firing it from the bar has to be paid for with energy.
    /// </summary>
    private static Perk Slotted(PerksType type, int level, int slot = 0, int charges = 0)
    {
        var perk = PerkScope.Perk(type);
        perk.ChangeLevel(level);
        perk.Charge(charges, IsUsed: true);
        PerkSlotManager.Instance!.Slots[slot].SetPerk(perk);
        return perk;
    }

    /// <summary>
    /// Lifting the finger during play opens the perk bar. The 0.3 s lets the window start taking
    /// input, without which a following click would prove nothing.
    /// </summary>
    private static void OpenPerks(HudBattle battle)
    {
        battle.RunToPlay();
        battle.Pilot.Touch(false);
        Assert.Equal(GameState.ShowPerks, battle.State);
        battle.Seconds(0.3f);
        Assert.True(battle.Hud.PerkWindow.TakesInput);
    }

    /// <summary>
    /// Advances the manual wall clock by the whole span first and then runs the frames, so the
    /// frames already see the new time.
    /// </summary>
    private static void WallSeconds(HudBattle battle, float seconds)
    {
        ((ManualWallClock)battle.Host.WallClock).Advance(TimeSpan.FromSeconds(seconds));
        battle.Seconds(seconds);
    }

    /// <summary>
    /// The cast holds only once Battle has put its RecordingEnergy in place.
    /// </summary>
    private static RecordingEnergy Energy => (RecordingEnergy)MenuLinks.Energy;

    [Fact]
    public void A_perk_without_a_charge_buys_one_with_energy_fires_counts_down_and_the_battle_plays_on()
    {
        using var battle = Battle(HudStages.Quiet());
        var power = Slotted(PerksType.PowerBoost, level: 3);
        OpenPerks(battle);
        var button = battle.Hud.PerkWindow.PerkBar.Buttons[0];
        Assert.True(HudBattle.Shown(button.PriceLayout));
        Assert.Equal("5", button.EnergyText.Text);
        Assert.False(HudBattle.Shown(button.ChargeLayout));

        battle.Click("hud.perks.slot.0");

        Assert.Equal([5], Energy.Spent);
        Assert.True(power.IsActive);
        // The charge bought for 5 energy is used up by the same click, so none is left in store.
        Assert.Equal(0, power.ChargeCount);
        Assert.Equal(GameState.Play, battle.State);
        Assert.Equal(1.5f, battle.Battle.DamageBoost, 3);
        Assert.True(button.ActiveCover.Active);
        Assert.False(button.PriceLayout.Active);
        Assert.Equal("10", button.TimeText.Text);

        // Lifting the finger again shows the time left, counting down while the bar is open.
        WallSeconds(battle, 3.5f);
        battle.Pilot.Touch(false);
        battle.Seconds(0.3f);
        Assert.True(HudBattle.Shown(button.ActiveCover));
        // At most 6.5 of the 10 s are left here and the text shows whole seconds, so it reads 6,
        // and 5 a second later.
        Assert.Equal("6", button.TimeText.Text);
        WallSeconds(battle, 1f);
        Assert.Equal("5", button.TimeText.Text);

        // Leaving the battle ends the use and takes the boost back.
        battle.Manager.ChangeScene(Scenes.MainMenu);
        Assert.False(power.IsActive);
        // The use had seconds left to run, so the boost returns to 1 because the battle was left,
        // not because time ran out.
        Assert.Equal(1f, battle.Battle.DamageBoost);
        Assert.True(button.PriceLayout.Active);
    }

    [Fact]
    public void A_stored_charge_is_spent_before_energy_and_shown_while_it_lasts()
    {
        using var battle = Battle(HudStages.Quiet());
        var freeze = Slotted(PerksType.FreezeEnemy, level: 1, charges: 2);
        OpenPerks(battle);
        var button = battle.Hud.PerkWindow.PerkBar.Buttons[0];
        Assert.Equal("x2", button.ChargeText.Text);
        Assert.False(button.PriceLayout.Active);

        battle.Click("hud.perks.slot.0");

        // The default 20 energy would have covered a purchase, so an empty list shows that the
        // charge was preferred: 2 become 1.
        Assert.Empty(Energy.Spent);
        Assert.Equal(1, freeze.ChargeCount);
        Assert.True(freeze.IsActive);
        Assert.Equal(GameState.Play, battle.State);
    }

    [Fact]
    public void Short_of_energy_the_perk_stays_unused_and_the_battle_plays_on()
    {
        // The energy must stay below the perk's price; PowerBoost costs 5 in the purchase test
        // above.
        using var battle = Battle(HudStages.Quiet(), energy: 4);
        var power = Slotted(PerksType.PowerBoost, level: 1);
        OpenPerks(battle);

        battle.Click("hud.perks.slot.0");

        Assert.False(power.IsActive);
        Assert.Equal(1, Energy.LowEvents);
        Assert.Equal(0, power.ChargeCount);
        Assert.Equal(GameState.Play, battle.State);
    }

    // A locked or empty slot says it is unavailable, an active perk does nothing; the bar stays open.
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void Slots_that_cannot_fire_leave_the_perk_bar_open(int slot, bool unavailable)
    {
        using var battle = Battle(HudStages.Quiet());
        var freeze = Slotted(PerksType.FreezeEnemy, level: 1, charges: 1);
        // The perk is already active when the bar opens, which makes slot 0 the case of a perk
        // that cannot be fired again.
        freeze.Use();
        OpenPerks(battle);
        var button = battle.Hud.PerkWindow.PerkBar.Buttons[slot];
        // For a level-3 player slot 3 is still locked, while slot 2 is open but holds no perk.
        // Both give the toast; the active perk in slot 0 gives none.
        Assert.Equal(slot == 3, HudBattle.Shown(button.LockCover));
        Assert.Equal(slot == 2, HudBattle.Shown(button.EmptyText));

        battle.Click("hud.perks.slot." + slot);

        Assert.Equal(GameState.ShowPerks, battle.State);
        Assert.Equal(unavailable ? ["Unavailable"] : [], battle.Toasts());
        Assert.Empty(Energy.Spent);
    }

    [Theory]
    [InlineData(PerksType.FireRateBoost, 1, 1.21f)]
    [InlineData(PerksType.PowerBoost, 1, 1.4f)]
    [InlineData(PerksType.PowerBoost, 3, 1.5f)]
    public void A_boost_lasts_its_duration_and_is_taken_back(PerksType type, int level, float boost)
    {
        using var battle = Battle(HudStages.Quiet());
        var perk = Slotted(type, level, charges: 1);
        battle.RunToPlay();
        // Reads the boost afresh at each call, so one body serves both kinds of perk.
        float Boost() => type == PerksType.FireRateBoost ? battle.Battle.FirerateBoost : battle.Battle.DamageBoost;

        perk.Use();
        Assert.Equal(boost, Boost(), 3);
        // The two waits lie on either side of the 10 s duration: at 9.8 s the boost must still be
        // whole, at 10.2 s it must be gone.
        WallSeconds(battle, 9.8f);
        Assert.Equal(boost, Boost(), 3);
        WallSeconds(battle, 0.4f);

        Assert.False(perk.IsActive);
        Assert.Equal(1f, Boost());
    }

    [Fact]
    public void Gold_boost_adds_its_seconds_as_percent_and_returns_the_boost_to_its_old_value()
    {
        using var battle = Battle(HudStages.Quiet());
        var gold = Slotted(PerksType.GoldBoost, level: 5, charges: 1);
        battle.RunToPlay();
        battle.Battle.ChangeGoldBoost(50f);

        gold.Use();
        Assert.Equal(22f, gold.Duration);
        // The perk's 22 s count as 22 percent on top of the 50 already there: 1 + 0.50 + 0.22 =
        // 1.72. Afterwards only its own 22 is taken off, leaving 1.5 and not 1.
        Assert.Equal(1.72f, battle.Battle.GoldBoost, 3);
        WallSeconds(battle, 22.2f);

        Assert.False(gold.IsActive);
        Assert.Equal(1.5f, battle.Battle.GoldBoost, 5);
    }

    [Fact]
    public void The_atomic_bomb_deals_its_share_of_the_stage_health_to_every_enemy_and_freeze_stops_them()
    {
        var enemy = BattleData.Enemy(EnemyAttackType.Gunner, guns: 0);
        using var battle = Battle(BattleData.Stage(BattleData.Info(enemy, health: 100), BattleData.Info(enemy, health: 100)));

        var bomb = Slotted(PerksType.AtomeBomb, level: 2, charges: 1);
        var freeze = Slotted(PerksType.FreezeEnemy, level: 1, slot: 1, charges: 1);
        battle.RunToPlay();
        Assert.True(battle.RunUntil(() => EnemyManager.Instance!.EnemiesInWarfare.Count == 2, 20f), "the enemies never came");
        // A copy of the list keeps the checks on the two enemies present before the perks were
        // used, whatever the live list does.
        var field = EnemyManager.Instance!.EnemiesInWarfare.ToArray();
        var stageHealth = (double)battle.Battle.StageDatas!.StageHealth;

        bomb.Use();
        freeze.Use();

        // The bomb takes 0.35 of the whole stage's health from each enemy, not 0.35 of that
        // enemy's own. No frame runs between Use and these checks, so both perks must act at once.
        Assert.All(field, enemy => Assert.Equal(enemy.MaxHealthValue - (stageHealth * 0.35), enemy.CurrentHealthValue, 3));
        Assert.All(field, enemy => Assert.True(enemy.EnemyAttackEffect.IsEffectAvailable(AttackEffect.Freeze)));
        Assert.Empty(EnemyManager.Instance.BulletInWarFare);
        Assert.Equal(10f, freeze.Duration);
    }

    [Fact]
    public void The_missile_perk_fires_its_salvo_from_the_battery_and_the_minefield_lays_its_mines()
    {
        using var battle = Battle(HudStages.Quiet());
        var missiles = Slotted(PerksType.MisslesRush, level: 2, charges: 1);
        var mines = Slotted(PerksType.LandMine, level: 1, slot: 1, charges: 1);
        battle.RunToPlay();

        missiles.Use();
        mines.Use();
        battle.Seconds(2f);

        // Level 2 fires 4 rockets, against 3 at level 1 in the two-battle test below.
        Assert.Equal(4, Katyusha.Instance!.Fired);
        // Mines may still be on their way after 2 s, so laid and pending are added up to make the
        // count independent of the laying speed.
        Assert.Equal(4, MineManager.Instance!.Laid.Count + MineManager.Instance.Pending);
    }

    [Fact]
    public void The_minefield_with_every_spot_taken_refuses_before_its_price_is_paid()
    {
        using var battle = Battle(HudStages.Quiet());
        var minefield = Slotted(PerksType.LandMine, level: 1, slot: 0);
        battle.RunToPlay();
        var layer = MineManager.Instance!;
        // Asking for as many mines as there are spots fills the field, and the returned count
        // confirms that each one found a place.
        Assert.Equal(layer.SpotCount, layer.GenerateMines(layer.SpotCount));
        battle.Seconds(0.1f);
        // The bar is opened by hand here because OpenPerks would run to play again, and the field
        // had to be filled during play first.
        battle.Pilot.Touch(false);
        battle.Seconds(0.3f);
        Assert.True(battle.Hud.PerkWindow.TakesInput);

        battle.Click("hud.perks.slot.0");

        Assert.Empty(Energy.Spent);
        Assert.False(minefield.IsActive);
        Assert.Equal(0, minefield.ChargeCount);
        Assert.Contains(MineManager.FullEnglish, battle.Toasts());
        Assert.Equal(GameState.Play, battle.State);

        // A stored charge is kept as well.
        minefield.Charge(1, IsUsed: true);
        // Calling Use directly skips the bar, so the refusal has to come from the perk itself and
        // not only from the button.
        minefield.Use();
        Assert.Equal(1, minefield.ChargeCount);
        Assert.False(minefield.IsActive);
    }

    [Fact]
    public void The_missile_perk_fires_the_battery_of_each_battle_and_every_rocket_has_a_hit_list_of_its_own()
    {
        using var battle = Battle(HudStages.Quiet());
        var missiles = Slotted(PerksType.MisslesRush, level: 1, charges: 2);
        battle.RunToPlay();
        var first = Katyusha.Instance!;
        missiles.Use();
        battle.Seconds(1.2f);
        Assert.Equal(3, first.Fired);
        // Ends the first use so that the perk is free to fire again; the second charge is for the
        // next battle.
        missiles.StopUsing();

        battle.Manager.ChangeScene(Scenes.MainMenu);
        battle.Host.Scenes.LoadScene(nameof(Scenes.Game));
        battle.RunToPlay();
        var second = Katyusha.Instance!;
        // A new battery shows that the perk must look up the current instance at each use. One
        // kept from the first battle would leave second.Fired at 0.
        Assert.NotSame(first, second);
        missiles.Use();
        battle.Seconds(1.2f);
        Assert.Equal(3, second.Fired);

        var rockets = new List<Bullet>();
        GameObject.FindObjectsOfType(rockets);
        // Keeps only active rockets made from the second battery's template, so other bullets and
        // idle ones do not count.
        rockets.RemoveAll(r => r.Template != second.Rocket || !r.GameObject.ActiveSelf);
        // Needed because the comparison below would also hold for no rockets at all, 0 against 0.
        Assert.NotEmpty(rockets);
        // Two rockets sharing one hit list would make the distinct count smaller than the number
        // of rockets.
        Assert.Equal(rockets.Count, rockets.Select(r => r.Property.HitedEnemies).Distinct().Count());
    }
}
