using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Keeps enough idle enemy shots for a battle, so no frame in play copies one: per shot template,
/// the shots a second of every gun that fires it, times how long a shot lasts (its flight from the
/// far line to the base and its explosion), for as many enemies at once as the battle can field.
/// </summary>
public static class EnemyShotPools
{
    /// <summary>The pools are sized for this multiple of the shots they are sized for.</summary>
    public const float Headroom = 1.5f;

    /// <summary>Beyond the far line, shooters may still be firing as they come in.</summary>
    public const float DepthMargin = 50f;

    private sealed class Made
    {
        public readonly Dictionary<EnemyBullet, int> Copies = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<EnemyBullet, float> Needed = new(ReferenceEqualityComparer.Instance);
        public Scene? Scene;
    }

    private static readonly PerHost<Made> sMade = new(static () => new Made());

    /// <summary>Copies made for a shot template in this scene.</summary>
    public static int CopiesOf(EnemyBullet template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var made = sMade.Value;
        return made.Scene == EngineHost.Current.Scenes.ActiveScene ? made.Copies.GetValueOrDefault(template) : 0;
    }

    /// <summary>
    /// Sizes the shot pools for a stream of enemies of which <paramref name="enemiesAtOnce"/> may be on
    /// the field together (in the stream's mix), shooting from no deeper than <paramref name="farDepth"/>.
    /// </summary>
    public static void SizeFor(IReadOnlyList<EnemyInfo> stream, int enemiesAtOnce, float farDepth)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.Count == 0 || enemiesAtOnce <= 0)
        {
            return;
        }

        var made = sMade.Value;
        var scene = EngineHost.Current.Scenes.ActiveScene;
        if (made.Scene != scene)
        {
            // Copies of an earlier scene went with it.
            made.Copies.Clear();
            made.Scene = scene;
        }

        var share = (float)enemiesAtOnce / stream.Count;
        made.Needed.Clear();
        for (var i = 0; i < stream.Count; i++)
        {
            var guns = stream[i].Enemy.Guns;
            for (var g = 0; g < guns.Count; g++)
            {
                var template = EnemyTemplates.Of(guns[g].Bullet);
                var lasts = ((farDepth + DepthMargin) / MathF.Max(1f, template.Speed)) + EnemyBullet.ExplosionSeconds + 0.5f;
                made.Needed[template] = made.Needed.GetValueOrDefault(template) + (guns[g].FireRate * lasts * share);
            }
        }

        foreach (var (template, needed) in made.Needed)
        {
            var count = (int)MathF.Ceiling(needed * Headroom) + 2;
            var have = made.Copies.GetValueOrDefault(template);
            for (var c = have; c < count; c++)
            {
                var copy = GameObject.Instantiate(template.GameObject);
                copy.SetActive(false);
                EnemyPool.JobsDone(copy.GetComponent<EnemyBullet>()!);
            }

            if (count > have)
            {
                made.Copies[template] = count;
            }
        }

        made.Needed.Clear();

        // The field's list of shots can hold every copy at once.
        var copies = 0;
        foreach (var count in made.Copies.Values)
        {
            copies += count;
        }

        EnemyManager.Instance?.ExpectOnField(0, copies);
    }
}
