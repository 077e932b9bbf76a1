/*
 * Steps the game frame by frame with every kind of system running together, and checks what
 * single-feature tests cannot: garbage, pool growth and the outcome of a whole battle. The first
 * two tests arm guns in an ArsenalScope against enemies too tough to die, let things settle, take
 * a reading and require it unchanged after many more frames. The last starts its own EngineHost,
 * enters a stage through DebugLaunch and plays by script until the state is Win or Loss.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.arsenal;

public class ArsenalFrameTests
{
    [Fact]
    public void Aiming_casting_firing_flying_and_hitting_make_no_garbage_once_warm()
    {
        using var scope = new ArsenalScope();
        // The mix covers ricochets, area damage, waves, seeking and poison; a kind left out here
        // would go unmeasured.
        var manager = scope.Arm(
            TestGuns.MainGun(fireRate: 10f),
            TestGuns.Side(GunType.GatlingGun, fireRate: 8f),
            TestGuns.Side(GunType.TeslaTower, slot: AlignType.Left, bullet: BulletType.Induction, ricochets: 2, fireRate: 3f),
            TestGuns.Side(GunType.Bazooka, aoe: 3f, fireRate: 2f),
            TestGuns.Side(GunType.WaveGun, slot: AlignType.Left, bullet: BulletType.Wave, fireRate: 2f, speed: 40f),
            TestGuns.Side(GunType.MagicStick, bullet: BulletType.HitSeek, ricochets: 1, fireRate: 3f),
            TestGuns.Side(GunType.AcidGun, slot: AlignType.Left, effect: AttackEffect.Poison, effectDuration: 2f, effectDps: 0.01f, fireRate: 4f));
        // Enemies that outlive the test, one under the crosshair.
        scope.Enemy(scope.CentreRay.GetPoint(70f), health: 1e12);
        for (var i = 0; i < 6; i++)
        {
            scope.Enemy(new Vector3(-25f + (10f * i), 0f, 50f + (8f * i)), health: 1e12);
        }

        manager.StartShooting();
        var input = scope.Host.Input;
        var controls = GameObject.FindObjectOfType<GUIControler>()!;
        // Drags made in the Start state turn nothing, so the controls enter Play before the finger
        // goes down.
        controls.OnGamePlayStateChange(GameState.Play, new GameReward());
        input.SetPointer(true, new Vector2(640f, 360f));
        var t = 0f;
        // The pointer moves before each frame, up to 40 pixels sideways and 6 up or down, so
        // aiming work is part of what is measured. Called directly, this local function needs no
        // delegate and adds no garbage itself.
        void Frame()
        {
            t += ArsenalScope.Frame;
            input.MovePointer(new Vector2(640f + (40f * MathF.Sin(t * 3f)), 360f + (6f * MathF.Sin(t * 5f))));
            scope.Host.Frame(ArsenalScope.Frame);
        }

        for (var i = 0; i < 600; i++)
        {
            Frame();
        }

        // This counter only grows, whatever the collector frees, so a zero difference means this
        // thread allocated nothing in the 300 frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var shotsBefore = Bullet.ActiveCount;
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        // Checked before the next assertion, whose interpolated message allocates. That one shows
        // bullets were out at both ends, so the zero does not come from idle guns.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Bullet.ActiveCount > 10 && shotsBefore > 10, $"{Bullet.ActiveCount} bullets out");
        Assert.True(manager.MainGun!.IsShooting || manager.InTarget);
    }

    // Without any warm-up: the pools are sized when the guns first shoot (and again when a boost
    // lifts the rates), so no later frame copies a bullet or an effect.
    [Fact]
    public void The_pools_are_sized_for_what_the_guns_can_have_out_so_shooting_never_grows_them()
    {
        using var scope = new ArsenalScope();
        var battle = scope.Battle();
        var manager = scope.Arm(
            TestGuns.MainGun(fireRate: 10f),
            TestGuns.Side(GunType.GatlingGun, fireRate: 8f, range: 120f),
            TestGuns.Side(GunType.TeslaTower, slot: AlignType.Left, bullet: BulletType.Induction, ricochets: 2, fireRate: 3f),
            TestGuns.Side(GunType.Bazooka, aoe: 3f, fireRate: 2f, bulletsPerShot: 3),
            TestGuns.Side(GunType.WaveGun, slot: AlignType.Left, bullet: BulletType.Wave, fireRate: 2f, speed: 40f));
        for (var i = 0; i < 6; i++)
        {
            scope.Enemy(new Vector3(-25f + (10f * i), 0f, 50f + (8f * i)), health: 1e12);
        }

        var pool = Engine.Pools.ObjectPool.Current;
        manager.StartShooting();
        manager.SetTarget(new Vector3(0f, 0f, 150f));
        // The guns size the pools on this first shooting frame, so the count is read only after
        // it.
        scope.Host.Frame(ArsenalScope.Frame);
        var copies = pool.TrackedCount;
        scope.Run(12f);
        Assert.Equal(copies, pool.TrackedCount);
        Assert.True(Bullet.ActiveCount > 20, $"{Bullet.ActiveCount} bullets out");

        // Faster fire puts more bullets out: the count must rise within one frame, then hold
        // again.
        battle.ChangeFirerateBoost(200f);
        scope.Host.Frame(ArsenalScope.Frame);
        Assert.True(pool.TrackedCount > copies);
        copies = pool.TrackedCount;
        scope.Run(12f);
        Assert.Equal(copies, pool.TrackedCount);
    }

    public static TheoryData<int, string, string> Battles => new()
    {
        // Stage, what the player does, and how the battle ends.
        { 1, "sweeps the aim across the field", nameof(GameState.Win) },
        { 10, "never touches the screen", nameof(GameState.Loss) },
    };

    [Theory]
    [MemberData(nameof(Battles))]
    public void A_battle_is_won_by_aiming_and_a_harder_one_lost_without(int stage, string player, string end)
    {
        // A fresh folder per case keeps one battle's saved data out of the other.
        var folder = Path.Combine(Path.GetTempPath(), "bb-guns-battle-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost(new EngineHostOptions
            {
                // The seed sets the stages' mix (the day's quests drawn at start-up take their share of it too).
                RandomSeed = 2024,
                WallClock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
                MonotonicClock = new ManualMonotonicClock(),
            });
            // The first-visit tutorial would take this test's taps and hold its clock.
            TutorialManager.PhasesEnabled = false;
            DebugLaunch.IntoBattle(host, folder, stage);
            var sweeping = player.StartsWith("sweeps", StringComparison.Ordinal);
            var pressed = false;
            var played = 0.0;
            // At most 9000 frames, or 150 seconds of play; a battle still undecided then fails the
            // state check below.
            for (var frame = 0; frame < 60 * 150; frame++)
            {
                var battle = GamePlayManager.Instance;
                var state = battle?.CurrentGameState;
                if (state is GameState.Win or GameState.Loss)
                {
                    break;
                }

                if (sweeping && state == GameState.Play)
                {
                    // Five bands across the field, each swept once in eight seconds.
                    played += 1.0 / 60.0;
                    int[] bands = [0, 26, -29, 50, 12];
                    // The whole part of the phase picks the band, the fraction the place in the
                    // sweep. At 10 seconds it is 1.25: band 26, so y is 334, and x is at its right
                    // end, 1086. After 40 seconds the bands repeat.
                    var phase = played / 8.0;
                    var x = 640 + (446 * Math.Sin((phase - Math.Floor(phase)) * 2 * Math.PI));
                    var y = 360 - bands[(int)phase % bands.Length];
                    // The first press lands mid-screen and the finger then stays down, so the
                    // sweep is one long drag.
                    host.Input.SetPointer(true, pressed ? new Vector2((float)x, (float)y) : new Vector2(640f, 360f));
                    pressed = true;
                }

                host.Frame(1f / 60f);
            }

            var result = GamePlayManager.Instance!;
            Assert.Equal(end, result.CurrentGameState.ToString());
            Assert.Equal(end == nameof(GameState.Win), result.BaseCurrentHealth > 0);
            Assert.NotEmpty(EnemyManager.Instance!.EnemyKilled);
        }
        finally
        {
            // The host is disposed on leaving the try block, before its folder is deleted here,
            // even when an assertion fails.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
