using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

// services.json: the build's service settings. Several services share the file and each reads
// its own fields, so fields read elsewhere are not refused here. A services.json in the data
// folder overrides the shipped one field by field.
internal sealed class ServicesFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Others { get; set; }

    public string? WebHost { get; set; }

    public string? PackageName { get; set; }

    public float? EventLogMaxBytes { get; set; }

    public float? EventLogKeptFiles { get; set; }

    public float? FeedPictureMaxBytes { get; set; }

    public string? TypedEventsGameKey { get; set; }

    public string? TypedEventsSecretKey { get; set; }

    public string? NamedEventsApiKey { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ServicesFile))]
internal sealed partial class ServicesJsonContext : JsonSerializerContext
{
}

/// <summary>
/// The web host, the package identifier, the event log's limits and the analytics keys. The keys
/// are handed to the analytics back ends only; <see cref="ToString"/> and every log line leave them out.
/// </summary>
public sealed class ServicesContent
{
    public const string FileName = "services.json";
    public const long MinimumEventLogBytes = 1024;

    private static readonly Lazy<ServicesContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    /// <summary>Scheme and host of the game's web files, without a trailing slash; empty when none is set.</summary>
    public string WebHost { get; init; } = string.Empty;

    public string PackageName { get; init; } = "com.boltbarrage.game";

    public long EventLogMaxBytes { get; init; } = 1024 * 1024;

    public int EventLogKeptFiles { get; init; } = 3;

    /// <summary>Largest picture of the cross-promotion feed fetched; a bigger one counts as no picture.</summary>
    public long FeedPictureMaxBytes { get; init; } = 2 * 1024 * 1024;

    public string TypedEventsGameKey { get; init; } = string.Empty;

    public string TypedEventsSecretKey { get; init; } = string.Empty;

    public string NamedEventsApiKey { get; init; } = string.Empty;

    public static ServicesContent Shipped => sShipped.Value;

    /// <summary>The shipped settings with the data folder's services.json laid over them; a broken override is logged and skipped.</summary>
    public static ServicesContent ForDataFolder(DataPaths? paths) =>
        LaidOver(paths, Shipped, static (folder, under) => Load(folder, under), "[Services] " + FileName + " in the data folder is not used");

    /// <summary>
    /// <paramref name="shipped"/> with the data folder's services.json laid over it by
    /// <paramref name="load"/>. A broken file there is logged as <paramref name="notUsed"/> with the
    /// reason, and the shipped settings stand: the game still starts.
    /// </summary>
    internal static T LaidOver<T>(DataPaths? paths, T shipped, Func<string, T, T> load, string notUsed)
    {
        if (paths is null || !File.Exists(Path.Combine(paths.Root, FileName)))
        {
            return shipped;
        }

        try
        {
            return load(paths.Root, shipped);
        }
        catch (ContentException ex)
        {
            Log.ef("{0}: {1}", notUsed, ex.Message);
            return shipped;
        }
    }

    /// <summary>Loads and checks services.json of <paramref name="folder"/>; fields it leaves out come from <paramref name="under"/>.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable or out of range.</exception>
    public static ServicesContent Load(string folder, ServicesContent? under = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        under ??= new ServicesContent();
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(folder, ServicesJsonContext.Default.ServicesFile);
        if (file == null)
        {
            throw new ContentException(errors);
        }

        var webHost = (file.WebHost ?? under.WebHost).Trim().TrimEnd('/');
        if (webHost.Length > 0
            && (!Uri.TryCreate(webHost, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
        {
            check.Error("webHost", "must be empty or an http or https address, found \"" + webHost + "\"");
        }

        var package = file.PackageName ?? under.PackageName;
        if (package.Length == 0 || package.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_')))
        {
            // It becomes a path on the web host: nothing but a plain identifier may get there.
            check.Error("packageName", "must be letters, digits, dots and underscores, found \"" + package + "\"");
        }

        long maxBytes = under.EventLogMaxBytes;
        if (file.EventLogMaxBytes is { } bytes)
        {
            if (!float.IsFinite(bytes) || bytes < MinimumEventLogBytes || bytes != MathF.Floor(bytes))
            {
                check.Error("eventLogMaxBytes", "must be a whole number of at least " + MinimumEventLogBytes.ToString(CultureInfo.InvariantCulture)
                    + ", found " + bytes.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                maxBytes = (long)bytes;
            }
        }

        int kept = under.EventLogKeptFiles;
        if (file.EventLogKeptFiles is { } files)
        {
            if (files is < 0 or > 20 || files != MathF.Floor(files))
            {
                check.Error("eventLogKeptFiles", "must be a whole number from 0 to 20, found " + files.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                kept = (int)files;
            }
        }

        long pictureBytes = under.FeedPictureMaxBytes;
        if (file.FeedPictureMaxBytes is { } picture)
        {
            if (!float.IsFinite(picture) || picture < MinimumEventLogBytes || picture > 64f * 1024 * 1024 || picture != MathF.Floor(picture))
            {
                check.Error("feedPictureMaxBytes", "must be a whole number from 1024 to 67108864, found " + picture.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                pictureBytes = (long)picture;
            }
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new ServicesContent
        {
            WebHost = webHost,
            PackageName = package,
            EventLogMaxBytes = maxBytes,
            EventLogKeptFiles = kept,
            FeedPictureMaxBytes = pictureBytes,
            TypedEventsGameKey = file.TypedEventsGameKey ?? under.TypedEventsGameKey,
            TypedEventsSecretKey = file.TypedEventsSecretKey ?? under.TypedEventsSecretKey,
            NamedEventsApiKey = file.NamedEventsApiKey ?? under.NamedEventsApiKey,
        };
    }

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"web host \"{WebHost}\", package {PackageName}, event log {EventLogMaxBytes} bytes x {EventLogKeptFiles + 1} files");
}
