/*
 * Tests the gadget collection: paying cards and coins for levels, the bonuses and texts a level
 * gives, saving, and the coins earned while away. Apart from one pure formula check, a test opens
 * a ProfileScope, lets Collection build, load and start a manager, and then works on the data
 * object of one gadget. Results are read from static places such as Player, BonuseStatManager and
 * the WidgetManager events. The offline coin tests move the clock before calling Collection,
 * because the time away is taken from the saved LastGamePlayed.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;
using BoltBarrage.Game.Gadgets;

namespace BoltBarrage.Game.Tests.progression;

[Collection("Statics")]
public class GadgetCollectionTests
{
    /// <summary>
    /// Upgarde needs a position, but no result checked here depends on it.
    /// </summary>
    private static readonly Vector3 CardPosition = new(300, 200, 0);

    /// <summary>A collection on a fresh profile, loaded with its defaults (or a saved map) and started.</summary>
    internal static WidgetManager Collection(Dictionary<string, object?>? saved = null)
    {
        var manager = new GameObject(WidgetManager.ObjectName).AddComponent<WidgetManager>();
        if (saved == null)
        {
            manager.LoadDefaults();
        }
        else
        {
            manager.LoadData(new Version(1, 0, 0), saved);
        }

        // Startup follows the load so that it works on the restored levels and times; tests read
        // the offline offer right after this returns.
        manager.Startup();
        return manager;
    }

    /// <summary>
    /// The cast holds only while the current clock is a manual one, so callers open their
    /// ProfileScope first.
    /// </summary>
    private static ManualWallClock Clock => (ManualWallClock)WallClock.Current;

    /// <summary>
    /// Costs belong to the level being bought: going from 3 to 4 takes 9 cards and 65 coins and
    /// gives 120 stars. The first level needs one card for both types, but 5 coins for Magazine and
    /// none for AllDamage.
    /// </summary>
    [Theory]
    [InlineData(WidgetType.Magazine, 0, 1, 5d, 30)]
    [InlineData(WidgetType.AllDamage, 0, 1, 0d, 30)]
    [InlineData(WidgetType.Magazine, 3, 9, 65d, 120)]
    [InlineData(WidgetType.AllDamage, 3, 9, 65d, 120)]
    public void An_upgrade_takes_the_cards_and_coins_of_the_next_level_and_gives_its_stars(WidgetType type, int from, int cards, double coins, int stars)
    {
        using var scope = new ProfileScope();
        var collection = Collection();
        var data = collection.GetWidgetData(type)!;
        data.SetLevel(from, true);
        // One card is held back while the coins are complete, so the refusal can only come from
        // the cards.
        data.SetCard(cards - 1);
        Player.AddCredit(Currency.CoinSack(coins));

        Assert.False(data.Upgarde(CardPosition));
        Assert.Equal(("Not Enough Cards", "کارت شما کم است"), scope.Alerts.Shown[^1]);

        data.SetCard(cards);
        var events = new List<(WidgetType, int, bool)>();
        // Subscribing after the set-up keeps the level set there out of the list. The one event
        // left must be the paid upgrade, which reports init as false.
        WidgetManager.OnWidgetLevelChanged += (d, init) => events.Add((d.Type, d.Level, init));
        Assert.True(data.Upgarde(CardPosition));

        // Cards and coins were given exactly, so both end at zero; anything left would mean a
        // wrong price.
        Assert.Equal((from + 1, 0, 0d, stars), (data.Level, data.CardNumber, (double)Player.Coins.Coins, Player.Stars));
        Assert.Equal([(type, from + 1, false)], events);
        var analytics = AnalyticsProbe.Current;
        Assert.Contains("SetDesignEvent " + type + "_Upgrade \"\"", analytics.Log.Calls);
    }

    [Fact]
    public void Cards_beyond_the_need_stay_and_coins_short_of_the_cost_change_nothing()
    {
        using var scope = new ProfileScope();
        var data = Collection().GetWidgetData(WidgetType.StarBoost)!;
        data.SetLevel(2, true);
        data.SetCard(7);

        // Level 3 costs 45 coins. At 44 the upgrade must fail before it takes anything, so the 7
        // cards are still there too.
        Player.AddCredit(Currency.CoinSack(44));
        Assert.False(data.Upgarde(CardPosition));
        Assert.Equal((2, 7, 44d), (data.Level, data.CardNumber, (double)Player.Coins.Coins));

        Player.AddCredit(Currency.CoinSack(1));
        Assert.True(data.Upgarde(CardPosition));
        // The upgrade takes 6 of the 7 cards and leaves the spare one for the next level.
        Assert.Equal((3, 1), (data.Level, data.CardNumber));
    }

    [Fact]
    public void The_level_cap_refuses_an_upgrade_even_with_cards_and_coins()
    {
        using var scope = new ProfileScope();
        var data = Collection().GetWidgetData(WidgetType.AllDamage)!;
        data.SetLevel(data.MaxLevel, true);
        data.SetCard(1000);
        Player.AddCredit(Currency.CoinSack(1_000_000));

        // Cards and coins are plentiful, so the cap alone refuses, and the balances below must
        // stay untouched.
        Assert.True(data.isMaxLevel);
        Assert.False(data.CanUpgrade);
        Assert.False(data.Upgarde(CardPosition));
        Assert.Equal((data.MaxLevel, 1000, 1_000_000d), (data.Level, data.CardNumber, (double)Player.Coins.Coins));
    }

    /// <summary>
    /// The amounts are totals for the level, not steps to be summed: AllDamage gives 0.10 at level
    /// 1 and 0.15 more for each further level, so 0.40 at level 3.
    /// </summary>
    [Theory]
    [InlineData(WidgetType.AllDamage, BonusStatType.DamageAmplifire, 1, 0.10f)]
    [InlineData(WidgetType.AllDamage, BonusStatType.DamageAmplifire, 2, 0.25f)]
    [InlineData(WidgetType.AllDamage, BonusStatType.DamageAmplifire, 3, 0.40f)]
    [InlineData(WidgetType.MoreMainGunDamage, BonusStatType.MainGunDamageAmplifier, 2, 0.25f)]
    [InlineData(WidgetType.BaseSheild, BonusStatType.AdditnalShield, 1, 2f)]
    [InlineData(WidgetType.CoinMultiplier, BonusStatType.CoinMultiplier, 3, 0.30f)]
    [InlineData(WidgetType.BaseRegenration, BonusStatType.HPPrecentRegenerationPerSecond, 2, 0.4f)]
    [InlineData(WidgetType.Health, BonusStatType.HealthAmplifire, 4, 0.04f)]
    [InlineData(WidgetType.Energy, BonusStatType.AdditionalEnergy, 3, 3f)]
    [InlineData(WidgetType.StarBoost, BonusStatType.StarAmplifire, 2, 0.04f)]
    [InlineData(WidgetType.SpeedReduction, BonusStatType.EnemySpeedReduction, 5, 0.10f)]
    [InlineData(WidgetType.MoreBox, BonusStatType.BoxSpawnReductionPrecent, 2, 0.10f)]
    [InlineData(WidgetType.Magazine, BonusStatType.FireRateAmplifier, 4, 0.04f)]
    public void An_owned_gadget_puts_its_level_into_the_bonus_table(WidgetType type, BonusStatType stat, int level, float amount)
    {
        using var scope = new ProfileScope();
        var data = Collection().GetWidgetData(type)!;
        Assert.Equal(0f, BonuseStatManager.Amount(stat));
        data.SetLevel(level, true);
        Assert.Equal(amount, BonuseStatManager.Amount(stat), 5);
        // Going back to level 0 must withdraw the whole share; the comparison to five decimals
        // allows for float rounding.
        data.SetLevel(0, true);
        Assert.Equal(0f, BonuseStatManager.Amount(stat), 5);
    }

    [Fact]
    public void Levelling_the_magazine_replaces_its_own_share_and_leaves_other_sources_alone()
    {
        using var scope = new ProfileScope();
        var data = Collection().GetWidgetData(WidgetType.Magazine)!;
        BonuseStatManager.AddBonusStat(BonusStatType.FireRateAmplifier, 0.05f);
        data.SetLevel(3, true);
        // 0.05 from the other source plus 0.03 for level 3.
        Assert.Equal(0.08f, BonuseStatManager.Amount(BonusStatType.FireRateAmplifier), 5);

        data.SetLevel(4, false);
        // The new share of 0.04 replaces the old 0.03, giving 0.09; adding it on top would give
        // 0.12.
        Assert.Equal(0.09f, BonuseStatManager.Amount(BonusStatType.FireRateAmplifier), 5);
        // The gadget remembers its own share, which is what tells it apart from other sources in
        // the same table entry.
        Assert.Equal(0.04f, ((BonusWidget)data.WidgetOfData!).AddedAmount, 5);
    }

    [Fact]
    public void Loading_a_saved_level_gives_the_bonus_once_and_a_second_load_does_not_add_it_again()
    {
        using var scope = new ProfileScope();
        // The plain type name holds the cards and the name with Lvl holds the level.
        var saved = new Dictionary<string, object?> { ["BaseSheild"] = 2, ["BaseSheildLvl"] = 1 };
        var collection = Collection(saved);
        collection.LoadData(new Version(1, 0, 0), saved);
        // Level 1 is worth 2 and the save has been loaded twice by now, so 4 would mean the bonus
        // was added again.
        Assert.Equal(2f, BonuseStatManager.Amount(BonusStatType.AdditnalShield));
        Assert.Equal(2, collection.GetWidgetData(WidgetType.BaseSheild)!.CardNumber);
    }

    /// <summary>
    /// At level 0 the current text is a dash. Most next texts already show level 1, but EnergyBall
    /// shows a dash there as well. MineField and EnergyBall count down as they improve, from 30 to
    /// 29 and from 100 to 98.
    /// </summary>
    [Theory]
    [InlineData(WidgetType.BaseSheild, 0, "-", "2 Attack")]
    [InlineData(WidgetType.BaseSheild, 1, "2 Attack", "3 Attack")]
    [InlineData(WidgetType.AllDamage, 1, "10%", "25%")]
    [InlineData(WidgetType.AllDamage, 3, "40%", "55%")]
    [InlineData(WidgetType.CoinMultiplier, 2, "20%", "30%")]
    [InlineData(WidgetType.BaseRegenration, 0, "-", "0.2%  per a Seconds")]
    [InlineData(WidgetType.BaseRegenration, 1, "0.2%  per a Seconds", "0.4%  per a Seconds")]
    [InlineData(WidgetType.Magazine, 3, "3%", "4%")]
    [InlineData(WidgetType.OfflineCoin, 0, "-", "4 Per Hours")]
    [InlineData(WidgetType.OfflineCoin, 2, "6 Per Hours", "8 Per Hours")]
    [InlineData(WidgetType.MoreBox, 1, "5% Chance", "10% Chance")]
    [InlineData(WidgetType.MineField, 1, "Every 30 one mine", "Every 29 one mine")]
    [InlineData(WidgetType.GemBird, 1, "0.5% Chance", "1% Chance")]
    [InlineData(WidgetType.EnergyBall, 0, "-", "-")]
    [InlineData(WidgetType.EnergyBall, 1, "100 Enemy", "98 Enemy")]
    public void Each_gadget_describes_its_current_and_next_level(WidgetType type, int level, string current, string next)
    {
        using var scope = new ProfileScope();
        var data = Collection().GetWidgetData(type)!;
        data.SetLevel(level, true);
        var widget = data.WidgetOfData!;
        Assert.Equal((current, next), (widget.CurrentStatDescription, widget.NextStatDescription));
        // The gadget's object is active only while it is owned, that is from level 1.
        Assert.Equal(level > 0, widget.GameObject.ActiveSelf);
    }

    [Fact]
    public void Persian_stat_texts_take_the_persian_suffixes()
    {
        using var scope = new ProfileScope();
        ((StandInLanguageSetting)GameServices.Language).CurrentLanguage = Language.Fa;
        var collection = Collection();
        collection.GetWidgetData(WidgetType.BaseSheild)!.SetLevel(1, true);
        collection.GetWidgetData(WidgetType.MineField)!.SetLevel(1, true);
        // Only the words change with the language; the number keeps its Latin digits.
        Assert.Equal("2 حمله", collection.GetWidget(WidgetType.BaseSheild)!.CurrentStat());
        Assert.Equal("هر 30 ثانیه یک مین", collection.GetWidget(WidgetType.MineField)!.CurrentStat());
        Assert.Equal("سپر دفاعی", collection.GetWidgetData(WidgetType.BaseSheild)!.Name);
    }

    /// <summary>
    /// The rows fit 102 - 2 × level for the goal and 31 - level for the seconds, each held at 1 or
    /// more. Level 51 would otherwise give 0 and -20.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 30)]
    [InlineData(30, 42, 1)]
    [InlineData(51, 1, 1)]
    [InlineData(200, 1, 1)]
    public void The_kill_goal_and_the_mine_interval_never_fall_below_one(int level, int goal, int seconds)
    {
        Assert.Equal(goal, EnrgyBall.KillGoal(level));
        Assert.Equal(seconds, MineFieldGadget.TimeLevel(level));
    }

    [Fact]
    public void Cards_go_in_through_one_call_that_counts_and_announces_them()
    {
        using var scope = new ProfileScope();
        var collection = Collection();
        var seen = new List<(WidgetType, int)>();
        WidgetManager.OnWidgetCardChanged += (d, _) => seen.Add((d.Type, d.CardNumber));

        Assert.False(collection.AnyWidgetAvailable());
        collection.AddCardToWidget(WidgetType.GemBird, 3, false);
        collection.AddCardToWidget(WidgetType.GemBird, 2, false);

        Assert.True(collection.AnyWidgetAvailable());
        // Each event carries the running total, 3 and then 5, not the number just added.
        Assert.Equal([(WidgetType.GemBird, 3), (WidgetType.GemBird, 5)], seen);
        // The statistic is kept under the type's name and sums both calls.
        Assert.Equal(5d, ((StatSaver)LiveOpsLinks.Statistics).Totals["GemBird"]);
    }

    [Fact]
    public void Saved_counts_below_zero_load_as_zero_and_every_key_is_saved()
    {
        using var scope = new ProfileScope();
        // Negative numbers are raised to zero and a level that is not a number must not stop the
        // load.
        var collection = Collection(new Dictionary<string, object?> { ["Magazine"] = -4, ["MagazineLvl"] = -2, ["GemBirdLvl"] = "x" });
        var magazine = collection.GetWidgetData(WidgetType.Magazine)!;
        Assert.Equal((0, 0), (magazine.Level, magazine.CardNumber));
        Assert.Equal(0f, BonuseStatManager.Amount(BonusStatType.FireRateAmplifier));

        var saved = new Dictionary<string, object?>();
        collection.SaveData(ref saved);
        // The count fits a card key and a level key for each of 15 gadgets plus LastGamePlayed, so
        // a new gadget changes it.
        Assert.Equal(31, saved.Count);
        Assert.Equal((0, 0), (saved["Magazine"], saved["MagazineLvl"]));
    }

    /// <summary>
    /// At 60 coins an hour a minute is worth one coin. Ten minutes already count 10 coins but are
    /// not offered yet; a week is cut to 72 hours, 4320 coins; a clock set back counts as no time.
    /// </summary>
    [Theory]
    [InlineData(10, false, 10d)]
    [InlineData(20, true, 20d)]
    [InlineData(7 * 24 * 60, true, 4320d)]
    [InlineData(-600, false, 0d)]
    public void Offline_coins_pay_the_hourly_rate_after_a_quarter_hour_for_three_days_at_most(int minutesAway, bool offered, double coins)
    {
        using var scope = new ProfileScope();
        var leftAt = TimeStamp.NowFromEpoch;
        Clock.Advance(TimeSpan.FromMinutes(minutesAway));
        // Level 29 earns 60 coins an hour.
        var collection = Collection(new Dictionary<string, object?> { ["OfflineCoinLvl"] = 29, ["LastGamePlayed"] = leftAt });

        Assert.Equal(offered, collection.OfflineGoldAvailable);
        Assert.Equal(coins, (double)collection.CurrentOflineCoin, 3);
        Assert.True(collection.TimeElapsed >= 0f);
    }

    [Fact]
    public void Without_the_gadget_nothing_is_offered()
    {
        using var scope = new ProfileScope();
        var leftAt = TimeStamp.NowFromEpoch;
        Clock.Advance(TimeSpan.FromHours(5));
        var collection = Collection(new Dictionary<string, object?> { ["LastGamePlayed"] = leftAt });
        // Five hours away would be long enough, so the missing level alone withholds the offer.
        Assert.False(collection.OfflineGoldAvailable);
        Assert.Equal(0, collection.OfflineCoinLevel);
    }

    [Fact]
    public void An_unclaimed_period_keeps_its_start_across_saves_and_a_claim_starts_a_new_one()
    {
        using var scope = new ProfileScope();
        var leftAt = TimeStamp.NowFromEpoch;
        Clock.Advance(TimeSpan.FromHours(1));
        var collection = Collection(new Dictionary<string, object?> { ["OfflineCoinLvl"] = 1, ["LastGamePlayed"] = leftAt });
        Assert.Equal(4d, (double)collection.CurrentOflineCoin, 3);

        var saved = new Dictionary<string, object?>();
        collection.SaveData(ref saved);
        // Saving without a claim must write the old start again, since the present time would lose
        // the coins earned so far.
        Assert.Equal(leftAt, saved["LastGamePlayed"]);

        var claimed = new List<double>();
        WidgetManager.OnOfflineGoldCalmed += amount => claimed.Add((double)amount);
        collection.OfflineGoldCalim();
        // The second claim finds nothing left, so the event is raised once, with the 4 coins of
        // one hour at level 1.
        collection.OfflineGoldCalim();
        Assert.Equal([4d], claimed);
        Assert.False(collection.OfflineGoldAvailable);

        collection.SaveData(ref saved);
        // The claim moved the start to the present, and saving into the same map overwrites the
        // earlier value.
        Assert.Equal(TimeStamp.NowFromEpoch, saved["LastGamePlayed"]);
    }

    [Fact]
    public void The_quit_reminder_reads_the_real_gadget()
    {
        using var scope = new ProfileScope();
        var collection = Collection(new Dictionary<string, object?> { ["OfflineCoinLvl"] = 2 });
        // Building the collection also registers it as the service, so no separate wiring is done
        // here.
        Assert.Same(collection, GameServices.OfflineCoins);
        Assert.Equal(2, GameServices.OfflineCoins.OfflineCoinLevel);
        // The argument is in minutes: 4320 are 72 hours, at 6 coins an hour for level 2.
        Assert.Equal(6d * 72, GameServices.OfflineCoins.GetOfflineGold(4320), 3);
    }
}
