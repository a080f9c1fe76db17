/*
 * Checks when components get their callbacks as objects are added, activated, disabled, reparented
 * and destroyed. The tests build objects through Recorded, which ties a LifecycleRecorder to a
 * journal list, then step the simulation and compare the journal with the expected sequence.
 * Clearing the journal between steps limits a comparison to what the next action caused. Creation
 * and activation are written as soon as an active object joins the scene, while the start callback
 * waits for a frame.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;

namespace Holdout.Engine.Tests.Core;

public class LifecycleTests
{
    // 1/50 s frames: exactly one fixed step per frame, so the order within a frame is easy to read.
    private readonly Simulation sim = new(frameTime: 0.02f);

    /// <summary>
    /// Journal and label are set in the initializer, before AddComponent sees the recorder, so even
    /// the earliest callback lands in the caller's list under the right label. The label falls back
    /// to the object's name.
    /// </summary>
    private static SceneObject Recorded(string name, List<string> journal, out LifecycleRecorder recorder, string? label = null)
    {
        var obj = new SceneObject(name);
        recorder = obj.AddComponent(new LifecycleRecorder { Journal = journal, Label = label ?? name });
        return obj;
    }

    [Fact]
    public void Lifecycle_RunsInDocumentedOrder_OverAFrame()
    {
        var journal = new List<string>();
        var scene = sim.NewScene();
        scene.Add(Recorded("a", journal, out _));
        Assert.Equal(new[] { "a:create", "a:activate" }, journal);

        journal.Clear();
        sim.Frame();
        Assert.Equal(new[] { "a:start", "a:fixed", "a:update", "a:late" }, journal);
    }

    [Fact]
    public void SceneBuild_CreatesEveryObject_BeforeAnyStartRuns()
    {
        var journal = new List<string>();
        var scene = sim.NewScene();
        scene.Add(Recorded("a", journal, out _));
        scene.Add(Recorded("b", journal, out _));
        sim.Frame();
        // Only the first six entries matter here; the fixed, update and late entries of the same
        // frame follow them.
        Assert.Equal(new[] { "a:create", "a:activate", "b:create", "b:activate", "a:start", "b:start" }, journal.Take(6));
    }

    [Fact]
    public void InactiveTemplateCopy_IsCreatedAtFirstActivation_AndNeverAgain()
    {
        var journal = new List<string>();
        // The template's name wins over the "x" given to the built object, while the recorder's
        // label stays "x", so the journal entries below still begin with that.
        var template = new ObjectTemplate("Pooled", () => Recorded("x", journal, out _), active: false);
        var scene = sim.NewScene();
        var copy = scene.Instantiate(template);
        Assert.Equal("Pooled", copy.Name);
        Assert.Empty(journal);

        copy.SetActive(true);
        copy.SetActive(false);
        copy.SetActive(true);
        sim.Frame();
        // Two activations give one create entry, and the start entry comes only once a frame runs,
        // after the on, off, on sequence has settled.
        Assert.Equal(new[] { "x:create", "x:activate", "x:deactivate", "x:activate", "x:start" }, journal.Take(5));
    }

    [Fact]
    public void ActiveTemplateCopy_StartsAfterTheCallerSetItsFields()
    {
        var journal = new List<string>();
        var template = new ObjectTemplate("Copy", () => Recorded("x", journal, out _));
        var scene = sim.NewScene();
        var copy = scene.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "x:create", "x:activate" }, journal);
        // Create and activate were already written under "x". Changing the label before the frame
        // makes the third entry "set:start", which proves that start sees values assigned after
        // Instantiate returned.
        copy.GetComponent<LifecycleRecorder>()!.Label = "set";
        sim.Frame();
        Assert.Equal("set:start", journal[2]);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void Deactivation_ReachesActiveChildren_AndReactivationSkipsInactiveOnes()
    {
        var journal = new List<string>();
        var scene = sim.NewScene();
        var parent = Recorded("p", journal, out _);
        var activeChild = Recorded("c1", journal, out _);
        var inactiveChild = Recorded("c2", journal, out _);
        activeChild.Transform.SetParent(parent.Transform);
        inactiveChild.Transform.SetParent(parent.Transform);
        // This clears the child's own flag, apart from its parent's state, so reactivating the
        // parent later must not wake it.
        inactiveChild.SetActive(false);
        scene.Add(parent);
        sim.Frame();

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p:deactivate", "c1:deactivate" }, journal);
        Assert.False(activeChild.ActiveInHierarchy);
        // Switching the parent off leaves the child's own flag set, and that flag is what brings
        // the child back with its parent.
        Assert.True(activeChild.ActiveSelf);

        journal.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "p:activate", "c1:activate" }, journal);
        Assert.False(inactiveChild.ActiveInHierarchy);
    }

    [Fact]
    public void DisabledComponent_GetsNoUpdates_UntilEnabledAgain()
    {
        var journal = new List<string>();
        var scene = sim.NewScene();
        scene.Add(Recorded("a", journal, out var rec));
        sim.Frame();
        journal.Clear();
        rec.Enabled = false;
        sim.Frames(2);
        // An exact comparison: two frames pass and the only entry is the deactivation, with no
        // fixed, update or late calls.
        Assert.Equal(new[] { "a:deactivate" }, journal);
        journal.Clear();
        rec.Enabled = true;
        sim.Frame();
        // No second start entry appears, since enabling again repeats activation but not the
        // start, which already ran in the first frame.
        Assert.Equal(new[] { "a:activate", "a:fixed", "a:update", "a:late" }, journal);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_WithCallbacksInOrder()
    {
        var journal = new List<string>();
        var scene = sim.NewScene();
        var obj = Recorded("a", journal, out _);
        scene.Add(obj);
        sim.Frame();

        journal.Clear();
        scene.Destroy(obj);
        // Destroy only marks the object, so it can still be found and goes through one more full
        // frame before its last two callbacks.
        Assert.Same(obj, scene.Find("a"));
        sim.Frame();
        Assert.Equal(new[] { "a:fixed", "a:update", "a:late", "a:deactivate", "a:destroyed" }, journal);
        Assert.Null(scene.Find("a"));
        Assert.Equal(0, scene.ObjectCount);
    }

    [Fact]
    public void AComponentAddedDuringUpdate_StartsBeforeItsFirstUpdate_NextFrame()
    {
        var journal = new List<string>();
        var scene = sim.NewScene();
        var spawner = new SceneObject("spawner");
        // The scene is changed from inside an Update, while the frame is under way. The newcomer
        // is created and activated at once, but gets no late update in that same frame.
        spawner.AddComponent(new ActionOnUpdate(() => scene.Add(Recorded("late-comer", journal, out _))));
        scene.Add(spawner);
        sim.Frame();
        Assert.Equal(new[] { "late-comer:create", "late-comer:activate" }, journal);
        sim.Frame();
        Assert.Equal("late-comer:start", journal[2]);
        Assert.Equal("late-comer:fixed", journal[3]);
    }

    private sealed class ActionOnUpdate(Action action) : Component
    {
        /// <summary>
        /// Limits the action to the first update; without it the second frame would add another
        /// recorder and put extra entries in the journal.
        /// </summary>
        private bool done;

        protected override void Update()
        {
            if (done) return;
            done = true;
            action();
        }
    }
}
