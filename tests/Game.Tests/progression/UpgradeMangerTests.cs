/*
 * Checks the upgrade manager and its per-type upgrade data: what the next level costs, what a
 * purchase does, when a perk gets a free charge, and how levels are saved and loaded. A test opens
 * a ProfileScope, builds a manager through Manager(), takes one upgrade's data from it and drives
 * that. Coins go in through the static Player, while free charges come out through
 * ProgressionLinks, where RecordingPerkCharges can stand in to collect them. The scope has to be
 * open before the manager is built, because wallet, links and alerts are shared state that it sets
 * up.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.progression;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which matters here because
/// Player and ProgressionLinks are static.
/// </summary>
[Collection("Statics")]
public class UpgradeMangerTests
{
    // Prices at a level, rounded to the nearest coin (halves to even) except damage.
    [Theory]
    [InlineData(UpgradeType.Damage, 1, 60)]
    [InlineData(UpgradeType.Damage, 3, 68)]
    [InlineData(UpgradeType.BaseHealth, 1, 72)]
    [InlineData(UpgradeType.BaseHealth, 2, 86)]                 // 86.4
    [InlineData(UpgradeType.FireRateBoostPerk, 1, 64)]          // 64.5, to the even neighbour
    [InlineData(UpgradeType.GoldBoostPerk, 1, 86)]              // 86.0
    [InlineData(UpgradeType.PowerBoostPerk, 1, 76)]             // 75.6
    [InlineData(UpgradeType.FreezeEnemyPerk, 1, 76)]            // 76.3
    [InlineData(UpgradeType.AtomicBombPerk, 1, 73)]             // 73.1
    [InlineData(UpgradeType.AtomicBombPerk, 10, 140)]           // 140.15
    public void The_next_level_costs_its_curve(UpgradeType type, int level, double price)
    {
        using var scope = new ProfileScope();
        var data = Manager().DataOfUpgrade(type)!;
        // Upgrade(level) sets the level directly and takes no coins, so a row can start anywhere
        // on the curve. Base health shows the shape: 72 at level 1, then 72 × 1.2 = 86.4 at level
        // 2, which rounds to 86.
        data.Upgrade(level);

        Assert.Equal(price, (double)data.CostForNextUpgrade(), 3);
    }

    [Fact]
    public void Buying_a_level_pays_raises_and_announces_it_and_refuses_what_the_coins_do_not_cover()
    {
        using var scope = new ProfileScope();
        var manager = Manager();
        var data = manager.DataOfUpgrade(UpgradeType.BaseHealth)!;
        var announced = new List<UpgradeType>();
        manager.OnItemUpgraded += announced.Add;
        // One coin short of the 72 that base health costs at level 1.
        Player.AddCredit(Currency.CoinSack(71));

        Assert.False(data.CheckForUpgrade());
        Assert.False(data.UpgradeWithCoin());
        Assert.Equal((1, 71d), (data.Level, (double)Player.Coins.Coins));
        // One alert for the two calls above together, so checking and then trying to buy must not
        // warn the player twice.
        Assert.Single(scope.Alerts.Shown);

        // Now exactly 72 coins are held. The price may use up the whole purse, which leaves 0 at
        // level 2.
        Player.AddCredit(Currency.CoinSack(1));
        Assert.True(data.CheckForUpgrade());
        Assert.True(data.UpgradeWithCoin());
        Assert.Equal((2, 0d), (data.Level, (double)Player.Coins.Coins));
        // A single entry proves that the refused attempt announced nothing.
        Assert.Equal([UpgradeType.BaseHealth], announced);
    }

    // Levels 6, 11, 16 ... of a perk's upgrade give that perk a free charge; damage and base health give none.
    [Theory]
    [InlineData(UpgradeType.FireRateBoostPerk, new[] { 6, 11, 16 })]
    [InlineData(UpgradeType.AtomicBombPerk, new[] { 6, 11, 16 })]
    [InlineData(UpgradeType.Damage, new int[0])]
    [InlineData(UpgradeType.BaseHealth, new int[0])]
    public void Every_fifth_level_of_a_perk_upgrade_charges_the_perk(UpgradeType type, int[] chargedAt)
    {
        using var scope = new ProfileScope();
        var data = Manager().DataOfUpgrade(type)!;
        var charges = new RecordingPerkCharges();
        // Has to be in place before the first purchase, since the charges are given while buying.
        ProgressionLinks.PerkCharges = charges;
        var charged = new List<int>();
        Player.AddCredit(Currency.CoinSack(1e9));
        for (var i = 0; i < 16; i++)
        {
            // Comparing the count before and after a purchase ties a charge to the level just
            // reached. From level 1, the fifth purchase reaches level 6, the tenth 11 and the
            // fifteenth 16.
            var before = charges.Charges.Count;
            Assert.True(data.UpgradeWithCoin());
            if (charges.Charges.Count > before)
            {
                charged.Add(data.Level);
            }
        }

        Assert.Equal(17, data.Level);
        Assert.Equal(chargedAt, charged);
        Assert.All(charges.Charges, c => Assert.Equal(type, c));
    }

    [Fact]
    public void Levels_save_per_type_and_a_missing_type_alone_starts_at_level_1()
    {
        using var scope = new ProfileScope();
        var manager = Manager();
        manager.DataOfUpgrade(UpgradeType.Damage)!.Upgrade(9);
        manager.DataOfUpgrade(UpgradeType.GoldBoostPerk)!.Upgrade(4);
        Dictionary<string, object?> saved = [];
        manager.SaveData(ref saved);
        Assert.Equal(Enum.GetNames<UpgradeType>().Order(), saved.Keys.Order());

        // The map goes through JSON first, so loading meets the value types a real save file would
        // give it.
        var loaded = JsonRoundTrip.Of(saved);
        // One key is absent and another holds an impossible level; both must fall back to 1 while
        // Damage keeps its 9.
        loaded.Remove("GoldBoostPerk");
        loaded["BaseHealth"] = -2;
        var fresh = new GameObject("Other").AddComponent<UpgradeManger>();
        var announced = new List<UpgradeType>();
        fresh.OnItemUpgraded += announced.Add;
        fresh.LoadData(new Version(1, 0), loaded);

        Assert.Equal((9, 1, 1), (fresh.DataOfUpgrade(UpgradeType.Damage)!.Level, fresh.DataOfUpgrade(UpgradeType.GoldBoostPerk)!.Level, fresh.DataOfUpgrade(UpgradeType.BaseHealth)!.Level));
        // Loading announces each type once, including the ones that fell back to level 1.
        Assert.Equal(Enum.GetValues<UpgradeType>().Order(), announced.Order());

        fresh.LoadDefaults();
        Assert.All(fresh.Upgrades, u => Assert.Equal(1, u.Level));
    }

    private static UpgradeManger Manager() => new GameObject(UpgradeManger.ObjectName).AddComponent<UpgradeManger>();
}

/// <summary>Keeps every free charge the upgrades give.</summary>
internal sealed class RecordingPerkCharges : IPerkCharges
{
    private readonly List<UpgradeType> mCharges = [];

    public IReadOnlyList<UpgradeType> Charges => mCharges;

    public void GiveFreeCharge(UpgradeType upgrade) => mCharges.Add(upgrade);
}
