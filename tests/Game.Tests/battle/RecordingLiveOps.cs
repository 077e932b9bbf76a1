namespace BoltBarrage.Game.Tests;

/// <summary>Keeps every quest report the battle makes, with the totals per type.</summary>
internal sealed class RecordingBattleQuests : IBattleQuests
{
    public CallLog Log { get; } = new();

    public Dictionary<QuestType, double> Totals { get; } = [];

    public void SetQuestDatail(QuestType type, double amount)
    {
        Totals[type] = Totals.GetValueOrDefault(type) + amount;
        Log.Note("SetQuestDatail {0} {1}", type, amount);
    }

    public void OnEnemyDied(Enemy enemy) => Log.Note("OnEnemyDied {0}", enemy.Name);
}

/// <summary>Keeps every kill the battle reports to the achievements.</summary>
internal sealed class RecordingBattleAchievements : IBattleAchievements
{
    public CallLog Log { get; } = new();

    public void OnEnemyDied(Enemy enemy) => Log.Note("OnEnemyDied {0}", enemy.Name);
}

/// <summary>Writes down what the battle asks of its feedback (the screen effects and the soldier).</summary>
internal sealed class RecordingBattleFeedback : IBattleFeedback
{
    public CallLog Log { get; } = new();

    public void ShowWin() => Log.Note("ShowWin");

    public void NearEnemyExplode() => Log.Note("NearEnemyExplode");

    public void ShowCaracter(IncomingType type) => Log.Note("ShowCaracter {0}", type);
}

/// <summary>Counts every battle cue asked for (what the sound manager would play).</summary>
internal sealed class RecordingBattleSounds : IBattleSounds
{
    private readonly int[] mCounts = new int[Enum.GetValues<BattleSound>().Length];

    public int CountOf(BattleSound sound) => mCounts[(int)sound];

    public void Play(BattleSound sound) => mCounts[(int)sound]++;
}
