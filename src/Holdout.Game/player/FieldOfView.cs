using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Routines;

namespace Holdout.Game;

/// <summary>
/// The player's view cone. Every 0.2 s it looks for colliders within its radius: those inside the cone with a
/// free line of sight become the visible targets, and every live enemy in range asks the firing component to use
/// the weapon (the only thing that makes the player fire). The fan mesh that shows the cone up to the first obstacle in
/// each direction is only seen, so it is made only while the world presents its frames (<see cref="World.Presents"/>):
/// then every late update brings it up to date, rebuilt when the view, its settings or an obstacle within reach
/// changed, kept otherwise, and emptied once the player is dead.
/// </summary>
public sealed class FieldOfView : Component
{
    public const float SearchDelay = 0.2f;
    public const string ViewObjectName = "1view";
    public const string ViewMeshName = "View Mesh";
    public const string FireLogLine = "goooo";
    public const float Deg2Rad = 0.017453292f;

    public float viewRadius = 10f;

    /// <summary>Full opening angle in degrees (0..360), centred on the view's heading.</summary>
    public float viewAngle = 90f;

    /// <summary>Layers that block sight.</summary>
    public int obstacleMask;

    /// <summary>Targets inside the cone with a free line of sight, from the last search. None once the player died.</summary>
    public List<SceneObject>? visibleTargets = new();

    /// <summary>Rays per degree of the fan.</summary>
    public float meshResolution = 1f;

    public int edgeResolveIterations = 4;
    public float edgeDstThreshold = 0.5f;

    public MeshFilter? viewMeshFilter;

    /// <summary>Shows whether a live enemy was in range; taken from the object "1view" before the first frame.</summary>
    public MeshRenderer? rematerial;

    /// <summary>Shown when the last examined collider was not a live enemy.</summary>
    public Material? mat1;

    /// <summary>Shown when the last examined collider was a live enemy.</summary>
    public Material? mat2;

    private Mesh viewMesh = null!;

    public PlayerAttack Attack = null!;

    private readonly List<Collider> inRange = new();
    private readonly List<Collider> ordered = new();
    private readonly List<Vector3> viewPoints = new();
    private readonly List<Vector3> vertices = new();
    private readonly List<int> triangles = new();

    // The fan lies flat in the view's own plane: every normal is straight up, so none is worked out.
    private Vector3[] upNormals = [];

    // The fan's rays and the search's sight lines each gather the obstacles within reach once, not once a ray.
    private readonly RayBundle fanRays = new();
    private readonly RayBundle sightRays = new();

    // The view looks out from inside the player's capsule: the player's own body never blocks its sight.
    private RigidBody? ownBody;

    // What the fan was last built from; while none of it changes the fan would come out the same.
    private FanInputs builtFrom;
    private readonly List<LocalPose> builtPose = new(4);
    private bool fanBuilt;

    /// <summary>The fan mesh, brought up to date every late update of a frame that is drawn.</summary>
    public Mesh ViewMesh => viewMesh;

    protected override void BeforeFirstFrame()
    {
        viewMesh = new Mesh(ViewMeshName) { IsDynamic = true };
        ownBody = GetComponentInParent<RigidBody>();
        if (viewMeshFilter != null) viewMeshFilter.Mesh = viewMesh;
        StartRoutine(nameof(FindTargetsWithDelay), SearchDelay);
        rematerial = Scene.Find(ViewObjectName)?.GetComponent<MeshRenderer>();
    }

    /// <summary>Ends the periodic search for good (the player's death): the routine stops at its next turn.</summary>
    public void DiscardVisibleTargets() => visibleTargets = null;

    /// <summary>The horizontal unit direction of a heading in degrees; with <paramref name="angleIsGlobal"/> false the view's yaw is added first.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Transform.EulerAngles.Y;
        var a = angleInDegrees * Deg2Rad;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    public IEnumerator FindTargetsWithDelay(float delay)
    {
        var wait = Wait.Seconds(delay);
        while (true)
        {
            yield return wait;
            if (visibleTargets == null) yield break;
            FindVisibleTargets();
        }
    }

    private void FindVisibleTargets()
    {
        var targets = visibleTargets!;
        targets.Clear();
        var origin = Transform.Position;
        MakeRoom(targets);
        Physics.OverlapSphere(origin, viewRadius, inRange, PhysicsWorld.AllLayers);
        OrderEnemiesLast();

        var forward = Transform.Forward;
        var sightPrepared = false;
        for (var i = 0; i < ordered.Count; i++)
        {
            var t = ordered[i].SceneObject;
            var toTarget = t.Transform.Position - origin;
            var dst = toTarget.Length();
            var u = dst > 1e-5f ? toTarget / dst : Vector3.Zero;
            if (AngleBetween(forward, u) >= viewAngle / 2) continue;
            // A collider touching the sphere may have its object's origin a little beyond the radius: such a sight
            // line asks for a longer reach.
            if (!sightPrepared || dst > sightRays.Reach)
            {
                Physics.PrepareRays(sightRays, origin, MathF.Max(viewRadius, dst), obstacleMask, ignore: ownBody);
                sightPrepared = true;
            }
            if (!sightRays.Raycast(u, dst)) targets.Add(t);
        }

        var keepsDetails = Log.KeepsDetails;
        for (var i = 0; i < ordered.Count; i++)
        {
            // Once the weapon cannot be used again in this instant and no detail line is kept, the colliders up to
            // the last one would change nothing anyone sees (the ring shows the last one's verdict): in a packed
            // horde that is thousands of enemies looked at for nothing.
            if (!keepsDetails && i < ordered.Count - 1 && Attack is { CanUseWeaponNow: false }) i = ordered.Count - 1;
            var t = ordered[i].SceneObject;
            if (t.CompareTag(Projectile.EnemyTag) && t.GetComponent<Enemy>() is { curHp: >= 1 })
            {
                if (rematerial != null && mat2 != null) rematerial.Material = mat2;
                Log.Detail(FireLogLine);
                Attack.TryToUseWeapon(false);
            }
            else if (rematerial != null && mat1 != null)
            {
                rematerial.Material = mat1;
            }
        }
    }

    /// <summary>
    /// Room in the search's lists for every body and static collider of the scene, those of objects not live yet (the
    /// pool's copies) among them, so a horde closing in on the player never grows a list in the middle of a wave.
    /// </summary>
    private void MakeRoom(List<SceneObject> targets)
    {
        // The scene's colliders and the pool's copies', counted as they were made, hold it from the first search on.
        var room = Math.Max(Physics.BodyCount + Physics.StaticColliderCount, Scene.ColliderRoom);
        if (inRange.Capacity >= room) return;
        inRange.EnsureCapacity(room);
        ordered.EnsureCapacity(room);
        targets.EnsureCapacity(room);
    }

    /// <summary>
    /// The overlap's order decides the ring's verdict, which is the last collider's. Keeping the physics order
    /// but moving enemies behind the floor, walls and the player's own body lets the ring say whether an enemy is
    /// near, instead of always judging the floor.
    /// </summary>
    private void OrderEnemiesLast()
    {
        ordered.Clear();
        for (var i = 0; i < inRange.Count; i++)
            if (!inRange[i].SceneObject.CompareTag(Projectile.EnemyTag)) ordered.Add(inRange[i]);
        for (var i = 0; i < inRange.Count; i++)
            if (inRange[i].SceneObject.CompareTag(Projectile.EnemyTag)) ordered.Add(inRange[i]);
    }

    /// <summary>Degrees between two directions; 0 when either has no length.</summary>
    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        var denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) / Deg2Rad;
    }

    protected override void LateUpdate()
    {
        if (!World.Presents) return;
        // The player is dead (the search was discarded): the cone goes with it rather than lingering on the body.
        if (visibleTargets == null)
        {
            if (viewMesh.VertexCount > 0) viewMesh.Clear();
            fanBuilt = false;
            return;
        }
        DrawFieldOfView();
    }

    /// <summary>The fan's step count: the cone's rays, rounded half to even.</summary>
    public static int StepCount(float viewAngle, float meshResolution) =>
        (int)MathF.Round(viewAngle * meshResolution, MidpointRounding.ToEven);

    /// <summary>
    /// Rebuilds the fan mesh unless nothing it depends on changed since the last build; the late update calls it
    /// (internal so the benchmark can time it alone).
    /// </summary>
    internal void DrawFieldOfView()
    {
        var stepCount = StepCount(viewAngle, meshResolution);
        if (stepCount <= 0)
        {
            // No step, no fan: nothing to draw rather than a mesh of NaN angles.
            viewMesh.Clear();
            fanBuilt = false;
            return;
        }

        // Every ray of the fan starts at the view and reaches viewRadius at most.
        Physics.PrepareRays(fanRays, Transform.Position, viewRadius, obstacleMask, ignore: ownBody);
        var inputs = new FanInputs(viewRadius, viewAngle, meshResolution, edgeResolveIterations, edgeDstThreshold, obstacleMask);
        if (fanBuilt && fanRays.Unchanged && inputs == builtFrom && PoseUnchanged()) return;
        builtFrom = inputs;
        RememberPose();
        fanBuilt = true;

        ReserveFan(stepCount);
        var stepAngle = viewAngle / stepCount;
        var yaw = Transform.EulerAngles.Y;
        viewPoints.Clear();
        var previous = default(ViewCastInfo);
        for (var i = 0; i <= stepCount; i++)
        {
            var angle = yaw - viewAngle / 2 + stepAngle * i;
            var cast = ViewCast(angle);
            if (i > 0)
            {
                var thresholdExceeded = MathF.Abs(previous.dst - cast.dst) > edgeDstThreshold;
                if (previous.hit != cast.hit || (previous.hit && cast.hit && thresholdExceeded))
                {
                    var edge = FindEdge(previous, cast);
                    if (!NearlyEqual(edge.pointA, Vector3.Zero)) viewPoints.Add(edge.pointA);
                    if (!NearlyEqual(edge.pointB, Vector3.Zero)) viewPoints.Add(edge.pointB);
                }
            }
            viewPoints.Add(cast.point);
            previous = cast;
        }

        var n = viewPoints.Count;
        vertices.Clear();
        triangles.Clear();
        vertices.Add(Vector3.Zero);
        for (var k = 0; k < n; k++) vertices.Add(Transform.InverseTransformPoint(viewPoints[k]));
        for (var k = 0; k < n - 1; k++)
        {
            triangles.Add(0);
            triangles.Add(k + 1);
            triangles.Add(k + 2);
        }

        viewMesh.Clear();
        viewMesh.SetVertices(vertices);
        viewMesh.SetTriangles(triangles);
        if (upNormals.Length < vertices.Count)
        {
            upNormals = new Vector3[Math.Max(vertices.Count, upNormals.Length * 3 / 2)];
            Array.Fill(upNormals, Vector3.UnitY);
        }
        viewMesh.SetNormals(upNormals.AsSpan(0, vertices.Count));
    }

    /// <summary>
    /// Room for the largest fan of this many steps (every step meeting an edge adds two points to its ray's), made at
    /// the first build: a fan that meets more edges as enemies crowd in grows nothing in the middle of a wave.
    /// </summary>
    private void ReserveFan(int stepCount)
    {
        var points = 3 * stepCount + 1;
        if (viewPoints.Capacity >= points) return;
        viewPoints.EnsureCapacity(points);
        vertices.EnsureCapacity(points + 1);
        triangles.EnsureCapacity(3 * (points - 1));
        viewMesh.Reserve(points + 1, 3 * (points - 1));
        if (upNormals.Length < points + 1)
        {
            upNormals = new Vector3[points + 1];
            Array.Fill(upNormals, Vector3.UnitY);
        }
    }

    /// <summary>Positions count as equal when the squares of their differences sum below 1e-10.</summary>
    private static bool NearlyEqual(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    private EdgeInfo FindEdge(ViewCastInfo minViewCast, ViewCastInfo maxViewCast)
    {
        var minAngle = minViewCast.angle;
        var maxAngle = maxViewCast.angle;
        var minPoint = Vector3.Zero;
        var maxPoint = Vector3.Zero;
        for (var i = 0; i < edgeResolveIterations; i++)
        {
            var angle = (minAngle + maxAngle) / 2;
            var cast = ViewCast(angle);
            // Always judged against the first ray, never against the narrowed bound.
            var thresholdExceeded = MathF.Abs(minViewCast.dst - cast.dst) > edgeDstThreshold;
            if (cast.hit == minViewCast.hit && !thresholdExceeded)
            {
                minAngle = angle;
                minPoint = cast.point;
            }
            else
            {
                maxAngle = angle;
                maxPoint = cast.point;
            }
        }
        return new EdgeInfo(minPoint, maxPoint);
    }

    private ViewCastInfo ViewCast(float globalAngle)
    {
        var dir = DirFromAngle(globalAngle, true);
        if (fanRays.Raycast(dir, out var hit, viewRadius))
            return new ViewCastInfo(true, hit.Point, hit.Distance, globalAngle);
        return new ViewCastInfo(false, fanRays.Origin + dir * viewRadius, viewRadius, globalAngle);
    }

    /// <summary>The fan's settings; with the view's pose and the obstacles they decide the whole fan.</summary>
    private readonly record struct FanInputs(float Radius, float Angle, float Resolution, int Iterations, float Threshold, int Mask);

    /// <summary>One link of the view's transform chain, as the fan's world-to-local conversion reads it.</summary>
    private readonly record struct LocalPose(Transform Transform, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    private void RememberPose()
    {
        builtPose.Clear();
        for (var t = Transform; t != null; t = t.Parent)
            builtPose.Add(new LocalPose(t, t.LocalPosition, t.LocalRotation, t.LocalScale));
    }

    private bool PoseUnchanged()
    {
        var t = Transform;
        for (var i = 0; i < builtPose.Count; i++, t = t.Parent)
            if (t == null || builtPose[i] != new LocalPose(t, t.LocalPosition, t.LocalRotation, t.LocalScale)) return false;
        return t == null;
    }
}
