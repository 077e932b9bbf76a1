using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// The collection side of the gun manager: every gun's ownership record in the order guns are
/// offered, for the whole run, and a gun component per record so the menu prices, buys and levels
/// guns without a battle. It saves one level per gun under the gun manager's name; the battle's
/// guns read the same records.
/// </summary>
/// <remarks>
/// A fresh profile owns exactly the first gun (the main gun) at level 1. Loading never lets the
/// main gun fall below level 1 nor any gun below 0, and a saved name that is no gun is skipped.
/// </remarks>
public sealed class GunCollection : Component, IDataClient
{
    /// <summary>The save store files this client under its object's name, so it never changes.</summary>
    public const string ObjectName = "GunManager";

    private static GunCollection? sInstance;

    private readonly List<Gun> mGuns = [];

    static GunCollection() => EngineHost.HostStarted += static _ => sInstance = null;

    /// <summary>Every gun in the order guns are offered; the position is the gun's index.</summary>
    public GunBasicData[] UnlockOrder { get; private set; } = [];

    /// <summary>The gun components of the records, in the same order.</summary>
    public IReadOnlyList<Gun> Guns => mGuns;

    /// <summary>The collection of the run, made from the shipped guns when there is none yet.</summary>
    public static GunCollection Instance
    {
        get
        {
            var existing = Existing;
            if (existing != null)
            {
                return existing;
            }

            var carrier = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(carrier);
            return carrier.AddComponent<GunCollection>();
        }
    }

    /// <summary>The collection of the run, or none.</summary>
    public static GunCollection? Existing =>
        sInstance != null && !sInstance.IsDestroyed && sInstance.GameObject.Host == EngineHost.CurrentOrNull ? sInstance : null;

    public GunBasicData? DataOf(GunType type)
    {
        foreach (var record in UnlockOrder)
        {
            if (record.Type == type)
            {
                return record;
            }
        }

        return null;
    }

    public Gun? GetGunWithType(GunType type)
    {
        for (var i = 0; i < mGuns.Count; i++)
        {
            if (mGuns[i].typeOfGun == type)
            {
                return mGuns[i];
            }
        }

        return null;
    }

    /// <summary>Builds the records and their gun components from <paramref name="content"/>, every gun at its fresh-profile level.</summary>
    public void Build(GunContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var gun in mGuns)
        {
            GameObject.Destroy(gun.GameObject);
        }

        mGuns.Clear();
        var records = new GunBasicData[content.Guns.Count];
        for (var i = 0; i < records.Length; i++)
        {
            var definition = content.Guns[i];
            records[i] = definition.CreateBasicData(i == 0 ? 1 : 0);
            var carrier = new GameObject(definition.Type.ToString());
            carrier.Transform.SetParent(Transform, keepWorldPosition: false);
            var gun = carrier.AddComponent<Gun>();
            gun.typeOfGun = definition.Type;
            gun.GunProperty = definition.Combat.Clone();
            gun.SetBasicData(records[i], i);
            mGuns.Add(gun);
        }

        UnlockOrder = records;
    }

    public void LoadDefaults()
    {
        for (var i = 0; i < UnlockOrder.Length; i++)
        {
            UnlockOrder[i].ChangeLevel(i == 0 ? 1 : 0, true);
        }

        RefreshGuns();
    }

    /// <summary>Sets the level of every gun the map names; guns it does not name keep theirs.</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var (key, _) in data)
        {
            var record = RecordNamed(key);
            if (record == null)
            {
                // One odd key must not cost the player the guns they bought.
                Log.ef("[{0}] Saved key \"{1}\" names no gun; skipped", ObjectName, key);
                continue;
            }

            if (!SavedValues.TryReadInt(data, ObjectName, key, out var level))
            {
                continue;
            }

            var least = record.Type == GunType.MG ? 1 : 0;
            if (level < least)
            {
                Log.ef("[{0}] Saved level {1} of {2} is below {3}; using {3}", ObjectName, level, key, least);
                level = least;
            }

            record.ChangeLevel(level, true);
        }

        RefreshGuns();
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        foreach (var record in UnlockOrder)
        {
            data[record.Type.ToString()] = record.Level;
        }
    }

    public void Startup()
    {
    }

    protected override void OnCreated()
    {
        if (Existing == null)
        {
            sInstance = this;
        }

        Build(GunContent.Shipped);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    private GunBasicData? RecordNamed(string key)
    {
        foreach (var record in UnlockOrder)
        {
            if (string.Equals(record.Type.ToString(), key, StringComparison.Ordinal))
            {
                return record;
            }
        }

        return null;
    }

    private void RefreshGuns()
    {
        foreach (var gun in mGuns)
        {
            gun.Refresh();
        }
    }
}
