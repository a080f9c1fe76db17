/*
 * Builds a small world in which explosions, props and enemies can be tried without a level. The
 * constructor sets up the services on one object before adding it to the scene, and gives them
 * sound and debris templates that carry recorder components. These recorders write to Blasts and
 * Handouts as their objects come to life. Tests place things with the helpers, run frames on Sim
 * and then read the two lists. The services keep class-level instances, so use one arena at a
 * time.
 */
using System.Numerics;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Game;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Combat;

/// <summary>
/// A floor, the services an explosion talks to (pool, explosion, particles, audio, camera shake) and helpers to
/// place enemies, props and the player. Every explosion's sound object is recorded, so a test can tell how many
/// blasts went off, when and where.
/// </summary>
internal sealed class CombatArena
{
    public readonly Simulation Sim;
    public readonly Scene Scene;
    public readonly Explosion Explosion;
    /// <summary>
    /// Time and position are copied when the sound object is created, so they stay those of the
    /// blast whatever later becomes of the object.
    /// </summary>
    public readonly List<(float time, Vector3 position, AudioSource source)> Blasts = new();

    /// <summary>Each time a pooled one-shot source or a prop's debris is handed out: its template and the object.</summary>
    public readonly List<(string what, SceneObject obj)> Handouts = new();

    public readonly ObjectTemplate Debris;

    public CombatArena(int seed = 1)
    {
        Sim = new Simulation(frameTime: 1f / 60, seed: seed);
        Scene = Sim.NewScene();

        var floor = new SceneObject("Floor");
        // One unit thick and centred at -0.5, so its top is at y = 0, the height at which feet and
        // props are placed.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        Scene.Add(floor);

        var services = new SceneObject("Services");
        services.AddComponent<Pool>();
        Explosion = services.AddComponent<Explosion>();
        Explosion.explosionSFX = PropSounds.Explosion;
        Explosion.audioSourcePrefab = new ObjectTemplate(ExplosionTemplates.SoundSourceName, () =>
        {
            var o = new SceneObject();
            var source = o.AddComponent<AudioSource>();
            o.AddComponent(new BlastRecorder { Arena = this, Source = source });
            return o;
        });
        var particles = services.AddComponent<ParticleManager>();
        particles.explosion = ExplosionTemplates.Sphere;
        particles.bloodImpact = new ObjectTemplate("Blood", () => new SceneObject());
        var audio = services.AddComponent<AudioManager>();
        audio.audioSourcePrefab = Recorded("OneShotAudio", withSource: true);
        Debris = Recorded("Debris", withSource: false);
        Scene.Add(services);

        var rig = new SceneObject("CameraRig");
        rig.AddComponent<CameraEffects>();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.SetParent(rig.Transform, false);
        Scene.Add(rig);
    }

    /// <summary>
    /// The factory leaves the object unnamed. The recorder stores the name the object has from its
    /// template by the time it is activated.
    /// </summary>
    private ObjectTemplate Recorded(string name, bool withSource) => new(name, () =>
    {
        var o = new SceneObject();
        if (withSource) o.AddComponent<AudioSource>();
        o.AddComponent(new HandoutRecorder { Arena = this });
        return o;
    });

    private sealed class HandoutRecorder : Component
    {
        public CombatArena Arena = null!;
        /// <summary>
        /// Runs at each activation, so an object handed out again counts again, and so do copies
        /// the pool makes ahead. Tests that count handouts clear the list after the first frame to
        /// leave those out.
        /// </summary>
        protected override void OnActivate() => Arena.Handouts.Add((SceneObject.Name, SceneObject));
    }

    public int HandoutsOf(string what) => Handouts.Count(h => h.what == what);

    private sealed class BlastRecorder : Component
    {
        public CombatArena Arena = null!;
        public AudioSource Source = null!;
        /// <summary>
        /// Runs once per created object, so the list counts blasts only as long as each blast makes
        /// a new sound object instead of reusing one.
        /// </summary>
        protected override void OnCreate() => Arena.Blasts.Add((Time.Time, Transform.Position, Source));
    }

    /// <summary>An upright enemy, 2 units tall with its feet at <paramref name="feet"/>.</summary>
    public Enemy Enemy(Vector3 feet, int hp = 1000)
    {
        var o = new SceneObject("Enemy") { Tag = "Enemy" };
        o.Transform.Position = feet;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        // Keeps the capsule upright when something pushes it.
        o.AddComponent<RigidBody>().FreezeRotation = true;
        var enemy = o.AddComponent<Enemy>();
        enemy.maxHp = enemy.curHp = hp;
        enemy.moveSpeed = 4f;
        Scene.Add(o);
        return enemy;
    }

    /// <summary>A static wall-like object: a box collider on the given layer, no rigid body.</summary>
    public SceneObject Wall(Vector3 position, int layer = 10)
    {
        var o = new SceneObject("Wall") { Layer = layer };
        o.Transform.Position = position;
        // 3 units high, so a position with y = 1.5 stands it on the floor.
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 6);
        return Scene.Add(o);
    }

    /// <summary>
    /// The template must put a Damageable on its root object. Without one the result is null
    /// despite the return type, and the test fails only where it first uses it.
    /// </summary>
    public Damageable Prop(ObjectTemplate template, Vector3 position) =>
        Scene.Instantiate(template, position, Quaternion.Identity).GetComponent<Damageable>()!;

    public Damageable Barrel(Vector3 position) => Prop(PropTemplates.ExplosiveBarrel, position);

    public static ExplosiveOptions Blast(int damage = 50, float range = 5f, float force = 0f) => new(damage, range, force);
}
