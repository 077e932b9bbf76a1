using System.Globalization;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>The desktop ad network's full-screen ad being shown: the screen reads it and the player closes it.</summary>
public sealed class LocalAdShow
{
    internal LocalAdShow(bool rewarded, float seconds, int seed, Action onRewardReached, Action<bool> onClosed)
    {
        Rewarded = rewarded;
        Seconds = seconds;
        Seed = seed;
        OnRewardReached = onRewardReached;
        OnClosed = onClosed;
    }

    /// <summary>A rewarded video (its countdown grants); otherwise an interstitial (its close waits).</summary>
    public bool Rewarded { get; }

    /// <summary>The video's length, or how long an interstitial keeps its close hidden.</summary>
    public float Seconds { get; }

    /// <summary>Picks the generated advert.</summary>
    public int Seed { get; }

    public float Elapsed { get; internal set; }

    public bool RewardReached { get; internal set; }

    /// <summary>Whole seconds left until the reward (or the close of an interstitial), rounded up.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, Seconds - Elapsed));

    public bool CanClose => Rewarded || Elapsed >= Seconds;

    internal Action OnRewardReached { get; }

    internal Action<bool> OnClosed { get; }
}

/// <summary>
/// The desktop stand-in of the two ad networks: one network that loads after a delay, answers each
/// zone as the ad settings say, and shows its rewarded videos and interstitials full screen. It
/// speaks both networks' shapes (<see cref="FirstShape"/>, <see cref="SecondShape"/>); every answer
/// comes on the main thread from <see cref="Tick"/>. Game time stands still under its ads.
/// </summary>
public sealed class LocalAdNetwork
{
    private static readonly PerHost<LocalAdNetwork> sInstance = new(static () => new LocalAdNetwork());

    private readonly List<(float Due, Action Answer)> mPending = [];
    private readonly List<(float Due, Action Answer)> mDue = [];
    private float mNow;
    private int mShows;

    private LocalAdNetwork()
    {
        FirstShape = new TapsellPlusShape(this);
        SecondShape = new AdiveryShape(this);
    }

    public static LocalAdNetwork Instance => sInstance.Value;

    public AdContent Content => AdContent.Current;

    public TapsellPlusShape FirstShape { get; }

    public AdiveryShape SecondShape { get; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public LocalAdShow? Current { get; private set; }

    /// <summary>Raised when a full-screen ad starts, so the window can show it.</summary>
    public event Action<LocalAdShow>? OnShowStarted;

    /// <summary>The standard banner on screen: where the network's codes put it (top or bottom), or none.</summary>
    public string? BannerZoneId { get; internal set; }

    public bool BannerAtTop { get; internal set; }

    /// <summary>Moves the network on by real seconds: loads that are due answer, the shown ad counts down.</summary>
    public void Tick(float realSeconds)
    {
        mNow += realSeconds;
        if (mPending.Count > 0)
        {
            mDue.Clear();
            for (var i = mPending.Count - 1; i >= 0; i--)
            {
                if (mPending[i].Due <= mNow)
                {
                    mDue.Insert(0, mPending[i]);
                    mPending.RemoveAt(i);
                }
            }

            foreach (var (_, answer) in mDue)
            {
                answer();
            }
        }

        if (Current is { } show)
        {
            // The battle and its timers wait while the player watches.
            if (EngineHost.CurrentOrNull is { } host)
            {
                host.Clock.TimeScale = 0f;
            }

            show.Elapsed += realSeconds;
            if (show.Rewarded && !show.RewardReached && show.Elapsed >= show.Seconds)
            {
                show.RewardReached = true;
                show.OnRewardReached();
            }
        }
    }

    /// <summary>The player closes the ad: an interstitial only once its close is shown; a video early without reward.</summary>
    public bool Close()
    {
        if (Current is not { } show || !show.CanClose)
        {
            return false;
        }

        Current = null;
        TimeConroler.UpdateTimeScale();
        show.OnClosed(show.RewardReached);
        return true;
    }

    internal void After(Action answer) => mPending.Add((mNow + Content.LoadDelaySeconds, answer));

    internal AdFill FillFor(AdProviders network, string placementId) =>
        AdManagerExtentions.AdType(placementId, network) is { } zone ? Content.FillOf(network, zone) : AdFill.LoadError;

    internal bool Start(bool rewarded, Action onRewardReached, Action<bool> onClosed)
    {
        if (Current is not null)
        {
            return false;
        }

        var show = new LocalAdShow(rewarded, rewarded ? Content.VideoSeconds : Content.InterstitialCloseSeconds, mShows++, onRewardReached, onClosed);
        Current = show;
        if (EngineHost.CurrentOrNull is { } host)
        {
            host.Clock.TimeScale = 0f;
        }

        OnShowStarted?.Invoke(show);
        return true;
    }

    /// <summary>A generated native ad: a title, texts and pictures picked by the seed.</summary>
    internal static (string Title, string Description, string CallToAction, AdPicture Picture, AdPicture Icon) Native(int seed)
    {
        string[] titles = ["Skyline Soda", "Turbo Sneakers", "Pixel Pizza", "Orbit Phones", "Nova Tea"];
        var title = titles[seed % titles.Length];
        var top = new UiColorCode((byte)(60 + (seed * 37 % 180)), (byte)(80 + (seed * 53 % 150)), (byte)(120 + (seed * 29 % 120)));
        var bottom = new UiColorCode((byte)(top.B / 2), (byte)(top.R / 2), (byte)(top.G / 2));
        return (title, "A treat for every defender of the base.", "Try it", new AdPicture(top, bottom, seed), new AdPicture(bottom, top, seed + 1));
    }

    internal int NextSeed() => mShows + mResponses;

    internal string NextResponse() => "response-" + (mShows + mPending.Count + (int)(mNow * 1000f)).ToString(CultureInfo.InvariantCulture) + "-" + mResponses++.ToString(CultureInfo.InvariantCulture);

    private int mResponses;
}

/// <summary>The first network's SDK shape: callbacks per request, ads shown by response id.</summary>
public sealed class TapsellPlusShape
{
    private readonly LocalAdNetwork mNetwork;
    private readonly Dictionary<string, (string ZoneId, bool Rewarded, bool FailsToShow)> mResponses = new(StringComparer.Ordinal);

    internal TapsellPlusShape(LocalAdNetwork network) => mNetwork = network;

    public bool Started { get; private set; }

    public void Initialize(string key, Action onSuccess, Action<string> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        var fails = mNetwork.Content.TapsellPlusStartFails || string.IsNullOrEmpty(key);
        mNetwork.After(() =>
        {
            Started = !fails;
            if (fails)
            {
                onFailure("start refused");
            }
            else
            {
                onSuccess();
            }
        });
    }

    public void RequestRewardedVideo(string zoneId, Action<string, string> onResponse, Action<string> onError) => Request(zoneId, true, onResponse, onError);

    public void RequestInterstitial(string zoneId, Action<string, string> onResponse, Action<string> onError) => Request(zoneId, false, onResponse, onError);

    public void ShowRewardedVideo(string responseId, Action opened, Action rewarded, Action closed, Action<string> error) =>
        Show(responseId, true, opened, rewarded, closed, error);

    public void ShowInterstitial(string responseId, Action opened, Action closed, Action<string> error) =>
        Show(responseId, false, opened, static () => { }, closed, error);

    public void RequestNativeBanner(string zoneId, Action<string> onResponse, Action<string> onError)
    {
        mNetwork.After(() =>
        {
            if (mNetwork.FillFor(AdProviders.TapsellPlus, zoneId) is AdFill.NoFill or AdFill.LoadError)
            {
                onError("No native ad to fill the request");
                return;
            }

            var response = mNetwork.NextResponse();
            mResponses[response] = (zoneId, false, false);
            onResponse(response);
        });
    }

    /// <summary>Hands over a loaded native ad's content: title, description, call to action, portrait, landscape and icon pictures.</summary>
    public void ShowNativeBanner(string responseId, Action<TapsellPlusNativeAd> onOpened, Action<string> onError)
    {
        if (!mResponses.Remove(responseId))
        {
            onError("The native ad is not loaded");
            return;
        }

        var (title, description, action, picture, icon) = LocalAdNetwork.Native(mNetwork.NextSeed());
        onOpened(new TapsellPlusNativeAd(responseId, title, description, action, picture, picture, icon));
    }

    /// <summary>The native ad's clicked operation: the network counts the click.</summary>
    public void NativeBannerClicked(string responseId) => Clicks.Add(responseId);

    public List<string> Clicks { get; } = [];

    public void ShowStandardBanner(string zoneId, BannerType type, int verticalGravity, int horizontalGravity)
    {
        mNetwork.BannerZoneId = zoneId;
        mNetwork.BannerAtTop = verticalGravity == 1;
    }

    public void HideStandardBanner() => mNetwork.BannerZoneId = null;

    private void Request(string zoneId, bool rewarded, Action<string, string> onResponse, Action<string> onError)
    {
        mNetwork.After(() =>
        {
            switch (mNetwork.FillFor(AdProviders.TapsellPlus, zoneId))
            {
                case AdFill.NoFill:
                    onError("No ad to fill the request");
                    break;
                case AdFill.LoadError:
                    onError("Network error while loading");
                    break;
                case var fill:
                    var response = mNetwork.NextResponse();
                    mResponses[response] = (zoneId, rewarded, fill == AdFill.ShowError);
                    onResponse(zoneId, response);
                    break;
            }
        });
    }

    private void Show(string responseId, bool rewarded, Action opened, Action onReward, Action closed, Action<string> error)
    {
        if (!mResponses.Remove(responseId, out var ad) || ad.Rewarded != rewarded)
        {
            error("The ad is not loaded or was shown already");
            return;
        }

        if (ad.FailsToShow)
        {
            error("The ad could not be shown");
            return;
        }

        if (!mNetwork.Start(rewarded, onReward, _ => closed()))
        {
            error("Another ad is on screen");
            return;
        }

        opened();
    }
}

/// <summary>A native ad as the first network hands it over.</summary>
public sealed record TapsellPlusNativeAd(string ResponseId, string Title, string Description, string CallToActionText,
    AdPicture PortraitBannerImage, AdPicture LandscapeBannerImage, AdPicture Icon);

/// <summary>The second network's native-ad object of one placement: each load that completes gives one ad.</summary>
public sealed class AdiveryNativeAd(LocalAdNetwork network, string placementId)
{
    public string PlacementId => placementId;

    public event Action? OnLoaded;

    public string Headline { get; private set; } = string.Empty;

    public string Description { get; private set; } = string.Empty;

    public string CallToAction { get; private set; } = string.Empty;

    public AdPicture? Image { get; private set; }

    public AdPicture? Icon { get; private set; }

    public int Clicks { get; private set; }

    public void Load() => network.After(() =>
    {
        if (network.FillFor(AdProviders.Adivery, placementId) is AdFill.NoFill or AdFill.LoadError)
        {
            return;
        }

        (Headline, Description, CallToAction, Image, Icon) = LocalAdNetwork.Native(network.NextSeed());
        OnLoaded?.Invoke();
    });

    public void RecordClick() => Clicks++;
}

/// <summary>What the second network tells its one listener.</summary>
public interface IAdiveryListener
{
    void OnError(string placementId, string reason);

    void OnInterstitialAdLoaded(string placementId);

    void OnRewardedAdLoaded(string placementId);

    void OnRewardedAdClosed(string placementId, bool isRewarded);
}

/// <summary>The second network's SDK shape: one listener, ads prepared and shown by placement id.</summary>
public sealed class AdiveryShape
{
    private readonly LocalAdNetwork mNetwork;
    private readonly Dictionary<string, (bool Rewarded, bool FailsToShow)> mReady = new(StringComparer.Ordinal);
    private IAdiveryListener? mListener;

    internal AdiveryShape(LocalAdNetwork network) => mNetwork = network;

    public bool Configured { get; private set; }

    public void Configure(string key) => Configured = !string.IsNullOrEmpty(key);

    public void AddListener(IAdiveryListener listener) => mListener = listener;

    public void PrepareRewardedAd(string placementId) => Prepare(placementId, true);

    public void PrepareInterstitialAd(string placementId) => Prepare(placementId, false);

    public void Show(string placementId)
    {
        if (!mReady.Remove(placementId, out var ad))
        {
            mListener?.OnError(placementId, "no ad is loaded for the placement");
            return;
        }

        if (ad.FailsToShow || !mNetwork.Start(ad.Rewarded, static () => { }, rewarded =>
            {
                if (ad.Rewarded)
                {
                    mListener?.OnRewardedAdClosed(placementId, rewarded);
                }
            }))
        {
            mListener?.OnError(placementId, "the ad could not be shown");
        }
    }

    public AdiveryNativeAd CreateNativeAd(string placementId) => new(mNetwork, placementId);

    /// <summary>A banner of the placement at the position code (0 top, 1 bottom); loading puts it on screen.</summary>
    public AdiveryBanner CreateBanner(string placementId, int size, int position) => new(mNetwork, placementId, position);

    private void Prepare(string placementId, bool rewarded)
    {
        mNetwork.After(() =>
        {
            switch (mNetwork.FillFor(AdProviders.Adivery, placementId))
            {
                case AdFill.NoFill:
                    mListener?.OnError(placementId, "no fill");
                    break;
                case AdFill.LoadError:
                    mListener?.OnError(placementId, "network error while loading");
                    break;
                case var fill:
                    mReady[placementId] = (rewarded, fill == AdFill.ShowError);
                    if (rewarded)
                    {
                        mListener?.OnRewardedAdLoaded(placementId);
                    }
                    else
                    {
                        mListener?.OnInterstitialAdLoaded(placementId);
                    }

                    break;
            }
        });
    }
}

/// <summary>The second network's banner object of one placement.</summary>
public sealed class AdiveryBanner(LocalAdNetwork network, string placementId, int position)
{
    public int Position => position;

    public void Load()
    {
        network.BannerZoneId = placementId;
        network.BannerAtTop = position == 0;
    }

    public void Hide()
    {
        if (network.BannerZoneId == placementId)
        {
            network.BannerZoneId = null;
        }
    }
}
