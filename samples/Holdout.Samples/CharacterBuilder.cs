using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Samples;

/// <summary>
/// Builds a figure from primitives, ready for <see cref="CharacterPose"/>: a model object (with an
/// <see cref="Animator"/> and the pose driver) holding "Hips", and under them "Torso", "Head" and the joints
/// "LeftArm", "RightArm", "LeftLeg", "RightLeg", each a pivot at the shoulder or hip with its limb mesh below.
/// The figure stands on its object's origin facing +z. The torso's renderer sits on the object named "Torso", so
/// material switchers that look for that name find it.
/// </summary>
public static class CharacterBuilder
{
    public static SceneObject Build(string name, CharacterLook? look = null)
    {
        look ??= new CharacterLook();
        var h = look.Height;
        var w = look.Bulk;
        var model = new SceneObject(name);
        model.AddComponent<Animator>();
        model.AddComponent<CharacterPose>();

        var hips = Child(model, CharacterPose.HipsJoint, new Vector3(0, 0.9f * h, 0));
        var torso = Part(hips, "Torso", PrimitiveShape.Box, look.Torso, new Vector3(0, 0.33f * h, 0), new Vector3(0.55f * w, 0.62f * h, 0.32f * w));
        torso.Transform.LocalPosition = new Vector3(0, 0.33f * h, 0);
        var head = Child(hips, CharacterPose.HeadJoint, new Vector3(0, 0.68f * h, 0));
        Part(head, "HeadMesh", PrimitiveShape.Sphere, look.Skin, new Vector3(0, 0.12f * h, 0), new Vector3(0.34f * h));
        if (look.Eyes)
        {
            var eye = new Color(0.08f, 0.08f, 0.1f);
            Part(head, "EyeLeft", PrimitiveShape.Sphere, eye, new Vector3(-0.07f * h, 0.15f * h, 0.15f * h), new Vector3(0.06f * h));
            Part(head, "EyeRight", PrimitiveShape.Sphere, eye, new Vector3(0.07f * h, 0.15f * h, 0.15f * h), new Vector3(0.06f * h));
        }

        Limb(hips, CharacterPose.LeftArmJoint, new Vector3(-0.36f * w, 0.6f * h, 0), look.Body, 0.62f * h, 0.15f * w);
        Limb(hips, CharacterPose.RightArmJoint, new Vector3(0.36f * w, 0.6f * h, 0), look.Body, 0.62f * h, 0.15f * w);
        Limb(hips, CharacterPose.LeftLegJoint, new Vector3(-0.14f * w, 0, 0), look.Legs, 0.88f * h, 0.19f * w);
        Limb(hips, CharacterPose.RightLegJoint, new Vector3(0.14f * w, 0, 0), look.Legs, 0.88f * h, 0.19f * w);
        return model;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static SceneObject Part(SceneObject parent, string name, PrimitiveShape shape, Color color, Vector3 localPosition, Vector3 scale)
    {
        var o = Child(parent, name, localPosition);
        o.AddComponent(new MeshRenderer { Shape = shape, Material = new Material(name, color) });
        o.Transform.LocalScale = scale;
        return o;
    }

    /// <summary>A joint at the shoulder or hip and a capsule hanging from it.</summary>
    private static void Limb(SceneObject parent, string name, Vector3 joint, Color color, float length, float thickness)
    {
        var pivot = Child(parent, name, joint);
        // The capsule is 2 long and 1 wide: scale it to the limb and hang it below the joint.
        Part(pivot, name + "Mesh", PrimitiveShape.Capsule, color, new Vector3(0, -length * 0.5f, 0), new Vector3(thickness, length * 0.5f, thickness));
    }
}
