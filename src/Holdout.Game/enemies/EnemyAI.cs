using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

namespace Holdout.Game;

/// <summary>
/// Walks an enemy towards the player over the navigation mesh and attacks it when close. The enemy always walks
/// along its own facing while turning towards the next corner, so it moves in curves; the path is refreshed at
/// most every <see cref="PathUpdateRate"/> seconds and only while chasing.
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
    public float attackDistance;
    // Sized for a long path at once, so refreshing it never grows the list in play.
    public List<Vector3> path = new(16);
    private float lastPathUpdateTime;
    public Enemy enemy = null!;
    public RigidBody rig = null!;
    public NavMeshAgent agent = null!;
    private float lastAttackTime;

    /// <summary>
    /// Each life starts its path refreshes at a phase of its own (from where it was released), so a horde released at
    /// once does not query all its paths in the same frame every half second.
    /// </summary>
    protected override void OnActivate()
    {
        var at = Transform.Position;
        var turn = at.X * 0.618034f + at.Z * 0.381966f;
        lastPathUpdateTime = Time.Time - PathUpdateRate + (turn - MathF.Floor(turn)) * PathUpdateRate;
    }

    protected override void BeforeFirstFrame()
    {
        enemy ??= GetComponent<Enemy>()!;
        rig ??= GetComponent<RigidBody>()!;
        agent ??= GetComponent<NavMeshAgent>()!;
    }

    protected override void Update()
    {
        target = Scene.Find(TargetName);
        if (target == null || enemy.state == EnemyState.Dead) return;

        DistanceCheck();

        var now = Time.Time;
        if (enemy.canMove && enemy.state == EnemyState.Chasing)
        {
            Move();
            if (now - lastPathUpdateTime > PathUpdateRate)
            {
                lastPathUpdateTime = now;
                GenerateNewPath();
            }
        }

        if (enemy.canAttack && enemy.state == EnemyState.Attacking && now - lastAttackTime > enemy.attackRate)
        {
            lastAttackTime = now;
            AttackTarget();
        }
    }

    /// <summary>Attacks at or under <see cref="attackDistance"/>, chases beyond it; no margin between the two.</summary>
    public void DistanceCheck()
    {
        var d = Vector3.Distance(Transform.Position, target!.Transform.Position);
        if (d <= attackDistance)
        {
            if (enemy.state == EnemyState.Attacking) return;
            enemy.state = EnemyState.Attacking;
            enemy.anim?.SetBool(Enemy.MovingBool, false);
        }
        else if (enemy.state != EnemyState.Chasing)
        {
            enemy.state = EnemyState.Chasing;
            enemy.anim?.SetBool(Enemy.MovingBool, true);
        }
    }

    /// <summary>One step forward along the facing, then a turn towards the next corner (the live target on the last leg).</summary>
    public void Move()
    {
        if (path.Count == 0) return;
        var t = Transform;
        if (Vector3.Distance(t.Position, path[0]) < CornerReachedDistance) path.RemoveAt(0);
        if (path.Count == 0) return;
        var aim = path.Count == 1 ? target!.Transform.Position : path[0];

        var dt = Time.DeltaTime;
        t.Position += t.Forward * (enemy.moveSpeed * dt);
        // The stride follows the speed, slowed or not.
        if (enemy.anim != null) enemy.anim.GroundSpeed = enemy.moveSpeed;

        var current = t.Rotation;
        // An upright enemy (no pitch, no roll: the usual case) keeps both at zero, so its Euler decomposition
        // would only hand back the zeros it was given.
        var wanted = current.X == 0 && current.Z == 0
            ? Heading(GetDirection(t.Position, aim))
            : WantedKeepingTilt(current, GetRotationToPosition(aim));
        t.Rotation = Quaternion.Normalize(Quaternion.Lerp(current, wanted, MathF.Min(dt * TurnRate, 1f)));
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
    /// Asks the navigation mesh for a way to the target, the agent switched on only for the query. The corners go
    /// into the one list this AI keeps (no list per query); no path leaves it empty and the enemy stands.
    /// </summary>
    public void GenerateNewPath()
    {
        if (agent == null)
        {
            path.Clear();
            return;
        }
        agent.Enabled = true;
        agent.CalculatePath(target!.Transform.Position, path);
        agent.Enabled = false;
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
