/*
 * Runs whole battles through BattleFixture to check the warbots that fight beside the player and
 * the Uzi perk's gun. For warbots, Deck builds and equips a roster before the battle starts, and
 * WarbotGPManager fields it on the first play; the tests then let time run and read state,
 * position and shots. The Uzi tests switch the gun on directly and follow it until it is off
 * again. Managers are reached through static instances, so both classes share one test collection
 * and don't run side by side.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Game.Tests.battle;

namespace BoltBarrage.Game.Tests.arsenal;

[Collection("Statics")]
public class WarbotBattleTests
{
    /// <summary>
    /// One boss with a billion health, so the battle isn't won while a test is still measuring.
    /// </summary>
    private static Stage Quiet() => BattleData.Stage(BattleData.Info(BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss), health: 1e9));

    private static readonly Vector3[] Points = [new(-10f, 0f, 15f), new(10f, 0f, 15f)];

    /// <summary>A lasting roster with one warbot of each given kind unlocked and equipped, from a small authored roster.</summary>
    private static WarBotManager Deck(WarbotContent content, params Warbot.Type[] equipped)
    {
        var carrier = new GameObject(WarBotManager.ObjectName);
        // The roster is made before the battle and has to outlive the scene load that brings the
        // battle in.
        GameObject.DontDestroyOnLoad(carrier);
        var roster = carrier.AddComponent<WarBotManager>();
        // The authored content is set before the defaults and the startup, which work on the
        // robots it lists.
        roster.Content = content;
        roster.LoadDefaults();
        roster.Startup();
        foreach (var type in equipped)
        {
            var data = roster.GetWarBotData(type)!;
            data.ChangeRank(Rank.Private);
            Assert.True(roster.AddWarbotToDeck(data, out _));
        }

        return roster;
    }

    /// <summary>
    /// An effect strength of 0 also switches the effect type to none, so a plain robot carries no
    /// poison.
    /// </summary>
    private static WarbotDefinition Robot(Warbot.Type type, float fireRate = 2f, int bullets = 1, float effectDps = 0f) => new()
    {
        Type = type,
        BaseDps = 10,
        UnlockCost = 100,
        BaseHP = 10,
        Gun = new RobotGunData
        {
            AimType = AimingType.LockToTarget,
            FireRate = fireRate,
            BulletPerShot = bullets,
            BulletSpeed = 80f,
            EffectType = effectDps > 0f ? AttackEffect.Poison : AttackEffect.Nothing,
            EffectDuration = 3f,
            EffectDPSMultiplier = effectDps,
        },
    };

    private static WarbotContent Content(params WarbotDefinition[] robots) => new()
    {
        Robots = robots,
        RanksColor = [.. Enumerable.Repeat(SceneColor.White, 8)],
        Placement = Points,
    };

    [Fact]
    public void The_deck_comes_in_once_on_the_first_play_each_warbot_on_its_own_point_growing_in()
    {
        var content = Content(Robot(Warbot.Type.MGBot), Robot(Warbot.Type.AcidBot));
        // Equipped in the opposite order to the content, so the check below shows that the deck's
        // order decides who comes in first and on which point.
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => Deck(content, Warbot.Type.AcidBot, Warbot.Type.MGBot));
        var manager = WarbotGPManager.Instance!;
        Assert.Empty(manager.Fielded);
        battle.RunToPlay();
        Assert.Equal([Warbot.Type.AcidBot, Warbot.Type.MGBot], manager.Fielded.Select(w => w.TypeOfBot));
        var first = manager.Fielded[0];
        Assert.Equal(Warbot.State.Getin, first.CurrentSate);
        Assert.Equal(StageFixtures.Layout.BasePosition + Points[0], first.Transform.Position);
        Assert.Equal(StageFixtures.Layout.BasePosition + Points[1], manager.Fielded[1].Transform.Position);
        // 0.1 s in, the warbot is only part of its size; at 0.3 s it must be full size and
        // fighting.
        battle.Run(0.1f);
        Assert.InRange(first.Transform.LocalScale.X, 0.3f, 0.8f);
        battle.Run(0.2f);
        Assert.Equal((Warbot.State.Fighting, 1f), (first.CurrentSate, first.Transform.LocalScale.X));

        // Going to the perk screen and back enters play a second time, which must not field the
        // deck again.
        battle.Battle.ChangeGameState(GameState.ShowPerks);
        battle.Battle.ChangeGameState(GameState.Play);
        Assert.Equal(2, manager.Fielded.Count);
    }

    [Fact]
    public void A_warbot_past_the_last_point_stands_on_the_last_one()
    {
        // Three robots for two points: the third has no point of its own and shares the second
        // one's.
        var content = Content(Robot(Warbot.Type.MGBot), Robot(Warbot.Type.AcidBot), Robot(Warbot.Type.LaserBot));
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => Deck(content, Warbot.Type.MGBot, Warbot.Type.AcidBot, Warbot.Type.LaserBot));
        battle.RunToPlay();
        var manager = WarbotGPManager.Instance!;
        Assert.Equal(manager.Fielded[1].Transform.Position, manager.Fielded[2].Transform.Position);
    }

    [Fact]
    public void A_warbot_fires_at_its_own_rate_whatever_the_battle_boost_with_the_rosters_damage_and_the_effect_as_it_stands()
    {
        var content = Content(Robot(Warbot.Type.AcidBot, fireRate: 2f, effectDps: 0.5f));
        WarBotManager roster = null!;
        using var battle = new BattleFixture(Quiet(), beforeBattle: () => roster = Deck(content, Warbot.Type.AcidBot));
        battle.Invulnerable();
        // Set before play starts, so a warbot that wrongly took the boost would show it in its
        // shot count.
        battle.Battle.ChangeFirerateBoost(300);
        battle.RunToPlay();
        // Lets the warbot finish growing in, so the counting starts while it is already firing.
        battle.Run(0.3f);

        var shooter = (ShooterWarbot)WarbotGPManager.Instance!.Fielded[0];
        var before = shooter.ShotsFired;

        // Its bullets wait in the pool from its first volley on: firing copies none.
        var host = BoltBarrage.Engine.EngineHost.Current;
        var copies = host.CopiesMade;
        battle.Run(3f);
        // 2 shots a second for 3 s are 6, with the boost left out.
        Assert.Equal(6, shooter.ShotsFired - before);
        Assert.Equal(0, host.CopiesMade - copies);

        var data = roster.GetWarBotData(Warbot.Type.AcidBot)!;
        Assert.Equal(data.DamageValue, (double)shooter.Property.Damage, 6);
        // Damage per shot is the damage per second shared over the shots: 10 / 2 = 5.
        Assert.Equal(10.0 / 2.0, (double)shooter.Property.Damage, 6);
        // The effect strength arrives as the authored 0.5; it is not multiplied by the warbot's
        // damage.
        Assert.Equal((0.5, 1f, AttackEffect.Poison), ((double)shooter.Property.EffectDPS, shooter.Property.Accuracy, shooter.Property.EffectType));
        Assert.Equal(shooter.Range, shooter.Property.Range);
    }
}

[Collection("Statics")]
public class UziTests
{
    private static Stage Quiet() => BattleData.Stage(BattleData.Info(BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss), health: 1e9));

    [Fact]
    public void The_uzi_fires_at_the_main_guns_level_rate_for_its_time_then_shrinks_and_gives_the_hand_back()
    {
        using var battle = new BattleFixture(Quiet());
        battle.Invulnerable();
        // A strong boost, so a rate that took it in would land far outside the range of shots
        // expected below.
        battle.Battle.ChangeFirerateBoost(500);
        battle.RunToPlay();
        var uzi = UZI.Instance!;
        var hand = CharacterManager.Instance!.RightHand!;
        Assert.Equal(UZI.State.Disable, uzi.CurrentSate);

        uzi.Enable(20f);
        // The Uzi takes the place of the right hand, so the hand is hidden for as long as the gun
        // is out.
        Assert.False(hand.ActiveSelf);
        Assert.True(uzi.UziObject!.ActiveSelf);
        battle.Run(0.3f);
        Assert.Equal(UZI.State.Shooting, uzi.CurrentSate);
        var rate = GunManager.Instance!.MainGun!.GunProperty.FireRate;
        Assert.True(rate > 0f);

        battle.Run(19.9f);
        // The count is taken over 20 - 0.22 = 19.78 s and may be off by 3 shots. At a rate of 5,
        // for example, that is 98.9, so 96 to 101 shots would pass.
        var expected = (20f - 0.22f) * rate;
        Assert.InRange(uzi.ShotsFired, expected - 3, expected + 3);
        // 20.7 s after switching on, the shrinking must be over too; only then is the hand back.
        battle.Run(0.5f);
        Assert.Equal(UZI.State.Disable, uzi.CurrentSate);
        Assert.True(hand.ActiveSelf);
        Assert.False(uzi.UziObject.ActiveSelf);
        Assert.Equal((double)GunManager.Instance.MainGun.GunProperty.Damage, (double)uzi.Property.Damage, 6);
    }

    [Fact]
    public void A_scene_change_away_from_the_battle_switches_the_uzi_off_at_once()
    {
        using var battle = new BattleFixture(Quiet());
        battle.RunToPlay();
        var uzi = UZI.Instance!;
        uzi.Enable(30f);
        battle.Run(0.5f);
        GameManager.Instance!.ChangeScene(Scenes.MainMenu);
        // No frame runs after the scene change and most of the 30 s are still left, so the
        // switch-off has to happen within the call, without the shrinking.
        Assert.Equal(UZI.State.Disable, uzi.CurrentSate);
        Assert.True(CharacterManager.Instance!.RightHand!.ActiveSelf);
    }
}
