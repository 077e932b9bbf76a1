using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// A debug driver of the battle until the player's guns exist: it feeds hits to enemies, kills
/// them, repairs the base and forces a win, for tests and headless runs. With
/// <see cref="AutoPlay"/> it plays on its own: it keeps the finger down, shoots the front-most
/// enemy in sight now and then, takes the revival, and continues when the battle is over.
/// </summary>
public sealed class BattleAutopilot : Component
{
    /// <summary>Enemies beyond this depth are not shot at by the auto-play, so they can be seen coming.</summary>
    public float SightDepth = 110f;

    /// <summary>Seconds of game time between the auto-play's shots.</summary>
    public float ShotInterval = 0.25f;

    /// <summary>How many shots the auto-play needs per unit of an enemy's weight (a boss weighs 10).</summary>
    public int ShotsPerWeight = 2;

    /// <summary>Seconds of real time the auto-play waits on the end of a battle before continuing.</summary>
    public float ContinueAfter = 3f;

    private readonly BulletProperty mShot = new();
    private float mShotTimer;
    private float mEndTimer;
    private bool mTouched;

    /// <summary>Plays the battle on its own.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>Repairs the base in full, quietly, whenever it was hit, so a battle can be watched through.</summary>
    public bool SturdyBase { get; set; }

    /// <summary>Shots fired through this driver.</summary>
    public int HitsFed { get; private set; }

    /// <summary>The driver of the running battle, made when there is none.</summary>
    public static BattleAutopilot Attach()
    {
        var found = GameObject.FindObjectOfType<BattleAutopilot>();
        return found ?? new GameObject(nameof(BattleAutopilot)).AddComponent<BattleAutopilot>();
    }

    /// <summary>One shot at the front-most enemy (or the one given): its damage, with an optional lasting effect.</summary>
    public Enemy? Hit(Number damage, Enemy? target = null, AttackEffect effect = AttackEffect.Nothing, float effectDuration = 0f, float dps = 0f, float speedReduction = 0f, bool emp = false)
    {
        ArgumentNullException.ThrowIfNull(damage);
        target ??= Front();
        if (target == null)
        {
            return null;
        }

        mShot.Damage = damage;
        mShot.EffectType = effect;
        mShot.EffectDuration = effectDuration;
        mShot.EffectDPS = dps;
        mShot.SpeedReduction = speedReduction;
        mShot.EMP = emp;
        target.GetAttack(mShot);
        HitsFed++;
        return target;
    }

    /// <summary>Several shots at the front-most enemy in turn; returns how many found a target.</summary>
    public int FeedHits(int count, Number damage)
    {
        var landed = 0;
        for (var i = 0; i < count; i++)
        {
            if (Hit(damage) != null)
            {
                landed++;
            }
        }

        return landed;
    }

    /// <summary>Kills every enemy on the field (paying for each); returns how many died.</summary>
    public int KillAll()
    {
        var manager = EnemyManager.Instance;
        if (manager == null)
        {
            return 0;
        }

        var before = manager.EnemyKilled.Count;
        manager.KillAllEnemy(false);
        return manager.EnemyKilled.Count - before;
    }

    /// <summary>Drops the enemies still waiting and kills the field, so the battle is won once it is being played.</summary>
    public void ForceWin()
    {
        var manager = EnemyManager.Instance;
        if (manager == null)
        {
            return;
        }

        manager.DropQueue();
        KillAll();
        manager.CheckStageIsClear();
    }

    public void Touch(bool touched) => GamePlayManager.Instance?.ChangeTouchState(touched);

    public void Repair(float percent) => GamePlayManager.BaseRepairWithPrecentOfMaxHP(percent, false);

    /// <summary>The end menu's continue button.</summary>
    public void Continue() => GamePlayManager.Instance?.QuitGame();

    protected override void OnUpdate()
    {
        var battle = GamePlayManager.Instance;
        if (SturdyBase && battle != null && battle.CurrentGameState is GameState.Play or GameState.ShowPerks
            && (double)battle.BaseCurrentHealth < (double)GamePlayManager.HQHealth)
        {
            GamePlayManager.BaseRepair(GamePlayManager.HQHealth, isItHpReg: true);
        }

        if (!AutoPlay || battle == null)
        {
            return;
        }

        switch (battle.CurrentGameState)
        {
            case GameState.Play:
            case GameState.ShowPerks:
                if (!mTouched)
                {
                    mTouched = true;
                    battle.ChangeTouchState(true);
                }

                mShotTimer += Clock.DeltaTime;
                if (mShotTimer >= ShotInterval)
                {
                    mShotTimer = 0f;
                    ShootInSight();
                }

                break;
            case GameState.Loss when !battle.LastChanceUsed:
                battle.LastChance();
                break;
            case GameState.Win:
            case GameState.Loss:
            case GameState.Quit:
                mEndTimer += Clock.UnscaledDeltaTime;
                if (mEndTimer >= ContinueAfter)
                {
                    battle.QuitGame();
                }

                break;
        }
    }

    private void ShootInSight()
    {
        var target = Front();
        if (target == null || target.Transform.Position.Z > SightDepth)
        {
            return;
        }

        var shots = Math.Max(1, ShotsPerWeight * (int)target.ArmorType);
        Hit(new Number((target.MaxHealthValue / shots) * 1.0001, 0), target);
    }

    private static Enemy? Front()
    {
        var manager = EnemyManager.Instance;
        if (manager == null)
        {
            return null;
        }

        // The front-most enemy, also when it is too close to the base for the guns' own targeting.
        Enemy? front = null;
        foreach (var enemy in manager.EnemiesInWarfare)
        {
            if (enemy.IsAlive && (front == null || enemy.Transform.Position.Z < front.Transform.Position.Z))
            {
                front = enemy;
            }
        }

        return front;
    }
}
