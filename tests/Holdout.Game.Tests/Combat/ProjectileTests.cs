/*
 * Checks projectiles that fly as pooled scene objects: how long they live, what stops them, and
 * what a hit does to health, velocity and effects. Most tests equip a weapon with a Bolt record,
 * place a target ahead of the hand, call Fire and run the simulation until the shot has arrived.
 * At 15 units per second a bolt covers 5 units in a third of a second, well within its default
 * life of 2 seconds. A bolt that hits or expires goes inactive, and LiveBolt then returns null.
 * The two lifetime tests spawn the bolt straight from the pool instead.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Game;
using Holdout.Game.Templates;
using Holdout.Game.Tests.Players;

namespace Holdout.Game.Tests.Combat;

public sealed class ProjectileTests
{
    private readonly PlayerFixture f = new();
    private readonly ObjectTemplate bolt;
    private Game.Player P => f.Player;
    private PlayerAttack Attack => P.GetComponent<PlayerAttack>()!;

    public ProjectileTests()
    {
        // The template has to be registered before Find can return it. The same instance then
        // serves the weapon records and the direct spawns.
        var templates = new TemplateRegistry();
        ProjectileTemplates.Register(templates);
        bolt = templates.Find(ProjectileTemplates.PlasmaBolt)!;
        // Only the shots a test fires: the view cone would fire at its enemies by itself.
        P.VIEW.DiscardVisibleTargets();
    }

    private ProjectileScriptableObject Bolt(float destroyTime = 2f, bool applyEffects = false, params EffectScriptableObject[] effects) => new()
    {
        name = "bolt",
        type = ProjectileType.Projectile,
        damage = 30,
        speed = 15,
        destroyTime = destroyTime,
        projectilePrefab = bolt,
        applyEffects = applyEffects,
        effectsToApply = effects,
    };

    private Weapon Equip(ProjectileScriptableObject p, float knockback = 5f)
    {
        var w = new Weapon(new WeaponScriptableObject
        {
            displayName = "Launcher", typeOfWeapon = WeaponType.Automatic, totalAmmo = 100, clipSize = 10,
            shootFrequency = 0.1f, accuracy = 0, enemyKnockback = knockback, projectile = p,
        }, 30);
        P.curWeapon = w;
        return w;
    }

    /// <summary>
    /// The position is that of the feet, as the capsule is 1.8 high and centred 0.9 up. With
    /// gravity off the enemy stays where it is put, and its velocity can be read as the push of a
    /// hit.
    /// </summary>
    private Enemy Enemy(Vector3 position, int hp = 100)
    {
        var o = new SceneObject("Zombie") { Tag = Projectile.EnemyTag };
        o.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        var e = o.AddComponent<Enemy>();
        e.curHp = e.maxHp = hp;
        o.Transform.Position = position;
        f.Scene.Add(o);
        return e;
    }

    private SceneObject Block(string name, Vector3 centre, int layer = 0, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.AddComponent(new BoxCollider { Size = new Vector3(3, 3, 0.3f) });
        o.Transform.Position = centre;
        f.Scene.Add(o);
        return o;
    }

    /// <summary>
    /// The wait of 0.2 seconds is longer than the weapon's interval of 0.1, so the shot gate is
    /// open, and it gives newly added targets some frames before the bolt flies.
    /// </summary>
    private void Fire()
    {
        f.Sim.Seconds(0.2f);
        Attack.TryToUseWeapon(false);
    }

    private SceneObject? LiveBolt() => f.Scene.Find(ProjectileTemplates.PlasmaBolt);

    /// <summary>
    /// Samples the shot on each fixed step instead of once a frame, so the end of its life can be
    /// placed to the step. Alive has to be set before the object joins the scene, or the first
    /// samples would record false.
    /// </summary>
    private sealed class Probe : Component
    {
        public Func<bool> Alive = () => false;
        public readonly List<(float time, bool alive)> Steps = new();
        protected override void FixedStep() => Steps.Add((Time.Time, Alive()));
    }

    [Fact]
    public void Lifetime_EndsOnTheFirstFixedStepStrictlyAfterDestroyTime()
    {
        // Well away from anything it could touch.
        var p = Bolt(destroyTime: 2f);
        p.speed = 0;
        // Brings the clock to exactly 10: short frames up to about 9.9, then one frame of whatever
        // is left. The expiry is then exactly 12 and can be compared without a tolerance.
        f.Sim.Host.FrameTime = 0.02f;
        f.Sim.RunUntil(() => f.Sim.Time >= 9.9f, 20f);
        f.Sim.Host.FrameTime = 10f - f.Sim.Time;
        f.Sim.Frame();
        f.Sim.Host.FrameTime = 0.02f;
        Assert.Equal(10f, f.Sim.Time);

        var shot = Pool.Spawn(bolt, new Vector3(20, 5, 20), Quaternion.Identity);
        var projectile = shot.GetComponent<Projectile>()!;
        projectile.SetValues(p);
        // SetValues turns the record's duration into an absolute game time: 10 + 2.
        Assert.Equal(12f, projectile.destroyTime);
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        probe.Alive = () => shot.ActiveInHierarchy;
        f.Scene.Add(probe.SceneObject);

        f.Sim.Seconds(2.1f);

        // The limit is strict: the last step up to 12 must still see the shot, and the first step
        // after it, before 12.03, must not.
        var last = probe.Steps.FindLast(s => s.alive);
        var first = probe.Steps.Find(s => !s.alive);
        Assert.True(last.time <= 12f, $"alive until {last.time}");
        Assert.True(last.time >= 11.99f, $"alive until {last.time}");
        Assert.True(first.time > 12f && first.time < 12.03f, $"returned at {first.time}");
    }

    /// <summary>
    /// A spawned bolt that is given no record falls back to a life of 1 second, checked from both
    /// sides at 0.9 and 1.1.
    /// </summary>
    [Fact]
    public void WithoutSetValues_AProjectileLivesOneSecond()
    {
        var shot = Pool.Spawn(bolt, new Vector3(20, 5, 20), Quaternion.Identity);
        f.Sim.Seconds(0.9f);
        Assert.True(shot.ActiveInHierarchy);
        f.Sim.Seconds(0.2f);
        Assert.False(shot.ActiveInHierarchy);
    }

    /// <summary>
    /// The fence has neither the stop layer nor a tag that takes damage, so the bolt flies through
    /// it and takes 30 from the enemy's 100.
    /// </summary>
    [Fact]
    public void Projectile_PassesThroughUntaggedColliders_AndHitsTheEnemyBehind()
    {
        Equip(Bolt());
        var hand = P.weaponPos.Transform.Position;
        Block("Fence", hand + new Vector3(0, 0, 2));
        var enemy = Enemy(new Vector3(hand.X, 0, hand.Z + 5));
        Fire();
        Assert.NotNull(LiveBolt());

        f.Sim.Seconds(1f);

        Assert.Equal(70, enemy.curHp);
        Assert.Null(LiveBolt());
        // The blood faces against the player's facing, not along the flight.
        var blood = f.Scene.Find("Blood")!;
        Assert.True(Vector3.Distance(-P.Transform.Forward, blood.Transform.Forward) < 1e-3f);
    }

    /// <summary>
    /// The layout is that of the fence test; the layer alone makes the block stop the bolt, so the
    /// enemy behind keeps its 100.
    /// </summary>
    [Fact]
    public void WallOnTheStopLayer_TakesTheProjectile_WithoutDamage()
    {
        Equip(Bolt());
        var hand = P.weaponPos.Transform.Position;
        Block("Wall", hand + new Vector3(0, 0, 2), layer: Projectile.StopLayer);
        var enemy = Enemy(new Vector3(hand.X, 0, hand.Z + 5));
        Fire();
        f.Sim.Seconds(1f);
        Assert.Equal(100, enemy.curHp);
        Assert.Null(LiveBolt());
    }

    [Fact]
    public void DamageableProp_TakesTheHit()
    {
        Equip(Bolt());
        var hand = P.weaponPos.Transform.Position;
        var crate = Block("Crate", hand + new Vector3(0, 0, 2), tag: Projectile.DamageableTag);
        var prop = crate.AddComponent<Damageable>();
        prop.health = 100;
        Fire();
        f.Sim.Seconds(0.5f);
        Assert.Equal(70, prop.health);
        Assert.Null(LiveBolt());
    }

    /// <summary>
    /// The weapon is swapped while the bolt is in the air, and the push must still be 6 divided by
    /// the mass, not 50. Running just until the hit reads the velocity before later frames can
    /// change it.
    /// </summary>
    [Fact]
    public void Knockback_IsThatOfTheWeaponCurrentAtFiring()
    {
        Equip(Bolt(), knockback: 6f);
        var hand = P.weaponPos.Transform.Position;
        var enemy = Enemy(new Vector3(hand.X, 0, hand.Z + 4));
        Fire();
        Equip(Bolt(), knockback: 50f);
        f.Sim.RunUntil(() => enemy.curHp < 100, 1f);

        var push = enemy.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(6f / enemy.GetComponent<RigidBody>()!.Mass, push.Length(), 1);
        Assert.True(push.Z > 0);
    }

    /// <summary>
    /// A projectile applies its effects even with the flag off, while a ray needs it on. The ray
    /// length of 10 covers the enemy 4 units ahead, so the hit happens in each row and the effect
    /// is what differs.
    /// </summary>
    [Theory]
    [InlineData(ProjectileType.Projectile, false, true)]
    [InlineData(ProjectileType.Raycast, false, false)]
    [InlineData(ProjectileType.Raycast, true, true)]
    public void HitEffects_ProjectilesAlwaysApplyThem_RaysOnlyWhenAsked(ProjectileType type, bool applyEffects, bool applied)
    {
        var burn = new EffectScriptableObject
        {
            name = "burn", damageOverTime = true, duration = 3f,
            damageOverTimeOptions = new DamageOverTime { damage = 1, damageRate = 1f },
        };
        var p = Bolt(applyEffects: applyEffects, effects: burn);
        p.type = type;
        p.raycastLength = 10;
        Equip(p);
        var hand = P.weaponPos.Transform.Position;
        var enemy = Enemy(new Vector3(hand.X, 0, hand.Z + 4));
        Fire();
        f.Sim.RunUntil(() => enemy.curHp < 100, 1f);
        f.Sim.Frame();
        Assert.Equal(applied, enemy.HasDamageOverTimeEffect);
    }
}
