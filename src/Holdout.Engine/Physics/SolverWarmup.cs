using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Holdout.Engine.Physics;

/// <summary>
/// Readies a new solver world for the contacts a level makes. Jitter grows its contact records, pair table, island
/// pool and step lists the first time that many pairs touch at once, and compiles its step the first time it runs:
/// both would land in the middle of play (a crate shoved against a wall, the level's first frame). A pile of
/// throwaway balls on a slab, far below the arena, touches, parts and is taken away before anything else is added,
/// leaving all that grown and the code compiled.
/// </summary>
internal static class SolverWarmup
{
    /// <summary>Pairs touching at once that a level reaches without growing anything: props on the floor, walls, blasts.</summary>
    public const int Pairs = 64;

    /// <summary>Contacts one body keeps at once, and bodies one island holds, before their own collections grow.</summary>
    public const int PerBody = 16;

    private static readonly JVector Far = new(0, -5000, 0);
    private const float Radius = 0.5f;
    private const float Spacing = 1.5f;

    public static void Run(JWorld world)
    {
        RoomInPairTable(world);
        var side = (int)MathF.Ceiling(MathF.Sqrt(Pairs));
        var slab = world.CreateRigidBody();
        slab.AddShape(new BoxShape(side * Spacing + 2, 1, side * Spacing + 2));
        slab.Position = Far;
        slab.MotionType = MotionType.Static;
        var balls = new JBody[Pairs];
        RigidBodyShape? ballShape = null;
        for (var i = 0; i < Pairs; i++)
        {
            var ball = world.CreateRigidBody();
            ball.AddShape(ballShape = new SphereShape(Radius));
            // Resting a little into the slab's top, each ball apart from the others: one pair per ball.
            ball.Position = Far + new JVector((i % side - side / 2f) * Spacing, 0.5f + Radius - 0.05f, (i / side - side / 2f) * Spacing);
            // Its island goes back to the pool with the ball: the bodies made later start in roomy islands.
            ReserveSolverBody(ball);
            balls[i] = ball;
        }
        world.Step(1f / 60f, false);
        Query(world, ballShape!, balls[^1], slab);
        // Lifted clear, the contacts all break in one step, which grows the lists of broken pairs as well.
        foreach (var ball in balls) ball.Position += new JVector(0, 10, 0);
        world.Step(1f / 60f, false);
        foreach (var ball in balls) world.Remove(ball);
        world.Remove(slab);
    }

    /// <summary>
    /// The queries a level asks from its first frame on (a trigger's touch and its swept touch, a sphere's sweep and
    /// overlap, a ray, a box) asked once of the pile: the library's query code is generic over the shapes it is given
    /// and compiled per kind of shape on first use, which would otherwise land in the level's first frame. The calls
    /// take the same kinds of shape as the physics world's own (shapes as their base type, the sphere primitive).
    /// </summary>
    private static void Query(JWorld world, RigidBodyShape ball, JBody ballBody, JBody slab)
    {
        var slabShape = slab.Shapes[0];
        var found = new List<IDynamicTreeProxy>();
        world.DynamicTree.Query(found, ball.WorldBoundingBox);
        JVector up = new(0, 1, 0);
        NarrowPhase.Overlap(ball, slabShape, ballBody.Orientation, slab.Orientation, ballBody.Position, slab.Position);
        NarrowPhase.Sweep(ball, slabShape, ballBody.Orientation, slab.Orientation, ballBody.Position + up, slab.Position,
            -up, JVector.Zero, out _, out _, out _, out _);
        var sphere = SupportPrimitives.CreateSphere(Radius);
        var identity = JQuaternion.Identity;
        NarrowPhase.Overlap(sphere, ball, identity, ballBody.Orientation, ballBody.Position + up * 0.5f, ballBody.Position);
        NarrowPhase.Sweep(sphere, ball, identity, ballBody.Orientation, ballBody.Position + up * 3, ballBody.Position,
            -up * 3, JVector.Zero, out _, out _, out _, out _);
        ball.Sweep(sphere, identity, ballBody.Position + up * 3, -up * 3, out _, out _, out _, out _);
        world.DynamicTree.RayCast(ballBody.Position + up * 3, -up, null, null, out _, out _, out _);
        world.DynamicTree.RayCast(ballBody.Position + up * 3, -up, 10, null, null, out _, out _, out _);
    }

    /// <summary>
    /// Room for a moving body's contacts, its neighbours and its island's bodies. Jitter keeps these in collections of
    /// their own that start empty and grow as things meet (a crate pushed into a corner, a heap of crates): room made
    /// with the body keeps that growth out of the steps.
    /// </summary>
    public static void ReserveSolverBody(JBody body)
    {
        ContactsOf(body).EnsureCapacity(PerBody);
        ConnectionsOf(body).EnsureCapacity(PerBody);
        if (body.Island != null) BodiesOf(body.Island).EnsureCapacity(PerBody);
    }

    /// <summary>Room for a static's contacts: the floor under every prop, a wall a crowd shoves crates against.</summary>
    public static void ReserveStatic(JBody body) => ContactsOf(body).EnsureCapacity(PerBody);

    /// <summary>
    /// The table of touching pairs is split into shards by a hash seeded per process, so no pile is sure to fill every
    /// shard: each is given its room straight. The table's type is the library's own, so it is reached by reflection,
    /// once per world; should the library change it, the shards simply grow in play as before.
    /// </summary>
    private static void RoomInPairTable(JWorld world)
    {
        var table = PairTable?.GetValue(world);
        var shards = table?.GetType().GetField("dictionaries", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(table);
        if (shards is not Dictionary<ArbiterKey, Arbiter>[] dictionaries) return;
        foreach (var shard in dictionaries) shard.EnsureCapacity(PerBody);
    }

    private static readonly FieldInfo? PairTable = typeof(JWorld).GetField("arbiters", BindingFlags.NonPublic | BindingFlags.Instance);

    // Jitter offers no way to size these; the fields are reached straight, without reflection at each body.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);
}
