using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>How an effect's shapes move over its lifetime.</summary>
public enum FxStyle
{
    /// <summary>Grows fast and fades out (explosions, flashes, sparkles).</summary>
    Burst = 0,

    /// <summary>Lies still and fades in its last third (decals on the ground or water).</summary>
    Decal = 1,

    /// <summary>Grows along the ground from nothing and fades (shock rings, the EMP).</summary>
    Ring = 2,

    /// <summary>Grows slowly and thins out (smoke, clouds, acid rain).</summary>
    Cloud = 3,

    /// <summary>Starts full and shrinks to nothing (a closing portal).</summary>
    Shrink = 4,
}

public delegate void ParticleFXDestroyedCallBack();

/// <summary>
/// One pooled combat effect, shown at a point for its lifetime in game time, then hidden and
/// handed back to its pool. A duration given to one showing holds for that showing only: the next
/// showing without one has the template's own lifetime again. Counting is done in the frame
/// update, so showing and finishing make no garbage.
/// </summary>
public sealed class ParticleFX : Component
{
    /// <summary>Turn to a random heading (about the vertical) when shown.</summary>
    public bool RandomRotation;

    /// <summary>Go back to the effect pool when finished.</summary>
    public bool FxmanagerCallBack = true;

    /// <summary>The template's own lifetime in seconds.</summary>
    public float Time = 1f;

    public FxStyle Style;

    public float StartScale = 0.3f;

    public float EndScale = 1f;

    private float mElapsed;
    private float mShowTime;
    private bool mShowing;
    private ShapeVisual? mVisual;
    private float mRadius;

    /// <summary>Raised when the effect finishes.</summary>
    // The design names the finishing event after the engine hook it hides; nothing here overrides that hook.
    public new event ParticleFXDestroyedCallBack? OnDestroyed;

    public bool IsShowing => mShowing;

    /// <summary>How many times this copy was shown: tells one showing from the next.</summary>
    internal int Showings { get; private set; }

    public float Elapsed => mElapsed;

    /// <summary>The lifetime of the current showing.</summary>
    public float ShowTime => mShowTime;

    public void Show(Vector3 pos, float duration)
    {
        Showings++;
        mElapsed = 0f;
        Transform.Position = pos;
        mShowTime = duration > 0f ? duration : Time;
        if (RandomRotation)
        {
            var yaw = GameRandom.Range(-180f, 180f);
            Transform.Rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        }

        mShowing = true;
        GameObject.SetActive(true);
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        if (!mShowing)
        {
            return;
        }

        mElapsed += Clock.DeltaTime;
        if (mElapsed >= mShowTime)
        {
            Finish();
            return;
        }

        Apply(mShowTime <= 0f ? 1f : mElapsed / mShowTime);
    }

    private void Finish()
    {
        mShowing = false;
        if (FxmanagerCallBack && FxManager.Instance is { } manager)
        {
            manager.BackToPool(this);
        }
        else if (FxmanagerCallBack && !GameObject.IsTemplate && GameObject.Host is { IsDisposed: false } host)
        {
            // Shown without the battle's manager (a bare field in a test): still a pooled copy.
            Engine.Pools.ObjectPool.Of(host).Release(GameObject);
        }
        else
        {
            GameObject.SetActive(false);
        }

        OnDestroyed?.Invoke();
    }

    /// <summary>The widest of a look's shapes, which decides when it is close enough to the lens to fade.</summary>
    internal static float OuterDiameter(ShapeVisual visual)
    {
        var parts = visual.Parts;
        var widest = 0f;
        for (var i = 0; i < parts.Count; i++)
        {
            widest = MathF.Max(widest, parts[i].Size.X);
        }

        return widest;
    }

    private void Apply(float t)
    {
        mVisual ??= GetComponent<ShapeVisual>();
        if (mVisual == null)
        {
            return;
        }

        if (mRadius == 0f)
        {
            mRadius = OuterDiameter(mVisual) * 0.5f;
        }

        float scale;
        float alpha;
        switch (Style)
        {
            case FxStyle.Decal:
                scale = EndScale;
                alpha = t < 0.66f ? 1f : 1f - ((t - 0.66f) / 0.34f);
                break;
            case FxStyle.Ring:
                scale = StartScale + ((EndScale - StartScale) * t);
                alpha = 1f - (t * t);
                break;
            case FxStyle.Cloud:
                scale = StartScale + ((EndScale - StartScale) * MathF.Sqrt(t));
                alpha = t < 0.15f ? t / 0.15f : 1f - ((t - 0.15f) / 0.85f);
                break;
            case FxStyle.Shrink:
                scale = EndScale + ((StartScale - EndScale) * t);
                alpha = 1f - (t * t * t);
                break;
            default:
                var eased = 1f - ((1f - t) * (1f - t));
                scale = StartScale + ((EndScale - StartScale) * eased);
                alpha = 1f - (t * t);
                break;
        }

        Transform.LocalScale = Style == FxStyle.Ring || Style == FxStyle.Decal ? new Vector3(scale, 1f, scale) : new Vector3(scale);

        // Effects right in front of the lens fade instead of filling the view.
        var camera = Camera.Main;
        var fade = camera == null ? 1f : camera.NearFade(Transform.Position, mRadius * scale);
        mVisual.Alpha = alpha * fade;
    }
}

/// <summary>Jitters an electric-looking effect sideways every physics step, from one side of its rest to the other.</summary>
public sealed class NoiseVFX : Component
{
    public float MaxNoise = 10f;

    public float MinNoise = 4f;

    private float mNext;

    public float NextOffset => mNext;

    protected override void OnEnabled()
    {
        mNext = 0f;
        Transform.LocalPosition = Vector3.Zero;
    }

    protected override void OnPhysicsStep()
    {
        Transform.LocalPosition = new Vector3(mNext, GameRandom.Range(-MinNoise, MinNoise), 0f);
        mNext = mNext >= 0f ? GameRandom.Range(-MaxNoise, -MinNoise) : GameRandom.Range(MinNoise, MaxNoise);
    }
}
