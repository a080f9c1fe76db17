/*
 * Builds a small simulated scene in which a pooled enemy can chase, bleed, sound, die and pay. The
 * constructor adds a floor with a navigation surface, one object carrying the services and then
 * the player, and steps a single frame, so a test starts from a scene that has already run.
 * Release then takes an enemy from the pool and starts its life. The Blood and Burning templates
 * report to one shared list, from which a test reads how often, where and in which order effects
 * were handed out.
 */
using System.Numerics;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Scenes;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Enemies;

/// <summary>
/// A floor, the pool, blood and sound services, the spawner's count and a player: what an enemy's life touches.
/// Enemies are the real templates, released through the pool as the spawner does.
/// </summary>
internal sealed class EnemyFixture
{
    public readonly Simulation Sim = new(frameTime: 1f / 60, seed: 4);
    public readonly Scene Scene;
    public readonly Player Player;
    public readonly EnemySpawner Spawner;
    public readonly AudioManager Audio;
    /// <summary>
    /// Name, position and facing as they were at the moment of activation, oldest first.
    /// </summary>
    public readonly List<(string name, Vector3 position, Vector3 forward)> Handouts = new();
    public readonly ObjectTemplate Blood;
    public readonly ObjectTemplate Burning;

    /// <summary>
    /// Left out, the player stands 30 units along +z from the origin, where Release puts enemies by
    /// default.
    /// </summary>
    public EnemyFixture(Vector3? playerAt = null)
    {
        Scene = Sim.NewScene();
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        // The box is one unit high, so its centre at -0.5 puts the floor's top at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<NavMeshSurface>();
        Scene.Add(floor);

        var services = new SceneObject("Services");
        services.AddComponent<Pool>();
        Spawner = services.AddComponent<EnemySpawner>();
        Audio = services.AddComponent<AudioManager>();
        Audio.enemyImpactSFX = [Clip("hit1"), Clip("hit2")];
        Audio.enemyDeathSFX = [Clip("death")];
        var particles = services.AddComponent<ParticleManager>();
        Blood = Recorded("Blood");
        Burning = Recorded("Burning");
        particles.bloodImpact = Blood;
        Scene.Add(services);

        var player = new SceneObject(EnemyAI.TargetName) { Tag = "Player" };
        player.Transform.Position = playerAt ?? new Vector3(0, 0, 30);
        Player = player.AddComponent<Player>();
        Player.maxHp = Player.curHp = 1000;
        var hand = new SceneObject("WeaponPos");
        hand.Transform.SetParent(player.Transform, false);
        Player.weaponPos = hand;
        Scene.Add(player);
        Sim.Frame();
    }

    /// <summary>A wall standing on the floor, with the floor's navigation mesh baked again round it.</summary>
    public void Wall(Vector3 centre, Vector3 size)
    {
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>().Size = size;
        // The given centre is the foot of the wall: a wall 3 high is raised by 1.5 to stand on it.
        wall.Transform.Position = centre + new Vector3(0, size.Y / 2, 0);
        Scene.Add(wall);
        Scene.NavMeshSurface!.Rebake();
    }

    private static AudioClip Clip(string name) => new(name, new float[441]);

    private ObjectTemplate Recorded(string name) => new(name, () =>
    {
        var o = new SceneObject();
        o.AddComponent(new Recorder { Handouts = Handouts });
        return o;
    });

    private sealed class Recorder : Component
    {
        public List<(string, Vector3, Vector3)> Handouts = null!;
        /// <summary>
        /// Runs at activation, not at construction, so a copy the pool uses again is counted again.
        /// </summary>
        protected override void OnActivate() => Handouts.Add((SceneObject.Name, Transform.Position, Transform.Forward));
    }

    public int HandoutsOf(string name) => Handouts.Count(h => h.name == name);

    /// <summary>Releases an enemy as the spawner does: from the pool, then a new life.</summary>
    public Enemy Release(ObjectTemplate? template = null, Vector3? at = null)
    {
        var o = Pool.Spawn(template ?? ShippedEnemies.ChaserTemplate, at ?? Vector3.Zero, Quaternion.Identity);
        var e = o.GetComponent<Enemy>()!;
        e.Initialize();
        return e;
    }
}
