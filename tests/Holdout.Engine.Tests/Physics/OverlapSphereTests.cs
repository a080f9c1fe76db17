/*
 * Compares OverlapSphere with Jitter's general convex overlap test, collider by collider, over the
 * scene that Clutter builds. Seeded random centres make each run repeat the same 400 spheres per
 * radius. A mismatch fails in either direction, whether a collider was missed or wrongly reported.
 */
using System.Numerics;
using Holdout.Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Holdout.Engine.Tests.Physics;

public class OverlapSphereTests
{
    private readonly PhysicsScene w = new();

    /// <summary>Every collider the general convex test says the sphere touches, and no other.</summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.5f)]
    [InlineData(6f)]
    public void OverlapSphere_FindsExactlyWhatTheGeneralTestFinds(float radius)
    {
        var colliders = Clutter.Build(w, 10);
        var random = new Random(3);
        var found = new List<Collider>();
        var touched = 0;
        for (var i = 0; i < 400; i++)
        {
            var centre = new Vector3((float)random.NextDouble() * 20 - 10, (float)random.NextDouble() * 6 - 3, (float)random.NextDouble() * 20 - 10);
            // The one list serves every call, so a result left over from an earlier sphere would
            // show up as a false find.
            w.Physics.OverlapSphere(centre, radius, found, PhysicsWorld.AllLayers, QueryTriggers.Collide);
            foreach (var c in colliders)
            {
                var shape = c.Shape!;
                // A crowd member's solid shape is kept off its engine body: its pose is the member's own.
                var member = shape.RigidBody == null ? c.AttachedRigidBody! : null;
                JVector position = member?.Position ?? shape.RigidBody!.Position;
                JQuaternion orientation = member?.Rotation ?? shape.RigidBody!.Orientation;
                // The sphere needs no rotation; the collider's shape takes the pose chosen above.
                var touches = NarrowPhase.Overlap(SupportPrimitives.CreateSphere(radius), shape, JQuaternion.Identity,
                    orientation, centre, position);
                Assert.True(touches == found.Contains(c), $"{c.SceneObject.Name} at {c.Transform.Position}, sphere {centre} r {radius}: general test says {touches}");
                if (touches) touched++;
            }
        }
        // Without this, spheres that met nothing would let the comparison pass on empty results.
        Assert.True(touched > 10, "the spheres meet the clutter often enough to matter");
    }
}
