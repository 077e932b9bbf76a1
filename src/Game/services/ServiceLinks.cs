namespace BoltBarrage.Game;

/// <summary>A store of gift codes: the gift-code manager.</summary>
public interface IGiftCodeStore
{
    void RegisterGiftCode(string code, RewardsBag bag);
}

/// <summary>Opens a web or market address outside the game.</summary>
public interface IUrlLauncher
{
    /// <summary>Opens <paramref name="url"/>; false when it could not be handed over.</summary>
    bool Open(string url);
}

/// <summary>
/// Without the program's system opener (a bare host: the benchmark, a debug launch, tests) no
/// address leaves the game: it is logged and reported as not opened.
/// </summary>
internal sealed class NoUrlLauncher : IUrlLauncher
{
    public bool Open(string url)
    {
        Log.df("[MarketManager] No opener for addresses here; not opened: {0}", url);
        return false;
    }
}

/// <summary>The slots of the shop's neighbours; a new host starts them with their defaults.</summary>
public static class ServiceLinks
{
    private static readonly PerHost<IGiftCodeStore> sGiftCodes = new(static () => GiftCodeManager.Instance);
    private static readonly PerHost<IUrlLauncher> sUrls = new(static () => new NoUrlLauncher());

    public static IGiftCodeStore GiftCodes
    {
        get => sGiftCodes.Value;
        set => sGiftCodes.Value = value;
    }

    public static IUrlLauncher Urls
    {
        get => sUrls.Value;
        set => sUrls.Value = value;
    }
}

/// <summary>Which addresses the game may hand to the system: web pages and the markets' own links, nothing else.</summary>
public static class UrlPolicy
{
    private static readonly string[] sSchemes = ["http", "https", "bazaar", "market", "myket", "iranapps", "jhoobin"];

    /// <summary>True for an absolute address of an allowed scheme with no control characters or spaces in it.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048 || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }

        foreach (var c in url)
        {
            // Never a second argument or a hidden line for whatever opens it.
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '"' or '\'' or '`')
            {
                return false;
            }
        }

        return Array.IndexOf(sSchemes, uri.Scheme.ToLowerInvariant()) >= 0
            && (uri.Scheme is not ("http" or "https") || uri.Host.Length > 0);
    }
}
