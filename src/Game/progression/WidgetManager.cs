using System.Numerics;
using BoltBarrage.Engine;
// The interface has widgets of its own; the battle parts of gadgets keep their name in a namespace of theirs.
using BoltBarrage.Game.Gadgets;

namespace BoltBarrage.Game;

public delegate void WidgetCallback(WidgetData widgetData, bool initialize);

public delegate void OfflineGoldCalimed(Number amount);

/// <summary>
/// The gadget collection: one record per authored gadget (made fresh by every manager), their
/// battle parts under this object, the collection's events, its save data and the coins the
/// offline-coin gadget earns while the game is closed. Loading sets each gadget's level, so the
/// bonus table holds every owned gadget's share exactly once.
/// </summary>
public sealed class WidgetManager : Component, IDataClient, IOfflineCoins, IAchievementCounts
{
    /// <summary>The name of the manager's object; the save store files this client under it.</summary>
    public const string ObjectName = "WidgetManager";

    public const string LastGamePlayedKey = "LastGamePlayed";

    /// <summary>Minutes away before the offline coins are offered.</summary>
    public const float OfflineThresholdMinutes = 15f;

    /// <summary>At most three days are paid.</summary>
    public const float MaxOfflineMinutes = 4320f;

    private static WidgetManager? mInstance;

    private WidgetData[] mWidgetsData = [];
    private readonly List<Widget> mWidgets = [];
    private float mTimeElapesd;
    private int mLastDateStamp;
    private bool mOfflineGoldAvailable;

    static WidgetManager() => ProgressionStatics.Register(static () =>
    {
        mInstance = null;
        OnWidgetCardChanged = null;
        OnWidgetLevelChanged = null;
        OnOfflineGoldCalmed = null;
    });

    public static event WidgetCallback? OnWidgetCardChanged;

    public static event WidgetCallback? OnWidgetLevelChanged;

    public static event OfflineGoldCalimed? OnOfflineGoldCalmed;

    public static WidgetManager? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<WidgetManager>();
            }

            return mInstance;
        }
    }

    /// <summary>The authored collection this manager was made from (the shipped one unless a test set another first).</summary>
    public GadgetContent Content { get; set; } = GadgetContent.Shipped;

    /// <summary>The collection, in its authored order.</summary>
    public IReadOnlyList<WidgetData> WidgetsData => EnsureData();

    /// <summary>The battle parts, hidden ones included.</summary>
    public IReadOnlyList<Widget> Widgets
    {
        get
        {
            EnsureWidgets();
            return mWidgets;
        }
    }

    public static int WidgetUnlockLevel => LevelUpManager.Instance?.GadgetUnlockLevel ?? 0;

    public static bool IsLocked => LevelUpManager.Instance?.GadgetsIslocked ?? false;

    public bool OfflineGoldAvailable => mOfflineGoldAvailable;

    /// <summary>Minutes since the start of the offline period, never negative.</summary>
    public float TimeElapsed => mTimeElapesd;

    public int OfflineCoinLevel => GetWidgetData(WidgetType.OfflineCoin)?.Level ?? 0;

    public int OwnedGadgets
    {
        get
        {
            var owned = 0;
            foreach (var data in EnsureData())
            {
                owned += data.Level > 0 ? 1 : 0;
            }

            return owned;
        }
    }

    public Number CurrentOflineCoin => new(GetOfflineGold(mTimeElapesd), 0);

    /// <summary>The record of a gadget; fails when the collection has none.</summary>
    public static WidgetData GetDataOfWidget(WidgetType type) =>
        Instance?.GetWidgetData(type) ?? throw new InvalidOperationException("No gadget " + type + " in the collection");

    public WidgetData? GetWidgetData(WidgetType type)
    {
        foreach (var data in EnsureData())
        {
            if (data.Type == type)
            {
                return data;
            }
        }

        return null;
    }

    public Widget? GetWidget(WidgetType type)
    {
        EnsureWidgets();
        foreach (var widget in mWidgets)
        {
            if (widget.TypeOfWidget == type)
            {
                return widget;
            }
        }

        return null;
    }

    /// <summary>Where the gadget stands in the battle view, in the world.</summary>
    public Vector3 BattlePosition(WidgetType type)
    {
        var layout = BattleScene.CurrentLayout();
        return layout.BasePosition + (Content.Find(type)?.Position ?? Vector3.Zero);
    }

    /// <summary>
    /// The one way cards enter the collection (chests, gifts, the debug tools): counts the play
    /// statistic named after the gadget, adds the cards and announces them, which also puts the
    /// gadget into the deck.
    /// </summary>
    public void AddCardToWidget(WidgetType type, int amount, bool initialize)
    {
        var data = GetWidgetData(type);
        if (data is null)
        {
            Log.ef("[WidgetManager] No gadget {0} for {1} cards", type, amount);
            return;
        }

        LiveOpsLinks.Statistics.AddOrSaveStat(type.ToString(), amount);
        data.AddCards(amount);
        OnWidgetCardChanged?.Invoke(data, initialize);
        AchivmentManager.Instance?.OnGadgetCardChanged();
    }

    public void WidgetLevelChange(WidgetData data, bool initialize)
    {
        OnWidgetLevelChanged?.Invoke(data, initialize);
        QuestManager.Instance?.OnGadgetLevelChanged(initialize);
        if (!initialize)
        {
            AchivmentManager.Instance?.OnGadgetCardChanged();
        }
    }

    public bool AnyWidgetAvailable()
    {
        foreach (var data in EnsureData())
        {
            if (data.CardNumber > 0 || data.Level > 0)
            {
                return true;
            }
        }

        return false;
    }

    public double GetOfflineGold(int minute) => GetOfflineGold((float)minute);

    /// <summary>The offline gadget's hourly coins for the minutes away, three days at most, in whole coins.</summary>
    public double GetOfflineGold(float minute)
    {
        var perHour = OfflineMoney.CoinPerHour(OfflineCoinLevel);
        return Math.Floor(perHour * Math.Clamp(minute, 0f, MaxOfflineMinutes) / 60.0);
    }

    /// <summary>The offered coins were claimed: the offer ends and a new period starts now.</summary>
    public void OfflineGoldCalim()
    {
        if (!mOfflineGoldAvailable)
        {
            return;
        }

        var amount = CurrentOflineCoin;
        mOfflineGoldAvailable = false;
        mTimeElapesd = 0f;
        mLastDateStamp = TimeStamp.NowFromEpoch;
        OnOfflineGoldCalmed?.Invoke(amount);
    }

    public void LoadDefaults()
    {
        foreach (var data in EnsureData())
        {
            data.SetCard(0);
            if (data.Level != 0)
            {
                data.SetLevel(0, true);
            }
        }

        mTimeElapesd = 0f;
        mLastDateStamp = TimeStamp.NowFromEpoch;
        mOfflineGoldAvailable = false;
    }

    /// <summary>Each key on its own: a missing or damaged one keeps its default; counts below 0 load as 0.</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LoadDefaults();
        foreach (var record in EnsureData())
        {
            var name = record.Type.ToString();
            if (SavedValues.TryReadInt(data, ObjectName, name, out var cards))
            {
                record.SetCard(Math.Max(0, cards));
            }

            if (SavedValues.TryReadInt(data, ObjectName, name + "Lvl", out var level))
            {
                record.SetLevel(Math.Max(0, level), true);
            }
        }

        if (SavedValues.TryReadInt(data, ObjectName, LastGamePlayedKey, out var stamp))
        {
            mLastDateStamp = stamp;
            // A clock turned back pays nothing rather than taking coins away.
            mTimeElapesd = Math.Max(0f, (TimeStamp.NowFromEpoch - stamp) / 60f);
        }
    }

    /// <summary>An unclaimed period keeps its start, so it goes on growing until the player claims it.</summary>
    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        foreach (var record in EnsureData())
        {
            var name = record.Type.ToString();
            data[name] = record.CardNumber;
            data[name + "Lvl"] = record.Level;
        }

        data[LastGamePlayedKey] = mOfflineGoldAvailable ? mLastDateStamp : TimeStamp.NowFromEpoch;
    }

    public void Startup()
    {
        mOfflineGoldAvailable = OfflineCoinLevel > 0 && mTimeElapesd > OfflineThresholdMinutes;
    }

    protected override void OnCreated()
    {
        if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != GameObject.Host)
        {
            mInstance = this;
        }

        GameServices.OfflineCoins = this;
        LiveOpsLinks.AchievementCounts = this;
    }

    protected override void OnDestroyed()
    {
        foreach (var widget in mWidgets)
        {
            if (widget is BonusWidget bonus)
            {
                bonus.Withdraw();
            }
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private WidgetData[] EnsureData()
    {
        if (mWidgetsData.Length == 0 && Content.Gadgets.Count > 0)
        {
            var records = new WidgetData[Content.Gadgets.Count];
            for (var i = 0; i < records.Length; i++)
            {
                records[i] = Content.Gadgets[i].CreateData();
                records[i].Owner = this;
            }

            mWidgetsData = records;
        }

        return mWidgetsData;
    }

    private void EnsureWidgets()
    {
        if (mWidgets.Count > 0)
        {
            return;
        }

        foreach (var data in EnsureData())
        {
            var holder = new GameObject("Widget." + data.Type);
            holder.Transform.SetParent(Transform, keepWorldPosition: false);
            Widget widget = data.Type switch
            {
                WidgetType.BaseSheild => holder.AddComponent<SheildWidget>(),
                WidgetType.CoinMultiplier => holder.AddComponent<CoinMultiplier>(),
                WidgetType.BaseRegenration => holder.AddComponent<HealthRegenration>(),
                WidgetType.AllDamage => holder.AddComponent<HandOfPower>(),
                WidgetType.Health => holder.AddComponent<HealthBoost>(),
                WidgetType.Energy => holder.AddComponent<MoreEnergy>(),
                WidgetType.StarBoost => holder.AddComponent<StarBooster>(),
                WidgetType.SpeedReduction => holder.AddComponent<SpeedReduction>(),
                WidgetType.OfflineCoin => holder.AddComponent<OfflineMoney>(),
                WidgetType.MoreBox => holder.AddComponent<MoreBox>(),
                WidgetType.MineField => holder.AddComponent<MineFieldGadget>(),
                WidgetType.Magazine => holder.AddComponent<MagazinGadget>(),
                WidgetType.GemBird => holder.AddComponent<GemBird>(),
                WidgetType.EnergyBall => holder.AddComponent<EnrgyBall>(),
                _ => holder.AddComponent<MainGunBluePrint>(),
            };
            mWidgets.Add(widget);
            widget.Refresh(data);
        }
    }
}
