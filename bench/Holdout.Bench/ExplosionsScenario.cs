using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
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
/// with every ring of the block.
/// </summary>
public sealed class ExplosionsScenario : IBenchScenario
{
    public string Name => "explosions";
    public string Description => "a chain of barrel blasts through a crowd of enemies: ms and bytes per frame while it runs";

    public void Run(BenchOptions options)
    {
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
        for (var i = 0; i < enemies; i++)
        {
            var o = new SceneObject("Enemy") { Tag = "Enemy" };
            o.Transform.Position = new Vector3((float)(random.NextDouble() * 2 - 1) * -origin, 0, (float)(random.NextDouble() * 2 - 1) * 5f + (rows - 1) * spacing / 2);
            o.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            o.AddComponent<RigidBody>().FreezeRotation = true;
            var e = o.AddComponent<Enemy>();
            e.maxHp = e.curHp = int.MaxValue / 2;
            scene.Add(o);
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
        var frames = 0;
        // The last barrel's own blast comes a fuse after it is gone.
        var tail = 12;
        while ((scene.CountActiveNamed(PropTemplates.ExplosiveBarrelName) > 0 || tail-- > 0) && frames < 60 * 30)
        {
            chain.Begin();
            sim.Frame();
            chain.End();
            frames++;
        }
        var seconds = frames / 60f;
        Console.WriteLine($"explosions: {columns * rows} barrels ({columns} x {rows}), {enemies} enemies, {blasts} blasts over {seconds:0.00} s");
        Console.WriteLine($"  before the chain: {idle.Summary()}");
        Console.WriteLine($"  while it runs:    {chain.Summary()}");
    }
}
