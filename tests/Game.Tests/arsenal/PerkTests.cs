/*
 * Checks the perks, their slots and the perk content file against the shipped data. Nearly all
 * tests open a PerkScope first, because it builds the host, the default player, the static
 * PerkManager and the slots that the lookups afterwards rely on. A test then takes a perk by kind,
 * drives it through levels, charges, uses or purchases, and reads the result from the perk, the
 * player's credit, the static events or the captured log. Time passes only through scope.Seconds,
 * which runs frames and moves the wall clock along with them. The two content file tests need no
 * scope, since they load a folder directly.
 */
using System.Numerics;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Game.Tests.arsenal;

public class PerkTests
{
    // With B = 10; the stat texts for the level and for the next one.
    [Theory]
    [InlineData(PerksType.FreezeEnemy, 1, 10f, "10s", "11s")]
    [InlineData(PerksType.FreezeEnemy, 5, 14f, "14s", "15s")]
    [InlineData(PerksType.AcidRain, 5, 18f, "18s", "20s")]
    [InlineData(PerksType.Emp, 5, 14f, "14s", "15s")]
    [InlineData(PerksType.Uzi, 5, 30f, "30s", "35s")]
    [InlineData(PerksType.GoldBoost, 5, 22f, "22s", "25s")]
    [InlineData(PerksType.FireRateBoost, 0, 10f, "30%", "21%")]
    [InlineData(PerksType.FireRateBoost, 1, 10f, "21%", "22%")]
    [InlineData(PerksType.PowerBoost, 1, 10f, "40%", "45%")]
    [InlineData(PerksType.PowerBoost, 3, 10f, "50%", "55%")]
    [InlineData(PerksType.AtomeBomb, 2, 10f, "35% Stage Health", "40% Stage Health")]
    [InlineData(PerksType.Health, 1, 10f, "60", "65")]
    [InlineData(PerksType.AddShield, 1, 10f, "2 Shield", "3 Shield")]
    [InlineData(PerksType.MisslesRush, 1, 10f, "3 Missles", "4 Missles")]
    [InlineData(PerksType.LandMine, 2, 0f, "5 Mine", "6 Mine")]
    [InlineData(PerksType.PortalAll, 1, 10f, "6 Enemy", "7 Enemy")]
    public void Durations_and_stats_follow_the_level(PerksType type, int level, float duration, string current, string next)
    {
        // The scope sets the base duration of all perks to 10 s, so the timed rows are 10 s plus a
        // step per level above 1: the Uzi at level 5 gives 10 + 4 x 5 = 30 s, acid rain 10 + 4 x 2
        // = 18 s.
        using var scope = new PerkScope();
        var perk = PerkScope.Perk(type);
        perk.ChangeLevel(level);

        // The next text is read without raising the level, so it has to be worked out for level +
        // 1 while the perk stays where it is.
        Assert.Equal((duration, current, next), (perk.Duration, perk.CurrentStatDescription, perk.NextStatDescription));
    }

    [Fact]
    public void Texts_follow_the_language_with_the_arguments_in_each_languages_order()
    {
        // Level 2 gives the 22% that the stat rows above promise as the step after level 1, so the
        // sentence and the stat text must agree.
        using var scope = new PerkScope();
        var fireRate = PerkScope.Perk(PerksType.FireRateBoost);
        var bomb = PerkScope.Perk(PerksType.AtomeBomb);
        fireRate.ChangeLevel(2);
        bomb.ChangeLevel(1);

        Assert.Equal("Guns fire rate increased by 22% for 10s", fireRate.Description);
        Assert.Equal("More Fire Rate", fireRate.DisplayName);
        // Only the language setting is replaced; the same perk objects must answer in Farsi on the
        // next read, so a text kept from the first read would fail here. The Farsi sentence names
        // the 10 seconds before the 22%, the English one the other way round.
        GameServices.Language = new StandInLanguageSetting { CurrentLanguage = Language.Fa };
        Assert.Equal("براي مدت 10 ثانیه نرخ آتش تفنگها 22٪ افزایش ميابد", fireRate.Description);
        Assert.Equal("30% جان مرحله", bomb.CurrentStatDescription);
        Assert.Equal("افزایش نرخ آتش", fireRate.DisplayName);
    }

    [Fact]
    public void Use_spends_a_charge_and_refuses_an_active_perk_or_one_without_charges_with_a_log_line()
    {
        using var scope = new PerkScope();
        var perk = PerkScope.Perk(PerksType.PowerBoost);
        // The log sink may already hold lines, so the count taken here lets Skip(mark) look only
        // at what this test writes.
        var mark = LogCapture.Sink.Lines.Count;
        var activated = 0;
        PerkManager.OnActivated += _ => activated++;

        // No charge yet, so this use is refused with the first log line. Of the two charges added
        // next, the following use spends one and the one after it is refused because the perk is
        // active. The first stop ends the use and the second finds nothing to stop.
        perk.Use();
        perk.Charge(2, IsUsed: true);
        perk.Use();
        perk.Use();
        perk.StopUsing();
        perk.StopUsing();

        Assert.Equal(1, activated);
        // 2 charges - 1 real use = 1: neither a refused use nor a stop may change the count.
        Assert.Equal(1, perk.ChargeCount);
        // The lines are compared in order, so each refusal must log exactly one error, at the
        // moment of its call.
        Assert.Equal(
            ["[Perk] No charges for PowerBoost", "[Perk] Can not use an active perk: PowerBoost", "[Perk] Can not stop a stopped perk: PowerBoost"],
            LogCapture.Sink.Lines.Skip(mark).Where(l => l.Level == LogLevel.Error && l.Message.StartsWith("[Perk]", StringComparison.Ordinal)).Select(l => l.Message));
    }

    [Theory]
    [InlineData(UpgradeType.AtomicBombPerk, PerksType.AtomeBomb)]
    [InlineData(UpgradeType.GoldBoostPerk, PerksType.GoldBoost)]
    [InlineData(UpgradeType.FreezeEnemyPerk, PerksType.FreezeEnemy)]
    public void A_gun_upgrades_free_charge_goes_to_its_perk(UpgradeType upgrade, PerksType type)
    {
        // Charges start at 0 in a fresh scope, which is why one free charge must read as exactly 1
        // below.
        using var scope = new PerkScope();
        var charged = new List<Perk>();
        PerkManager.OnCharged += charged.Add;

        ProgressionLinks.PerkCharges.GiveFreeCharge(upgrade);

        // Assert.Single also fails when a second perk is charged, so an upgrade mapped to two
        // perks would not pass.
        var perk = Assert.Single(charged);
        Assert.Equal((type, 1), (perk.Type, perk.ChargeCount));
    }

    [Fact]
    public void Buying_and_upgrading_play_the_upgrade_sound_and_a_use_the_perks_own()
    {
        // The recording backend goes in before the sound manager is created and before anything
        // plays, so the list at the end holds the sounds from the first purchase on.
        using var scope = new PerkScope();
        var audio = new BoltBarrage.Engine.Audio.NullAudioBackend();
        BoltBarrage.Engine.Audio.AudioSystem.Of(scope.Host).Backend = audio;
        SoundManager.Create();
        var gold = PerkScope.Perk(PerksType.GoldBoost);
        // 2000 + 700 = 2700 coins are there to pay for the purchase and for the upgrade straight
        // after it.
        Player.AddCredit(Currency.CoinSack(new Number(2000 + 700, 0)));

        gold.Buy(Vector3.Zero);
        gold.Upgrade(Vector3.Zero);
        gold.Charge(1, IsUsed: true);
        gold.Use();

        // Three sounds for four calls: charging with IsUsed set must stay silent, and the perk's
        // own sound comes only with the use.
        Assert.Equal(["upgrade", "upgrade", gold.SFX], audio.Played.Select(v => v.Clip.Name));
    }

    [Fact]
    public void Charges_are_announced_unless_bought_for_a_use()
    {
        // Both calls add to the count, 1 + 2 = 3, but only the one with IsUsed false raises
        // OnCharged, and it does so once for the call rather than once per charge.
        using var scope = new PerkScope();
        var perk = PerkScope.Perk(PerksType.Health);
        var charged = 0;
        PerkManager.OnCharged += _ => charged++;

        perk.Charge(1, IsUsed: true);
        perk.Charge(2, IsUsed: false);

        Assert.Equal((3, 1), (perk.ChargeCount, charged));
    }

    // 7.8 s ends after 7 s of running time (the watch counts whole seconds); what is left counts
    // down from 7.8 s of wall clock.
    [Fact]
    public void A_use_ends_when_its_whole_seconds_have_run()
    {
        using var scope = new PerkScope(baseDuration: 7.8f);
        var perk = PerkScope.Perk(PerksType.PowerBoost);
        perk.Charge(1, IsUsed: true);
        perk.Use();
        Assert.Equal(7.8f, perk.RemainingTime, 3);

        // 7.8 - 6.9 leaves 0.9 s. Seconds stops at the first frame at or past the time asked for,
        // so the comparison allows for a small overshoot with two decimals.
        scope.Seconds(6.9f);
        Assert.True(perk.IsActive);
        Assert.Equal(0.9f, perk.RemainingTime, 2);

        // 7.1 s have now run, past the 7 whole seconds. The wall clock alone would still leave 0.7
        // s, so the remaining time has to drop to 0 because the use is over.
        scope.Seconds(0.2f);
        Assert.False(perk.IsActive);
        Assert.Equal(0f, perk.RemainingTime);
    }

    [Fact]
    public void An_old_uses_stopwatch_never_ends_a_later_use()
    {
        using var scope = new PerkScope();
        var perk = PerkScope.Perk(PerksType.FireRateBoost);
        // Two charges, because stopping a use early gives nothing back and the second use needs
        // its own.
        perk.Charge(2, IsUsed: true);
        perk.Use();
        scope.Seconds(3f);
        // The first use is cut off at 3 s and the second begins at once. The first one's 10 s
        // would be up 7 s into the second use, which is where a leftover stopwatch would do harm.
        PerkManager.Instance!.StopActivePerks();
        perk.Use();

        // 8 s into the second use is 11 s after the first began, so the perk is still active only
        // if the old stopwatch no longer counts. At 10.1 s the second use ends by its own time.
        scope.Seconds(8f);
        Assert.True(perk.IsActive);
        scope.Seconds(2.1f);
        Assert.False(perk.IsActive);
    }

    [Fact]
    public void A_clock_turned_back_never_stretches_what_is_left()
    {
        using var scope = new PerkScope();
        var perk = PerkScope.Perk(PerksType.FreezeEnemy);
        perk.Charge(1, IsUsed: true);
        perk.Use();
        // With the clock five hours back, a plain subtraction would give 10 + 18000 = 18010 s;
        // what is left must be capped at the full duration.
        scope.Wall.Advance(TimeSpan.FromHours(-5));

        Assert.Equal(10f, perk.RemainingTime);
    }

    [Fact]
    public void Buying_pays_the_price_owns_the_perk_slots_it_and_pays_sixty_stars()
    {
        using var scope = new PerkScope();
        var fireRate = PerkScope.Perk(PerksType.FireRateBoost);
        var bomb = PerkScope.Perk(PerksType.AtomeBomb);
        // The fire rate boost is paid in coins and the bomb in gems, so the two purchases cover
        // both currencies.
        Player.AddCredit(Currency.CoinSack(new Number(1600, 0)));
        Player.AddCredit(Currency.GemSack(40));
        var upgraded = new List<Perk>();
        PerkManager.OnUpgraded += upgraded.Add;

        Assert.True(fireRate.CheckForBuy());
        Assert.True(fireRate.Buy(Vector3.Zero));
        Assert.True(bomb.Buy(Vector3.Zero));

        Assert.Equal((1, 1), (fireRate.Level, bomb.Level));
        // 1600 coins less the price of 1500 leaves 100. CheckForBuy ran before the purchase, so
        // this also shows that asking costs nothing.
        Assert.Equal(100.0, (double)Player.Coins.Coins, 0.01);
        // The default player already owns 2 gems, so the 40 added here go entirely to the bomb.
        Assert.Equal(2, Player.Gems.GemAmount);
        Assert.Equal(120, Player.Stars);
        Assert.Equal([fireRate, bomb], upgraded);
        // Buying puts the perk into the first free open slot, so the order of the purchases
        // decides the slots.
        Assert.Same(fireRate, scope.Slots.Slots[0].PerkInSlot);
        Assert.Same(bomb, scope.Slots.Slots[1].PerkInSlot);

        // Owned: buying again would reset the level, so it is refused and costs nothing.
        fireRate.ChangeLevel(3);
        // Enough coins for the price, so ownership is the only reason left for a refusal; 100 +
        // 5000 must still be there afterwards.
        Player.AddCredit(Currency.CoinSack(new Number(5000, 0)));
        Assert.False(fireRate.CheckForBuy());
        Assert.False(fireRate.Buy(Vector3.Zero));
        Assert.Equal(3, fireRate.Level);
        Assert.Equal(5100.0, (double)Player.Coins.Coins, 0.01);
    }

    [Fact]
    public void Buying_without_the_price_is_refused()
    {
        using var scope = new PerkScope();
        var power = PerkScope.Perk(PerksType.PowerBoost);
        // Plenty of gems but no coins: the perk is priced in coins and the other currency must not
        // stand in for them.
        Player.AddCredit(Currency.GemSack(500));

        Assert.False(power.CheckForBuy());
        Assert.False(power.Buy(Vector3.Zero));

        Assert.Equal(0, power.Level);
        // One alert for two refused calls, so only one of CheckForBuy and Buy may show it.
        Assert.Equal(["Not Enough Coins"], ((RecordingPlayerAlerts)ProgressionLinks.Alerts).Shown.Select(a => a.English));
        Assert.Equal(502, Player.Gems.GemAmount);
    }

    [Fact]
    public void Upgrading_pays_the_next_price_and_thirty_stars_only_below_the_top_level()
    {
        using var scope = new PerkScope();
        var freeze = PerkScope.Perk(PerksType.FreezeEnemy);
        // The four prices from level 1 to level 5, plus 50 that must be left over at the end.
        Player.AddCredit(Currency.CoinSack(new Number(400 + 900 + 1800 + 3600 + 50, 0)));
        // Freeze is owned at level 1 from the start, so it can be upgraded without being bought
        // first.
        Assert.Equal(1, freeze.Level);
        Assert.Equal(5, freeze.MaxLevel);
        Assert.Equal(400.0, (double)freeze.CostForNextUpgrade());

        for (var level = 2; level <= 5; level++)
        {
            Assert.True(freeze.CheckForUpgrade());
            Assert.True(freeze.Upgrade(Vector3.Zero));
            Assert.Equal(level, freeze.Level);
        }

        // Four upgrades at 30 stars each.
        Assert.Equal(120, Player.Stars);
        Assert.Equal(50.0, (double)Player.Coins.Coins, 0.01);
        // At the top level there is no next price and the cost reads 0. That is not a free
        // upgrade: both the check and the upgrade itself must refuse.
        Assert.Equal(0.0, (double)freeze.CostForNextUpgrade());
        Assert.False(freeze.CheckForUpgrade());
        Assert.False(freeze.Upgrade(Vector3.Zero));
        Assert.Equal(5, freeze.Level);

        // Not owned: nothing to upgrade.
        var power = PerkScope.Perk(PerksType.PowerBoost);
        Assert.False(power.Upgrade(Vector3.Zero));
        Assert.Equal(0, power.Level);
    }

    // A saved level loads clamped to 0 ... top level (4 prices: 5); a missing one is the default.
    [Theory]
    [InlineData(PerksType.PowerBoost, 9, 2, 5, 2)]
    [InlineData(PerksType.PowerBoost, -3, -1, 0, 0)]
    [InlineData(PerksType.PowerBoost, null, null, 0, 0)]
    [InlineData(PerksType.FreezeEnemy, null, 4, 1, 4)]
    public void Saved_perks_load_their_level_clamped_and_their_charges(PerksType type, int? level, int? charges, int loadedLevel, int loadedCharges)
    {
        using var scope = new PerkScope();
        var perk = PerkScope.Perk(type);
        var data = new Dictionary<string, object?>();
        // A null in the row leaves the key out of the data instead of storing a null, which is how
        // the missing value cases arise.
        if (level is { } l)
        {
            data["Level"] = l;
        }

        if (charges is { } c)
        {
            data["ChargedCount"] = c;
        }

        perk.LoadData(new Version(1, 0), data);

        Assert.Equal((loadedLevel, loadedCharges), (perk.Level, perk.ChargeCount));
        // Saving must write the clamped values, not the ones read: a level of 9 goes back out as
        // 5. The casts also require both values to be stored as int.
        var saved = new Dictionary<string, object?>();
        perk.SaveData(ref saved);
        Assert.Equal((loadedLevel, loadedCharges), ((int)saved["Level"]!, (int)saved["ChargedCount"]!));
    }

    [Fact]
    public void A_new_save_has_three_open_empty_slots_and_owns_the_free_perks()
    {
        using var scope = new PerkScope();
        // Defaults are loaded again for the perks and then for the slots, as a new save would have
        // them; none of the perks the player owns may end up in a slot by that alone.
        foreach (var perk in PerkManager.Perks)
        {
            perk.LoadDefaults();
        }

        scope.Slots.LoadDefaults();

        Assert.Equal([false, false, false, true, true], scope.Slots.Slots.Select(s => s.IsLocked));
        Assert.All(scope.Slots.Slots, s => Assert.True(s.IsEmpty));
        Assert.Equal([PerksType.FreezeEnemy, PerksType.Health], PerkManager.Perks.Where(p => !p.IsLocked).Select(p => p.Type));
        Assert.All(PerkManager.Perks, p => Assert.Equal(0, p.ChargeCount));
    }

    [Fact]
    public void Slots_save_the_kind_name_or_null_and_take_their_perks_back_after_loading()
    {
        using var scope = new PerkScope();
        var health = PerkScope.Perk(PerksType.Health);
        // Slot 3 is locked in a new save, so it is opened before a perk is put in.
        scope.Slots.Slots[3].UnlockPerkSlot();
        scope.Slots.Slots[3].SetPerk(health);
        var saved = new Dictionary<string, object?>();
        scope.Slots.SaveData(ref saved);

        // An empty slot is saved as the text "null" rather than a null value, and the lock as a
        // number, 1 for locked and 0 for open.
        Assert.Equal("Health", saved["Slot_3"]);
        Assert.Equal(0, saved["Slot_3_Lock"]);
        Assert.Equal("null", saved["Slot_0"]);
        Assert.Equal(1, saved["Slot_4_Lock"]);

        // Slot 0 names a kind that does not exist, slot 1 one the player does not own, slot 4 lost its keys.
        var mark = LogCapture.Sink.Lines.Count;
        saved["Slot_0"] = "Laser";
        saved["Slot_1"] = "PowerBoost";
        saved["Slot_2"] = "FreezeEnemy";
        saved.Remove("Slot_4");
        saved.Remove("Slot_4_Lock");
        // LoadData takes in the saved names and Startup follows it; the slots are checked only
        // after both. Unusable names leave their slot empty, while slot 4 without keys falls back
        // to locked.
        scope.Slots.LoadData(new Version(1, 0), saved);
        scope.Slots.Startup();

        Assert.Equal([null, null, PerksType.FreezeEnemy, PerksType.Health, null], scope.Slots.Slots.Select(s => s.PerkInSlot?.Type));
        Assert.Equal([false, false, false, false, true], scope.Slots.Slots.Select(s => s.IsLocked));
        Assert.Contains(LogCapture.Sink.Lines.Skip(mark), l => l.Message == "[PerkSlotManager] Slot 0 names no perk \"Laser\"; left empty");
    }

    // Freeze first, the missiles next, then the manager's order; the Uzi is still coming soon and never slotted.
    [Fact]
    public void Free_slots_fill_with_owned_perks_freeze_first()
    {
        using var scope = new PerkScope();
        // Level 1 makes these owned, next to freeze and health, which are free. That makes seven
        // owned perks for five slots, with the Uzi among them to show that it is passed over.
        foreach (var type in new[] { PerksType.PortalAll, PerksType.AcidRain, PerksType.MisslesRush, PerksType.GoldBoost, PerksType.Uzi })
        {
            PerkScope.Perk(type).ChangeLevel(1);
        }

        scope.Slots.Slots[1].SetPerk(PerkScope.Perk(PerksType.GoldBoost));
        MenuLinks.Perks.FillFreeSlots();

        // The gold boost placed by hand keeps slot 1, and slots 3 and 4 stay empty because they
        // are locked, although owned perks are still waiting.
        Assert.Equal(
            [PerksType.FreezeEnemy, PerksType.GoldBoost, PerksType.MisslesRush, null, null],
            scope.Slots.Slots.Select(s => s.PerkInSlot?.Type));

        // With the last two slots open, health and acid rain follow in the manager's order and the
        // portal finds no slot left.
        scope.Slots.Slots[3].UnlockPerkSlot();
        scope.Slots.Slots[4].UnlockPerkSlot();
        scope.Slots.SetPerksAutomatically();
        Assert.Equal(
            [PerksType.FreezeEnemy, PerksType.GoldBoost, PerksType.MisslesRush, PerksType.Health, PerksType.AcidRain],
            scope.Slots.Slots.Select(s => s.PerkInSlot?.Type));
    }

    [Fact]
    public void A_perk_set_in_a_slot_leaves_the_slot_it_was_in_and_is_reported()
    {
        using var scope = new PerkScope();
        var freeze = PerkScope.Perk(PerksType.FreezeEnemy);
        var changed = new List<int>();
        PerkSlotManager.OnPerkSlotChanghed += slot => changed.Add(slot.Index);

        scope.Slots.Slots[0].SetPerk(freeze);
        scope.Slots.Slots[2].SetPerk(freeze);

        Assert.Equal([null, null, PerksType.FreezeEnemy], scope.Slots.Slots.Take(3).Select(s => s.PerkInSlot?.Type));
        // The first set reports slot 0. Moving the perk reports slot 0 again as it is emptied,
        // then slot 2 as it is filled.
        Assert.Equal([0, 0, 2], changed);
        var analytics = AnalyticsProbe.Current;
        // Two sets give two events; emptying the old slot must not be logged as another one.
        Assert.Equal(2, analytics.Log.Calls.Count(c => c == "SetDesignEvent FreezeEnemy_Set In Slot \"\""));
    }

    [Theory]
    [InlineData("""{ "slots": [], "perks": [] }""", "content/perks.json: slots: no slots: the perk bar needs one at least")]
    [InlineData("""{ "slots": [ { "cost": 1.5 } ], "perks": [] }""", "content/perks.json: slots[0].cost: must be a whole number up to 1000000, found 1.5")]
    [InlineData("""{ "slots": [ { "cost": 0 } ], "perks": [ { "type": "FreezeEnemy", "energyNeed": 2, "baseDuration": -1, "levelUpCost": [] } ] }""", "content/perks.json: perks[0].baseDuration: must be at least 0, found -1")]
    [InlineData("""{ "slots": [ { "cost": 0 } ], "perks": [ { "type": "Freeze", "energyNeed": 2, "baseDuration": 1, "levelUpCost": [] } ] }""", "content/perks.json: perks[0].type: \"Freeze\" is not one of")]
    [InlineData("""{ "slots": [ { "cost": 0 } ], "perks": [ { "type": "FreezeEnemy", "energyNeed": 2, "baseDuration": 1, "levelUpCost": [0] } ] }""", "content/perks.json: perks[0].levelUpCost[0]: must be above 0, found 0")]
    [InlineData("""{ "slots": [ { "cost": 0 } ], "perks": [ { "type": "FreezeEnemy", "energyNeed": 2, "baseDuration": 1, "levelUpCost": [], "sfx": "boom" } ] }""", "content/perks.json: perks[0].sfx: \"boom\" is not a sound of the game")]
    [InlineData("""{ "slots": [ { "cost": 0 } ], "perks": [ { "type": "FreezeEnemy", "energyNeed": 2, "baseDuration": 1, "levelUpCost": [] } ] }""", "content/perks.json: perks: no entry for FireRateBoost: every perk kind is authored once")]
    public void A_broken_perk_file_is_refused_naming_file_entry_and_field(string text, string error)
    {
        var folder = Directory.CreateTempSubdirectory("bb-perks-").FullName;
        try
        {
            // The text is written under the real file name into a folder of its own, so Load takes
            // the same path as for the shipped content.
            File.WriteAllText(Path.Combine(folder, PerkContent.FileName), text);
            var refused = Assert.Throws<ContentException>(() => PerkContent.Load(folder));
            // Only the first error and its beginning are compared, since some messages go on after
            // the part given here. The rows with a single perk also lack the other kinds, so a
            // wrong field has to be reported ahead of a missing kind.
            Assert.StartsWith(error, refused.Errors[0], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_perks_author_every_kind_once()
    {
        var content = PerkContent.Load(GameContent.ShippedFolder);
        // Both sides are sorted, so the order in the file is free, while a missing or doubled kind
        // makes the sequences differ.
        Assert.Equal(Enum.GetValues<PerksType>().Order(), content.Perks.Select(p => p.Type).Order());
        // A new save opens the first three slots, so the content must have at least that many.
        Assert.True(content.SlotCosts.Count >= 3);
    }
}
