/*
 * Checks the HUD's two timed pop-ups, perk countdown signs and reward notices, in a quiet battle.
 * The waits in a test add up, so each check depends on the spans run before it. Both pop-ups
 * return to a free list, so the tests also look at reuse and allocation.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.hud;

[Collection("Statics")]
public class PerkSignAndNoticeTests
{
    [Fact]
    public void A_timed_perk_gets_a_sign_that_empties_with_its_time_and_a_perk_without_time_gets_none()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        var freeze = new GameObject("Freeze").AddComponent<FreezeEnemyPerk>();
        freeze.BaseDuration = 2f;
        var mines = new GameObject("Mines").AddComponent<LandMinePerk>();

        Assert.Null(battle.Signs.ShowPerk(mines));
        var sign = battle.Signs.ShowPerk(freeze)!;
        Assert.True(sign.IsCounting);
        battle.Seconds(1f);
        // One of the two seconds is gone, so about half is left; the range leaves room for frame
        // steps.
        Assert.InRange(sign.IconeImage.Value, 0.4f, 0.6f);
        Assert.Equal(1f, sign.Opacity);
        battle.Seconds(1.1f);
        Assert.False(sign.IsCounting);
        // Counting ended by 2.1 s, but the sign goes inactive only after this further wait.
        battle.Seconds(0.5f);
        Assert.False(sign.Active);

        // Back on the free list: the next perk reuses it.
        Assert.Same(sign, battle.Signs.ShowPerk(freeze));
        Assert.Single(battle.Signs.Signs);
    }

    [Fact]
    public void A_reward_notice_fades_in_holds_three_seconds_of_real_time_and_fades_out()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        RewardShowingManager.ShowReward(Engine.UI.UiIcons.Heart, "+20");
        var notice = Assert.Single(battle.Notices.Notices, static n => n.Showing);
        Assert.Equal("+20", notice.AmountText.Text);
        battle.Seconds(0.6f);
        Assert.Equal(1f, notice.Opacity);
        // 3.5 s in total: still showing. The measured 0.6 s below carry it past its end, at 4.1 s.
        battle.Seconds(2.9f);
        Assert.True(notice.Showing);

        // Fading out and going back to the free list costs nothing in the battle's frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        battle.Seconds(0.6f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(notice.Showing);
    }
}
