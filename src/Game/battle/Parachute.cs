using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// The canopy an enemy comes down under. Hidden until released; it opens out over a moment and
/// sways while it falls. On landing it folds away, sinking and collapsing onto the enemy, and is
/// hidden <see cref="FoldSeconds"/> of game time later.
/// </summary>
public sealed class Parachute : Component
{
    public const float FoldSeconds = 4f;

    private const float OpenSeconds = 0.4f;

    private float mOpened;
    private float mSway;
    private bool mLanded;
    private float mFoldLeft;
    private Vector3 mStartPosition;
    private bool mHasStart;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Landed and folding away.</summary>
    public bool IsFolding => mLanded && IsOpen;

    public void Release()
    {
        if (!mHasStart)
        {
            mHasStart = true;
            mStartPosition = Transform.LocalPosition;
        }

        mOpened = 0f;
        mLanded = false;
        Transform.LocalPosition = mStartPosition;
        Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        GameObject.SetActive(true);
    }

    public void Landing()
    {
        if (!IsOpen || mLanded)
        {
            return;
        }

        mLanded = true;
        mFoldLeft = FoldSeconds;
    }

    public void Hide()
    {
        mLanded = false;
        if (mHasStart)
        {
            Transform.LocalPosition = mStartPosition;
        }

        GameObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        if (mLanded)
        {
            Fold(dt);
            return;
        }

        if (mOpened < 1f)
        {
            mOpened = MathF.Min(1f, mOpened + (dt / OpenSeconds));
            var s = 0.2f + (0.8f * mOpened);
            Transform.LocalScale = new Vector3(s, s, s);
        }

        mSway += dt;
        Transform.LocalRotation = MathUtil.FromEulerDegrees(MathF.Sin(mSway * 1.7f) * 6f, 0f, MathF.Sin(mSway * 1.3f) * 8f);
    }

    // The canopy loses its air: it flattens, drops onto the enemy and tips over to one side.
    private void Fold(float dt)
    {
        mFoldLeft -= dt;
        if (mFoldLeft <= 0f)
        {
            Hide();
            return;
        }

        var t = 1f - (mFoldLeft / FoldSeconds);
        var collapse = MathF.Min(1f, t * 2.5f);
        Transform.LocalScale = new Vector3(1f + (0.3f * collapse), 1f - (0.85f * collapse), 1f + (0.3f * collapse));
        Transform.LocalPosition = mStartPosition - new Vector3(0f, 2.5f * collapse, 0f);
        Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, 70f * collapse);
    }
}
