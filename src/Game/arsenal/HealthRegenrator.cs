using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Repairs the base every 5 s of battle time while the battle is being played, by 5 × the
/// regeneration bonus (a percent of the base's maximum health per second) read when it was made.
/// Without the bonus it does nothing.
/// </summary>
public sealed class HealthRegenrator : Component
{
    private float mElapsedTime;
    private float mRegenrationTime;
    private bool mHealAvailble;

    public float HealthAmount { get; private set; }

    protected override void OnCreated()
    {
        HealthAmount = BonuseStatManager.Amount(BonusStatType.HPPrecentRegenerationPerSecond);
        mHealAvailble = HealthAmount > 0f;
        mRegenrationTime = 5f;
    }

    protected override void OnUpdate()
    {
        if (!mHealAvailble)
        {
            return;
        }

        var state = GamePlayManager.Instance?.CurrentGameState;
        if (state is not (GameState.Play or GameState.ShowPerks))
        {
            return;
        }

        if (mElapsedTime >= mRegenrationTime)
        {
            GamePlayManager.BaseRepairWithPrecentOfMaxHP(mRegenrationTime * HealthAmount, true);
            mElapsedTime = 0f;
        }

        mElapsedTime += Clock.DeltaTime;
    }
}
