using System.Collections;
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game.Gadgets;

/// <summary>
/// The battle part of a gadget. It learns its level from the gadget's record and turns that level
/// into its effect; at level 0 (not owned) it gives nothing and its object is hidden. The object
/// lives under the gadget manager, so it lasts across scenes like the collection itself.
/// </summary>
public abstract class Widget : Component
{
    protected WidgetType mType;
    protected WidgetData? mWidgetData;

    public WidgetType TypeOfWidget => mType;

    public int Level => mWidgetData?.Level ?? 0;

    public string CurrentStatDescription => CurrentStat();

    public string NextStatDescription => NextStat();

    /// <summary>Stores the record, shows the object only while owned, then applies the level.</summary>
    public void Refresh(WidgetData data)
    {
        mWidgetData = data;
        GameObject.SetActive(Level > 0);
        OnDataChage();
    }

    public abstract void OnDataChage();

    public abstract string CurrentStat();

    public abstract string NextStat();

    protected static string Text(string english, string persian) => GameServices.IsPersian ? persian : english;

    /// <summary>A number in the stat texts: the short form of the number type.</summary>
    protected static string Num(double value) => Number.ToString(value);

    /// <summary>The gadget's place in the battle view, where its effects show.</summary>
    protected Vector3 WorldPosition() => WidgetManager.Instance?.BattlePosition(mType) ?? Vector3.Zero;

    /// <summary>The gadget's place in the battle view, on the screen, for the rewards it drops.</summary>
    protected Vector3 ScreenPosition()
    {
        var world = WorldPosition();
        var camera = GunManager.Instance?.GunCamera ?? Camera.Main;
        if (camera == null)
        {
            return Vector3.Zero;
        }

        var screen = camera.WorldToScreenPoint(world);
        return new Vector3(screen.X, screen.Y, 0f);
    }
}

/// <summary>
/// A gadget that adds one bonus to the shared bonus table. It keeps what it last added, so a change
/// of level replaces its own share and leaves every other source's alone.
/// </summary>
public abstract class BonusWidget : Widget
{
    private float mAdded;

    /// <summary>What this gadget holds in the bonus table now.</summary>
    public float AddedAmount => mAdded;

    protected abstract BonusStatType StatType { get; }

    /// <summary>The amount the table gets at a level (a fraction for percent kinds).</summary>
    public abstract float AmountFor(int level);

    public override void OnDataChage()
    {
        var amount = AmountFor(Level);
        if (amount == mAdded)
        {
            return;
        }

        BonuseStatManager.RemoveBonusStat(StatType, mAdded);
        mAdded = amount;
        BonuseStatManager.AddBonusStat(StatType, amount);
    }

    /// <summary>Takes this gadget's share out again (its manager is going away).</summary>
    internal void Withdraw()
    {
        if (mAdded != 0f)
        {
            BonuseStatManager.RemoveBonusStat(StatType, mAdded);
            mAdded = 0f;
        }
    }

    /// <summary>The hand of power and the blueprint: 10 %, 25 %, 40 %, … (0 when not owned).</summary>
    protected static float PowerPercent(int level) => level <= 0 ? 0f : (1f + (1.5f * (level - 1))) * 10f;
}

/// <summary>
/// A gadget that acts during battles: it listens to scene changes while owned (its object shown),
/// and starts or ends its battle work as the battle scene comes and goes.
/// </summary>
public abstract class BattleWidget : BonusWidget
{
    private bool mListening;
    private bool mInBattle;

    protected bool InBattle => mInBattle;

    protected override void OnEnabled()
    {
        if (!mListening)
        {
            mListening = true;
            GameManager.OnScensChanged += OnScensChanged;
        }
    }

    protected override void OnDisabled()
    {
        if (mListening)
        {
            mListening = false;
            GameManager.OnScensChanged -= OnScensChanged;
        }

        LeaveBattle();
    }

    protected override void OnDestroyed() => OnDisabled();

    private void OnScensChanged(Scenes scene)
    {
        if (scene == Scenes.Game)
        {
            // A second announcement of the same battle starts nothing twice.
            LeaveBattle();
            mInBattle = true;
            OnBattleEntered();
        }
        else
        {
            LeaveBattle();
        }
    }

    private void LeaveBattle()
    {
        if (mInBattle)
        {
            mInBattle = false;
            OnBattleLeft();
        }
    }

    protected abstract void OnBattleEntered();

    protected virtual void OnBattleLeft()
    {
    }
}

/// <summary>A gadget that counts the battle's kills; the kill event outlives battles, so it lets go when the battle ends.</summary>
public abstract class KillCountingWidget : BattleWidget
{
    private bool mKillsBound;

    protected override BonusStatType StatType => BonusStatType.DamageAmplifire;

    public override float AmountFor(int level) => 0f;

    protected override void OnBattleEntered()
    {
        if (!mKillsBound)
        {
            mKillsBound = true;
            EnemyManager.OnEnemyKilled += OnEnemyKilled;
        }
    }

    protected override void OnBattleLeft()
    {
        if (mKillsBound)
        {
            mKillsBound = false;
            EnemyManager.OnEnemyKilled -= OnEnemyKilled;
        }
    }

    protected abstract void OnEnemyKilled(Enemy enemy);
}

public sealed class SheildWidget : BonusWidget
{
    public SheildWidget() => mType = WidgetType.BaseSheild;

    protected override BonusStatType StatType => BonusStatType.AdditnalShield;

    public override float AmountFor(int level) => level <= 0 ? 0f : level + 1;

    public override string CurrentStat() => Level <= 0 ? "-" : Num(Level + 1) + Text(" Attack", " حمله");

    public override string NextStat() => Num(Level + 2) + Text(" Attack", " حمله");
}

/// <summary>More coins: a permanent bonus, and the same again on the battle's gold boost of every battle.</summary>
public sealed class CoinMultiplier : BattleWidget
{
    public CoinMultiplier() => mType = WidgetType.CoinMultiplier;

    protected override BonusStatType StatType => BonusStatType.CoinMultiplier;

    public override float AmountFor(int level) => 10f * Math.Max(0, level) / 100f;

    public override string CurrentStat() => Num(10 * Level) + "%";

    public override string NextStat() => Num((10 * Level) + 10) + "%";

    protected override void OnBattleEntered() => GamePlayManager.Instance?.ChangeGoldBoost(10f * Level);
}

public sealed class HealthRegenration : BonusWidget
{
    public HealthRegenration() => mType = WidgetType.BaseRegenration;

    protected override BonusStatType StatType => BonusStatType.HPPrecentRegenerationPerSecond;

    public override float AmountFor(int level) => 0.2f * Math.Max(0, level);

    public override string CurrentStat() => Level <= 0 ? "-" : Stat(Level);

    public override string NextStat() => Stat(Level + 1);

    private static string Stat(int level) => Num(0.2 * level) + "% " + Text(" per a Seconds", " در ثانیه");
}

public sealed class HandOfPower : BonusWidget
{
    public HandOfPower() => mType = WidgetType.AllDamage;

    protected override BonusStatType StatType => BonusStatType.DamageAmplifire;

    public override float AmountFor(int level) => PowerPercent(level) / 100f;

    public override string CurrentStat() => Num(PowerPercent(Level)) + "%";

    public override string NextStat() => Num((1 + (1.5 * Level)) * 10) + "%";
}

public sealed class MainGunBluePrint : BonusWidget
{
    public MainGunBluePrint() => mType = WidgetType.MoreMainGunDamage;

    protected override BonusStatType StatType => BonusStatType.MainGunDamageAmplifier;

    public override float AmountFor(int level) => PowerPercent(level) / 100f;

    public override string CurrentStat() => Num(PowerPercent(Level)) + "%";

    public override string NextStat() => Num((1 + (1.5 * Level)) * 10) + "%";
}

/// <summary>A percent bonus of L × a step.</summary>
public abstract class PercentWidget : BonusWidget
{
    protected abstract int Step { get; }

    public override float AmountFor(int level) => Step * Math.Max(0, level) / 100f;

    public override string CurrentStat() => Num(Step * Level) + "%";

    public override string NextStat() => Num((Step * Level) + Step) + "%";
}

public sealed class HealthBoost : PercentWidget
{
    public HealthBoost() => mType = WidgetType.Health;

    protected override BonusStatType StatType => BonusStatType.HealthAmplifire;

    protected override int Step => 1;
}

public sealed class StarBooster : PercentWidget
{
    public StarBooster() => mType = WidgetType.StarBoost;

    protected override BonusStatType StatType => BonusStatType.StarAmplifire;

    protected override int Step => 2;
}

public sealed class SpeedReduction : PercentWidget
{
    public SpeedReduction() => mType = WidgetType.SpeedReduction;

    protected override BonusStatType StatType => BonusStatType.EnemySpeedReduction;

    protected override int Step => 2;
}

public sealed class MagazinGadget : PercentWidget
{
    public MagazinGadget() => mType = WidgetType.Magazine;

    protected override BonusStatType StatType => BonusStatType.FireRateAmplifier;

    protected override int Step => 1;
}

public sealed class MoreEnergy : BonusWidget
{
    public MoreEnergy() => mType = WidgetType.Energy;

    protected override BonusStatType StatType => BonusStatType.AdditionalEnergy;

    public override float AmountFor(int level) => Math.Max(0, level);

    public override string CurrentStat() => Num(MaxEnergy());

    public override string NextStat() => Num(MaxEnergy() + 1);

    private static int MaxEnergy() => EnergyManager.Instance.MaxEnergy;
}

public sealed class MoreBox : BonusWidget
{
    public MoreBox() => mType = WidgetType.MoreBox;

    protected override BonusStatType StatType => BonusStatType.BoxSpawnReductionPrecent;

    public override float AmountFor(int level) => 5f * Math.Max(0, level) / 100f;

    public override string CurrentStat() => Level <= 0 ? "-" : Stat(5 * Level);

    public override string NextStat() => Stat((5 * Level) + 5);

    private static string Stat(int percent) => Num(percent) + "%" + Text(" Chance", " شانس");
}

/// <summary>Coins while the game is closed; no bonus, the collection reads the hourly rate.</summary>
public sealed class OfflineMoney : BonusWidget
{
    public OfflineMoney() => mType = WidgetType.OfflineCoin;

    protected override BonusStatType StatType => BonusStatType.CoinMultiplier;

    public static int CoinPerHour(int level) => level <= 0 ? 0 : (2 * level) + 2;

    public int CurrentCoinPerHour => CoinPerHour(Level);

    public override float AmountFor(int level) => 0f;

    public override string CurrentStat() => Level <= 0 ? "-" : Stat(CoinPerHour(Level));

    public override string NextStat() => Stat(CoinPerHour(Level + 1));

    private static string Stat(int coins) => Num(coins) + Text(" Per Hours", " سکه در ساعت");
}

/// <summary>Lays a mine every 31 − L seconds of real time while the battle is being played.</summary>
public sealed class MineFieldGadget : BattleWidget
{
    private Routine? mMineRoutine;

    public MineFieldGadget() => mType = WidgetType.MineField;

    /// <summary>Whether the mine routine runs (only during a battle).</summary>
    public bool IsLaying => mMineRoutine != null;

    protected override BonusStatType StatType => BonusStatType.AddINitialandlMine;

    /// <summary>Seconds between mines, never below 1.</summary>
    public static int TimeLevel(int level) => Math.Max(1, 31 - level);

    public override float AmountFor(int level) => 0f;

    public override string CurrentStat() => Level <= 0 ? "-" : Stat(TimeLevel(Level));

    public override string NextStat() => Stat(TimeLevel(Level + 1));

    private static string Stat(int seconds) => GameServices.IsPersian
        ? "هر " + Num(seconds) + " ثانیه یک مین"
        : "Every " + Num(seconds) + " one mine";

    protected override void OnBattleEntered() => mMineRoutine = StartRoutine(LayingMines());

    protected override void OnBattleLeft()
    {
        StopRoutine(mMineRoutine);
        mMineRoutine = null;
    }

    private IEnumerator LayingMines()
    {
        while (true)
        {
            yield return Wait.RealSeconds(TimeLevel(Level));
            var state = GamePlayManager.Instance?.CurrentGameState;
            if (state is GameState.Play or GameState.ShowPerks)
            {
                MineManager.Instance?.GenerateMines(1);
            }
        }
    }
}

/// <summary>Each kill may win a gem, at most two a battle.</summary>
public sealed class GemBird : KillCountingWidget
{
    public const int MaxGemsPerBattle = 2;

    private int mGemGained;

    public GemBird() => mType = WidgetType.GemBird;

    public int GemGained => mGemGained;

    /// <summary>Whenever a gem is won (the view shows its shine).</summary>
    public int Wins { get; private set; }

    public static float ChancePrecent(int level) => 0.5f * level;

    public override string CurrentStat() => Level <= 0 ? "-" : Stat(Level);

    public override string NextStat() => Stat(Level + 1);

    private static string Stat(int level) => Num(0.5 * level) + "%" + Text(" Chance", " شانس");

    protected override void OnBattleEntered()
    {
        mGemGained = 0;
        base.OnBattleEntered();
    }

    protected override void OnEnemyKilled(Enemy enemy)
    {
        if (mGemGained >= MaxGemsPerBattle)
        {
            return;
        }

        if (GameRandom.Range(0, 100) < ChancePrecent(Level))
        {
            mGemGained++;
            Wins++;
            FxManager.Instance?.ShowBirdShine(WorldPosition());
            new Reward(RewardType.Gem, 1).Claim(ScreenPosition(), withDrop: true);
        }
    }
}

/// <summary>One energy for every 102 − 2 × L kills, counted across battles and restarts in the key-value store.</summary>
public sealed class EnrgyBall : KillCountingWidget
{
    public const string KillKey = "EnergyBallKill";

    private int mKillAmount;

    public EnrgyBall() => mType = WidgetType.EnergyBall;

    public int KillAmount => mKillAmount;

    /// <summary>Whenever energy is paid (the view shows its glow).</summary>
    public int Payouts { get; private set; }

    /// <summary>Kills for one energy, never below 1.</summary>
    public static int KillGoal(int level) => Math.Max(1, 102 - (2 * level));

    /// <summary>The gauge needle's turn about its axis: 35° empty to 145° full.</summary>
    public float GaugeAngle => 35f + (110f * mKillAmount / KillGoal(Level));

    public override string CurrentStat() => Level <= 0 ? "-" : Num(KillGoal(Level)) + Text(" Enemy", " دشمن");

    public override string NextStat() => Level <= 0 ? "-" : Num(KillGoal(Level + 1)) + Text(" Enemy", " دشمن");

    protected override void OnEnabled()
    {
        ReadCount();
        base.OnEnabled();
    }

    // Read again at every battle: the gadget may have been enabled while loading, before the
    // settings store was there, and a count of 0 must never overwrite the stored one.
    protected override void OnBattleEntered()
    {
        ReadCount();
        base.OnBattleEntered();
    }

    protected override void OnEnemyKilled(Enemy enemy)
    {
        mKillAmount++;
        var paid = false;
        if (mKillAmount >= KillGoal(Level))
        {
            mKillAmount = 0;
            Payouts++;
            paid = true;
            if (FxManager.Instance is { } effects)
            {
                effects.Genrate(effects.EnergyBall, WorldPosition());
            }

            new Reward(RewardType.Energy, 1).Claim(ScreenPosition(), withDrop: true);
        }

        var store = Store;
        if (store != null)
        {
            store.SetInt(KillKey, mKillAmount);
            // Writing the settings file on every kill of a crowded field costs frames; every tenth
            // kill, a payout and the battle's end write it, so a killed game loses a few kills at most.
            if (paid || mKillAmount % 10 == 0)
            {
                store.Save();
            }
        }
    }

    protected override void OnBattleLeft()
    {
        base.OnBattleLeft();
        Store?.Save();
    }

    private void ReadCount()
    {
        if (Store is { } store)
        {
            mKillAmount = Math.Max(0, store.GetInt(KillKey, 0));
        }
    }

    private static Engine.Storage.KeyValueStore? Store => EngineHost.CurrentOrNull?.GetService<Engine.Storage.KeyValueStore>();
}
