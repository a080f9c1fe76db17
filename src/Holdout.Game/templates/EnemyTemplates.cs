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
/// animator and the figure its look names (<see cref="EnemyFigures"/>). The pivot is at the feet. The model is turned a quarter round by each new life,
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
        // The body is cleared away half a second after it falls: it sinks into the ground first.
        model.AddComponent<CharacterPose>().SinksAfterFall = true;
        (EnemyFigures.Find(kind.look.figure) ?? EnemyFigures.Find(EnemyFigures.Chaser)!)(model, s, skin, shirt);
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
}
