using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>Adds gems to the wallet once, as soon as the save has loaded: for trying purchases by hand.</summary>
public sealed class DebugGems : Component
{
    public int Amount;

    public static void Give(int amount)
    {
        var carrier = new GameObject(nameof(DebugGems));
        GameObject.DontDestroyOnLoad(carrier);
        carrier.AddComponent<DebugGems>().Amount = amount;
    }

    protected override void OnUpdate()
    {
        if (GameManager.Instance is not { GameStarted: true })
        {
            return;
        }

        Player.AddCredit(Currency.GemSack(Amount));
        Log.df("[DebugGems] Added {0} gems", Amount);
        GameObject.Destroy(GameObject);
    }
}
