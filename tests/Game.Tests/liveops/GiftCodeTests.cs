/*
 * Tests redeemable codes on two levels: GiftCodeManager alone on a real settings file, and the
 * full path through the menu windows in a MenuGame. GiftStoreScope provides the first, and a
 * second scope on the same folder plays the part of a restart. In the store, CNumber holds the
 * number of codes, Gift0 and onward list them in order, each code is itself the key of its bag as
 * XML, and firstGift marks that the initial codes were written. Checking a code leaves it in
 * place; GiftUse removes it.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;
using BoltBarrage.Game.Tests.menus;

namespace BoltBarrage.Game.Tests.liveops;

/// <summary>A bare host with a settings store on a folder of its own, for the gift-code store alone.</summary>
internal sealed class GiftStoreScope : IDisposable
{
    /// <summary>
    /// Without a folder the scope gets an empty one of its own; given the folder of an earlier
    /// scope it opens that scope's settings file.
    /// </summary>
    public GiftStoreScope(string? folder = null)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("bb-gift-").FullName;
        Host = new EngineHost(new EngineHostOptions
        {
            WallClock = new ManualWallClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        Store = new KeyValueStore(Path.Combine(Folder, KeyValueStore.DefaultFileName));
        // The store is registered with the host before a manager is made, so the manager finds it
        // there when it starts.
        Host.SetService(Store);
    }

    public string Folder { get; }

    public EngineHost Host { get; }

    public KeyValueStore Store { get; }

    /// <summary>A manager as the game makes it, started (no game manager: it reads the store at once).</summary>
    public GiftCodeManager Start()
    {
        var manager = new GameObject(GiftCodeManager.ObjectName).AddComponent<GiftCodeManager>();
        // One frame lets the new component start. Loaded is then checked, so that a test never
        // goes on with codes that were not read.
        Host.RunFrames(1);
        Assert.True(manager.Loaded);
        return manager;
    }

    /// <summary>
    /// Ends the host but leaves the folder, whose files another scope may still open.
    /// </summary>
    public void Dispose() => Host.Dispose();
}

public sealed class GiftCodeTests
{
    /// <summary>
    /// The order matters: a code's position is its number in the Gift keys and also its place in
    /// the list of expected rewards below.
    /// </summary>
    private static readonly string[] FirstCodes = ["7vtrwx", "h58dub", "mu6673", "34zt7v", "qox82d", "b761tu", "55vox7", "zu8876", "dtv746", "hbwud8"];

    [Fact]
    public void The_first_start_stores_the_ten_codes_in_order_once_and_a_restart_reads_them_back()
    {
        using var first = new GiftStoreScope();
        var manager = first.Start();

        Assert.Equal(FirstCodes, manager.Codes);
        Assert.Equal(1, first.Store.GetInt("firstGift"));
        Assert.Equal(10, first.Store.GetInt("CNumber"));
        Assert.Equal("7vtrwx", first.Store.GetString("Gift0"));
        Assert.Equal("hbwud8", first.Store.GetString("Gift9"));
        var expected = new (RewardType, int)[]
        {
            (RewardType.Energy, 10), (RewardType.Coin, 2), (RewardType.Gem, 5), (RewardType.Gem, 5), (RewardType.Gem, 5),
            (RewardType.Coin, 3), (RewardType.Energy, 20), (RewardType.Gem, 10), (RewardType.Energy, 15), (RewardType.Coin, 5),
        };
        Assert.Equal(expected, FirstCodes.Select(code => Single(manager, code)));
        var xml = first.Store.GetString("zu8876");
        Assert.StartsWith("<?xml", xml, StringComparison.Ordinal);
        Assert.Contains("<Count>10</Count>", xml, StringComparison.Ordinal);
        Assert.Contains("<Type>Gem</Type>", xml, StringComparison.Ordinal);

        // A used code stays used after a restart: the first-start codes are made once per install.
        manager.GiftUse("mu6673");
        // Writes the store to disk. The second scope opens the file afresh and would not see a
        // change held only in the first store's memory.
        first.Store.Save();
        using var second = new GiftStoreScope(first.Folder);
        var again = second.Start();
        // Nine codes are left in their old order with the gap closed. The firstGift mark keeps the
        // restart from writing the ten again, which would bring the used one back.
        Assert.Equal(FirstCodes.Where(code => code != "mu6673"), again.Codes);
        Assert.False(again.CheckGift("mu6673", out _));
        Assert.Equal((RewardType.Energy, 20), Single(again, "55vox7"));
    }

    /// <summary>
    /// Letter case is ignored but nothing is trimmed or completed: a space at either end misses,
    /// and so do the first five characters alone.
    /// </summary>
    [Theory]
    [InlineData("ZU8876", true)]
    [InlineData("Zu8876", true)]
    [InlineData("zu8876 ", false)]
    [InlineData(" zu8876", false)]
    [InlineData("zu887", false)]
    [InlineData("", false)]
    public void Codes_match_whatever_their_letter_case_but_nothing_else(string typed, bool found)
    {
        using var scope = new GiftStoreScope();
        var manager = scope.Start();
        Assert.Equal(found, manager.CheckGift(typed, out var bag));
        // The bag is null exactly when no code was found, so callers can go by either result.
        Assert.Equal(found, bag is not null);
    }

    [Fact]
    public void A_code_already_stored_keeps_its_first_bag_and_a_used_one_can_be_added_again()
    {
        using var scope = new GiftStoreScope();
        var manager = scope.Start();
        manager.AddAGift("GEM13K", new RewardsBag(new Reward(RewardType.Gem, 1300)));
        // The same code in the other letter case counts as already stored, so the 9999 gems are
        // dropped and the count rises by one only, from 10 to 11.
        manager.AddAGift("gem13k", new RewardsBag(new Reward(RewardType.Gem, 9999)));
        Assert.Equal((RewardType.Gem, 1300), Single(manager, "gem13k"));
        Assert.Equal(11, scope.Store.GetInt("CNumber"));

        manager.GiftUse("gem13k");
        Assert.False(manager.CheckGift("gem13k", out _));
        // GiftUse takes the code out of the list, so adding it again is no longer a duplicate and
        // succeeds.
        manager.AddAGift("gem13k", new RewardsBag(new Reward(RewardType.Gem, 1300)));
        Assert.True(manager.CheckGift("gem13k", out _));
    }

    /// <summary>
    /// A code doubles as a key in the settings store, so a free-form one could replace a setting
    /// such as CNumber. The rows break the rule by length, with seven, five and seven characters,
    /// and once by a hyphen in a code of the right length.
    /// </summary>
    [Theory]
    [InlineData("CNumber")]
    [InlineData("gift1")]
    [InlineData("abc-12")]
    [InlineData("abcdefg")]
    public void Only_six_letters_or_digits_become_a_code_so_no_other_setting_is_overwritten(string code)
    {
        using var scope = new GiftStoreScope();
        var manager = scope.Start();
        manager.AddAGift(code, new RewardsBag(new Reward(RewardType.Gem, 1)));
        Assert.Equal(10, manager.Codes.Count);
        Assert.Equal(10, scope.Store.GetInt("CNumber"));
    }

    [Fact]
    public void A_purchase_before_the_game_started_is_added_to_the_stored_codes_not_over_them()
    {
        using var first = new GiftStoreScope();
        first.Start().GiftUse("7vtrwx");
        first.Store.Save();

        using var second = new GiftStoreScope(first.Folder);
        // No frame is run after this, so the manager has not started when the purchase arrives.
        // Registering has to read the stored codes first, or the new one would be written over
        // them.
        var early = new GameObject(GiftCodeManager.ObjectName).AddComponent<GiftCodeManager>();
        ServiceLinks.GiftCodes.RegisterGiftCode("lsr001", new RewardsBag(new Reward(RewardType.LaserGun, 1)));
        Assert.Same(early, ServiceLinks.GiftCodes);
        Assert.Equal([.. FirstCodes.Skip(1), "lsr001"], early.Codes);
        // Nine codes were left after one was used, and the purchase makes ten again, placed at the
        // end.
        Assert.Equal(10, second.Store.GetInt("CNumber"));
    }

    [Fact]
    public void A_garbage_bag_among_good_ones_reads_as_nothing_with_a_log_line_and_loading_writes_nothing()
    {
        // Read before the manager runs, so that the capture is in place when the bad bags are
        // logged; the value itself is not needed here.
        _ = LogCapture.Sink;
        using var scope = new GiftStoreScope();
        var store = scope.Store;
        // Two of the six rewards survive, 7 gems and 2 energy. A count of zero, a negative count,
        // an unknown type name and a bare number as type are each dropped without losing the rest
        // of the bag.
        const string Good = "<?xml version=\"1.0\"?><RewardsBag><Rewards>"
            + "<Reward><Count>7</Count><Type>Gem</Type></Reward>"
            + "<Reward><Count>0</Count><Type>Coin</Type></Reward>"
            + "<Reward><Count>3</Count><Type>Diamond</Type></Reward>"
            + "<Reward><Count>4</Count><Type>99</Type></Reward>"
            + "<Reward><Count>-2</Count><Type>Energy</Type></Reward>"
            + "<Reward><Count>2</Count><Type>Energy</Type></Reward>"
            + "</Rewards></RewardsBag>";
        // The reward inside is a good one, but the document declares a type with an external
        // entity. The whole bag must read as empty, and the entity must not be resolved.
        const string Entity = "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><RewardsBag><Rewards><Reward><Count>1</Count><Type>Gem</Type></Reward></Rewards>&x;</RewardsBag>";
        var entries = new[] { ("good01", Good), ("junk02", "<RewardsBag><Rewards><Reward>"), ("dtd003", Entity), ("none04", string.Empty), ("good05", GiftCodeManager.ToXml(new RewardsBag(new Reward(RewardType.Coin, 4)))) };
        // With the mark already set, the start does not write the ten initial codes over the
        // entries prepared here.
        store.SetInt("firstGift", 1);
        store.SetInt("CNumber", entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            store.SetString("Gift" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), entries[i].Item1);
            // An entry with no text is listed under its Gift key but gets no bag key, which is the
            // case of a code whose bag is missing.
            if (entries[i].Item2.Length > 0)
            {
                store.SetString(entries[i].Item1, entries[i].Item2);
            }
        }

        // Saving first clears the pending changes, so that IsDirty and the byte comparison at the
        // end show only what loading did.
        store.Save();
        var before = File.ReadAllBytes(store.FilePath);
        var manager = scope.Start();

        // Codes with unreadable bags stay in the list. CheckGift still finds them and returns an
        // empty bag, not null.
        Assert.Equal(entries.Select(e => e.Item1), manager.Codes);
        Assert.True(manager.CheckGift("good01", out var good));
        Assert.Equal([(RewardType.Gem, 7), (RewardType.Energy, 2)], good!.Rewards.Select(r => (r.Type, r.Count)));
        foreach (var empty in new[] { "junk02", "dtd003", "none04" })
        {
            Assert.True(manager.CheckGift(empty, out var bag));
            Assert.Empty(bag!.Rewards);
        }

        Assert.Equal((RewardType.Coin, 4), Single(manager, "good05"));
        // A bag that is present but unreadable gets one log line; a missing bag gets none.
        Assert.Single(LogCapture.LinesContaining("code junk02 do not read"));
        Assert.Single(LogCapture.LinesContaining("code dtd003 do not read"));
        Assert.Empty(LogCapture.LinesContaining("code none04"));
        Assert.False(store.IsDirty);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
    }

    /// <summary>
    /// Each row breaks one rule, and the message must name the entry by its index and field. In the
    /// duplicate row the second entry is the one reported, and a count of 1.5 is refused, not
    /// rounded.
    /// </summary>
    [Theory]
    [InlineData("{ \"firstGifts\": [ { \"code\": \"ABC123\", \"type\": \"Gem\", \"count\": 1 } ] }", "firstGifts[0].code: \"ABC123\" is not six lower-case letters or digits")]
    [InlineData("{ \"firstGifts\": [ { \"code\": \"abc123\", \"type\": \"Gem\", \"count\": 1 }, { \"code\": \"abc123\", \"type\": \"Coin\", \"count\": 1 } ] }", "firstGifts[1].code: \"abc123\" is listed twice")]
    [InlineData("{ \"firstGifts\": [ { \"code\": \"abc123\", \"type\": \"Gems\", \"count\": 1 } ] }", "firstGifts[0].type: \"Gems\" is not one of")]
    [InlineData("{ \"firstGifts\": [ { \"code\": \"abc123\", \"type\": \"Gem\", \"count\": 0 } ] }", "firstGifts[0].count: must be at least 1")]
    [InlineData("{ \"firstGifts\": [ { \"code\": \"abc123\", \"type\": \"Gem\", \"count\": 1.5 } ] }", "firstGifts[0].count: must be a whole number")]
    [InlineData("{ \"gifts\": [] }", "firstGifts: missing")]
    public void The_first_start_codes_are_checked_when_they_load(string json, string error)
    {
        var folder = Directory.CreateTempSubdirectory("bb-giftcontent-").FullName;
        File.WriteAllText(Path.Combine(folder, GiftCodeContent.FileName), json);
        var ex = Assert.Throws<ContentException>(() => GiftCodeContent.Load(folder));
        // The message starts with the content path even though the file lies in a temporary
        // folder, so the text is the same wherever it was loaded from.
        Assert.Contains("content/giftcodes.json: " + error, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_capital_letter_code_redeems_once_through_the_window_and_a_second_try_is_an_incorrect_code()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        game.RunUntilInputFree();
        var gems = Player.Gems.GemAmount;
        UIManager.Instance.OpenSettingWindow();
        game.Host.RunFrames(20);
        game.Click("settings.giftcode");
        game.Host.RunFrames(20);
        var window = game.Menu.GiftCodeWindow;
        Assert.True(window.IsOpen);

        // Seven characters are typed and the field keeps the first six, so the final X is lost.
        TypeCode(game, "MU6673X");
        Assert.Equal("MU6673", window.mInput.Text);
        game.Click("giftcode.check");
        // The check does not finish within the click, so the game runs until the reward window
        // opens, for at most 3 seconds.
        Assert.True(game.Host.RunUntil(() => game.Menu.RewardWindow.IsOpen, 3f));
        Assert.False(window.IsOpen);
        Assert.False(Loading.Instance.Actived);
        Assert.Equal((RewardType.Gem, 5), (window.bag!.Rewards.Single().Type, window.bag.Rewards.Single().Count));

        // The code is used up only when the rewards are taken.
        Assert.True(GiftCodeManager.Instance.CheckGift("mu6673", out _));
        var rewards = game.Menu.RewardWindow;
        // The claim button appears some time after the window does, and pressing it sooner would
        // not test the real path.
        Assert.True(game.Host.RunUntil(() => rewards.ClaimButtom.IsActiveInHierarchy, 5f));
        rewards.ClaimButtom.Press();
        // Counting starts after the press and before the window closes, so the saves seen belong
        // to taking the rewards and not to the earlier steps.
        var saves = game.CountSaves();
        Assert.True(game.Host.RunUntil(() => !rewards.IsOpen, 10f));
        Assert.Equal(gems + 5, Player.Gems.GemAmount);
        Assert.False(GiftCodeManager.Instance.CheckGift("mu6673", out _));
        Assert.NotEmpty(saves);
        // The ten initial codes less the one just used.
        Assert.Equal(9, game.Host.GetService<BoltBarrage.Engine.Storage.KeyValueStore>()!.GetInt("CNumber"));

        game.Menu.OpenGiftCodeWindow();
        game.Host.RunFrames(20);
        // The window object is used again, so opening it has to clear the text and hide the error
        // left from an earlier try.
        Assert.False(window.ErroeCode.Active);
        Assert.Equal(string.Empty, window.mInput.Text);
        TypeCode(game, "mu6673");
        game.Click("giftcode.check");
        // A failed check ends with IsChecking false and the window still open, whereas the good
        // code closed it.
        Assert.True(game.Host.RunUntil(() => !window.IsChecking, 3f));
        Assert.True(window.IsOpen);

        // Hidden, shown, hidden, ... 0.05 s a step, ending shown.
        var seen = new List<bool>();
        // The state is noted before each frame, so the list starts with the moment the check
        // ended, and 40 frames cover the blinking up to its final shown state.
        for (var frame = 0; frame < 40; frame++)
        {
            seen.Add(window.ErroeCode.Active);
            game.Host.RunFrames(1);
        }

        Assert.True(window.ErroeCode.Active);
        Assert.Equal(MUIGiftCode.ErrorEnText, window.ErroeCode.Text);
        // Zipping the list with itself shifted by one pairs neighbouring frames, and each unequal
        // pair is one change. Six changes mean that the text really blinked and did not just
        // appear.
        Assert.True(seen.Zip(seen.Skip(1)).Count(pair => pair.First != pair.Second) >= 6);
        Assert.Equal(gems + 5, Player.Gems.GemAmount);
    }

    [Fact]
    public void The_gift_code_button_shows_in_the_menus_settings_only()
    {
        using var game = new MenuGame(Language.Fa);
        game.RunToMenu();
        game.RunUntilInputFree();
        UIManager.Instance.OpenSettingWindow();
        Assert.True(MenuGame.Shown(UIManager.Instance.SettingWindow!.GiftCodeButton));
        // The label is the button's first child, so moving the text within the button breaks this
        // lookup.
        Assert.Equal("کد هدیه", ((LanguageText)game.Find("settings.giftcode").GetChild(0)).Text);
        game.Menu.OpenGiftCodeWindow();
        // The error text already has its Persian wording when the window opens, before any code
        // has been checked.
        Assert.Equal(MUIGiftCode.ErrorFaText, game.Menu.GiftCodeWindow.ErroeCode.Text);
    }

    [Fact]
    public void Keys_typed_as_the_window_opens_go_into_the_code_field()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        game.RunUntilInputFree();
        game.Menu.OpenGiftCodeWindow();
        // Two frames and no click: the window must give the field the focus itself, or the first
        // keys typed would be lost.
        game.Host.RunFrames(2);
        foreach (var c in "abc123")
        {
            game.Host.Input.TypeCharacter(c);
        }

        game.Host.RunFrames(2);
        Assert.Equal("abc123", game.Menu.GiftCodeWindow.mInput.Text);
    }

    /// <summary>
    /// Clicks the field for focus, then sends the characters one by one as a keyboard would. The
    /// two frames at the end let the field take them in before the caller reads its text.
    /// </summary>
    private static void TypeCode(MenuGame game, string text)
    {
        game.Click("giftcode.input");
        foreach (var c in text)
        {
            game.Host.Input.TypeCharacter(c);
        }

        game.Host.RunFrames(2);
    }

    /// <summary>
    /// Returns a code's only reward and fails, with the code as message, when the code is unknown.
    /// A bag with no reward or several also fails, so this suits single-reward codes alone.
    /// </summary>
    private static (RewardType, int) Single(GiftCodeManager manager, string code)
    {
        Assert.True(manager.CheckGift(code, out var bag), code);
        var reward = Assert.Single(bag!.Rewards);
        return (reward.Type, reward.Count);
    }
}
