using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Gives gems, coins and stars and sets the energy once, as soon as the save has loaded: for trying
/// purchases, the low-energy answers and what unlocks with levels by hand. What it changes is
/// saved like any other change.
/// </summary>
public sealed class DebugWallet : Component
{
    public int Gems;

    public int Stars;

    public int Coins;

    /// <summary>Cards handed to every gadget, the way chests hand them (so they also enter the deck).</summary>
    public int GadgetCards;

    /// <summary>The energy to set; below 0 leaves it alone.</summary>
    public int Energy = -1;

    /// <summary>Unopened boxes (kinds 0–5) added to the queue, in order.</summary>
    public IReadOnlyList<int> LootBoxes = [];

    public static void Install(int gems, int energy, int stars = 0, int coins = 0, int gadgetCards = 0, IReadOnlyList<int>? lootBoxes = null)
    {
        var carrier = new GameObject(nameof(DebugWallet));
        GameObject.DontDestroyOnLoad(carrier);
        var wallet = carrier.AddComponent<DebugWallet>();
        wallet.Gems = gems;
        wallet.Energy = energy;
        wallet.Stars = stars;
        wallet.Coins = coins;
        wallet.GadgetCards = gadgetCards;
        wallet.LootBoxes = lootBoxes ?? [];
    }

    protected override void OnUpdate()
    {
        if (GameManager.Instance is not { GameStarted: true })
        {
            return;
        }

        if (Gems > 0)
        {
            Player.AddCredit(Currency.GemSack(Gems));
            Log.df("[DebugWallet] Added {0} gems", Gems);
        }

        if (Coins > 0)
        {
            Player.AddCredit(Currency.CoinSack(new Number(Coins, 0)));
            Log.df("[DebugWallet] Added {0} coins", Coins);
        }

        if (Stars > 0)
        {
            Player.AddStars(Stars);
            Log.df("[DebugWallet] Added {0} stars", Stars);
        }

        if (GadgetCards > 0 && WidgetManager.Instance is { } collection)
        {
            foreach (var gadget in collection.WidgetsData)
            {
                collection.AddCardToWidget(gadget.Type, GadgetCards, false);
            }

            Log.df("[DebugWallet] Added {0} cards to every gadget", GadgetCards);
        }

        if (LootBoxes.Count > 0 && AvailableLootBoxManager.Instance is { } queue)
        {
            foreach (var kind in LootBoxes)
            {
                queue.AddLootBox((lootBoxType)kind, 1);
            }

            Log.df("[DebugWallet] Queued {0} boxes", LootBoxes.Count);
        }

        if (Energy >= 0)
        {
            EnergyManager.Instance.ChangeEnergy(Energy);
            Log.df("[DebugWallet] Energy set to {0}", Energy);
        }

        GameObject.Destroy(GameObject);
    }
}
