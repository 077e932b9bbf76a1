using System.Diagnostics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Game;

namespace BoltBarrage.SaveCrashProbe;

/// <summary>
/// Boots the game on a data folder, prints what the save gave back ("loaded N N"), then saves in
/// a loop with a counter that grows by one per save, printing "saved N" after each save that
/// reached the disk. The crash test kills it at a random moment and runs it again.
/// Usage: SaveCrashProbe --data-dir DIR [--load-only]
/// </summary>
public static class Program
{
    private static readonly TimeSpan sLongestRun = TimeSpan.FromSeconds(30);

    public static int Main(string[] args)
    {
        var dataDir = ArgumentAfter(args, "--data-dir");
        if (dataDir is null)
        {
            Console.Error.WriteLine("usage: SaveCrashProbe --data-dir DIR [--load-only]");
            return 64;
        }

        var loadOnly = args.Contains("--load-only");
        EngineLog.SetSinks(new ConsoleLogSink(quiet: true));

        using var host = new EngineHost();
        Counter? counter = null;
        Ballast? ballast = null;
        GameBoot.Install(host, new DataPaths(dataDir), new GameBootOptions
        {
            AddDataClients = persistent =>
            {
                var counterCarrier = new GameObject("Counter");
                counterCarrier.Transform.SetParent(persistent.Transform);
                counter = counterCarrier.AddComponent<Counter>();
                var ballastCarrier = new GameObject("Ballast");
                ballastCarrier.Transform.SetParent(persistent.Transform);
                ballast = ballastCarrier.AddComponent<Ballast>();
                ballast.Counter = counter;
                return [counterCarrier, ballastCarrier];
            },
        });

        if (!host.RunUntil(() => GameManager.Instance?.GameStarted == true, 5f) || counter is null || ballast is null)
        {
            Console.Error.WriteLine("the game did not start");
            return 1;
        }

        Console.WriteLine("loaded " + counter.Value + " " + ballast.Echo);
        if (loadOnly)
        {
            return 0;
        }

        var manager = GameManager.Instance!;
        var saved = false;
        GameManager.DataStore!.OnSaved += _ => saved = true;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < sLongestRun)
        {
            counter.Value++;
            saved = false;
            manager.SaveGame();
            if (!saved)
            {
                Console.Error.WriteLine("a save did not reach the disk");
                return 2;
            }

            Console.WriteLine("saved " + counter.Value);
        }

        return 0;
    }

    private static string? ArgumentAfter(string[] args, string flag)
    {
        var index = Array.IndexOf(args, flag);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }
}

/// <summary>The number of saves so far.</summary>
internal sealed class Counter : Component, IDataClient
{
    public int Value { get; set; }

    public void LoadDefaults() => Value = 0;

    public void LoadData(Version serializationVersion, Dictionary<string, object?> data) => Value = (int)data["Value"]!;

    public void SaveData(ref Dictionary<string, object?> data) => data["Value"] = Value;

    public void Startup()
    {
    }
}

/// <summary>Makes each save a realistic size and repeats the counter, so a torn snapshot would show.</summary>
internal sealed class Ballast : Component, IDataClient
{
    public Counter? Counter { get; set; }

    public int Echo { get; private set; }

    public void LoadDefaults() => Echo = 0;

    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        Echo = (int)data["Echo"]!;
        var filler = (List<object?>)data["Filler"]!;
        if (filler.Count != 400 || (int)filler[^1]! != Echo)
        {
            throw new InvalidDataException("the filler does not match the echo");
        }
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        var value = Counter!.Value;
        data["Echo"] = value;
        var filler = new List<object?>(400);
        for (var i = 0; i < 399; i++)
        {
            filler.Add(i * 7919);
        }

        filler.Add(value);
        data["Filler"] = filler;
        data["Text"] = new string('x', 2000);
    }

    public void Startup()
    {
    }
}
