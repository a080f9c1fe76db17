using System.Collections;
using System.Numerics;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Routines;

namespace Holdout.Game;

/// <summary>
/// The explosion service. An explosion goes off a moment after it is requested, so a barrel killed by one blast
/// sets off its neighbour one step later and a row of barrels ripples instead of popping all at once.
/// </summary>
public sealed class Explosion : Component
{
    /// <summary>Time between a request and the blast.</summary>
    public const float FuseSeconds = 0.05f;

    /// <summary>How long the visual stays out of the pool, and the sound object in the scene.</summary>
    public const float VisualSeconds = 2f, SoundSeconds = 5f;

    /// <summary>The explosion impulse lifts bodies a little by lowering its apparent centre.</summary>
    public const float UpwardsModifier = 0.1f;

    public const float ShakeDuration = 0.25f, ShakeAmount = 0.7f, ShakeIntensity = 30f;

    private static readonly Wait Fuse = Wait.Seconds(FuseSeconds);

    private readonly List<RaycastHit> hits = new();

    public AudioClip explosionSFX = null!;
    public ObjectTemplate audioSourcePrefab = null!;

    public static Explosion inst = null!;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    /// <summary>Requests an explosion of <paramref name="data"/> at <paramref name="source"/>; it goes off 0.05 s later.</summary>
    public static void Explode(ExplosiveOptions data, Vector3 source) => inst.StartRoutine(inst.ExplodeRoutine(data, source));

    private IEnumerator ExplodeRoutine(ExplosiveOptions data, Vector3 source)
    {
        yield return Fuse;
        DamageAndPush(data, source);

        var visual = Pool.Spawn(ParticleManager.inst.explosion, source, Quaternion.Identity);
        var sphere = visual.GetComponent<ExplosionSphere>();
        if (sphere == null) yield break;
        sphere.startScale = new Vector3(2f * data.explosiveRange);
        Pool.Destroy(visual, VisualSeconds);
        LevelEvents.Exploded(this, source, data.explosiveRange);

        CameraEffects.inst.Shake(ShakeDuration, ShakeAmount, ShakeIntensity);

        var sound = Instantiate(audioSourcePrefab, source, Quaternion.Identity);
        var audioSource = sound.GetComponent<AudioSource>();
        if (audioSource != null && explosionSFX != null) AudioManager.inst.Play(audioSource, explosionSFX);
        Destroy(sound, SoundSeconds);
    }

    /// <summary>
    /// Flat damage to every enemy and prop in the sphere at <paramref name="source"/> and the column above it, and a
    /// push for every body there, the player's included. Nothing shields: there is no line-of-sight test.
    /// </summary>
    private void DamageAndPush(ExplosiveOptions data, Vector3 source)
    {
        // Safe to reuse: nothing below casts synchronously (a prop that dies only requests its own blast).
        Physics.SphereCastAll(source, data.explosiveRange, Vector3.UnitY, hits, float.PositiveInfinity,
            PhysicsWorld.DefaultRaycastLayers, QueryTriggers.UseGlobal);
        for (var i = 0; i < hits.Count; i++)
        {
            var hit = hits[i].SceneObject;
            if (hit.CompareTag(Projectile.EnemyTag)) hit.GetComponent<Enemy>()!.TakeDamage(data.explosiveDamage);
            else if (hit.CompareTag(Damageable.DamageableTag)) hit.GetComponent<Damageable>()!.TakeDamage(data.explosiveDamage);

            var body = hit.GetComponent<RigidBody>();
            if (body == null) continue;
            var s = Random.Range(-1f, 1f);
            body.AddExplosionForce(data.explosiveForce, source + Vector3.One * s, data.explosiveRange, UpwardsModifier);
        }
    }
}
