/*
 * Loads the shipped shop catalogue and service settings, then checks the errors that broken ones
 * raise. For the catalogue, WithChange copies the shipped file to a temporary folder with one
 * value altered, using Step to follow the path, and ShopCatalogue.Load must refuse that folder.
 * The settings test instead writes an override file into a data folder and loads it over the
 * shipped one. Errors are compared as text, so a change to their wording, field paths or ranges
 * has to be matched here.
 */
using System.Text.Json.Nodes;

namespace BoltBarrage.Game.Tests.services;

public sealed class ShopContentFileTests
{
    [Fact]
    public void The_shipped_catalogue_and_settings_load()
    {
        var catalogue = ShopCatalogue.LoadShipped();
        // The same minimum that A_single_special_offer_is_refused checks from the other side.
        Assert.True(catalogue.SpecialOffersIAP.Length >= 2);
        Assert.Contains(catalogue.GunPackIAP, g => g.TypeOfGun == GunType.PortalGun);
        Assert.Contains(catalogue.GemPackIAP, p => p.MostPupular);
        // A null data folder means no overrides, so these are the shipped values alone.
        var settings = ServicesSettings.Load(GameContent.ShippedFolder, null);
        Assert.Equal(Markets.CafeBazaar, settings.Market);
        Assert.False(settings.DevelopmentEnvironment);
        // Only the lengths are compared, so a failing assertion prints numbers and not key text.
        Assert.Equal((216, 309, 307), (settings.CharkhoonehPublicKey.Length, settings.CharkhoonehSecretKey01.Length, settings.CharkhoonehSecretKey02.Length));
    }

    /// <summary>
    /// Each row is the path to change, the new value as raw JSON, and how the expected error
    /// begins. Strings need their own quotes inside the literal. Ranges are tried one step outside
    /// the limit, as with 100 against 0 to 99. Rows ending in "is not one of" leave out the list of
    /// names, so adding a name does not break them.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "gemPacks[1].bonusAmount", "100", "content/shop.json: gemPacks[1].bonusAmount: must be from 0 to 99, found 100" },
        { "gemPacks[0].giftCod", "\"Gem13K\"", "content/shop.json: gemPacks[0].giftCod: \"Gem13K\" is not six lower-case letters or digits" },
        { "gemPacks[0].giftCod", "\"gem1\"", "content/shop.json: gemPacks[0].giftCod: \"gem1\" is not six lower-case letters or digits" },
        { "gemPacks[0].cost", "0", "content/shop.json: gemPacks[0].cost: must be from 1 to 100000000, found 0" },
        { "gemPacks[1].key", "\"bb_gems_100\"", "content/shop.json: gemPacks[1].key: \"bb_gems_100\" is already the id of another product of this group" },
        { "gunPacks[0].gun", "\"LaserGunX\"", "content/shop.json: gunPacks[0].gun: \"LaserGunX\" is not one of" },
        { "gunPacks", "[]", "content/shop.json: gunPacks: PortalGun is sold for money in guns.json but has no product here" },
        { "specialOffers[1]", "null", "content/shop.json: specialOffers[1]: null instead of an entry" },
        { "shopContents[0].type", "\"Gold\"", "content/shop.json: shopContents[0].type: \"Gold\" is not one of" },
        { "shopContents[0].price", "3", "content/shop.json: shopContents[0].price: unknown field" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_catalogue_names_the_file_the_entry_and_the_field(string path, string json, string error)
    {
        var folder = WithChange(ShopCatalogue.FileName, path, json);
        try
        {
            // The guns are passed in because one rule spans both files: a gun sold for money needs
            // a product, which the empty gunPacks row violates.
            var e = Assert.Throws<ContentException>(() => ShopCatalogue.Load(folder, GunContent.Shipped));
            // One matching line is enough, since a single change may raise further errors.
            Assert.Contains(e.Errors, line => line.StartsWith(error, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_single_special_offer_is_refused()
    {
        // A null value here does not write null; it tells WithChange to cut the array to one
        // entry.
        var folder = WithChange(ShopCatalogue.FileName, "specialOffers", null);
        try
        {
            var e = Assert.Throws<ContentException>(() => ShopCatalogue.Load(folder, GunContent.Shipped));
            Assert.Contains("content/shop.json: specialOffers: two special offers at least, found 1", e.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_data_folder_overrides_single_fields_and_its_errors_name_it_but_never_a_key()
    {
        var data = Directory.CreateTempSubdirectory("bb-services-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, ServicesSettings.FileName), "{ \"market\": \"Myket\", \"developmentEnvironment\": true }");
            var settings = ServicesSettings.Load(GameContent.ShippedFolder, data);
            Assert.Equal((Markets.Myket, true), (settings.Market, settings.DevelopmentEnvironment));
            // The override does not mention this field, so it has to come through from the shipped
            // file.
            Assert.Equal(ServicesSettings.Load(GameContent.ShippedFolder, null).PublicKey, settings.PublicKey);

            // Both faults must arrive in one exception, so checking goes on after the first.
            File.WriteAllText(Path.Combine(data, ServicesSettings.FileName), "{ \"market\": \"Bazar\", \"charkhoonehSecretKey01\": \"12ab-secret\" }");
            var e = Assert.Throws<ContentException>(() => ServicesSettings.Load(GameContent.ShippedFolder, data));
            Assert.Contains(e.Errors, line => line.StartsWith("content/services.json: market: \"Bazar\" is not one of", StringComparison.Ordinal));
            Assert.Contains("content/services.json: charkhoonehSecretKey01: must hold decimal digits only", e.Errors);
            // The wrong market name is quoted back in its error, but a bad key is described
            // without its content.
            Assert.DoesNotContain(e.Errors, line => line.Contains("12ab", StringComparison.Ordinal));

            File.WriteAllText(Path.Combine(data, ServicesSettings.FileName), "{ \"market\": 3 }");
            e = Assert.Throws<ContentException>(() => ServicesSettings.Load(GameContent.ShippedFolder, data));
            // A value of the wrong JSON type cannot be read at all, so the message begins with the
            // override's full path and is the only one.
            Assert.StartsWith(Path.Combine(data, ServicesSettings.FileName) + ": market: cannot be read", Assert.Single(e.Errors), StringComparison.Ordinal);

            // The game itself leaves a broken copy out and says so.
            Assert.Equal(Markets.CafeBazaar, ServicesSettings.ForDataFolder(data).Market);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // A copy of the shipped content folder file with one value replaced (or, for null, the array cut to its first entry).
    private static string WithChange(string fileName, string path, string? json)
    {
        var folder = Directory.CreateTempSubdirectory("bb-shop-").FullName;
        var text = File.ReadAllText(Path.Combine(GameContent.ShippedFolder, fileName));
        // JsonNode.Parse refuses comments by default, so they are skipped here; the copy is
        // written without them.
        var root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var parts = path.Split('.');
        JsonNode node = root;
        // Stops one part short, because a value is replaced through its parent:
        // "gemPacks[1].bonusAmount" leaves node at the second pack and last at "bonusAmount".
        for (var i = 0; i < parts.Length - 1; i++)
        {
            node = Step(node, parts[i])!;
        }

        var last = parts[^1];
        if (json is null)
        {
            var array = (JsonArray)Step(node, last)!;
            // Removing from the end keeps entry 0 in place.
            while (array.Count > 1)
            {
                array.RemoveAt(array.Count - 1);
            }
        }
        else if (last.EndsWith(']'))
        {
            // For "specialOffers[1]" the name has 13 characters, so the index is cut from position
            // 14 up to the closing bracket, giving 1.
            var name = last[..last.IndexOf('[', StringComparison.Ordinal)];
            var index = int.Parse(last[(name.Length + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
            ((JsonArray)node[name]!)[index] = JsonNode.Parse(json);
        }
        else
        {
            // Setting a name the object lacks adds it, which is how the "unknown field" row gets
            // its price.
            node[last] = JsonNode.Parse(json);
        }

        // The folder holds this one file, and the caller has to delete it.
        File.WriteAllText(Path.Combine(folder, fileName), root.ToJsonString());
        return folder;
    }

    /// <summary>
    /// Follows one path part: a plain name reads a property, while "gemPacks[1]" reads the array
    /// before the bracket and then its element 1. A plain name that does not exist gives null.
    /// </summary>
    private static JsonNode? Step(JsonNode node, string part)
    {
        var bracket = part.IndexOf('[', StringComparison.Ordinal);
        if (bracket < 0)
        {
            return node[part];
        }

        var index = int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
        return node[part[..bracket]]![index];
    }
}
