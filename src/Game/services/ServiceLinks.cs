namespace BoltBarrage.Game;

/// <summary>A store of gift codes; the gift-code manager implements it.</summary>
public interface IGiftCodeStore
{
    void RegisterGiftCode(string code, RewardsBag bag);
}

/// <summary>Until the gift codes exist: each registration is kept and logged.</summary>
public sealed class RecordingGiftCodeStore : IGiftCodeStore
{
    public List<(string Code, RewardsBag Bag)> Registered { get; } = [];

    public void RegisterGiftCode(string code, RewardsBag bag)
    {
        Registered.Add((code, bag));
        Log.df("[GiftCode] {0} kept: no gift-code store yet", code);
    }
}

/// <summary>Opens a web or market address outside the game.</summary>
public interface IUrlLauncher
{
    /// <summary>Opens <paramref name="url"/>; false when it could not be handed over.</summary>
    bool Open(string url);
}

/// <summary>Keeps every address asked for; the program installs the system's opener.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        Opened.Add(url);
        Log.df("[MarketManager] Would open {0}", url);
        return true;
    }
}

/// <summary>The slots of the shop's neighbours; a new host starts them with their stand-ins.</summary>
public static class ServiceLinks
{
    private static readonly PerHost<IGiftCodeStore> sGiftCodes = new(static () => new RecordingGiftCodeStore());
    private static readonly PerHost<IUrlLauncher> sUrls = new(static () => new RecordingUrlLauncher());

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
