/*
 * Builds weapon models in code, out of boxes, cylinders and spheres, and hands the builders to a
 * template registry. Register pairs each name constant with a builder method; a call to a builder
 * makes a new root, hangs its parts on it through Part and Barrel, and returns it without adding
 * it to a scene. Builders share only the constants and colours, so one weapon can be reshaped
 * without touching another. In each Part call the first vector is the part's centre, measured from
 * the grip, and the second its size.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using static Holdout.Game.Templates.PrimitiveParts;

namespace Holdout.Game.Templates;

/// <summary>
/// Every in-hand weapon visual, built from primitives and registered under the name weapon content gives it
/// ("visual"). Each is a detached root whose +z is the barrel's direction and whose origin is the grip, so it sits
/// in the hand point as it is.
/// </summary>
public static class WeaponVisualTemplates
{
    /// <summary>
    /// Each of these strings serves twice, as the registry key and as the name of the built root.
    /// Weapon content refers to the key, so a changed string has to change there too.
    /// </summary>
    public const string Pistol = "Pistol_Visual";
    public const string Rifle = "Rifle_Visual";
    public const string BurstRifle = "BurstRifle_Visual";
    public const string Shotgun = "Shotgun_Visual";
    public const string PlasmaLauncher = "PlasmaLauncher_Visual";
    public const string Smg = "Smg_Visual";
    public const string GrenadeLauncher = "GrenadeLauncher_Visual";
    public const string Flamethrower = "Flamethrower_Visual";
    public const string FrostGun = "FrostGun_Visual";

    /// <summary>
    /// The palette is shared between weapons: a new Gunmetal or Polymer recolours parts on several
    /// of them, while a colour such as Tank or Pilot touches one.
    /// </summary>
    private static readonly Color Gunmetal = new(0.2f, 0.21f, 0.23f);
    private static readonly Color Steel = new(0.45f, 0.47f, 0.5f);
    private static readonly Color Wood = new(0.45f, 0.28f, 0.15f);
    private static readonly Color Polymer = new(0.12f, 0.13f, 0.12f);
    private static readonly Color Plasma = new(0.3f, 0.85f, 1f);
    private static readonly Color Desert = new(0.6f, 0.52f, 0.36f);
    private static readonly Color Olive = new(0.33f, 0.38f, 0.2f);
    private static readonly Color Tank = new(0.75f, 0.22f, 0.12f);
    private static readonly Color Brass = new(0.8f, 0.62f, 0.25f);
    private static readonly Color Pilot = new(0.3f, 0.6f, 1f);
    private static readonly Color Frost = new(0.6f, 0.9f, 1f);
    private static readonly Color FrostBody = new(0.85f, 0.9f, 0.95f);

    /// <summary>
    /// Passes the builder methods themselves, not their results, so no model is built here. A new
    /// weapon needs its constant, its builder and a line here, or its name has nothing behind it.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(Pistol, BuildPistol);
        templates.Register(Rifle, BuildRifle);
        templates.Register(BurstRifle, BuildBurstRifle);
        templates.Register(Shotgun, BuildShotgun);
        templates.Register(PlasmaLauncher, BuildPlasmaLauncher);
        templates.Register(Smg, BuildSmg);
        templates.Register(GrenadeLauncher, BuildGrenadeLauncher);
        templates.Register(Flamethrower, BuildFlamethrower);
        templates.Register(FrostGun, BuildFrostGun);
    }

    /// <summary>
    /// The slide stands in for a barrel here. The grip's top, at y 0.04, reaches into the slide,
    /// whose underside is at 0.03, so no gap shows between them.
    /// </summary>
    private static SceneObject BuildPistol()
    {
        var root = new SceneObject(Pistol);
        Part(root, "Slide", PrimitiveShape.Box, new Vector3(0, 0.06f, 0.08f), new Vector3(0.05f, 0.06f, 0.2f), Gunmetal);
        Part(root, "Grip", PrimitiveShape.Box, new Vector3(0, -0.02f, 0), new Vector3(0.045f, 0.12f, 0.06f), Polymer);
        return root;
    }

    private static SceneObject BuildRifle()
    {
        var root = new SceneObject(Rifle);
        Part(root, "Receiver", PrimitiveShape.Box, new Vector3(0, 0.05f, 0.1f), new Vector3(0.07f, 0.09f, 0.4f), Polymer);
        // Barrel takes the centre, not the rear end. The receiver ends at z 0.1 + 0.4 / 2 = 0.3,
        // and a barrel 0.3 long centred at 0.45 runs from 0.3 to 0.6, so it starts flush. Changing
        // either length means moving this centre.
        Barrel(root, new Vector3(0, 0.06f, 0.45f), 0.3f, 0.02f, Gunmetal);
        Part(root, "Magazine", PrimitiveShape.Box, new Vector3(0, -0.04f, 0.16f), new Vector3(0.04f, 0.14f, 0.06f), Gunmetal);
        // Negative z is behind the grip. The stock spans -0.28 to -0.08 and so overlaps the
        // receiver's rear end at -0.1.
        Part(root, "Stock", PrimitiveShape.Box, new Vector3(0, 0.03f, -0.18f), new Vector3(0.05f, 0.1f, 0.2f), Polymer);
        return root;
    }

    private static SceneObject BuildBurstRifle()
    {
        var root = new SceneObject(BurstRifle);
        Part(root, "Receiver", PrimitiveShape.Box, new Vector3(0, 0.05f, 0.08f), new Vector3(0.08f, 0.1f, 0.36f), Desert);
        Barrel(root, new Vector3(0, 0.06f, 0.38f), 0.24f, 0.025f, Gunmetal);
        Part(root, "Scope", PrimitiveShape.Box, new Vector3(0, 0.13f, 0.1f), new Vector3(0.04f, 0.04f, 0.14f), Gunmetal);
        Part(root, "Magazine", PrimitiveShape.Box, new Vector3(0, -0.05f, 0.05f), new Vector3(0.04f, 0.13f, 0.07f), Polymer);
        return root;
    }

    private static SceneObject BuildShotgun()
    {
        var root = new SceneObject(Shotgun);
        Part(root, "Body", PrimitiveShape.Box, new Vector3(0, 0.05f, 0.05f), new Vector3(0.07f, 0.08f, 0.3f), Gunmetal);
        Barrel(root, new Vector3(0, 0.07f, 0.38f), 0.36f, 0.03f, Steel);
        // Hangs just under the barrel: its top, at y 0.045, overlaps the barrel's underside at
        // 0.04, so the two look joined.
        Part(root, "Pump", PrimitiveShape.Box, new Vector3(0, 0.02f, 0.32f), new Vector3(0.06f, 0.05f, 0.14f), Wood);
        Part(root, "Stock", PrimitiveShape.Box, new Vector3(0, 0.02f, -0.2f), new Vector3(0.06f, 0.1f, 0.22f), Wood);
        return root;
    }

    private static SceneObject BuildPlasmaLauncher()
    {
        var root = new SceneObject(PlasmaLauncher);
        Part(root, "Body", PrimitiveShape.Box, new Vector3(0, 0.06f, 0.1f), new Vector3(0.11f, 0.12f, 0.38f), Steel);
        Barrel(root, new Vector3(0, 0.06f, 0.38f), 0.18f, 0.045f, Gunmetal);
        // One number sets all three axes, which keeps the sphere round. Its lowest point, y 0.10,
        // lies below the body's top at 0.12, so it sits sunk into the body.
        Part(root, "Core", PrimitiveShape.Sphere, new Vector3(0, 0.14f, 0.06f), new Vector3(0.08f), Plasma);
        Part(root, "Grip", PrimitiveShape.Box, new Vector3(0, -0.03f, 0), new Vector3(0.05f, 0.12f, 0.06f), Polymer);
        return root;
    }

    private static SceneObject BuildSmg()
    {
        var root = new SceneObject(Smg);
        Part(root, "Receiver", PrimitiveShape.Box, new Vector3(0, 0.05f, 0.06f), new Vector3(0.06f, 0.08f, 0.26f), Polymer);
        Barrel(root, new Vector3(0, 0.06f, 0.25f), 0.12f, 0.018f, Gunmetal);
        // The long magazine under the grip is what tells it apart from the pistol at a glance.
        Part(root, "Magazine", PrimitiveShape.Box, new Vector3(0, -0.08f, 0.02f), new Vector3(0.035f, 0.2f, 0.05f), Gunmetal);
        // Only 0.02 wide against the receiver's 0.06, so it reads as a thin folding-style strut
        // rather than a full stock.
        Part(root, "Stock", PrimitiveShape.Box, new Vector3(0, 0.05f, -0.1f), new Vector3(0.02f, 0.05f, 0.12f), Gunmetal);
        return root;
    }

    private static SceneObject BuildGrenadeLauncher()
    {
        var root = new SceneObject(GrenadeLauncher);
        Part(root, "Frame", PrimitiveShape.Box, new Vector3(0, 0.04f, 0.04f), new Vector3(0.07f, 0.07f, 0.3f), Olive);
        // Size is given in the cylinder's own axes, before the turn: 0.16 across and 0.12 along y.
        // The 90 degrees about x then lay y along the barrel, so the drum fills z 0.04 to 0.16 and
        // bulges past the 0.07 wide frame on both sides.
        Part(root, "Drum", PrimitiveShape.Cylinder, new Vector3(0, 0.07f, 0.1f), new Vector3(0.16f, 0.12f, 0.16f), Gunmetal).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Barrel(root, new Vector3(0, 0.08f, 0.3f), 0.22f, 0.05f, Olive);
        Part(root, "Grip", PrimitiveShape.Box, new Vector3(0, -0.04f, 0), new Vector3(0.05f, 0.12f, 0.06f), Polymer);
        return root;
    }

    private static SceneObject BuildFlamethrower()
    {
        var root = new SceneObject(Flamethrower);
        Part(root, "Body", PrimitiveShape.Box, new Vector3(0, 0.05f, 0.08f), new Vector3(0.07f, 0.07f, 0.34f), Gunmetal);
        // Laid along the barrel like the drum, so the middle size, 0.26, becomes its length and it
        // runs under the body from z -0.03 to 0.23.
        Part(root, "Tank", PrimitiveShape.Cylinder, new Vector3(0, -0.04f, 0.1f), new Vector3(0.1f, 0.26f, 0.1f), Tank).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Barrel(root, new Vector3(0, 0.06f, 0.34f), 0.16f, 0.035f, Brass);
        // The barrel ends at z 0.34 + 0.16 / 2 = 0.42; centred at 0.43, this small sphere peeks
        // out at the muzzle, low on its rim.
        Part(root, "Pilot", PrimitiveShape.Sphere, new Vector3(0, 0.04f, 0.43f), new Vector3(0.04f), Pilot);
        return root;
    }

    private static SceneObject BuildFrostGun()
    {
        var root = new SceneObject(FrostGun);
        Part(root, "Body", PrimitiveShape.Box, new Vector3(0, 0.05f, 0.06f), new Vector3(0.08f, 0.09f, 0.28f), FrostBody);
        // Both coils share the barrel's height, y 0.06, and are 0.09 across against its 0.04, so
        // the barrel passes through them and they show as rings. Each is 0.03 thick, and centres
        // 0.06 apart leave a gap of 0.03.
        Part(root, "Coil1", PrimitiveShape.Cylinder, new Vector3(0, 0.06f, 0.24f), new Vector3(0.09f, 0.03f, 0.09f), Frost).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part(root, "Coil2", PrimitiveShape.Cylinder, new Vector3(0, 0.06f, 0.3f), new Vector3(0.09f, 0.03f, 0.09f), Frost).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Barrel(root, new Vector3(0, 0.06f, 0.3f), 0.2f, 0.02f, Gunmetal);
        Part(root, "Grip", PrimitiveShape.Box, new Vector3(0, -0.03f, 0), new Vector3(0.05f, 0.12f, 0.06f), Polymer);
        return root;
    }

    /// <summary>A barrel along +z: the cylinder primitive stands on y, so it is laid down.</summary>
    private static void Barrel(SceneObject root, Vector3 centre, float length, float radius, Color color) =>
        Part(root, "Barrel", PrimitiveShape.Cylinder, centre, new Vector3(radius * 2, length, radius * 2), color)
            .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
}
