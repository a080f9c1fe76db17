using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class RaycastTests
{
    private readonly PhysicsScene w = new();

    [Fact]
    public void Raycast_HitsTheNearerOfTwoBoxes_WithPointNormalAndDistance()
    {
        w.Box("Far", new Vector3(0, 0, 10), Vector3.One);
        var near = w.Box("Near", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(w.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit, 100f));

        Assert.Same(near, hit.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 0, 4.5f), hit.Point), 3);
        Assert.Equal(0f, Vector3.Distance(-Vector3.UnitZ, hit.Normal), 3);
    }

    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void Raycast_StopsAtItsLength(float length, bool hits)
    {
        w.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.Equal(hits, w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, length));
    }

    [Theory]
    [InlineData(0, PhysicsWorld.DefaultRaycastLayers, true)]
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, PhysicsWorld.DefaultRaycastLayers, false)]
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, PhysicsWorld.AllLayers, true)]
    [InlineData(10, 1 << 10, true)]
    [InlineData(9, 1 << 10, false)]
    public void Raycast_SeesOnlyLayersInItsMask(int layer, int mask, bool hits)
    {
        w.Box("Wall", new Vector3(0, 0, 5), Vector3.One, layer: layer);
        Assert.Equal(hits, w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask));
    }

    [Fact]
    public void Raycast_PassesThroughMaskedOutBox_ToTheOneBehind()
    {
        w.Box("Glass", new Vector3(0, 0, 3), Vector3.One, layer: PhysicsWorld.IgnoreRaycastLayer);
        var wall = w.Box("Wall", new Vector3(0, 0, 6), Vector3.One);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.SceneObject);
    }

    [Theory]
    [InlineData(QueryTriggers.UseGlobal, true)]
    [InlineData(QueryTriggers.Collide, true)]
    [InlineData(QueryTriggers.Ignore, false)]
    public void Raycast_CountsTriggers_AsItsSwitchSays(QueryTriggers triggers, bool hitsTrigger)
    {
        var pickup = w.Box("Pickup", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var wall = w.Box("Wall", new Vector3(0, 0, 6), Vector3.One);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, PhysicsWorld.DefaultRaycastLayers, triggers));
        Assert.Same(hitsTrigger ? pickup : wall, hit.SceneObject);
    }

    [Fact]
    public void Raycast_IgnoresTheColliderItStartsInside()
    {
        w.Box("Self", Vector3.Zero, new Vector3(2, 2, 2));
        var wall = w.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.SceneObject);
    }

    [Fact]
    public void Raycast_FindsAStaticColliderWhereItsTransformWasMoved()
    {
        var wall = w.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        w.Sim.Frame();
        wall.Transform.Position = new Vector3(0, 0, 8);
        w.Sim.Frame();
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void Raycast_ScalesColliders_WithTheirTransform()
    {
        var o = w.Box("Wall", new Vector3(0, 0, 5), Vector3.One, add: false);
        o.Transform.LocalScale = new Vector3(1, 1, 4);
        w.Scene.Add(o);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Fact]
    public void Raycast_FollowsSizeCentreAndEnabledChanges_OfALiveCollider()
    {
        var wall = w.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        var box = wall.GetComponent<BoxCollider>()!;

        box.Size = new Vector3(1, 1, 3);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(3.5f, hit.Distance, 3);

        box.Center = new Vector3(0, 0, 1);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        box.Enabled = false;
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.Enabled = true;
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }
}
