using BoltBarrage.Engine;

namespace BoltBarrage.Game;

public delegate void WarbotDataChangeCallBack(WarBotData warBot);

public delegate void WarbotSlotsChangeCallBack(IReadOnlyList<WarBotData> slots);

public delegate void WarbotUgradeAvailableCallback();

/// <summary>
/// The warbot roster and its deck of three. Each record's rules live on <see cref="WarBotData"/>;
/// this keeps the records (made fresh from the authored roster by every manager), the deck in
/// equip order, the roster's events and its save data. Loading raises no roster events; the deck
/// is rebuilt at start-up, which puts each equipped warbot's health and bonuses into the registry
/// exactly once.
/// </summary>
public sealed class WarBotManager : Component, IDataClient
{
    /// <summary>The name of the manager's object; the save store files this client under it.</summary>
    public const string ObjectName = "WarBotManager";

    public const int DeckSlotNumber = 3;

    private static WarBotManager? mInstance;

    private readonly Dictionary<Warbot.Type, int> levels = [];
    private readonly Dictionary<Warbot.Type, int> ranks = [];
    private readonly Dictionary<Warbot.Type, int> cardnumber = [];
    private readonly List<Warbot.Type> slots = [];
    private WarBotData[] mRobots = [];

    static WarBotManager() => ProgressionStatics.Register(static () =>
    {
        mInstance = null;
        OnWarbotUpgrade = null;
        OnWarbotEvolved = null;
        OnWarbotCarNumberChanged = null;
        OnWarbotSlotChanged = null;
        OnWarbotUpgardeOrEvolveAvalable = null;
        OnWarbotUnlockAvailable = null;
    });

    public static event WarbotDataChangeCallBack? OnWarbotUpgrade;

    public static event WarbotDataChangeCallBack? OnWarbotEvolved;

    public static event WarbotDataChangeCallBack? OnWarbotCarNumberChanged;

    public static event WarbotSlotsChangeCallBack? OnWarbotSlotChanged;

    public static event WarbotUgradeAvailableCallback? OnWarbotUpgardeOrEvolveAvalable;

    public static event WarbotUgradeAvailableCallback? OnWarbotUnlockAvailable;

    /// <summary>The manager of the loaded scenes (the lasting one the game registers), if any.</summary>
    public static WarBotManager? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<WarBotManager>();
            }

            return mInstance;
        }
    }

    /// <summary>The authored roster this manager was made from (the shipped one unless a test set another before it started).</summary>
    public WarbotContent Content { get; set; } = WarbotContent.Shipped;

    /// <summary>One colour per rank, indexed by its number.</summary>
    public IReadOnlyList<SceneColor> RanksColor => Content.RanksColor;

    /// <summary>The roster, in its authored order.</summary>
    public IReadOnlyList<WarBotData> Robots => EnsureRobots();

    /// <summary>The deck, in equip order, at most <see cref="DeckSlotNumber"/>.</summary>
    public List<WarBotData> EquipedWarbot { get; } = [];

    /// <summary>The level the roster opens at.</summary>
    public static int WarbotsUnlockLevel => LevelUpManager.Instance?.WarbotUnlockLevel ?? 0;

    /// <summary>Whether the roster is still closed (the player's level is below its unlock level).</summary>
    public static bool IsLocked => LevelUpManager.Instance?.WarbotIslocked ?? false;

    public static bool IsAvailable => LevelUpManager.Level > 6;

    public SceneColor RankColor(Rank rank)
    {
        var index = (int)rank;
        return index >= 0 && index < RanksColor.Count ? RanksColor[index] : SceneColor.White;
    }

    public WarBotData? GetWarBotData(Warbot.Type typeOfBot)
    {
        foreach (var robot in EnsureRobots())
        {
            if (robot.TypeOfRobot == typeOfBot)
            {
                return robot;
            }
        }

        return null;
    }

    /// <summary>Appends an unlocked warbot to the deck; otherwise fails with the reason in the current language.</summary>
    public bool AddWarbotToDeck(WarBotData data, out string error)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.IsLocked)
        {
            error = Text("It's imposible", "امکان چنین کاري نیست");
            return false;
        }

        if (EquipedWarbot.Contains(data))
        {
            error = Text("It's allredy equiped", "در حال حاضر موجوداست");
            return false;
        }

        if (EquipedWarbot.Count >= DeckSlotNumber)
        {
            error = Text("Your slots are full", "جایگاه هاي شما پر است");
            return false;
        }

        error = string.Empty;
        EquipedWarbot.Add(data);
        data.SetEquiped(true);
        RefreshSlots();
        return true;
    }

    public bool RemoveWarbotFromDeck(WarBotData data, out string error)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!EquipedWarbot.Remove(data))
        {
            error = Text("It isn't equiped", "امکان این کار نیست");
            return false;
        }

        error = string.Empty;
        data.SetEquiped(false);
        RefreshSlots();
        return true;
    }

    public void RefreshSlots() => OnWarbotSlotChanged?.Invoke(EquipedWarbot);

    public void UpgradeAWarbot(WarBotData data) => OnWarbotUpgrade?.Invoke(data);

    public void EvolveAWarbot(WarBotData data) => OnWarbotEvolved?.Invoke(data);

    public void ChangeCardNumberOfABot(WarBotData data) => OnWarbotCarNumberChanged?.Invoke(data);

    public void AddCardToWarbot(Warbot.Type type, int cardamount)
    {
        var data = GetWarBotData(type);
        if (data is null)
        {
            Log.ef("[WarBotManager] No warbot of kind {0} for {1} cards", type, cardamount);
            return;
        }

        data.AddCard(cardamount);
    }

    /// <summary>
    /// Raises the first thing the roster offers, in roster order: an unlock for a locked warbot with
    /// a card, else an evolve or a level for an unlocked one (the level cap is not looked at here).
    /// </summary>
    public void CheckWarbotUpgradeAvailable()
    {
        foreach (var robot in EnsureRobots())
        {
            if (robot.IsLocked)
            {
                if (robot.CardNumber >= 1)
                {
                    OnWarbotUnlockAvailable?.Invoke();
                    return;
                }

                continue;
            }

            if (robot.HasCardsForEvolve || Player.Coins.Covers(robot.UpgradeCost(robot.Level + 1)))
            {
                OnWarbotUpgardeOrEvolveAvalable?.Invoke();
                return;
            }
        }
    }

    public void LoadDefaults()
    {
        levels.Clear();
        ranks.Clear();
        cardnumber.Clear();
        slots.Clear();
    }

    /// <summary>Each key on its own: a missing or damaged one gets its default (level 1, locked, no cards).</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LoadDefaults();
        foreach (var robot in EnsureRobots())
        {
            var kind = robot.TypeOfRobot;
            var name = kind.ToString();
            if (SavedValues.TryReadInt(data, ObjectName, name + "_Level", out var level))
            {
                levels[kind] = Math.Max(1, level);
            }

            if (SavedValues.TryReadInt(data, ObjectName, name + "_Rank", out var rank))
            {
                ranks[kind] = Math.Clamp(rank, (int)Rank.Lock, (int)Rank.General);
            }

            if (SavedValues.TryReadInt(data, ObjectName, name + "_CardNumber", out var cards))
            {
                cardnumber[kind] = Math.Clamp(cards, 0, WarBotData.MaxCardNumber);
            }
        }

        for (var i = 0; i < DeckSlotNumber; i++)
        {
            var key = "Warbot_Deck_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!data.ContainsKey(key))
            {
                continue;
            }

            if (!SavedValues.TryReadInt(data, ObjectName, key, out var kind))
            {
                continue;
            }

            var type = (Warbot.Type)kind;
            if (!Enum.IsDefined(type) || GetWarBotData(type) is null)
            {
                Log.ef("[WarBotManager] Saved deck slot {0} names no warbot ({1}); left empty", i, kind);
                continue;
            }

            if (slots.Contains(type))
            {
                Log.ef("[WarBotManager] Saved deck slot {0} repeats {1}; left empty", i, type);
                continue;
            }

            var savedRank = ranks.TryGetValue(type, out var r) ? r : (int)Rank.Lock;
            if (savedRank <= (int)Rank.Lock)
            {
                Log.ef("[WarBotManager] Saved deck slot {0} holds the locked {1}; left empty", i, type);
                continue;
            }

            slots.Add(type);
        }
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        foreach (var robot in EnsureRobots())
        {
            var name = robot.TypeOfRobot.ToString();
            data[name + "_Level"] = robot.Level;
            data[name + "_Rank"] = (int)robot.CurrentRank;
            data[name + "_CardNumber"] = robot.CardNumber;
        }

        for (var i = 0; i < EquipedWarbot.Count; i++)
        {
            data["Warbot_Deck_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = (int)EquipedWarbot[i].TypeOfRobot;
        }
    }

    /// <summary>Gives every record its loaded values and the manager's callbacks, then rebuilds the deck in saved order.</summary>
    public void Startup()
    {
        EquipedWarbot.Clear();
        foreach (var robot in EnsureRobots())
        {
            var kind = robot.TypeOfRobot;
            var data = robot;
            data.SetBasics(
                () => UpgradeAWarbot(data),
                () => EvolveAWarbot(data),
                () => ChangeCardNumberOfABot(data),
                levels.TryGetValue(kind, out var level) ? level : 1,
                cardnumber.TryGetValue(kind, out var cards) ? cards : 0,
                (Rank)(ranks.TryGetValue(kind, out var rank) ? rank : 0),
                slots.Contains(kind));
        }

        foreach (var kind in slots)
        {
            var data = GetWarBotData(kind);
            if (data is { IsEquiped: true })
            {
                EquipedWarbot.Add(data);
            }
        }
    }

    protected override void OnCreated()
    {
        if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != GameObject.Host)
        {
            mInstance = this;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private WarBotData[] EnsureRobots()
    {
        if (mRobots.Length == 0 && Content.Robots.Count > 0)
        {
            var robots = new WarBotData[Content.Robots.Count];
            for (var i = 0; i < robots.Length; i++)
            {
                robots[i] = Content.Robots[i].CreateData();
            }

            mRobots = robots;
        }

        return mRobots;
    }

    private static string Text(string english, string persian) => GameServices.IsPersian ? persian : english;
}
