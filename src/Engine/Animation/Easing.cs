namespace BoltBarrage.Engine.Animation;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    /// <summary>Runs a little past the end and settles back (pop-in of labels and pickups).</summary>
    OutBack,
}

public static class Easing
{
    /// <summary>Eased progress for linear progress <paramref name="t"/> in [0, 1]; 0 maps to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.OutCubic:
                var u = 1f - t;
                return 1f - (u * u * u);
            case Ease.OutBack:
                const float Overshoot = 1.70158f;
                var s = t - 1f;
                return 1f + ((Overshoot + 1f) * s * s * s) + (Overshoot * s * s);
            default:
                return t;
        }
    }
}
