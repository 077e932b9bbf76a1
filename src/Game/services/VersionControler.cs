using System.Collections;
using System.Runtime.CompilerServices;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Net;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

public delegate void UpdateCheckedCallBack(bool check);

/// <summary>
/// Asks the web host once a start which version each market offers, and says whether this build's
/// market has a newer one. The last good version file is kept under "Versions" in the settings
/// store, so without network (or with a broken answer) the last good one decides; with neither,
/// no update is reported. Without a web host in the service settings nothing is fetched.
/// </summary>
public sealed class VersionControler : Component, IVersionCheck
{
    public const string VersionsKey = "Versions";
    public const string FileName = "Version.json";

    private static readonly PerHost<StrongBox<UpdateCheckedCallBack?>> sUpdateChecked = new(static () => new());
    private static VersionControler? mInstance;

    private MarketsVersion? mMarketVersions;

    /// <summary>The last result.</summary>
    public bool UpdateAvailble { get; private set; }

    /// <summary>The market of the last check, and the address asked (empty when none was).</summary>
    public string? CheckedMarket { get; private set; }

    public string RequestedUrl { get; private set; } = string.Empty;

    /// <summary>The web host and package; the data folder's service settings unless set first.</summary>
    public ServicesContent? Services { get; set; }

    /// <summary>Raised after every check with its result.</summary>
    public static event UpdateCheckedCallBack? OnUpdateChecked
    {
        add => sUpdateChecked.Value.Value += value;
        remove => sUpdateChecked.Value.Value -= value;
    }

    /// <summary>The one instance: held, found in the loaded scenes, or made on a lasting object of its own.</summary>
    public static VersionControler Instance
    {
        get
        {
            if (!IsHeld(mInstance))
            {
                mInstance = GameObject.FindObjectOfType<VersionControler>();
                if (mInstance is null)
                {
                    var carrier = new GameObject(nameof(VersionControler));
                    GameObject.DontDestroyOnLoad(carrier);
                    mInstance = carrier.AddComponent<VersionControler>();
                }
            }

            return mInstance!;
        }
    }

    public void CheckForUpdate(string market)
    {
        CheckedMarket = market ?? string.Empty;
        var services = Services ??= ServicesContent.ForDataFolder(EngineHost.Current.GetService<DataPaths>());
        if (services.WebHost.Length == 0)
        {
            Log.df("[VersionControler] No web host is set in {0}: the version is not checked", ServicesContent.FileName);
            return;
        }

        RequestedUrl = services.WebHost + "/" + services.PackageName + "/" + FileName;
        StartRoutine(Check(RequestedUrl, CheckedMarket));
    }

    public bool IsUpdateAvailble(string market)
    {
        if (mMarketVersions is null)
        {
            return false;
        }

        return MarketsVersion.IsNewer(mMarketVersions.GetVersion(market), ApplicationVersion.Text);
    }

    protected override void OnCreated()
    {
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }
    }

    private IEnumerator Check(string url, string market)
    {
        var request = Requests().Get(url);
        while (!request.IsDone)
        {
            yield return Wait.NextFrame;
        }

        var store = EngineHost.Current.GetService<KeyValueStore>();
        var problem = string.Empty;
        if (request.Succeeded && MarketsVersion.TryParse(request.Text, out var fetched, out problem))
        {
            mMarketVersions = fetched;
            if (store is not null)
            {
                store.SetString(VersionsKey, request.Text!);
                store.Save();
            }
        }
        else
        {
            if (request.Succeeded)
            {
                Log.ef("[VersionControler] The version file from {0} is not used: {1}", url, problem);
            }
            else
            {
                Log.df("[VersionControler] The version file could not be fetched from {0}: {1}", url, request.Error);
            }

            var stored = store?.GetString(VersionsKey) ?? string.Empty;
            mMarketVersions = stored.Length > 0 && MarketsVersion.TryParse(stored, out var kept, out _) ? kept : new MarketsVersion();
        }

        UpdateAvailble = IsUpdateAvailble(market);
        Log.df("[VersionControler] {0} offers {1}, {2} is installed: {3}", market, mMarketVersions.GetVersion(market), ApplicationVersion.Text, UpdateAvailble ? "update available" : "up to date");
        sUpdateChecked.Value.Value?.Invoke(UpdateAvailble);
    }

    private static bool IsHeld(VersionControler? controler) =>
        controler is not null && !controler.IsDestroyed && controler.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull is not null;

    private static WebRequests Requests() => WebRequests.Of(EngineHost.Current);
}
