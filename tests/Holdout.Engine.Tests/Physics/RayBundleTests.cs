using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class RayBundleTests
{
    private const int Walls = 10;
    private readonly PhysicsScene w = new();

    /// <summary>
    /// A cluttered room around the origin: turned and offset boxes, spheres and capsules on two layers, a trigger,
    /// a moving body on the wall layer, a box the rays start inside, and a wall out of reach.
    /// </summary>
    private void Clutter()
    {
        var random = new Random(7);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector3(R(-8, 8), R(-2, 2), R(-8, 8));
            var layer = i % 3 == 0 ? 0 : Walls;
            var o = (i % 4) switch
            {
                0 => w.Sphere("Ball", at, R(0.2f, 1f), layer: layer),
                1 => w.Box("Crate", at, new Vector3(R(0.2f, 2), R(0.2f, 2), R(0.2f, 2)), layer: layer, add: false),
                2 => w.Box("Slab", at, new Vector3(R(1, 4), 0.3f, R(0.2f, 1)), layer: layer, trigger: i % 8 == 2, add: false),
                _ => w.Box("Wall", at, new Vector3(0.3f, 3, R(1, 5)), layer: layer, add: false),
            };
            if (o.Scene != null) continue;
            o.Transform.EulerAngles = new Vector3(R(-30, 30), R(0, 360), R(-30, 30));
            if (i % 5 == 0) o.GetComponent<BoxCollider>()!.Center = new Vector3(R(-1, 1), 0, R(-1, 1));
            w.Scene.Add(o);
        }
        var pillar = w.Capsule("Walker", new Vector3(2, -1, -3));
        pillar.Layer = Walls;
        pillar.GetComponent<RigidBody>()!.Velocity = new Vector3(1, 0, 0.5f);
        w.Box("Shell", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), layer: Walls);
        w.Box("FarWall", new Vector3(40, 0, 0), new Vector3(1, 10, 10), layer: Walls);
        w.Sim.Frames(3);
    }

    [Theory]
    [InlineData(1 << Walls, QueryTriggers.UseGlobal)]
    [InlineData(1 << Walls, QueryTriggers.Ignore)]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggers.Collide)]
    [InlineData(1 << 5, QueryTriggers.UseGlobal)]
    public void Bundle_AnswersEveryRay_AsAPlainRaycastDoes(int mask, QueryTriggers triggers)
    {
        Clutter();
        var origin = new Vector3(0.1f, 0.05f, -0.2f);
        const float reach = 9f;
        var rays = new RayBundle();
        w.Physics.PrepareRays(rays, origin, reach, mask, triggers);

        var random = new Random(11);
        var hits = 0;
        for (var i = 0; i < 3000; i++)
        {
            var direction = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() * 2 - 1);
            var length = i % 3 == 0 ? reach : (float)random.NextDouble() * reach;
            var expected = w.Physics.Raycast(origin, direction, out var want, length, mask, triggers);
            var actual = rays.Raycast(direction, out var got, length);
            Assert.Equal(expected, actual);
            if (!expected) continue;
            hits++;
            Assert.Same(want.Collider, got.Collider);
            Assert.Equal(want.Distance, got.Distance);
            Assert.Equal(want.Point, got.Point);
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
            w.Sim.Frame();
            w.Physics.PrepareRays(rays, Vector3.Zero, 10f, 1 << Walls);
            return rays.Unchanged;
        }

        Prepare();
        Assert.True(Prepare());
        other.Transform.Position += Vector3.UnitX;
        far.Transform.Position += Vector3.UnitX;
        Assert.True(Prepare());

        wall.Transform.Position += new Vector3(0, 0, 0.5f);
        Assert.False(Prepare());
        Assert.True(Prepare());
        Assert.True(rays.Raycast(Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(5f, hit.Distance, 3);

        var second = w.Box("Wall2", new Vector3(0, 0, -4), Vector3.One, layer: Walls);
        Assert.False(Prepare());
        Assert.True(Prepare());
        second.SetActive(false);
        Assert.False(Prepare());
        Assert.False(rays.Raycast(-Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Bundle_RefusesRaysBeyondItsReach_OrAfterItsFrame()
    {
        w.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        var rays = new RayBundle();
        w.Physics.PrepareRays(rays, Vector3.Zero, 6f);
        Assert.True(rays.Raycast(Vector3.UnitZ, 6f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rays.Raycast(Vector3.UnitZ, 7f));
        w.Sim.Frame();
        Assert.Throws<InvalidOperationException>(() => rays.Raycast(Vector3.UnitZ, 6f));
    }
}
