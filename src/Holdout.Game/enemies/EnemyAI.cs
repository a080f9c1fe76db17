using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

namespace Holdout.Game;

/// <summary>
/// One enemy's chase: what it aims at, its next corner and its timings. The scene's <see cref="EnemyHorde"/> walks
/// every live enemy in one pass a frame; these are the steps it takes for each. The enemy always walks along its own
/// facing while turning towards the next corner, so it moves in curves; its way is refreshed at most every
/// <see cref="PathUpdateRate"/> seconds and only while chasing, and between refreshes it follows the corners on.
/// </summary>
public sealed class EnemyAI : Component
{
    public const string TargetName = "Player_Police";
    public const float PathUpdateRate = 0.5f;

    /// <summary>A corner closer than this is reached and dropped.</summary>
    public const float CornerReachedDistance = 1f;

    private const float TurnRate = 10f;
    private const float RadToDeg = 57.29578f;

    public SceneObject? target;
    public TargetType targetType = TargetType.Player;
    public Enemy enemy = null!;
    public RigidBody rig = null!;
    public NavMeshAgent agent = null!;

    // The chase as it stands while no horde walks this enemy; the horde holds it meanwhile.
    private ChaseState own = new() { CornerCell = GoalField.NoCorner };
    private bool started;
    internal EnemyHorde? horde;
    internal int hordeSlot = -1;

    /// <summary>The chase state, wherever it lives now.</summary>
    internal ref ChaseState Chase => ref hordeSlot >= 0 ? ref horde!.ChaseAt(hordeSlot) : ref own;

    /// <summary>Distance at or under which the enemy stops chasing and attacks.</summary>
    public float attackDistance
    {
        get => Chase.AttackDistance;
        set => Chase.AttackDistance = value;
    }

    /// <summary>Whether the enemy has a way to walk (none before its first refresh, nor when the target cannot be reached).</summary>
    public bool HasPath => Chase.HasPath;

    /// <summary>
    /// The corner it walks towards: first, where it stood on the mesh at the last refresh (dropped by the next step
    /// when within reach); on the last leg, the target where the last refresh saw it.
    /// </summary>
    public Vector3 NextCorner => Chase.StartPending ? Chase.Start : Chase.Corner;

    /// <summary>Only the goal is left: the enemy turns towards the target's live position.</summary>
    public bool OnLastLeg => Chase.HasPath && Chase.LastLeg;

    /// <summary>The target's position, on the mesh, at the last refresh: the end of the way.</summary>
    public Vector3 PathGoal => Chase.PathGoal;

    /// <summary>
    /// Each life starts its path refreshes at a phase of its own (from where it was released), so a horde released at
    /// once does not refresh all its paths in the same frame every half second.
    /// </summary>
    protected override void OnActivate()
    {
        var at = Transform.Position;
        var turn = at.X * 0.618034f + at.Z * 0.381966f;
        Chase.LastPathUpdateTime = Time.Time - PathUpdateRate + (turn - MathF.Floor(turn)) * PathUpdateRate;
        JoinHorde();
    }

    protected override void BeforeFirstFrame()
    {
        enemy ??= GetComponent<Enemy>()!;
        rig ??= GetComponent<RigidBody>()!;
        agent ??= GetComponent<NavMeshAgent>()!;
        started = true;
        JoinHorde();
    }

    protected override void OnDeactivate() => LeaveHorde();

    /// <summary>Walked by the scene's horde from now on, if live and not yet walked.</summary>
    internal void JoinHorde()
    {
        if (!started || hordeSlot >= 0 || !IsActiveAndEnabled) return;
        horde = EnemyHorde.For(this);
        own.HasAgent = agent != null;
        horde.Add(this, own);
    }

    internal void LeaveHorde()
    {
        if (hordeSlot < 0) return;
        own = Chase;
        var stats = horde!.StatsAt(hordeSlot);
        var mine = ReferenceEquals(enemy?.ai, this);
        horde.Remove(this);
        if (mine) enemy!.KeepStats(stats);
    }

    /// <summary>Attacks at or under <see cref="attackDistance"/>, chases beyond it; no margin between the two.</summary>
    public void DistanceCheck() => DistanceCheck(ref enemy.Stats, enemy, attackDistance, Vector3.Distance(Transform.Position, target!.Transform.Position));

    /// <summary>The switch for <paramref name="enemy"/>, whose state <paramref name="stats"/> holds.</summary>
    internal static void DistanceCheck(ref EnemyStats stats, Enemy enemy, float attackDistance, float d)
    {
        if (d <= attackDistance)
        {
            if (stats.State == EnemyState.Attacking) return;
            stats.State = EnemyState.Attacking;
            enemy.anim?.SetBool(Enemy.MovingBool, false);
        }
        else if (stats.State != EnemyState.Chasing)
        {
            stats.State = EnemyState.Chasing;
            enemy.anim?.SetBool(Enemy.MovingBool, true);
        }
    }

    /// <summary>One step forward along the facing, then a turn towards the next corner (the live target on the last leg).</summary>
    public void Move() => Move(ref Chase, enemy, enemy.moveSpeed, Transform, Transform.Position, target!.Transform.Position, Time.DeltaTime, horde?.Field);

    /// <summary>
    /// The step for an enemy standing at <paramref name="position"/> (its transform's) walking at
    /// <paramref name="speed"/>; true when it moved. The enemy's object is visited only when its stride changes.
    /// </summary>
    internal static bool Move(ref ChaseState chase, Enemy enemy, float speed, Transform t, Vector3 position, Vector3 targetPosition, float dt, GoalField? field)
    {
        if (!chase.HasPath) return false;
        const float reach = CornerReachedDistance * CornerReachedDistance;
        Vector3 aim;
        if (chase.StartPending && Vector3.DistanceSquared(position, chase.Start) >= reach)
        {
            // Off the mesh farther than a corner's reach: back onto it first.
            aim = chase.Start;
        }
        else
        {
            if (chase.StartPending) chase.StartPending = false;
            else if (Vector3.DistanceSquared(position, chase.Corner) < reach)
            {
                // One corner a frame: the next one is the reached corner's own, from the field as it is now.
                if (chase.LastLeg || field == null) chase.HasPath = false;
                else TakeCorner(ref chase, field.CornerOf(chase.CornerCell), field);
                if (!chase.HasPath) return false;
            }
            aim = chase.LastLeg ? targetPosition : chase.Corner;
        }

        var current = t.Rotation;
        var upright = current.X == 0 && current.Z == 0;
        // The facing of an upright turn, read off its quaternion without a sine or a cosine.
        var forward = upright
            ? new Vector3(2 * current.Y * current.W, 0, 1 - 2 * current.Y * current.Y)
            : Vector3.Transform(Vector3.UnitZ, current);
        position += forward * (speed * dt);
        // The stride follows the speed, slowed or not.
        if (chase.Stride != speed)
        {
            chase.Stride = speed;
            if (enemy.anim != null) enemy.anim.GroundSpeed = speed;
        }

        // An upright enemy (no pitch, no roll: the usual case) keeps both at zero, so its Euler decomposition
        // would only hand back the zeros it was given.
        var wanted = upright
            ? Heading(aim - position)
            : WantedKeepingTilt(current, MathF.Atan2(aim.X - position.X, aim.Z - position.Z) * RadToDeg);
        // Lerp hands back a unit quaternion, and the transform keeps its rotations normalised too.
        var turned = Quaternion.Lerp(current, wanted, MathF.Min(dt * TurnRate, 1f));
        // Written to the transform, which the physics step takes up (RigidBody.Place measured dearer here: the step
        // looks at every crowd member's transform anyway).
        t.SetPositionAndRotation(position, turned);
        return true;
    }

    /// <summary>
    /// The upright turn that faces along <paramref name="direction"/>, the same as the heading's Euler turn but from
    /// half-angle identities instead of an arc tangent, a sine and a cosine: a horde turns every enemy every frame.
    /// </summary>
    internal static Quaternion Heading(Vector3 direction)
    {
        var flat = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        if (flat <= 0) return Quaternion.Identity;
        var cos = direction.Z / flat;
        var halfSin = MathF.Sqrt(MathF.Max(0f, (1f - cos) * 0.5f));
        return new Quaternion(0, direction.X < 0 ? -halfSin : halfSin, 0, MathF.Sqrt(MathF.Max(0f, (1f + cos) * 0.5f)));
    }

    private static Quaternion WantedKeepingTilt(Quaternion current, float heading)
    {
        var euler = EulerMath.ToEuler(current);
        return EulerMath.FromEuler(euler.X, heading, euler.Z);
    }

    /// <summary>
    /// Takes the way to the target afresh from where the enemy stands: its cell's next corner in the horde's field
    /// towards the target. No way (no agent, no mesh, the target off it or out of reach) and the enemy stands until a
    /// later refresh finds one.
    /// </summary>
    public void GenerateNewPath()
    {
        var field = target != null && horde != null ? horde.Aim(target.Transform.Position) : null;
        GenerateNewPath(ref Chase, agent != null ? field : null, Transform.Position, record: false);
    }

    /// <summary>The refresh for an enemy at <paramref name="position"/>; no field, no way.</summary>
    internal static void GenerateNewPath(ref ChaseState chase, GoalField? field, Vector3 position, bool record)
    {
        if (field == null || !field.TryGetCell(position, out var cell, out var start))
        {
            chase.HasPath = false;
            return;
        }
        chase.PathGoal = field.Goal;
        chase.Start = start;
        TakeCorner(ref chase, field.CornerOf(cell), field);
        chase.StartPending = chase.HasPath;
        if (record) field.RecordRoute(position, cell);
    }

    private static void TakeCorner(ref ChaseState chase, int next, GoalField field)
    {
        chase.HasPath = next != GoalField.NoCorner;
        chase.LastLeg = next == GoalField.GoalCorner;
        chase.CornerCell = next;
        if (chase.LastLeg) chase.Corner = chase.PathGoal;
        else if (chase.HasPath) chase.Corner = field.CellCentre(next);
    }

    public void AttackTarget()
    {
        if (targetType == TargetType.Player)
        {
            Player.inst.In(this)?.TakeDamage(enemy.attackDamage);
        }
        else
        {
            // Only something that is itself an enemy can be hurt this way; the player's object is not one.
            var other = target?.GetComponent<Enemy>();
            if (other == null) return;
            other.TakeDamage(enemy.attackDamage);
        }
        enemy.anim?.SetTrigger(Enemy.AttackTrigger);
    }

    /// <summary>Heading in degrees from the enemy to <paramref name="pos"/>: 0 faces +z, 90 faces +x.</summary>
    public float GetRotationToPosition(Vector3 pos)
    {
        var dir = GetDirection(Transform.Position, pos);
        return MathF.Atan2(dir.X, dir.Z) * RadToDeg;
    }

    public static Vector3 GetDirection(Vector3 a, Vector3 b)
    {
        var d = b - a;
        var len = d.Length();
        return len > 0 ? d / len : Vector3.Zero;
    }
}
