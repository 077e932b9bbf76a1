namespace BoltBarrage.Game;

/// <summary>One lasting effect on an enemy.</summary>
public sealed class EffectAddons
{
    /// <summary>Seconds left.</summary>
    public float Duration;

    /// <summary>Slowing while it lasts, as a fraction of the speed.</summary>
    public float SpeedReduction;

    /// <summary>Damage per tick while it lasts.</summary>
    public double DPS;

    /// <summary>Silences the enemy's guns while it lasts.</summary>
    public bool Emp;

    public AttackEffect EffectType;
}

/// <summary>
/// The lasting effects on one enemy, at most one per <see cref="AttackEffect"/>. A second hit of a
/// kind that still lasts stretches it to the longer time and the stronger tick, but keeps its first
/// slowing and EMP flag, so repeated freezes never add up.
/// </summary>
public sealed class EnemyEffect
{
    // One entry per kind at most: room for every kind from the start, so no hit in play grows these.
    private static readonly int Kinds = Enum.GetValues<AttackEffect>().Length;

    private readonly List<EffectAddons> mAddons = new(Kinds);

    // Ended entries are kept for the next registration, so hits allocate nothing once warmed up.
    private readonly Stack<EffectAddons> mSpare = new(Kinds);

    public EnemyEffect()
    {
        for (var i = 0; i < Kinds; i++)
        {
            mSpare.Push(new EffectAddons());
        }
    }

    public IReadOnlyList<EffectAddons> Addons => mAddons;

    public void Register(float duration, AttackEffect effectType, double dps, float speedReduction, bool Emp)
    {
        var lasting = Find(effectType);
        if (lasting != null)
        {
            lasting.Duration = MathF.Max(lasting.Duration, duration);
            lasting.DPS = Math.Max(lasting.DPS, dps);
            return;
        }

        var addon = mSpare.Count > 0 ? mSpare.Pop() : new EffectAddons();
        addon.Duration = duration;
        addon.EffectType = effectType;
        addon.DPS = dps;
        addon.SpeedReduction = speedReduction;
        addon.Emp = Emp;
        mAddons.Add(addon);
    }

    /// <summary>Ages every effect; those whose time is then up end.</summary>
    public void Update(float deltaTime)
    {
        for (var i = mAddons.Count - 1; i >= 0; i--)
        {
            var addon = mAddons[i];
            addon.Duration -= deltaTime;
            if (addon.Duration <= 0f)
            {
                mAddons.RemoveAt(i);
                mSpare.Push(addon);
            }
        }
    }

    /// <summary>The summed slowing of the lasting effects, within 0 and 1.</summary>
    public float SpeedReduction()
    {
        var sum = 0f;
        foreach (var addon in mAddons)
        {
            sum += addon.SpeedReduction;
        }

        return Math.Clamp(sum, 0f, 1f);
    }

    /// <summary>The summed damage per tick of the lasting effects.</summary>
    public double DPS()
    {
        var sum = 0d;
        foreach (var addon in mAddons)
        {
            sum += addon.DPS;
        }

        return sum;
    }

    public bool IsAnyEmpAvailable()
    {
        foreach (var addon in mAddons)
        {
            if (addon.Emp)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsEffectAvailable(AttackEffect effect) => Find(effect) != null;

    public bool IsAnyAttackAvailable() => mAddons.Count > 0;

    public bool IsAnyDamageEffectAvailable() => DPS() > 0;

    public void RemoveAllAddOn()
    {
        foreach (var addon in mAddons)
        {
            mSpare.Push(addon);
        }

        mAddons.Clear();
    }

    private EffectAddons? Find(AttackEffect effect)
    {
        foreach (var addon in mAddons)
        {
            if (addon.EffectType == effect)
            {
                return addon;
            }
        }

        return null;
    }
}
