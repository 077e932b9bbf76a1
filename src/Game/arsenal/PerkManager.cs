using BoltBarrage.Engine;

namespace BoltBarrage.Game;

public delegate void PerkCallBack(Perk perk);

public delegate void PerkAvailableCallBack();

/// <summary>
/// Holds every perk (its children, in display order), raises the perk events and stops every
/// active perk when a scene announces itself, so no use outlives its battle.
/// </summary>
public sealed class PerkManager : Component
{
    public const string ObjectName = "PerkManager";

    /// <summary>Perks open at this level.</summary>
    public const int UnlockLevel = 3;

    private static PerkManager? mInstance;

    private readonly List<Perk> mPerks = [];
    private bool mScenesBound;

    static PerkManager()
    {
        ResetStatics();
        ProgressionStatics.Register(ResetStatics);
    }

    public static event PerkCallBack? OnCharged;

    public static event PerkCallBack? OnActivated;

    public static event PerkCallBack? OnDeActivated;

    public static event PerkCallBack? OnUpgraded;

    public static event PerkAvailableCallBack? OnPerkUpgardeAvalable;

    public static event PerkAvailableCallBack? OnPerkBuyAvailable;

    public static PerkManager? Instance
    {
        get
        {
            if (!IsHeld(mInstance))
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<PerkManager>(includeInactive: true);
            }

            return mInstance;
        }
    }

    /// <summary>Every perk, in display order; none without a perk manager.</summary>
    public static IReadOnlyList<Perk> Perks => Instance?.mPerks ?? (IReadOnlyList<Perk>)[];

    /// <summary>True while the player's level is below <see cref="UnlockLevel"/>.</summary>
    public static bool IsLock => LevelUpManager.Level < UnlockLevel;

    /// <summary>
    /// Makes the perk manager with one child per authored perk, configured, and returns the
    /// children: each carries the saved data of its perk under the kind's name.
    /// </summary>
    public static List<GameObject> Build(Transform? parent, PerkContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var carrier = new GameObject(ObjectName);
        if (parent != null)
        {
            carrier.Transform.SetParent(parent);
        }
        else
        {
            // Perks last the whole run, like the game manager they normally sit under.
            GameObject.DontDestroyOnLoad(carrier);
        }

        var manager = carrier.AddComponent<PerkManager>();
        var children = new List<GameObject>(content.Perks.Count);
        foreach (var definition in content.Perks)
        {
            var child = new GameObject(definition.Type.ToString());
            child.Transform.SetParent(carrier.Transform);
            var perk = AddPerk(child, definition.Type);
            perk.Configure(definition);
            perk.LoadDefaults();
            manager.mPerks.Add(perk);
            children.Add(child);
        }

        return children;
    }

    public Perk? GetPerk(PerksType perkType)
    {
        foreach (var perk in mPerks)
        {
            if (perk.Type == perkType)
            {
                return perk;
            }
        }

        return null;
    }

    /// <summary>The perk whose kind is named so (the name saved in a slot).</summary>
    public Perk? GetPerkWithString(string name)
    {
        foreach (var perk in mPerks)
        {
            if (string.Equals(perk.Type.ToString(), name, StringComparison.Ordinal))
            {
                return perk;
            }
        }

        return null;
    }

    /// <summary>Ends every use that is running.</summary>
    public void StopActivePerks()
    {
        foreach (var perk in mPerks)
        {
            if (perk.IsActive)
            {
                perk.StopUsing();
            }
        }
    }

    public static void PerkCharged(Perk perk) => OnCharged?.Invoke(perk);

    public static void PerkActive(Perk perk)
    {
        ArgumentNullException.ThrowIfNull(perk);
        OnActivated?.Invoke(perk);
        QuestManager.Instance?.OnPerkActivated(perk.Type);
        AchivmentManager.Instance?.OnPerkActivated(perk.Type);
    }

    public static void PerkDeActive(Perk perk) => OnDeActivated?.Invoke(perk);

    public static void PerkUpgrade(Perk perk)
    {
        ArgumentNullException.ThrowIfNull(perk);
        OnUpgraded?.Invoke(perk);
        QuestManager.Instance?.OnPerkUpgraded(perk.Level);
    }

    /// <summary>
    /// The perk a lasting upgrade of the guns is tied to (none for damage and base health): every
    /// fifth level of such an upgrade gives it a free charge.
    /// </summary>
    public static PerksType? PerkOfUpgrade(UpgradeType upgrade) => upgrade switch
    {
        UpgradeType.PowerBoostPerk => PerksType.PowerBoost,
        UpgradeType.FireRateBoostPerk => PerksType.FireRateBoost,
        UpgradeType.FreezeEnemyPerk => PerksType.FreezeEnemy,
        UpgradeType.GoldBoostPerk => PerksType.GoldBoost,
        UpgradeType.AtomicBombPerk => PerksType.AtomeBomb,
        _ => null,
    };

    /// <summary>One charge, announced, for the perk tied to the upgrade.</summary>
    public void GiveFreeCharge(UpgradeType upgrade)
    {
        if (PerkOfUpgrade(upgrade) is { } type && GetPerk(type) is { } perk)
        {
            perk.Charge(1, IsUsed: false);
        }
        else
        {
            Log.ef("[PerkManager] No perk is charged by the upgrade {0}", upgrade);
        }
    }

    public static void PerkUpgardeAvailable()
    {
        if (!IsLock)
        {
            OnPerkUpgardeAvalable?.Invoke();
        }
    }

    public static void PerkBuyAvailable()
    {
        if (!IsLock)
        {
            OnPerkBuyAvailable?.Invoke();
        }
    }

    protected override void OnCreated()
    {
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }

        GameManager.OnScensChanged += OnScensChanged;
        mScenesBound = true;
    }

    protected override void OnDestroyed()
    {
        if (mScenesBound)
        {
            mScenesBound = false;
            GameManager.OnScensChanged -= OnScensChanged;
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private void OnScensChanged(Scenes scenes) => StopActivePerks();

    private static Perk AddPerk(GameObject carrier, PerksType type) => type switch
    {
        PerksType.FreezeEnemy => carrier.AddComponent<FreezeEnemyPerk>(),
        PerksType.FireRateBoost => carrier.AddComponent<FireRateBoostPerk>(),
        PerksType.GoldBoost => carrier.AddComponent<GoldBoostPerk>(),
        PerksType.PowerBoost => carrier.AddComponent<PowerBoostPerk>(),
        PerksType.AtomeBomb => carrier.AddComponent<AtomeBombPerk>(),
        PerksType.Health => carrier.AddComponent<HealthPerk>(),
        PerksType.AcidRain => carrier.AddComponent<AcidRainPerk>(),
        PerksType.AddShield => carrier.AddComponent<AddShieldPerk>(),
        PerksType.MisslesRush => carrier.AddComponent<MisslesRushPerk>(),
        PerksType.Emp => carrier.AddComponent<EmpPerk>(),
        PerksType.LandMine => carrier.AddComponent<LandMinePerk>(),
        PerksType.Uzi => carrier.AddComponent<UziPerk>(),
        PerksType.PortalAll => carrier.AddComponent<PortalAllPerk>(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no perk of this kind"),
    };

    private static void ResetStatics()
    {
        mInstance = null;
        OnCharged = null;
        OnActivated = null;
        OnDeActivated = null;
        OnUpgraded = null;
        OnPerkUpgardeAvalable = null;
        OnPerkBuyAvailable = null;
    }

    private static bool IsHeld(PerkManager? manager) =>
        manager is not null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull is not null;
}

/// <summary>The free charges of the gun upgrades, handed to the perk manager of the running game.</summary>
public sealed class PerkManagerCharges : IPerkCharges
{
    public void GiveFreeCharge(UpgradeType upgrade)
    {
        var manager = PerkManager.Instance;
        if (manager == null)
        {
            Log.ef("[PerkManager] No perks to charge for the upgrade {0}", upgrade);
            return;
        }

        manager.GiveFreeCharge(upgrade);
    }
}
