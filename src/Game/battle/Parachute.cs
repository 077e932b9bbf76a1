using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// The canopy an enemy comes down under. Hidden until released; it opens out over a moment,
/// sways while it falls, and folds away on landing.
/// </summary>
public sealed class Parachute : Component
{
    private const float OpenSeconds = 0.4f;

    private float mOpened;
    private float mSway;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Release()
    {
        mOpened = 0f;
        Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        GameObject.SetActive(true);
    }

    public void Landing() => Hide();

    public void Hide() => GameObject.SetActive(false);

    protected override void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        if (mOpened < 1f)
        {
            mOpened = MathF.Min(1f, mOpened + (dt / OpenSeconds));
            var s = 0.2f + (0.8f * mOpened);
            Transform.LocalScale = new Vector3(s, s, s);
        }

        mSway += dt;
        Transform.LocalRotation = MathUtil.FromEulerDegrees(MathF.Sin(mSway * 1.7f) * 6f, 0f, MathF.Sin(mSway * 1.3f) * 8f);
    }
}
