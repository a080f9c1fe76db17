using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Game;

namespace Holdout.Bench;

/// <summary>
/// The whole game under a horde: a level's arena (the third by default) with its services, HUD and game flow, the
/// player standing in the middle firing the shotgun by itself, and N enemies alive at all times: every kill is
/// replaced at once by a copy from the pool released at the level's spawn points. Times whole frames.
/// With no <c>--enemies</c> it runs the curve 100, 500, 1,000, 2,000, 4,000 and prints the cost per enemy.
/// </summary>
public sealed class HordeScenario : IBenchScenario
{
    public static readonly int[] Curve = [100, 500, 1000, 2000, 4000];

    public string Name => "horde";
    public string Description => "the third level, shotgun firing, N enemies kept alive from the pool (--enemies N, --level NAME, --threads N for the crowd pass, --split, --spikes, --kinematic, --present, --prejit, --shoved: the crowd may push the player about)";

    public void Run(BenchOptions options)
    {
        var level = options.Extra.GetValueOrDefault("level", "foundry");
        var frames = options.Frames ?? 600;
        var counts = options.Enemies is { } n ? [n] : Curve;
        // --prejit: the game's code compiled ahead, as the window does while its menu shows.
        if (options.Extra.ContainsKey("prejit"))
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var methods = Holdout.Engine.Hosting.CodeWarmup.Compile(typeof(Enemy).Assembly);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"horde: {methods} methods compiled ahead in {watch.Elapsed.TotalMilliseconds:0} ms"));
        }
        foreach (var count in counts)
        {
            // --compiles [MS]: what the runtime compiled, or stopped the threads for, in each frame slower than MS.
            using var compiles = options.Extra.TryGetValue("compiles", out var c)
                ? new CompileLog { Top = options.Extra.TryGetValue("top", out var top) ? int.Parse(top, CultureInfo.InvariantCulture) : 6 }
                : null;
            var run = new HordeRun(level, count, options.Seed, options.Extra.ContainsKey("kinematic"), options.Extra.ContainsKey("shoved"));
            if (options.Extra.TryGetValue("threads", out var t)) run.Game.Scene.Physics.CrowdThreads = int.Parse(t, CultureInfo.InvariantCulture);
            // --present: the frames as a window would leave them to be drawn (figures posed, the view cone built).
            if (options.Extra.ContainsKey("present")) run.Game.World.Presents = true;
            run.WarmUp(options.Extra.TryGetValue("warmup", out var w) ? int.Parse(w, CultureInfo.InvariantCulture) : 600);
            // On a shared machine the wall clock also counts time spent waiting for a core; processor time does not
            // (the game runs on one thread, so its processor time is the frames' own work).
            var cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            var stats = run.Measure(frames, compiles);
            var cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
            if (!run.Check.Verdict()) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"horde: {level} enemies={count} frames={frames} {stats.Summary()} per-enemy={stats.Median * 1000 / count:0.00}us processor={cpu:0.000}ms/frame threads={run.Game.Scene.Physics.CrowdThreads} kills={run.Kills} shots={run.Shots} objects={run.ObjectCount}"));
            if (options.Extra.ContainsKey("split")) run.PrintSplit(frames);
            if (options.Extra.ContainsKey("spikes")) run.PrintSpikes(stats);
            compiles?.Print("horde", stats.Samples, c == "true" ? 4 : double.Parse(c!, CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>One horde run: the level loaded, the pool filled for the horde, the player made to hold out for ever.</summary>
internal sealed class HordeRun
{
    private readonly LevelHarness game;
    private readonly int count;
    private readonly Enemy[] horde;
    private readonly ObjectTemplate[] kinds;
    // The kind each slot holds: a kill is replaced by its own kind, so the mix stays the wave's however long the run.
    // (Handing out kinds in turn let the tough ones, which die less, pile up until the pool ran short and grew.)
    private readonly ObjectTemplate[] slotKinds;
    private readonly SceneObject[] spawnPoints;
    private readonly Player player;
    private readonly Weapon shotgun;
    private int nextKind;
    private int nextPoint;
    private int lastClip;
    private readonly bool kinematic;

    public int Kills { get; private set; }
    public int Shots { get; private set; }
    public int ObjectCount => game.Scene.ObjectCount;
    public LevelHarness Game => game;
    public Player Player => player;

    /// <summary>The scene's soundness over every frame since the horde was released, warm-up included.</summary>
    public SceneCheck Check { get; }

    /// <summary>The enemies kept alive: a killed one is replaced in its slot before the next frame.</summary>
    public IReadOnlyList<Enemy> Horde => horde;

    public HordeRun(string level, int count, int seed, bool kinematic = false, bool shoved = false)
    {
        this.count = count;
        this.kinematic = kinematic;
        game = new LevelHarness(seed);
        var scene = game.Load(level);
        // One frame brings every service and the pool's first copies to life.
        game.Host.Frame();

        // The horde is the bench's: the level's own waves and pickups stay out of it.
        EnemySpawner.inst.Enabled = false;
        var pickups = scene.FindObjectOfType<PickupSpawner>();
        if (pickups != null) pickups.Enabled = false;

        player = Player.inst;
        var shotgunDefinition = game.Assets.Weapons.First(w => w.name == "shotgun");
        shotgun = WeaponManager.GetWeapon(shotgunDefinition)!;
        player.GiveWeapon(shotgun);
        HoldOut();
        // The crowd would shove him about, and where it leaves him (by a barrel, in a corner) would decide the
        // figures more than the code does: held where he stands, every run measures the same scene.
        if (!shoved) player.GetComponent<Holdout.Engine.Physics.RigidBody>()!.IsKinematic = true;

        // The mix of the level's last wave, each kind in proportion to its amount.
        var mix = new List<ObjectTemplate>();
        var last = EnemySpawner.inst.waves[^1];
        foreach (var t in last.enemyTypes)
            for (var i = 0; i < t.amountToSpawn; i++) mix.Add(t.enemy!);
        kinds = mix.ToArray();

        // Enough copies for the horde and the corpses that wait half a second before they go back.
        var pool = Pool.inst;
        var spare = count / 4 + 16;
        foreach (var kind in kinds.Distinct())
        {
            var share = kinds.Count(k => k == kind) * (count + spare) / kinds.Length + 1;
            var container = pool.FindContainer(kind.Name);
            var have = container?.allInstances.Count ?? 0;
            if (share > have) pool.SpawnSetOfPoolObjects(kind, share - have);
        }

        spawnPoints = EnemySpawner.inst.spawnPoints;
        Check = SceneCheck.ForArena(scene);
        var mesh = scene.NavMeshSurface!.NavMesh;
        var random = new Random(seed);
        var size = mesh.Columns * mesh.CellSize / 2;
        horde = new Enemy[count];
        slotKinds = new ObjectTemplate[count];
        for (var i = 0; i < count; i++)
        {
            Vector3 at;
            do at = new Vector3(((float)random.NextDouble() * 2 - 1) * size, 0, ((float)random.NextDouble() * 2 - 1) * size);
            while (!mesh.IsWalkable(at) || Vector3.Distance(at, player.Transform.Position) < 4);
            slotKinds[i] = kinds[nextKind];
            nextKind = (nextKind + 1) % kinds.Length;
            horde[i] = Release(slotKinds[i], at);
        }
        // The horde is this level's load: its copies settle with the rest, as the pool's own do before play.
        Pool.SettleHeap();
    }

    private Enemy Release(ObjectTemplate kind, Vector3 at)
    {
        var obj = Pool.Spawn(kind, at, Quaternion.Identity);
        var enemy = obj.GetComponent<Enemy>()!;
        enemy.Initialize();
        // --kinematic: the same horde without the crowd's contact solve, to show what the rest of the frame costs.
        if (kinematic) enemy.rig.IsKinematic = true;
        return enemy;
    }

    /// <summary>The player never dies and never runs dry, so the horde scene holds still for as long as we measure.</summary>
    private void HoldOut()
    {
        player.maxHp = 1_000_000;
        player.curHp = player.maxHp;
        if (shotgun.curAmmo < shotgun.clipSize) shotgun.curAmmo = shotgun.totalAmmo;
    }

    /// <summary>One frame: kills replaced from the pool at the spawn points in turn, then the world's frame.</summary>
    public void Frame()
    {
        TopUp();
        game.Host.Frame();
    }

    /// <summary>What happens before each frame: the killed replaced, the player's health and ammunition topped up.</summary>
    public void TopUp()
    {
        for (var i = 0; i < horde.Length; i++)
        {
            if (horde[i].state != EnemyState.Dead) continue;
            Kills++;
            var point = spawnPoints[nextPoint].Transform.Position;
            nextPoint = (nextPoint + 1) % spawnPoints.Length;
            horde[i] = Release(slotKinds[i], point + new Vector3((i % 7 - 3) * 0.3f, 0, (i / 7 % 7 - 3) * 0.3f));
        }
        if (shotgun.curAmmoInClip < lastClip) Shots += lastClip - shotgun.curAmmoInClip;
        lastClip = shotgun.curAmmoInClip;
        HoldOut();
    }

    public void WarmUp(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame();
            Check.Frame(player.Transform, horde);
        }
        Kills = 0;
        Shots = 0;
    }

    public FrameStats Measure(int frames, CompileLog? compiles = null)
    {
        var stats = new FrameStats();
        var physics = game.Scene.Physics;
        var last = physics.LastStepTimings;
        Steps = 0;
        StepTotals = default;
        FramePhysics = new double[frames];
        FrameCollections = new int[frames];
        FrameDetail = new (Holdout.Engine.Physics.PhysicsWorld.StepTimings, double, double, double)?[frames];
        EnemyPass = 0;
        var enemies = game.Scene.Find(EnemyHorde.ObjectName)?.GetComponent<EnemyHorde>();
        for (var i = 0; i < frames; i++)
        {
            var collections = GC.CollectionCount(0);
            compiles?.BeginFrame();
            stats.Begin();
            Frame();
            stats.End();
            compiles?.EndFrame();
            EnemyPass += enemies?.LastPassMilliseconds ?? 0;
            Check.Frame(player.Transform, horde);
            FrameCollections[i] = GC.CollectionCount(0) - collections;
            var t = physics.LastStepTimings;
            if (t == last) continue;
            FramePhysics[i] = t.SyncIn + t.Crowd + t.Simulate + t.WriteBack + t.Triggers;
            var jitter = physics.Jitter.DebugTimings;
            FrameDetail[i] = (t, jitter[(int)Jitter2.World.Timings.NarrowPhase], jitter[(int)Jitter2.World.Timings.Solve],
                jitter[(int)Jitter2.World.Timings.BroadPhase]);
            last = t;
            Steps++;
            StepTotals = new(StepTotals.SyncIn + t.SyncIn, StepTotals.Crowd + t.Crowd, StepTotals.Simulate + t.Simulate, StepTotals.WriteBack + t.WriteBack, StepTotals.Triggers + t.Triggers);
            var jt = physics.Jitter.DebugTimings;
            if (JitterTotals.Length < jt.Length) JitterTotals = new double[jt.Length];
            for (var k = 0; k < jt.Length; k++) JitterTotals[k] += jt[k];
        }
        return stats;
    }

    /// <summary>The enemies' movement pass over the measured frames, in milliseconds.</summary>
    public double EnemyPass { get; private set; }

    /// <summary>Per measured frame: the last physics step's time in it (0 without a step) and the collections run.</summary>
    public double[] FramePhysics { get; private set; } = [];
    public int[] FrameCollections { get; private set; } = [];
    public (Holdout.Engine.Physics.PhysicsWorld.StepTimings Step, double Narrow, double Solve, double Broad)?[] FrameDetail { get; private set; } = [];

    /// <summary>The slowest measured frames, with what their physics step and the collector took.</summary>
    public void PrintSpikes(FrameStats stats)
    {
        var samples = stats.Samples;
        var order = Enumerable.Range(0, samples.Count).OrderByDescending(i => samples[i]).Take(8);
        foreach (var i in order)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"horde:   slow frame {i}: {samples[i]:0.00} ms, physics step {FramePhysics[i]:0.00} ms, gen0 collections {FrameCollections[i]}{Detail(FrameDetail[i])}"));
    }

    private static string Detail((Holdout.Engine.Physics.PhysicsWorld.StepTimings Step, double Narrow, double Solve, double Broad)? d) =>
        d is not { } x ? "" : string.Create(CultureInfo.InvariantCulture,
            $" (sync {x.Step.SyncIn:0.00}, crowd {x.Step.Crowd:0.00}, jitter narrow {x.Narrow:0.00} solve {x.Solve:0.00} broad {x.Broad:0.00}, triggers {x.Step.Triggers:0.00})");

    /// <summary>The physics steps of the last <see cref="Measure"/>: how many, and their summed timings.</summary>
    public int Steps { get; private set; }
    public Holdout.Engine.Physics.PhysicsWorld.StepTimings StepTotals { get; private set; }
    public double[] JitterTotals { get; private set; } = [];

    /// <summary>Where a frame's time goes: the physics steps alone, measured over the same scene.</summary>
    public void PrintSplit(int frames)
    {
        var physics = game.Scene.Physics;
        var stats = new FrameStats();
        for (var i = 0; i < frames / 2; i++)
        {
            stats.Begin();
            physics.Step(0.02f);
            stats.End();
        }
        var n = Math.Max(1, Steps);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"horde:   in the frames: {Steps} steps, per step sync in {StepTotals.SyncIn / n:0.00} ms, crowd {StepTotals.Crowd / n:0.00} ms, simulate {StepTotals.Simulate / n:0.00} ms, write back {StepTotals.WriteBack / n:0.00} ms, triggers {StepTotals.Triggers / n:0.00} ms; physics per frame {(StepTotals.SyncIn + StepTotals.Crowd + StepTotals.Simulate + StepTotals.WriteBack + StepTotals.Triggers) / frames:0.00} ms; enemies' movement per frame {EnemyPass / frames:0.000} ms"));
        var jnames = Enum.GetNames<Jitter2.World.Timings>();
        var jline = "horde:   in the frames, jitter per step:";
        for (var i = 0; i < JitterTotals.Length && i < jnames.Length; i++) jline += string.Create(CultureInfo.InvariantCulture, $" {jnames[i]}={JitterTotals[i] / n:0.00}");
        Console.WriteLine(jline);
        Console.WriteLine($"horde:   physics step alone (nothing moved by the game): {stats.Summary()}");
        var st = physics.LastStepTimings;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"horde:   last step: sync in {st.SyncIn:0.00} ms, simulate {st.Simulate:0.00} ms, write back {st.WriteBack:0.00} ms, triggers {st.Triggers:0.00} ms"));
        var t = physics.Jitter.DebugTimings;
        var names = Enum.GetNames<Jitter2.World.Timings>();
        var line = "horde:   jitter:";
        for (var i = 0; i < t.Length && i < names.Length; i++) line += string.Create(CultureInfo.InvariantCulture, $" {names[i]}={t[i]:0.00}");
        Console.WriteLine(line);
        var data = physics.Jitter.RawData;
        Console.WriteLine($"horde:   pairs={physics.Jitter.DynamicTree.HashSetInfo} routines={game.World.Scheduler.RoutineCount} delayed={game.World.Scheduler.DelayedCallCount}");
        // What the broad phase still pairs, by kind: crowd members should only meet ordinary bodies here.
        var kinds = new Dictionary<string, int>();
        physics.Jitter.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            var ka = PairKind(a);
            var kb = PairKind(b);
            var key = string.CompareOrdinal(ka, kb) < 0 ? ka + " | " + kb : kb + " | " + ka;
            kinds[key] = kinds.GetValueOrDefault(key) + 1;
        });
        foreach (var kv in kinds.OrderByDescending(x => x.Value).Take(6)) Console.WriteLine($"horde:   pairs {kv.Key}: {kv.Value}");
        Console.WriteLine($"horde:   crowd members={physics.LastCrowdPass.Members} pairs pushed apart={physics.LastCrowdPass.Pairs}");
        Console.WriteLine($"horde:   active bodies={data.ActiveRigidBodies.Length} active contacts={data.ActiveContacts.Length} bodies={physics.BodyCount}");
    }

    private static string PairKind(Jitter2.Collision.IDynamicTreeProxy proxy)
    {
        if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape) return proxy.GetType().Name;
        return shape.RigidBody?.Tag switch
        {
            Holdout.Engine.Physics.RigidBody { Crowd: > 0 } => "crowd member",
            Holdout.Engine.Physics.RigidBody body => "body " + body.SceneObject.Name,
            Holdout.Engine.Physics.Collider c => "static " + c.SceneObject.Name,
            _ => "other",
        };
    }
}
