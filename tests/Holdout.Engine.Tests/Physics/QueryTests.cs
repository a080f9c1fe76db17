/*
 * Checks raycasts, sphere casts and sphere overlaps against small scenes whose answers can be
 * worked out by hand. Most tests query straight after placing objects, without stepping a frame,
 * so additions and activation changes must be visible at once. Only the moving body test runs the
 * simulation first.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class QueryTests
{
    private readonly PhysicsScene w = new();

    [Fact]
    public void SphereCastAll_UpAColumnWithNoLimit_FindsTheBodyAboveAndWhatTouchesTheStart()
    {
        // The crate spans x 1 to 2, inside the starting sphere of radius 2, hence a hit at
        // distance 0.
        var touching = w.Box("Crate", new Vector3(1.5f, 0, 0), Vector3.One);
        var above = w.Sphere("Balloon", new Vector3(0.5f, 20, 0), 0.5f, body: new RigidBody { UseGravity = false });
        // Its near side is at x = 5.5, well outside the swept column, which reaches x = 2.
        w.Box("Beside", new Vector3(6, 20, 0), Vector3.One);
        var hits = new List<RaycastHit>();

        var count = w.Physics.SphereCastAll(Vector3.Zero, 2f, Vector3.UnitY, hits);

        Assert.Equal(2, count);
        Assert.Same(touching, hits[0].SceneObject);
        Assert.Equal(0f, hits[0].Distance);
        // Centres 0.5 apart sideways touch at a distance of 2.5, so the height between them is the
        // root of 6, about 2.45, and the travel is 20 - 2.45 = 17.55.
        Assert.Same(above, hits[1].SceneObject);
        // The sphere's top (y = 2) meets the balloon's bottom (19.5) after about 17.5 units, leaning in from the side.
        Assert.InRange(hits[1].Distance, 17.4f, 17.7f);
    }

    [Fact]
    public void SphereCastAll_ListsEachColliderOnce_AndLeavesOutMaskedAndIgnoredTriggers()
    {
        w.Box("Wide", new Vector3(0, 5, 0), new Vector3(10, 1, 10));
        w.Box("Hidden", new Vector3(0, 8, 0), Vector3.One, layer: PhysicsWorld.IgnoreRaycastLayer);
        w.Box("Trigger", new Vector3(0, 10, 0), Vector3.One, trigger: true);
        var hits = new List<RaycastHit>();

        // The default mask leaves out Hidden, while triggers count by default, so Wide and Trigger
        // remain.
        Assert.Equal(2, w.Physics.SphereCastAll(Vector3.Zero, 1f, Vector3.UnitY, hits));
        Assert.Equal(1, w.Physics.SphereCastAll(Vector3.Zero, 1f, Vector3.UnitY, hits, triggers: QueryTriggers.Ignore));
        Assert.Equal("Wide", hits[0].SceneObject.Name);
    }

    [Fact]
    public void SphereCastAll_StopsAtItsLength()
    {
        w.Box("Low", new Vector3(0, 3, 0), Vector3.One);
        w.Box("High", new Vector3(0, 9, 0), Vector3.One);
        var hits = w.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitY, 5f);
        Assert.Single(hits);
        // Low's underside is at 2.5 and the sphere's top starts at 0.5, giving 2. High would need
        // a travel of 8, beyond the length of 5.
        Assert.Equal(2f, hits[0].Distance, 2);
    }

    [Fact]
    public void OverlapSphere_ReturnsEveryColliderTouchingIt_OnEveryLayerAndTriggersToo()
    {
        var a = w.Box("A", new Vector3(2.9f, 0, 0), Vector3.One);
        var b = w.Box("B", new Vector3(0, 0, -2.9f), Vector3.One, layer: PhysicsWorld.IgnoreRaycastLayer);
        var t = w.Box("T", new Vector3(0, 2.5f, 0), Vector3.One, trigger: true);
        // The near face is at x = 3.1, just past the radius of 3; A's is at 2.4.
        w.Box("Out", new Vector3(3.6f, 0, 0), Vector3.One);
        // Its box corner is inside the sphere's bounds but the box is not inside the sphere.
        w.Box("Corner", new Vector3(2.75f, 2.75f, 0), Vector3.One);
        // Corner's nearest edge is at (2.25, 2.25), about 3.18 from the centre, so a test of
        // bounds alone would wrongly include it.
        var found = new List<Collider>();

        w.Physics.OverlapSphere(Vector3.Zero, 3f, found);

        // The names are sorted first because the order of the results is not part of the check.
        Assert.Equal(new[] { "A", "B", "T" }, found.Select(c => c.Name).OrderBy(n => n));
        Assert.Equal(2, w.Physics.OverlapSphere(Vector3.Zero, 3f, found, triggers: QueryTriggers.Ignore));
        // Ignoring triggers drops T, and the mask for layer 0 then drops B, leaving A.
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 3f, found, layerMask: 1 << 0, triggers: QueryTriggers.Ignore));
        _ = (a, b, t);
    }

    [Fact]
    public void Queries_SeeNothing_WhereAnInactiveObjectStands()
    {
        var wall = w.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        // No frame runs between the switch and the queries, in either direction.
        wall.SetActive(false);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.Empty(w.Physics.OverlapSphere(new Vector3(0, 0, 5), 1f));
        wall.SetActive(true);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Queries_InAScene_WithNoColliders_FindNothing()
    {
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.Empty(w.Physics.SphereCastAll(Vector3.Zero, 1f, Vector3.UnitY));
        Assert.Empty(w.Physics.OverlapSphere(Vector3.Zero, 1f));
    }

    [Fact]
    public void Queries_FindTheCapsuleOfAMovingBody_AtItsPhysicsPose()
    {
        var enemy = w.Capsule("Enemy", new Vector3(0, 0, 5));
        w.Floor();
        w.Sim.Seconds(0.5f);
        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Same(enemy, hit.SceneObject);
        // The capsule's axis is at z = 5 and its surface 0.5 nearer. One decimal leaves room for
        // small shifts while the body settles.
        Assert.Equal(4.5f, hit.Distance, 1);
        Assert.Same(enemy.GetComponent<RigidBody>(), hit.RigidBody);
    }
}
