/*
 * Tests where a claimed reward ends up in the menu and in battle, and when it is shown as a flying
 * drop. ProfileScope supplies a recording sink, a recording presentation and a fresh wallet; Claim
 * routes each reward to one of them by its type and the active scene. The tests then read the
 * recorded calls and the wallet. Two nested helpers count claim notifications and delay the
 * arrival of dropped items.
 */
using System.Numerics;

namespace BoltBarrage.Game.Tests.progression;

[Collection("Statics")]
public class RewardClaimTests
{
    /// <summary>Type, count, what claiming it in the menu does, and what it does in battle.</summary>
    public static TheoryData<RewardType, int, string, string> Effects => new()
    {
        { RewardType.Coin, 3, "coins 30", "AddBattleCoin 30,0" },
        { RewardType.Gem, 5, "gems 7", "AddBattleReward Gem 5" },
        { RewardType.Heal, 20, "", "RepairBase 20" },
        { RewardType.QuestStar, 4, "AddQuestStars 4", "AddQuestStars 4" },
        { RewardType.Star, 6, "stars 6", "AddBattleReward Star 6" },
        { RewardType.Energy, 3, "energy 23", "AddBattleReward Energy 3" },
        { RewardType.LaserGun, 1, "laser gun level 1", "laser gun level 1" },
        { RewardType.CommonRobotBox, 1, "AddLootBox CommonRobotBox 1", "AddBattleReward CommonRobotBox 1" },
        { RewardType.RareRobotBox, 2, "AddLootBox RareRobotBox 2", "AddBattleReward RareRobotBox 2" },
        { RewardType.CommonLoot, 3, "AddLootBox Common 3", "AddBattleReward CommonLoot 3" },
        { RewardType.RareLoot, 1, "AddLootBox Rare 1", "AddBattleReward RareLoot 1" },
        { RewardType.EpicLoot, 1, "AddLootBox Epic 1", "AddBattleReward EpicLoot 1" },
        { RewardType.LegendryLoot, 4, "AddLootBox Legendry 4", "AddBattleReward LegendryLoot 4" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_type_reaches_its_sink_in_the_menu_and_the_battles_pending_rewards_in_battle(
        RewardType type, int count, string inMenu, string inBattle)
    {
        // Each pass gets its own scope, since the wallet is static and the menu claim would
        // otherwise show up in the battle result.
        foreach (var battle in new[] { false, true })
        {
            using var scope = new ProfileScope();
            if (battle)
            {
                scope.EnterBattle();
                // Loading the battle scene must not replace the player, or the wallet checks below
                // would look at another profile.
                Assert.Same(scope.Player, Player.Instance);
            }

            // Type and Count are set through the initializer because the constructor with a count
            // reduces boxes to one, and rows such as RareRobotBox 2 need their number kept.
            var reward = new CountingReward { Type = type, Count = count };
            reward.Claim(Vector3.Zero, withDrop: false);

            // The outcome is written as one text: sink calls first, then whatever differs from a
            // fresh profile. An effect that should not happen therefore makes the comparison fail
            // too, for example gems credited in battle, where they should only be pending.
            var effects = scope.Sinks.Calls.ToList();
            if ((double)Player.Coins.Coins != 0)
            {
                effects.Add("coins " + Player.Coins.Coins);
            }

            // A fresh profile has 2 gems, so 2 means untouched and a claim of 5 reads as "gems 7".
            if (Player.Gems.Gems != 2)
            {
                effects.Add("gems " + Player.Gems.Gems);
            }

            if (Player.Stars != 0)
            {
                effects.Add("stars " + Player.Stars);
            }

            // A full tank of 20 to begin with; rewards go past the maximum.
            if (Engine.GameObject.FindObjectOfType<EnergyManager>() is { } energy)
            {
                effects.Add("energy " + energy.CurrentEnergy);
            }

            // Level 0 means the gun is not owned. The reward raises it to 1 in the menu and in
            // battle alike, without going through a sink.
            var laser = GunCollection.Instance.DataOf(GunType.LaserGun)!.Level;
            if (laser != 0)
            {
                effects.Add("laser gun level " + laser);
            }

            Assert.Equal(battle ? inBattle : inMenu, string.Join("; ", effects));
            Assert.Equal(1, reward.Claims);
            // With withDrop false nothing may fly, whatever the type or scene.
            Assert.Empty(scope.Presentation.Drops);
        }
    }

    [Fact]
    public void A_drop_flies_from_the_given_position_or_from_the_interface_before_the_reward_lands()
    {
        using var scope = new ProfileScope();
        var origin = new Vector3(1, 2, 3);
        var at = new Vector3(-4, 0, 9);
        scope.Presentation.DropOrigin = origin;
        var order = new List<string>();
        // The handler notes how many drops were recorded when the gems changed. One drop by then
        // shows that the item flew first and the credit followed.
        Player.OnGemChanged += (_, _) => order.Add("gems credited after " + scope.Presentation.Drops.Count + " drop");

        // Vector3.Zero serves as "no position given", so this drop starts from the presentation's
        // DropOrigin. The later claims pass a real position, which is used as it is.
        new Reward(RewardType.Gem, 5).Claim(Vector3.Zero, withDrop: true);
        new Reward(RewardType.CommonLoot, 1).Claim(at, withDrop: true);
        new Reward(RewardType.Heal, 10).Claim(at, withDrop: true);
        new Reward(RewardType.LaserGun, 1).Claim(at, withDrop: true);

        // The heal and the laser gun are claimed with a drop as well but leave no entry. The false
        // in each entry is the battle flag.
        Assert.Equal(
            [(RewardType.Gem, origin, false), (RewardType.CommonLoot, at, false)],
            scope.Presentation.Drops);
        Assert.Equal(["gems credited after 1 drop"], order);
    }

    [Fact]
    public void Dropped_quest_stars_count_at_once_and_not_again_when_the_icons_land()
    {
        using var scope = new ProfileScope();
        var slow = new SlowPresentation();
        // Replaced after the scope is built, because the scope starts with its own instant
        // presentation, which would not let the test hold back the arrival.
        ProgressionLinks.RewardPresentation = slow;

        new Reward(RewardType.QuestStar, 7).Claim(new Vector3(0, 1, 0), withDrop: true);
        Assert.Equal(["AddQuestStars 7"], scope.Sinks.Calls);

        // The shares 1, 1 and 5 add up to the 7 stars already counted. If arrivals credited stars
        // too, further calls would be recorded.
        slow.Arrive(1);
        slow.Arrive(1);
        slow.Arrive(5);
        Assert.Equal(["AddQuestStars 7"], scope.Sinks.Calls);
    }

    [Fact]
    public void An_owned_laser_gun_and_a_heal_in_the_menu_change_nothing()
    {
        using var scope = new ProfileScope();
        // The gun is put at level 3 before the claim, so the reward finds it already owned.
        GunCollection.Instance.DataOf(GunType.LaserGun)!.ChangeLevel(3, true);
        var laser = new CountingReward { Type = RewardType.LaserGun, Count = 1 };
        var heal = new CountingReward { Type = RewardType.Heal, Count = 50 };

        laser.Claim(Vector3.Zero, withDrop: true);
        heal.Claim(Vector3.Zero, withDrop: true);

        Assert.Empty(scope.Sinks.Calls);
        Assert.Empty(scope.Presentation.Drops);
        // Even a claim that changes nothing notifies once through OnClaime, so code hooked there
        // still runs.
        Assert.Equal((1, 1), (laser.Claims, heal.Claims));
    }

    [Fact]
    public void A_reward_of_a_negative_count_is_refused_by_the_wallet()
    {
        using var scope = new ProfileScope();
        // The constructor accepts the negative count; the refusal comes at the claim. Gems stay at
        // the starting 2, stars at 0, and each refusal logs one error line.
        new Reward(RewardType.Gem, -5).Claim(Vector3.Zero, withDrop: false);
        new Reward(RewardType.Star, -3).Claim(Vector3.Zero, withDrop: false);

        Assert.Equal((2, 0), (Player.Gems.Gems, Player.Stars));
        Assert.Equal(2, scope.Errors().Length);
    }

    private sealed class CountingReward : Reward
    {
        public int Claims { get; private set; }

        /// <summary>
        /// Claim calls this hook, so the counter shows whether a claim finished exactly once.
        /// </summary>
        protected override void OnClaime() => Claims++;
    }

    /// <summary>Holds the flying items until the test lets them arrive.</summary>
    private sealed class SlowPresentation : IRewardPresentation
    {
        /// <summary>
        /// Holds just the callback of the latest drop, and is null until something is dropped, in
        /// which case Arrive does nothing.
        /// </summary>
        private Action<int>? mOnArrived;

        public Vector3 DropOrigin => Vector3.Zero;

        public void DropReward(Reward reward, Vector3 from, bool inBattle, Action<int>? onItemArrived) => mOnArrived = onItemArrived;

        public string? GetRewardImage(RewardType type, bool isLargeIcone) => null;

        /// <summary>
        /// Reports that a part of the reward has landed. The test chooses the shares, and can call
        /// this repeatedly for one drop.
        /// </summary>
        public void Arrive(int share) => mOnArrived?.Invoke(share);
    }
}
