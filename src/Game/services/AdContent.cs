using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>How the desktop ad network answers a zone: an ad, no ad, a failed load, or an ad that fails when shown.</summary>
public enum AdFill
{
    Fill = 0,
    NoFill = 1,
    LoadError = 2,
    ShowError = 3,
}

/// <summary>Which platform the ad layer runs as: it picks the providers that start.</summary>
public enum AdRunPlatform
{
    Android = 0,
    IOS = 1,

    /// <summary>The development environment (the services file's flag): only the placeholder provider starts, granting at once.</summary>
    Editor = 2,
}

// The "ads" object of services.json; other services own the rest of the file.
internal sealed class AdsFileRoot
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Others { get; set; }

    public string? PackageName { get; set; }

    public bool? DevelopmentEnvironment { get; set; }

    public AdsFile? Ads { get; set; }
}

internal sealed class AdsFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Platform { get; set; }

    public string? TapsellPlusKey { get; set; }

    public string? AdiveryKey { get; set; }

    public Dictionary<string, string>? TapsellPlusZones { get; set; }

    public Dictionary<string, string>? AdiveryZones { get; set; }

    public float? LoadDelaySeconds { get; set; }

    public float? VideoSeconds { get; set; }

    public float? InterstitialCloseSeconds { get; set; }

    public bool? TapsellPlusStartFails { get; set; }

    public Dictionary<string, Dictionary<string, string>>? Fill { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AdsFileRoot))]
internal sealed partial class AdsJsonContext : JsonSerializerContext
{
}

/// <summary>
/// The ad settings of services.json: the platform, the network keys and placement ids, and how the
/// desktop ad network answers. The keys and ids go to the networks only: <see cref="ToString"/>
/// and every log line leave them out.
/// </summary>
public sealed class AdContent
{
    public const string FileName = ServicesContent.FileName;

    private static readonly Lazy<AdContent> sShipped = new(() => Load(GameContent.ShippedFolder));
    private static readonly PerHost<StrongBoxOf> sCurrent = new(static () => new StrongBoxOf());

    public AdRunPlatform Platform { get; init; } = AdRunPlatform.Android;

    public string PackageName { get; init; } = "com.boltbarrage.game";

    public string TapsellPlusKey { get; init; } = new('a', 70);

    public string AdiveryKey { get; init; } = "00000000-0000-0000-0000-000000000000";

    /// <summary>Placement ids per zone, in zone order.</summary>
    public IReadOnlyDictionary<AdZoneType, string> TapsellPlusZones { get; init; } = new Dictionary<AdZoneType, string>();

    public IReadOnlyDictionary<AdZoneType, string> AdiveryZones { get; init; } = new Dictionary<AdZoneType, string>();

    /// <summary>Seconds of real time the desktop network takes to load an ad.</summary>
    public float LoadDelaySeconds { get; init; } = 1f;

    /// <summary>Seconds a rewarded video runs before it grants.</summary>
    public float VideoSeconds { get; init; } = 15f;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseSeconds { get; init; } = 2f;

    /// <summary>The desktop network refuses to start the first network's SDK (to try a failed start).</summary>
    public bool TapsellPlusStartFails { get; init; }

    public IReadOnlyDictionary<(AdProviders, AdZoneType), AdFill> Fill { get; init; } = new Dictionary<(AdProviders, AdZoneType), AdFill>();

    public static AdContent Shipped => sShipped.Value;

    /// <summary>The settings this host runs with: the data folder's, or the shipped ones; tests set their own.</summary>
    public static AdContent Current
    {
        get => sCurrent.Value.Value ??= ForDataFolder(EngineHost.CurrentOrNull?.GetService<DataPaths>());
        set => sCurrent.Value.Value = value;
    }

    public AdFill FillOf(AdProviders provider, AdZoneType zone) => Fill.GetValueOrDefault((provider, zone), AdFill.Fill);

    /// <summary>The shipped settings with the data folder's services.json laid over them; a broken override is logged and skipped.</summary>
    public static AdContent ForDataFolder(DataPaths? paths) =>
        ServicesContent.LaidOver(paths, Shipped, static (folder, under) => Load(folder, under), "[AdManager] The ad settings of " + FileName + " in the data folder are not used");

    /// <summary>Loads and checks the "ads" object of services.json in <paramref name="folder"/>; what it leaves out comes from <paramref name="under"/>.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable or a field is wrong.</exception>
    public static AdContent Load(string folder, AdContent? under = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        under ??= new AdContent { TapsellPlusZones = DefaultZones(24), AdiveryZones = DefaultZones(36) };
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var root = check.Read(folder, AdsJsonContext.Default.AdsFileRoot);
        if (root == null)
        {
            throw new ContentException(errors);
        }

        var file = root.Ads ?? new AdsFile();
        check.Unknown("ads", file.Unknown);
        var platform = under.Platform;
        if (file.Platform is { } name)
        {
            if (!Enum.TryParse(name, ignoreCase: true, out platform) || platform is not (AdRunPlatform.Android or AdRunPlatform.IOS) || char.IsDigit(name[0]))
            {
                check.Error("ads.platform", "must be Android or IOS, found \"" + name + "\"");
                platform = under.Platform;
            }
        }

        // The development environment is the build's one flag; the placeholder provider runs under it only.
        var development = root.DevelopmentEnvironment ?? under.Platform == AdRunPlatform.Editor;
        if (development)
        {
            platform = AdRunPlatform.Editor;
        }
        else if (platform == AdRunPlatform.Editor)
        {
            platform = AdRunPlatform.Android;
        }

        var tapsellKey = file.TapsellPlusKey ?? under.TapsellPlusKey;
        if (tapsellKey.Length != 70 || !tapsellKey.All(char.IsAsciiLetterLower))
        {
            check.Error("ads.tapsellPlusKey", "must be 70 lower-case letters");
        }

        var adiveryKey = file.AdiveryKey ?? under.AdiveryKey;
        if (!IsGuid(adiveryKey))
        {
            check.Error("ads.adiveryKey", "must be a lower-case GUID (8-4-4-4-12 hexadecimal digits)");
        }

        var tapsellZones = Zones(check, "ads.tapsellPlusZones", file.TapsellPlusZones, under.TapsellPlusZones, IsHex24, "24 lower-case hexadecimal digits");
        var adiveryZones = Zones(check, "ads.adiveryZones", file.AdiveryZones, under.AdiveryZones, IsGuid, "a lower-case GUID");

        var fill = new Dictionary<(AdProviders, AdZoneType), AdFill>(under.Fill);
        if (file.Fill is { } fills)
        {
            foreach (var (providerName, zones) in fills)
            {
                var path = ContentCheck.Join("ads.fill", providerName);
                if (!Enum.TryParse<AdProviders>(providerName, out var provider) || provider is not (AdProviders.TapsellPlus or AdProviders.Adivery))
                {
                    check.Error(path, "must be TapsellPlus or Adivery");
                    continue;
                }

                foreach (var (zoneName, value) in zones ?? [])
                {
                    var zonePath = ContentCheck.Join(path, zoneName);
                    if (!TryZone(zoneName, out var zone))
                    {
                        check.Error(zonePath, "is not a zone");
                    }
                    else if (!Enum.TryParse<AdFill>(value, ignoreCase: true, out var answer) || !Enum.IsDefined(answer) || char.IsDigit(value[0]))
                    {
                        check.Error(zonePath, "must be fill, noFill, loadError or showError, found \"" + value + "\"");
                    }
                    else
                    {
                        fill[(provider, zone)] = answer;
                    }
                }
            }
        }

        check.Number("ads.loadDelaySeconds", file.LoadDelaySeconds, under.LoadDelaySeconds, 0f, exclusive: false, out var delay);
        check.Number("ads.videoSeconds", file.VideoSeconds, under.VideoSeconds, 1f, exclusive: false, out var video);
        check.Number("ads.interstitialCloseSeconds", file.InterstitialCloseSeconds, under.InterstitialCloseSeconds, 0f, exclusive: false, out var close);

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new AdContent
        {
            Platform = platform,
            PackageName = root.PackageName ?? under.PackageName,
            TapsellPlusKey = tapsellKey,
            AdiveryKey = adiveryKey,
            TapsellPlusZones = tapsellZones,
            AdiveryZones = adiveryZones,
            Fill = fill,
            LoadDelaySeconds = delay,
            VideoSeconds = video,
            InterstitialCloseSeconds = close,
            TapsellPlusStartFails = file.TapsellPlusStartFails ?? under.TapsellPlusStartFails,
        };
    }

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"platform {Platform}, load {LoadDelaySeconds} s, video {VideoSeconds} s, interstitial close after {InterstitialCloseSeconds} s");

    internal static bool TryZone(string name, out AdZoneType zone) =>
        Enum.TryParse(name, out zone) && Enum.IsDefined(zone) && !char.IsDigit(name[0]);

    private static bool IsHex24(string id) => id.Length == 24 && id.All(IsLowerHex);

    private static bool IsLowerHex(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';

    private static bool IsGuid(string id)
    {
        if (id.Length != 36)
        {
            return false;
        }

        for (var i = 0; i < id.Length; i++)
        {
            var dash = i is 8 or 13 or 18 or 23;
            if (dash ? id[i] != '-' : !IsLowerHex(id[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static Dictionary<AdZoneType, string> Zones(ContentCheck check, string path, Dictionary<string, string>? given,
        IReadOnlyDictionary<AdZoneType, string> under, Func<string, bool> form, string formText)
    {
        var zones = new Dictionary<AdZoneType, string>(under);
        foreach (var (name, id) in given ?? [])
        {
            var zonePath = ContentCheck.Join(path, name);
            if (!TryZone(name, out var zone))
            {
                check.Error(zonePath, "is not a zone");
            }
            else if (id is null || !form(id))
            {
                // The id itself stays out of the message: placement ids are the build's configuration.
                check.Error(zonePath, "must be " + formText);
            }
            else
            {
                zones[zone] = id;
            }
        }

        foreach (var zone in Enum.GetValues<AdZoneType>())
        {
            if (!zones.ContainsKey(zone))
            {
                check.Error(path, "has no id for " + zone);
            }
        }

        return zones;
    }

    private static Dictionary<AdZoneType, string> DefaultZones(int length)
    {
        var zones = new Dictionary<AdZoneType, string>();
        foreach (var zone in Enum.GetValues<AdZoneType>())
        {
            var digit = (char)('0' + (int)zone);
            zones[zone] = length == 36
                ? new string(digit, 8) + "-" + new string(digit, 4) + "-" + new string(digit, 4) + "-" + new string(digit, 4) + "-" + new string(digit, 12)
                : new string(digit, 24);
        }

        return zones;
    }

    private sealed class StrongBoxOf
    {
        public AdContent? Value;
    }
}
