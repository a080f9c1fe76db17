/*
 * These tests pin down how a ray finds colliders: which one it reports, at what distance and
 * normal, and which it passes over by length, layer mask, trigger switch or ignored body. Each
 * test builds a small world through `PhysicsScene`, casts through `w.Physics`, and compares the
 * hit with a distance worked out from box faces. Two tests also cast through a `RayBundle`, which
 * is prepared for one origin and must then agree with the direct cast. The later tests change a
 * transform or a collider and cast again to see that the change is picked up.
 */
using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts from its
    /// own empty scene.
    /// </summary>
    private readonly PhysicsScene w = new();

    [Fact]
    public void Raycast_HitsTheNearerOfTwoBoxes_WithPointNormalAndDistance()
    {
        // The far box goes in first, so reporting the first collider added would fail. The near
        // box is one unit deep, so its front face lies at 5 - 0.5 = 4.5.
        w.Box("Far", new Vector3(0, 0, 10), Vector3.One);
        var near = w.Box("Near", new Vector3(0, 0, 5), Vector3.One);

        // The direction has length 3 on purpose: the distance must still come out as 4.5 world
        // units, not as a multiple of the direction's length (1.5).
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
        // The face is at 4.5, so a ray of 4.4 ends just short of it and one of 4.6 just reaches
        // it.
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
        // A mask holds one bit per layer number: `1 << 10` admits layer 10 and leaves out layer 9.
        // A mask given by the caller replaces the default, which is why `AllLayers` sees even the
        // ignore-raycast layer.
        w.Box("Wall", new Vector3(0, 0, 5), Vector3.One, layer: layer);
        Assert.Equal(hits, w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask));
    }

    [Fact]
    public void Raycast_PassesThroughMaskedOutBox_ToTheOneBehind()
    {
        w.Box("Glass", new Vector3(0, 0, 3), Vector3.One, layer: PhysicsWorld.IgnoreRaycastLayer);
        var wall = w.Box("Wall", new Vector3(0, 0, 6), Vector3.One);
        // No mask is passed here, so this also checks that the short overload leaves the
        // ignore-raycast layer out by itself.
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.SceneObject);
    }

    [Theory]
    [InlineData(QueryTriggers.UseGlobal, true)]
    [InlineData(QueryTriggers.Collide, true)]
    [InlineData(QueryTriggers.Ignore, false)]
    public void Raycast_CountsTriggers_AsItsSwitchSays(QueryTriggers triggers, bool hitsTrigger)
    {
        // The trigger stands in front of the solid wall, so the switch decides which object is
        // reported, not whether there is a hit. `UseGlobal` gives the same result as `Collide` in
        // a new scene.
        var pickup = w.Box("Pickup", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var wall = w.Box("Wall", new Vector3(0, 0, 6), Vector3.One);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, PhysicsWorld.DefaultRaycastLayers, triggers));
        Assert.Same(hitsTrigger ? pickup : wall, hit.SceneObject);
    }

    [Theory]
    [InlineData(0)] // a static box
    [InlineData(1)] // a body
    [InlineData(2)] // a crowd member
    public void Raycast_StartingInsideACollider_HitsItAtDistanceZero_FacingTheRay(int kind)
    {
        w.Floor();
        var inside = kind == 0 ? w.Box("Box", new Vector3(0, 1, 0), new Vector3(2, 2, 2)) : w.Capsule("Enemy", Vector3.Zero);
        if (kind == 2) inside.GetComponent<RigidBody>()!.Crowd = 1;
        // A decoy: a cast that skipped the collider it starts in would report this wall at 4.5 -
        // 0.2 = 4.3 instead of 0.
        w.Box("Wall", new Vector3(0, 1, 5), Vector3.One);
        w.Sim.Frames(2);
        // The origin is off the centre on each axis, so a normal taken from the nearest surface
        // would not match. The rule is that a ray starting inside gets its own origin as the point
        // and its reversed direction as the normal.
        var origin = new Vector3(0.1f, 1.2f, 0.2f);

        var rays = new RayBundle();
        w.Physics.PrepareRays(rays, origin, 10f);
        Assert.True(w.Physics.Raycast(origin, Vector3.UnitZ, out var hit, 10f));
        Assert.True(rays.Raycast(Vector3.UnitZ, out var bundled, 10f));
        foreach (var h in new[] { hit, bundled })
        {
            Assert.Same(inside, h.SceneObject);
            Assert.Equal(0f, h.Distance);
            Assert.Equal(origin, h.Point);
            Assert.Equal(-Vector3.UnitZ, h.Normal);
        }
    }

    /// <summary>
    /// A shooter with a gun pressed into an enemy: the hand is inside the enemy's capsule, outside the shooter's. Left
    /// out by body, the shooter's capsule never stops its own rays, whether they leave from inside it or cross it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Raycast_LeavesOutTheCastersOwnBody_ButHitsWhatItIsPressedAgainst(bool enemyInCrowd, bool shooterInCrowd)
    {
        w.Floor();
        var shooter = w.Capsule("Shooter", Vector3.Zero).GetComponent<RigidBody>()!;
        var enemy = w.Capsule("Enemy", new Vector3(0, 0, 1.2f));
        shooter.Crowd = shooterInCrowd ? 1 : 0;
        enemy.GetComponent<RigidBody>()!.Crowd = enemyInCrowd ? 1 : 0;
        var behind = w.Box("Behind", new Vector3(0, 1, -5), Vector3.One);
        w.Sim.Frames(2);
        // The two frames may shift the bodies, so the shooter's position is read back rather than
        // taken as 0.
        var centre = new Vector3(0, 1, shooter.Position.Z);
        // With capsules of radius 0.5 about 1.2 apart, the hand at 0.9 is outside the shooter (0.9
        // > 0.5) and inside the enemy, whose near surface is at about 0.7.
        var hand = centre + new Vector3(0, 0, 0.9f);

        // Casts the same ray directly and through the bundle and demands the same collider and
        // distance. The bundle is reused, so it is prepared anew for each origin and ignored body.
        var rays = new RayBundle();
        (string, float) Cast(Vector3 from, Vector3 dir, RigidBody? ignore)
        {
            Assert.True(w.Physics.Raycast(from, dir, out var hit, 20f, ignore: ignore));
            w.Physics.PrepareRays(rays, from, 20f, ignore: ignore);
            Assert.True(rays.Raycast(dir, out var bundled, 20f));
            Assert.Same(hit.Collider, bundled.Collider);
            Assert.Equal(hit.Distance, bundled.Distance);
            return (hit.SceneObject.Name, hit.Distance);
        }

        Assert.Equal(("Enemy", 0f), Cast(hand, Vector3.UnitZ, shooter));
        // Turning the ray back towards the shooter changes nothing: the start is still inside the
        // enemy, so the enemy is hit at 0.
        Assert.Equal(("Enemy", 0f), Cast(hand, -Vector3.UnitZ, shooter));
        var (name, distance) = Cast(centre, Vector3.UnitZ, shooter);
        Assert.Equal("Enemy", name);
        Assert.Equal(enemy.Transform.Position.Z - 0.5f - centre.Z, distance, 3);
        // The control case: with no body left out, a ray from the shooter's centre stops at once
        // on the shooter's own capsule.
        Assert.Equal(("Shooter", 0f), Cast(centre, Vector3.UnitZ, null));
        Assert.Equal("Behind", Cast(centre, -Vector3.UnitZ, shooter).Item1);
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
        // The box is held back from the scene so that the scale is already set when it enters. A
        // depth of 1 scaled by 4 reaches 2 units either side of the centre, so the face is at 5 -
        // 2 = 3.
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

        // No frame runs between a change and the next cast, so each change must take effect at
        // once. Half of the new depth is 1.5, giving 5 - 1.5 = 3.5; moving the centre by 1 then
        // gives 4.5.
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
