using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>
/// Enemy templates, built from primitives after an <see cref="EnemyDefinition"/> (content/enemies/NAME.json): a root
/// tagged "Enemy" with its capsule, upright body, sound, path agent and behaviour, and a child "EnemyModel" with the
/// animator and the visible parts. The pivot is at the feet. The model is turned a quarter round by each new life,
/// so its face is on its local -x side and ends up in front.
/// </summary>
public static class EnemyTemplates
{
    public const string EnemyTag = Projectile.EnemyTag;

    /// <summary>Every enemy walks in one crowd: they keep apart without a solver contact for each neighbour.</summary>
    public const int Crowd = 1;

    /// <summary>The template named after the definition, built from what it holds when a copy is made.</summary>
    public static ObjectTemplate Make(EnemyDefinition kind)
    {
        // One pair of materials per kind, shared by its copies: the setter puts the skin on every part and the
        // shirt on the torso, so the darker legs and eyes are the renderers' own tints, which it leaves alone.
        // They are made again only if the definition's colours change (a copy built before its file was read).
        Material? skin = null, shirt = null;
        Color madeSkin = default, madeShirt = default;
        return new ObjectTemplate(kind.name, () =>
        {
            if (skin == null || madeSkin != kind.look.skin) skin = new Material(kind.name + "_Skin", madeSkin = kind.look.skin);
            if (shirt == null || madeShirt != kind.look.shirt) shirt = new Material(kind.name + "_Shirt", madeShirt = kind.look.shirt);
            return Build(kind, skin, shirt);
        });
    }

    private static SceneObject Build(EnemyDefinition kind, Material skin, Material shirt)
    {
        var s = kind.size;
        var root = new SceneObject(kind.name) { Tag = EnemyTag };

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f * s;
        capsule.Height = 1.8f * s;
        capsule.Center = new Vector3(0, 0.9f * s, 0);

        var body = root.AddComponent<RigidBody>();
        body.Mass = kind.mass;
        body.FreezeRotation = true;
        body.Friction = 0.1f;
        body.Crowd = Crowd;

        var audio = root.AddComponent<AudioSource>();
        // Under the figure when shadows are set to their cheapest; the sun's shadow map draws it otherwise.
        root.AddComponent<BlobShadow>().Radius = 0.55f * s;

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
        enemy.maxHp = kind.health;
        enemy.curHp = kind.health;
        enemy.moveSpeed = kind.speed;
        enemy.moneyGivenOnDeath = kind.pay;
        enemy.attackDamage = kind.attack.damage;
        enemy.attackRate = kind.attack.rate;
        enemy.impactSFX = kind.impactSounds;
        enemy.deathSFX = kind.deathSounds;
        enemy.rig = body;
        enemy.audioSource = audio;
        enemy.anim = anim;

        var ai = root.AddComponent<EnemyAI>();
        ai.attackDistance = kind.attack.distance;
        ai.enemy = enemy;
        ai.rig = body;
        ai.agent = agent;
        enemy.ai = ai;

        var setter = root.AddComponent<MeshSetter>();
        setter.defaultMaterial = skin;
        setter.accentMaterial = shirt;
        enemy.meshSetter = setter;
        root.AddComponent<HitFlash>();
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
