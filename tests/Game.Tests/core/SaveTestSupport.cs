using BoltBarrage.Engine;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.core;

/// <summary>A data folder of its own for one test, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Root = Directory.CreateTempSubdirectory("bb-save-").FullName;

    public string Root { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A data client that keeps one number and says what was done to it.</summary>
public sealed class FakeClient : Component, IDataClient
{
    public int Value { get; set; }

    public List<string> Calls { get; } = [];

    public Exception? LoadFailure { get; set; }

    public Exception? StartupFailure { get; set; }

    /// <summary>Runs at the end of SaveData: may throw, add values or replace the map.</summary>
    public SaveHook? OnSave { get; set; }

    public delegate void SaveHook(ref Dictionary<string, object?> data);

    public void LoadDefaults()
    {
        Value = 0;
        Calls.Add("defaults");
    }

    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        Calls.Add("load");
        if (LoadFailure is not null)
        {
            throw LoadFailure;
        }

        Value = (int)data["Value"]!;
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data["Value"] = Value;
        OnSave?.Invoke(ref data);
    }

    public void Startup()
    {
        Calls.Add("startup");
        if (StartupFailure is not null)
        {
            throw StartupFailure;
        }
    }
}

/// <summary>
/// A host with the game's storage services on a data folder and a save store with named fake
/// clients, as the login scene has them. <see cref="Restart"/> opens the same folder again, as the
/// next run of the game would.
/// </summary>
internal sealed class StoreWorld : IDisposable
{
    public StoreWorld(string root, DateTime now, params string[] clientNames)
    {
        Root = root;
        ClientNames = clientNames;
        Clock = new ManualWallClock(now);
        Host = new EngineHost(new EngineHostOptions { WallClock = Clock, RethrowExceptions = true });
        Paths = new DataPaths(root);
        Settings = new KeyValueStore(Paths);
        Host.SetService(Paths);
        Host.SetService(Settings);
        EngineLog.AddSink(Log);

        var nodes = new List<DataClientInfo>();
        foreach (var name in clientNames)
        {
            var carrier = new GameObject(name);
            Clients[name] = carrier.AddComponent<FakeClient>();
            nodes.Add(new DataClientInfo(carrier));
        }

        Store = new GameObject("Saves").AddComponent<DataStore>();
        Store.Nodes = [.. nodes];
    }

    public string Root { get; }

    public string[] ClientNames { get; }

    public ManualWallClock Clock { get; }

    public EngineHost Host { get; }

    public DataPaths Paths { get; }

    public KeyValueStore Settings { get; }

    public DataStore Store { get; }

    public Dictionary<string, FakeClient> Clients { get; } = [];

    public MemoryLogSink Log { get; } = new();

    public AnalyticsProbe Analytics => AnalyticsProbe.Current;

    public string SaveFolder => Path.Combine(Root, DataStore.SaveFolderName);

    public FakeClient this[string name] => Clients[name];

    public string[] Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();

    public string[] Infos => Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToArray();

    /// <summary>The same folder in a new host, at <paramref name="now"/>.</summary>
    public StoreWorld Restart(DateTime now)
    {
        Dispose();
        return new StoreWorld(Root, now, ClientNames);
    }

    /// <summary>What the game manager does at start: list, choose, load with start-up.</summary>
    public DataSnapshot? StartUp(int quota = DataStore.DefaultSnapshotQuota)
    {
        Store.PopulateSnapshots();
        var chosen = Store.ChooseSnapshot(quota);
        Store.Load(chosen, startupAfterLoad: true);
        return chosen;
    }

    /// <summary>Puts a snapshot entry into the settings store, as an earlier run would have.</summary>
    public void Plant(string name, string contents) => Settings.SetString(name, contents);

    public void PlantList(params string[] names) => Settings.SetString(DataStore.SnapshotListKey, JSONConvert.ToJson(names));

    public static string Document(params (string Client, int Value)[] clients) =>
        JSONConvert.ToJson(
            new Dictionary<string, object?>
            {
                ["Version"] = "1.0.0",
                ["Root"] = clients.ToDictionary(c => c.Client, c => (object?)new Dictionary<string, object?> { ["Value"] = c.Value }),
            },
            indent: true);

    public string[] StoredList() => JSONConvert.Parse<string[]>(Settings.GetString(DataStore.SnapshotListKey, "[]"));

    /// <summary>The snapshot entries in the settings store (keys that look like snapshot names).</summary>
    public string[] SnapshotKeys() => Settings.Keys.Where(k => k.Contains(',', StringComparison.Ordinal)).ToArray();

    public string[] SaveFiles() =>
        Directory.Exists(SaveFolder) ? Directory.GetFiles(SaveFolder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray() : [];

    public void Dispose()
    {
        EngineLog.RemoveSink(Log);
        Host.Dispose();
    }
}
