using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>
/// The player character, "Player_Police": a police officer built from primitives, with the hand point, the view
/// cone and the in-range ring under its feet. Scene-wide references (the joystick control, the direction marker)
/// are wired by <see cref="PlayerSetup"/> once the player is in a scene.
/// </summary>
public static class PlayerTemplate
{
    public const string Name = "Player_Police";
    public const string Tag = "Player";
    public const string HandPointName = "WeaponPos";
    public const string ViewName = "View";

    /// <summary>Height of the hand point above the feet; shots leave from here.</summary>
    public static readonly Vector3 HandPoint = new(0.3f, 1.1f, 0.45f);

    public static readonly Color Uniform = new(0.16f, 0.22f, 0.42f);
    public static readonly Color Trousers = new(0.1f, 0.12f, 0.2f);
    public static readonly Color Skin = new(0.93f, 0.76f, 0.62f);
    public static readonly Color Cap = new(0.08f, 0.1f, 0.18f);
    public static readonly Color Badge = new(0.95f, 0.82f, 0.3f);

    /// <summary>The ring under the feet: calm while no live enemy is near, alarmed when one is.</summary>
    public static Material CalmRing() => new("RingCalm", new Color(0.35f, 0.85f, 0.45f, 0.55f), lit: false);
    public static Material AlarmRing() => new("RingAlarm", new Color(1f, 0.25f, 0.2f, 0.75f), lit: false) { Emission = new Color(0.4f, 0.05f, 0.03f) };

    /// <summary>The view cone's fan: a faint flat wash over the ground.</summary>
    public static Material ViewCone() => new("ViewCone", new Color(1f, 0.95f, 0.7f, 0.18f), lit: false);

    /// <summary>The player template, firing ray trails made from <paramref name="trail"/>.</summary>
    public static ObjectTemplate Create(ObjectTemplate trail) => new(Name, () => Build(trail));

    public static SceneObject Build(ObjectTemplate trail)
    {
        var root = new SceneObject(Name) { Tag = Tag };
        root.AddComponent<AudioSource>();
        var body = root.AddComponent<RigidBody>();
        body.FreezeRotation = true;
        body.Mass = 70f;
        root.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        // The same material switcher the enemies carry; nothing on the player drives it, the hit flash below keeps
        // and restores the player's own materials.
        root.AddComponent<MeshSetter>();
        root.AddComponent<PlayerHitFlash>();

        var model = PrimitiveParts.Pivot(root, Player.ModelChildName, Vector3.Zero);
        var anim = model.AddComponent<Animator>();
        // Both hands stay on the gun: the arms do not swing. They still drop as the body falls.
        model.AddComponent(new CharacterPose { ArmSwing = 0f });
        BuildFigure(model);

        var hand = PrimitiveParts.Pivot(root, HandPointName, HandPoint);

        var view = PrimitiveParts.Pivot(root, ViewName, new Vector3(0, 0.05f, 0));
        var fov = view.AddComponent<FieldOfView>();
        fov.viewRadius = 9f;
        fov.viewAngle = 90f;
        fov.meshResolution = 1f;
        fov.edgeResolveIterations = 4;
        fov.edgeDstThreshold = 0.5f;
        fov.obstacleMask = 1 << Projectile.StopLayer;
        fov.viewMeshFilter = view.AddComponent<MeshFilter>();
        view.AddComponent(new MeshRenderer { Material = ViewCone() });

        var ring = PrimitiveParts.Pivot(root, FieldOfView.ViewObjectName, new Vector3(0, 0.02f, 0));
        ring.Transform.LocalScale = new Vector3(1.1f, 0.02f, 1.1f);
        fov.mat1 = CalmRing();
        fov.mat2 = AlarmRing();
        ring.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Material = fov.mat1 });

        var player = root.AddComponent<Player>();
        var attack = root.AddComponent<PlayerAttack>();
        attack.trailPrefab = trail;
        var move = root.AddComponent<PlayerMove>();
        move.anim = anim;
        move.obstacleMask = 1 << Projectile.StopLayer;
        root.AddComponent<PlayerMovement>().rig = body;

        player.weaponPos = hand;
        player.gunHand = model.Transform.Find(GunArmName + "/" + GunHandName)?.SceneObject;
        player.anim = anim;
        player.moooove = move;
        player.VIEW = fov;
        fov.Attack = attack;
        // Last, so its late update sees the turn the mouse gave this frame. The aim turns the player every frame,
        // so only the stepped position is smoothed.
        root.AddComponent<SmoothedPose>().SmoothRotation = false;
        root.AddComponent<BlobShadow>().Radius = 0.55f;
        return root;
    }

    /// <summary>Where the left hand holds the gun under the right one, in the player's frame.</summary>
    public static readonly Vector3 SupportHand = HandPoint + new Vector3(-0.09f, -0.05f, -0.02f);

    /// <summary>
    /// The officer as the pose drives it, facing +z with its right side on +x: legs from the hips, the torso with its
    /// badge, the head with the cap on its neck, and both arms held out to the gun: the right hand at the hand point
    /// (where the gun sits and the shots leave from), the left one under it. The arms hang from the model, not the
    /// hips, so the walk's bob never lifts the hand off the gun.
    /// </summary>
    private static void BuildFigure(SceneObject model)
    {
        var hips = PrimitiveParts.Pivot(model, CharacterPose.HipsJoint, new Vector3(0, 0.8f, 0));
        Limb(hips, CharacterPose.RightLegJoint, new Vector3(0.13f, 0, 0), new Vector3(0, -0.4f, 0), new Vector3(0.23f, 0.8f, 0.28f), Trousers);
        Limb(hips, CharacterPose.LeftLegJoint, new Vector3(-0.13f, 0, 0), new Vector3(0, -0.4f, 0), new Vector3(0.23f, 0.8f, 0.28f), Trousers);
        Part(hips, "Torso", PrimitiveShape.Box, new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.65f, 0.35f), Uniform);
        Part(hips, "Badge", PrimitiveShape.Box, new Vector3(-0.15f, 0.45f, 0.18f), new Vector3(0.1f, 0.1f, 0.02f), Badge);

        var head = PrimitiveParts.Pivot(hips, CharacterPose.HeadJoint, new Vector3(0, 0.65f, 0));
        Part(head, "HeadMesh", PrimitiveShape.Sphere, new Vector3(0, 0.17f, 0), new Vector3(0.36f), Skin);
        Part(head, "Cap", PrimitiveShape.Cylinder, new Vector3(0, 0.33f, 0.02f), new Vector3(0.4f, 0.1f, 0.42f), Cap);

        Arm(model, GunArmName, new Vector3(0.36f, 1.24f, 0), HandPoint);
        Arm(model, CharacterPose.LeftArmJoint, new Vector3(-0.36f, 1.24f, 0), SupportHand);
    }

    /// <summary>The arm that holds the gun; its hand is <see cref="GunHandName"/>.</summary>
    public const string GunArmName = CharacterPose.RightArmJoint, GunHandName = GunArmName + "Hand";

    /// <summary>An arm from the shoulder straight to the hand, the hand a ball of skin at <paramref name="hand"/>.</summary>
    private static void Arm(SceneObject model, string name, Vector3 shoulder, Vector3 hand)
    {
        var reach = hand - shoulder;
        var length = reach.Length();
        var arm = PrimitiveParts.Pivot(model, name, shoulder);
        arm.Transform.LocalRotation = Turn(Vector3.UnitZ, reach / length);
        Part(arm, name + "Sleeve", PrimitiveShape.Box, new Vector3(0, 0, length / 2f), new Vector3(0.15f, 0.15f, length), Uniform);
        Part(arm, name + "Hand", PrimitiveShape.Sphere, new Vector3(0, 0, length), new Vector3(0.13f), Skin);
    }

    /// <summary>The shortest turn that takes the unit vector <paramref name="from"/> onto <paramref name="to"/>.</summary>
    private static Quaternion Turn(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var w = 1f + Vector3.Dot(from, to);
        return Quaternion.Normalize(new Quaternion(axis, w));
    }

    /// <summary>A joint and its box, placed from the joint.</summary>
    private static void Limb(SceneObject parent, string joint, Vector3 at, Vector3 meshFromJoint, Vector3 size, Color color) =>
        Part(PrimitiveParts.Pivot(parent, joint, at), joint + "Mesh", PrimitiveShape.Box, meshFromJoint, size, color);

    /// <summary>A part on a material of its own, named after the part.</summary>
    private static void Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Color color) =>
        PrimitiveParts.Part(parent, name, shape, localPosition, size, new Material(name, color));
}
