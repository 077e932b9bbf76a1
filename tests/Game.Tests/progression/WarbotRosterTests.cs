/*
 * Checks the warbot roster: unlocking and ranking up with cards and coins, buying levels,
 * equipping a deck, and saving it all. Roster() builds and starts a WarBotManager, and Unlocked()
 * puts one warbot at a chosen rank and level so that a test can begin midway. Equipped warbots
 * feed their health and stat bonuses into the static BonuseStatManager, which the game manager's
 * health and the energy tank read back. Most risks sit in that link, so several tests compare the
 * registry's totals before and after a change. A ProfileScope must be open before Roster() is
 * called, since registry, events and wallet are static.
 */
using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.progression;

[Collection("Statics")]
public class WarbotRosterTests
{
    /// <summary>
    /// Evolve and Upgrade take a position; no test here depends on its value.
    /// </summary>
    private static readonly Vector3 CardPosition = new(300, 200, 0);

    /// <summary>A roster manager on a fresh profile, loaded with its defaults (or a saved map) and started.</summary>
    private static WarBotManager Roster(Dictionary<string, object?>? saved = null)
    {
        var manager = new GameObject(WarBotManager.ObjectName).AddComponent<WarBotManager>();
        // Null alone selects the defaults. An empty map would still go through LoadData.
        if (saved == null)
        {
            manager.LoadDefaults();
        }
        else
        {
            manager.LoadData(new Version(1, 0, 0), saved);
        }

        // Startup follows the load, so it works on the loaded ranks, levels and deck.
        manager.Startup();
        return manager;
    }

    /// <summary>
    /// Sets rank and level without Evolve or Upgrade, so no cards or coins are needed and no stars
    /// are earned. Level 0 is allowed here, though a fresh warbot has level 1.
    /// </summary>
    private static WarBotData Unlocked(WarBotManager roster, Warbot.Type type, Rank rank, int level = 1)
    {
        var data = roster.GetWarBotData(type)!;
        data.ChangeRank(rank);
        data.ChangeLevel(level);
        return data;
    }

    [Fact]
    public void A_fresh_roster_is_all_locked_at_level_1_without_cards_and_saves_every_key()
    {
        using var scope = new ProfileScope();
        var roster = Roster();

        Assert.Equal(6, roster.Robots.Count);
        Assert.All(roster.Robots, r => Assert.Equal((Rank.Lock, 1, 0, false), (r.CurrentRank, r.Level, r.CardNumber, r.IsEquiped)));
        Assert.Empty(roster.EquipedWarbot);

        var saved = new Dictionary<string, object?>();
        roster.SaveData(ref saved);
        // Six warbots with a level, a rank and a card count make 18 keys. Deck keys are written
        // for equipped warbots, so an empty deck adds none.
        Assert.Equal(18, saved.Count);
        Assert.Equal((1, 0, 0), (saved["MGBot_Level"], saved["MGBot_Rank"], saved["MGBot_CardNumber"]));
        Assert.DoesNotContain("Warbot_Deck_0", saved.Keys);
    }

    [Fact]
    public void One_card_unlocks_the_mini_gunner_for_its_unlock_cost_with_50_stars_card_event_first()
    {
        using var scope = new ProfileScope();
        var roster = Roster();
        var data = roster.GetWarBotData(Warbot.Type.MGBot)!;
        // Both handlers write to one list, so the order of card and rank events can be checked.
        var events = new List<string>();
        WarBotManager.OnWarbotCarNumberChanged += d => events.Add("cards " + d.CardNumber);
        WarBotManager.OnWarbotEvolved += d => events.Add("rank " + d.CurrentRank);
        var offered = 0;
        WarBotManager.OnWarbotUnlockAvailable += () => offered++;

        roster.AddCardToWarbot(Warbot.Type.MGBot, 1);
        roster.CheckWarbotUpgradeAvailable();
        Player.AddCredit(Currency.CoinSack(data.UnlockCost));

        // Adding the card, running the check and receiving coins raise the offer once between
        // them.
        Assert.Equal(1, offered);
        Assert.True(data.Evolve(CardPosition));
        Assert.Equal((Rank.Private, 0, 0d, 50), (data.CurrentRank, data.CardNumber, (double)Player.Coins.Coins, Player.Stars));
        // The cards are taken before the rank is announced, so a listener to the rank event
        // already sees 0 cards.
        Assert.Equal(["cards 1", "cards 0", "rank Private"], events);
    }

    [Theory]
    [InlineData(Rank.Lock, 1, 1)]
    [InlineData(Rank.Private, 3, 2)]
    [InlineData(Rank.Colonel, 729, 7)]
    public void An_evolve_needs_three_to_the_rank_cards_and_the_unlock_cost_times_the_new_rank(Rank from, int cards, int costUnits)
    {
        using var scope = new ProfileScope();
        var roster = Roster();
        var data = Unlocked(roster, Warbot.Type.BazokaBot, from);
        // costUnits is the number of the rank being reached: 1 from Lock, 2 from Private, 7 from
        // Colonel. The cards needed are 3 to the power of the current rank, so 1, 3 and 3^6 = 729.
        var cost = (double)data.UnlockCost * costUnits;
        data.ChangeCardNumber(cards - 1);
        Player.AddCredit(Currency.CoinSack(cost));

        // One card short, with enough coins. The second attempt pays the exact cost from the same
        // credit, which proves that the refusal took nothing.
        Assert.False(data.Evolve(CardPosition));
        data.ChangeCardNumber(cards);
        Assert.True(data.Evolve(CardPosition));

        Assert.Equal((from + 1, 0, 0d), (data.CurrentRank, data.CardNumber, (double)Player.Coins.Coins));
        // The reward is 50 stars times the new rank, so 350 for leaving Colonel.
        Assert.Equal(((int)from + 1) * 50, Player.Stars);
    }

    [Fact]
    public void Cards_stop_at_1093_and_levels_at_ten_per_rank()
    {
        using var scope = new ProfileScope();
        var roster = Roster();
        // corporal is rank 2, which caps the level at 20, so 19 leaves room for one more.
        var data = Unlocked(roster, Warbot.Type.MGBot, Rank.corporal, level: 19);
        data.ChangeCardNumber(700);
        data.AddCard(100);
        Assert.Equal(800, data.CardNumber);
        // 800 + 1000 would be 1800; the surplus above 1093 is dropped and the call does not fail.
        data.AddCard(1000);
        Assert.Equal(1093, data.CardNumber);

        Player.AddCredit(Currency.CoinSack(1_000_000));
        Assert.True(data.Upgrade(CardPosition));
        Assert.Equal(20, data.Level);
        // Plenty of coins remain, so the rank's cap is what refuses level 21. The 30 stars come
        // from the one level that was bought.
        Assert.False(data.Upgrade(CardPosition));
        Assert.Equal((20, 30), (data.Level, Player.Stars));
    }

    [Fact]
    public void A_level_costs_40_times_the_damage_per_second_it_adds()
    {
        using var scope = new ProfileScope();
        var roster = Roster();
        // From level 0 nothing is subtracted, so the first level costs 40 times its full damage
        // per second. The argument of UpgradeCost is the level to be reached, not the current one.
        var data = Unlocked(roster, Warbot.Type.MGBot, Rank.Private, level: 0);
        var b = (double)data.BaseDps;
        Assert.Equal(Math.Ceiling(40 * (double)data.DPS(1)), (double)data.UpgradeCost(1).Coins, 3);

        // Whole coins, rounded up: 40 × b × (1.075^5 − 1.075^4).
        data.ChangeLevel(5);
        // Damage grows by 7.5 % a level, and level 1 is the base, so level 6 has the exponent 5.
        // The difference is about 0.1002, which makes the cost about 4.01 × b before rounding up.
        // MathF keeps the powers in single precision.
        var expected = 40 * b * (MathF.Pow(1.075f, 5) - MathF.Pow(1.075f, 4));
        Assert.Equal(Math.Ceiling(expected), (double)data.UpgradeCost(6).Coins, 3);
    }

    [Fact]
    public void An_equipped_sergeant_adds_its_health_and_bonuses_and_takes_exactly_them_away()
    {
        using var scope = new ProfileScope();
        var roster = Roster();
        var data = Unlocked(roster, Warbot.Type.MedicBot, Rank.Sergeant);
        var first = data.Stats[0]!;
        var second = data.Stats[1]!;

        Assert.True(roster.AddWarbotToDeck(data, out _));
        // The health bonus is the base health times the rank number, and Sergeant is 3.
        Assert.Equal(3 * data.BaseHP, BonuseStatManager.Amount(BonusStatType.AditionalHealth));
        Assert.Equal(first.Amount, BonuseStatManager.Amount(first.TypeOFStat));
        Assert.Equal(200 + (3 * data.BaseHP), (double)new GameObject("GM").AddComponent<GameManager>().HQHealth, 0);

        // Leaving Sergeant takes 3^3 = 27 cards.
        data.ChangeCardNumber(27);
        Player.AddCredit(Currency.CoinSack(1_000_000));
        Assert.True(data.Evolve(CardPosition));
        // Ranking up while equipped has to replace the old bonus: the total is 4 times the base,
        // not 3 + 4 = 7 times. The new rank also brings in the second stat.
        Assert.Equal(4 * data.BaseHP, BonuseStatManager.Amount(BonusStatType.AditionalHealth));
        Assert.Equal(second.Amount, BonuseStatManager.Amount(second.TypeOFStat));

        Assert.True(roster.RemoveWarbotFromDeck(data, out _));
        // Removal is compared with exactly zero, so what is taken away must equal what was added
        // over both ranks.
        Assert.Equal(0f, BonuseStatManager.Amount(BonusStatType.AditionalHealth));
        Assert.Equal(0f, BonuseStatManager.Amount(first.TypeOFStat));
        Assert.Equal(0f, BonuseStatManager.Amount(second.TypeOFStat));
    }

    [Fact]
    public void Equipping_twice_adds_once_and_a_level_0_warbot_removes_none_of_the_others_health()
    {
        using var scope = new ProfileScope();
        var roster = Roster();
        var medic = Unlocked(roster, Warbot.Type.MedicBot, Rank.Private);
        var gunner = Unlocked(roster, Warbot.Type.MGBot, Rank.Private, level: 0);
        medic.SetEquiped(true);
        // The repeated call has to be ignored, or the health below would be doubled.
        medic.SetEquiped(true);
        Assert.Equal(medic.BaseHP, BonuseStatManager.Amount(BonusStatType.AditionalHealth));

        gunner.SetEquiped(true);
        // The level moves from 0 to 3 while the gunner is equipped. Unequipping may take back no
        // more than the gunner put in, otherwise the medic's share would shrink.
        gunner.ChangeLevel(3);
        gunner.SetEquiped(false);
        Assert.Equal(medic.BaseHP, BonuseStatManager.Amount(BonusStatType.AditionalHealth));
    }

    [Theory]
    [InlineData(Language.En, "lock", "It's imposible")]
    [InlineData(Language.En, "twice", "It's allredy equiped")]
    [InlineData(Language.En, "full", "Your slots are full")]
    [InlineData(Language.En, "remove", "It isn't equiped")]
    [InlineData(Language.Fa, "lock", "امکان چنین کاري نیست")]
    [InlineData(Language.Fa, "twice", "در حال حاضر موجوداست")]
    [InlineData(Language.Fa, "full", "جایگاه هاي شما پر است")]
    [InlineData(Language.Fa, "remove", "امکان این کار نیست")]
    public void The_deck_refuses_with_its_texts_and_changes_nothing(Language language, string what, string text)
    {
        using var scope = new ProfileScope();
        ((StandInLanguageSetting)GameServices.Language).CurrentLanguage = language;
        var roster = Roster();
        var robots = roster.Robots;
        // Robots 0 to 3 become available and robot 5 stays locked, so a case can pick the state it
        // needs by index.
        for (var i = 0; i < 4; i++)
        {
            Unlocked(roster, robots[i].TypeOfRobot, Rank.Private);
        }

        string error;
        bool done;
        switch (what)
        {
            case "lock":
                done = roster.AddWarbotToDeck(robots[5], out error);
                break;
            case "twice":
                roster.AddWarbotToDeck(robots[0], out _);
                done = roster.AddWarbotToDeck(robots[0], out error);
                break;
            case "full":
                // Three warbots fill the deck. The fourth is unlocked and not equipped, so a full
                // deck is the one reason left to refuse it.
                for (var i = 0; i < 3; i++)
                {
                    roster.AddWarbotToDeck(robots[i], out _);
                }

                done = roster.AddWarbotToDeck(robots[3], out error);
                break;
            default:
                // The "remove" rows land here: robot 0 is unlocked but was not put in the deck.
                done = roster.RemoveWarbotFromDeck(robots[0], out error);
                break;
        }

        Assert.False(done);
        Assert.Equal(text, error);
        Assert.DoesNotContain(robots[3], roster.EquipedWarbot);
        Assert.DoesNotContain(robots[5], roster.EquipedWarbot);
    }

    [Fact]
    public void The_registry_never_goes_below_zero_and_announces_the_stored_total()
    {
        using var scope = new ProfileScope();
        var seen = new List<(BonusStatType, float)>();
        BonuseStatManager.OnBonuseStatChanged += (t, a) => seen.Add((t, a));
        BonuseStatManager.AddBonusStat(BonusStatType.CoinMultiplier, 0.2f);
        BonuseStatManager.RemoveBonusStat(BonusStatType.CoinMultiplier, 0.5f);
        Assert.Equal(0f, BonuseStatManager.Amount(BonusStatType.CoinMultiplier));
        // The events carry the total after the change, not the amount of the change: 0.2 − 0.5 is
        // held at 0 and reported as 0, not as −0.3 or −0.5.
        Assert.Equal([(BonusStatType.CoinMultiplier, 0.2f), (BonusStatType.CoinMultiplier, 0f)], seen);
        // A multiplier is shown as a percentage, so 0.2 becomes 20, while flat health is printed
        // as it is.
        Assert.Equal("Coin gain +%20", BonuseStatManager.Discription(BonusStatType.CoinMultiplier, 0.2f));
        Assert.Equal("Base hitpoint +30", BonuseStatManager.Discription(BonusStatType.AditionalHealth, 30f));
    }

    [Fact]
    public void The_deck_round_trips_and_reloads_its_bonuses_once_skipping_bad_entries()
    {
        using var scope = new ProfileScope();
        var roster = Roster();
        var medic = Unlocked(roster, Warbot.Type.MedicBot, Rank.Sergeant, level: 12);
        var laser = Unlocked(roster, Warbot.Type.LaserBot, Rank.Private, level: 3);
        roster.GetWarBotData(Warbot.Type.AcidBot)!.ChangeCardNumber(5);
        // The laser is equipped first although the medic was prepared first, so the saved slots
        // must follow the order of equipping.
        roster.AddWarbotToDeck(laser, out _);
        roster.AddWarbotToDeck(medic, out _);
        var saved = new Dictionary<string, object?>();
        roster.SaveData(ref saved);
        saved = JsonRoundTrip.Of(saved);
        Assert.Equal((int)Warbot.Type.LaserBot, saved["Warbot_Deck_0"]);

        // A new scope starts with an empty registry, so the bonuses checked below can come from
        // the reload alone.
        using var again = new ProfileScope();
        saved["Warbot_Deck_2"] = (int)Warbot.Type.LaserBot;   // repeated
        var reloaded = Roster(saved);
        Assert.Equal([Warbot.Type.LaserBot, Warbot.Type.MedicBot], reloaded.EquipedWarbot.Select(d => d.TypeOfRobot));
        Assert.Equal((Rank.Sergeant, 12), (reloaded.GetWarBotData(Warbot.Type.MedicBot)!.CurrentRank, reloaded.GetWarBotData(Warbot.Type.MedicBot)!.Level));
        Assert.Equal(5, reloaded.GetWarBotData(Warbot.Type.AcidBot)!.CardNumber);
        // Rank 3 for the medic and rank 1 for the laser. The repeated laser in slot 2 must not
        // count a second time, and the levels 12 and 3 play no part in health.
        var health = (3 * medic.BaseHP) + laser.BaseHP;
        Assert.Equal(health, BonuseStatManager.Amount(BonusStatType.AditionalHealth));
    }

    [Theory]
    [InlineData(99, 5000, -4, "General", 1093, 1)]
    [InlineData(-3, -1, 0, "Lock", 0, 1)]
    public void Saved_values_are_kept_within_their_bounds(int rank, int cards, int level, string expectedRank, int expectedCards, int expectedLevel)
    {
        using var scope = new ProfileScope();
        var saved = new Dictionary<string, object?>
        {
            ["MGBot_Rank"] = rank,
            ["MGBot_CardNumber"] = cards,
            ["MGBot_Level"] = level,
            ["Warbot_Deck_0"] = 42,
        };
        // Out-of-range numbers are moved to the nearest bound: rank 99 becomes General and −3
        // becomes Lock, cards stay within 0 and 1093, and a level below 1 becomes 1. The deck
        // entry 42 matches no warbot and is skipped.
        var roster = Roster(saved);
        var data = roster.GetWarBotData(Warbot.Type.MGBot)!;
        Assert.Equal((Enum.Parse<Rank>(expectedRank), expectedCards, expectedLevel), (data.CurrentRank, data.CardNumber, data.Level));
        Assert.Empty(roster.EquipedWarbot);
    }

    [Fact]
    public void The_energy_tank_follows_the_registrys_energy_bonus_cut_to_a_whole_number()
    {
        using var scope = new ProfileScope();
        var energy = new GameObject(EnergyManager.ObjectName).AddComponent<EnergyManager>();
        var tank = energy.MaxEnergy;
        BonuseStatManager.AddBonusStat(BonusStatType.AdditionalEnergy, 2.7f);
        // 2.7 counts as 2, because the fraction is cut off and not rounded up to 3.
        Assert.Equal(tank + 2, energy.MaxEnergy);
        // ChangeBonusStat sets the total outright, so passing 0 clears the bonus, and the same
        // energy manager shows it without a restart.
        BonuseStatManager.ChangeBonusStat(BonusStatType.AdditionalEnergy, 0f);
        Assert.Equal(tank, energy.MaxEnergy);
    }
}
