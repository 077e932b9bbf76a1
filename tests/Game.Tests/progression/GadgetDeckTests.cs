/*
 * Checks how the gadget deck opens its fifteen slots, fills them with gadgets and saves both. Each
 * test opens a ProfileScope, then calls Deck, which builds the gadget collection first and a
 * started DeckManager after it, from defaults or from a saved dictionary. Row turns the slots into
 * one line of text, so a test can compare locks and cards together. Cards reach slots through the
 * collection gaining them or through SetCardToDeck, and the static DeckManager events report
 * openings and emptyings.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.progression;

/// <summary>
/// The tests read and subscribe to static state, such as the DeckManager events. Classes sharing an
/// xUnit collection do not run in parallel with each other, which keeps one from disturbing
/// another.
/// </summary>
[Collection("Statics")]
public class GadgetDeckTests
{
    /// <summary>
    /// A null saved takes the LoadDefaults path, while an empty dictionary would go through
    /// LoadData. The slot data has to be loaded before Startup and BuildDeck, which turn it into
    /// the Decks list that the tests read.
    /// </summary>
    private static (WidgetManager Collection, DeckManager Deck) Deck(Dictionary<string, object?>? saved = null, Dictionary<string, object?>? collectionSaved = null)
    {
        var collection = GadgetCollectionTests.Collection(collectionSaved);
        var deck = new GameObject(DeckManager.ObjectName).AddComponent<DeckManager>();
        if (saved == null)
        {
            deck.LoadDefaults();
        }
        else
        {
            deck.LoadData(new Version(1, 0, 0), saved);
        }

        deck.Startup();
        deck.BuildDeck();
        return (collection, deck);
    }

    /// <summary>
    /// Writes each slot as O or L for open or locked, a "u" when it is unlockable, then its gadget
    /// or "-". "Lu:-" is thus the empty locked slot that may be opened next, and "L:-" one further
    /// on.
    /// </summary>
    private static string Row(DeckManager deck) => string.Join(" ", deck.Decks.Select(d =>
        (d.Lock ? "L" : "O") + (d.UnLockable ? "u" : string.Empty) + ":" + (d.Card?.Type.ToString() ?? "-")));

    [Fact]
    public void Slot_prices_and_stages_grow_by_1_7_after_the_three_free_slots()
    {
        using var scope = new ProfileScope();
        var (_, deck) = Deck();
        // From slot 3 on, the price is 10 × 1.7 to the power of (slot − 3), rounded to tens: slot
        // 4 gives 17, so 20, and slot 7 gives 83.5, so 80. Each stage below is half the gem price
        // of the same slot.
        int[] gems = [0, 0, 0, 10, 20, 30, 50, 80, 140, 240, 410, 700, 1190, 2020, 3430];
        int[] stages = [0, 0, 0, 5, 10, 15, 25, 40, 70, 120, 205, 350, 595, 1010, 1715];
        Assert.Equal(gems, deck.Decks.Select(d => d.GemCost));
        Assert.Equal(stages, deck.Decks.Select(d => d.StageToUnlock));
        Assert.Equal(Enumerable.Range(0, 15), deck.Decks.Select(d => d.DeckNumber));
    }

    [Fact]
    public void A_new_profile_has_three_open_slots_with_the_base_shield_first_and_slot_3_next()
    {
        using var scope = new ProfileScope();
        var (collection, deck) = Deck();
        Assert.StartsWith("Ou:BaseSheild Ou:- Ou:- Lu:- L:- ", Row(deck), StringComparison.Ordinal);
        Assert.True(collection.GetWidgetData(WidgetType.BaseSheild)!.mIsInDeck);

        var saved = new Dictionary<string, object?>();
        deck.SaveData(ref saved);
        Assert.Equal(3, saved["UnlockDeck"]);
        // Slots are saved as gadget numbers, with -1 for an empty one. The single 0 is the base
        // shield in the first slot.
        Assert.Equal(new[] { 0 }.Concat(Enumerable.Repeat(-1, 14)), (List<int>)saved["Cards"]!);
    }

    [Fact]
    public void Reaching_stage_10_opens_slots_3_and_4_and_slot_5_still_costs_30_gems()
    {
        using var scope = new ProfileScope();
        var (_, deck) = Deck();
        var opened = new List<int>();
        // Subscribed after Deck has built the row, so the list holds only what StageUnlock raises.
        DeckManager.OnDeckUnlockWithoutGem += d => opened.Add(d.DeckNumber);

        // Slots 3 and 4 need stages 5 and 10, so stage 10 just reaches the second of them, while
        // slot 5 waits for stage 15.
        deck.StageUnlock(10);

        // The open ones are announced again, as every stage change does.
        Assert.Equal([0, 1, 2, 3, 4], opened);
        Assert.StartsWith("Ou:BaseSheild Ou:- Ou:- Ou:- Ou:- Lu:- L:-", Row(deck), StringComparison.Ordinal);
        Assert.Equal(30, deck.Decks[5].GemCost);
        var saved = new Dictionary<string, object?>();
        deck.SaveData(ref saved);
        Assert.Equal(5, saved["UnlockDeck"]);
    }

    [Fact]
    public void A_gadget_gaining_cards_takes_the_first_free_open_slot_even_before_the_one_holding_it()
    {
        using var scope = new ProfileScope();
        // The list puts nothing in slot 0, BaseSheild (0) in slot 1 and Magazine (12) in slot 2,
        // so the only free open slot lies before the one holding Magazine.
        var saved = new Dictionary<string, object?> { ["UnlockDeck"] = 3, ["Cards"] = new List<object?> { -1, 0, 12 } };
        var (collection, deck) = Deck(saved);
        Assert.StartsWith("Ou:- Ou:BaseSheild Ou:Magazine Lu:-", Row(deck), StringComparison.Ordinal);

        // The search runs from the left and meets free slot 0 before it meets Magazine in slot 2.
        // The gadget is placed again and its old slot is left as it was, so it stands in the row
        // twice.
        collection.AddCardToWidget(WidgetType.Magazine, 1, false);
        Assert.StartsWith("Ou:Magazine Ou:BaseSheild Ou:Magazine", Row(deck), StringComparison.Ordinal);

        // Held before any free slot: nothing moves, no alert for a card that came by itself.
        collection.AddCardToWidget(WidgetType.Magazine, 1, false);
        collection.AddCardToWidget(WidgetType.BaseSheild, 1, false);
        Assert.StartsWith("Ou:Magazine Ou:BaseSheild Ou:Magazine Lu:-", Row(deck), StringComparison.Ordinal);
        Assert.Empty(scope.Alerts.Shown);

        // A full open row takes nothing more; only a hand-placed card is told so.
        collection.AddCardToWidget(WidgetType.GemBird, 1, false);
        Assert.DoesNotContain("GemBird", Row(deck), StringComparison.Ordinal);
        deck.SetCardToDeck(collection.GetWidgetData(WidgetType.GemBird)!, false);
        deck.SetCardToDeck(collection.GetWidgetData(WidgetType.Magazine)!, false);
        Assert.Equal([("Your Deck Is Full!", "دست شما پر است"), ("Card Is Already In Deck", "کارت داخل دست شماست")], scope.Alerts.Shown);
    }

    [Fact]
    public void Emptying_a_slot_frees_it_and_the_gadget_keeps_acting()
    {
        using var scope = new ProfileScope();
        var (collection, deck) = Deck(collectionSaved: new Dictionary<string, object?> { ["BaseSheildLvl"] = 1 });
        var emptied = new List<int>();
        DeckManager.OnDeckEmpty += d => emptied.Add(d.DeckNumber);

        deck.RemoveFromDeck(collection.GetWidgetData(WidgetType.BaseSheild)!);

        Assert.Equal([0], emptied);
        Assert.True(deck.Decks[0].IsEmpty);
        Assert.False(collection.GetWidgetData(WidgetType.BaseSheild)!.mIsInDeck);
        // The bonus comes from the gadget's level, set to 1 in the collection's save, and not from
        // its place in the deck, so it is still there after the removal.
        Assert.Equal(2f, BonuseStatManager.Amount(BonusStatType.AdditnalShield));
    }

    [Fact]
    public void Opening_a_slot_for_gems_makes_the_next_one_unlockable()
    {
        using var scope = new ProfileScope();
        var (_, deck) = Deck();
        var withGems = new List<int>();
        DeckManager.OnDeckUnlockWithGem += d => withGems.Add(d.DeckNumber);

        // The first argument marks an opening paid with gems, which is why OnDeckUnlockWithGem is
        // the event raised.
        deck.Decks[3].Unlock(true, false);

        Assert.Equal([3], withGems);
        Assert.StartsWith("Ou:BaseSheild Ou:- Ou:- Ou:- Lu:- L:-", Row(deck), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new object?[] { 0, 99, 5, -7, "x", 3.5f }, "Ou:BaseSheild Ou:- Ou:- Lu:-")]
    [InlineData(new object?[] { 4 }, "Ou:Health Ou:- Ou:- Lu:-")]
    public void Saved_slots_naming_no_gadget_are_empty_and_a_short_or_long_list_is_fitted(object?[] cards, string start)
    {
        using var scope = new ProfileScope();
        // In the first case 99 and -7 lie outside the gadget numbers and 5 is None, so those slots
        // come out empty. The text and the fraction further on must not stop the load either.
        var saved = new Dictionary<string, object?> { ["UnlockDeck"] = 3, ["Cards"] = cards.ToList() };
        var (_, deck) = Deck(saved);
        Assert.StartsWith(start, Row(deck), StringComparison.Ordinal);
        Assert.Equal(15, deck.Decks.Count);

        var longList = Enumerable.Repeat<object?>(-1, 20).ToList();
        // This deck is saved without Startup or BuildDeck, so the fitting to 15 slots has to
        // happen in the load or the save itself: 20 cards and 99 open slots both come back as 15.
        var unbuilt = new GameObject(DeckManager.ObjectName).AddComponent<DeckManager>();
        unbuilt.LoadData(new Version(1, 0, 0), new Dictionary<string, object?> { ["Cards"] = longList, ["UnlockDeck"] = 99 });
        var again = new Dictionary<string, object?>();
        unbuilt.SaveData(ref again);
        Assert.Equal(15, again["UnlockDeck"]);
        Assert.Equal(15, ((List<int>)again["Cards"]!).Count);
    }

    [Fact]
    public void The_saved_open_count_is_kept_within_the_deck()
    {
        using var scope = new ProfileScope();
        var (_, deck) = Deck(new Dictionary<string, object?> { ["UnlockDeck"] = 40 });
        Assert.All(deck.Decks, d => Assert.False(d.Lock));
        var (_, low) = Deck(new Dictionary<string, object?> { ["UnlockDeck"] = -2 });
        // A count below the three free slots is raised to three, so -2 still leaves a playable
        // row.
        Assert.Equal(3, low.Decks.Count(d => !d.Lock));
    }
}
