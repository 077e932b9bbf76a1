using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>Adds stars and coins once, as soon as the save has loaded: for trying levels and perks by hand.</summary>
public sealed class DebugProgress : Component
{
    public int Stars;

    public int Coins;

    public static void Give(int stars, int coins)
    {
        var carrier = new GameObject(nameof(DebugProgress));
        GameObject.DontDestroyOnLoad(carrier);
        var progress = carrier.AddComponent<DebugProgress>();
        progress.Stars = stars;
        progress.Coins = coins;
    }

    protected override void OnUpdate()
    {
        if (GameManager.Instance is not { GameStarted: true })
        {
            return;
        }

        if (Coins > 0)
        {
            Player.AddCredit(Currency.CoinSack(new Number(Coins, 0)));
        }

        if (Stars > 0)
        {
            Player.AddStars(Stars);
        }

        Log.df("[DebugProgress] Added {0} stars and {1} coins", Stars, Coins);
        GameObject.Destroy(GameObject);
    }
}
