using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Bench;

/// <summary>
/// 1,000 upright capsules walking (by transform, as the AI moves them) among each other on a 60 x 60 floor with 30
/// boxes: the time of one physics step, where it goes, its allocations, and ray, overlap and sphere casts against the
/// same scene.
/// </summary>
public sealed class HordePhysicsScenario : IBenchScenario
{
    public string Name => "horde-physics";
    public string Description => "1,000 walking capsules, 60x60 floor, 30 boxes: ms per step, rays per ms [--crowd] [--members] [--substeps N] [--boxes N]";

    public void Run(BenchOptions options)
    {
        var count = options.Enemies ?? 1000;
        var steps = options.Frames ?? 500;
        var boxCount = options.Extra.TryGetValue("boxes", out var b) ? int.Parse(b, CultureInfo.InvariantCulture) : 30;
        // --members: the capsules walk in a physics crowd, as the game's enemies do; without it each is a solver body.
        var members = options.Extra.ContainsKey("members");
        var arena = new HordeArena(count, boxCount, options.Seed, members ? 1 : 0);
        var physics = arena.Scene.Physics;
        const float dt = 0.02f;
        if (options.Extra.TryGetValue("substeps", out var sub)) physics.Substeps = int.Parse(sub, CultureInfo.InvariantCulture);

        // Everyone walks at 3 units a second by writing the transform, as the AI does: each to a target of its own,
        // or with --crowd all to one point near the middle, where they pile up.
        var mode = options.Extra.ContainsKey("crowd") ? "crowd" : options.Extra.ContainsKey("still") ? "still" : "wander";
        void Move(int i)
        {
            if (mode == "crowd") arena.Walk(new Vector3(MathF.Sin(i * 0.01f) * 5, 0, 0), 3f * dt);
            else if (mode == "wander") arena.Wander(3f * dt);
        }
        for (var i = 0; i < 150; i++)
        {
            Move(i);
            physics.Step(dt);
        }

        var stats = new FrameStats();
        var check = new SceneCheck(Vector2.Zero, new Vector2(HordeArena.Half, HordeArena.Half));
        var inJitter = 0.0;
        var contacts = 0;
        double syncIn = 0, simulate = 0, writeBack = 0, trig = 0;
        // On a shared machine the wall clock counts time spent waiting for a core; processor time does not.
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        for (var i = 0; i < steps; i++)
        {
            Move(i);
            stats.Begin();
            physics.Step(dt);
            stats.End();
            check.Bodies(arena.Capsules);
            foreach (var t in physics.Jitter.DebugTimings) inJitter += t;
            var lt = physics.LastStepTimings;
            syncIn += lt.SyncIn; simulate += lt.Simulate; writeBack += lt.WriteBack; trig += lt.Triggers;
            contacts += physics.Jitter.RawData.ActiveContacts.Length;
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / steps;
        if (!check.Verdict()) return;
        Console.WriteLine($"horde-physics: {count} capsules walking ({mode}{(members ? ", in a crowd" : "")}), {boxCount} boxes, {physics.Substeps} substeps, step: {stats.Summary()}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"horde-physics: of which Jitter {inJitter / steps:0.000} ms on average, {contacts / steps} contacts a step; processor time {cpu:0.000} ms a step; sync in {syncIn / steps:0.000}, simulate {simulate / steps:0.000}, write back {writeBack / steps:0.000}, triggers {trig / steps:0.000} ms"));
        if (options.Extra.ContainsKey("timings"))
        {
            var t = physics.Jitter.DebugTimings;
            var names = Enum.GetNames<Jitter2.World.Timings>();
            for (var i = 0; i < t.Length && i < names.Length; i++) Console.Write($"{names[i]}={t[i]:0.00} ");
            Console.WriteLine();
        }

        // Rays as weapons cast them: from body height, level, 30 units, default mask.
        var random = new Random(options.Seed);
        const int rays = 20_000;
        var origins = new Vector3[rays];
        var directions = new Vector3[rays];
        for (var i = 0; i < rays; i++)
        {
            origins[i] = new Vector3(((float)random.NextDouble() * 2 - 1) * 28, 1, ((float)random.NextDouble() * 2 - 1) * 28);
            var a = random.NextDouble() * Math.PI * 2;
            directions[i] = new Vector3((float)Math.Sin(a), 0, (float)Math.Cos(a));
        }
        var hits = 0;
        for (var i = 0; i < 2000; i++) physics.Raycast(origins[i], directions[i], 30f); // warm-up
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < rays; i++)
            if (physics.Raycast(origins[i], directions[i], out _, 30f)) hits++;
        watch.Stop();
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"horde-physics: rays: {rays / watch.Elapsed.TotalMilliseconds:0} per ms ({hits * 100 / rays}% hit), alloc={alloc / rays}B/ray"));

        var overlapHits = new List<Collider>(256);
        var sweepHits = new List<RaycastHit>(256);
        physics.OverlapSphere(Vector3.Zero, 8f, overlapHits);
        physics.SphereCastAll(Vector3.Zero, 3f, Vector3.UnitY, sweepHits);
        allocBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        const int spheres = 2000;
        for (var i = 0; i < spheres; i++)
        {
            physics.OverlapSphere(origins[i], 8f, overlapHits);
            physics.SphereCastAll(origins[i], 3f, Vector3.UnitY, sweepHits);
        }
        watch.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"horde-physics: overlap r=8 + vertical sphere cast r=3: {watch.Elapsed.TotalMilliseconds * 1000 / spheres:0.0} us per pair, alloc={alloc / spheres}B/pair"));
    }
}
