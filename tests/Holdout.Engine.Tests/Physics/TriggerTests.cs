/*
 * These tests fix when triggers report a contact, to whom and how often. `Make` builds a sphere of
 * a given kind carrying a `ContactRecorder`, and `Contacts` reads how many reports that object
 * received. The first tests move objects in and out of overlap and count entries on both sides;
 * the last two send a fast trigger through thin or closely spaced targets, where the path between
 * two steps must be searched. Frames run after each move, because entries are counted as the
 * simulation advances.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class TriggerTests
{
    public enum Kind { Static, Kinematic, Dynamic }

    private readonly PhysicsScene w = new();

    /// <summary>
    /// The parts are all attached before the object joins the scene, so its collider enters with
    /// the right body. A static object gets no body at all. Gravity is off, so the objects stay
    /// where the test puts them.
    /// </summary>
    private SceneObject Make(string name, Kind kind, bool trigger, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = trigger });
        if (kind != Kind.Static) o.AddComponent(new RigidBody { IsKinematic = kind == Kind.Kinematic, UseGravity = false });
        o.AddComponent<ContactRecorder>();
        return w.Scene.Add(o);
    }

    private static int Contacts(SceneObject o) => o.GetComponent<ContactRecorder>()!.Count;

    [Theory]
    [InlineData(Kind.Static, Kind.Static)]
    [InlineData(Kind.Static, Kind.Kinematic)]
    [InlineData(Kind.Static, Kind.Dynamic)]
    [InlineData(Kind.Kinematic, Kind.Static)]
    [InlineData(Kind.Kinematic, Kind.Kinematic)]
    [InlineData(Kind.Kinematic, Kind.Dynamic)]
    [InlineData(Kind.Dynamic, Kind.Static)]
    [InlineData(Kind.Dynamic, Kind.Kinematic)]
    [InlineData(Kind.Dynamic, Kind.Dynamic)]
    public void Trigger_ReportsToBothObjects_OncePerEntry_AndAgainAfterReentry(Kind triggerKind, Kind otherKind)
    {
        var trigger = Make("Trigger", triggerKind, trigger: true, new Vector3(-5, 0, 0));
        var other = Make("Other", otherKind, trigger: false, Vector3.Zero);
        w.Sim.Frames(3);
        Assert.Equal(0, Contacts(trigger));

        // Two spheres of radius 0.5 overlap when their centres are less than 1 apart, so 0.6 is
        // inside. Ten frames of staying there must still count as one entry.
        trigger.Transform.Position = new Vector3(0.6f, 0, 0);
        w.Sim.Frames(10);
        Assert.Equal(1, Contacts(trigger));
        Assert.Equal(1, Contacts(other));
        Assert.Same(other.GetComponent<Collider>(), trigger.GetComponent<ContactRecorder>()!.Others[0]);
        Assert.Same(trigger.GetComponent<Collider>(), other.GetComponent<ContactRecorder>()!.Others[0]);

        trigger.Transform.Position = new Vector3(-5, 0, 0);
        // These frames let the trigger be seen outside. It then comes back from the other side,
        // which must count as a second entry.
        w.Sim.Frames(3);
        trigger.Transform.Position = new Vector3(-0.6f, 0, 0);
        w.Sim.Frames(3);
        Assert.Equal(2, Contacts(trigger));
        Assert.Equal(2, Contacts(other));
    }

    [Theory]
    [InlineData(Kind.Static)]
    [InlineData(Kind.Dynamic)]
    public void Trigger_CountsANewEntry_WhenAnOverlappingObjectIsReactivated(Kind otherKind)
    {
        var trigger = Make("Pickup", Kind.Static, trigger: true, Vector3.Zero);
        var other = Make("Player", otherKind, trigger: false, new Vector3(0.5f, 0, 0));
        w.Sim.Frames(3);
        Assert.Equal(1, Contacts(trigger));

        // Back to the pool and out again within one frame, still standing in the trigger.
        other.SetActive(false);
        other.SetActive(true);
        // Deactivating forgets the pair, so the overlap found after activation counts as new for
        // both objects, although neither has moved.
        w.Sim.Frames(3);
        Assert.Equal(2, Contacts(trigger));
        Assert.Equal(2, Contacts(other));
    }

    [Fact]
    public void Trigger_NeverPushes_TheBodyInsideIt()
    {
        Make("Zone", Kind.Static, trigger: true, Vector3.Zero);
        var body = Make("Body", Kind.Dynamic, trigger: false, new Vector3(0.3f, 0, 0));
        w.Sim.Frames(20);
        // Exact equality works because nothing else acts on the body: with no gravity and no
        // velocity, the slightest push would show.
        Assert.Equal(new Vector3(0.3f, 0, 0), body.Transform.Position);
    }

    [Fact]
    public void TwoTriggers_ReportEachOther_Once()
    {
        var a = Make("A", Kind.Kinematic, trigger: true, new Vector3(-3, 0, 0));
        var b = Make("B", Kind.Static, trigger: true, Vector3.Zero);
        a.Transform.Position = new Vector3(0.2f, 0, 0);
        // Both colliders are triggers, so the pair could be found once from each side; each object
        // must still receive one report.
        w.Sim.Frames(5);
        Assert.Equal(1, Contacts(a));
        Assert.Equal(1, Contacts(b));
    }

    [Fact]
    public void Trigger_IgnoresLayersThatDoNotCollide()
    {
        var a = Make("A", Kind.Static, trigger: true, Vector3.Zero);
        var b = Make("B", Kind.Dynamic, trigger: false, new Vector3(3, 0, 0));
        b.Layer = 9;
        // The layer and the ignored pair are set while the spheres are 3 apart, before the move
        // brings them into overlap.
        w.Physics.IgnoreLayerCollision(0, 9);
        b.Transform.Position = Vector3.Zero;
        w.Sim.Frames(3);
        Assert.Equal(0, Contacts(a));
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(120f)]
    public void FastProjectile_HitsAThinWall_BetweenTwoSteps(float speed)
    {
        // A 0.1-unit wall and a 0.1-unit projectile: at 40 units a second one step covers 0.8 units, so poses alone
        // would jump clean over the wall.
        var wall = w.Box("Wall", new Vector3(0, 0, 10f), new Vector3(4, 4, 0.1f));
        wall.AddComponent<ContactRecorder>();
        var bullet = Make("Bullet", Kind.Dynamic, trigger: true, Vector3.Zero);
        bullet.GetComponent<SphereCollider>()!.Radius = 0.05f;
        var stopped = new List<Vector3>();
        var recorder = bullet.GetComponent<ContactRecorder>()!;
        recorder.OnContact = _ =>
        {
            stopped.Add(bullet.Transform.Position);
            // Deactivating the bullet on contact ends its flight, so it cannot report the wall
            // again. The position is stored first, as it was when the report came.
            bullet.SetActive(false);
        };
        bullet.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, speed);

        w.Sim.Seconds(1f);

        Assert.Equal(1, recorder.Count);
        Assert.Equal(1, Contacts(wall));
        // Reported on the step that crossed it, wherever the pose landed beyond.
        Assert.InRange(stopped[0].Z, 9.9f, 10.05f + speed * 0.02f);
    }

    [Fact]
    public void FastProjectile_ReportsTheNearerOfTwoThingsOnOneStep_First()
    {
        var near = Make("Near", Kind.Dynamic, trigger: false, new Vector3(0, 0, 5.3f));
        var far = Make("Far", Kind.Static, trigger: false, new Vector3(0, 0, 6.4f));
        var bullet = Make("Bullet", Kind.Dynamic, trigger: true, Vector3.Zero);
        bullet.GetComponent<SphereCollider>()!.Radius = 0.05f;
        var recorder = bullet.GetComponent<ContactRecorder>()!;
        recorder.OnContact = _ => bullet.SetActive(false);
        // One step takes the bullet from 4 to 8, across both spheres: it touches the near one at
        // 5.3 - 0.55 = 4.75 and the far one at 5.85.
        bullet.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 200f); // 4 units a step

        w.Sim.Seconds(0.2f);

        Assert.Equal(new[] { near.GetComponent<Collider>() }, recorder.Others);
        Assert.Equal(1, Contacts(near));
        // The handler switches the bullet off at the first hit, so the second hit found on the
        // same step must be dropped, not delivered to an object that has left.
        Assert.Equal(0, Contacts(far));
    }
}
