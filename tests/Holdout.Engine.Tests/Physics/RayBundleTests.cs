/*
 * Checks RayBundle, which gathers the colliders around one origin so that many rays can be cast
 * from there. PrepareRays fixes origin, reach, mask, trigger rule and ignored body; after that a
 * ray needs only a direction and a length. The tests compare its answers with plain raycasts,
 * follow its Unchanged flag through changes to the scene, and pin down when it refuses a ray.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class RayBundleTests
{
    private const int Walls = 10;
    private readonly PhysicsScene w = new();

    // Rows that leave the caster's own body out look at the clutter; the one that does not starts inside it.
    [Theory]
    [InlineData(1 << Walls, QueryTriggers.UseGlobal, true)]
    [InlineData(1 << Walls, QueryTriggers.Ignore, true)]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggers.Collide, true)]
    [InlineData(1 << 5, QueryTriggers.UseGlobal, true)]
    [InlineData(1 << Walls, QueryTriggers.UseGlobal, false)]
    public void Bundle_AnswersEveryRay_AsAPlainRaycastDoes(int mask, QueryTriggers triggers, bool ignoreCaster)
    {
        var colliders = Clutter.Build(w, Walls);
        var caster = colliders.Single(c => c.SceneObject.Name == Clutter.CasterName).AttachedRigidBody!;
        var ignore = ignoreCaster ? caster : null;
        var origin = new Vector3(0.1f, 0.05f, -0.2f);
        const float reach = 9f;
        var rays = new RayBundle();
        w.Physics.PrepareRays(rays, origin, reach, mask, triggers, ignore);

        var random = new Random(11);
        var hits = 0;
        for (var i = 0; i < 3000; i++)
        {
            // Directions are not normalised, so both ways of casting must treat their length
            // alike.
            var direction = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() * 2 - 1);
            // Every third ray uses the full reach, the upper limit a bundle accepts; the rest are
            // random and shorter.
            var length = i % 3 == 0 ? reach : (float)random.NextDouble() * reach;
            var expected = w.Physics.Raycast(origin, direction, out var want, length, mask, triggers, ignore);
            var actual = rays.Raycast(direction, out var got, length);
            Assert.Equal(expected, actual);
            if (!expected) continue;
            hits++;
            Assert.Same(want.Collider, got.Collider);
            // Distance, point and normal must be equal to the last bit, with no tolerance.
            Assert.Equal(want.Distance, got.Distance);
            Assert.Equal(want.Point, got.Point);
            Assert.Equal(want.Normal, got.Normal);
            // When the caster is not ignored, each ray starts within its collider and so reports
            // distance 0.
            if (ignoreCaster) Assert.NotSame(caster, got.RigidBody);
            else Assert.Equal(0f, got.Distance);
        }
        // The layer nobody is on sees nothing; the others meet plenty.
        Assert.Equal(mask == 1 << 5, hits == 0);
    }

    [Fact]
    public void Bundle_IsUnchanged_UntilAColliderOnItsMaskWithinReachMovesComesOrGoes()
    {
        var wall = w.Box("Wall", new Vector3(0, 0, 5), Vector3.One, layer: Walls);
        var other = w.Box("Crate", new Vector3(3, 0, 0), Vector3.One);
        var far = w.Box("FarWall", new Vector3(30, 0, 0), Vector3.One, layer: Walls);
        var rays = new RayBundle();
        bool Prepare()
        {
            // The frame lets moves take effect, and preparing again afterwards makes the bundle
            // usable in the new frame.
            w.Sim.Frame();
            w.Physics.PrepareRays(rays, Vector3.Zero, 10f, 1 << Walls);
            return rays.Unchanged;
        }

        // The first result is dropped, since there is no earlier preparation to compare with.
        Prepare();
        Assert.True(Prepare());
        // The crate is near but on another layer, and the far wall is on the mask but about 30
        // away against a reach of 10, so neither move counts.
        other.Transform.Position += Vector3.UnitX;
        far.Transform.Position += Vector3.UnitX;
        Assert.True(Prepare());

        wall.Transform.Position += new Vector3(0, 0, 0.5f);
        Assert.False(Prepare());
        // Each preparation becomes the new basis for comparison, so a change is reported once.
        Assert.True(Prepare());
        Assert.True(rays.Raycast(Vector3.UnitZ, out var hit, 10f));
        // The wall's centre is now at 5.5 and its near face at 5.
        Assert.Equal(5f, hit.Distance, 3);

        var second = w.Box("Wall2", new Vector3(0, 0, -4), Vector3.One, layer: Walls);
        Assert.False(Prepare());
        Assert.True(Prepare());
        second.SetActive(false);
        Assert.False(Prepare());
        // The switched-off wall must be gone from the answers too, not only reported as a change.
        Assert.False(rays.Raycast(-Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Bundle_RefusesRaysBeyondItsReach_OrAfterItsFrame()
    {
        w.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        var rays = new RayBundle();
        w.Physics.PrepareRays(rays, Vector3.Zero, 6f);
        // A length equal to the reach is still allowed.
        Assert.True(rays.Raycast(Vector3.UnitZ, 6f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rays.Raycast(Vector3.UnitZ, 7f));
        w.Sim.Frame();
        // The same ray that was answered above is refused once a frame has passed without a new
        // preparation.
        Assert.Throws<InvalidOperationException>(() => rays.Raycast(Vector3.UnitZ, 6f));
    }
}
