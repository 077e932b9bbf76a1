using BoltBarrage.Game.Tests.menus;

namespace BoltBarrage.Game.Tests.services;

/// <summary>The standard game in the menu, with the shop's pieces at hand and its events recorded.</summary>
internal sealed class ShopGame : IDisposable
{
    public ShopGame(string market = "CafeBazaar", bool development = false, string? folder = null, Language language = Language.En)
    {
        Game = new MenuGame(language, folder, "{ \"market\": \"" + market + "\", \"developmentEnvironment\": " + (development ? "true" : "false") + " }");
        Game.RunToMenu();
        Game.RunUntilInputFree();
        if (market is "CafeBazaar" or "Myket" or "Charkhooneh")
        {
            // The threaded market's setup answers from a thread of its own.
            Assert.True(WaitFor(() => IAPManager.Instance!.IsIapAvailbale));
        }

        // What purchases register is noted here; the gift codes' own tests use the real store.
        ServiceLinks.GiftCodes = Gifts;
        ShopManager.OnIAPRequest += iap => Events.Add("request " + iap.Key);
        ShopManager.OnIAPClaimed += iap => Events.Add("claimed " + iap.Key);
    }

    public MenuGame Game { get; }

    public List<string> Events { get; } = [];

    public ShopManager Shop => ShopManager.Instance!;

    public IAPManager Broker => IAPManager.Instance!;

    public LocalMarket Market => Broker.GetComponent<LocalMarket>()!;

    public UIMarketConfirmWindow Confirm => UIManager.Instance.MarketConfirm;

    public RecordingGiftCodeStore Gifts { get; } = new();

    /// <summary>The English texts of the dialogs open now.</summary>
    public string[] Dialogs => [.. UIManager.Instance.DialogBox.DialogBoxes.Where(d => d.IsOpen).Select(d => d.EnDialogText.Text)];

    public void Frames(int count) => Game.Host.RunFrames(count);

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, for answers that come from another
    /// thread: bounded in real time, since a busy machine runs that thread late.
    /// </summary>
    public bool WaitFor(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                return false;
            }

            Game.Host.Frame(MenuGame.Frame);
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Presses Buy on the gem pack, answers the market's window, and lets the answers arrive.</summary>
    public void BuyPack(int index, bool confirm = true)
    {
        Shop.GemPackIAP[index].Buy();
        Frames(2);
        Assert.True(Confirm.IsAsking);
        Game.Click(confirm ? "market.confirm.buy" : "market.confirm.cancel");
        Frames(10);
    }

    public void Dispose() => Game.Dispose();
}
