using System.Numerics;

namespace Holdout.Engine.Physics;

/// <summary>The upright cylinder a crowd member keeps clear of the others, in body-local, world-scaled units.</summary>
internal readonly record struct CrowdFootprint(Vector3 Center, float Radius, float HalfHeight);

/// <summary>
/// Moves the members of every crowd without the contact solver. A horde of walkers would cost the solver a floor
/// contact each and a deep-penetration contact per neighbour, and its broad phase a pair per neighbour; here a
/// member is an upright cylinder that falls, slides to a stop on the ground, steps onto anything lower than
/// <see cref="StepHeight"/>, is pushed out of the walls and is kept apart from the members of its crowd and from
/// ordinary bodies (the player, a crate), shared by inverse mass, all on two grids. To the physics engine a member
/// is a kinematic body placed each step that pairs with nothing; rays, casts and triggers still see it.
/// Allocates only when the crowd outgrows its arrays.
/// </summary>
internal sealed partial class CrowdSimulation
{
    /// <summary>A member walks up onto a solid whose top is at most this far above its feet.</summary>
    public const float StepHeight = 0.3f;

    /// <summary>The friction of static colliders (the engine's default): a pair uses the larger of two values.</summary>
    public const float GroundFriction = 0.2f;

    private const int MaxSolidsPerMember = 32;

    private struct Member
    {
        public RigidBody Body;
        public Vector3 Position;
        public Vector3 Velocity;

        /// <summary>Where the step found it: a wall it has been shoved deep into sends it back out on this side.</summary>
        public Vector3 Start;
        public Vector3 Offset;
        public float Radius, HalfHeight, InverseMass;
        public int Crowd, Layer;
        public bool Moved, Pushed;

        /// <summary>An ordinary body among the crowd (the player, a crate): pushed and pushing, moved by the solver.</summary>
        public readonly bool IsGuest => Crowd == 0;

        public readonly float X => Position.X + Offset.X;
        public readonly float Z => Position.Z + Offset.Z;
    }

    private Member[] members = new Member[64];
    private int count;

    /// <summary>Pairs pushed apart in the last step.</summary>
    public int LastPairs { get; private set; }

    /// <summary>Crowd members moved in the last step.</summary>
    public int LastMembers { get; private set; }

    public void Step(List<RigidBody> bodies, float dt, Vector3 gravity, StaticGrid statics, PhysicsWorld world, CrowdIndex index)
    {
        LastPairs = 0;
        var maxRadius = Gather(bodies);
        if (LastMembers == 0)
        {
            // Guests alone have nothing to meet here (the solver keeps them apart), and the index is left empty.
            Array.Clear(members, 0, count);
            count = 0;
            index.Begin();
            index.End();
            return;
        }
        Integrate(dt, gravity);
        if (count > 1)
        {
            Separate(maxRadius);
            // A guest the crowd has shoved is kept out of the walls as a member is: pressed against one, it holds
            // there, and the members pressing it give way fully instead.
            for (var g = 0; g < count; g++)
            {
                ref var guest = ref members[g];
                if (!guest.IsGuest || guest.InverseMass <= 0 || !guest.Moved) continue;
                if (TouchStatics(ref guest, statics, world, dt, gravity)) Pin(ref guest, g, maxRadius);
            }
            Unsort();
        }
        // Each member meets the walls on its own, so runs of members can go to different threads.
        stepStatics = statics;
        stepWorld = world;
        stepDt = dt;
        stepGravity = gravity;
        var runs = (count + StaticsRun - 1) / StaticsRun;
        if (threads > 1 && LastMembers >= ParallelFrom) Workers.Run(runs, StaticsJob);
        else for (var k = 0; k < runs; k++) MembersMeetStatics(k);
        WriteBack(index);
    }

    /// <summary>Members a thread takes at a time against the walls.</summary>
    private const int StaticsRun = 256;

    private StaticGrid stepStatics = null!;
    private PhysicsWorld stepWorld = null!;
    private float stepDt;
    private Vector3 stepGravity;

    private void MembersMeetStatics(int run)
    {
        var end = Math.Min(count, (run + 1) * StaticsRun);
        for (var i = run * StaticsRun; i < end; i++)
        {
            ref var m = ref members[i];
            if (m.InverseMass > 0 && !m.IsGuest) TouchStatics(ref m, stepStatics, stepWorld, stepDt, stepGravity);
        }
    }

    private float Gather(List<RigidBody> bodies)
    {
        count = 0;
        var crowd = 0;
        var maxRadius = 0f;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.TryGetFootprint(out var footprint)) continue;
            var body = rb.Body!;
            if (count == members.Length) Grow();
            ref var m = ref members[count++];
            m.Body = rb;
            m.Position = body.Position;
            m.Velocity = rb.Crowd > 0 ? rb.CrowdVelocity : body.Velocity;
            m.Offset = Vector3.Transform(footprint.Center, (Quaternion)body.Orientation);
            m.Radius = footprint.Radius;
            m.HalfHeight = footprint.HalfHeight;
            m.InverseMass = rb.IsKinematic ? 0f : 1f / rb.Mass;
            m.Crowd = rb.Crowd;
            m.Layer = rb.SceneObject.Layer;
            m.Start = m.Position;
            m.Moved = false;
            m.Pushed = false;
            if (rb.Crowd == 0) continue;
            // Guests do not size the grid: one big crate would make every cell hold half the horde.
            if (footprint.Radius > maxRadius) maxRadius = footprint.Radius;
            rb.StepStartPosition = m.Position;
            crowd++;
        }
        LastMembers = crowd;
        return maxRadius;
    }

    private void Integrate(float dt, Vector3 gravity)
    {
        for (var i = 0; i < count; i++)
        {
            ref var m = ref members[i];
            if (m.IsGuest) continue;
            var rb = m.Body;
            if (m.InverseMass > 0)
            {
                m.Velocity += rb.PendingAcceleration * dt;
                if (rb.UseGravity) m.Velocity += gravity * dt;
                if (rb.Drag > 0) m.Velocity *= 1f / (1f + rb.Drag * dt);
            }
            rb.PendingAcceleration = Vector3.Zero;
            if (rb.HasPendingMove)
            {
                m.Position = m.Start = rb.PendingMove;
                rb.HasPendingMove = false;
                m.Moved = true;
            }
            else if (m.Velocity != Vector3.Zero)
            {
                m.Position += m.Velocity * dt;
                m.Moved = true;
            }
        }
    }

    private static void Shift(ref Member m, Vector3 by)
    {
        if (by == Vector3.Zero) return;
        m.Position += by;
        m.Moved = true;
    }

    // ----- members against the static world -----

    /// <summary>
    /// Out of the walls, onto the ground. A guest only meets the walls: the solver stands it on the floor and rubs it
    /// along. Returns whether a wall pushed it.
    /// </summary>
    private static bool TouchStatics(ref Member m, StaticGrid statics, PhysicsWorld world, float dt, Vector3 gravity)
    {
        Span<int> near = stackalloc int[MaxSolidsPerMember];
        Span<int> walls = stackalloc int[MaxSolidsPerMember];
        Span<int> floors = stackalloc int[MaxSolidsPerMember];
        var r = m.Radius;
        // The solver moves a guest on after this pass: walls within the step's reach of it are looked at too.
        var skin = m.IsGuest ? new Vector2(m.Velocity.X, m.Velocity.Z).Length() * dt : 0f;
        var reach = r + skin;
        // Every solid along the way from where the step began, so one shoved clean through a wall still meets it.
        var sx = m.Start.X + m.Offset.X;
        var sz = m.Start.Z + m.Offset.Z;
        var found = statics.Query(MathF.Min(sx, m.X) - reach, MathF.Min(sz, m.Z) - reach,
            MathF.Max(sx, m.X) + reach, MathF.Max(sz, m.Z) + reach, near);
        var wallCount = 0;
        var floorCount = 0;
        var centreY = m.Position.Y + m.Offset.Y;
        var feet = centreY - m.HalfHeight;
        for (var k = 0; k < found; k++)
        {
            ref readonly var s = ref statics[near[k]];
            if (!world.LayersCollide(m.Layer, s.Layer) || s.Bottom >= centreY + m.HalfHeight) continue;
            // Low enough to step onto: ground, looked at once the walls have had their say.
            if (s.Top <= feet + StepHeight) floors[floorCount++] = near[k];
            else walls[wallCount++] = near[k];
        }

        // The walls the centre went into come first, each undone towards where the step began; then those it only
        // grazes; then the first kind once more, for a graze that pushed it into a neighbouring piece. Box by box in
        // one sweep, the end of one wall piece could push a member along the wall into the next, or out of the arena.
        var walled = false;
        if (wallCount > 0)
        {
            walled |= OutOfWalls(ref m, statics, walls[..wallCount]);
            walled |= OffWalls(ref m, statics, walls[..wallCount], reach, dt);
            for (var pass = 0; pass < 3 && OutOfWalls(ref m, statics, walls[..wallCount]); pass++) walled = true;
        }
        if (m.IsGuest) return walled;

        var ground = float.NegativeInfinity;
        for (var k = 0; k < floorCount; k++)
        {
            ref readonly var s = ref statics[floors[k]];
            var local = Vector3.Transform(m.Position + m.Offset - s.Center, s.InverseRotation);
            var dx = local.X - Math.Clamp(local.X, -s.HalfX, s.HalfX);
            var dz = local.Z - Math.Clamp(local.Z, -s.HalfZ, s.HalfZ);
            if (dx * dx + dz * dz < r * r && s.Top > ground) ground = s.Top;
        }
        if (float.IsNegativeInfinity(ground)) return walled;
        var feetNow = m.Position.Y + m.Offset.Y - m.HalfHeight;
        if (feetNow > ground + 1e-4f) return walled;
        Shift(ref m, new Vector3(0, ground - feetNow, 0));
        if (m.Velocity.Y < 0) m.Velocity.Y = 0;

        // Sliding friction on the ground: the horizontal speed falls by friction x gravity, down to a stop.
        var flat = new Vector2(m.Velocity.X, m.Velocity.Z);
        var speed = flat.Length();
        if (speed <= 0) return walled;
        var slow = MathF.Max(m.Body.Friction, GroundFriction) * gravity.Length() * dt;
        var scale = speed > slow ? (speed - slow) / speed : 0f;
        m.Velocity.X *= scale;
        m.Velocity.Z *= scale;
        return walled;
    }

    /// <summary>
    /// Takes the centre out of every wall it is inside: by the face the step's way went in at, or, for one that was
    /// inside from the start (placed there), by the nearest face. Returns whether it moved.
    /// </summary>
    private static bool OutOfWalls(ref Member m, StaticGrid statics, ReadOnlySpan<int> walls)
    {
        var moved = false;
        var r = m.Radius;
        for (var k = 0; k < walls.Length; k++)
        {
            ref readonly var s = ref statics[walls[k]];
            var local = Vector3.Transform(m.Position + m.Offset - s.Center, s.InverseRotation);
            var from = Vector3.Transform(m.Start + m.Offset - s.Center, s.InverseRotation);
            float nx, nz, depth;
            if (Enters(from, local, s.HalfX, s.HalfZ, out var alongX))
            {
                if (alongX)
                {
                    nx = from.X < 0 ? -1 : 1;
                    nz = 0;
                    depth = s.HalfX + r - local.X * nx;
                }
                else
                {
                    nx = 0;
                    nz = from.Z < 0 ? -1 : 1;
                    depth = s.HalfZ + r - local.Z * nz;
                }
            }
            else
            {
                var px = s.HalfX - MathF.Abs(local.X);
                var pz = s.HalfZ - MathF.Abs(local.Z);
                if (px < 0 || pz < 0) continue;
                if (px < pz)
                {
                    nx = local.X < 0 ? -1 : 1;
                    nz = 0;
                    depth = px + r;
                }
                else
                {
                    nx = 0;
                    nz = local.Z < 0 ? -1 : 1;
                    depth = pz + r;
                }
            }
            PushOut(ref m, in s, nx, nz, depth);
            moved = true;
        }
        return moved;
    }

    /// <summary>
    /// Keeps the body's circle out of the walls its centre is clear of; a guest also loses the speed that would
    /// take it into one during the solver's step. Returns whether it moved.
    /// </summary>
    private static bool OffWalls(ref Member m, StaticGrid statics, ReadOnlySpan<int> walls, float reach, float dt)
    {
        var moved = false;
        var r = m.Radius;
        for (var k = 0; k < walls.Length; k++)
        {
            ref readonly var s = ref statics[walls[k]];
            var local = Vector3.Transform(m.Position + m.Offset - s.Center, s.InverseRotation);
            var dx = local.X - Math.Clamp(local.X, -s.HalfX, s.HalfX);
            var dz = local.Z - Math.Clamp(local.Z, -s.HalfZ, s.HalfZ);
            var d2 = dx * dx + dz * dz;
            if (d2 >= reach * reach || d2 <= 1e-12f) continue;
            var d = MathF.Sqrt(d2);
            var depth = r - d;
            if (depth < 0)
            {
                // Clear of it, but not by the step's reach: only as much speed into it as closes the gap.
                var normal = Vector3.Transform(new Vector3(dx / d, 0, dz / d), s.Rotation);
                var closing = Vector3.Dot(m.Velocity, normal) - depth / dt;
                if (closing < 0) m.Velocity -= normal * closing;
                continue;
            }
            PushOut(ref m, in s, dx / d, dz / d, depth);
            moved = true;
        }
        return moved;
    }

    /// <summary>Out along the wall's own (x, z) direction, and no more speed into it.</summary>
    private static void PushOut(ref Member m, in StaticGrid.Solid s, float nx, float nz, float depth)
    {
        var normal = Vector3.Transform(new Vector3(nx, 0, nz), s.Rotation);
        Shift(ref m, normal * depth);
        var into = Vector3.Dot(m.Velocity, normal);
        if (into < 0) m.Velocity -= normal * into;
    }

    /// <summary>
    /// Whether the way from <paramref name="from"/> to <paramref name="to"/> (in a box's own frame, seen from above)
    /// goes into the box from outside it; if so, whether it enters through a face across x (else across z).
    /// </summary>
    private static bool Enters(Vector3 from, Vector3 to, float halfX, float halfZ, out bool alongX)
    {
        alongX = false;
        if (MathF.Abs(from.X) <= halfX && MathF.Abs(from.Z) <= halfZ) return false;
        float enter = 0, leave = 1;
        var enterX = false;
        if (!Slab(from.X, to.X - from.X, halfX, ref enter, ref leave, true, ref enterX)) return false;
        if (!Slab(from.Z, to.Z - from.Z, halfZ, ref enter, ref leave, false, ref enterX)) return false;
        alongX = enterX;
        return true;
    }

    private static bool Slab(float from, float delta, float half, ref float enter, ref float leave, bool isX, ref bool enterX)
    {
        if (MathF.Abs(delta) < 1e-9f) return MathF.Abs(from) <= half;
        var a = (-half - from) / delta;
        var b = (half - from) / delta;
        if (a > b) (a, b) = (b, a);
        if (a > enter)
        {
            enter = a;
            enterX = isX;
        }
        if (b < leave) leave = b;
        return enter <= leave;
    }

    /// <summary>Puts every member where the step left it and files it in the index for the queries until the next step.</summary>
    private void WriteBack(CrowdIndex index)
    {
        index.Begin();
        for (var i = 0; i < count; i++)
        {
            ref var m = ref members[i];
            var rb = m.Body;
            if (m.IsGuest)
            {
                if (m.Moved || m.Pushed) PlaceGuest(ref m);
                m.Body = null!;
                continue;
            }
            rb.CrowdVelocity = m.Velocity;
            if (m.Moved)
            {
                // The member's engine body has no shapes, so there is no broad-phase entry to refresh.
                rb.Body!.Data.Position = m.Position;
                rb.MovedByCrowd = true;
            }
            File(ref m, index);
            m.Body = null!;
        }
        index.End();
    }

    private static void File(ref Member m, CrowdIndex index)
    {
        var rb = m.Body;
        var body = rb.Body!;
        var centre = m.Position + m.Offset;
        var half = new Vector3(m.Radius, m.HalfHeight, m.Radius);
        rb.CrowdIndexedAt = m.Position;
        // The common walker: one capsule, whose box the footprint already is.
        if (rb.FootprintIsOnlySolid)
        {
            index.Add(rb.FootprintCollider!, body, centre - half, centre + half);
            return;
        }
        var colliders = rb.Colliders;
        for (var k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.IsTrigger || c.Shape == null) continue;
            if (c == rb.FootprintCollider)
            {
                index.Add(c, body, centre - half, centre + half);
            }
            else
            {
                c.Shape.CalculateBoundingBox(body.Orientation, m.Position, out var box);
                index.Add(c, body, box.Min, box.Max);
            }
        }
    }

    private static void PlaceGuest(ref Member m)
    {
        var body = m.Body.Body!;
        if (body.IsActive)
        {
            ref var data = ref body.Data;
            data.Position = m.Position;
            data.Velocity = m.Velocity;
            return;
        }
        body.Position = m.Position;
        body.Velocity = m.Velocity;
        body.SetActivationState(true);
    }

    private void Grow() => Array.Resize(ref members, members.Length * 2);
}
