using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

// services.json: market (a Markets name), packageName (text), developmentEnvironment (bool),
// publicKey (base64), charkhoonehSku (the id prefix, may be empty), charkhoonehPublicKey (base64),
// charkhoonehSecretKey01/02 (decimal digits). A services.json in the data folder overrides any
// field it names. Other services read their own fields of the same file, so those pass here.
internal sealed class MarketServicesFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Others { get; set; }

    public string? Market { get; set; }

    public string? PackageName { get; set; }

    public bool? DevelopmentEnvironment { get; set; }

    public string? PublicKey { get; set; }

    public string? CharkhoonehSku { get; set; }

    public string? CharkhoonehPublicKey { get; set; }

    public string? CharkhoonehSecretKey01 { get; set; }

    public string? CharkhoonehSecretKey02 { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(MarketServicesFile))]
internal sealed partial class MarketServicesJsonContext : JsonSerializerContext
{
}

/// <summary>
/// The build's market settings. The keys are handed to the billing as they are; nothing here
/// writes them to the log or the screen (<see cref="ToString"/> leaves them out, and an error
/// names the field, never its value).
/// </summary>
public sealed class ServicesSettings
{
    public const string FileName = "services.json";

    public Markets Market { get; init; } = Markets.CafeBazaar;

    public string PackageName { get; init; } = "com.boltbarrage.game";

    public bool DevelopmentEnvironment { get; init; }

    public string PublicKey { get; init; } = string.Empty;

    public string CharkhoonehSku { get; init; } = string.Empty;

    public string CharkhoonehPublicKey { get; init; } = string.Empty;

    public string CharkhoonehSecretKey01 { get; init; } = string.Empty;

    public string CharkhoonehSecretKey02 { get; init; } = string.Empty;

    /// <summary>The shipped settings with the data folder's copy laid over them; a broken copy is logged and left out.</summary>
    /// <exception cref="ContentException">The shipped file is broken.</exception>
    public static ServicesSettings ForDataFolder(string dataFolder)
    {
        try
        {
            return Load(GameContent.ShippedFolder, dataFolder);
        }
        catch (ContentException ex) when (File.Exists(Path.Combine(dataFolder, FileName)))
        {
            var shipped = Load(GameContent.ShippedFolder, null);
            Log.ef("[MarketManager] {0} in the data folder is not used for the market: {1}", FileName, ex.Message);
            return shipped;
        }
    }

    /// <summary>The shipped settings, overridden field by field by a services.json in <paramref name="dataFolder"/>.</summary>
    /// <exception cref="ContentException">A file is unreadable or a field is wrong.</exception>
    public static ServicesSettings Load(string contentFolder, string? dataFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        var shipped = Read(new ContentCheck(FileName, errors), contentFolder);
        MarketServicesFile? local = null;
        if (dataFolder is not null && File.Exists(Path.Combine(dataFolder, FileName)))
        {
            // Worded with the data folder's path, so the player knows which copy to mend.
            var localErrors = new List<string>();
            local = Read(new ContentCheck(FileName, localErrors), dataFolder);
            var shippedName = GameContent.FolderName + "/" + FileName;
            foreach (var error in localErrors)
            {
                errors.Add(Path.Combine(dataFolder, FileName) + error[shippedName.Length..]);
            }
        }

        if (shipped is null || errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        var check = new ContentCheck(FileName, errors);
        var marketName = local?.Market ?? shipped.Market;
        check.Enum("market", marketName, required: true, Markets.CafeBazaar, out var market);
        var settings = new ServicesSettings
        {
            Market = market,
            PackageName = Package(check, local?.PackageName ?? shipped.PackageName),
            DevelopmentEnvironment = local?.DevelopmentEnvironment ?? shipped.DevelopmentEnvironment ?? false,
            PublicKey = Key(check, "publicKey", local?.PublicKey ?? shipped.PublicKey, digitsOnly: false),
            CharkhoonehSku = Text(check, "charkhoonehSku", local?.CharkhoonehSku ?? shipped.CharkhoonehSku, allowEmpty: true),
            CharkhoonehPublicKey = Key(check, "charkhoonehPublicKey", local?.CharkhoonehPublicKey ?? shipped.CharkhoonehPublicKey, digitsOnly: false),
            CharkhoonehSecretKey01 = Key(check, "charkhoonehSecretKey01", local?.CharkhoonehSecretKey01 ?? shipped.CharkhoonehSecretKey01, digitsOnly: true),
            CharkhoonehSecretKey02 = Key(check, "charkhoonehSecretKey02", local?.CharkhoonehSecretKey02 ?? shipped.CharkhoonehSecretKey02, digitsOnly: true),
        };
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return settings;
    }

    public override string ToString() =>
        "market " + Market + ", package " + PackageName + (DevelopmentEnvironment ? ", development environment" : string.Empty);

    private static MarketServicesFile? Read(ContentCheck check, string folder)
    {
        return check.Read(folder, MarketServicesJsonContext.Default.MarketServicesFile);
    }

    // It becomes part of the market address the game opens: a plain identifier only.
    private static string Package(ContentCheck check, string? value)
    {
        var package = Text(check, "packageName", value, allowEmpty: false);
        foreach (var c in package)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not '.' and not '_')
            {
                check.Error("packageName", "must be letters, digits, dots and underscores, found \"" + package + "\"");
                return string.Empty;
            }
        }

        return package;
    }

    private static string Text(ContentCheck check, string path, string? value, bool allowEmpty)
    {
        if (value is null || (!allowEmpty && value.Trim().Length == 0))
        {
            check.Error(path, "missing");
            return string.Empty;
        }

        return value;
    }

    // The value never reaches the message: a key half pasted into a log is a key leaked.
    private static string Key(ContentCheck check, string path, string? value, bool digitsOnly)
    {
        if (string.IsNullOrEmpty(value))
        {
            check.Error(path, "missing");
            return string.Empty;
        }

        foreach (var c in value)
        {
            var fits = digitsOnly ? char.IsAsciiDigit(c) : char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '=';
            if (!fits)
            {
                check.Error(path, digitsOnly ? "must hold decimal digits only" : "must be base64 text");
                return string.Empty;
            }
        }

        return value;
    }
}
