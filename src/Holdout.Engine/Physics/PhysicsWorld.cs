using System.Diagnostics;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Holdout.Engine.Physics;

/// <summary>
/// The physics of one scene over a Jitter2 world: stepped in the fixed step after the fixed updates, single-threaded,
/// so a given input always gives the same motion. Also answers ray, sphere-cast and overlap queries and reports
/// trigger contacts. Queries allocate nothing when given buffers.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The layer that default queries leave out.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: the mask ray and sphere casts use unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = -1;

    /// <summary>How far a cast of unlimited length reaches; far beyond any arena.</summary>
    public const float UnlimitedCastLength = 10_000f;

    private int substeps = 2;
    private (int Solver, int Relax) iterations = (4, 2);

    /// <summary>
    /// Each fixed step is simulated as this many substeps: 0.02 s as two of 0.01 s keeps piles stable; one substep
    /// nearly halves the cost of a big horde.
    /// </summary>
    public int Substeps
    {
        get => substeps;
        set
        {
            substeps = Math.Max(1, value);
            if (jitter != null) jitter.SubstepCount = substeps;
        }
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relax) SolverIterations
    {
        get => iterations;
        set
        {
            iterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relax));
            if (jitter != null) jitter.SolverIterations = iterations;
        }
    }

    private static int nextSerial;

    private JWorld? jitter;
    private bool disposed;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> triggers = new();
    private readonly uint[] layerCollisions = new uint[32];
    // The step's working sets start with room for a busy moment (a pickup under a crowd, a blast among props), so
    // reaching one in play does not grow them then.
    private const int StepRoom = 256;
    private HashSet<long> contactsNow = new(StepRoom);
    private HashSet<long> contactsBefore = new(StepRoom);
    private readonly List<TriggerEntry> entries = new(StepRoom);
    private readonly List<IDynamicTreeProxy> candidates = new(StepRoom);
    private readonly List<RaycastHit> convenienceHits = new();
    private Vector3 gravity = new(0, -9.81f, 0);
    private int syncedFrame = -1;

    // Query state read by the cached filter delegates (no closures per query).
    private int queryMask;
    private bool queryHitsTriggers;
    private RigidBody? queryIgnores;
    private readonly DynamicTree.RayCastFilterPre rayPre;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        Array.Fill(layerCollisions, uint.MaxValue);
        rayPre = AcceptsProxy;
    }

    public Scene Scene { get; }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (jitter != null) jitter.Gravity = value;
        }
    }

    /// <summary>Whether queries report trigger colliders when they ask for <see cref="QueryTriggers.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Live rigid bodies.</summary>
    public int BodyCount => bodies.Count + crowds.Count;

    /// <summary>Live static colliders (walls, props, floor).</summary>
    public int StaticColliderCount => statics.Count;

    internal JWorld Jitter => jitter ??= CreateJitterWorld();

    /// <summary>Live colliders without a rigid body, in activation order: what the navigation bake carves out.</summary>
    internal IReadOnlyList<Collider> StaticColliders => statics;

    /// <summary>Every live body, the solver's and then the crowds' (for the debug view: gathered on each call).</summary>
    internal IReadOnlyList<RigidBody> Bodies
    {
        get
        {
            everyBody.Clear();
            everyBody.AddRange(bodies);
            for (var s = 0; s < crowds.Count; s++) everyBody.Add(crowds.BodyAt(s));
            return everyBody;
        }
    }

    private readonly List<RigidBody> everyBody = new();

    private JWorld CreateJitterWorld()
    {
        if (disposed) throw new ObjectDisposedException(nameof(PhysicsWorld), "The scene has been unloaded.");
        var w = new JWorld { Gravity = gravity, SubstepCount = substeps, SolverIterations = iterations };
        // Extra points per new contact speed up resting boxes a little and cost a quarter of the step with a horde.
        w.EnableAuxiliaryContactPoints = false;
        // The regular solver takes contacts in the order the broadphase finds them, and the broadphase keeps its
        // pairs in a table hashed with the runtime's per-process random seed: the same seed and input would then
        // play out differently in every run of the program. This mode puts contacts in a fixed order first.
        w.SolveMode = Jitter2.SolveMode.Deterministic;
        SolverWarmup.Run(w);
        // After the warm-up: the throwaway pile is none of the scene's and carries nothing the filter reads.
        w.BroadPhaseFilter = new PairFilter(this);
        return w;
    }

    // ----- crowds -----

    private readonly CrowdSimulation crowds = new();
    private readonly StaticGrid staticGrid = new();
    private int staticsVersion;

    /// <summary>Crowd members and the pairs of them pushed apart in the last step.</summary>
    public (int Members, int Pairs) LastCrowdPass => (crowds.LastMembers, crowds.LastPairs);

    /// <summary>
    /// Threads the crowd pass may use to part its members (1: the calling thread only). Every count gives the same
    /// world, bit for bit; threads start only for a crowd large enough to gain from them.
    /// </summary>
    public int CrowdThreads
    {
        get => crowds.Threads;
        set => crowds.Threads = value;
    }

    /// <summary>
    /// A live body joined or left a crowd: its motion is handed over, and its solid shapes leave the broad phase for
    /// the crowd's grid or come back. Only trigger shapes of a member stay in the tree, and triggers never pair.
    /// </summary>
    internal void CrowdChanged(RigidBody rb)
    {
        if (jitter == null || disposed || rb.Body == null) return;
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.IsTrigger || c.Shape == null) continue;
            var onBody = c.Shape.RigidBody != null;
            if (rb.Crowd > 0 && onBody) rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            else if (rb.Crowd == 0 && !onBody) rb.Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        crowds.MarkStale();
        var body = rb.Body;
        if (rb.Crowd > 0 && rb.CrowdOwner == null)
        {
            LeaveSolver(rb);
            ApplyMotionType(rb);
            crowds.Join(rb, body.Position, body.Orientation, rb.StoredVelocity, rb.PoseStamp);
        }
        else if (rb.Crowd == 0 && rb.CrowdOwner != null)
        {
            // The solver takes over from where the crowd left it.
            var s = rb.CrowdSlot;
            body.Position = crowds.Position[s];
            body.Orientation = crowds.Rotation[s];
            rb.PoseStamp = crowds.Stamp[s];
            var velocity = crowds.Leave(rb);
            rb.KeepVelocity(velocity);
            JoinSolver(rb);
            ApplyMotionType(rb);
            body.Velocity = velocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        else ApplyMotionType(rb);
    }

    private void StaticsChanged() => staticsVersion++;

    private void StepCrowds(float dt)
    {
        if (staticGrid.BuiltVersion != staticsVersion) staticGrid.Rebuild(statics, staticsVersion);
        crowds.Step(bodies, dt, gravity, staticGrid, this);
    }

    // ----- layers -----

    /// <summary>Stops (or restores) contacts between two layers. Triggers follow the same table.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerCollisions[layerA] &= ~(1u << layerB);
            layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerCollisions[layerA] |= 1u << layerB;
            layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..31.");
    }

    internal bool LayersCollide(int a, int b) => (layerCollisions[a] & (1u << b)) != 0;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        bodies.Clear();
        statics.Clear();
        crowds.Clear();
        crowds.Dispose();
        triggers.Clear();
        jitter?.Dispose();
        jitter = null;
    }

    /// <summary>Keeps Jitter's same-body rule, drops trigger pairs (they never push) and applies the layer table.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return false;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (((RigidBodyShape)proxyA).RigidBody == ((RigidBodyShape)proxyB).RigidBody) return false;
            return owner.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }
    }
}
