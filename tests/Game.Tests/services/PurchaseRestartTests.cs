/*
 * Stands in for a killed process by disposing one ShopGame and opening another on the same folder,
 * so that the ledger and the save on disk carry the purchase over. Two tests leave opposite halves
 * behind, a purchase without its grant and a grant without its consumed mark, and both go through
 * RestartAndRestore for the final gem count. The third starts a game on a ledger that cannot be
 * parsed. Each test works in its own temporary folder and deletes it at the end.
 */
using System.Text.Json.Nodes;

namespace BoltBarrage.Game.Tests.services;

/// <summary>A game stopped between the Buy and the end of the consume grants each purchase exactly once after a restart and a restore.</summary>
public sealed class PurchaseRestartTests
{
    [Fact]
    public void Stopped_before_the_grant_the_restore_after_a_restart_grants_it()
    {
        var folder = Directory.CreateTempSubdirectory("bb-shop-restart-").FullName;
        try
        {
            int gems;
            // The first game is disposed at the end of this block, before the second one opens the
            // same folder.
            using (var shop = new ShopGame(folder: folder))
            {
                gems = Player.Gems.GemAmount;

                // The consume never comes back: as good as a game killed before it.
                shop.Market.Faults.FailConsume = true;
                shop.BuyPack(0);
                Assert.Equal(gems, Player.Gems.GemAmount);
            }

            Assert.Equal(gems + 100, RestartAndRestore(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Stopped_after_the_save_but_before_the_consume_was_marked_the_restore_grants_nothing_again()
    {
        var folder = Directory.CreateTempSubdirectory("bb-shop-restart-").FullName;
        try
        {
            int gems;
            string ledger;
            using (var shop = new ShopGame(folder: folder))
            {
                shop.BuyPack(0);
                // Read after the purchase, so it already includes the pack; the restart must end
                // on this same number.
                gems = Player.Gems.GemAmount;
                ledger = shop.Market.LedgerPath;
            }

            // The ledger as a kill right after the save would have left it.
            var document = JsonNode.Parse(File.ReadAllText(ledger))!;
            // Only the ledger is turned back. The save still lists the order as granted, which is
            // how the restore can consume it without paying again.
            document["purchases"]![0]!["consumed"] = false;
            File.WriteAllText(ledger, document.ToJsonString());

            Assert.Equal(gems, RestartAndRestore(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_ledger_that_does_not_read_is_kept_aside_and_the_game_goes_on()
    {
        var folder = Directory.CreateTempSubdirectory("bb-shop-ledger-").FullName;
        try
        {
            // Written before the game is built, so the game meets the bad ledger while starting.
            File.WriteAllText(Path.Combine(folder, LocalMarket.LedgerFileName), "{ not json");
            using var shop = new ShopGame(folder: folder);
            Assert.Empty(shop.Market.Ledger);
            Assert.Equal("{ not json", File.ReadAllText(Path.Combine(folder, LocalMarket.LedgerFileName + ".broken")));
            shop.BuyPack(0);
            Assert.True(shop.Market.Ledger.Single().Consumed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns the gems after two restores, so a repeated grant would show as 200 more instead of
    /// 100.
    /// </summary>
    private static int RestartAndRestore(string folder)
    {
        using var shop = new ShopGame(folder: folder);
        shop.Broker.Restore();
        shop.Frames(20);
        Assert.All(shop.Market.Ledger, entry => Assert.True(entry.Consumed));

        // A second restore finds nothing more.
        shop.Broker.Restore();
        shop.Frames(20);
        return Player.Gems.GemAmount;
    }
}
