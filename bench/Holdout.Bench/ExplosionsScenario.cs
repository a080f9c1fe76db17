using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Game;
using Holdout.Game.Templates;

namespace Holdout.Bench;

/// <summary>
/// A long row of explosive barrels through a crowd of enemies: one shot sets off the first barrel and the blasts
/// ripple down the row at 0.05 s steps, each one a vertical sphere cast, damage, pushes, a pooled fireball,
/// debris, a shake and a sound object. Prints the frame cost before and while the chain runs. With
/// <c>--cluster N</c> the barrels stand in an N x N block instead, where every blast finds several neighbours
/// at once and each of them dies (and explodes) once per blast that reached it: the count of blasts grows
/// with every ring of the block. With <c>--level NAME</c> (the third level is "foundry") the chain runs on that
/// level among its horde instead (see <see cref="RunOnLevel"/>).
/// </summary>
public sealed class ExplosionsScenario : IBenchScenario
{
    public string Name => "explosions";
    public string Description => "a chain of barrel blasts through a crowd of enemies: ms and bytes per frame while it runs (--level foundry: on the level among its horde)";

    public void Run(BenchOptions options)
    {
        if (options.Extra.TryGetValue("level", out var level))
        {
            RunOnLevel(level, options);
            return;
        }
        var barrels = int.Parse(options.Extra.GetValueOrDefault("barrels", "40"), System.Globalization.CultureInfo.InvariantCulture);
        var cluster = int.Parse(options.Extra.GetValueOrDefault("cluster", "0"), System.Globalization.CultureInfo.InvariantCulture);
        // Enemies standing inside a block of barrels would shove it apart before the first blast.
        var enemies = options.Enemies ?? (cluster > 0 ? 0 : 500);

        var sim = new Simulation(frameTime: 1f / 60, seed: options.Seed);
        var scene = sim.NewScene("explosions");
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
        scene.Add(floor);

        var services = new SceneObject("Services");
        services.AddComponent<Pool>();
        var explosion = services.AddComponent<Explosion>();
        explosion.explosionSFX = PropSounds.Explosion;
        explosion.audioSourcePrefab = ExplosionTemplates.SoundSource;
        var particles = services.AddComponent<ParticleManager>();
        particles.explosion = ExplosionTemplates.Sphere;
        particles.bloodImpact = new ObjectTemplate("Blood", () => new SceneObject());
        services.AddComponent<AudioManager>().audioSourcePrefab = ExplosionTemplates.SoundSource;
        services.AddComponent<CameraEffects>();
        scene.Add(services);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        scene.Add(camera);

        // Barrels 3 units apart, each within the next one's 5-unit blast.
        const float spacing = 3f;
        var columns = cluster > 0 ? cluster : barrels;
        var rows = cluster > 0 ? cluster : 1;
        var origin = -(columns - 1) * spacing / 2;
        Damageable? first = null;
        for (var x = 0; x < columns; x++)
        for (var z = 0; z < rows; z++)
        {
            var b = scene.Instantiate(PropTemplates.ExplosiveBarrel, new Vector3(origin + x * spacing, 0, z * spacing), Quaternion.Identity);
            first ??= b.GetComponent<Damageable>();
        }
        var random = new Random(options.Seed);
        var crowd = new List<Enemy>(enemies);
        for (var i = 0; i < enemies; i++)
        {
            var o = new SceneObject("Enemy") { Tag = "Enemy" };
            o.Transform.Position = new Vector3((float)(random.NextDouble() * 2 - 1) * -origin, 0, (float)(random.NextDouble() * 2 - 1) * 5f + (rows - 1) * spacing / 2);
            o.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            o.AddComponent<RigidBody>().FreezeRotation = true;
            var e = o.AddComponent<Enemy>();
            e.maxHp = e.curHp = int.MaxValue / 2;
            scene.Add(o);
            crowd.Add(e);
        }
        sim.Frames(30);

        var idle = new FrameStats();
        for (var i = 0; i < 120; i++)
        {
            idle.Begin();
            sim.Frame();
            idle.End();
        }

        var blasts = 0;
        explosion.audioSourcePrefab = new ObjectTemplate(ExplosionTemplates.SoundSourceName, () =>
        {
            blasts++;
            return ExplosionTemplates.SoundSource.Build();
        });
        first!.TakeDamage(1000);
        var chain = new FrameStats();
        var check = new SceneCheck(Vector2.Zero, new Vector2(100, 100));
        var frames = 0;
        // The last barrel's own blast comes a fuse after it is gone.
        var tail = 12;
        while ((scene.CountActiveNamed(PropTemplates.ExplosiveBarrelName) > 0 || tail-- > 0) && frames < 60 * 30)
        {
            chain.Begin();
            sim.Frame();
            chain.End();
            check.Frame(null, crowd);
            frames++;
        }
        var seconds = frames / 60f;
        if (!check.Verdict()) return;
        Console.WriteLine($"explosions: {columns * rows} barrels ({columns} x {rows}), {enemies} enemies, {blasts} blasts over {seconds:0.00} s");
        Console.WriteLine($"  before the chain: {idle.Summary()}");
        Console.WriteLine($"  while it runs:    {chain.Summary()}");
    }

    /// <summary>
    /// The chain on a real level: the horde run of that level (its services, the player firing the shotgun, the
    /// enemies chasing and re-released from the pool), 50 barrels in two rings round the inner room, the first
    /// one set off. Times every frame from the first blast until the last barrel has gone off and the blasts'
    /// visuals are back in the pool.
    /// </summary>
    private static void RunOnLevel(string level, BenchOptions options)
    {
        var enemies = options.Enemies ?? 500;
        var barrels = options.Extra.TryGetValue("barrels", out var b) ? int.Parse(b, CultureInfo.InvariantCulture) : 50;
        var run = new HordeRun(level, enemies, options.Seed);
        var scene = run.Game.Scene;
        var mesh = scene.NavMeshSurface!.NavMesh;

        run.WarmUp(300);

        // Two square rings round the inner room, barrels 4 units apart and the rings 6.5 apart, joined by one barrel:
        // each blast (5 units to a barrel's side) reaches only the next barrels along the ring, so the chain runs
        // round at one blast per barrel. Closer packing makes barrels that several blasts hit in one frame go
        // off several times (the props do not guard against dying twice), and the count of blasts then grows
        // with every step of the chain.
        var spots = new List<Vector3>();
        Ring(spots, 11f, 4f);
        spots.Add(new Vector3(14.25f, 0, 4f));
        Ring(spots, 17.5f, 4f);
        var placed = new List<Damageable>();
        foreach (var at in spots)
        {
            if (placed.Count == barrels) break;
            if (!mesh.IsWalkable(at)) continue;
            var barrel = scene.Instantiate(PropTemplates.ExplosiveBarrel, at, Quaternion.Identity);
            placed.Add(barrel.GetComponent<Damageable>()!);
        }
        run.Frame();

        // Every blast makes one sound object: counting them counts the blasts.
        var blasts = 0;
        var explosion = Explosion.inst;
        var sound = explosion.audioSourcePrefab;
        explosion.audioSourcePrefab = new ObjectTemplate(sound.Name, () =>
        {
            blasts++;
            return sound.Build();
        });
        var stats = new FrameStats();
        var killsBefore = run.Player.money;
        placed[0].Die();
        var frames = 0;
        var lastBlastFrame = 0;
        var leftBefore = placed.Count;
        // Until every barrel is gone, then the 2 s the blast visuals stay out of the pool.
        while (frames < 60 * 30)
        {
            stats.Begin();
            run.Frame();
            stats.End();
            run.Check.Frame(run.Player.Transform, run.Horde);
            frames++;
            var left = 0;
            foreach (var p in placed)
                if (p.SceneObject.Scene != null) left++;
            if (options.Extra.ContainsKey("trace") && frames % 30 == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {frames}: {left} barrels left, last frame {stats.Max:0.0} ms max, objects={run.ObjectCount}"));
            // Done 130 frames (the visuals' 2 s) after the last barrel went; a chain that stalls (a barrel shoved
            // out of reach by a blast or the crowd) ends the same way.
            if (left != leftBefore) lastBlastFrame = frames;
            leftBefore = left;
            if (frames > lastBlastFrame + 130) break;
        }
        var gone = placed.Count(p => p.SceneObject.Scene == null);
        if (!run.Check.Verdict()) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"explosions: {level} barrels={placed.Count} gone={gone} blasts={blasts} enemies={enemies} chain={lastBlastFrame / 60f:0.00}s frames={frames} {stats.Summary()} kills={run.Kills} money+={run.Player.money - killsBefore} objects={run.ObjectCount}"));
    }

    /// <summary>Points every <paramref name="step"/> units round the square of half side <paramref name="half"/>.</summary>
    private static void Ring(List<Vector3> spots, float half, float step)
    {
        var side = 2 * half;
        for (var d = 0f; d < 4 * side - 0.01f; d += step)
        {
            var along = d % side;
            var p = (int)(d / side) switch
            {
                0 => new Vector3(-half + along, 0, -half),
                1 => new Vector3(half, 0, -half + along),
                2 => new Vector3(half - along, 0, half),
                _ => new Vector3(-half, 0, half - along),
            };
            spots.Add(p);
        }
    }
}
