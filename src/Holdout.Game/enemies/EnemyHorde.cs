using Holdout.Engine.Core;
using Holdout.Engine.Navigation;

namespace Holdout.Game;

/// <summary>
/// Walks every live enemy of its scene in one pass a frame, over flat arrays of them: the target is looked up once,
/// one distance field towards it serves them all, and each enemy's distance check, step, turn, path refresh and
/// attack timing happen in that pass. Enemies join when they come alive and leave when they die or leave the field,
/// each in constant time; made by the first enemy that comes alive in a scene.
/// </summary>
public sealed class EnemyHorde : Component
{
    public const string ObjectName = "EnemyHorde";

    private EnemyAI?[] members = new EnemyAI?[256];
    private Enemy[] enemies = new Enemy[256];
    private Transform[] bodies = new Transform[256];
    private ChaseState[] chases = new ChaseState[256];
    private EnemyStats[] stats = new EnemyStats[256];
    private SceneObject? target;
    private int count;
    private int holes;
    private bool walking;
    private GoalField? goalField;

    /// <summary>The enemies walked each frame.</summary>
    public int Count => count - holes;

    /// <summary>The field towards the target as of this frame's pass, or none when the scene has no navigation mesh.</summary>
    public GoalField? Field => goalField;

    /// <summary>The horde of the enemy's scene, made there if it has none yet.</summary>
    internal static EnemyHorde For(EnemyAI ai)
    {
        var known = ai.horde;
        if (known != null && !known.IsDestroyed && known.IsActiveAndEnabled && ReferenceEquals(known.SceneObject.Scene, ai.SceneObject.Scene))
            return known;
        var scene = ai.Scene;
        var found = scene.Find(ObjectName)?.GetComponent<EnemyHorde>();
        if (found != null) return found;
        var o = new SceneObject(ObjectName);
        var horde = o.AddComponent<EnemyHorde>();
        scene.Add(o);
        return horde;
    }

    /// <summary>The chase state of the member in <paramref name="slot"/>.</summary>
    internal ref ChaseState ChaseAt(int slot) => ref chases[slot];

    /// <summary>The per-frame values of the member's enemy in <paramref name="slot"/>.</summary>
    internal ref EnemyStats StatsAt(int slot) => ref stats[slot];

    /// <summary>Walks <paramref name="ai"/> from the next pass on, its chase carried in from where it was kept.</summary>
    internal void Add(EnemyAI ai, in ChaseState chase)
    {
        if (ai.hordeSlot >= 0) return;
        if (count == members.Length)
        {
            if (!walking && holes > 0) Compact();
            if (count == members.Length)
            {
                var size = members.Length * 2;
                Array.Resize(ref members, size);
                Array.Resize(ref enemies, size);
                Array.Resize(ref bodies, size);
                Array.Resize(ref chases, size);
                Array.Resize(ref stats, size);
            }
        }
        // The enemy's values come over before the slot is taken, while they still live on the enemy.
        stats[count] = ai.enemy.Stats;
        ai.hordeSlot = count;
        members[count] = ai;
        enemies[count] = ai.enemy;
        bodies[count] = ai.Transform;
        chases[count] = chase;
        // The target is handed out when it changes; a newcomer gets the current one.
        if (target != null) ai.target = target;
        count++;
    }

    internal void Remove(EnemyAI ai)
    {
        var slot = ai.hordeSlot;
        if (slot < 0 || ai.horde != this) return;
        ai.hordeSlot = -1;
        if (walking)
        {
            // The pass's indices must stay put: leave a hole, squeezed out after it.
            members[slot] = null;
            holes++;
            return;
        }
        var last = --count;
        if (slot != last)
        {
            var moved = members[last];
            members[slot] = moved;
            enemies[slot] = enemies[last];
            bodies[slot] = bodies[last];
            chases[slot] = chases[last];
            stats[slot] = stats[last];
            if (moved != null) moved.hordeSlot = slot;
        }
        members[last] = null;
        enemies[last] = null!;
        bodies[last] = null!;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var ai = members[r];
            if (ai == null) continue;
            ai.hordeSlot = w;
            members[w] = ai;
            enemies[w] = enemies[r];
            bodies[w] = bodies[r];
            chases[w] = chases[r];
            stats[w] = stats[r];
            w++;
        }
        Array.Clear(members, w, count - w);
        Array.Clear(enemies, w, count - w);
        Array.Clear(bodies, w, count - w);
        count = w;
        holes = 0;
    }

    /// <summary>
    /// The field aimed at <paramref name="goal"/>: searched again only when the goal moved to another cell. None when
    /// the scene has no navigation mesh.
    /// </summary>
    internal GoalField? Aim(System.Numerics.Vector3 goal)
    {
        var mesh = Scene.NavMeshSurface?.NavMesh;
        if (mesh == null) return goalField = null;
        if (goalField == null || goalField.Mesh != mesh) goalField = new GoalField(mesh);
        goalField.SetGoal(goal);
        return goalField;
    }

    /// <summary>The field's arrays are a few hundred kilobytes on a big floor: made with the horde, not in the first wave's frame.</summary>
    protected override void BeforeFirstFrame()
    {
        var mesh = Scene.NavMeshSurface?.NavMesh;
        if (mesh != null && goalField == null) goalField = new GoalField(mesh);
    }

    /// <summary>How long the last frame's pass took, for the benchmarks.</summary>
    internal double LastPassMilliseconds { get; private set; }

    protected override void Update()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Walk();
        LastPassMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void Walk()
    {
        var found = Scene.Find(EnemyAI.TargetName);
        var n = count;
        if (!ReferenceEquals(found, target))
        {
            // Every enemy aims at what the scene holds under the target's name now, none included.
            target = found;
            for (var i = 0; i < n; i++)
            {
                var ai = members[i];
                if (ai != null) ai.target = found;
            }
        }
        if (found == null) return;

        var targetPosition = found.Transform.Position;
        var goals = Aim(targetPosition);
        var now = Time.Time;
        var dt = Time.DeltaTime;
        var recorded = false;
        walking = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                // A hole left by an enemy that went during this pass, or one killed by other means than dying.
                ref var st = ref stats[i];
                if (members[i] == null || st.State == EnemyState.Dead) continue;
                var e = enemies[i];
                ref var chase = ref chases[i];
                var body = bodies[i];

                var position = body.Position;
                EnemyAI.DistanceCheck(ref st, e, chase.AttackDistance, System.Numerics.Vector3.Distance(position, targetPosition));
                if (st.CanMove && st.State == EnemyState.Chasing)
                {
                    if (EnemyAI.Move(ref chase, e, st.MoveSpeed, body, position, targetPosition, dt, goals)) position = body.Position;
                    // Refreshed after this frame's step, so a newly released enemy first steps on the way it had.
                    if (now - chase.LastPathUpdateTime > EnemyAI.PathUpdateRate)
                    {
                        chase.LastPathUpdateTime = now;
                        // The debug view shows one fresh way a frame.
                        EnemyAI.GenerateNewPath(ref chase, chase.HasAgent ? goals : null, position, record: !recorded);
                        recorded = true;
                    }
                }

                if (st.CanAttack && st.State == EnemyState.Attacking && now - chase.LastAttackTime > st.AttackRate)
                {
                    chase.LastAttackTime = now;
                    members[i]!.AttackTarget();
                }
            }
        }
        finally
        {
            walking = false;
        }
        if (holes > 0) Compact();
    }
}
