/*
 * Claims rewards in the middle of a quiet battle and checks which of them raise a notice, with
 * what icon and amount. All claims share one HudBattle, so its notices pile up in order.
 */
using System.Numerics;

namespace BoltBarrage.Game.Tests.hud;

[Collection("Statics")]
public class BattleRewardArrivalTests
{
    [Fact]
    public void Stars_energy_and_boxes_won_in_battle_are_told_by_notices_and_coins_fly_to_their_counter_instead()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        var from = new Vector3(640f, 360f, 0f);

        // Coins go first, while no notice is showing, so any notice found would be theirs.
        new Reward(RewardType.Coin, 1).Claim(from, withDrop: true);
        Assert.DoesNotContain(battle.Notices.Notices, static n => n.Showing);

        new Reward(RewardType.Star, 30).Claim(from, withDrop: true);
        new Reward(RewardType.Energy, 2).Claim(from, withDrop: true);
        new Reward(RewardType.RareLoot, 1).Claim(from, withDrop: true);
        new Reward(RewardType.CommonRobotBox, 1).Claim(from, withDrop: true);
        new Reward(RewardType.EpicLoot, 1).Claim(from, withDrop: false);
        // The list is compared whole and in claim order. The epic box is missing from it because
        // it was claimed without a drop.
        var shown = battle.Notices.Notices.Where(static n => n.Showing).Select(static n => (n.IconeImage.Icon, n.AmountText.Text)).ToList();
        Assert.Equal(
            [
                (RewardShowingManager.GetRewardImage(RewardType.Star, false), "30"),
                (RewardShowingManager.GetRewardImage(RewardType.Energy, false), "2"),
                (LootBoxManager.LootBoxIcon(lootBoxType.Rare), "1"),
                (LootBoxManager.LootBoxIcon(lootBoxType.CommonRobotBox), "1"),
            ],
            shown);
    }
}
