/*
 * Builds four in-hand weapon models out of boxes, cylinders and spheres, and registers a builder
 * for each under its visual name. Each builder creates a root object, hangs the parts on it with
 * Part and Barrel, and returns the root. Positions are relative to that root, so moving the grip
 * point means shifting all the parts of a weapon together. Part, Barrel and the shared Polymer and
 * Gunmetal colours come in through the static usings.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using static Holdout.Game.Templates.PrimitiveParts;
using static Holdout.Game.Templates.WeaponVisualTemplates;

namespace Holdout.Game.Templates;

/// <summary>
/// In-hand visuals of the SMG, the grenade launcher, the flamethrower and the frost gun, built from primitives.
/// Like the other weapon visuals, +z is the barrel's direction and the origin is the grip.
/// </summary>
public static class ArsenalVisuals
{
    /// <summary>
    /// Each name serves both as the registration key and as the name of the root object its builder
    /// makes.
    /// </summary>
    public const string Smg = "Smg_Visual";
    public const string GrenadeLauncher = "GrenadeLauncher_Visual";
    public const string Flamethrower = "Flamethrower_Visual";
    public const string FrostGun = "FrostGun_Visual";

    /// <summary>
    /// Colours used only by these four weapons.
    /// </summary>
    private static readonly Color Olive = new(0.33f, 0.38f, 0.2f);
    private static readonly Color Tank = new(0.75f, 0.22f, 0.12f);
    private static readonly Color Brass = new(0.8f, 0.62f, 0.25f);
    private static readonly Color Pilot = new(0.3f, 0.6f, 1f);
    private static readonly Color Frost = new(0.6f, 0.9f, 1f);
    private static readonly Color FrostBody = new(0.85f, 0.9f, 0.95f);

    /// <summary>
    /// Passes the build methods themselves, not finished objects.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(Smg, BuildSmg);
        templates.Register(GrenadeLauncher, BuildGrenadeLauncher);
        templates.Register(Flamethrower, BuildFlamethrower);
        templates.Register(FrostGun, BuildFrostGun);
    }

    /// <summary>
    /// The box parts overlap slightly so no gap shows: the magazine's top reaches y 0.02 while the
    /// receiver's underside is at 0.01.
    /// </summary>
    private static SceneObject BuildSmg()
    {
        var root = new SceneObject(Smg);
        Part(root, "Receiver", PrimitiveShape.Box, new Vector3(0, 0.05f, 0.06f), new Vector3(0.06f, 0.08f, 0.26f), Polymer);
        Barrel(root, new Vector3(0, 0.06f, 0.25f), 0.12f, 0.018f, Gunmetal);
        // The long magazine under the grip is what tells it apart from the pistol at a glance.
        Part(root, "Magazine", PrimitiveShape.Box, new Vector3(0, -0.08f, 0.02f), new Vector3(0.035f, 0.2f, 0.05f), Gunmetal);
        // Runs from z -0.16 to -0.04, sinking 0.03 into the receiver, whose back is at -0.07.
        Part(root, "Stock", PrimitiveShape.Box, new Vector3(0, 0.05f, -0.1f), new Vector3(0.02f, 0.05f, 0.12f), Gunmetal);
        return root;
    }

    private static SceneObject BuildGrenadeLauncher()
    {
        var root = new SceneObject(GrenadeLauncher);
        Part(root, "Frame", PrimitiveShape.Box, new Vector3(0, 0.04f, 0.04f), new Vector3(0.07f, 0.07f, 0.3f), Olive);
        // A cylinder's axis is its local y, so the 90 degree turn about x lays the drum along the
        // barrel. The scale applies before the turn: 0.12 is its extent along z and 0.16 its width
        // across.
        Part(root, "Drum", PrimitiveShape.Cylinder, new Vector3(0, 0.07f, 0.1f), new Vector3(0.16f, 0.12f, 0.16f), Gunmetal).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Barrel(root, new Vector3(0, 0.08f, 0.3f), 0.22f, 0.05f, Olive);
        // Spans y -0.1 to 0.02, so its top sits inside the frame, which starts at 0.005.
        Part(root, "Grip", PrimitiveShape.Box, new Vector3(0, -0.04f, 0), new Vector3(0.05f, 0.12f, 0.06f), Polymer);
        return root;
    }

    private static SceneObject BuildFlamethrower()
    {
        var root = new SceneObject(Flamethrower);
        Part(root, "Body", PrimitiveShape.Box, new Vector3(0, 0.05f, 0.08f), new Vector3(0.07f, 0.07f, 0.34f), Gunmetal);
        // Turned like the launcher's drum, so the 0.26 runs along the barrel and the tank lies
        // under the body.
        Part(root, "Tank", PrimitiveShape.Cylinder, new Vector3(0, -0.04f, 0.1f), new Vector3(0.1f, 0.26f, 0.1f), Tank).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Barrel(root, new Vector3(0, 0.06f, 0.34f), 0.16f, 0.035f, Brass);
        // A small blue ball near the front, set 0.02 lower than the barrel's line.
        Part(root, "Pilot", PrimitiveShape.Sphere, new Vector3(0, 0.04f, 0.43f), new Vector3(0.04f), Pilot);
        return root;
    }

    private static SceneObject BuildFrostGun()
    {
        var root = new SceneObject(FrostGun);
        Part(root, "Body", PrimitiveShape.Box, new Vector3(0, 0.05f, 0.06f), new Vector3(0.08f, 0.09f, 0.28f), FrostBody);
        // The two coils are thin discs turned to face along z, 0.06 apart and at the barrel's
        // height, so they ring it. They are wider than the barrel; narrower ones could vanish
        // inside it.
        Part(root, "Coil1", PrimitiveShape.Cylinder, new Vector3(0, 0.06f, 0.24f), new Vector3(0.09f, 0.03f, 0.09f), Frost).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part(root, "Coil2", PrimitiveShape.Cylinder, new Vector3(0, 0.06f, 0.3f), new Vector3(0.09f, 0.03f, 0.09f), Frost).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Barrel(root, new Vector3(0, 0.06f, 0.3f), 0.2f, 0.02f, Gunmetal);
        Part(root, "Grip", PrimitiveShape.Box, new Vector3(0, -0.03f, 0), new Vector3(0.05f, 0.12f, 0.06f), Polymer);
        return root;
    }
}
