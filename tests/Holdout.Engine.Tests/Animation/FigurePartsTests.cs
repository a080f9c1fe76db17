/*
 * Checks that the scene's record of figure parts agrees with the renderers themselves, frame by
 * frame, while a figure walks, attacks and has its hierarchy changed. Walker builds the moving,
 * smoothed and posed enemy; the test steps it for 40 frames, makes one change halfway, and after
 * each frame compares the record's renderers and matrices with those found by searching the model.
 * The same pass checks the tags in the scene's renderer list.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.Tests.Animation;

public class FigurePartsTests
{
    /// <summary>Carries its object along x in fixed steps, as the crowd moves an enemy.</summary>
    private sealed class StepMover : Component
    {
        protected override void FixedStep() => Transform.Position += new Vector3(0.05f, 0, 0.02f);
    }

    /// <summary>
    /// A drawn child gets its scale and capsule on its own object, while joints stay unscaled, so
    /// meshes hung below a joint do not inherit a stretch from it.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 at, bool drawn)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        if (drawn)
        {
            o.Transform.LocalScale = new Vector3(0.2f, 0.4f, 0.2f);
            o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Capsule });
        }
        return o;
    }

    /// <summary>An enemy as the game builds one: a smoothed body moved in fixed steps, its posed model turned inside it, limbs with meshes below the joints.</summary>
    private static (Simulation sim, SceneObject body, SceneObject model) Walker()
    {
        // Frames of 60 Hz over steps of 50 Hz: the smoothing shifts what is drawn from where the body is.
        var sim = new Simulation(frameTime: 1f / 60);
        var scene = sim.NewScene();
        var body = new SceneObject("Enemy");
        body.AddComponent<StepMover>();
        body.AddComponent<SmoothedPose>().SmoothRotation = false;
        var model = Child(body, "Model", Vector3.Zero, drawn: false);
        // The model's quarter turn is undone by the opposite turn at the hips, so the limbs face
        // as the body does. The rotations in between still count: a matrix that left one of them
        // out would no longer match.
        model.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var animator = model.AddComponent<Animator>();
        model.AddComponent<CharacterPose>();
        var hips = Child(model, CharacterPose.HipsJoint, new Vector3(0, 0.9f, 0), drawn: false);
        hips.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        Child(hips, "Torso", new Vector3(0, 0.3f, 0), drawn: true);
        var head = Child(hips, CharacterPose.HeadJoint, new Vector3(0, 0.62f, 0), drawn: false);
        Child(head, "HeadMesh", new Vector3(0, 0.2f, 0), drawn: true);
        // Each limb is a bare joint with its mesh hung below it, so turning the joint swings the
        // mesh around its upper end.
        foreach (var (joint, x) in new[] { (CharacterPose.LeftArmJoint, -0.4f), (CharacterPose.RightArmJoint, 0.4f) })
            Child(Child(hips, joint, new Vector3(x, 0.5f, 0), drawn: false), joint + "Mesh", new Vector3(0, -0.3f, 0), drawn: true);
        foreach (var (joint, x) in new[] { (CharacterPose.LeftLegJoint, -0.16f), (CharacterPose.RightLegJoint, 0.16f) })
            Child(Child(hips, joint, new Vector3(x, 0, 0), drawn: false), joint + "Mesh", new Vector3(0, -0.42f, 0), drawn: true);
        scene.Add(body);
        animator.SetBool(CharacterPose.Moving, true);
        return (sim, body, model);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("a part switched off")]
    [InlineData("a part added")]
    [InlineData("a part moved to another joint")]
    [InlineData("a part's own pose")]
    [InlineData("the figure's scale")]
    public void FiguresParts_ArePlacedWhereTheirRenderersDrawThem_ToTheLastBit_AfterAChangeOf(string change)
    {
        var (sim, body, model) = Walker();
        var parts = sim.Scene.Figures.Parts;
        var list = sim.Scene.Renderables.MeshRenderers;
        for (var frame = 0; frame < 40; frame++)
        {
            // The attack adds a lunge of the model's root to the walk, ten frames before the
            // hierarchy changes.
            if (frame == 10) model.GetComponent<Animator>()!.SetTrigger(CharacterPose.Attack);
            if (frame == 20)
            {
                var torso = model.Transform.Find("Hips/Torso")!;
                switch (change)
                {
                    case "a part switched off": torso.SceneObject.SetActive(false); break;
                    case "a part added": Child(model.Transform.Find("Hips/Head")!.SceneObject, "Horn", new Vector3(0.1f, 0.4f, 0), drawn: true); break;
                    // Without keeping the world pose, the torso takes its local offset along to
                    // the arm, so its drawn place changes as well as its parent.
                    case "a part moved to another joint": torso.SetParent(model.Transform.Find("Hips/LeftArm"), keepWorldPose: false); break;
                    case "a part's own pose": torso.LocalRotation = EulerMath.FromEuler(0, 0, 30); break;
                    case "the figure's scale": body.Transform.LocalScale = new Vector3(1.5f); break;
                }
            }
            sim.Frame();

            // The record holds every live renderer below the model, each where its renderer would be drawn this frame.
            var expected = new List<MeshRenderer>();
            // Inactive objects are left out, so a torso switched off must vanish from the record
            // in the same frame.
            model.GetComponentsInChildren(expected, includeInactive: false);
            var placed = new List<MeshRenderer>();
            // The parts of a slot lie in one run, starting at FirstPart and PartCount long.
            for (var slot = 0; slot < parts.SlotCount; slot++)
            for (var p = parts.FirstPart(slot); p < parts.FirstPart(slot) + parts.PartCount(slot); p++)
            {
                var r = parts.Renderer(p);
                placed.Add(r);
                // Compared without tolerance, so the record must arrive at exactly the matrix its
                // renderer gives, not merely a close one.
                Assert.Equal(r.RenderMatrix, parts.RenderMatrix(p));
            }
            // Sorted by name because only membership matters here, not the order in which the
            // record keeps its parts.
            Assert.Equal(expected.OrderBy(r => r.Name), placed.OrderBy(r => r.Name));
            // And the scene's list tells its readers which renderers the figure draws: all of them, no other.
            for (var i = 0; i < list.Count; i++) Assert.Equal(expected.Contains(list[i]), list.Tags[i] != 0);
        }
        // The figure starts with six drawn parts: torso, head, two arms and two legs. Switching
        // the torso off leaves 5, the horn makes 7, and the other changes keep 6. As the only
        // figure, it holds slot 0.
        Assert.Equal(change == "a part switched off" ? 5 : change == "a part added" ? 7 : 6, parts.PartCount(0));
    }
}
