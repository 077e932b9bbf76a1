using System.Numerics;

namespace BoltBarrage.Game;

// The battle calls into parts of the game that are written elsewhere (the guns, the HUD, the
// effects, quests, achievements, analytics, the warbot bonuses). Each is reached through one of
// these small interfaces, held in a slot of BattleLinks with a plain default until the real component
// sets the slot when it is created. A new engine host puts the defaults back.

/// <summary>The player's guns as the battle drives them.</summary>
public interface IBattleGuns
{
    void StartShooting();

    void StopShooting();
}

/// <summary>The quest manager's progress entry points.</summary>
public interface IBattleQuests
{
    void SetQuestDatail(QuestType type, double amount);

    /// <summary>An enemy was killed; called before the enemy manager's own kill event.</summary>
    void OnEnemyDied(Enemy enemy);
}

/// <summary>The achievements' kill counter.</summary>
public interface IBattleAchievements
{
    /// <summary>An enemy was killed; called before the enemy manager's own kill event.</summary>
    void OnEnemyDied(Enemy enemy);
}

/// <summary>The design events the battle sends to analytics.</summary>
public interface IBattleAnalytics
{
    void SetDesignEvent(string eventName, string value);
}

/// <summary>The HUD's off-screen indicators of enemies.</summary>
public interface IEnemyIndicators
{
    /// <summary>An enemy entered the field and wants an indicator.</summary>
    void RequestIndicator(Enemy enemy);
}

/// <summary>The effects manager's combat effects.</summary>
public interface IBattleEffects
{
    /// <summary>The falling wreck of a killed enemy in the air; it explodes when it reaches the ground.</summary>
    void CreatDestroyedEnemies(Enemy enemy);

    /// <summary>The explosion that suits the armour, at a point (a killed ground enemy, a wreck landing).</summary>
    void CreatExplotionForEnemy(Vector3 pos, EnemyArmorType armorType);

    /// <summary>A portal opening where an enemy leaves (<paramref name="isIn"/>) or arrives after a push-back.</summary>
    void GenratePortal(Vector3 pos, bool isIn);
}

/// <summary>Outside a battle's interface nobody draws indicators.</summary>
public sealed class NoEnemyIndicators : IEnemyIndicators
{
    public void RequestIndicator(Enemy enemy)
    {
    }
}

/// <summary>Outside a battle there is no field to show effects on: a wreck still falls, nothing else is shown.</summary>
public sealed class NoBattleEffects : IBattleEffects
{
    public void CreatDestroyedEnemies(Enemy enemy) => EnemyDestroyer.Show(enemy);

    public void CreatExplotionForEnemy(Vector3 pos, EnemyArmorType armorType)
    {
    }

    public void GenratePortal(Vector3 pos, bool isIn)
    {
    }
}

/// <summary>Outside a battle's interface there is no screen to flash and no soldier to speak.</summary>
public sealed class NoBattleFeedback : IBattleFeedback
{
    public void ShowWin()
    {
    }

    public void NearEnemyExplode()
    {
    }

    public void ShowCaracter(IncomingType type)
    {
    }
}

/// <summary>The HUD's battle feedback.</summary>
public interface IBattleFeedback
{
    void ShowWin();

    /// <summary>The screen effect of an explosion close to the base.</summary>
    void NearEnemyExplode();

    /// <summary>Shows the pop-up speaker.</summary>
    void ShowCaracter(IncomingType type);
}

/// <summary>The player's soldier.</summary>
public interface IBattleCharacter
{
    void ChangeState(CharacterState state);
}

/// <summary>The player's experience level; perks unlock at level 3.</summary>
public interface IPlayerLevel
{
    int Level { get; }
}

/// <summary>The battle's own sounds.</summary>
public enum BattleSound
{
    BattleStart = 0,
    Win = 1,
    Heal = 2,
    BossIncoming = 3,
    EnemyHit = 4,
    BombDropping = 5,
    BombExplosion = 6,
    MineSet = 7,
    MineExplosion = 8,
    CrateSmash = 9,
}

/// <summary>Plays the battle's sounds.</summary>
public interface IBattleSounds
{
    void Play(BattleSound sound);
}

/// <summary>A battle with no guns installed (a bare test or tool battle): the trigger fires nothing.</summary>
internal sealed class NoBattleGuns : IBattleGuns
{
    public void StartShooting()
    {
    }

    public void StopShooting()
    {
    }
}

/// <summary>A battle with no character on the field: nobody to animate.</summary>
internal sealed class NoBattleCharacter : IBattleCharacter
{
    public void ChangeState(CharacterState state)
    {
    }
}

/// <summary>One slot per interface above, each starting with its default on every new host.</summary>
public static class BattleLinks
{
    private static readonly PerHost<IBattleGuns> sGuns = new(static () => new NoBattleGuns());
    private static readonly PerHost<IBattleQuests> sQuests = new(static () => new QuestManagerLink());
    private static readonly PerHost<IBattleAchievements> sAchievements = new(static () => new AchivmentManagerLink());
    private static readonly PerHost<IBattleAnalytics> sAnalytics = new(static () => Game.Analytics.Current);
    private static readonly PerHost<IEnemyIndicators> sIndicators = new(static () => new NoEnemyIndicators());
    private static readonly PerHost<IBattleEffects> sEffects = new(static () => new NoBattleEffects());
    private static readonly PerHost<IBattleFeedback> sFeedback = new(static () => new NoBattleFeedback());
    private static readonly PerHost<IBattleCharacter> sCharacter = new(static () => new NoBattleCharacter());
    private static readonly PerHost<IPlayerLevel> sPlayerLevel = new(static () => new LevelUpReadout());
    private static readonly PerHost<IBattleSounds> sSounds = new(static () => new SoundManagerLink());
    private static readonly PerHost<IPerkRockets> sRockets = new(static () => new BatteryRockets());
    private static readonly PerHost<IPerkMines> sMines = new(static () => new FieldMines());

    public static IBattleGuns Guns
    {
        get => sGuns.Value;
        set => sGuns.Value = value;
    }

    public static IBattleQuests Quests
    {
        get => sQuests.Value;
        set => sQuests.Value = value;
    }

    public static IBattleAchievements Achievements
    {
        get => sAchievements.Value;
        set => sAchievements.Value = value;
    }

    public static IBattleAnalytics Analytics
    {
        get => sAnalytics.Value;
        set => sAnalytics.Value = value;
    }

    public static IEnemyIndicators Indicators
    {
        get => sIndicators.Value;
        set => sIndicators.Value = value;
    }

    public static IBattleEffects Effects
    {
        get => sEffects.Value;
        set => sEffects.Value = value;
    }

    public static IBattleFeedback Feedback
    {
        get => sFeedback.Value;
        set => sFeedback.Value = value;
    }

    public static IBattleCharacter Character
    {
        get => sCharacter.Value;
        set => sCharacter.Value = value;
    }

    public static IPlayerLevel PlayerLevel
    {
        get => sPlayerLevel.Value;
        set => sPlayerLevel.Value = value;
    }

    public static IBattleSounds Sounds
    {
        get => sSounds.Value;
        set => sSounds.Value = value;
    }

    /// <summary>The rocket battery the missile perk fires.</summary>
    public static IPerkRockets Rockets
    {
        get => sRockets.Value;
        set => sRockets.Value = value;
    }

    /// <summary>The mine layer the minefield perk uses.</summary>
    public static IPerkMines Mines
    {
        get => sMines.Value;
        set => sMines.Value = value;
    }

}
