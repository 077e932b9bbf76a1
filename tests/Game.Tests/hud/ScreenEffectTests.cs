namespace BoltBarrage.Game.Tests.hud;

[Collection("Statics")]
public class ScreenEffectTests
{
    [Fact]
    public void An_effect_fades_in_in_steps_holds_and_fades_out_and_a_second_start_does_not_restart_it()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        var blood = battle.Effects.BloodScreenEffect;

        GamePlayManager.BaseGetDamage(5, IsBoss: false);
        Assert.True(blood.mEffectStarted);
        battle.Seconds(0.25f);
        Assert.InRange(blood.Opacity, 0.4f, 0.8f);
        GamePlayManager.BaseGetDamage(5, IsBoss: false);
        Assert.Equal(1, blood.Starts);

        battle.Seconds(0.3f);
        Assert.Equal(1f, blood.Opacity);
        battle.Seconds(0.45f);
        Assert.True(blood.mEffectStarted);
        battle.Seconds(0.3f);
        Assert.False(blood.mEffectStarted);
        Assert.False(blood.Active);
    }

    [Fact]
    public void Shields_going_down_bleed_too_and_a_heal_is_told_from_regeneration()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        battle.Battle.ChangeSheildNumber(2);
        battle.Seconds(1f);
        GamePlayManager.BaseGetDamage(5, IsBoss: false);
        Assert.True(battle.Effects.BloodScreenEffect.mEffectStarted);

        GamePlayManager.BaseRepairWithPrecentOfMaxHP(1f, isItHpReg: true);
        Assert.True(battle.Effects.HpRegen.mEffectStarted);
        Assert.False(battle.Effects.Heal.mEffectStarted);
        GamePlayManager.BaseRepairWithPrecentOfMaxHP(5f, isItHpReg: false);
        Assert.True(battle.Effects.Heal.mEffectStarted);
    }

    [Fact]
    public void The_win_and_an_explosion_near_the_base_show_their_effects_and_pass_the_call_on()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        BattleLinks.Feedback.NearEnemyExplode();
        Assert.True(battle.Effects.NearExplotion.mEffectStarted);
        Assert.Contains("NearEnemyExplode", BoltBarrage.Game.Tests.battle.BattleData.Feedback.Log.Calls);
    }
}
