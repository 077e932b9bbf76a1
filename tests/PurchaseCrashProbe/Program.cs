using System.Globalization;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Game;

namespace BoltBarrage.PurchaseCrashProbe;

/// <summary>
/// Boots the whole game headless on a data folder and runs it to the menu. "buy" prints
/// "start GEMS", presses the first gem pack's Buy and the Buy of the local market's window,
/// prints "confirmed", then plays frames until the grant is in and the purchase consumed
/// ("granted GEMS"); the crash test kills it somewhere in between. "restore" presses the
/// restore button, plays a while and prints "gems GEMS unconsumed N".
/// Usage: PurchaseCrashProbe --data-dir DIR buy|restore
/// </summary>
public static class Program
{
    private const float Frame = 1f / 60f;

    public static int Main(string[] args)
    {
        var index = Array.IndexOf(args, "--data-dir");
        if (index < 0 || index + 2 >= args.Length)
        {
            Console.Error.WriteLine("usage: PurchaseCrashProbe --data-dir DIR buy|restore");
            return 64;
        }

        var dataDir = args[index + 1];
        var mode = args[index + 2];
        EngineLog.SetSinks(new ConsoleLogSink(quiet: true));
        using var host = new EngineHost();
        StandardGame.Install(host, new DataPaths(dataDir));
        // Frames with a little real time each: the threaded market's setup answers from its own thread.
        var ready = false;
        for (var i = 0; i < 5000 && !ready; i++)
        {
            Frames(host, 1);
            ready = Scenes.MainMenu.IsActive() && MUIManager.Instance is { Initialized: true } && IAPManager.Instance is { IsIapAvailbale: true };
        }

        if (!ready)
        {
            Console.Error.WriteLine("the menu did not open with the market");
            return 1;
        }

        var broker = IAPManager.Instance!;
        var market = broker.GetComponent<LocalMarket>()!;

        // A few frames between each answer, each frame a little real time: room for the kill.
        market.Faults.DelayFrames = 3;
        if (mode == "restore")
        {
            broker.Restore();
            for (var i = 0; i < 3000 && (market.Ledger.Count == 0 || market.Ledger.Exists(entry => !entry.Consumed)); i++)
            {
                Frames(host, 1);
            }

            Frames(host, 10);
            var unconsumed = market.Ledger.Count(entry => !entry.Consumed);
            Console.WriteLine("gems " + Player.Gems.GemAmount.ToString(CultureInfo.InvariantCulture) + " unconsumed " + unconsumed.ToString(CultureInfo.InvariantCulture));
            return 0;
        }

        Console.WriteLine("start " + Player.Gems.GemAmount.ToString(CultureInfo.InvariantCulture));
        ShopManager.Instance!.GemPackIAP[0].Buy();
        Frames(host, 2);
        var window = UIManager.Instance.MarketConfirm;
        if (!window.IsAsking)
        {
            Console.Error.WriteLine("the market's window did not open");
            return 2;
        }

        window.BuyButton.Press();
        Console.WriteLine("confirmed");
        for (var i = 0; i < 3000 && (market.Ledger.Count == 0 || !market.Ledger[0].Consumed); i++)
        {
            Frames(host, 1);
        }

        Console.WriteLine("granted " + Player.Gems.GemAmount.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static void Frames(EngineHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Frame(Frame);
            Thread.Sleep(2);
        }
    }
}
