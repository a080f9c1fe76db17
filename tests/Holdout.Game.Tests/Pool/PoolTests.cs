/*
 * Exercises the object pool through its static Spawn and Destroy and checks the two lists of its
 * container: allInstances, with the copies made, and usableInstances, with those free to hand out.
 * The constructor adds a pool to a new scene but runs no frame, so a test can still register a
 * container in pool.objects and have its copies made by the first frame. Other tests spawn at once
 * and let the pool create the container on demand.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Scenes;

namespace Holdout.Game.Tests.Pooling;

public class PoolTests
{
    private readonly Simulation sim = new(frameTime: 1f / 60, seed: 1);
    private readonly Scene scene;
    private readonly Pool pool;
    /// <summary>
    /// The factory leaves the object unnamed; the copy gets the name Spark from the template, and
    /// the pool finds its container by that name.
    /// </summary>
    private readonly ObjectTemplate spark = new("Spark", () => new SceneObject());

    public PoolTests()
    {
        scene = sim.NewScene();
        var o = new SceneObject("Pool");
        pool = o.AddComponent<Pool>();
        scene.Add(o);
    }

    /// <summary>
    /// Looked up on each use, because the container exists only after the first Spawn or after a
    /// test has added one.
    /// </summary>
    private PoolContainer Container => pool.FindContainer("Spark")!;

    [Fact]
    public void Spawn_CreatesWhenNothingIsFree_AndHandsOutTheCopyReturnedFirst()
    {
        var a = Pool.Spawn(spark, new Vector3(1, 2, 3), Quaternion.Identity);
        var b = Pool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal("Spark", a.Name);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);

        // Returned in the opposite order to creation, so the reuse check can tell the copy
        // returned first (b) from the one created first (a).
        Pool.Destroy(b);
        Pool.Destroy(a);
        Assert.False(b.ActiveSelf);
        Assert.Same(pool.Transform, b.Transform.Parent);
        Assert.Equal([b, a], Container.usableInstances);

        var c = Pool.Spawn(spark, new Vector3(4, 0, 0), Quaternion.Identity);
        Assert.Same(b, c);
        Assert.True(c.ActiveInHierarchy);
        Assert.Null(c.Transform.Parent);
        Assert.Equal(new Vector3(4, 0, 0), c.Transform.Position);
        // Reuse neither adds to this list nor reorders it.
        Assert.Equal([a, b], Container.allInstances);
    }

    [Fact]
    public void CopyHandedOutWithAParent_FollowsIt_AndIsThePoolsChildOnceReturned()
    {
        var carrier = scene.Add(new SceneObject("Carrier"));
        carrier.Transform.Position = new Vector3(10, 0, 0);
        var copy = Pool.Spawn(spark, new Vector3(10, 1, 0), Quaternion.Identity, carrier);
        carrier.Transform.Position = new Vector3(20, 0, 0);
        // The spawn position is in world space: (10, 1, 0) is 1 above the carrier, and that offset
        // travels with it to (20, 1, 0).
        Assert.Equal(new Vector3(20, 1, 0), copy.Transform.Position);

        Pool.Destroy(copy);
        Assert.Same(pool.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(20, 1, 0), copy.Transform.Position);
    }

    [Fact]
    public void DelayedReturn_LeavesTheObjectInPlaceForTheDelay_ThenReturnsIt()
    {
        var copy = Pool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Pool.Destroy(copy, 0.5f);
        // 0.49 s falls just short of the 0.5 s delay; the next 0.05 s carries the clock past it.
        sim.Seconds(0.49f);
        Assert.True(copy.ActiveInHierarchy);
        sim.Seconds(0.05f);
        Assert.False(copy.ActiveSelf);
        Assert.Contains(copy, Container.usableInstances);
    }

    [Fact]
    public void CopiesMadeBeforeTheFirstFrame_AreOldObjectsWhenPlayBegins_SoTheCollectorsFirstPauseHasNotThemToMove()
    {
        pool.objects.Add(new PoolContainer(spark, 3));
        sim.Frame();
        Assert.Equal(3, Container.allInstances.Count);
        // New objects start in generation 0, so the highest generation shows that the copies have
        // already been through collections by the end of the first frame.
        Assert.All(Container.allInstances, copy => Assert.Equal(GC.MaxGeneration, GC.GetGeneration(copy)));
    }

    [Fact]
    public void Destroy_OfAnObjectNoContainerNames_RemovesItForGood()
    {
        Pool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        var stranger = scene.Add(new SceneObject("Stranger"));
        var renamed = Pool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        // Destroy matches by name, so a renamed copy no longer belongs to a container and is
        // removed like the stranger.
        renamed.Name = "Renamed";
        Pool.Destroy(stranger);
        Pool.Destroy(renamed);
        sim.Frame();
        Assert.Null(stranger.Scene);
        Assert.Null(renamed.Scene);
        Assert.DoesNotContain(renamed, Container.usableInstances);
    }

    [Fact]
    public void CopyReturnedTwice_IsListedOnce_AndNeverHandedOutTwice()
    {
        var a = Pool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Pool.Destroy(a);
        Pool.Destroy(a);
        // A delayed return of a copy that is already free must not list it again when the delay
        // runs out.
        Pool.Destroy(a, 0.1f);
        sim.Seconds(0.2f);
        Assert.Single(Container.usableInstances);

        // One copy is free, so the first call reuses it and the second has to create another. A
        // double listing would hand out the same object twice.
        var first = Pool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        var second = Pool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.Equal(2, Container.allInstances.Count);
        Assert.Equal(2, Container.allInstances.Distinct().Count());
    }

    [Fact]
    public void SelfReturningCopy_PreCreatedBeforeTheFirstFrame_IsFreeOnce()
    {
        // Returns itself from its activation callback, as a self-returning effect does.
        var bounce = new ObjectTemplate("Bounce", () =>
        {
            var o = new SceneObject();
            o.AddComponent<ReturnsOnActivate>();
            return o;
        });
        // The copies return themselves while the container is still being filled, so both the
        // callback and the filling could list them. Three distinct entries show that only one
        // does.
        pool.objects.Add(new PoolContainer(bounce, instancesToCreate: 3));
        sim.Frame();
        var container = pool.FindContainer("Bounce")!;
        Assert.Equal(3, container.usableInstances.Count);
        Assert.Equal(3, container.usableInstances.Distinct().Count());
        Assert.All(container.usableInstances, o => Assert.False(o.ActiveSelf));
    }

    private sealed class ReturnsOnActivate : Component
    {
        protected override void OnActivate() => Pool.Destroy(SceneObject);
    }

    [Fact]
    public void PreCreatedCopies_AreHandedOutFirst_InCreationOrder()
    {
        pool.objects.Add(new PoolContainer(spark, instancesToCreate: 2));
        sim.Frame();
        // Copied to an array because the third spawn below makes the live list grow.
        var made = Container.allInstances.ToArray();
        Assert.All(made, o => Assert.False(o.ActiveSelf));
        Assert.Same(made[0], Pool.Spawn(spark, Vector3.Zero, Quaternion.Identity));
        Assert.Same(made[1], Pool.Spawn(spark, Vector3.Zero, Quaternion.Identity));
        var third = Pool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(3, Container.allInstances.Count);
        Assert.Same(third, Container.allInstances[2]);
    }
}
