using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

// shop.json: testProduct { key, cost }, gemPacks [{ key, cost, amount, bonusAmount?, mostPupular?,
// icon?, giftCod?, typeOfConsume? }], gunPacks [{ key, gun, cost, bonusAmount?, giftCod? }],
// specialOffers [{ key, cost, englishName, farsiName, rewards [{ type, count }], availableTime?,
// bonusAmount?, giftCod? }] (two at least), shopContents [{ type, count, cost, icon? }].
// Costs are whole and above 0; bonusAmount 0 to 99; a gift code is six of [a-z0-9].
internal sealed class ShopFile
{
    /// <summary>
    /// Gathers the JSON names that match no property here. Load passes them to check.Unknown with
    /// their path, so a misspelt field does not vanish silently.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public ProductFile? TestProduct { get; set; }

    /// <summary>
    /// The element type is nullable because JSON allows null inside a list; Each reports such an
    /// entry and skips it.
    /// </summary>
    public List<ProductFile?>? GemPacks { get; set; }

    public List<ProductFile?>? GunPacks { get; set; }

    public List<ProductFile?>? SpecialOffers { get; set; }

    public List<ItemFile?>? ShopContents { get; set; }
}

/// <summary>
/// One shape serves the test product, gem packs, gun packs and special offers, so it holds the
/// fields of all four. A field that is filled in for the wrong kind is reported by Load or Only,
/// which is why a new field here also needs adding to those checks.
/// </summary>
internal sealed class ProductFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Key { get; set; }

    /// <summary>
    /// Nullable so that an absent cost and a cost of 0 get different messages: "missing" for the
    /// first, "must be from 1 to ..." for the second.
    /// </summary>
    public int? Cost { get; set; }

    public int? Amount { get; set; }

    public int? BonusAmount { get; set; }

    public bool? MostPupular { get; set; }

    public string? Icon { get; set; }

    public string? GiftCod { get; set; }

    public string? TypeOfConsume { get; set; }

    public string? Gun { get; set; }

    public string? EnglishName { get; set; }

    public string? FarsiName { get; set; }

    public int? AvailableTime { get; set; }

    public List<ItemFile?>? Rewards { get; set; }
}

/// <summary>
/// Used both for an offer's rewards and for shopContents. Cost and Icon belong to shopContents;
/// Item reports them on a reward.
/// </summary>
internal sealed class ItemFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Type { get; set; }

    public int? Count { get; set; }

    public int? Cost { get; set; }

    public string? Icon { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ShopFile))]
internal sealed partial class ShopJsonContext : JsonSerializerContext
{
}

/// <summary>
/// The shop's catalogue from content/shop.json, checked when it loads. Each load makes new
/// products, so a shop's price and amount updates never reach another host's catalogue.
/// </summary>
public sealed class ShopCatalogue
{
    public const string FileName = "shop.json";
    /// <summary>
    /// Upper limit, itself allowed, for the price of the test product, packs, guns and offers.
    /// Items sold for gems have a lower limit of 1,000,000 in Item.
    /// </summary>
    public const int MaxCost = 100_000_000;

    /// <summary>
    /// ShopManager.Claim falls back to this product when a purchased id matches no pack, gun or
    /// offer.
    /// </summary>
    public required TestIAP TestIap { get; init; }

    public required NormalIAP[] GemPackIAP { get; init; }

    public required GunIAP[] GunPackIAP { get; init; }

    public required SpeciallOfferIAP[] SpecialOffersIAP { get; init; }

    public required ShopContent[] ShopContents { get; init; }

    /// <summary>Loads the shipped catalogue, checked against the shipped guns.</summary>
    public static ShopCatalogue LoadShipped() => Load(GameContent.ShippedFolder, GunContent.Shipped);

    /// <exception cref="ContentException">The file is missing, unreadable or wrong.</exception>
    public static ShopCatalogue Load(string contentFolder, GunContent guns)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        ArgumentNullException.ThrowIfNull(guns);
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, ShopJsonContext.Default.ShopFile);
        // Without a parsed file there is nothing further to check, so this is the one place that
        // throws before the other checks have run.
        if (file is null)
        {
            throw new ContentException(errors);
        }

        check.Unknown(string.Empty, file.Unknown);
        TestIAP test;
        if (file.TestProduct is null)
        {
            check.Error("testProduct", "missing");
            // An empty product stands in so that the lists below are still checked in the same
            // run.
            test = new TestIAP();
        }
        else
        {
            var p = file.TestProduct;
            Only(check, "testProduct", p, allowAmount: false);
            // The empty set means the test product's id is checked for its characters but compared
            // with no other id.
            test = new TestIAP { Key = Key(check, "testProduct", p.Key, []), TypeOfConsume = Consume(check, "testProduct", p) };
            test.SetPrice(Cost(check, "testProduct", p.Cost, MaxCost));
        }

        var keys = new HashSet<string>(StringComparer.Ordinal) { test.Key };
        var packs = new List<NormalIAP>();
        // Ids are unique within one list: gem packs, guns and offers each fill a set of their own.
        var packKeys = new HashSet<string>(StringComparer.Ordinal);
        Each(check, "gemPacks", file.GemPacks, required: true, (path, p) =>
        {
            Only(check, path, p, allowAmount: true);
            var pack = new NormalIAP
            {
                Key = Key(check, path, p.Key, packKeys),
                TypeOfConsume = Consume(check, path, p),
                Amount = Cost(check, ContentCheck.Join(path, "amount"), p.Amount, 1_000_000, "amount"),
                BonusAmount = Bonus(check, path, p.BonusAmount),
                MostPupular = p.MostPupular ?? false,
                Icone = p.Icon ?? BoltBarrage.Engine.UI.UiIcons.Gem,
                GiftCod = Gift(check, path, p.GiftCod),
            };
            pack.SetPrice(Cost(check, path, p.Cost, MaxCost));
            packs.Add(pack);
        });

        var gunProducts = new List<GunIAP>();
        var gunKeys = new HashSet<string>(StringComparer.Ordinal);
        // Guns that already have a product. It refuses a second product for a gun, since
        // ShopManager.GetGunIAP returns the first match, and it feeds the check against the gun
        // content below.
        var sold = new HashSet<GunType>();
        Each(check, "gunPacks", file.GunPacks, required: true, (path, p) =>
        {
            if (p.Amount is not null || p.MostPupular is not null || p.EnglishName is not null || p.FarsiName is not null || p.Rewards is not null || p.AvailableTime is not null || p.Icon is not null)
            {
                check.Error(path, "a gun product has key, gun, cost and optionally bonusAmount, giftCod and typeOfConsume only");
            }

            check.Unknown(path, p.Unknown);
            check.Enum(ContentCheck.Join(path, "gun"), p.Gun, required: true, GunType.MG, out var gun);
            // A missing gun name is left out of the set, so the MG passed as the fallback is not
            // counted as sold because of it.
            if (p.Gun is not null && !sold.Add(gun))
            {
                check.Error(ContentCheck.Join(path, "gun"), gun + " has another product already");
            }

            var product = new GunIAP
            {
                Key = Key(check, path, p.Key, gunKeys),
                TypeOfConsume = Consume(check, path, p),
                TypeOfGun = gun,
                BonusAmount = Bonus(check, path, p.BonusAmount),
                GiftCod = Gift(check, path, p.GiftCod),
            };
            product.SetPrice(Cost(check, path, p.Cost, MaxCost));
            gunProducts.Add(product);
        });

        // Runs after the whole gunPacks list is read, as it needs the full set. A gun marked
        // BuyWithIAP with no product would leave ShopManager's PurchaseGun with nothing to buy.
        foreach (var gun in guns.Guns)
        {
            if (gun.BuyWithIAP && !sold.Contains(gun.Type))
            {
                check.Error("gunPacks", gun.Type + " is sold for money in " + GunContent.FileName + " but has no product here");
            }
        }

        var offers = new List<SpeciallOfferIAP>();
        var offerKeys = new HashSet<string>(StringComparer.Ordinal);
        Each(check, "specialOffers", file.SpecialOffers, required: true, (path, p) =>
        {
            check.Unknown(path, p.Unknown);
            if (p.Amount is not null || p.MostPupular is not null || p.Gun is not null || p.Icon is not null)
            {
                check.Error(path, "a special offer has no amount, mostPupular, gun or icon: its rewards say what it gives");
            }

            var rewards = new List<Reward>();
            Each(check, ContentCheck.Join(path, "rewards"), p.Rewards, required: true, (rewardPath, r) =>
            {
                // A null means the type was not recognised. The error is already in the list, so
                // dropping the reward cannot lead to an offer that gives less than the file says.
                if (Item(check, rewardPath, r, priced: false) is { } reward)
                {
                    rewards.Add(reward);
                }
            });
            // An absent availableTime takes the default, while a given one must lie from 1 to 366
            // * 86400 = 31,622,400.
            var offer = new SpeciallOfferIAP
            {
                Key = Key(check, path, p.Key, offerKeys),
                TypeOfConsume = Consume(check, path, p),
                BonusAmount = Bonus(check, path, p.BonusAmount),
                GiftCod = Gift(check, path, p.GiftCod),
                EnglishName = Text(check, ContentCheck.Join(path, "englishName"), p.EnglishName),
                FarsiName = Text(check, ContentCheck.Join(path, "farsiName"), p.FarsiName),
                AvailableTime = p.AvailableTime is null ? SpeciallOfferIAP.DefaultAvailableTime : Cost(check, ContentCheck.Join(path, "availableTime"), p.AvailableTime, 366 * 86400, "availableTime"),
                Rewards = rewards,
            };
            offer.SetPrice(Cost(check, path, p.Cost, MaxCost));
            offers.Add(offer);
        });

        // The pattern does not match null, so a missing list gets just the "missing" error from
        // Each. A list with one entry is reported as "found 1".
        if (file.SpecialOffers is { Count: < 2 })
        {
            check.Error("specialOffers", "two special offers at least, found " + file.SpecialOffers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var items = new List<ShopContent>();
        Each(check, "shopContents", file.ShopContents, required: true, (path, i) =>
        {
            if (Item(check, path, i, priced: true) is ShopContent item)
            {
                items.Add(item);
            }
        });

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new ShopCatalogue
        {
            TestIap = test,
            GemPackIAP = [.. packs],
            GunPackIAP = [.. gunProducts],
            SpecialOffersIAP = [.. offers],
            ShopContents = [.. items],
        };
    }

    /// <summary>
    /// Calls the action for the entries in file order. A null list counts as missing when required;
    /// an empty list is accepted and calls nothing.
    /// </summary>
    private static void Each<T>(ContentCheck check, string path, List<T?>? list, bool required, Action<string, T> each)
        where T : class
    {
        if (list is null)
        {
            if (required)
            {
                check.Error(path, "missing");
            }

            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var entryPath = ContentCheck.Index(path, i);
            if (list[i] is not { } entry)
            {
                check.Error(entryPath, "null instead of an entry");
                continue;
            }

            each(entryPath, entry);
        }
    }

    /// <summary>
    /// Used for the test product and gem packs. allowAmount governs amount, mostPupular and icon
    /// together; gun, names, rewards and availableTime are refused in both cases.
    /// </summary>
    private static void Only(ContentCheck check, string path, ProductFile p, bool allowAmount)
    {
        check.Unknown(path, p.Unknown);
        if ((!allowAmount && (p.Amount is not null || p.MostPupular is not null || p.Icon is not null)) || p.Gun is not null || p.EnglishName is not null
            || p.FarsiName is not null || p.Rewards is not null || p.AvailableTime is not null)
        {
            check.Error(path, "holds fields of another kind of product");
        }
    }

    /// <summary>
    /// Checks the id and records it in the caller's set. Comparison is by exact characters, so
    /// "gem1" and "Gem1" are two ids; "gem_1.a" passes while "gem-1" is refused. An id with a bad
    /// character returns before it is recorded, so it causes no duplicate error as well.
    /// </summary>
    private static string Key(ContentCheck check, string path, string? key, HashSet<string> seen)
    {
        var field = ContentCheck.Join(path, "key");
        if (string.IsNullOrWhiteSpace(key))
        {
            check.Error(field, "missing");
            return string.Empty;
        }

        foreach (var c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not '_' and not '.')
            {
                check.Error(field, "\"" + key + "\": a product id holds letters, digits, '_' and '.' only");
                return key;
            }
        }

        if (!seen.Add(key))
        {
            check.Error(field, "\"" + key + "\" is already the id of another product of this group");
        }

        return key;
    }

    /// <summary>
    /// Checks any whole number that must be from 1 to maximum, both ends allowed; amounts, counts
    /// and times use it too. After an error it returns 1, a value in range, so that building the
    /// product can go on.
    /// </summary>
    private static int Cost(ContentCheck check, string path, int? value, int maximum, string field = "cost")
    {
        // Callers may pass the owner's path or the field's own path. One that already ends in
        // ".amount" is kept when field is "amount", so the name is not added twice.
        var fieldPath = path.EndsWith("." + field, StringComparison.Ordinal) ? path : ContentCheck.Join(path, field);
        if (value is null)
        {
            check.Error(fieldPath, "missing");
            return 1;
        }

        if (value <= 0 || value > maximum)
        {
            check.Error(fieldPath, "must be from 1 to " + maximum.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", found " + value.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return 1;
        }

        return value.Value;
    }

    /// <summary>
    /// Unlike a cost, a bonus may be left out or be 0; both give 0.
    /// </summary>
    private static int Bonus(ContentCheck check, string path, int? value)
    {
        if (value is null)
        {
            return 0;
        }

        if (value < 0 || value > 99)
        {
            check.Error(ContentCheck.Join(path, "bonusAmount"), "must be from 0 to 99, found " + value.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }

        return value.Value;
    }

    /// <summary>
    /// No code at all gives an empty string, but an empty code in the file is an error because its
    /// length is not 6. "ab12cd" passes; "AB12CD" and "ab12c" do not.
    /// </summary>
    private static string Gift(ContentCheck check, string path, string? code)
    {
        if (code is null)
        {
            return string.Empty;
        }

        var fits = code.Length == 6;
        foreach (var c in code)
        {
            fits &= char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c);
        }

        if (!fits)
        {
            check.Error(ContentCheck.Join(path, "giftCod"), "\"" + code + "\" is not six lower-case letters or digits");
            return string.Empty;
        }

        return code;
    }

    /// <summary>
    /// An absent type means Consumable, the kind whose order ids ShopManager remembers. required:
    /// false is what lets the field be left out.
    /// </summary>
    private static IAPType Consume(ContentCheck check, string path, ProductFile p)
    {
        check.Enum(ContentCheck.Join(path, "typeOfConsume"), p.TypeOfConsume, required: false, IAPType.Consumable, out var type);
        return type;
    }

    /// <summary>
    /// Text of nothing but spaces counts as missing. Accepted text is returned as it is, without
    /// trimming.
    /// </summary>
    private static string Text(ContentCheck check, string path, string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            check.Error(path, "missing");
            return string.Empty;
        }

        return value;
    }

    /// <summary>
    /// Builds a Reward, or a ShopContent when priced. Returns null when the type is not recognised,
    /// yet checks the count and cost first, so one load shows all the mistakes of an entry.
    /// </summary>
    private static Reward? Item(ContentCheck check, string path, ItemFile item, bool priced)
    {
        check.Unknown(path, item.Unknown);
        var typeOk = check.Enum(ContentCheck.Join(path, "type"), item.Type, required: true, RewardType.Coin, out var type);
        var count = Cost(check, path, item.Count, 1_000_000, "count");
        if (!priced)
        {
            if (item.Cost is not null || item.Icon is not null)
            {
                check.Error(path, "a reward of an offer has type and count only");
            }

            return typeOk ? new Reward(type, count) : null;
        }

        var cost = Cost(check, path, item.Cost, 1_000_000);
        // These types can be given as rewards but have no place among the items sold for gems. The
        // fallback Coin is not among them, so a missing type does not draw this second message.
        if (type is RewardType.LaserGun or RewardType.QuestStar or RewardType.Heal or RewardType.Star)
        {
            check.Error(ContentCheck.Join(path, "type"), type + " is not sold for gems");
        }

        return typeOk ? new ShopContent(type, count, cost, item.Icon ?? string.Empty) : null;
    }
}
