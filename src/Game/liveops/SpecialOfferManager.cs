using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game;

/// <summary>
/// The special offer on sale, if any: chosen each time the game has loaded its data (the first
/// configured offer while the player has played at most one game, then, once the gadgets are
/// open, one of the others at random), kept for its own number of seconds, and cleared when it
/// is bought or has run out. An expired offer is dropped at a data load or when the shop opens;
/// the next one is chosen at the following data load.
/// </summary>
public sealed class SpecialOfferManager : Component, IDataClient
{
    /// <summary>The name of the manager's object; the save store files this client under it, so it never changes.</summary>
    public const string ObjectName = "SpecialOfferManager";

    private const string Client = "SpecialOfferManager";

    private static SpecialOfferManager? mInstance;

    private DateTime mLastSpecialSatrt;
    private string mLastOfferKey = string.Empty;
    private GameManager? mWatchedGameManager;
    private bool mBound;

    public static SpecialOfferManager? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<SpecialOfferManager>();
            }

            return mInstance;
        }
    }

    public SpeciallOfferIAP? CurrentOffer { get; private set; }

    /// <summary>Seconds left of the current offer (0 when none or over).</summary>
    public double RemainingTime => CurrentOffer is { } offer ? Math.Max(0.0, offer.RemainingTime(WallClock.LocalNow)) : 0.0;

    /// <summary>Drops the current offer once its time is over.</summary>
    public void CheckCurrentSpecialTime()
    {
        if (CurrentOffer is { } offer && offer.RemainingTime(WallClock.LocalNow) <= 0)
        {
            Log.df("[SpecialOfferManager] {0} is over", offer.Key);
            CurrentOffer = null;
        }
    }

    /// <summary>
    /// Drops an expired offer, or, without one, chooses the next: the beginners' offer (the first)
    /// while at most one game was played; nothing while the gadgets are locked; else one of the
    /// others at random (none when there is no other).
    /// </summary>
    public void CheckSpecialOffer()
    {
        if (CurrentOffer is not null)
        {
            CheckCurrentSpecialTime();
            return;
        }

        var offers = ShopManager.Instance?.SpecialOffersIAP ?? [];
        if (offers.Length == 0)
        {
            return;
        }

        SpeciallOfferIAP? chosen;
        if (Player.Instance.GamePlayed <= 1)
        {
            chosen = offers[0];
        }
        else if (ProgressionLinks.RewardSinks.IsGadgetCollectionLocked || offers.Length < 2)
        {
            chosen = null;
        }
        else
        {
            chosen = offers[(GameObject?.Host ?? EngineHost.Current).Random.Range(1, offers.Length)];
        }

        if (chosen is not null)
        {
            CurrentOffer = chosen.StartSpecial(WallClock.LocalNow);
            Log.df("[SpecialOfferManager] {0} is on sale", chosen.Key);
        }
    }

    public void LoadDefaults()
    {
    }

    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        mLastOfferKey = SavedValues.TryReadString(data, Client, "SpecialKey", out var key) ? key : string.Empty;
        mLastSpecialSatrt = SavedValues.TryReadInt(data, Client, "SpecialTime", out var start) ? TimeStamp.FromEpochTime(start) : WallClock.LocalNow;
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        var offer = CurrentOffer;
        data["SpecialKey"] = offer?.Key ?? string.Empty;
        data["SpecialTime"] = TimeStamp.ToEpochTime(offer?.StartTime ?? WallClock.LocalNow);
    }

    /// <summary>The saved offer comes back with its saved start; a key no configured offer has means none.</summary>
    public void Startup()
    {
        if (mLastOfferKey.Length == 0)
        {
            return;
        }

        if (ShopManager.Instance?.GetSpecialPackWithKey(mLastOfferKey) is { } offer)
        {
            CurrentOffer = offer.StartSpecial(mLastSpecialSatrt);
        }
        else
        {
            Log.ef("[SpecialOfferManager] Saved special offer \"{0}\" is not in the catalogue; no offer", mLastOfferKey);
        }
    }

    protected override void OnCreated()
    {
        mLastSpecialSatrt = WallClock.LocalNow;
        if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != GameObject.Host)
        {
            mInstance = this;
        }

        ShopManager.OnIAPClaimed += OnIAPClaimed;
        mBound = true;
    }

    protected override void OnStart()
    {
        var game = GameManager.Instance;
        if (game is null)
        {
            return;
        }

        mWatchedGameManager = game;
        game.OnGameStarted += CheckSpecialOffer;
        if (game.GameStarted)
        {
            CheckSpecialOffer();
        }
    }

    protected override void OnDestroyed()
    {
        if (mBound)
        {
            mBound = false;
            ShopManager.OnIAPClaimed -= OnIAPClaimed;
        }

        if (mWatchedGameManager is not null)
        {
            mWatchedGameManager.OnGameStarted -= CheckSpecialOffer;
            mWatchedGameManager = null;
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private void OnIAPClaimed(IAP iap)
    {
        if (CurrentOffer is { } offer && string.Equals(offer.Key, iap.Key, StringComparison.Ordinal))
        {
            Log.df("[SpecialOfferManager] {0} was bought", offer.Key);
            CurrentOffer = null;
        }
    }
}
