using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Gives gems and sets the energy once, as soon as the save has loaded: for trying purchases and
/// the low-energy answers by hand. What it changes is saved like any other change.
/// </summary>
public sealed class DebugWallet : Component
{
    public int Gems;

    /// <summary>The energy to set; below 0 leaves it alone.</summary>
    public int Energy = -1;

    public static void Install(int gems, int energy)
    {
        var carrier = new GameObject(nameof(DebugWallet));
        GameObject.DontDestroyOnLoad(carrier);
        var wallet = carrier.AddComponent<DebugWallet>();
        wallet.Gems = gems;
        wallet.Energy = energy;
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

        if (Energy >= 0)
        {
            EnergyManager.Instance.ChangeEnergy(Energy);
            Log.df("[DebugWallet] Energy set to {0}", Energy);
        }

        GameObject.Destroy(GameObject);
    }
}
