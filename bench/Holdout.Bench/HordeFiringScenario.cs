using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Game;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;

namespace Holdout.Bench;

/// <summary>
/// The horde with the player in it: 1,000 real enemies chasing over the navigation mesh while the player, from its
/// template with the shipped rifle, turns and fires by itself and its view fan is rebuilt every late update.
/// Killed enemies come back from the pool at the rim, so the horde stays full. Then the fan alone: one rebuild
/// at 1 ray per degree over 90 degrees, with walls in view so edges are refined.
/// </summary>
public sealed class HordeFiringScenario : IBenchScenario
{
    public string Name => "horde-firing";
    public string Description => "1,000 enemies chasing the player, who fires by itself: ms and bytes per frame; the view fan's cost";

    public void Run(BenchOptions options)
    {
        var count = options.Enemies ?? 1000;
        var frames = options.Frames ?? 600;
        var weaponName = options.Extra.GetValueOrDefault("weapon", "rifle");

        var sim = new Simulation(frameTime: 1f / 60, seed: options.Seed);
        sim.World.Presents = false;
        var templates = sim.World.Templates;
        GameTemplates.Register(templates);
        var assets = GameAssets.Load(Holdout.Game.Content.GameContent.FindDefaultDirectory(), templates);
        if (!assets.Succeeded)
        {
            Console.WriteLine(assets.Describe());
            return;
        }
        WeaponManager.StartNewRun();
        var scene = sim.NewScene("horde-firing");

        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 80) });
        floor.AddComponent<NavMeshSurface>();
        scene.Add(floor);
        // A few walls near the player, so the fan meets edges to refine.
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6;
            var wall = new SceneObject($"Wall{i}") { Layer = Projectile.StopLayer };
            wall.Transform.Position = new Vector3(MathF.Sin(a) * 5f, 1f, MathF.Cos(a) * 5f);
            wall.Transform.EulerAngles = new Vector3(0, a * 57.29578f, 0);
            wall.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 2, 0.4f) });
            scene.Add(wall);
        }

        var chaser = templates.Find(ShippedChaser.Name)!;
        var services = new SceneObject("Services");
        var pool = services.AddComponent<Pool>();
        pool.objects.Add(new PoolContainer(chaser, count));
        services.AddComponent<WeaponManager>().weaponScriptableObjects.AddRange(assets.Weapons);
        services.AddComponent<AudioManager>();
        services.AddComponent<ParticleManager>();
        scene.Add(services);

        var weapon = assets.Weapons.First(w => w.name == weaponName);
        var player = PlayerSetup.Place(scene, templates.Find(PlayerTemplate.Name)!, Vector3.Zero, weapon, null);
        player.maxHp = player.curHp = int.MaxValue / 2;
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 20, -14);
        camera.Transform.EulerAngles = new Vector3(55, 0, 0);
        scene.Add(camera);
        // --idle: the same horde with the player's view and firing switched off, to see their share.
        var idle = options.Extra.ContainsKey("idle");
        if (idle)
        {
            player.VIEW.Enabled = false;
            player.GetComponent<PlayerAttack>()!.Enabled = false;
        }
        sim.Frame();

        var random = new Random(options.Seed);
        var enemies = new List<Enemy>(count);
        Vector3 Rim()
        {
            var a = random.NextDouble() * Math.PI * 2;
            var r = 14 + random.NextDouble() * 22;
            return new Vector3((float)(Math.Sin(a) * r), 0, (float)(Math.Cos(a) * r));
        }
        Enemy Release()
        {
            var e = Pool.Spawn(chaser, Rim(), Quaternion.Identity).GetComponent<Enemy>()!;
            e.Initialize();
            return e;
        }
        for (var i = 0; i < count; i++) enemies.Add(Release());

        var kills = 0;
        var startMoney = player.money;
        var t = 0f;
        void Step()
        {
            // The pointer circles the screen's centre, so the player keeps turning through the horde.
            t += 1f / 60;
            sim.Input.PointerPosition = new Vector2(960 + 300 * MathF.Sin(t * 0.7f), 540 + 250 * MathF.Cos(t * 0.7f));
            for (var i = 0; i < enemies.Count; i++)
                if (!enemies[i].SceneObject.ActiveInHierarchy) enemies[i] = Release();
            player.curWeapon!.curAmmo = 1000;
        }

        for (var i = 0; i < 120; i++)
        {
            Step();
            sim.Frame();
        }
        var stats = new FrameStats();
        var check = new SceneCheck(Vector2.Zero, new Vector2(40, 40));
        var moneyBefore = player.money;
        // The harness keeps every log line and the game none: counted and let go each frame, outside the measure, so
        // the capture's growth is not taken for the game's.
        var captured = sim.World.Log.Captured!;
        captured.Clear();
        var lines = 0;
        for (var i = 0; i < frames; i++)
        {
            Step();
            stats.Begin();
            sim.Frame();
            stats.End();
            lines += captured.Count;
            captured.Clear();
            check.Frame(player.Transform, enemies);
        }
        if (!check.Verdict()) return;
        kills = (player.money - moneyBefore) / assets.Content.Get<EnemyDefinition>().Find(ShippedChaser.Name)!.pay;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"horde-firing: {count} enemies, {(idle ? "player idle" : weapon.displayName)}, frame: {stats.Summary()} kills={kills} in {frames} frames, " +
            $"diagnostic lines={(double)lines / frames:0.0}/frame"));

        if (idle) return;

        // The fan alone: 90 degrees at 1 ray per degree, walls in view.
        var view = player.VIEW;
        view.viewAngle = 90f;
        view.meshResolution = 1f;
        player.Transform.EulerAngles = Vector3.Zero;
        for (var i = 0; i < 200; i++) view.DrawFieldOfView();
        const int rebuilds = 5000;
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < rebuilds; i++) view.DrawFieldOfView();
        watch.Stop();
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"horde-firing: view fan 90 deg x 1 ray/deg ({view.ViewMesh.VertexCount - 1} outline points, {view.edgeResolveIterations} edge steps): " +
            $"{watch.Elapsed.TotalMilliseconds * 1000 / rebuilds:0.0} us per late update, alloc={(double)alloc / rebuilds:0.#}B"));
    }
}
