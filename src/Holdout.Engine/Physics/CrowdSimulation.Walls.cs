using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Engine.Physics;

/// <summary>Members against the static world: out of the walls, onto the ground, slowed by friction.</summary>
internal sealed partial class CrowdSimulation
{
    /// <summary>
    /// Out of the walls, onto the ground. A guest only meets the walls: the solver stands it on the floor and rubs it
    /// along. Returns whether a wall pushed it.
    /// </summary>
    [SkipLocalsInit]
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
        var minX = MathF.Min(sx, m.X) - reach;
        var minZ = MathF.Min(sz, m.Z) - reach;
        var maxX = MathF.Max(sx, m.X) + reach;
        var maxZ = MathF.Max(sz, m.Z) + reach;
        var centreY = m.Position.Y + m.Offset.Y;
        var feet = centreY - m.HalfHeight;
        var found = statics.Query(minX, minZ, maxX, maxZ, near);
        var wallCount = 0;
        var floorCount = 0;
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
            var local = s.ToLocal(m.Position + m.Offset);
            var dx = local.X - Math.Clamp(local.X, -s.HalfX, s.HalfX);
            var dz = local.Z - Math.Clamp(local.Z, -s.HalfZ, s.HalfZ);
            if (dx * dx + dz * dz < r * r && s.Top > ground) ground = s.Top;
        }
        if (!float.IsNegativeInfinity(ground)) Stand(ref m, ground, gravity, dt);
        return walled;
    }

    private static void Stand(ref Member m, float ground, Vector3 gravity, float dt) =>
        Stand(ref m.Position, ref m.Velocity, ref m.Moved, m.Offset.Y, m.HalfHeight, m.Friction, ground, gravity.Length(), dt);

    /// <summary>
    /// Onto the ground at <paramref name="ground"/> if the feet (the footprint's centre, <paramref name="offsetY"/>
    /// above the pivot, less its half height) are at or below it, sliding to a stop there.
    /// </summary>
    private static void Stand(ref Vector3 position, ref Vector3 velocity, ref bool moved, float offsetY, float halfHeight,
        float friction, float ground, float gravity, float dt)
    {
        var feetNow = position.Y + offsetY - halfHeight;
        if (feetNow > ground + 1e-4f) return;
        var lift = ground - feetNow;
        if (lift != 0)
        {
            position.Y += lift;
            moved = true;
        }
        if (velocity.Y < 0) velocity.Y = 0;

        // Sliding friction on the ground: the horizontal speed falls by friction x gravity, down to a stop.
        var flat = new Vector2(velocity.X, velocity.Z);
        var speed = flat.Length();
        if (speed <= 0) return;
        var slow = friction * gravity * dt;
        var scale = speed > slow ? (speed - slow) / speed : 0f;
        velocity.X *= scale;
        velocity.Z *= scale;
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
            var local = s.ToLocal(m.Position + m.Offset);
            var from = s.ToLocal(m.Start + m.Offset);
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
            var local = s.ToLocal(m.Position + m.Offset);
            var dx = local.X - Math.Clamp(local.X, -s.HalfX, s.HalfX);
            var dz = local.Z - Math.Clamp(local.Z, -s.HalfZ, s.HalfZ);
            var d2 = dx * dx + dz * dz;
            if (d2 >= reach * reach || d2 <= 1e-12f) continue;
            var d = MathF.Sqrt(d2);
            var depth = r - d;
            if (depth < 0)
            {
                // Clear of it, but not by the step's reach: only as much speed into it as closes the gap.
                var normal = s.ToWorld(new Vector3(dx / d, 0, dz / d));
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
        var normal = s.ToWorld(new Vector3(nx, 0, nz));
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

}
