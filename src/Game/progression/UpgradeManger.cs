using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>The lasting upgrades bought with coins, one level each.</summary>
public enum UpgradeType
{
    Damage = 0,
    BaseHealth = 1,
    PowerBoostPerk = 2,
    FireRateBoostPerk = 3,
    FreezeEnemyPerk = 4,
    GoldBoostPerk = 5,
    AtomicBombPerk = 6,
}

public delegate void UpgradeCallBack(UpgradeType type);

/// <summary>One upgrade's level and its price curve.</summary>
public sealed class UpgradeData
{
    public UpgradeType Type;

    /// <summary>The picture shown in the menus.</summary>
    public string IconeSprite = "";

    public string DescriptionEn = "";

    public string DescriptionFa = "";

    /// <summary>The level, masked in memory.</summary>
    public int mLevel = SecureInt.Zero;

    private UpgradeManger? mManager;

    public int Level => SecureInt.Decrypt(mLevel);

    /// <summary>
    /// The coin price of the next level from the current level L, in single precision: damage
    /// (L - 1)^3 + 60 as it is, the others a power curve rounded to the nearest coin, halves to
    /// the even neighbour.
    /// </summary>
    public Number CostForNextUpgrade()
    {
        var level = (float)Level;
        var price = Type switch
        {
            UpgradeType.Damage => ((level - 1f) * (level - 1f) * (level - 1f)) + 60f,
            UpgradeType.BaseHealth => Rounded(60f * MathF.Pow(1.2f, level)),
            UpgradeType.PowerBoostPerk => Rounded(70f * MathF.Pow(1.08f, level)),
            UpgradeType.FireRateBoostPerk => Rounded(60f * MathF.Pow(1.075f, level)),
            UpgradeType.FreezeEnemyPerk => Rounded(70f * MathF.Pow(1.09f, level)),
            UpgradeType.GoldBoostPerk => Rounded(80f * MathF.Pow(1.075f, level)),
            UpgradeType.AtomicBombPerk => Rounded(68f * MathF.Pow(1.075f, level)),
            _ => 0f,
        };
        return new Number(price, 0);
    }

    /// <summary>Whether the coins cover the next level.</summary>
    public bool CheckForUpgrade() => Player.Coins.Covers(CostForNextUpgrade());

    /// <summary>
    /// Pays the next level (the wallet's alert tells a player who cannot) and raises the level;
    /// every fifth level after the first (6, 11, 16 ...) of a perk's upgrade also charges that perk
    /// once for free. Returns whether the level rose.
    /// </summary>
    public bool UpgradeWithCoin()
    {
        if (!Player.Pay(Currency.CoinSack(CostForNextUpgrade())))
        {
            return false;
        }

        var level = Level + 1;
        mLevel = SecureInt.Encrypt(level);
        mManager?.UpgradeItem(Type);
        UpgradeSound.Play();
        if (level > 1 && level % 5 == 1 && UpgradeManger.IsPerkUpgrade(Type))
        {
            ProgressionLinks.PerkCharges.GiveFreeCharge(Type);
        }

        return true;
    }

    /// <summary>Sets the level and announces it.</summary>
    public void Upgrade(int amount)
    {
        mLevel = SecureInt.Encrypt(amount);
        mManager?.UpgradeItem(Type);
    }

    internal void Attach(UpgradeManger manager) => mManager = manager;

    private static float Rounded(float value) => MathF.Round(value, MidpointRounding.ToEven);
}

/// <summary>
/// Keeps a lasting level per upgrade type, saved under its own name. A fresh profile has every
/// upgrade at level 1; a saved map that lacks a type gives only that one level 1.
/// </summary>
public sealed class UpgradeManger : Component, IDataClient
{
    /// <summary>The save store files this client under its object's name, so it never changes.</summary>
    public const string ObjectName = "UpgradeManger";

    private static UpgradeManger? sInstance;

    static UpgradeManger() => EngineHost.HostStarted += static _ => sInstance = null;

    public event UpgradeCallBack? OnItemUpgraded;

    public UpgradeData[] Upgrades { get; private set; } = [];

    /// <summary>The upgrade manager of the run, or none.</summary>
    public static UpgradeManger? Instance =>
        sInstance != null && !sInstance.IsDestroyed && sInstance.GameObject.Host == EngineHost.CurrentOrNull ? sInstance : null;

    /// <summary>The five upgrades tied to a perk; their milestones give a free charge, damage and base health none.</summary>
    public static bool IsPerkUpgrade(UpgradeType type) => type is UpgradeType.PowerBoostPerk or UpgradeType.FireRateBoostPerk
        or UpgradeType.FreezeEnemyPerk or UpgradeType.GoldBoostPerk or UpgradeType.AtomicBombPerk;

    public UpgradeData? DataOfUpgrade(UpgradeType type)
    {
        foreach (var upgrade in Upgrades)
        {
            if (upgrade.Type == type)
            {
                return upgrade;
            }
        }

        return null;
    }

    public void UpgradeItem(UpgradeType type) => OnItemUpgraded?.Invoke(type);

    /// <summary>Takes the records of <paramref name="content"/>, every one at level 1.</summary>
    public void Build(UpgradeContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var upgrades = new UpgradeData[content.Upgrades.Count];
        for (var i = 0; i < upgrades.Length; i++)
        {
            var authored = content.Upgrades[i];
            upgrades[i] = new UpgradeData
            {
                Type = authored.Type,
                IconeSprite = authored.IconeSprite,
                DescriptionEn = authored.DescriptionEn,
                DescriptionFa = authored.DescriptionFa,
                mLevel = SecureInt.Encrypt(1),
            };
            upgrades[i].Attach(this);
        }

        Upgrades = upgrades;
    }

    public void LoadDefaults()
    {
        foreach (var upgrade in Upgrades)
        {
            upgrade.Upgrade(1);
        }
    }

    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var upgrade in Upgrades)
        {
            var level = 1;
            if (SavedValues.TryReadInt(data, ObjectName, upgrade.Type.ToString(), out var saved))
            {
                if (saved < 1)
                {
                    Log.ef("[{0}] Saved level {1} of {2} is below 1; using 1", ObjectName, saved, upgrade.Type);
                }
                else
                {
                    level = saved;
                }
            }

            upgrade.Upgrade(level);
        }
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        foreach (var upgrade in Upgrades)
        {
            data[upgrade.Type.ToString()] = upgrade.Level;
        }
    }

    public void Startup()
    {
    }

    protected override void OnCreated()
    {
        if (Instance == null)
        {
            sInstance = this;
        }

        Build(UpgradeContent.Shipped);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }
}

/// <summary>The names of the upgrades shown to the player, in the current language.</summary>
public static class UpgradeDataExtention
{
    public static string Name(this UpgradeType type)
    {
        var persian = GameServices.IsPersian;
        return type switch
        {
            UpgradeType.Damage => persian ? "قدرت تفنگ ها" : "All Gun Damage",
            UpgradeType.BaseHealth => persian ? "سلامت مقر" : "Base Hitpoint",
            UpgradeType.PowerBoostPerk => persian ? "قدرت دهنده تفنگ ها" : "More Damage Booster",
            UpgradeType.FireRateBoostPerk => persian ? "قدرت دهنده نرخ آتش" : "Fire Rate Booster",
            UpgradeType.FreezeEnemyPerk => persian ? "قدرت دهنده فریز دشمنان" : "Freez Booster",
            UpgradeType.GoldBoostPerk => persian ? "قدرت دهنده افزایش سکه " : "More Gold Booster",
            UpgradeType.AtomicBombPerk => persian ? "قدرت دهنده بمبراتم" : "Atomic Bomb Booster",
            _ => type.ToString(),
        };
    }
}
