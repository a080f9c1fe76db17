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

        // Face on local -x (see the summary): eyes and jaw sit there.
        Part(model, "Torso", PrimitiveShape.Box, new Vector3(0, 1.15f, 0) * s, new Vector3(0.42f, 0.62f, 0.62f) * s, shirt);
        Part(model, "Head", PrimitiveShape.Sphere, new Vector3(-0.04f, 1.68f, 0) * s, new Vector3(0.42f) * s, skin);
        Part(model, "EyeLeft", PrimitiveShape.Sphere, new Vector3(-0.22f, 1.72f, -0.09f) * s, new Vector3(0.07f) * s, skin, tint: EyeTint);
        Part(model, "EyeRight", PrimitiveShape.Sphere, new Vector3(-0.22f, 1.72f, 0.09f) * s, new Vector3(0.07f) * s, skin, tint: EyeTint);
        Part(model, "ArmLeft", PrimitiveShape.Capsule, new Vector3(-0.22f, 1.2f, -0.4f) * s, new Vector3(0.16f, 0.3f, 0.16f) * s, skin, roll: 70);
        Part(model, "ArmRight", PrimitiveShape.Capsule, new Vector3(-0.22f, 1.2f, 0.4f) * s, new Vector3(0.16f, 0.3f, 0.16f) * s, skin, roll: 70);
        Part(model, "LegLeft", PrimitiveShape.Capsule, new Vector3(0, 0.42f, -0.16f) * s, new Vector3(0.2f, 0.42f, 0.2f) * s, skin, tint: LegTint);
        Part(model, "LegRight", PrimitiveShape.Capsule, new Vector3(0, 0.42f, 0.16f) * s, new Vector3(0.2f, 0.42f, 0.2f) * s, skin, tint: LegTint);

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

    private static void Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 localScale, Material material,
        float roll = 0, Color? tint = null)
    {
        var part = PrimitiveParts.Part(parent, name, shape, localPosition, localScale, material, tint);
        if (roll != 0) part.Transform.LocalEulerAngles = new Vector3(roll, 0, 0);
    }
}
