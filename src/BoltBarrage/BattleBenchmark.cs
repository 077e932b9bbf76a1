using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;
using BoltBarrage.Game;

namespace BoltBarrage;

/// <summary>
/// Plays a battle without a window and times its simulation frames (logic and physics; nothing is
/// drawn). A scripted player holds the finger down and sweeps the aim across the field; the run
/// keeps the field full (the stage's enemies are sent in again as they leave) and the base alive
/// (on shields, so its health never moves), owns every gun, and measures a window of frames after
/// a warm-up: the mean and worst frame, what is alive, and the bytes allocated per frame.
/// </summary>
internal static class BattleBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private const int SpawnsPerFrame = 3;
    private const float FireRateBoostPercent = 2000f;
    private const double MaxBoostPercent = 20_000.0;

    public const string PrivateFolderPrefix = "bolt-barrage-bench-";

    public static int Run(ProgramOptions options)
    {
        if (options.DataDirectory != null)
        {
            return Run(options, options.DataDirectory);
        }

        // A fresh profile every run, so each run measures the same battle; private (made for this
        // user only, never a shared path a link could be planted at) and gone afterwards.
        var folder = DataPaths.CreatePrivateFolder(PrivateFolderPrefix);
        try
        {
            return Run(options, folder);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("[Bench] Could not remove " + folder + ": " + ex.Message);
            }
        }
    }

    private static int Run(ProgramOptions options, string folder)
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            RandomSeed = options.Seed ?? new EngineHostOptions().RandomSeed,
            MonotonicClock = new ManualMonotonicClock(),
        });

        // The first-visit tutorial would hold stage 1 at its first hint: the run measures the battle.
        TutorialManager.PhasesEnabled = false;
        ArsenalLinks.EveryGunLevel = Math.Max(1, ArsenalLinks.EveryGunLevel);
        DebugLaunch.IntoBattle(host, folder, options.BenchStage);

        // Into the battle: the scenes load and the opening runs until the stage is played.
        var frames = 0;
        var warbotsEquipped = !options.BenchWarbots;
        while (GamePlayManager.Instance?.CurrentGameState != GameState.Play)
        {
            // Equipped before the first Play, when the battle brings its warbots in.
            if (!warbotsEquipped && GameManager.Instance is { GameStarted: true } && WarBotManager.Instance is { } roster)
            {
                warbotsEquipped = true;
                for (var i = 0; i < WarBotManager.DeckSlotNumber && i < roster.Robots.Count; i++)
                {
                    roster.Robots[i].ChangeRank(Rank.Private);
                    roster.AddWarbotToDeck(roster.Robots[i], out _);
                }
            }

            // The boss stays out: its death would sweep the field, and the run measures a full one.
            GamePlayManager.Instance?.StageDatas?.EnemyInfos.RemoveAll(static info => info.Enemy.ArmorType == EnemyArmorType.Boss);
            host.Frame(FrameSeconds);
            if (++frames > 60 * 60)
            {
                Console.Error.WriteLine("[Bench] The battle did not start within a minute of game time.");
                return 1;
            }
        }

        var player = new SweepingPlayer(host);
        var field = new FieldKeeper(options.BenchEnemies);
        var tuner = new FireTuner(options.BenchBullets);
        host.AddPreUpdateHook(tuner.FireExtraShots);
        var warmFrames = (int)MathF.Ceiling(options.BenchWarmUpSeconds / FrameSeconds);
        for (var i = 0; i < warmFrames; i++)
        {
            Step(host, player, field);
            tuner.Tune(i, warmFrames);
        }

        var measured = (int)MathF.Ceiling(options.BenchSeconds / FrameSeconds);
        var times = new double[measured];
        var cpuTimes = new double[measured];
        var enemies = new Range();
        var flying = new Range();
        var retiring = new Range();
        var enemyBullets = new Range();
        var contacts = new Range();
        var pairsChecked = new Range();
        var world = PhysicsWorld.Of(host);
        long allocated = 0;
        long allocatedQuiet = 0;
        var quietFrames = 0;
        long copiesMade = 0;
        var growthFrames = 0;
        long allocatedGrowing = 0;
        var collections = GC.CollectionCount(0);

        // The processor clock's first reading sets it up (and allocates): not a cost of the battle.
        _ = ThreadCpuClock.Milliseconds();

        // The field is sent in again and again, far beyond any stage's stream: the kill list gets
        // room for every enemy the window can bring (the keeper's and the stream's) and the field.
        EnemyManager.Instance?.ExpectKills((measured * (SpawnsPerFrame + 1)) + (2 * options.BenchEnemies));
        if (options.BenchWhereAllocated)
        {
            AllocationLedger.Clear();
            AllocationLedger.Enabled = true;
        }

        for (var i = 0; i < measured; i++)
        {
            player.Feed(host);
            var killsBefore = EnemyManager.Instance?.EnemyKilled.Count ?? 0;
            var fieldBefore = EnemyManager.Instance?.EnemiesInWarfare.Count ?? 0;
            var copiesBefore = host.CopiesMade;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var cpuStart = ThreadCpuClock.Milliseconds();
            var start = Stopwatch.GetTimestamp();
            host.Frame(FrameSeconds);
            var end = Stopwatch.GetTimestamp();
            cpuTimes[i] = ThreadCpuClock.Milliseconds() - cpuStart;
            var frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += frameBytes;
            // Kills pay out and arrivals may build a new enemy: frames without either show the steady cost.
            var kills = (EnemyManager.Instance?.EnemyKilled.Count ?? 0) - killsBefore;
            var arrivals = (EnemyManager.Instance?.EnemiesInWarfare.Count ?? 0) - fieldBefore + kills;
            if (kills == 0 && arrivals <= 0)
            {
                allocatedQuiet += frameBytes;
                quietFrames++;
            }

            // A pool meeting a new peak makes copies; every other frame should make nothing.
            var copies = host.CopiesMade - copiesBefore;
            if (copies > 0)
            {
                copiesMade += copies;
                growthFrames++;
                allocatedGrowing += frameBytes;
            }

            times[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            field.Keep();
            enemies.Add(EnemyManager.Instance?.EnemiesInWarfare.Count ?? 0);
            flying.Add(Bullet.FlyingCount);
            retiring.Add(Bullet.ActiveCount - Bullet.FlyingCount);
            enemyBullets.Add(EnemyManager.Instance?.BulletInWarFare.Count ?? 0);
            contacts.Add(world.ContactCount);
            pairsChecked.Add(world.PairsChecked);
        }

        collections = GC.CollectionCount(0) - collections;
        AllocationLedger.Enabled = false;
        var mean = times.Average();
        var worst = times.Max();
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        var output = Console.Out;
        output.WriteLine(Invariant($"[Bench] battle, stage {options.BenchStage}, field of {options.BenchEnemies} enemies, fire-rate boost +{tuner.Percent:0} %{(tuner.ExtraShots > 0 ? Invariant($" and {tuner.ExtraShots:0.00} more shots a frame from every firing gun") : "")}: {options.BenchWarmUpSeconds:0} s warm-up, then {measured} frames ({options.BenchSeconds:0.#} s of game time) measured"));
        output.WriteLine(Invariant($"[Bench] simulation frame (logic + physics): mean {mean:0.000} ms ({1000.0 / mean:0} frames per second), 99th percentile {p99:0.000} ms, worst {worst:0.000} ms"));
        if (ThreadCpuClock.Available)
        {
            // On a busy machine the wall clock counts other programs' turns on the core too.
            var cpuSorted = (double[])cpuTimes.Clone();
            Array.Sort(cpuSorted);
            output.WriteLine(Invariant($"[Bench] processor time of the frame's thread: mean {cpuTimes.Average():0.000} ms, median {cpuSorted[cpuSorted.Length / 2]:0.000} ms, 99th percentile {cpuSorted[Math.Min(cpuSorted.Length - 1, (int)(cpuSorted.Length * 0.99))]:0.000} ms"));
        }

        output.WriteLine(Invariant($"[Bench] alive: enemies {enemies}; the player's bullets flying {flying} and retiring {retiring}; enemy bullets {enemyBullets}"));
        output.WriteLine(Invariant($"[Bench] trigger contacts held per step {contacts}; pairs the broad phase checked per step {pairsChecked}"));
        output.WriteLine(Invariant($"[Bench] allocated: {(double)allocated / measured:0.0} bytes per frame ({allocated} bytes in {measured} frames, {collections} gen-0 collections)"));
        output.WriteLine(Invariant($"[Bench]   in the {quietFrames} frames with neither a kill nor an enemy arriving: {(quietFrames == 0 ? 0 : (double)allocatedQuiet / quietFrames):0.0} bytes per frame; the other {measured - quietFrames} frames: {allocated - allocatedQuiet} bytes"));
        output.WriteLine(Invariant($"[Bench]   pools grew (a new peak of bullets or enemies) in {growthFrames} frames, making {copiesMade} copies: {allocatedGrowing} bytes; every other frame: {(measured == growthFrames ? 0 : (double)(allocated - allocatedGrowing) / (measured - growthFrames)):0.0} bytes per frame"));
        output.WriteLine(Invariant($"[Bench] enemies killed in the whole run: {EnemyManager.Instance?.EnemyKilled.Count ?? 0}"));
        if (options.BenchWhereAllocated)
        {
            // Timing under the ledger is slower; its figures say where the bytes go, not how fast.
            output.WriteLine("[Bench] where the measured frames allocated (the frame times above include the ledger's own cost):");
            foreach (var (site, bytes) in AllocationLedger.Top(25))
            {
                output.WriteLine(Invariant($"[Bench]   {bytes,9} bytes  {site}"));
            }
        }
        host.Quit();
        return 0;
    }

    private static void Step(EngineHost host, SweepingPlayer player, FieldKeeper field)
    {
        player.Feed(host);
        host.Frame(FrameSeconds);
        field.Keep();
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>A finger held down from the middle of the screen, swept in a slow figure across the field.</summary>
    private sealed class SweepingPlayer(EngineHost host)
    {
        private readonly Vector2 mCentre = new(host.Screen.Width * 0.5f, host.Screen.Height * 0.5f);
        private double mTime;
        private bool mDown;

        public void Feed(EngineHost on)
        {
            mTime += FrameSeconds;
            var offset = new Vector2(
                (float)(Math.Sin(mTime * 2.0 * Math.PI / 7.0) * on.Screen.Width * 0.42),
                (float)(Math.Sin(mTime * 2.0 * Math.PI / 4.3) * on.Screen.Height * 0.14) - (on.Screen.Height * 0.04f));
            on.Input.SetPointer(true, mDown ? mCentre + offset : mCentre);
            mDown = true;
        }
    }

    /// <summary>
    /// The fire-rate boost: fixed, or with a bullet target tuned once a second through the first
    /// four fifths of the warm-up toward that many of the player's bullets in flight. Past +20,000 %
    /// every gun already fires every frame (a gun fires at most once a frame), so a higher target
    /// is reached with extra shots: each frame every firing gun sends that many more of its own
    /// bullets from its muzzle, as its next shot would go.
    /// </summary>
    private sealed class FireTuner(int? target)
    {
        private long mFlyingSum;
        private int mFrames;
        private double mExtra;
        private double mOwed;

        public float Percent { get; private set; } = FireRateBoostPercent;

        /// <summary>More shots a frame from every gun that is firing (a fraction: some frames one more).</summary>
        public double ExtraShots => mExtra;

        public void Tune(int frame, int warmFrames)
        {
            var battle = GamePlayManager.Instance;
            if (target == null || battle == null || frame > warmFrames * 4 / 5)
            {
                return;
            }

            mFlyingSum += Bullet.FlyingCount;
            if (++mFrames < 60)
            {
                return;
            }

            var mean = Math.Max(1.0, (double)mFlyingSum / mFrames);
            mFlyingSum = 0;
            mFrames = 0;
            var step = Math.Clamp(Math.Sqrt(target.Value / mean), 0.7, 1.4);
            if (ExtraShots > 0 || (Percent >= MaxBoostPercent && step > 1.0))
            {
                // Shots a frame: one from the gun itself plus the extra ones.
                mExtra = Math.Max(0.0, ((1.0 + mExtra) * step) - 1.0);
                if (mExtra >= 0.05 || step > 1.0)
                {
                    // The guns' pools hold the extra shots too, as they hold a boost's.
                    GunManager.Instance?.SizePoolsForFireRates((float)(mExtra / FrameSeconds));
                    return;
                }

                mExtra = 0.0;
            }

            var factor = (1.0 + (Percent / 100.0)) * step;
            // Past this a gun fires every frame anyway, and the guns' pools would only be sized for nothing.
            Percent = (float)Math.Clamp((factor - 1.0) * 100.0, 0.0, MaxBoostPercent);
            battle.ChangeFirerateBoost(Percent);
        }

        /// <summary>Run before the frame's updates, so the shots' cost is timed with the frame.</summary>
        public void FireExtraShots()
        {
            var guns = GunManager.Instance?.Guns;
            if (mExtra <= 0.0 || guns == null)
            {
                return;
            }

            mOwed += mExtra;
            var shots = (int)mOwed;
            mOwed -= shots;

            for (var g = 0; g < guns.Count; g++)
            {
                var gun = guns[g];
                if (!gun.IsShooting || gun.BulletPrfab == null)
                {
                    continue;
                }

                for (var i = 0; i < shots; i++)
                {
                    BulletManager.AccuredBullet(gun.BulletPrfab).Shoot(gun.GunProperty, gun.Rifling ?? gun.Transform);
                }
            }
        }
    }

    /// <summary>Keeps the stage's enemies coming, a few waiting in its stream, and the base standing on shields.</summary>
    private sealed class FieldKeeper(int fieldTarget)
    {
        // Past the target plus this slack the newest go back to their pool.
        private readonly int mFieldSlack = Math.Max(30, fieldTarget / 4);
        private int mNext;
        private bool mShielded;

        public void Keep()
        {
            var battle = GamePlayManager.Instance;
            var manager = EnemyManager.Instance;
            if (battle == null || manager == null || battle.StageDatas == null)
            {
                return;
            }

            if (!mShielded)
            {
                mShielded = true;
                battle.ChangeSheildNumber(1_000_000_000);

                // The fire-rate perk at full stretch, so the air is thick with bullets.
                battle.ChangeFirerateBoost(FireRateBoostPercent);

                // The field holds more than the stage's stream: the enemies' shots are sized for it,
                // as the battle sizes them for its own stream when it starts.
                if (manager.AttackZone.Length > 0)
                {
                    EnemyShotPools.SizeFor(battle.StageDatas.EnemyInfos, fieldTarget + mFieldSlack, manager.AttackZone[0]);
                }

                // And so are the enemies themselves, their wrecks and what their deaths show: a tenth
                // more of each kind, since the weak die first and the field's mix drifts to the tough.
                BattleStock.SizeFor(battle.StageDatas.EnemyInfos, (fieldTarget + mFieldSlack) * 11 / 10);
            }

            // A few always wait in the stage's own stream, so an empty field never wins the battle.
            var infos = battle.StageDatas.EnemyInfos;
            while (manager.QueuedCount < 3 && infos.Count > 0)
            {
                manager.AddEnemyToQueue(infos[mNext++ % infos.Count]);
            }

            for (var i = 0; i < SpawnsPerFrame && manager.EnemiesInWarfare.Count < fieldTarget && infos.Count > 0; i++)
            {
                var info = infos[mNext++ % infos.Count];
                manager.CreatNewEnemy(EnemyTemplates.Of(info.Enemy), info.Reward, info.Health, null, info.TypeOfInit);
            }

            // The stream keeps releasing on top of that; past the slack the newest go back to their
            // pool unpaid, so the field holds its size and the run measures a steady state rather
            // than pools growing with an ever larger crowd.
            var field = manager.EnemiesInWarfare;
            while (field.Count > fieldTarget + mFieldSlack)
            {
                field[^1].ChangeEnemyState(EnemyState.BackInPool);
            }
        }
    }

    private sealed class Range
    {
        private int mMin = int.MaxValue;
        private int mMax = int.MinValue;
        private long mSum;
        private int mCount;

        public void Add(int value)
        {
            mMin = Math.Min(mMin, value);
            mMax = Math.Max(mMax, value);
            mSum += value;
            mCount++;
        }

        public override string ToString() => mCount == 0
            ? "none"
            : string.Create(CultureInfo.InvariantCulture, $"{mMin}..{mMax} (mean {(double)mSum / mCount:0})");
    }
}
