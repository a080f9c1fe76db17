using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Game;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;

namespace Holdout.Bench;

/// <summary>
/// The game's own enemies chasing a moving player over the navigation mesh: N chasers from the pool with their real
/// bodies, AI and path queries on a 60 x 60 arena with cover, the player running a circle. Whole frames are timed
/// (physics, AI, paths, routines) after the horde has spread out, with the bytes each frame allocates.
/// </summary>
public sealed class HordeChaseScenario : IBenchScenario
{
    private static readonly int[] DefaultCounts = [100, 500, 1000, 2000];

    public string Name => "horde-chase";
    public string Description => "N chasers (100, 500, 1,000, 2,000) on the navigation mesh after a moving player, nobody shooting: ms and bytes per frame (--kinematic, --noattack)";

    private static readonly ArenaPlan Plan = new()
    {
        Name = "HordeField",
        Size = new Vector2(60, 60),
        Palette = YardArena.Plan.Palette,
        Blocks =
        [
            new(new Vector2(-12, 12), new Vector2(8, 1.5f), ArenaBlockKind.Wall),
            new(new Vector2(12, -12), new Vector2(8, 1.5f), ArenaBlockKind.Wall),
            new(new Vector2(14, 14), new Vector2(2, 2), ArenaBlockKind.Cover),
            new(new Vector2(-14, -14), new Vector2(2, 2), ArenaBlockKind.Cover),
            new(new Vector2(0, 22), new Vector2(10, 1), ArenaBlockKind.LowCover),
            new(new Vector2(0, -22), new Vector2(10, 1), ArenaBlockKind.LowCover),
        ],
        EnemySpawns = [new(0, 27), new(27, 0), new(0, -27), new(-27, 0)],
        PlayerStart = Vector2.Zero,
    };

    public void Run(BenchOptions options)
    {
        var counts = options.Enemies is { } n ? [n] : DefaultCounts;
        var frames = options.Frames ?? 300;
        var noAttack = options.Extra.ContainsKey("noattack");
        // Kinematic bodies still walk and are still hit by queries, but the contact solve between them is skipped:
        // what the AI, the paths and the rest of the frame cost without the crowd's physics.
        var kinematic = options.Extra.ContainsKey("kinematic");
        foreach (var count in counts) RunOne(count, frames, options.Seed, noAttack, kinematic);
    }

    private static void RunOne(int count, int frames, int seed, bool noAttack, bool kinematic)
    {
        var sim = new Simulation(frameTime: 1f / 60, seed: seed);
        sim.World.Presents = false;
        var scene = sim.NewScene("horde");
        var arena = ArenaBuilder.Build(scene, Plan);

        var chaser = ShippedChaser.Load(sim.World.Templates);
        var services = new SceneObject("Services");
        var pool = services.AddComponent<Pool>();
        pool.objects.Add(new PoolContainer(chaser, count));
        scene.Add(services);

        var playerObject = new SceneObject(EnemyAI.TargetName) { Tag = "Player" };
        var player = playerObject.AddComponent<Player>();
        player.maxHp = player.curHp = int.MaxValue;
        var hand = new SceneObject("WeaponPos");
        hand.Transform.SetParent(playerObject.Transform, false);
        player.weaponPos = hand;
        scene.Add(playerObject);
        sim.Frame();

        // Scatter the horde over the free floor, as if released over the last minute.
        var mesh = arena.Surface.NavMesh;
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            Vector3 at;
            do at = new Vector3(((float)random.NextDouble() * 2 - 1) * 28, 0, ((float)random.NextDouble() * 2 - 1) * 28);
            while (!mesh.IsWalkable(at));
            var e = Pool.Spawn(chaser, at, Quaternion.Identity).GetComponent<Enemy>()!;
            e.Initialize();
            e.canAttack = !noAttack;
            if (kinematic) e.rig.IsKinematic = true;
        }

        var t = 0f;
        void MovePlayer()
        {
            // A circle of radius 15 at 6 units a second: paths go stale and are asked for again.
            t += 1f / 60;
            playerObject.Transform.Position = new Vector3(MathF.Sin(t * 0.4f) * 15, 0, MathF.Cos(t * 0.4f) * 15);
        }

        for (var i = 0; i < 180; i++)
        {
            MovePlayer();
            sim.Frame();
        }

        var stats = new FrameStats();
        var check = SceneCheck.ForArena(scene);
        var horde = pool.objects[0].allInstances.Select(o => o.GetComponent<Enemy>()!).ToList();
        var gcBefore = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            MovePlayer();
            stats.Begin();
            sim.Frame();
            stats.End();
            check.Frame(playerObject.Transform, horde);
        }
        var gcs = GC.CollectionCount(0) - gcBefore;

        if (!check.Verdict()) return;
        var chasing = 0;
        var attacking = 0;
        foreach (var o in pool.objects[0].allInstances)
        {
            var e = o.GetComponent<Enemy>()!;
            if (e.state == EnemyState.Chasing) chasing++;
            else if (e.state == EnemyState.Attacking) attacking++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"horde-chase: {count,5} enemies ({chasing} chasing, {attacking} attacking{(noAttack ? ", attacks off" : "")}{(kinematic ? ", kinematic" : "")}) frame: {stats.Summary()} gen0={gcs}"));
    }
}
