using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Physics;

/// <summary>The upright cylinder a crowd member keeps clear of the others, in body-local, world-scaled units.</summary>
internal readonly record struct CrowdFootprint(Vector3 Center, float Radius, float HalfHeight);

/// <summary>
/// Moves the members of every crowd without the contact solver. A horde of walkers would cost the solver a floor
/// contact each and a deep-penetration contact per neighbour, and its broad phase a pair per neighbour; here a
/// member is an upright cylinder that falls, slides to a stop on the ground, steps onto anything lower than
/// <see cref="StepHeight"/>, is pushed out of the walls and is kept apart from the members of its crowd and from
/// ordinary bodies (the player, a crate), shared by inverse mass, all on two grids. To the physics engine a member
/// is a kinematic body that pairs with nothing; rays, casts and triggers still see it, through the crowd's own grid.
/// <para>
/// The members' state lives here, in flat arrays indexed by a slot each body holds while it is a live member: its
/// position, velocity, turn, footprint and settings. The body's own properties read and write the slot, so there is
/// nothing to gather before a step or write back after it. A body takes a slot when it joins and gives it up when it
/// leaves (the last slot moves into the hole). Allocates only when the crowd outgrows its arrays.
/// </para>
/// </summary>
internal sealed partial class CrowdSimulation
{
    /// <summary>A member walks up onto a solid whose top is at most this far above its feet.</summary>
    public const float StepHeight = 0.3f;

    /// <summary>The friction of static colliders (the engine's default): a pair uses the larger of two values.</summary>
    public const float GroundFriction = 0.2f;

    private const int MaxSolidsPerMember = 32;

    // ----- the members' state, one slot each -----

    private int count;
    private RigidBody[] body = new RigidBody[64];
    private Transform[] transform = new Transform[64];
    /// <summary>The transform's pose stamp when the slot last agreed with it: a different one is a write to take in.</summary>
    internal int[] Stamp = new int[64];
    private Vector3[] scale = new Vector3[64];
    internal Vector3[] Position = new Vector3[64];
    internal Quaternion[] Rotation = new Quaternion[64];
    internal Vector3[] Velocity = new Vector3[64];
    internal Vector3[] Acceleration = new Vector3[64];
    /// <summary>Where the member stood when the last step began, for the triggers' sweep.</summary>
    internal Vector3[] StepStart = new Vector3[64];
    private Vector3[] start = new Vector3[64];
    private Vector3[] pendingMove = new Vector3[64];
    private Quaternion[] pendingRotation = new Quaternion[64];
    private Vector3[] localCentre = new Vector3[64];
    private Vector3[] offset = new Vector3[64];
    private float[] radius = new float[64], half = new float[64], inverseMass = new float[64];
    private float[] drag = new float[64], friction = new float[64];
    private int[] crowdOf = new int[64], serial = new int[64], layer = new int[64];
    private Collider?[] footprintCollider = new Collider?[64];
    private byte[] flags = new byte[64];
    private int nextSerial;

    [Flags]
    private enum Flag : byte
    {
        /// <summary>A solid collider gives it a footprint: without one the pass leaves it where it is put.</summary>
        Footprint = 1,
        Gravity = 2,
        Move = 4,
        Turn = 8,
        Moved = 16,
        /// <summary>Its only solid collider is an upright capsule or sphere, whose box the footprint is.</summary>
        Plain = 32,
        /// <summary>Trigger shapes ride on its engine body, which must then be kept where the member is.</summary>
        Mirror = 64,
        FreezeRotation = 128,
    }

    private bool Has(int s, Flag f) => (flags[s] & (byte)f) != 0;

    private void Set(int s, Flag f, bool on)
    {
        if (on) flags[s] |= (byte)f;
        else flags[s] &= (byte)~f;
    }

    /// <summary>Live members, with or without a footprint.</summary>
    public int Count => count;

    public RigidBody BodyAt(int s) => body[s];

    public Transform TransformAt(int s) => transform[s];

    public bool FreezesRotation(int s) => Has(s, Flag.FreezeRotation);

    /// <summary>Whether shapes (triggers) ride on the member's engine body.</summary>
    public bool CarriesShapes(int s) => Has(s, Flag.Mirror);

    /// <summary>Something about the members changed that the grid must see before the next query.</summary>
    public void MarkStale() => gridStale = true;

    /// <summary>Pairs pushed apart in the last step.</summary>
    public int LastPairs { get; private set; }

    /// <summary>Crowd members moved in the last step.</summary>
    public int LastMembers { get; private set; }

    /// <summary>Members the last step moved, whose transforms follow.</summary>
    internal int MovedCount => movedCount;
    internal int MovedAt(int k) => moved[k];
    private int[] moved = new int[64];
    private int movedCount;

    // ----- layers -----

    private uint layers;
    private int layersRead = -1;

    /// <summary>The layers the members are on, one bit each (a layer changed anywhere has them read again).</summary>
    public uint Layers
    {
        get
        {
            RefreshLayers();
            return layers;
        }
    }

    private void RefreshLayers()
    {
        if (layersRead == Core.SceneObject.LayerWrites) return;
        layersRead = Core.SceneObject.LayerWrites;
        layers = 0;
        for (var s = 0; s < count; s++)
        {
            layer[s] = body[s].SceneObject.Layer;
            layers |= 1u << layer[s];
        }
    }

    // ----- joining and leaving -----

    /// <summary>Gives a live body that joined a crowd its slot, starting from its pose and its kept velocity.</summary>
    public void Join(RigidBody rb, Vector3 position, Quaternion rotation, Vector3 velocity, int stamp)
    {
        if (count == body.Length) Grow(count * 2);
        var s = count++;
        rb.CrowdSlot = s;
        rb.CrowdOwner = this;
        body[s] = rb;
        transform[s] = rb.Transform;
        Stamp[s] = stamp;
        scale[s] = rb.Transform.LossyScale;
        Position[s] = position;
        Rotation[s] = rotation;
        Velocity[s] = velocity;
        Acceleration[s] = Vector3.Zero;
        StepStart[s] = position;
        serial[s] = ++nextSerial;
        flags[s] = 0;
        strayed[s] = false;
        layer[s] = rb.SceneObject.Layer;
        layers |= 1u << layer[s];
        RefreshSettings(s);
        RefreshFootprint(s);
        gridStale = true;
    }

    /// <summary>Takes a body's slot away; the last slot moves into it. Returns the velocity it had.</summary>
    public Vector3 Leave(RigidBody rb)
    {
        var s = rb.CrowdSlot;
        var velocity = Velocity[s];
        rb.CrowdSlot = -1;
        rb.CrowdOwner = null;
        var last = --count;
        if (s != last)
        {
            body[s] = body[last];
            transform[s] = transform[last];
            Stamp[s] = Stamp[last];
            scale[s] = scale[last];
            Position[s] = Position[last];
            Rotation[s] = Rotation[last];
            Velocity[s] = Velocity[last];
            Acceleration[s] = Acceleration[last];
            StepStart[s] = StepStart[last];
            start[s] = start[last];
            pendingMove[s] = pendingMove[last];
            pendingRotation[s] = pendingRotation[last];
            localCentre[s] = localCentre[last];
            offset[s] = offset[last];
            radius[s] = radius[last];
            half[s] = half[last];
            inverseMass[s] = inverseMass[last];
            drag[s] = drag[last];
            friction[s] = friction[last];
            crowdOf[s] = crowdOf[last];
            serial[s] = serial[last];
            layer[s] = layer[last];
            footprintCollider[s] = footprintCollider[last];
            flags[s] = flags[last];
            strayed[s] = strayed[last];
            body[s].CrowdSlot = s;
        }
        body[last] = null!;
        transform[last] = null!;
        footprintCollider[last] = null;
        gridStale = true;
        return velocity;
    }

    /// <summary>Mass, drag, gravity, friction and the crowd number, read again from the body.</summary>
    public void RefreshSettings(int s)
    {
        var rb = body[s];
        inverseMass[s] = rb.IsKinematic ? 0f : 1f / rb.Mass;
        drag[s] = rb.Drag;
        friction[s] = MathF.Max(rb.Friction, GroundFriction);
        crowdOf[s] = rb.Crowd;
        Set(s, Flag.Gravity, rb.UseGravity);
        Set(s, Flag.FreezeRotation, rb.FreezeRotation);
    }

    /// <summary>The footprint, read again after a collider came, went or changed.</summary>
    public void RefreshFootprint(int s)
    {
        var rb = body[s];
        var has = rb.TryGetFootprint(out var footprint);
        Set(s, Flag.Footprint, has);
        localCentre[s] = footprint.Center;
        radius[s] = footprint.Radius;
        half[s] = footprint.HalfHeight;
        offset[s] = Vector3.Transform(footprint.Center, Rotation[s]);
        footprintCollider[s] = has ? rb.FootprintCollider : null;
        Set(s, Flag.Plain, has && rb.FootprintIsOnlySolid && rb.FootprintCollider is CapsuleCollider or SphereCollider);
        Set(s, Flag.Mirror, rb.Body is { } b && b.Shapes.Count > 0);
        gridStale = true;
    }

    // ----- what the body reads and writes -----

    /// <summary>A pose code gave the member (a transform written, a body placed): taken as it is.</summary>
    public void Teleport(int s, Vector3 position, Quaternion rotation)
    {
        Position[s] = position;
        if (Rotation[s] != rotation)
        {
            Rotation[s] = rotation;
            offset[s] = Vector3.Transform(localCentre[s], rotation);
        }
        Filed(s);
        if (Has(s, Flag.Mirror)) MirrorPose(s);
    }

    /// <summary>Whether the transform's scale changed since the slot last looked.</summary>
    public bool ScaleChanged(int s)
    {
        var now = transform[s].LossyScale;
        if (now == scale[s]) return false;
        scale[s] = now;
        return true;
    }

    public void SetVelocity(int s, Vector3 v) => Velocity[s] = v;

    public void AddAcceleration(int s, Vector3 a, float limit) =>
        Acceleration[s] = PhysicsGuard.ClampLength(Acceleration[s] + a, limit);

    public void MoveTo(int s, Vector3 position)
    {
        pendingMove[s] = position;
        Set(s, Flag.Move, true);
    }

    public void TurnTo(int s, Quaternion rotation)
    {
        pendingRotation[s] = rotation;
        Set(s, Flag.Turn, true);
    }

    /// <summary>The body's engine pose, for the trigger shapes that ride on it.</summary>
    private void MirrorPose(int s)
    {
        ref var data = ref body[s].Body!.Data;
        data.Position = Position[s];
        data.Orientation = Rotation[s];
    }

    // ----- the step -----

    public void Step(List<RigidBody> solverBodies, float dt, Vector3 gravity, StaticGrid statics, PhysicsWorld world)
    {
        LastPairs = 0;
        movedCount = 0;
        RefreshLayers();
        GatherGuests(solverBodies);
        var members = Integrate(dt, gravity);
        LastMembers = members;
        if (members == 0)
        {
            // Guests alone have nothing to meet here (the solver keeps them apart).
            ReleaseGuests();
            Sort();
            return;
        }
        Sort();
        if (members + guestCount > 1)
        {
            Separate();
            // A guest the crowd has shoved is kept out of the walls as a member is: pressed against one, it holds
            // there, and the members pressing it give way fully instead.
            for (var g = 0; g < guestCount; g++)
            {
                ref var guest = ref guests[g];
                if (guest.InverseMass <= 0 || !guest.Moved) continue;
                if (TouchStatics(ref guest, statics, world, dt, gravity)) Pin(ref guest, g);
            }
            Unsort();
        }
        // Each member meets the walls on its own, so runs of members can go to different threads.
        stepStatics = statics;
        stepWorld = world;
        stepDt = dt;
        stepGravity = gravity;
        var runs = (count + StaticsRun - 1) / StaticsRun;
        if (threads > 1 && members >= ParallelFrom) Workers.Run(runs, StaticsJob);
        else for (var k = 0; k < runs; k++) MembersMeetStatics(k);
        Finish();
        ReleaseGuests();
        // Pushed far in a packed crowd, too many to ask one by one: filed again now, for the queries until the next step.
        if (gridStale) Sort(forQueries: true);
    }

    /// <summary>Forces, gravity and drag into the velocity, then the velocity (or a move asked for) into the position.</summary>
    private int Integrate(float dt, Vector3 gravity)
    {
        var members = 0;
        for (var s = 0; s < count; s++)
        {
            var f = flags[s];
            StepStart[s] = Position[s];
            if ((f & (byte)Flag.Footprint) == 0) continue;
            members++;
            f &= unchecked((byte)~Flag.Moved);
            ref var v = ref Velocity[s];
            if (inverseMass[s] > 0)
            {
                v += Acceleration[s] * dt;
                if ((f & (byte)Flag.Gravity) != 0) v += gravity * dt;
                if (drag[s] > 0) v *= 1f / (1f + drag[s] * dt);
            }
            Acceleration[s] = Vector3.Zero;
            // Where the step's way begins: the walls look along it, from here.
            start[s] = Position[s];
            if ((f & (byte)Flag.Move) != 0)
            {
                Position[s] = start[s] = pendingMove[s];
                f = (byte)((f & ~(byte)Flag.Move) | (byte)Flag.Moved);
            }
            else if (v != Vector3.Zero)
            {
                Position[s] += v * dt;
                f |= (byte)Flag.Moved;
            }
            flags[s] = f;
        }
        return members;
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
        var statics = stepStatics;
        var gravity = stepGravity.Length();
        for (var s = run * StaticsRun; s < end; s++)
        {
            if (inverseMass[s] <= 0 || !Has(s, Flag.Footprint)) continue;
            // Most of a crowd walks on open floor: its whole way over cells a single floor piece covers.
            ref var position = ref Position[s];
            var off = offset[s];
            var from = start[s];
            var r = radius[s];
            var only = statics.SoleSolid(MathF.Min(from.X, position.X) + off.X - r, MathF.Min(from.Z, position.Z) + off.Z - r,
                MathF.Max(from.X, position.X) + off.X + r, MathF.Max(from.Z, position.Z) + off.Z + r);
            if (only >= 0)
            {
                ref readonly var solid = ref statics[only];
                var centreY = position.Y + off.Y;
                if (!stepWorld.LayersCollide(layer[s], solid.Layer) || solid.Bottom >= centreY + half[s]) continue;
                if (solid.Top <= centreY - half[s] + StepHeight)
                {
                    var moved = false;
                    Stand(ref position, ref Velocity[s], ref moved, off.Y, half[s], friction[s], solid.Top, gravity, stepDt);
                    if (moved) flags[s] |= (byte)Flag.Moved;
                    continue;
                }
            }
            var m = new Member
            {
                Position = Position[s], Velocity = Velocity[s], Start = start[s], Offset = offset[s], Radius = radius[s],
                HalfHeight = half[s], InverseMass = inverseMass[s], Friction = friction[s], Crowd = crowdOf[s],
                Moved = Has(s, Flag.Moved), Slot = s, Layer = layer[s],
            };
            TouchStatics(ref m, stepStatics, stepWorld, stepDt, stepGravity);
            Position[s] = m.Position;
            Velocity[s] = m.Velocity;
            if (m.Moved) flags[s] |= (byte)Flag.Moved;
        }
    }

    /// <summary>
    /// The velocity held to the engine's limit, turns asked for taken, and the members that moved listed for their
    /// transforms; the grid is filed again at the next query if anyone strayed from where it was sorted.
    /// </summary>
    private void Finish()
    {
        if (moved.Length < count) Array.Resize(ref moved, body.Length);
        for (var s = 0; s < count; s++)
        {
            var f = flags[s];
            ref var v = ref Velocity[s];
            if (!PhysicsGuard.IsFinite(v)) v = Vector3.Zero;
            else v = PhysicsGuard.ClampLength(v, PhysicsGuard.MaxSpeed);
            if ((f & (byte)Flag.Turn) != 0)
            {
                Rotation[s] = pendingRotation[s];
                offset[s] = Vector3.Transform(localCentre[s], Rotation[s]);
                f &= unchecked((byte)~Flag.Turn);
                if ((f & (byte)Flag.FreezeRotation) == 0) f |= (byte)Flag.Moved;
                flags[s] = f;
                if ((f & (byte)Flag.Mirror) != 0) MirrorPose(s);
            }
            if ((f & (byte)Flag.Moved) == 0) continue;
            moved[movedCount++] = s;
            Filed(s);
            if ((f & (byte)Flag.Mirror) != 0) MirrorPose(s);
        }
    }

    /// <summary>What a member or a guest carries through the pair and wall tests.</summary>
    private struct Member
    {
        public RigidBody Body;
        public Vector3 Position;
        public Vector3 Velocity;

        /// <summary>Where the step found it: a wall it has been shoved deep into sends it back out on this side.</summary>
        public Vector3 Start;
        public Vector3 Offset;
        public float Radius, HalfHeight, InverseMass, Friction;
        public int Crowd, Slot, Layer;
        public bool Moved, Pushed;

        /// <summary>An ordinary body among the crowd (the player, a crate): pushed and pushing, moved by the solver.</summary>
        public readonly bool IsGuest => Crowd == 0;

        public readonly float X => Position.X + Offset.X;
        public readonly float Z => Position.Z + Offset.Z;
    }

    // ----- guests -----

    private Member[] guests = new Member[8];
    private int guestCount;

    private void GatherGuests(List<RigidBody> solverBodies)
    {
        guestCount = 0;
        for (var i = 0; i < solverBodies.Count; i++)
        {
            var rb = solverBodies[i];
            if (!rb.TryGetFootprint(out var footprint)) continue;
            var b = rb.Body!;
            if (guestCount == guests.Length) Array.Resize(ref guests, guestCount * 2);
            ref var m = ref guests[guestCount++];
            m.Body = rb;
            m.Position = b.Position;
            m.Velocity = b.Velocity;
            m.Offset = Vector3.Transform(footprint.Center, (Quaternion)b.Orientation);
            m.Radius = footprint.Radius;
            m.HalfHeight = footprint.HalfHeight;
            m.InverseMass = rb.IsKinematic ? 0f : 1f / rb.Mass;
            m.Crowd = 0;
            m.Layer = rb.SceneObject.Layer;
            m.Slot = -1 - (guestCount - 1);
            m.Start = m.Position;
            m.Moved = false;
            m.Pushed = false;
        }
    }

    private void ReleaseGuests()
    {
        for (var g = 0; g < guestCount; g++)
        {
            ref var m = ref guests[g];
            if (m.Moved || m.Pushed) PlaceGuest(ref m);
            m.Body = null!;
        }
        guestCount = 0;
    }

    private static void PlaceGuest(ref Member m)
    {
        var b = m.Body.Body!;
        if (b.IsActive)
        {
            ref var data = ref b.Data;
            data.Position = m.Position;
            data.Velocity = m.Velocity;
            return;
        }
        b.Position = m.Position;
        b.Velocity = m.Velocity;
        b.SetActivationState(true);
    }

    private static void Shift(ref Member m, Vector3 by)
    {
        if (by == Vector3.Zero) return;
        m.Position += by;
        m.Moved = true;
    }

    private void Grow(int n)
    {
        Array.Resize(ref body, n);
        Array.Resize(ref transform, n);
        Array.Resize(ref Stamp, n);
        Array.Resize(ref scale, n);
        Array.Resize(ref Position, n);
        Array.Resize(ref Rotation, n);
        Array.Resize(ref Velocity, n);
        Array.Resize(ref Acceleration, n);
        Array.Resize(ref StepStart, n);
        Array.Resize(ref start, n);
        Array.Resize(ref pendingMove, n);
        Array.Resize(ref pendingRotation, n);
        Array.Resize(ref localCentre, n);
        Array.Resize(ref offset, n);
        Array.Resize(ref radius, n);
        Array.Resize(ref half, n);
        Array.Resize(ref inverseMass, n);
        Array.Resize(ref drag, n);
        Array.Resize(ref friction, n);
        Array.Resize(ref crowdOf, n);
        Array.Resize(ref serial, n);
        Array.Resize(ref layer, n);
        Array.Resize(ref footprintCollider, n);
        Array.Resize(ref flags, n);
        Array.Resize(ref filedX, n);
        Array.Resize(ref strayed, n);
        Array.Resize(ref memberCell, n);
        Array.Resize(ref filedZ, n);
    }

    /// <summary>Lets go of every body, so an unloaded scene is not kept alive.</summary>
    public void Clear()
    {
        for (var s = 0; s < count; s++)
        {
            body[s].CrowdSlot = -1;
            body[s].CrowdOwner = null;
        }
        Array.Clear(body, 0, count);
        Array.Clear(transform, 0, count);
        Array.Clear(footprintCollider, 0, count);
        count = 0;
        layers = 0;
        gridStale = true;
    }
}
