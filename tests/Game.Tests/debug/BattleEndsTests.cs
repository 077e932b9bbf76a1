using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.debug;

/// <summary>A battle booted straight from a fresh profile, with the guns aiming on their own and a base that never falls.</summary>
internal sealed class AutoAimedBattle : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("bb-ends-").FullName;

    public AutoAimedBattle(int stage, int seed, bool autoAim = true)
    {
        Host = DebugGame.NewHost(seed);
        DebugGame.SettledProfile(mFolder);
        DebugLaunch.IntoBattle(Host, mFolder, stage, sturdyBase: true, autoAim: autoAim);
        Assert.True(Host.RunUntil(() => GamePlayManager.Instance?.CurrentGameState == GameState.Play, 30f));
        // A fresh profile's gun is no match for a late stage; this is about battles ending, not
        // balance, so its damage is raised until the stage's whole field takes about a minute.
        var field = (double)GamePlayManager.Instance!.StageDatas!.StageHealth;
        var dps = Math.Max(1d, GunManager.TotalGunDps());
        BonuseStatManager.ChangeBonusStat(BonusStatType.DamageAmplifire, (float)Math.Max(0d, (field / (dps * StrongSeconds)) - 1d));
        PlayStarted = Host.Clock.Time;
    }

    /// <summary>Seconds of steady fire the guns need for the stage's whole field.</summary>
    public const double StrongSeconds = 60d;

    public EngineHost Host { get; }

    public double PlayStarted { get; }

    public GameState State => GamePlayManager.Instance!.CurrentGameState;

    public bool AutoAiming => GunManager.Instance is { IsAutoAiming: true };

    /// <summary>Plays until the battle ends or <paramref name="seconds"/> of game time pass; the game time it took.</summary>
    public double PlayOut(float seconds)
    {
        Host.RunUntil(() => GamePlayManager.Instance?.CurrentGameState is GameState.Win or GameState.Loss, seconds);
        return Host.Clock.Time - PlayStarted;
    }

    /// <summary>What is left on the field, for a message when a battle hangs.</summary>
    public string Field()
    {
        var manager = EnemyManager.Instance;
        if (manager == null)
        {
            return "no enemy manager";
        }

        var parts = new List<string> { FormattableString.Invariant($"{manager.QueuedCount} queued") };
        foreach (var enemy in manager.EnemiesInWarfare)
        {
            var at = enemy.Transform.Position;
            parts.Add(FormattableString.Invariant($"{enemy.GameObject.Name} {enemy.State} {enemy.CurrentHealthValue:0.###}/{enemy.MaxHealthValue:0.###} at ({at.X:0.#}, {at.Y:0.#}, {at.Z:0.#})"));
        }

        return string.Join("; ", parts);
    }

    public void Dispose()
    {
        Host.Dispose();
        TestFolder.Delete(mFolder);
    }
}

[Collection("Statics")]
public sealed class BattleEndsTests
{
    /// <summary>Game seconds a stage may take with the guns aiming on their own before it counts as hung.</summary>
    public const float Limit = 300f;

    // No battle may hang: with the guns aiming on their own and a base that never falls, every
    // stage is won. A spread of stages, bosses among them, and a couple of seeds.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(5, 3)]
    [InlineData(5, 11)]
    [InlineData(10, 3)]
    [InlineData(27, 11)]
    [InlineData(50, 3)]
    [InlineData(73, 11)]
    [InlineData(100, 3)]
    public void A_battle_with_auto_aim_and_a_sturdy_base_is_won(int stage, int seed)
    {
        using var battle = new AutoAimedBattle(stage, seed);

        var took = battle.PlayOut(Limit);

        Assert.True(battle.AutoAiming);
        Assert.True(battle.State == GameState.Win, FormattableString.Invariant($"stage {stage}, seed {seed}: {battle.State} after {took:0} s; {battle.Field()}"));
    }
}
