/*
 * Checks buying and levelling guns, the wallet that pays, and how levels are saved and loaded. A
 * test opens a ProfileScope, takes a Gun or its data record from GunCollection.Instance, fills the
 * Player wallets and calls Upgrade, CheckForUpgarde or ChangeLevel. The outcome is read from the
 * record's level, the wallets and stars, the static GunManager events, and the alerts and drops
 * the scope records. Gun and record describe the same gun, so a level set on the record shows at
 * once in the gun's lock.
 */
using System.Numerics;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Game.Tests.progression;

/// <summary>
/// Wallets, gun collection and events are static, so these tests must not run beside others that
/// use them; sharing the collection name makes xUnit run them one after another.
/// </summary>
[Collection("Statics")]
public class GunUpgradeTests
{
    /// <summary>
    /// An arbitrary place that is handed to Upgrade and must come back unchanged as the origin of
    /// the star drop.
    /// </summary>
    private static readonly Vector3 CardPosition = new(300, 200, 0);

    [Fact]
    public void A_fresh_profile_owns_only_the_main_gun_at_level_1()
    {
        using var scope = new ProfileScope();
        var guns = GunCollection.Instance;
        guns.LoadDefaults();

        Assert.Equal(GunType.MG, guns.UnlockOrder[0].Type);
        Assert.Equal(1, guns.UnlockOrder[0].Level);
        Assert.All(guns.UnlockOrder.Skip(1), g => Assert.Equal(0, g.Level));
        // Owning a gun and having its object active go together: a gun at level 0 stays inactive
        // and locked.
        Assert.Equal([GunType.MG], guns.Guns.Where(g => g.GameObject.ActiveSelf).Select(g => g.typeOfGun));
        Assert.False(guns.GetGunWithType(GunType.MG)!.Locked);
        Assert.True(guns.GetGunWithType(GunType.AcidGun)!.Locked);
    }

    [Fact]
    public void Buying_a_coin_gun_pays_its_base_cost_and_gives_60_stars_and_one_announcement()
    {
        using var scope = new ProfileScope();
        var gun = GunCollection.Instance.GetGunWithType(GunType.AcidGun)!;
        var announced = new List<Gun>();
        GunManager.OnGunUpgrade += announced.Add;
        Player.AddCredit(Currency.CoinSack(250));

        Assert.Equal((CurrencyType.Coin, 250d), (gun.CostOfUpgrade().Type, (double)gun.CostOfUpgrade().Coins));
        Assert.True(gun.Upgrade(CardPosition));

        Assert.Equal(1, gun.BasicData!.Level);
        Assert.Equal(0d, (double)Player.Coins.Coins);
        // The first purchase gives 60 stars, while a later level of an owned gun gives 5, as the
        // main gun's test shows.
        Assert.Equal(60, Player.Stars);
        Assert.Equal([gun], announced);
        Assert.True(gun.GameObject.ActiveSelf);
        Assert.Equal([(RewardType.Star, CardPosition, false)], scope.Presentation.Drops);
    }

    [Fact]
    public void Buying_a_gem_gun_pays_its_gem_cost_and_leaves_the_coins()
    {
        using var scope = new ProfileScope();
        var gun = GunCollection.Instance.GetGunWithType(GunType.EMPGun)!;
        Assert.True(gun.BasicData!.BuyWithGem);
        var price = gun.BasicData.GemCost;
        // A fresh profile already holds 2 gems, so adding price − 2 makes the wallet match the
        // price exactly and the purchase leaves 0.
        Player.AddCredit(Currency.GemSack(price - 2));
        Player.AddCredit(Currency.CoinSack(100_000));

        Assert.Equal((CurrencyType.Gem, price), (gun.CostOfUpgrade().Type, gun.CostOfUpgrade().Gems));
        Assert.True(gun.Upgrade(CardPosition));

        Assert.Equal((1, 0, 100_000d), (gun.BasicData.Level, Player.Gems.Gems, (double)Player.Coins.Coins));

        // Owned, it levels with coins like every other gun.
        Assert.Equal(CurrencyType.Coin, gun.CostOfUpgrade().Type);
    }

    [Fact]
    public void The_main_gun_levels_for_40_times_the_damage_per_second_the_next_level_adds()
    {
        using var scope = new ProfileScope();
        var gun = GunCollection.Instance.GetGunWithType(GunType.MG)!;
        // The base is set by hand so that the cost below can be worked out on paper and does not
        // move with the shipped gun data.
        gun.BasicData!.GunBaseDPS = 15;

        // 15 × 1.035 + 0.2 − 15 = 0.725 more damage per second, × 40.
        Assert.Equal(29d, (double)gun.CostOfUpgrade().Coins, 4);

        // One coin short of 29: the refusal must leave level, coins and stars alone and show one
        // alert.
        Player.AddCredit(Currency.CoinSack(28));
        Assert.False(gun.Upgrade(CardPosition));
        Assert.Equal(1, gun.BasicData.Level);
        Assert.Equal(28d, (double)Player.Coins.Coins);
        Assert.Equal([("Not Enough Coins", "سکه شما کافی نیست")], scope.Alerts.Shown);
        Assert.Equal(0, Player.Stars);

        Player.AddCredit(Currency.CoinSack(1));
        Assert.True(gun.Upgrade(CardPosition));
        Assert.Equal(2, gun.BasicData.Level);
        Assert.Equal(5, Player.Stars);
        // The cost is a floating-point product, so a tiny remainder may stay in the wallet after
        // paying 29 of 29; an exact zero would be too strict.
        Assert.True((double)Player.Coins.Coins < 0.001);
    }

    [Fact]
    public void A_locked_store_gun_goes_to_the_store_and_pays_nothing()
    {
        using var scope = new ProfileScope();
        var gun = GunCollection.Instance.GetGunWithType(GunType.PortalGun)!;
        Assert.True(gun.BasicData!.BuyWithIAP);
        Player.AddCredit(Currency.CoinSack(1_000_000));
        Player.AddCredit(Currency.GemSack(1_000));
        // Both wallets are full, so a refusal here cannot come from a lack of money, only from the
        // gun being a store gun that is not owned.
        var announced = 0;
        GunManager.OnGunUpgrade += _ => announced++;

        Assert.False(gun.Upgrade(CardPosition));

        // The gems are the 1,000 added plus the 2 of a fresh profile: nothing was taken from
        // either wallet.
        Assert.Equal((0, 0, 1_000_000d, 1_002), (gun.BasicData.Level, announced, (double)Player.Coins.Coins, Player.Gems.Gems));
        Assert.Empty(scope.Presentation.Drops);
        Assert.Equal([(IAPManager.NotAvailableEn, IAPManager.NotAvailableFa)], scope.Alerts.Shown);
    }

    // Which wallet pays: gems for a locked gem gun, coins otherwise; a locked store gun never.
    [Theory]
    [InlineData(GunType.AcidGun, 0, 249, 1000, false)]
    [InlineData(GunType.AcidGun, 0, 250, 0, true)]
    [InlineData(GunType.EMPGun, 0, 100_000, 39, false)]
    [InlineData(GunType.EMPGun, 0, 0, 40, true)]
    [InlineData(GunType.EMPGun, 1, 0, 1000, false)]
    [InlineData(GunType.EMPGun, 1, 1000, 0, true)]
    [InlineData(GunType.PortalGun, 0, 1_000_000, 1000, false)]
    [InlineData(GunType.PortalGun, 2, 1_000_000, 0, true)]
    public void An_upgrade_is_available_when_the_paying_wallet_covers_it(GunType type, int level, int coins, int gems, bool available)
    {
        using var scope = new ProfileScope();
        var gun = GunCollection.Instance.GetGunWithType(type)!;
        // The level is set as a load would set it, without an announcement. With EMPGun, level 0
        // makes the 40 gems decide and level 1 makes the coins decide, whatever the other wallet
        // holds.
        gun.BasicData!.ChangeLevel(level, true);
        // The rows with 39 and 40 gems stand on this price, so a change to the gun data fails here
        // with a clear cause.
        Assert.Equal(40, GunCollection.Instance.DataOf(GunType.EMPGun)!.GemCost);
        // The wallets are assigned and not credited, so the 2 starting gems do not count and 39
        // stays one short of 40.
        Player.Gems.Gems = gems;
        Player.Coins.Coins = coins;
        var reported = new List<Gun>();
        GunManager.OnUpgradeAvailable += reported.Add;

        Assert.Equal(available, gun.CheckForUpgarde());
        // The check both answers and reports: a gun that can be paid for is raised once in
        // OnUpgradeAvailable, and one that cannot is not raised.
        Assert.Equal(available ? [gun] : [], reported);
    }

    [Fact]
    public void Setting_a_level_announces_it_unless_it_is_the_load()
    {
        using var scope = new ProfileScope();
        var record = GunCollection.Instance.DataOf(GunType.Sniper)!;
        var announced = new List<GunType>();
        GunManager.OnGunUpgrade += gun => announced.Add(gun.typeOfGun);

        // True means the level comes from a load. The event stays silent, yet the gun is unlocked
        // all the same.
        record.ChangeLevel(3, true);
        Assert.Empty(announced);
        Assert.True(GunCollection.Instance.GetGunWithType(GunType.Sniper)!.Locked == false);

        // The level is 3 already, so the announcement follows from the call and not from a change
        // in the number.
        record.ChangeLevel(3, false);
        Assert.Equal([GunType.Sniper], announced);
    }

    [Fact]
    public void Levels_save_under_the_gun_names_and_load_back_skipping_what_is_odd()
    {
        int[] levels;
        Dictionary<string, object?> saved = [];
        using (var scope = new ProfileScope())
        {
            var guns = GunCollection.Instance;
            guns.LoadDefaults();
            guns.DataOf(GunType.MG)!.ChangeLevel(7, true);
            guns.DataOf(GunType.Sniper)!.ChangeLevel(2, true);
            guns.SaveData(ref saved);
            levels = guns.UnlockOrder.Select(g => g.Level).ToArray();
            // Each gun in UnlockOrder gets a key, including those at level 0.
            Assert.Equal(guns.UnlockOrder.Select(g => g.Type.ToString()).Order(), saved.Keys.Order());
            Assert.Equal(7, saved["MG"]);
        }

        using (var scope = new ProfileScope())
        {
            var guns = GunCollection.Instance;
            // The round trip through JSON gives the loader the value types a real save file would
            // give, not the boxed ints SaveData put in.
            guns.LoadData(new Version(1, 0), JsonRoundTrip.Of(saved));
            Assert.Equal(levels, guns.UnlockOrder.Select(g => g.Level));
            Assert.True(guns.GetGunWithType(GunType.Sniper)!.GameObject.ActiveSelf);
        }

        // A bought gun keeps its level when another key is missing, unknown or out of range.
        var odd = JsonRoundTrip.Of(saved);
        odd.Remove("Sniper");
        odd["Railgun"] = 4;
        odd["AcidGun"] = -3;
        odd["FreezeGun"] = "lots";
        odd["MG"] = 0;
        odd["WaveGun"] = 5;
        using (var scope = new ProfileScope())
        {
            // The log sink is shared with other tests, so only lines written after this mark are
            // looked at.
            var mark = LogCapture.Sink.Lines.Count;
            var guns = GunCollection.Instance;
            // These levels differ from a fresh profile's 0, which shows that a missing key
            // (Sniper) and an unreadable value (FreezeGun) leave the present level in place.
            guns.DataOf(GunType.Sniper)!.ChangeLevel(4, true);
            guns.DataOf(GunType.FreezeGun)!.ChangeLevel(2, true);

            guns.LoadData(new Version(1, 0), odd);

            // AcidGun's -3 ends as 0 and the main gun's 0 ends as 1, since the main gun is never
            // unowned. WaveGun's valid 5 is still taken, so one bad key does not stop the rest.
            Assert.Equal(
                (1, 4, 0, 2, 5),
                (guns.DataOf(GunType.MG)!.Level, guns.DataOf(GunType.Sniper)!.Level, guns.DataOf(GunType.AcidGun)!.Level,
                    guns.DataOf(GunType.FreezeGun)!.Level, guns.DataOf(GunType.WaveGun)!.Level));
            var errors = LogCapture.Sink.Lines.Skip(mark).Where(l => l.Level == LogLevel.Error && l.Message.StartsWith("[GunManager]", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
            Assert.Contains("[GunManager] Saved key \"Railgun\" names no gun; skipped", errors);
            Assert.Contains(errors, e => e.Contains("AcidGun", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("MG", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_laser_gun_reward_unlocks_the_laser_gun_once()
    {
        using var scope = new ProfileScope();
        var announced = 0;
        GunManager.OnGunUpgrade += gun => announced += gun.typeOfGun == GunType.LaserGun ? 1 : 0;

        new Reward(RewardType.LaserGun, 1).Claim(Vector3.Zero, withDrop: true);
        // The second claim must neither raise the gun to level 2 nor announce it again.
        new Reward(RewardType.LaserGun, 1).Claim(Vector3.Zero, withDrop: true);

        Assert.Equal((1, 1), (GunCollection.Instance.DataOf(GunType.LaserGun)!.Level, announced));
    }
}
