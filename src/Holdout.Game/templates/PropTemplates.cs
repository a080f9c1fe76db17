/*
 * Assembles a crate and a barrel in code, wrapped as templates whose lambdas return a new object
 * on each run. A lambda adds the collider, rigid body and Damageable first, then fills in health,
 * break sound and burst, and last hangs the visible parts on the root. The copies share the static
 * materials, the clips kept by PropSounds and the burst templates of PropParticles, so changing
 * one of those changes what other copies use. Register hands the props and their bursts to the
 * registry together.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using static Holdout.Game.Templates.PrimitiveParts;

namespace Holdout.Game.Templates;

/// <summary>
/// Destructible props. Both ride on rigid bodies, so blasts throw crates about and shove barrels before they
/// burst. The pivot is at the bottom, so a prop placed at floor height stands on the floor.
/// </summary>
public static class PropTemplates
{
    public const string WoodenCrateName = "WoodenCrate";
    public const string ExplosiveBarrelName = "ExplosiveBarrel";

    /// <summary>
    /// Both health totals are below the 60 damage BarrelBlast is built with, so raising either past
    /// 60 changes which props one full-strength blast can break.
    /// </summary>
    public const int CrateHealth = 30;
    public const int BarrelHealth = 20;

    /// <summary>A barrel's blast: enough to kill the common enemies standing next to it and set off its neighbours.</summary>
    public static ExplosiveOptions BarrelBlast() => new(damage: 60, range: 5f, force: 14f);

    /// <summary>
    /// Static fields initialise in the order they are written, so the colours must stay above the
    /// materials that read them.
    /// </summary>
    private static readonly Color Wood = new(0.62f, 0.43f, 0.24f), WoodDark = new(0.45f, 0.3f, 0.16f);
    private static readonly Color BarrelRed = new(0.78f, 0.14f, 0.1f), Steel = new(0.35f, 0.36f, 0.38f);
    private static readonly Color Hazard = new(0.95f, 0.78f, 0.1f);

    // Shared by every copy: nothing changes a prop's look while it stands.
    private static readonly Material CrateBoards = new("CrateBoards", Wood) { Surface = SurfaceKind.Wood };
    private static readonly Material CrateSlats = new("CrateSlats", WoodDark) { Surface = SurfaceKind.Wood, PatternScale = 0.6f };
    private static readonly Material BarrelSheet = new("BarrelSheet", BarrelRed) { Surface = SurfaceKind.Metal, PatternScale = 0.5f };
    private static readonly Material BarrelRim = new("BarrelRim", Steel) { Surface = SurfaceKind.Plates };
    private static readonly Material BarrelWarning = new("BarrelWarning", Hazard) { Surface = SurfaceKind.Hazard, PatternScale = 0.3f };

    public static readonly ObjectTemplate WoodenCrate = new(WoodenCrateName, () =>
    {
        // Collider, body and slats all derive from this one measure, so the crate can be resized
        // here and stays in proportion.
        const float size = 1.2f;
        var o = new SceneObject { Tag = Damageable.DamageableTag };
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        // Raising the centre by half the size puts the box between y = 0 and y = 1.2, which keeps
        // the pivot at the bottom.
        box.Center = new Vector3(0, size / 2, 0);
        o.AddComponent<RigidBody>().Mass = 15f;
        var prop = o.AddComponent<Damageable>();
        prop.health = CrateHealth;
        prop.explosive = false;
        // PropSounds builds the clip on first read, so the first crate may pay for the synthesis
        // and later ones reuse it.
        prop.destroySFX = PropSounds.WoodBreak;
        prop.destroyParticle = PropParticles.CrateSplinters;

        o.AddComponent<BlobShadow>().Radius = 0.9f;
        // The body is 96% of the collider: its faces lie 0.576 from the centre, behind slats
        // centred at 0.6, so the two never share a plane.
        Part(o, "Body", PrimitiveShape.Box, new Vector3(0, size / 2, 0), new Vector3(size * 0.96f), CrateBoards);
        // Darker slats across each side show it is a crate, not a block.
        Part(o, "SlatFront", PrimitiveShape.Box, new Vector3(0, size / 2, -size / 2), new Vector3(size, 0.16f, 0.04f), CrateSlats);
        Part(o, "SlatBack", PrimitiveShape.Box, new Vector3(0, size / 2, size / 2), new Vector3(size, 0.16f, 0.04f), CrateSlats);
        Part(o, "SlatLeft", PrimitiveShape.Box, new Vector3(-size / 2, size / 2, 0), new Vector3(0.04f, 0.16f, size), CrateSlats);
        Part(o, "SlatRight", PrimitiveShape.Box, new Vector3(size / 2, size / 2, 0), new Vector3(0.04f, 0.16f, size), CrateSlats);
        return o;
    });

    public static readonly ObjectTemplate ExplosiveBarrel = new(ExplosiveBarrelName, () =>
    {
        const float height = 1.3f, radius = 0.45f;
        var o = new SceneObject { Tag = Damageable.DamageableTag };
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0, height / 2, 0);
        var body = o.AddComponent<RigidBody>();
        body.Mass = 25f;
        // The capsule has a rounded end and no flat base to stand on, so rotation is locked to
        // keep a shoved barrel upright.
        body.FreezeRotation = true;
        var prop = o.AddComponent<Damageable>();
        prop.health = BarrelHealth;
        prop.explosive = true;
        // BarrelBlast makes new options on each call, so barrels do not share one instance.
        prop.explosiveData = BarrelBlast();
        prop.destroySFX = PropSounds.BarrelBurst;
        prop.destroyParticle = PropParticles.BarrelFireball;

        o.AddComponent<BlobShadow>().Radius = 0.6f;
        Part(o, "Body", PrimitiveShape.Cylinder, new Vector3(0, height / 2, 0), new Vector3(radius * 2, height, radius * 2), BarrelSheet);
        // The widths step outwards so the layers do not coincide: sheet 0.9, hazard band 0.9135,
        // rims 0.927. The rim is centred 0.05 below the top and is 0.08 high, so it spans 1.21 to
        // 1.29 and stays within the 1.3 height.
        Part(o, "RimTop", PrimitiveShape.Cylinder, new Vector3(0, height - 0.05f, 0), new Vector3(radius * 2.06f, 0.08f, radius * 2.06f), BarrelRim);
        Part(o, "RimBottom", PrimitiveShape.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(radius * 2.06f, 0.08f, radius * 2.06f), BarrelRim);
        Part(o, "HazardBand", PrimitiveShape.Cylinder, new Vector3(0, height * 0.62f, 0), new Vector3(radius * 2.03f, 0.16f, radius * 2.03f), BarrelWarning);
        return o;
    });

    /// <summary>
    /// Includes the burst templates the props refer to, so a caller need not register PropParticles
    /// separately.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(WoodenCrate);
        templates.Register(ExplosiveBarrel);
        PropParticles.Register(templates);
    }
}
