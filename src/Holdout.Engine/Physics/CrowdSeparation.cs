using System.Numerics;

namespace Holdout.Engine.Physics;

/// <summary>The upright cylinder a crowd member keeps clear of the others, in body-local, world-scaled units.</summary>
internal readonly record struct CrowdFootprint(Vector3 Center, float Radius, float HalfHeight);

/// <summary>
/// Keeps the members of each crowd apart without the contact solver. A horde of upright walkers pressed together
/// costs the solver a deep-penetration contact per neighbour; here each pair is one circle test on a uniform grid
/// over the ground plane: overlapping members are pushed apart along the line between them, shared by inverse mass,
/// and their approach along that line stops (an inelastic touch). Runs once per fixed step before the solver, so
/// walls and floors still have the last word. Allocates only when the crowd outgrows its arrays.
/// </summary>
internal sealed class CrowdSeparation
{
    private struct Member
    {
        public RigidBody Body;
        public Vector3 Position;
        public Vector3 Velocity;
        public float X, Z, Bottom, Top, Radius, InverseMass;
        public int Crowd, CellX, CellZ;
        public bool Moved;
    }

    private Member[] members = new Member[64];
    private int[] next = new int[64];
    private int[] heads = new int[128];
    private int count;

    /// <summary>Pairs pushed apart in the last pass.</summary>
    public int LastPairs { get; private set; }

    /// <summary>Crowd members seen in the last pass.</summary>
    public int LastMembers => count;

    public void Separate(List<RigidBody> bodies)
    {
        LastPairs = 0;
        var maxRadius = Gather(bodies);
        if (count < 2) return;

        var cell = MathF.Max(2 * maxRadius, 0.05f);
        var inverseCell = 1f / cell;
        var mask = BuildGrid(inverseCell);

        for (var i = 0; i < count; i++)
        {
            ref var a = ref members[i];
            for (var cz = a.CellZ - 1; cz <= a.CellZ + 1; cz++)
            for (var cx = a.CellX - 1; cx <= a.CellX + 1; cx++)
            {
                for (var j = heads[Hash(cx, cz) & mask]; j >= 0; j = next[j])
                {
                    if (j <= i) continue;
                    ref var b = ref members[j];
                    // Another cell that shares the bucket: its members are met when that cell is visited.
                    if (b.CellX != cx || b.CellZ != cz || b.Crowd != a.Crowd) continue;
                    if (Resolve(ref a, ref b, i, j)) LastPairs++;
                }
            }
        }
        WriteBack();
    }

    private float Gather(List<RigidBody> bodies)
    {
        count = 0;
        var maxRadius = 0f;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Crowd <= 0 || !rb.TryGetFootprint(out var footprint)) continue;
            var body = rb.Body!;
            if (count == members.Length) Grow();
            ref var m = ref members[count++];
            m.Body = rb;
            m.Position = body.Position;
            m.Velocity = body.Velocity;
            var centre = m.Position + Vector3.Transform(footprint.Center, (Quaternion)body.Orientation);
            m.X = centre.X;
            m.Z = centre.Z;
            m.Bottom = centre.Y - footprint.HalfHeight;
            m.Top = centre.Y + footprint.HalfHeight;
            m.Radius = footprint.Radius;
            m.InverseMass = rb.IsKinematic ? 0f : 1f / rb.Mass;
            m.Crowd = rb.Crowd;
            m.Moved = false;
            if (footprint.Radius > maxRadius) maxRadius = footprint.Radius;
        }
        return maxRadius;
    }

    private int BuildGrid(float inverseCell)
    {
        var size = heads.Length;
        while (size < count * 2) size *= 2;
        if (size != heads.Length) heads = new int[size];
        Array.Fill(heads, -1);
        var mask = size - 1;
        for (var i = 0; i < count; i++)
        {
            ref var m = ref members[i];
            m.CellX = (int)MathF.Floor(m.X * inverseCell);
            m.CellZ = (int)MathF.Floor(m.Z * inverseCell);
            var bucket = Hash(m.CellX, m.CellZ) & mask;
            next[i] = heads[bucket];
            heads[bucket] = i;
        }
        return mask;
    }

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    private static bool Resolve(ref Member a, ref Member b, int i, int j)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var reach = a.Radius + b.Radius;
        var d2 = dx * dx + dz * dz;
        if (d2 >= reach * reach) return false;
        if (a.Bottom >= b.Top || b.Bottom >= a.Top) return false;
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
        Shift(ref a, -nx * depth * shareA, -nz * depth * shareA);
        Shift(ref b, nx * depth * shareB, nz * depth * shareB);

        var approach = (b.Velocity.X - a.Velocity.X) * nx + (b.Velocity.Z - a.Velocity.Z) * nz;
        if (approach < 0)
        {
            a.Velocity.X += nx * approach * shareA;
            a.Velocity.Z += nz * approach * shareA;
            b.Velocity.X -= nx * approach * shareB;
            b.Velocity.Z -= nz * approach * shareB;
        }
        return true;
    }

    private static void Shift(ref Member m, float x, float z)
    {
        if (x == 0 && z == 0) return;
        m.X += x;
        m.Z += z;
        m.Position.X += x;
        m.Position.Z += z;
        m.Moved = true;
    }

    private void WriteBack()
    {
        for (var i = 0; i < count; i++)
        {
            ref var m = ref members[i];
            if (m.Moved)
            {
                var body = m.Body.Body!;
                if (body.IsActive)
                {
                    // The step rebuilds an awake body's broad-phase entry anyway, so the pose goes straight in.
                    ref var data = ref body.Data;
                    data.Position = m.Position;
                    data.Velocity = m.Velocity;
                }
                else
                {
                    body.Position = m.Position;
                    body.Velocity = m.Velocity;
                    body.SetActivationState(true);
                }
            }
            m.Body = null!;
        }
    }

    private void Grow()
    {
        Array.Resize(ref members, members.Length * 2);
        Array.Resize(ref next, members.Length);
    }
}
