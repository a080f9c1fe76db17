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
internal sealed class CrowdSimulation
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
        public Vector3 Offset;
        public float Radius, HalfHeight, InverseMass;
        public int Crowd, Layer, CellX, CellZ;
        public bool Moved, Pushed;

        /// <summary>An ordinary body among the crowd (the player, a crate): pushed and pushing, moved by the solver.</summary>
        public readonly bool IsGuest => Crowd == 0;

        public readonly float X => Position.X + Offset.X;
        public readonly float Z => Position.Z + Offset.Z;
    }

    private Member[] members = new Member[64];
    private int[] next = new int[64];
    private int[] heads = new int[128];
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
        if (count > 1) Separate(maxRadius);
        for (var i = 0; i < count; i++)
        {
            ref var m = ref members[i];
            if (m.InverseMass > 0 && !m.IsGuest) TouchStatics(ref m, statics, world, dt, gravity);
        }
        WriteBack(index);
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
                m.Position = rb.PendingMove;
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

    // ----- members against each other -----

    /// <summary>
    /// Each pair once: a member meets those filed before it in its own cell, then everyone in the four cells ahead
    /// of it (east, and the row to the north); the other four neighbours meet it from their side. Guests are not
    /// filed: each looks through the cells its own circle reaches.
    /// </summary>
    private void Separate(float maxRadius)
    {
        var cell = MathF.Max(2 * maxRadius, 0.05f);
        var inverseCell = 1f / cell;
        var mask = BuildGrid(inverseCell);
        for (var i = 0; i < count; i++)
        {
            ref var a = ref members[i];
            if (a.IsGuest) continue;
            for (var j = next[i]; j >= 0; j = next[j]) Meet(ref a, i, j, a.CellX, a.CellZ);
            MeetCell(ref a, i, a.CellX + 1, a.CellZ, mask);
            MeetCell(ref a, i, a.CellX - 1, a.CellZ + 1, mask);
            MeetCell(ref a, i, a.CellX, a.CellZ + 1, mask);
            MeetCell(ref a, i, a.CellX + 1, a.CellZ + 1, mask);
        }
        for (var g = 0; g < count; g++)
        {
            ref var guest = ref members[g];
            if (!guest.IsGuest) continue;
            var reach = guest.Radius + maxRadius;
            var x0 = Cell((guest.X - reach) * inverseCell);
            var x1 = Cell((guest.X + reach) * inverseCell);
            var z0 = Cell((guest.Z - reach) * inverseCell);
            var z1 = Cell((guest.Z + reach) * inverseCell);
            for (var cz = z0; cz <= z1; cz++)
            for (var cx = x0; cx <= x1; cx++) MeetCell(ref guest, g, cx, cz, mask);
        }
    }

    /// <summary>
    /// The grid cell of a coordinate already divided by the cell size, held within a range that loops over cells can
    /// walk: an overflowing index would make a loop to it never end.
    /// </summary>
    internal static int Cell(float scaled) => (int)Math.Clamp(MathF.Floor(scaled), -CellLimit, CellLimit);

    private const float CellLimit = 1 << 24;

    private void MeetCell(ref Member a, int i, int cx, int cz, int mask)
    {
        for (var j = heads[GroundHash.Of(cx, cz) & mask]; j >= 0; j = next[j]) Meet(ref a, i, j, cx, cz);
    }

    private void Meet(ref Member a, int i, int j, int cx, int cz)
    {
        ref var b = ref members[j];
        // Another cell that shares the bucket: its members are met when that cell is visited.
        if (b.CellX != cx || b.CellZ != cz) return;
        // Members of one crowd meet, and guests meet every crowd; two crowds pass through each other.
        if (a.Crowd != b.Crowd && a.Crowd > 0 && b.Crowd > 0) return;
        if (Resolve(ref a, ref b, Math.Min(i, j), Math.Max(i, j))) LastPairs++;
    }

    private int BuildGrid(float inverseCell)
    {
        var mask = GroundHash.Reset(ref heads, count * 2);
        for (var i = 0; i < count; i++)
        {
            ref var m = ref members[i];
            if (m.IsGuest) continue;
            m.CellX = Cell(m.X * inverseCell);
            m.CellZ = Cell(m.Z * inverseCell);
            var bucket = GroundHash.Of(m.CellX, m.CellZ) & mask;
            next[i] = heads[bucket];
            heads[bucket] = i;
        }
        return mask;
    }

    private static bool Resolve(ref Member a, ref Member b, int i, int j)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var reach = a.Radius + b.Radius;
        var d2 = dx * dx + dz * dz;
        if (d2 >= reach * reach) return false;
        var ay = a.Position.Y + a.Offset.Y;
        var by = b.Position.Y + b.Offset.Y;
        if (MathF.Abs(ay - by) >= a.HalfHeight + b.HalfHeight) return false;
        var weights = a.InverseMass + b.InverseMass;
        if (weights <= 0) return false;

        float nx, nz, distance;
        if (d2 > 1e-10f)
        {
            distance = MathF.Sqrt(d2);
            nx = dx / distance;
            nz = dz / distance;
        }
        else
        {
            // Exactly on top of each other: part them along a direction fixed by the pair, the same every run.
            var angle = (i * 0.618034f + j * 0.381966f) * MathF.Tau;
            (nz, nx) = MathF.SinCos(angle);
            distance = 0;
        }

        var depth = reach - distance;
        var shareA = a.InverseMass / weights;
        var shareB = b.InverseMass / weights;
        Shift(ref a, new Vector3(-nx, 0, -nz) * (depth * shareA));
        Shift(ref b, new Vector3(nx, 0, nz) * (depth * shareB));

        var approach = (b.Velocity.X - a.Velocity.X) * nx + (b.Velocity.Z - a.Velocity.Z) * nz;
        if (approach < 0)
        {
            a.Velocity += new Vector3(nx, 0, nz) * (approach * shareA);
            b.Velocity -= new Vector3(nx, 0, nz) * (approach * shareB);
            a.Pushed = b.Pushed = true;
        }
        return true;
    }

    private static void Shift(ref Member m, Vector3 by)
    {
        if (by == Vector3.Zero) return;
        m.Position += by;
        m.Moved = true;
    }

    // ----- members against the static world -----

    private static void TouchStatics(ref Member m, StaticGrid statics, PhysicsWorld world, float dt, Vector3 gravity)
    {
        Span<int> near = stackalloc int[MaxSolidsPerMember];
        var r = m.Radius;
        var found = statics.Query(m.X - r, m.Z - r, m.X + r, m.Z + r, near);
        var ground = float.NegativeInfinity;
        for (var k = 0; k < found; k++)
        {
            ref readonly var s = ref statics[near[k]];
            if (!world.LayersCollide(m.Layer, s.Layer)) continue;
            var centre = m.Position + m.Offset;
            var feet = centre.Y - m.HalfHeight;
            if (s.Bottom >= centre.Y + m.HalfHeight) continue;

            var local = Vector3.Transform(centre - s.Center, s.InverseRotation);
            var cx = Math.Clamp(local.X, -s.HalfX, s.HalfX);
            var cz = Math.Clamp(local.Z, -s.HalfZ, s.HalfZ);
            var dx = local.X - cx;
            var dz = local.Z - cz;
            var d2 = dx * dx + dz * dz;
            if (d2 >= r * r) continue;

            if (s.Top <= feet + StepHeight)
            {
                if (s.Top > ground) ground = s.Top;
                continue;
            }

            // A wall: out along the shortest way, and no more speed into it.
            float nx, nz, depth;
            if (d2 > 1e-12f)
            {
                var d = MathF.Sqrt(d2);
                nx = dx / d;
                nz = dz / d;
                depth = r - d;
            }
            else
            {
                var px = s.HalfX - MathF.Abs(local.X);
                var pz = s.HalfZ - MathF.Abs(local.Z);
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
            var normal = Vector3.Transform(new Vector3(nx, 0, nz), s.Rotation);
            Shift(ref m, normal * depth);
            var into = Vector3.Dot(m.Velocity, normal);
            if (into < 0) m.Velocity -= normal * into;
        }

        if (float.IsNegativeInfinity(ground)) return;
        var feetNow = m.Position.Y + m.Offset.Y - m.HalfHeight;
        if (feetNow > ground + 1e-4f) return;
        Shift(ref m, new Vector3(0, ground - feetNow, 0));
        if (m.Velocity.Y < 0) m.Velocity.Y = 0;

        // Sliding friction on the ground: the horizontal speed falls by friction x gravity, down to a stop.
        var flat = new Vector2(m.Velocity.X, m.Velocity.Z);
        var speed = flat.Length();
        if (speed <= 0) return;
        var slow = MathF.Max(m.Body.Friction, GroundFriction) * gravity.Length() * dt;
        var scale = speed > slow ? (speed - slow) / speed : 0f;
        m.Velocity.X *= scale;
        m.Velocity.Z *= scale;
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

    private void Grow()
    {
        Array.Resize(ref members, members.Length * 2);
        Array.Resize(ref next, members.Length);
    }
}
