using System.Diagnostics.CodeAnalysis;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// A sack of the wallet changed. <paramref name="prevCredit"/> is a copy taken before the change;
/// <paramref name="newCredit"/> is the live sack, which keeps changing after the call.
/// </summary>
public delegate void CreditChangeCallBack(Currency prevCredit, Currency newCredit);

public delegate void StarChangeCallBack(int prevStars, int newStars);

/// <summary>
/// The player's profile: the wallet (coins and gems), the stars earned (experience), the stage
/// played next and how often the game was started. The wallet and stars are class-wide; the stage
/// and the start count belong to the single instance, which also saves all five.
/// </summary>
/// <remarks>
/// Every change of the wallet goes through <see cref="Pay(Currency)"/> and <see cref="AddCredit"/>,
/// which refuse negative amounts, so no sack ever goes below zero.
/// </remarks>
public class Player : Component, IDataClient, IPlayerProgress
{
    /// <summary>The name of the profile's object; the save store files this client's map under it, so it never changes.</summary>
    public const string ObjectName = "Player";

    private const string Client = "Player";
    private const int DefaultGems = 2;
    private const int DefaultStage = 1;

    private static Player? mInstance;
    private static Currency[] mCredits;
    private static int mStars;

    private int mGamePlayed;
    private int mStageNumber = SecureInt.Encrypt(DefaultStage);

    static Player()
    {
        ResetStatics();
        ProgressionStatics.Register(ResetStatics);
    }

    /// <summary>Raised after every change of the coin sack.</summary>
    public static event CreditChangeCallBack? OnCoinChanged;

    /// <summary>Raised after every change of the gem sack.</summary>
    public static event CreditChangeCallBack? OnGemChanged;

    /// <summary>Raised after stars were added.</summary>
    public static event StarChangeCallBack? OnStarChanged;

    /// <summary>The single instance: the one in the loaded scenes, or a new one made when there is none.</summary>
    public static Player Instance
    {
        get
        {
            if (mInstance != null && !mInstance.IsDestroyed && mInstance.GameObject.IsLive)
            {
                return mInstance;
            }

            var found = GameObject.FindObjectOfType<Player>();
            if (found != null)
            {
                mInstance = found;
                return found;
            }

            // Becomes the instance as it is created.
            return new GameObject(ObjectName).AddComponent<Player>();
        }
    }

    /// <summary>The coin sack itself, not a copy.</summary>
    public static Currency Coins => mCredits[(int)CurrencyType.Coin];

    /// <summary>The gem sack itself, not a copy.</summary>
    public static Currency Gems => mCredits[(int)CurrencyType.Gem];

    /// <summary>Stars collected so far. Setting raises no event.</summary>
    public static int Stars
    {
        get => SecureInt.Decrypt(mStars);
        set
        {
            if (value < 0)
            {
                Log.ef("[Player] Refused to set the stars to {0}", value);
                return;
            }

            mStars = SecureInt.Encrypt(value);
        }
    }

    /// <summary>How many times the game was started.</summary>
    public int GamePlayed => mGamePlayed;

    /// <summary>The stage played next, from 1. Setting raises no event; the game flow announces stage changes.</summary>
    public int StageNumber
    {
        get => SecureInt.Decrypt(mStageNumber);
        set => mStageNumber = SecureInt.Encrypt(value);
    }

    /// <summary>
    /// Takes the amount from the wallet when it covers it and returns true. Otherwise nothing
    /// changes, the player is told there is not enough, and it returns false; callers show nothing
    /// of their own. A negative amount is refused (logged) without an alert.
    /// </summary>
    public static bool Pay(Currency amount)
    {
        ArgumentNullException.ThrowIfNull(amount);
        if (Currency.IsRefusedAmount(amount.AmountAsDouble))
        {
            Log.ef("[Player] Refused to pay {0}", Currency.Describe(amount));
            return false;
        }

        var sack = SackOf(amount.Type);
        if (sack.Covers(amount))
        {
            var prevCredit = sack.Clone();
            sack.Take(amount);
            ProcessCreditChange(prevCredit, sack);
            return true;
        }

        switch (amount.Type)
        {
            case CurrencyType.Gem:
                ProgressionLinks.Alerts.ShowDialogAlert("Not Enough Gem", "الماس شما کافی نیست");
                break;
            case CurrencyType.Coin:
                ProgressionLinks.Alerts.ShowDialogAlert("Not Enough Coins", "سکه شما کافی نیست");
                break;
        }

        return false;
    }

    /// <summary>Pays a non-coin amount (a coin type fails as the non-coin constructor of <see cref="Currency"/> does).</summary>
    public static bool Pay(CurrencyType type, int amount) => Pay(new Currency(type, amount));

    /// <summary>Pays coins (another type fails as the coin constructor of <see cref="Currency"/> does).</summary>
    public static bool Pay(CurrencyType type, Number amount) => Pay(new Currency(type, amount));

    /// <summary>Adds to the sack of the value's type and raises that sack's event; a negative amount is refused (logged).</summary>
    public static void AddCredit(Currency worth)
    {
        ArgumentNullException.ThrowIfNull(worth);
        if (Currency.IsRefusedAmount(worth.AmountAsDouble))
        {
            Log.ef("[Player] Refused to credit {0}", Currency.Describe(worth));
            return;
        }

        var sack = SackOf(worth.Type);
        var prevCredit = sack.Clone();
        sack.Add(worth);
        ProcessCreditChange(prevCredit, sack);
    }

    /// <summary>Adds stars and raises <see cref="OnStarChanged"/>; a negative amount is refused (logged).</summary>
    public static void AddStars(int amount)
    {
        if (amount < 0)
        {
            Log.ef("[Player] Refused to add {0} stars", amount);
            return;
        }

        var prevStars = Stars;
        var newStars = (int)Math.Min(int.MaxValue, (long)prevStars + amount);
        mStars = SecureInt.Encrypt(newStars);
        OnStarChanged?.Invoke(prevStars, newStars);
    }

    /// <summary>Raises the change event of the sack <paramref name="newCredit"/> belongs to.</summary>
    public static void ProcessCreditChange(Currency prevCredit, Currency newCredit)
    {
        ArgumentNullException.ThrowIfNull(newCredit);
        switch (newCredit.Type)
        {
            case CurrencyType.Gem:
                OnGemChanged?.Invoke(prevCredit, newCredit);
                break;
            case CurrencyType.Coin:
                OnCoinChanged?.Invoke(prevCredit, newCredit);
                break;
            default:
                throw new InvalidOperationException(
                    "[GameManager] Fire event for resource type " + newCredit.Type.ToString() + " is not implemented");
        }
    }

    public void LoadDefaults()
    {
        // Coins keep what the wallet started with.
        Gems.Gems = DefaultGems;
        mStars = SecureInt.Zero;
        StageNumber = DefaultStage;
        mGamePlayed = 0;
    }

    /// <summary>Reads each key on its own: a missing or damaged key gets its default, the others keep their saved values.</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);

        var coins = 0.0;
        if (SavedValues.TryReadString(data, Client, "Coins", out var coinText))
        {
            coins = Number.Deserialize(coinText);
            if (Currency.IsRefusedAmount(coins))
            {
                Log.ef("[Player] Saved key \"Coins\" holds {0}; using 0", coinText);
                coins = 0;
            }
        }

        Coins.Coins = coins;
        Gems.Gems = ReadAtLeast(data, "Gems", 0, DefaultGems);
        mStars = SecureInt.Encrypt(ReadAtLeast(data, "Stars", 0, 0));
        StageNumber = ReadAtLeast(data, "Stage", 1, DefaultStage);
        mGamePlayed = ReadAtLeast(data, "GamePlayed", 0, 0);
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        data["Coins"] = Number.Serialize(Coins.Coins);
        data["Gems"] = Gems.Gems;
        data["Stars"] = Stars;
        data["Stage"] = StageNumber;
        data["GamePlayed"] = mGamePlayed;
    }

    /// <summary>Counts this start of the game.</summary>
    public void Startup()
    {
        if (mGamePlayed < int.MaxValue)
        {
            mGamePlayed++;
        }
    }

    int IPlayerProgress.Stage
    {
        get => StageNumber;
        set => StageNumber = value;
    }

    protected override void OnCreated()
    {
        mInstance = this;
        GameServices.Player = this;
        // The profile lives for the whole run.
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroyed()
    {
        if (mInstance == this)
        {
            mInstance = null;
        }
    }

    private static int ReadAtLeast(Dictionary<string, object?> data, string key, int least, int fallback)
    {
        if (!SavedValues.TryReadInt(data, Client, key, out var value))
        {
            return fallback;
        }

        if (value < least)
        {
            Log.ef("[Player] Saved key \"{0}\" holds {1}, below {2}; using {3}", key, value, least, fallback);
            return fallback;
        }

        return value;
    }

    private static Currency SackOf(CurrencyType type)
    {
        var index = (int)type;
        if (index < 0 || index >= mCredits.Length)
        {
            throw new InvalidOperationException("[Player] No sack for currency type " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return mCredits[index];
    }

    [MemberNotNull(nameof(mCredits))]
    private static void ResetStatics()
    {
        mInstance = null;
        mCredits = [Currency.None, Currency.CoinSack(0), Currency.GemSack(0)];
        mStars = SecureInt.Zero;
        OnCoinChanged = null;
        OnGemChanged = null;
        OnStarChanged = null;
    }
}
