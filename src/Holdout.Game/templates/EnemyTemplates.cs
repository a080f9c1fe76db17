using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>
/// The enemies, built from primitives: a root tagged "Enemy" with its capsule, upright body, sound, path agent and
/// behaviour, and a child "EnemyModel" with the animator and the visible parts. The pivot is at the feet. The
/// model is turned a quarter round by each new life, so its face is on its local -x side and ends up in front.
/// </summary>
public static class EnemyTemplates
{
    public const string ChaserName = "Enemy_Chaser";
    public const string RunnerName = "Enemy_Runner";
    public const string BruteName = "Enemy_Brute";
    public const string BossName = "Enemy_Boss";

    public const string EnemyTag = Projectile.EnemyTag;

    /// <summary>Every enemy walks in one crowd: they keep apart without a solver contact for each neighbour.</summary>
    public const int Crowd = 1;

    /// <summary>What sets one kind apart: its stats, its size and its colours.</summary>
    public sealed record Kind(
        string Name, int Hp, float Speed, int Money, int Damage, float AttackRate, float AttackDistance,
        float Scale, float Mass, Color Skin, Color Shirt);

    public static readonly Kind Chaser = new(ChaserName, Hp: 40, Speed: 3.2f, Money: 10, Damage: 10, AttackRate: 1.0f,
        AttackDistance: 1.6f, Scale: 1f, Mass: 70f, new Color(0.47f, 0.62f, 0.42f), new Color(0.62f, 0.16f, 0.14f));

    public static readonly Kind Runner = new(RunnerName, Hp: 20, Speed: 5.5f, Money: 8, Damage: 5, AttackRate: 0.6f,
        AttackDistance: 1.4f, Scale: 0.8f, Mass: 45f, new Color(0.7f, 0.72f, 0.45f), new Color(0.9f, 0.62f, 0.12f));

    public static readonly Kind Brute = new(BruteName, Hp: 120, Speed: 2.0f, Money: 25, Damage: 25, AttackRate: 1.6f,
        AttackDistance: 2.0f, Scale: 1.3f, Mass: 140f, new Color(0.5f, 0.45f, 0.6f), new Color(0.22f, 0.2f, 0.42f));

    public static readonly Kind Boss = new(BossName, Hp: 600, Speed: 2.4f, Money: 150, Damage: 35, AttackRate: 1.4f,
        AttackDistance: 2.4f, Scale: 1.7f, Mass: 300f, new Color(0.62f, 0.3f, 0.28f), new Color(0.12f, 0.1f, 0.1f));

    public static readonly ObjectTemplate ChaserTemplate = Make(Chaser);
    public static readonly ObjectTemplate RunnerTemplate = Make(Runner);
    public static readonly ObjectTemplate BruteTemplate = Make(Brute);
    public static readonly ObjectTemplate BossTemplate = Make(Boss);

    public static IReadOnlyList<ObjectTemplate> All { get; } = [ChaserTemplate, RunnerTemplate, BruteTemplate, BossTemplate];

    /// <summary>Registers every enemy under its name, so level files can name them.</summary>
    public static void Register(TemplateRegistry registry)
    {
        foreach (var t in All) registry.Register(t);
    }

    public static ObjectTemplate Make(Kind kind)
    {
        // One pair of materials per kind, shared by its copies: the setter puts the skin on every part and the
        // shirt on the torso, so the darker legs and eyes are the renderers' own tints, which it leaves alone.
        var skin = new Material(kind.Name + "_Skin", kind.Skin);
        var shirt = new Material(kind.Name + "_Shirt", kind.Shirt);
        return new ObjectTemplate(kind.Name, () => Build(kind, skin, shirt));
    }

    private static SceneObject Build(Kind kind, Material skin, Material shirt)
    {
        var s = kind.Scale;
        var root = new SceneObject(kind.Name) { Tag = EnemyTag };

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f * s;
        capsule.Height = 1.8f * s;
        capsule.Center = new Vector3(0, 0.9f * s, 0);

        var body = root.AddComponent<RigidBody>();
        body.Mass = kind.Mass;
        body.FreezeRotation = true;
        body.Friction = 0.1f;
        body.Crowd = Crowd;

        var audio = root.AddComponent<AudioSource>();

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = capsule.Radius;
        agent.Enabled = false;

        var model = new SceneObject(Enemy.ModelChildName);
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var anim = model.AddComponent<Animator>();
        model.AddComponent<CharacterPose>();
        BuildFigure(model, s, skin, shirt);
        var enemy = root.AddComponent<Enemy>();
        enemy.maxHp = kind.Hp;
        enemy.curHp = kind.Hp;
        enemy.moveSpeed = kind.Speed;
        enemy.moneyGivenOnDeath = kind.Money;
        enemy.attackDamage = kind.Damage;
        enemy.attackRate = kind.AttackRate;
        enemy.rig = body;
        enemy.audioSource = audio;
        enemy.anim = anim;

        var ai = root.AddComponent<EnemyAI>();
        ai.attackDistance = kind.AttackDistance;
        ai.enemy = enemy;
        ai.rig = body;
        ai.agent = agent;
        enemy.ai = ai;

        var setter = root.AddComponent<MeshSetter>();
        setter.defaultMaterial = skin;
        setter.accentMaterial = shirt;
        enemy.meshSetter = setter;
        // The body moves in physics steps: draw it between them, so a crowd glides instead of stepping. It is
        // steered every frame, so its rotation is drawn as it stands.
        root.AddComponent<SmoothedPose>().SmoothRotation = false;
        return root;
    }

    private static readonly Color EyeTint = new(0.12f, 0.08f, 0.08f), LegTint = new(0.5f, 0.5f, 0.55f);

    /// <summary>
    /// The figure the pose drives, <paramref name="s"/> times the size of a chaser: hips turned back a quarter so
    /// the figure faces the model's -x (its front once the model is turned), the torso, the head on its neck, arms
    /// reaching forward from the shoulders and legs from the hips, each limb hanging from its joint.
    /// </summary>
    private static void BuildFigure(SceneObject model, float s, Material skin, Material shirt)
    {
        var hips = PrimitiveParts.Pivot(model, CharacterPose.HipsJoint, new Vector3(0, 0.84f, 0) * s);
        hips.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        PrimitiveParts.Part(hips, "Torso", PrimitiveShape.Box, new Vector3(0, 0.31f, 0) * s, new Vector3(0.62f, 0.62f, 0.42f) * s, shirt);

        var head = PrimitiveParts.Pivot(hips, CharacterPose.HeadJoint, new Vector3(0, 0.62f, 0) * s);
        PrimitiveParts.Part(head, "HeadMesh", PrimitiveShape.Sphere, new Vector3(0, 0.22f, 0.04f) * s, new Vector3(0.42f) * s, skin);
        PrimitiveParts.Part(head, "EyeLeft", PrimitiveShape.Sphere, new Vector3(0.09f, 0.26f, 0.22f) * s, new Vector3(0.07f) * s, skin, EyeTint);
        PrimitiveParts.Part(head, "EyeRight", PrimitiveShape.Sphere, new Vector3(-0.09f, 0.26f, 0.22f) * s, new Vector3(0.07f) * s, skin, EyeTint);

        // Arms held half raised in front: the walk swings them about that, the lunge thrusts them on up.
        Limb(hips, CharacterPose.LeftArmJoint, new Vector3(0.4f, 0.52f, 0) * s, -50f, new Vector3(0.16f, 0.3f, 0.16f) * s, skin, null);
        Limb(hips, CharacterPose.RightArmJoint, new Vector3(-0.4f, 0.52f, 0) * s, -50f, new Vector3(0.16f, 0.3f, 0.16f) * s, skin, null);
        Limb(hips, CharacterPose.LeftLegJoint, new Vector3(0.16f, 0, 0) * s, 0f, new Vector3(0.2f, 0.42f, 0.2f) * s, skin, LegTint);
        Limb(hips, CharacterPose.RightLegJoint, new Vector3(-0.16f, 0, 0) * s, 0f, new Vector3(0.2f, 0.42f, 0.2f) * s, skin, LegTint);
    }

    /// <summary>A joint pitched <paramref name="pitch"/> degrees at rest, its capsule (2 long at scale 1) hanging below it.</summary>
    private static void Limb(SceneObject parent, string joint, Vector3 at, float pitch, Vector3 capsuleScale, Material material, Color? tint)
    {
        var pivot = PrimitiveParts.Pivot(parent, joint, at);
        pivot.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        PrimitiveParts.Part(pivot, joint + "Mesh", PrimitiveShape.Capsule, new Vector3(0, -capsuleScale.Y, 0), capsuleScale, material, tint);
    }
}
