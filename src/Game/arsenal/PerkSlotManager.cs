using System.Globalization;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

public delegate void PerkSlotChangeCallBack(PerkSlot slot);

/// <summary>One place of the perk bar: locked until bought for its gem cost, empty or holding an owned perk.</summary>
public sealed class PerkSlot
{
    private Perk? mPerkInSlot;
    private bool mIsLocked = true;

    public PerkSlot(int index, int cost)
    {
        Index = index;
        Cost = cost;
    }

    public int Index { get; }

    /// <summary>The gem price of unlocking it.</summary>
    public int Cost { get; set; }

    public Perk? PerkInSlot => mPerkInSlot;

    public bool IsLocked => mIsLocked;

    public bool IsEmpty => mPerkInSlot is null;

    /// <summary>Puts the perk here, replacing what the slot held; a perk is in one slot at most.</summary>
    public void SetPerk(Perk perk)
    {
        ArgumentNullException.ThrowIfNull(perk);
        var other = PerkSlotManager.Instance?.PerkHasSlot(perk);
        if (other != null && other != this)
        {
            other.MakeEmpty();
        }

        mPerkInSlot = perk;
        BattleLinks.Analytics.SetDesignEvent(perk.Type.ToString() + "_Set In Slot", string.Empty);
        PerkSlotManager.SlotChanged(this);
    }

    public void MakeEmpty()
    {
        mPerkInSlot = null;
        PerkSlotManager.SlotChanged(this);
    }

    /// <summary>Opens the slot (the menu calls it once the slot is paid).</summary>
    public void UnlockPerkSlot()
    {
        mIsLocked = false;
        PerkSlotManager.SlotChanged(this);
    }

    public void SetUnlock(bool locked) => mIsLocked = locked;

    internal void Place(Perk? perk) => mPerkInSlot = perk;
}

/// <summary>
/// The perk slots and what they hold. A new save has the first three open and every slot empty;
/// each slot saves whether it is locked and the kind's name it holds ("null" when empty), and gets
/// its perk back once every client has loaded.
/// </summary>
public sealed class PerkSlotManager : Component, IDataClient, IPerkSlots
{
    public const string ObjectName = "PerkSlotManager";

    /// <summary>How many slots a new save has open.</summary>
    public const int OpenSlots = 3;

    public const string EmptyName = "null";

    private const string Client = "PerkSlotManager";

    private static PerkSlotManager? mInstance;

    private string?[] mSavedNames = [];

    static PerkSlotManager()
    {
        ResetStatics();
        ProgressionStatics.Register(ResetStatics);
    }

    public static event PerkSlotChangeCallBack? OnPerkSlotChanghed;

    public static PerkSlotManager? Instance
    {
        get
        {
            if (!IsHeld(mInstance))
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<PerkSlotManager>(includeInactive: true);
            }

            return mInstance;
        }
    }

    public PerkSlot[] Slots { get; private set; } = [];

    /// <summary>Makes the slots with their authored unlock prices, all locked and empty.</summary>
    public void SetCosts(IReadOnlyList<int> costs)
    {
        ArgumentNullException.ThrowIfNull(costs);
        var slots = new PerkSlot[costs.Count];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = new PerkSlot(i, costs[i]);
        }

        Slots = slots;
        mSavedNames = new string?[slots.Length];
    }

    /// <summary>Some slot is open and empty.</summary>
    public bool SlotAvalable()
    {
        foreach (var slot in Slots)
        {
            if (!slot.IsLocked && slot.IsEmpty)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts the perk in the first open empty slot and returns it; none when every slot is taken.</summary>
    public PerkSlot? SetInASlot(Perk perk)
    {
        ArgumentNullException.ThrowIfNull(perk);
        foreach (var slot in Slots)
        {
            if (!slot.IsLocked && slot.IsEmpty)
            {
                slot.SetPerk(perk);
                return slot;
            }
        }

        return null;
    }

    public PerkSlot? PerkHasSlot(Perk perk)
    {
        foreach (var slot in Slots)
        {
            if (ReferenceEquals(slot.PerkInSlot, perk))
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>
    /// Fills the free slots with owned perks that have none: FreezeEnemy first, MisslesRush next,
    /// then the others in the perk manager's order. A perk that is coming soon is left out.
    /// </summary>
    public void SetPerksAutomatically()
    {
        var manager = PerkManager.Instance;
        if (manager == null)
        {
            return;
        }

        TryFill(manager.GetPerk(PerksType.FreezeEnemy));
        TryFill(manager.GetPerk(PerksType.MisslesRush));
        foreach (var perk in PerkManager.Perks)
        {
            if (perk.Type is not (PerksType.FreezeEnemy or PerksType.MisslesRush))
            {
                TryFill(perk);
            }
        }
    }

    /// <summary>Before a battle: the free slots are filled when there are any.</summary>
    public void FillFreeSlots()
    {
        if (SlotAvalable())
        {
            SetPerksAutomatically();
        }
    }

    public void LoadDefaults()
    {
        for (var i = 0; i < Slots.Length; i++)
        {
            Slots[i].SetUnlock(i >= OpenSlots);
            Slots[i].Place(null);
            mSavedNames[i] = null;
        }
    }

    /// <summary>Each key on its own: a missing one gives that slot its default, the others keep their saved values.</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LoadDefaults();
        for (var i = 0; i < Slots.Length; i++)
        {
            var index = i.ToString(CultureInfo.InvariantCulture);
            if (SavedValues.TryReadInt(data, Client, "Slot_" + index + "_Lock", out var locked))
            {
                Slots[i].SetUnlock(locked == 1);
            }

            if (SavedValues.TryReadString(data, Client, "Slot_" + index, out var name)
                && !string.Equals(name, EmptyName, StringComparison.Ordinal))
            {
                mSavedNames[i] = name;
            }
        }
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        for (var i = 0; i < Slots.Length; i++)
        {
            var index = i.ToString(CultureInfo.InvariantCulture);
            data["Slot_" + index + "_Lock"] = Slots[i].IsLocked ? 1 : 0;
            data["Slot_" + index] = Slots[i].PerkInSlot?.Type.ToString() ?? EmptyName;
        }
    }

    /// <summary>Every perk has loaded: each slot takes the perk named in the save, when it is one the player owns.</summary>
    public void Startup()
    {
        var manager = PerkManager.Instance;
        for (var i = 0; i < Slots.Length; i++)
        {
            var name = mSavedNames[i];
            mSavedNames[i] = null;
            if (name == null)
            {
                continue;
            }

            var perk = manager?.GetPerkWithString(name);
            if (perk == null)
            {
                Log.ef("[PerkSlotManager] Slot {0} names no perk \"{1}\"; left empty", i, name);
            }
            else if (perk.IsLocked || PerkHasSlot(perk) != null)
            {
                Log.ef("[PerkSlotManager] Slot {0} cannot hold {1} (not owned, not in the game yet or in another slot); left empty", i, name);
            }
            else
            {
                Slots[i].Place(perk);
            }
        }
    }

    internal static void SlotChanged(PerkSlot slot) => OnPerkSlotChanghed?.Invoke(slot);

    protected override void OnCreated()
    {
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }

        if (Slots.Length == 0)
        {
            SetCosts(PerkContent.Shipped.SlotCosts);
            LoadDefaults();
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private void TryFill(Perk? perk)
    {
        if (perk != null && !perk.IsLocked && PerkHasSlot(perk) == null && SlotAvalable())
        {
            SetInASlot(perk);
        }
    }

    private static void ResetStatics()
    {
        mInstance = null;
        OnPerkSlotChanghed = null;
    }

    private static bool IsHeld(PerkSlotManager? manager) =>
        manager is not null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull is not null;
}

/// <summary>The menu's way to the slots: the slot manager of the running game, if there is one.</summary>
public sealed class CurrentPerkSlots : IPerkSlots
{
    public void FillFreeSlots() => PerkSlotManager.Instance?.FillFreeSlots();
}
