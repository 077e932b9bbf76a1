/*
 * Lets a test check which effects a battle requested, and in what order, without switching them
 * off. A log line holds the enemy name, armour type or portal direction but no position, and is
 * written first, so it stays even if the inner call throws.
 */
using System.Numerics;

namespace BoltBarrage.Game.Tests.battle;

/// <summary>Writes every effect asked for down, then hands it to the battle's own effects.</summary>
internal sealed class RecordingBattleEffects(IBattleEffects inner) : IBattleEffects
{
    public CallLog Log { get; } = new();

    public IBattleEffects Inner { get; } = inner;

    public void CreatDestroyedEnemies(Enemy enemy)
    {
        Log.Note("CreatDestroyedEnemies {0}", enemy.Name);
        Inner.CreatDestroyedEnemies(enemy);
    }

    public void CreatExplotionForEnemy(Vector3 pos, EnemyArmorType armorType)
    {
        Log.Note("CreatExplotionForEnemy {0}", armorType);
        Inner.CreatExplotionForEnemy(pos, armorType);
    }

    public void GenratePortal(Vector3 pos, bool isIn)
    {
        Log.Note("GenratePortal {0}", isIn ? "in" : "out");
        Inner.GenratePortal(pos, isIn);
    }
}
