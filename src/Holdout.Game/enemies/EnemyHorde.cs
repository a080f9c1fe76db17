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

    internal void Add(EnemyAI ai)
    {
        if (ai.hordeSlot >= 0) return;
        if (count == members.Length)
        {
            if (!walking && holes > 0) Compact();
            if (count == members.Length)
            {
                Array.Resize(ref members, members.Length * 2);
                Array.Resize(ref enemies, members.Length);
            }
        }
        ai.hordeSlot = count;
        members[count] = ai;
        enemies[count] = ai.enemy;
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
            if (moved != null) moved.hordeSlot = slot;
        }
        members[last] = null;
        enemies[last] = null!;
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
            w++;
        }
        Array.Clear(members, w, count - w);
        Array.Clear(enemies, w, count - w);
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

    protected override void Update()
    {
        var target = Scene.Find(EnemyAI.TargetName);
        var n = count;
        if (target == null)
        {
            for (var i = 0; i < n; i++)
            {
                var ai = members[i];
                if (ai != null) ai.target = null;
            }
            return;
        }

        var targetPosition = target.Transform.Position;
        var goals = Aim(targetPosition);
        var now = Time.Time;
        var dt = Time.DeltaTime;
        var recorded = false;
        walking = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var ai = members[i];
                if (ai == null) continue;
                ai.target = target;
                var e = enemies[i];
                if (e.state == EnemyState.Dead) continue;

                ai.DistanceCheck(System.Numerics.Vector3.Distance(ai.Transform.Position, targetPosition));
                if (e.canMove && e.state == EnemyState.Chasing)
                {
                    ai.Move(targetPosition, dt, goals);
                    // Refreshed after this frame's step, so a newly released enemy first steps on the way it had.
                    if (now - ai.lastPathUpdateTime > EnemyAI.PathUpdateRate)
                    {
                        ai.lastPathUpdateTime = now;
                        // The debug view shows one fresh way a frame.
                        ai.GenerateNewPath(goals, ai.Transform.Position, record: !recorded);
                        recorded = true;
                    }
                }

                if (e.canAttack && e.state == EnemyState.Attacking && now - ai.lastAttackTime > e.attackRate)
                {
                    ai.lastAttackTime = now;
                    ai.AttackTarget();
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
