namespace BoltBarrage.Game;

// What the battle's quest and achievement slots hold before the managers put themselves there: a
// link to the manager of the running host, if it has one. A battle without them counts nothing.

internal sealed class QuestManagerLink : IBattleQuests
{
    public void SetQuestDatail(QuestType type, double amount) => QuestManager.Instance?.SetQuestDatail(type, amount);

    public void OnEnemyDied(Enemy enemy) => QuestManager.Instance?.OnEnemyDied(enemy);
}

internal sealed class AchivmentManagerLink : IBattleAchievements
{
    public void OnEnemyDied(Enemy enemy) => AchivmentManager.Instance?.OnEnemyDied(enemy);
}
