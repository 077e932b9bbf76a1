using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Stocks a battle before it is played with what its stream of enemies can have out at once, so
/// no frame in play copies a template: the enemies of each kind, and what their deaths show (an
/// explosion or the bang with a scorch mark for each, and for those that die in the air a cloud
/// and the falling wreck of their kind). A blast can end the whole field at once, so each is
/// counted for every enemy of its share of the field; effects and wrecks that show at most so many
/// at once are stocked no further than that.
/// </summary>
public static class BattleStock
{
    // About how long a boss advances, spawning, before it stops to fire.
    private const float BossAdvanceSeconds = 60f;

    /// <summary>
    /// Stocks for a stream of which <paramref name="enemiesAtOnce"/> may be on the field together
    /// (in the stream's mix): the battle's own stream, all of it, when it starts.
    /// </summary>
    public static void SizeFor(IReadOnlyList<EnemyInfo> stream, int enemiesAtOnce)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.Count == 0 || enemiesAtOnce <= 0)
        {
            return;
        }

        var share = (float)enemiesAtOnce / stream.Count;
        var kinds = new Dictionary<Enemy, (int All, int InAir)>(ReferenceEqualityComparer.Instance);
        Span<float> byArmour = stackalloc float[3];
        var inAir = 0f;
        for (var i = 0; i < stream.Count; i++)
        {
            var data = stream[i].Enemy;
            var template = EnemyTemplates.Of(data);
            var (all, air) = kinds.GetValueOrDefault(template);

            // Fliers, and whatever comes down by parachute, may die in the air.
            var diesInAir = data.MovementType == EnemyMovementType.Arial || stream[i].TypeOfInit == EnemyInitializeType.Parachute;
            kinds[template] = (all + 1, air + (diesInAir ? 1 : 0));
            inAir += diesInAir ? share : 0f;
            var armour = data.ArmorType switch
            {
                EnemyArmorType.wick => 0,
                EnemyArmorType.Normal => 1,
                EnemyArmorType.Heavy => 2,
                _ => -1,
            };
            if (armour >= 0)
            {
                byArmour[armour] += share;
            }
        }

        // A boss spawns units while it advances: one every 1 / rate seconds, for about a minute.
        var units = new Dictionary<Enemy, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < stream.Count; i++)
        {
            if (stream[i].Enemy.Boss is { SpawnRate: > 0f, SpawnEnemy: { } unit } boss)
            {
                var template = EnemyTemplates.Of(unit);
                units[template] = units.GetValueOrDefault(template) + (int)MathF.Ceiling(boss.SpawnRate * BossAdvanceSeconds);
            }
        }

        foreach (var template in units.Keys)
        {
            if (!kinds.ContainsKey(template))
            {
                kinds[template] = (0, 0);
            }
        }

        var enemies = 0;
        var colliders = new List<(Collider, int)>();
        var found = new List<Collider>();
        foreach (var (template, (all, air)) in kinds)
        {
            var copies = Copies(all, share) + units.GetValueOrDefault(template);
            enemies += copies;
            EnemyPool.Stock(template, copies);
            if (air > 0)
            {
                EnemyDestroyer.Stock(template, Copies(air, share));
            }

            // The physics grid keeps a room for the cells of every collider it lists: big kinds
            // (a zeppelin covers tens of cells) take the biggest rooms, made here for all at once.
            found.Clear();
            template.GameObject.GetComponentsInChildren(found, includeInactive: true);
            for (var i = 0; i < found.Count; i++)
            {
                colliders.Add((found[i], copies));
            }
        }

        if (EngineHost.CurrentOrNull is { } host)
        {
            PhysicsWorld.Of(host).StockGridRooms(colliders);
        }

        EnemyManager.Instance?.ExpectOnField(enemies, 0);
        HitList.ExpectField(enemiesAtOnce);
        FxManager.Instance?.StockForKills(enemiesAtOnce, byArmour, inAir);
    }

    private static int Copies(int inStream, float share) => (int)MathF.Ceiling(inStream * share);
}
