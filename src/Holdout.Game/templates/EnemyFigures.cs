using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>Builds an enemy's visible figure under its model, <paramref name="size"/> times a chaser's size.</summary>
public delegate void EnemyFigureBuilder(SceneObject model, float size, Material skin, Material shirt);

/// <summary>
/// The enemy figures by the name enemy content gives them ("look": { "figure": ... }), each built from primitives on
/// the joints the pose drives, so every kind reads by its outline from the game camera and not only by its colours.
/// Every figure stands on its feet at the model's origin with its hips turned back a quarter, facing the model's -x
/// (its front once the model is turned). Its right side is +x of the hips. Parts named with "Torso" take the shirt;
/// the rest take the skin, tinted where they need a colour of their own.
/// </summary>
public static class EnemyFigures
{
    public const string Chaser = "chaser", Runner = "runner", Brute = "brute", Boss = "boss", Warlord = "warlord";

    private static readonly Dictionary<string, EnemyFigureBuilder> Builders = new(StringComparer.Ordinal)
    {
        [Chaser] = BuildChaser,
        [Runner] = BuildRunner,
        [Brute] = BuildBrute,
        [Boss] = BuildBoss,
        [Warlord] = BuildWarlord,
    };

    public static IEnumerable<string> Names => Builders.Keys;

    public static EnemyFigureBuilder? Find(string name) => Builders.GetValueOrDefault(name);

    private static readonly Color EyeTint = new(0.12f, 0.08f, 0.08f), LegTint = new(0.5f, 0.5f, 0.55f);
    private static readonly Color Bone = new(0.88f, 0.84f, 0.74f), Iron = new(0.26f, 0.27f, 0.3f), Ember = new(1f, 0.75f, 0.2f);
    private static readonly Color Gold = new(0.95f, 0.74f, 0.2f), Cloak = new(0.42f, 0.06f, 0.07f), Wood = new(0.36f, 0.22f, 0.12f);

    /// <summary>The plain walker: upright, both arms reaching for the player.</summary>
    private static void BuildChaser(SceneObject model, float s, Material skin, Material shirt)
    {
        var f = new Figure(s, skin, shirt);
        var hips = f.Hips(model, 0.84f);
        f.Part(hips, "Torso", PrimitiveShape.Box, new(0, 0.31f, 0), new(0.62f, 0.62f, 0.42f), shirt);
        var head = f.Joint(hips, CharacterPose.HeadJoint, new(0, 0.62f, 0));
        f.Head(head, new(0, 0.22f, 0.04f), 0.42f, 0.09f);
        // Arms held half raised in front: the walk swings them about that, the lunge thrusts them on up.
        f.Limb(hips, CharacterPose.RightArmJoint, new(0.4f, 0.52f, 0), -50f, new(0.16f, 0.3f, 0.16f), null);
        f.Limb(hips, CharacterPose.LeftArmJoint, new(-0.4f, 0.52f, 0), -50f, new(0.16f, 0.3f, 0.16f), null);
        f.Legs(hips, 0.16f, new(0.2f, 0.42f, 0.2f));
    }

    /// <summary>The fast runner: long thin legs, a narrow chest pitched well forward, the head thrust ahead, a crest.</summary>
    private static void BuildRunner(SceneObject model, float s, Material skin, Material shirt)
    {
        var f = new Figure(s, skin, shirt);
        var hips = f.Hips(model, 0.95f);
        // Its arms pump hard in the sprint.
        model.GetComponent<CharacterPose>()!.ArmSwing = 40f;
        var chest = f.Joint(hips, "Chest", Vector3.Zero, pitch: 40f);
        f.Part(chest, "Torso", PrimitiveShape.Box, new(0, 0.3f, 0), new(0.44f, 0.6f, 0.3f), shirt);
        // The head looks ahead, not at the ground the chest leans to.
        var head = f.Joint(chest, CharacterPose.HeadJoint, new(0, 0.6f, 0.04f), pitch: -38f);
        f.Head(head, new(0, 0.16f, 0.08f), 0.34f, 0.08f);
        for (var i = 0; i < 4; i++)
            f.Part(head, "Crest" + i, PrimitiveShape.Box, new(0, 0.32f - 0.03f * i, 0.12f - 0.09f * i), new(0.05f, 0.13f, 0.08f), skin, EyeTint);
        // Arms swept back along the body, as a sprinter's.
        f.Limb(chest, CharacterPose.RightArmJoint, new(0.28f, 0.54f, 0), 22f, new(0.13f, 0.29f, 0.13f), null);
        f.Limb(chest, CharacterPose.LeftArmJoint, new(-0.28f, 0.54f, 0), 22f, new(0.13f, 0.29f, 0.13f), null);
        f.Legs(hips, 0.11f, new(0.16f, 0.475f, 0.16f));
    }

    /// <summary>The heavy brute: short thick legs, a broad hunched back, the head sunk between the shoulders, long heavy arms with fists.</summary>
    private static void BuildBrute(SceneObject model, float s, Material skin, Material shirt)
    {
        var f = new Figure(s, skin, shirt);
        var hips = f.Hips(model, 0.62f);
        model.GetComponent<CharacterPose>()!.ArmSwing = 16f;
        var chest = f.Hunched(hips, 14f, new(1f, 0.76f, 0.62f));
        var head = f.Joint(chest, CharacterPose.HeadJoint, new(0, 0.68f, 0.1f), pitch: -14f);
        f.Head(head, new(0, 0.14f, 0.08f), 0.36f, 0.08f);
        f.Part(head, "Jaw", PrimitiveShape.Box, new(0, 0.03f, 0.2f), new(0.28f, 0.12f, 0.14f), skin, LegTint);
        f.HeavyArms(chest, 0.6f, 0.62f, new(0.28f, 0.33f, 0.28f), 0.36f);
        f.Legs(hips, 0.26f, new(0.3f, 0.31f, 0.3f));
    }

    /// <summary>
    /// The boss: a brute grown taller, marked as the leader by curved horns, iron shoulder plates with spikes, a ridge
    /// of spikes down its back and eyes that burn.
    /// </summary>
    private static void BuildBoss(SceneObject model, float s, Material skin, Material shirt)
    {
        var f = new Figure(s, skin, shirt);
        var hips = f.Hips(model, 0.8f);
        model.GetComponent<CharacterPose>()!.ArmSwing = 16f;
        var chest = f.Hunched(hips, 8f, new(0.92f, 0.8f, 0.58f));
        var head = f.Joint(chest, CharacterPose.HeadJoint, new(0, 0.78f, 0.1f), pitch: -8f);
        f.Head(head, new(0, 0.16f, 0.06f), 0.38f, 0.08f, f.Paint(Ember));
        for (var side = -1; side <= 1; side += 2)
        {
            var name = side > 0 ? "Right" : "Left";
            // Each horn rises from the temple, out and then up.
            f.Part(head, "HornBase" + name, PrimitiveShape.Capsule, new(0.17f * side, 0.3f, 0.02f), new(0.09f, 0.12f, 0.09f), skin, f.Paint(Bone),
                roll: -55f * side);
            f.Part(head, "HornTip" + name, PrimitiveShape.Capsule, new(0.27f * side, 0.46f, 0.02f), new(0.065f, 0.13f, 0.065f), skin, f.Paint(Bone),
                roll: -15f * side);
            f.Part(chest, "Pauldron" + name, PrimitiveShape.Box, new(0.5f * side, 0.82f, 0), new(0.38f, 0.16f, 0.5f), skin, f.Paint(Iron),
                roll: -18f * side);
            for (var i = 0; i < 2; i++)
                f.Part(chest, "PauldronSpike" + name + i, PrimitiveShape.Capsule, new(0.55f * side, 0.98f, -0.12f + 0.24f * i),
                    new(0.06f, 0.12f, 0.06f), skin, f.Paint(Bone), roll: -25f * side);
        }
        for (var i = 0; i < 3; i++)
            f.Part(chest, "BackSpike" + i, PrimitiveShape.Capsule, new(0, 0.72f - 0.2f * i, -0.34f), new(0.06f, 0.13f, 0.06f), skin, f.Paint(Bone),
                pitch: -60f);
        f.HeavyArms(chest, 0.58f, 0.64f, new(0.27f, 0.38f, 0.27f), 0.36f);
        f.Legs(hips, 0.24f, new(0.3f, 0.4f, 0.3f));
    }

    /// <summary>
    /// The warlord: the tallest, standing upright in armour, marked as the leader by a spiked gold crown, broad gold
    /// shoulder plates, a cloak down its back and a mace in its right hand.
    /// </summary>
    private static void BuildWarlord(SceneObject model, float s, Material skin, Material shirt)
    {
        var f = new Figure(s, skin, shirt);
        var hips = f.Hips(model, 0.84f);
        model.GetComponent<CharacterPose>()!.ArmSwing = 14f;
        f.Part(hips, "Torso", PrimitiveShape.Box, new(0, 0.38f, 0), new(0.84f, 0.8f, 0.5f), shirt);
        f.Part(hips, "Belt", PrimitiveShape.Box, new(0, 0.02f, 0), new(0.88f, 0.14f, 0.54f), skin, f.Paint(Iron));
        f.Part(hips, "Cloak", PrimitiveShape.Box, new(0, 0.2f, -0.3f), new(0.78f, 1.2f, 0.05f), skin, f.Paint(Cloak), pitch: -8f);
        var head = f.Joint(hips, CharacterPose.HeadJoint, new(0, 0.78f, 0));
        f.Head(head, new(0, 0.2f, 0.03f), 0.4f, 0.085f);
        f.Part(head, "CrownBand", PrimitiveShape.Cylinder, new(0, 0.38f, 0.03f), new(0.4f, 0.05f, 0.4f), skin, f.Paint(Gold));
        for (var i = 0; i < 5; i++)
        {
            var a = MathF.Tau * i / 5f;
            f.Part(head, "CrownSpike" + i, PrimitiveShape.Box, new(0.17f * MathF.Sin(a), 0.5f, 0.03f + 0.17f * MathF.Cos(a)),
                new(0.06f, 0.16f, 0.06f), skin, f.Paint(Gold));
        }
        for (var side = -1; side <= 1; side += 2)
            f.Part(hips, "ShoulderPlate" + (side > 0 ? "Right" : "Left"), PrimitiveShape.Box, new(0.5f * side, 0.82f, 0), new(0.34f, 0.1f, 0.48f),
                skin, f.Paint(Gold), roll: -22f * side);
        var right = f.Limb(hips, CharacterPose.RightArmJoint, new(0.54f, 0.68f, 0), -25f, new(0.2f, 0.34f, 0.2f), null);
        f.Limb(hips, CharacterPose.LeftArmJoint, new(-0.54f, 0.68f, 0), -25f, new(0.2f, 0.34f, 0.2f), null);
        // The mace stands up out of the fist, its head above the shoulder.
        f.Part(right, "MaceHaft", PrimitiveShape.Capsule, new(0, -0.58f, 0.17f), new(0.07f, 0.42f, 0.07f), skin, f.Paint(Wood), pitch: 60f);
        f.Part(right, "MaceBall", PrimitiveShape.Sphere, new(0, -0.38f, 0.52f), new(0.3f), skin, f.Paint(Iron));
        f.Legs(hips, 0.2f, new(0.26f, 0.42f, 0.26f));
    }

    /// <summary>A figure's size and materials, and the shapes its builders share.</summary>
    private readonly struct Figure(float s, Material skin, Material shirt)
    {
        /// <summary>The hips, <paramref name="height"/> (a chaser's size) over the feet, turned back a quarter.</summary>
        public SceneObject Hips(SceneObject model, float height)
        {
            var hips = Joint(model, CharacterPose.HipsJoint, new(0, height, 0));
            hips.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
            return hips;
        }

        /// <summary>A joint pitched <paramref name="pitch"/> degrees at rest (forward for more than 0).</summary>
        public SceneObject Joint(SceneObject parent, string name, Vector3 at, float pitch = 0f)
        {
            var joint = PrimitiveParts.Pivot(parent, name, at * s);
            if (pitch != 0f) joint.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
            return joint;
        }

        public SceneObject Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Material material,
            Color? tint = null, float pitch = 0f, float roll = 0f)
        {
            var part = PrimitiveParts.Part(parent, name, shape, at * s, scale * s, material, tint);
            if (pitch != 0f || roll != 0f) part.Transform.LocalEulerAngles = new Vector3(pitch, 0, roll);
            return part;
        }

        /// <summary>The tint that makes the skin show <paramref name="wanted"/>: a part of its own colour on the shared skin.</summary>
        public Color Paint(Color wanted)
        {
            var c = skin.Color;
            return new Color(wanted.R / MathF.Max(c.R, 0.01f), wanted.G / MathF.Max(c.G, 0.01f), wanted.B / MathF.Max(c.B, 0.01f));
        }

        /// <summary>The head sphere of <paramref name="diameter"/> and its two eyes, <paramref name="eyeApart"/> either side.</summary>
        public void Head(SceneObject head, Vector3 centre, float diameter, float eyeApart, Color? eyes = null)
        {
            Part(head, "HeadMesh", PrimitiveShape.Sphere, centre, new Vector3(diameter), skin);
            var eye = centre + new Vector3(0, diameter * 0.1f, diameter * 0.43f);
            Part(head, "EyeRight", PrimitiveShape.Sphere, eye + new Vector3(eyeApart, 0, 0), new Vector3(diameter / 6f), skin, eyes ?? EyeTint);
            Part(head, "EyeLeft", PrimitiveShape.Sphere, eye - new Vector3(eyeApart, 0, 0), new Vector3(diameter / 6f), skin, eyes ?? EyeTint);
        }

        /// <summary>A joint pitched <paramref name="pitch"/> degrees at rest, its capsule (2 long at scale 1) hanging below it.</summary>
        public SceneObject Limb(SceneObject parent, string joint, Vector3 at, float pitch, Vector3 capsule, Color? tint)
        {
            var pivot = Joint(parent, joint, at, pitch);
            Part(pivot, joint + "Mesh", PrimitiveShape.Capsule, new(0, -capsule.Y, 0), capsule, skin, tint);
            return pivot;
        }

        /// <summary>Both legs hanging from the hips, <paramref name="apart"/> either side.</summary>
        public void Legs(SceneObject hips, float apart, Vector3 capsule)
        {
            Limb(hips, CharacterPose.RightLegJoint, new(apart, 0, 0), 0f, capsule, LegTint);
            Limb(hips, CharacterPose.LeftLegJoint, new(-apart, 0, 0), 0f, capsule, LegTint);
        }

        /// <summary>A chest bent forward <paramref name="hunch"/> degrees over the hips, with its torso and a hump of muscle behind the neck.</summary>
        public SceneObject Hunched(SceneObject hips, float hunch, Vector3 torso)
        {
            var chest = Joint(hips, "Chest", Vector3.Zero, pitch: hunch);
            Part(chest, "Torso", PrimitiveShape.Box, new(0, torso.Y / 2f, 0), torso, shirt);
            Part(chest, "Hump", PrimitiveShape.Sphere, new(0, torso.Y * 0.92f, -0.06f), new(torso.X * 0.7f, 0.3f, torso.Z * 0.8f), skin);
            return chest;
        }

        /// <summary>Long thick arms hanging nearly straight from wide shoulders, each ending in a fist.</summary>
        public void HeavyArms(SceneObject chest, float apart, float height, Vector3 capsule, float fist)
        {
            var right = Limb(chest, CharacterPose.RightArmJoint, new(apart, height, 0), -20f, capsule, null);
            var left = Limb(chest, CharacterPose.LeftArmJoint, new(-apart, height, 0), -20f, capsule, null);
            Part(right, "FistRight", PrimitiveShape.Sphere, new(0, -capsule.Y * 2f, 0), new Vector3(fist), skin);
            Part(left, "FistLeft", PrimitiveShape.Sphere, new(0, -capsule.Y * 2f, 0), new Vector3(fist), skin);
        }
    }
}
