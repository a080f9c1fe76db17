using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>A projectile definition: what a weapon's shots are and what they do. Shared, never written at run time.</summary>
public sealed class ProjectileScriptableObject
{
    /// <summary>The asset's own name (its file name), by which weapon definitions refer to it.</summary>
    public string name = "";

    /// <summary>Type of projectile.</summary>
    public ProjectileType type = ProjectileType.Raycast;

    /// <summary>Damage dealt on impact.</summary>
    public int damage;

    /// <summary>Projectile velocity when shot (type = Projectile).</summary>
    public float speed;

    /// <summary>Duration until the projectile gets destroyed (type = Projectile).</summary>
    public float destroyTime = 2f;

    /// <summary>Length of the raycast to hit enemies (type = Raycast).</summary>
    public float raycastLength = 10f;

    /// <summary>Are there multiple projectiles?</summary>
    public bool shootMultipleProjectiles;

    /// <summary>Multiple projectiles data.</summary>
    public MultipleProj multipleProjectiles = new();

    /// <summary>The projectile's object: carries a <see cref="Projectile"/> and a rigid body.</summary>
    public ObjectTemplate? projectilePrefab;

    /// <summary>Do we draw a projectile trail when shot?</summary>
    public bool drawTrail;

    /// <summary>Projectile trail data.</summary>
    public ProjTrail trail = new();

    /// <summary>Do we apply effects to hit entities? (Rays only: projectiles always apply them.)</summary>
    public bool applyEffects;

    /// <summary>Effects to apply to hit entities.</summary>
    public EffectScriptableObject[] effectsToApply = [];

    public override string ToString() => name;
}
