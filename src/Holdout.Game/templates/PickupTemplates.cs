using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>
/// Pickups: a trigger volume the player walks into, a glowing ring on the floor, and above it a bobbing highlight
/// carrying the pickup's model. They sit on the ignore-raycast layer, so shots, blasts and the view cone pass
/// through them; only the player's contact counts.
/// </summary>
public static class PickupTemplates
{
    public const string HealthName = "HealthPickup";
    public const string AmmoName = "AmmoPickup";
    public const string DroppedWeaponName = "DroppedWeaponPickup";
    public const string HighlightName = "Highlight";

    /// <summary>The layer physics queries leave out by default.</summary>
    public const int Layer = PhysicsWorld.IgnoreRaycastLayer;

    public const int HealthAmount = 35;
    public const int AmmoAmount = 90;
    public const float TriggerRadius = 0.9f;

    /// <summary>The highlight bobs between this height and half a unit below it.</summary>
    public const float HoverHeight = 1.3f;

    private static readonly Color HealthRed = new(0.9f, 0.16f, 0.14f), White = new(0.95f, 0.95f, 0.92f);
    private static readonly Color AmmoGreen = new(0.33f, 0.42f, 0.2f), Brass = new(0.85f, 0.66f, 0.25f);
    private static readonly Color CaseGrey = new(0.3f, 0.32f, 0.34f), WeaponGlow = new(0.35f, 0.75f, 1f);

    public static readonly ObjectTemplate Health = new(HealthName, () =>
    {
        var (root, pickup, model) = Base(HealthRed);
        pickup.type = PickupType.Health;
        pickup.healthToGive = HealthAmount;
        Part(model, "Box", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.7f, 0.5f, 0.7f), White);
        Part(model, "CrossLong", PrimitiveShape.Box, new Vector3(0, 0.26f, 0), new Vector3(0.5f, 0.04f, 0.16f), HealthRed);
        Part(model, "CrossShort", PrimitiveShape.Box, new Vector3(0, 0.26f, 0), new Vector3(0.16f, 0.04f, 0.5f), HealthRed);
        return root;
    });

    /// <summary>Ammunition shared out over every weapon the player carries.</summary>
    public static readonly ObjectTemplate Ammo = new(AmmoName, () =>
    {
        var (root, pickup, model) = Base(Brass);
        pickup.type = PickupType.Ammo;
        pickup.ammoToGive = AmmoAmount;
        pickup.spreadAmmoAcrossAllWeapons = true;
        Part(model, "Crate", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.8f, 0.42f, 0.5f), AmmoGreen);
        for (var i = 0; i < 4; i++)
            Part(model, "Round" + i, PrimitiveShape.Cylinder, new Vector3(-0.27f + 0.18f * i, 0.34f, 0), new Vector3(0.09f, 0.26f, 0.09f), Brass);
        return root;
    });

    /// <summary>What a dropped weapon lies in: it gives the weapon the drop hands it, so it names none itself.</summary>
    public static readonly ObjectTemplate DroppedWeapon = new(DroppedWeaponName, () =>
    {
        var (root, pickup, model) = Base(WeaponGlow);
        pickup.type = PickupType.Weapon;
        Part(model, "Case", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.9f, 0.3f, 0.45f), CaseGrey);
        Part(model, "Handle", PrimitiveShape.Box, new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.08f, 0.06f), CaseGrey);
        return root;
    });

    /// <summary>A pickup that gives the registry's weapon of <paramref name="weapon"/>, showing its in-hand model enlarged.</summary>
    public static ObjectTemplate ForWeapon(WeaponScriptableObject weapon) => new(WeaponPickupName(weapon), () =>
    {
        var (root, pickup, model) = Base(WeaponGlow);
        pickup.type = PickupType.Weapon;
        pickup.baseWeapon = weapon;
        if (weapon.visual != null)
        {
            var visual = weapon.visual.Build();
            visual.Transform.SetParent(model.Transform, false);
            // Rolled onto its side, so the camera above sees the gun's profile rather than its top.
            visual.Transform.LocalScale = new Vector3(3.2f);
            visual.Transform.LocalEulerAngles = new Vector3(0, 90, 90);
        }
        else
        {
            Part(model, "Case", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.9f, 0.3f, 0.45f), CaseGrey);
        }
        return root;
    });

    public static string WeaponPickupName(WeaponScriptableObject weapon) =>
        "WeaponPickup_" + (weapon.name.Length > 0 ? weapon.name : weapon.displayName);

    /// <summary>
    /// What a level's spawner drops: health, ammunition and every registry weapon but the one each run starts
    /// with (a second copy of it would only clutter the inventory).
    /// </summary>
    public static ObjectTemplate[] ForSpawner(IReadOnlyList<WeaponScriptableObject> registry, WeaponScriptableObject? startingWeapon)
    {
        var list = new List<ObjectTemplate> { Health, Ammo };
        foreach (var w in registry)
            if (!ReferenceEquals(w, startingWeapon)) list.Add(ForWeapon(w));
        return list.ToArray();
    }

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(Health);
        templates.Register(Ammo);
        templates.Register(DroppedWeapon);
    }

    /// <summary>The root with its trigger and <see cref="Pickup"/>, the floor ring, and the bobbing highlight's model holder.</summary>
    private static (SceneObject root, Pickup pickup, SceneObject model) Base(Color ring)
    {
        var root = new SceneObject { Layer = Layer };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0, TriggerRadius, 0);
        trigger.IsTrigger = true;
        var pickup = root.AddComponent<Pickup>();
        root.AddComponent<BlobShadow>().Radius = 0.4f;

        var glow = new SceneObject("Ring") { Layer = Layer };
        glow.Transform.SetParent(root.Transform, false);
        glow.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        glow.Transform.LocalScale = new Vector3(1.6f, 0.02f, 1.6f);
        glow.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Material = new Material("PickupRing", ring.WithAlpha(0.45f), lit: false) });

        var anchor = new SceneObject("Anchor") { Layer = Layer };
        anchor.Transform.SetParent(root.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(0, HoverHeight, 0);
        var highlight = new SceneObject(HighlightName) { Layer = Layer };
        highlight.Transform.SetParent(anchor.Transform, false);
        highlight.AddComponent<PickupHighlightPingPong>();
        highlight.AddComponent<Spin>();
        return (root, pickup, highlight);
    }

    private static void Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 localScale, Color color) =>
        PrimitiveParts.Part(parent, name, shape, localPosition, localScale, color).Layer = Layer;

    /// <summary>Turns the highlight slowly, so the model shows all its sides while it bobs.</summary>
    private sealed class Spin : Component
    {
        public const float DegreesPerSecond = 90f;

        // A pickup handed out again by the pool starts turned as a new one does.
        protected override void OnActivate() => Transform.LocalRotation = System.Numerics.Quaternion.Identity;

        protected override void Update() =>
            Transform.LocalRotation *= EulerMath.FromEuler(0, DegreesPerSecond * Time.DeltaTime, 0);
    }
}
