/*
 * Checks the player's wallet of coins, gems and stars, reached through static members of Player.
 * Payments and credits go in, and the tests watch three results: the amounts held, the change
 * events with their before and after values, and the alerts or logged errors on refusal. Lack of
 * funds gives an alert, while an invalid amount gives an error line and no alert. A ProfileScope
 * starts with no coins, 2 gems and no stars, and many expected numbers build on that. The last
 * test replaces the host to show that wallet, links and subscribers do not outlive it.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.progression;

[Collection("Statics")]
public class WalletTests
{
    /// <summary>
    /// An alert is recorded as an English and Persian pair; these are the Persian halves.
    /// </summary>
    private const string GemAlertFa = "الماس شما کافی نیست";
    private const string CoinAlertFa = "سکه شما کافی نیست";

    [Theory]
    [InlineData(CurrencyType.Coin)]
    [InlineData(CurrencyType.Gem)]
    public void Paying_all_that_is_held_leaves_zero_and_one_more_fails_with_the_alert(CurrencyType type)
    {
        using var scope = new ProfileScope();
        // The scope already holds 2 gems, so 248 more make the same 250 as for coins.
        Player.AddCredit(type == CurrencyType.Coin ? Currency.CoinSack(250) : Currency.GemSack(248));
        // Taken before the payment and read after it, so the test also requires that paying
        // changes this very object and does not put a new sack in its place.
        var sack = type == CurrencyType.Coin ? Player.Coins : Player.Gems;
        var events = new List<string>();
        Player.OnCoinChanged += (prev, now) => events.Add("coin " + prev + " -> " + now);
        Player.OnGemChanged += (prev, now) => events.Add("gem " + prev + " -> " + now);

        // Coins are paid with a Number and gems with an int; each overload accepts just its own
        // type.
        var paid = type == CurrencyType.Coin ? Player.Pay(CurrencyType.Coin, new Number(250, 0)) : Player.Pay(CurrencyType.Gem, 250);
        var refused = type == CurrencyType.Coin ? Player.Pay(CurrencyType.Coin, new Number(1, 0)) : Player.Pay(CurrencyType.Gem, 1);

        Assert.True(paid);
        Assert.False(refused);
        Assert.Equal(0, sack.AmountAsDouble);
        // One event for two payments: the refused one raises none, and neither does the other
        // currency.
        Assert.Equal(
            type == CurrencyType.Coin ? ["coin 250 Coin -> 0 Coin"] : ["gem 250 Gem -> 0 Gem"],
            events);
        Assert.Equal(
            type == CurrencyType.Coin ? [("Not Enough Coins", CoinAlertFa)] : [("Not Enough Gem", GemAlertFa)],
            scope.Alerts.Shown);
    }

    [Fact]
    public void A_change_event_gets_a_copy_from_before_and_the_live_sack()
    {
        using var scope = new ProfileScope();
        Currency? before = null;
        Currency? after = null;
        var coinEvents = 0;
        // Each event overwrites the pair. The payment reports 2 to 1 and the credit 1 to 11, so
        // the pair left at the end is 1 and 11.
        Player.OnGemChanged += (prev, now) => (before, after) = (prev, now);
        Player.OnCoinChanged += (_, _) => coinEvents++;

        Assert.True(Player.Pay(Currency.GemSack(1)));
        Player.AddCredit(Currency.GemSack(10));

        Assert.Equal(1, before!.Gems);
        Assert.Same(Player.Gems, after);
        Assert.Equal(11, after!.Gems);
        Assert.NotSame(Player.Gems, before);
        Assert.Equal(0, coinEvents);
    }

    /// <summary>
    /// The amounts are wrapped in functions so that they run inside the test's own scope, not while
    /// the table is built. Credits and stars return nothing, so their entries give false to fit the
    /// same assertion as the payments.
    /// </summary>
    public static TheoryData<string, Func<bool>> RefusedAmounts => new()
    {
        { "pay -1 gem", () => Player.Pay(CurrencyType.Gem, -1) },
        { "pay -0.5 coin", () => Player.Pay(CurrencyType.Coin, new Number(-0.5, 0)) },
        { "pay NaN coins", () => Player.Pay(Currency.CoinSack(double.NaN)) },
        { "credit -1 gem", () => { Player.AddCredit(Currency.GemSack(-1)); return false; } },
        { "credit -10 coins", () => { Player.AddCredit(Currency.CoinSack(-10)); return false; } },
        { "credit infinite coins", () => { Player.AddCredit(Currency.CoinSack(double.PositiveInfinity)); return false; } },
        { "add -3 stars", () => { Player.AddStars(-3); return false; } },
        { "set -3 stars", () => { Player.Stars = -3; return false; } },
    };

    [Theory]
    [MemberData(nameof(RefusedAmounts))]
    public void Negative_amounts_are_refused_logged_and_change_nothing(string what, Func<bool> act)
    {
        using var scope = new ProfileScope();
        Player.AddCredit(Currency.CoinSack(100));
        Player.AddStars(5);
        // Subscribed after the starting credits, so the counter sees just the refused action.
        var events = 0;
        Player.OnCoinChanged += (_, _) => events++;
        Player.OnGemChanged += (_, _) => events++;
        Player.OnStarChanged += (_, _) => events++;

        Assert.False(act(), what);

        Assert.Equal((100.0, 2, 5, 0), ((double)Player.Coins.Coins, Player.Gems.Gems, Player.Stars, events));
        Assert.Empty(scope.Alerts.Shown);
        // An invalid amount is reported as a single logged error, and the player sees no alert.
        Assert.Single(scope.Errors());
    }

    [Fact]
    public void Paying_nothing_succeeds_even_with_an_empty_sack()
    {
        using var scope = new ProfileScope();
        var events = new List<CurrencyType>();
        Player.OnCoinChanged += (_, now) => events.Add(now.Type);
        Player.OnGemChanged += (_, now) => events.Add(now.Type);

        Assert.True(Player.Pay(CurrencyType.Coin, new Number(0, 0)));
        Assert.True(Player.Pay(CurrencyType.Gem, 0));

        // A payment of zero still raises a change event for its currency, even though the amount
        // stays the same.
        Assert.Equal([CurrencyType.Coin, CurrencyType.Gem], events);
        Assert.Equal((0.0, 2), ((double)Player.Coins.Coins, Player.Gems.Gems));
        Assert.Empty(scope.Alerts.Shown);
    }

    [Fact]
    public void Stars_report_the_value_before_and_after_and_setting_them_is_silent()
    {
        using var scope = new ProfileScope();
        var seen = new List<(int, int)>();
        Player.OnStarChanged += (prev, now) => seen.Add((prev, now));

        Player.AddStars(4);
        // Plain assignment raises no event, yet the next AddStars counts from it, hence the jump
        // from 4 to 10 in the reported pairs.
        Player.Stars = 10;
        Player.AddStars(3);

        Assert.Equal([(0, 4), (10, 13)], seen);
        Assert.Equal(13, Player.Stars);
    }

    [Fact]
    public void Pay_with_a_type_its_overload_cannot_build_fails_like_the_constructor()
    {
        using var scope = new ProfileScope();
        Assert.Throws<InvalidOperationException>(() => Player.Pay(CurrencyType.Coin, 5));
        Assert.Throws<InvalidOperationException>(() => Player.Pay(CurrencyType.Gem, new Number(5, 0)));
        // With no currency type there is no event to raise, and the call throws instead of
        // returning quietly.
        var error = Assert.Throws<InvalidOperationException>(() => Player.ProcessCreditChange(Currency.None, Currency.None));
        Assert.Equal("[GameManager] Fire event for resource type None is not implemented", error.Message);
    }

    [Fact]
    public void A_new_host_starts_with_a_clean_wallet_links_and_no_old_subscribers()
    {
        Player old;
        var oldEvents = 0;
        using (var first = new ProfileScope())
        {
            old = first.Player;
            Player.AddCredit(Currency.CoinSack(1000));
            Player.AddCredit(Currency.GemSack(40));
            Player.AddStars(12);
            Player.OnCoinChanged += (_, _) => oldEvents++;
            Player.OnStarChanged += (_, _) => oldEvents++;
            ProgressionLinks.Language = new PersianLanguage();
            // 1000 gems against the 42 held, so an alert is on record before the host goes away.
            Player.Pay(CurrencyType.Gem, 1000);
            Assert.Single(first.Alerts.Shown);
        }

        // A bare host without a ProfileScope, which is why the wallet has 0 gems here and not 2.
        using var host = new EngineHost(new EngineHostOptions { RethrowExceptions = true });

        Assert.Equal((0.0, 0, 0), ((double)Player.Coins.Coins, Player.Gems.Gems, Player.Stars));
        Assert.IsType<EnglishLanguage>(ProgressionLinks.Language);
        Assert.Empty(((RecordingPlayerAlerts)ProgressionLinks.Alerts).Shown);

        var fresh = Player.Instance;
        Assert.NotSame(old, fresh);
        Assert.Same(fresh, Player.Instance);
        Assert.Equal((Player.ObjectName, 1, 0), (fresh.Name, fresh.StageNumber, fresh.GamePlayed));

        // Changes both watched amounts on the new host; a handler left over from the old one would
        // raise oldEvents.
        Player.AddCredit(Currency.CoinSack(1));
        Player.AddStars(1);
        Assert.Equal(0, oldEvents);
    }

    private sealed class PersianLanguage : IGameLanguage
    {
        public bool IsPersian => true;
    }
}
