using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>A projectile definition: what a weapon's shots are and what they do. Shared, never written at run time.</summary>
public sealed class ProjectileScriptableObject
{
    /// <summary>The asset's own name (its file name), by which weapon definitions refer to it.</summary>
    public string name = "";

    /// <summary>An instant ray, or a pooled object that flies.</summary>
    public ProjectileType type = ProjectileType.Raycast;

    /// <summary>Health taken from each enemy or prop a shot hits.</summary>
    public int damage;

    /// <summary>Units per second at launch (type = Projectile).</summary>
    public float speed;

    /// <summary>Seconds of flight before the shot goes back to the pool (type = Projectile).</summary>
    public float destroyTime = 2f;

    /// <summary>How far a ray shot reaches (type = Raycast).</summary>
    public float raycastLength = 10f;

    /// <summary>Each shot fires the spread described by <see cref="multipleProjectiles"/> instead of one.</summary>
    public bool shootMultipleProjectiles;

    public MultipleProj multipleProjectiles = new();

    /// <summary>The projectile's object: carries a <see cref="Projectile"/> and a rigid body.</summary>
    public ObjectTemplate? projectilePrefab;

    /// <summary>A ray shot leaves a short-lived line along its path.</summary>
    public bool drawTrail;

    public ProjTrail trail = new();

    /// <summary>Whether ray hits apply <see cref="effectsToApply"/>; projectiles always apply them.</summary>
    public bool applyEffects;

    public EffectScriptableObject[] effectsToApply = [];

    public override string ToString() => name;
}
