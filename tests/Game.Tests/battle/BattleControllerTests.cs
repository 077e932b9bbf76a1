/*
 * Checks the rules of a single battle: damage, shields, repairs, rewards, boosts, the last chance,
 * and the moves between game states. Each test builds a BattleFixture on a small stage made by
 * BattleData, and most run the opening to its end with RunToPlay before acting. The tests then
 * drive the battle through GamePlayManager and read back its state, health and rewards, or the
 * calls noted by the recording doubles. The callbacks belong to the GamePlayManager type rather
 * than to one battle, so a test that listens attaches after the opening and detaches the same
 * delegate before it asserts.
 */
namespace BoltBarrage.Game.Tests.battle;

public sealed class BattleControllerTests
{
    /// <summary>A stage whose one enemy takes a long time to arrive, so nothing ends the battle by itself.</summary>
    private static Stage Quiet() => BattleData.Stage(BattleData.Info(BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss), health: 1000));

    /// <summary>
    /// A hit of 250 on 200 health ends at 0, not at -50. The order is part of the contract: a
    /// listener to the loss still sees the old health of 200, and only afterwards is the change
    /// from 200 to 0 reported.
    /// </summary>
    [Fact]
    public void A_lethal_hit_raises_the_loss_first_and_then_the_health_change_to_zero()
    {
        using var battle = new BattleFixture(Quiet());
        battle.RunToPlay();
        var events = new List<string>();
        // Both handlers write to one list, so their relative order is kept, and the health is read
        // inside the callback because it has already changed by the time the hit returns.
        GamePlayStateChangeCallBack onState = (state, _) => events.Add("state " + state + " at health " + (double)battle.Battle.BaseCurrentHealth);
        BaseHealthChangeCallBack onHealth = (current, last) => events.Add("health " + (double)current + " from " + (double)last);
        GamePlayManager.OnGamePlayStateChange += onState;
        GamePlayManager.OnBaseHealthChanged += onHealth;

        GamePlayManager.BaseGetDamage(250, IsBoss: false);

        GamePlayManager.OnGamePlayStateChange -= onState;
        GamePlayManager.OnBaseHealthChanged -= onHealth;
        Assert.Equal(["state Loss at health 200", "health 0 from 200"], events);
        Assert.Equal(1, battle.Quests.Totals[QuestType.LoseTheGame]);
    }

    /// <summary>
    /// A shield is spent per hit and not per point of damage, so a hit of 1 and a hit of 1e12 both
    /// cost exactly one shield, leave the health at 200 and keep the battle in play.
    /// </summary>
    [Theory]
    [InlineData(1d)]
    [InlineData(250d)]
    [InlineData(1e12)]
    public void One_shield_takes_a_whole_hit_of_any_size(double damage)
    {
        using var battle = new BattleFixture(Quiet());
        battle.RunToPlay();
        battle.Battle.ChangeSheildNumber(1);
        var shields = new List<(int, int)>();
        SheildChangeCallBack onShield = (current, last) => shields.Add((current, last));
        GamePlayManager.OnSheildChanged += onShield;

        GamePlayManager.BaseGetDamage(damage, IsBoss: false);

        GamePlayManager.OnSheildChanged -= onShield;
        Assert.Equal([(0, 1)], shields);
        Assert.Equal(200, battle.Health);
        Assert.Equal(GameState.Play, battle.State);
    }

    [Fact]
    public void Bonus_shields_count_from_the_start_and_are_used_up_by_going_below_zero()
    {
        // The bonus has to be in place before the scene loads, hence the callback. Its fraction is
        // dropped, not rounded: 2.9 gives 2 shields.
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => BonuseStatManager.ChangeBonusStat(BonusStatType.AdditnalShield, 2.9f));
        battle.RunToPlay();
        Assert.Equal(2, battle.Battle.Sheild);
        var shields = new List<(int, int)>();
        SheildChangeCallBack onShield = (current, last) => shields.Add((current, last));
        GamePlayManager.OnSheildChanged += onShield;

        // Three hits of 30 meet two shields. The first two are absorbed and reported as 2 to 1 and
        // 1 to 0; the third finds none left, raises no shield event and takes the health from 200
        // to 170.
        for (var i = 0; i < 3; i++)
        {
            GamePlayManager.BaseGetDamage(30, IsBoss: false);
        }

        GamePlayManager.OnSheildChanged -= onShield;
        Assert.Equal([(1, 2), (0, 1)], shields);
        Assert.Equal(170, battle.Health);
        Assert.Equal(0, battle.Battle.Sheild);
    }

    /// <summary>
    /// Health goes 200, 180, 200, 0, 30 over the calls below. The heal callback carries the amount
    /// asked for, not the amount gained.
    /// </summary>
    [Fact]
    public void A_repair_stops_at_full_health_but_reports_the_whole_amount_and_works_after_the_battle_too()
    {
        using var battle = new BattleFixture(Quiet());
        battle.RunToPlay();
        GamePlayManager.BaseGetDamage(20, IsBoss: false);
        var heals = new List<(double, bool)>();
        BaseHealedCallBack onHealed = (amount, regeneration) => heals.Add((amount, regeneration));
        GamePlayManager.OnBaseHealed += onHealed;

        // Half of the maximum of 200 is 100, but only 20 is missing, so the health stops at 200
        // while the callback still says 100.
        GamePlayManager.BaseRepairWithPrecentOfMaxHP(50, isItHpReg: false);
        var afterFirst = battle.Health;
        GamePlayManager.BaseGetDamage(500, IsBoss: false);
        // A repair after the loss raises the health to 30 but does not bring the battle back; the
        // state stays Loss.
        GamePlayManager.BaseRepair(30, isItHpReg: true);

        GamePlayManager.OnBaseHealed -= onHealed;
        Assert.Equal(200, afterFirst);
        Assert.Equal([(100d, false), (30d, true)], heals);
        Assert.Equal(GameState.Loss, battle.State);
        Assert.Equal(30, battle.Health);
        // Two repairs were made, yet only one heal sound is expected.
        Assert.Equal(1, ((RecordingBattleSounds)BattleLinks.Sounds).CountOf(BattleSound.Heal));
    }

    [Fact]
    public void Two_gold_perks_double_a_kills_coins_and_the_quest_counts_them_unboosted()
    {
        var enemy = BattleData.Enemy();
        // The second enemy keeps the field occupied, so killing the first does not clear the stage
        // while the coins are being checked.
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(enemy, coins: 10), BattleData.Info(enemy)));
        battle.RunToPlay();
        // The perks add up before they multiply: 1 + 0.5 + 0.5 = 2, not 1.5 * 1.5 = 2.25. The
        // kill's 10 coins become 20 in the reward, while the quest total grows by the plain 10.
        battle.Battle.ChangeGoldBoost(50);
        battle.Battle.ChangeGoldBoost(50);

        battle.Field[0].GetDamage(1000, AttackEffect.Nothing);

        Assert.Equal(2f, battle.Battle.GoldBoost);
        Assert.Equal(20, (double)battle.Battle.RewardOfGame.Coin);
        Assert.Equal(10, battle.Quests.Totals[QuestType.GetCoinInAMatch]);
    }

    /// <summary>
    /// The products are 3 * 1.5 = 4.5 to 4, 5 * 1.5 = 7.5 to 8 and 2 * 1.25 = 2.5 to 2. The first
    /// and third would fail with rounding away from zero, the second with truncation. Gems added
    /// alongside must stay unboosted.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, 4)]
    [InlineData(5, 0.5f, 8)]
    [InlineData(2, 0.25f, 2)]
    [InlineData(7, 0f, 7)]
    public void Stars_take_the_star_bonus_and_round_halves_to_the_even_neighbour(int stars, float bonus, int expected)
    {
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => BonuseStatManager.ChangeBonusStat(BonusStatType.StarAmplifire, bonus));
        battle.RunToPlay();

        battle.Battle.AddReward(RewardType.Star, stars);
        battle.Battle.AddReward(RewardType.Gem, stars);

        Assert.Equal(expected, battle.Battle.RewardOfGame.mBag.GetAReward(RewardType.Star)!.Count);
        Assert.Equal(stars, battle.Battle.RewardOfGame.Gem);
    }

    /// <summary>
    /// Levels 2 and 3 pin both sides of the limit. Touching again must end in Play in each case,
    /// whether the perks were shown or the battle never left Play.
    /// </summary>
    [Theory]
    [InlineData(1, GameState.Play)]
    [InlineData(2, GameState.Play)]
    [InlineData(3, GameState.ShowPerks)]
    public void Lifting_the_finger_shows_the_perks_only_from_level_three(int level, GameState expected)
    {
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => BattleLinks.PlayerLevel = new FixedPlayerLevel(level));
        battle.RunToPlay();

        battle.Battle.ChangeTouchState(false);

        Assert.Equal(expected, battle.State);
        battle.Battle.ChangeTouchState(true);
        Assert.Equal(GameState.Play, battle.State);
    }

    /// <summary>
    /// Walks through the last chance in three situations: refused while the battle is still being
    /// played, granted after a loss, and refused again once it has been used.
    /// </summary>
    [Fact]
    public void The_last_chance_revives_a_lost_battle_once_killing_all_but_the_boss_which_goes_back()
    {
        var boss = BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss);
        var grunt = BattleData.Enemy();
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(boss, 1000), BattleData.Info(grunt), BattleData.Info(grunt)));
        battle.RunToPlay();
        // Eight seconds let the boss move more than 10 units from its spawn point; without that
        // distance the later check that it was sent back would prove nothing.
        battle.Run(8f);
        var bossCopy = battle.Field.Single(e => e.ArmorType == EnemyArmorType.Boss);
        Assert.True(bossCopy.Transform.Position.Z < StageFixtures.Layout.BossSpawnPoint.Z - 10f);

        // Asking before the battle is lost must not use up the chance.
        battle.Battle.LastChance();
        Assert.False(battle.Battle.LastChanceUsed);

        GamePlayManager.BaseGetDamage(1000, IsBoss: false);
        Assert.Equal(GameState.Loss, battle.State);
        // Neither a direct request for Play nor a touch leaves Loss; LastChance is the way back.
        battle.Battle.ChangeGameState(GameState.Play);
        battle.Battle.ChangeTouchState(true);
        Assert.Equal(GameState.Loss, battle.State);
        battle.Battle.LastChance();

        Assert.Equal(GameState.Play, battle.State);
        // The revival gives half of the full 200 health. Both grunts count as killed, and the boss
        // stays on the field as the same object, back at its spawn depth.
        Assert.Equal(100, battle.Health);
        Assert.True(battle.Battle.LastChanceUsed);
        Assert.Equal([bossCopy], battle.Field);
        Assert.Equal(2, battle.Enemies.EnemyKilled.Count);
        Assert.Equal(StageFixtures.Layout.BossSpawnPoint.Z, bossCopy.Transform.Position.Z, 3);
        Assert.Contains("SetDesignEvent Last_Chance_Used \"\"", AnalyticsProbe.Current.Log.Calls);
        Assert.Contains("ShowCaracter AngrySoldier", BattleData.Feedback.Log.Calls);
        Assert.True(((StandInBattleGuns)BattleLinks.Guns).Shooting);

        // With the chance spent, a second loss is final: the state stays Loss and the health stays
        // 0.
        GamePlayManager.BaseGetDamage(1000, IsBoss: false);
        battle.Battle.LastChance();
        Assert.Equal(GameState.Loss, battle.State);
        Assert.Equal(0, battle.Health);
    }

    /// <summary>
    /// Win is a closed state. The kill reaches it within the GetDamage call, so no frame has to run
    /// before the assert.
    /// </summary>
    [Fact]
    public void After_a_win_touches_hits_and_other_states_change_nothing()
    {
        var enemy = BattleData.Enemy();
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(enemy)));
        battle.RunToPlay();
        battle.Field[0].GetDamage(100, AttackEffect.Nothing);
        Assert.Equal(GameState.Win, battle.State);
        var events = new List<GameState>();
        GamePlayStateChangeCallBack onState = (state, _) => events.Add(state);
        // Attached only after the win, so the list holds nothing but changes caused by the calls
        // below, and it must stay empty.
        GamePlayManager.OnGamePlayStateChange += onState;

        battle.Battle.ChangeTouchState(true);
        battle.Battle.ChangeTouchState(false);
        battle.Battle.ChangeGameState(GameState.Play);
        battle.Battle.ChangeGameState(GameState.Loss);
        GamePlayManager.BaseGetDamage(1000, IsBoss: false);

        GamePlayManager.OnGamePlayStateChange -= onState;
        Assert.Empty(events);
        Assert.Equal(GameState.Win, battle.State);
        Assert.Equal(200, battle.Health);
    }

    /// <summary>
    /// Each row reaches its end state by a different route, then leaves through QuitGame.
    /// </summary>
    [Theory]
    [InlineData(GameState.Win, true)]
    [InlineData(GameState.Loss, false)]
    [InlineData(GameState.Quit, false)]
    public void Continuing_reports_the_result_once_and_only_a_win_moves_on_a_stage(GameState end, bool won)
    {
        var enemy = BattleData.Enemy();
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(enemy)));
        battle.RunToPlay();
        switch (end)
        {
            case GameState.Win:
                battle.Field[0].GetDamage(100, AttackEffect.Nothing);
                // The run gives the win display time to be asked for before the feedback log is
                // read.
                battle.Run(2.1f);
                Assert.Contains("ShowWin", BattleData.Feedback.Log.Calls);
                break;
            case GameState.Loss:
                GamePlayManager.BaseGetDamage(1000, IsBoss: false);
                break;
            default:
                battle.Battle.ChangeGameState(GameState.Quit);
                break;
        }

        Assert.Equal(end, battle.State);
        Assert.False(battle.Battle.IsShooting);
        // Called twice on purpose: the second call must add neither another progress event nor
        // another stage. A win moves the player from stage 1 to 2, and the other two endings leave
        // it at 1.
        battle.Battle.QuitGame();
        battle.Battle.QuitGame();

        Assert.Equal([(won, 1)], battle.Analytics.ProgressEvents);
        Assert.Equal(won ? 2 : 1, GameServices.Player.Stage);
        Assert.Same(battle.Battle.RewardOfGame, battle.Manager.LastReward);
        // The menu is given up to three seconds of frames to become the active scene.
        Assert.True(battle.RunUntil(() => Scenes.MainMenu.IsActive(), 3f));
    }

    [Fact]
    public void The_opening_waits_four_seconds_of_game_time_and_neither_quitting_nor_an_empty_field_wins_it()
    {
        using var battle = new BattleFixture(BattleData.Stage());
        // At half speed, the four seconds of game time take eight seconds of frames, which tells a
        // wait on scaled time from one on real time.
        battle.Host.Clock.TimeScale = 0.5f;
        var character = Assert.IsType<CharacterManager>(BattleLinks.Character);
        Assert.Same(CharacterManager.Instance, character);
        Assert.Equal(GameState.Start, battle.State);
        Assert.Equal(CharacterState.Rest, character.State);

        // 1.9 seconds of frames are 0.95 of game time and the next 0.2 bring it to 1.05, so the
        // character must start shooting at about one second.
        battle.Run(1.9f);
        Assert.Equal(CharacterState.Rest, character.State);
        battle.Run(0.2f);
        Assert.Equal(CharacterState.Shooting, character.State);

        // The stage has no enemies, yet during the opening it does not count as clear. A requested
        // win, a touch and a hit of 50 are ignored as well.
        Assert.False(battle.Enemies.CheckStageIsClear());
        battle.Battle.ChangeGameState(GameState.Win);
        battle.Battle.ChangeTouchState(true);
        GamePlayManager.BaseGetDamage(50, IsBoss: false);
        // This brings the frames to 7.8 seconds, 3.9 of game time, just short of the end; the next
        // 0.2 cross it.
        battle.Run(5.7f);
        Assert.Equal(GameState.Start, battle.State);
        Assert.Equal(200, battle.Health);
        Assert.False(battle.Battle.StageReleased);

        battle.Run(0.2f);
        Assert.Equal(GameState.Play, battle.State);
        Assert.True(battle.Battle.StageReleased);
        Assert.Equal(["StartShooting"], ((StandInBattleGuns)BattleLinks.Guns).Log.Calls);
    }

    [Fact]
    public void Quitting_during_the_opening_ends_the_battle_as_a_loss_and_the_opening_does_not_restart_it()
    {
        using var battle = new BattleFixture(Quiet());
        battle.Run(1f);

        battle.Battle.ChangeGameState(GameState.Quit);
        // One second has passed already, so four more go beyond the point where the opening would
        // have released the stage and switched to Play.
        battle.Run(4f);

        Assert.Equal(GameState.Quit, battle.State);
        Assert.False(battle.Battle.StageReleased);
        Assert.Empty(battle.Field);
    }

    /// <summary>
    /// Damage is set by each call, so 25 then 40 gives 1.4 and not 1.65. Gold adds up, 1 + 0.5 -
    /// 0.2 = 1.3, and is then multiplied by the coin bonus of 1.5 to 1.95. Fire rate is 1.6 * 1.25
    /// = 2, and a speed reduction of 0.2 leaves a factor of 0.8.
    /// </summary>
    [Fact]
    public void Boosts_set_or_add_by_percent_and_the_bonuses_multiply_in()
    {
        using var battle = new BattleFixture(Quiet(), beforeBattle: () =>
        {
            BonuseStatManager.ChangeBonusStat(BonusStatType.CoinMultiplier, 0.5f);
            BonuseStatManager.ChangeBonusStat(BonusStatType.FireRateAmplifier, 0.25f);
            BonuseStatManager.ChangeBonusStat(BonusStatType.EnemySpeedReduction, 0.2f);
        });
        var manager = battle.Battle;

        manager.ChangeDamageBoost(25);
        manager.ChangeDamageBoost(40);
        manager.ChangeFirerateBoost(60);
        manager.ChangeGoldBoost(50);
        manager.ChangeGoldBoost(-20);

        Assert.Equal(1.4f, manager.DamageBoost, 5);
        Assert.Equal(1.6f * 1.25f, manager.FirerateBoost, 5);
        Assert.Equal(1.5f * 1.3f, manager.GoldBoost, 5);
        Assert.Equal(0.8f, manager.SpeedReduction, 5);
    }
}
