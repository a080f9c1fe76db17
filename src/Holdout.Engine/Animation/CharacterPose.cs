using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Animation;

/// <summary>
/// Procedural poses for a character built from primitives, read from the <see cref="Animator"/> on the same
/// object after every frame's updates: a walk cycle while the bool "Moving" is set, a lunge on the trigger
/// "Attack", a fall backwards on "Die" that holds until "Respawn" snaps back to standing. It turns the joints it
/// finds by name below its object (<see cref="HipsJoint"/> a direct child, the others anywhere below: see
/// <see cref="CharacterBuilder"/>), each about its rest pose, and leans and drops its own object for the lunge and
/// the fall; parts a character lacks are skipped. The figure faces +z of its hips, which may be turned inside the
/// object: the lunge and the fall go the way the hips face, and their reach follows the hips' height (0.9 is a
/// figure about 1.8 tall).
/// </summary>
public sealed class CharacterPose : Component
{
    public const string Moving = "Moving";
    public const string Attack = "Attack";
    public const string Die = "Die";
    public const string Respawn = "Respawn";

    /// <summary>Joint names the pose turns; each is a pivot (a hip, a shoulder, the neck) with its meshes below.</summary>
    public const string HipsJoint = "Hips", HeadJoint = "Head", LeftArmJoint = "LeftArm", RightArmJoint = "RightArm",
        LeftLegJoint = "LeftLeg", RightLegJoint = "RightLeg";

    /// <summary>Seconds of the lunge.</summary>
    public const float AttackSeconds = 0.45f;

    /// <summary>Seconds of the fall: short, so a body that is cleared away soon after still lands first.</summary>
    public const float DieSeconds = 0.4f;

    private Animator? animator;
    private Joint hips, head, leftArm, rightArm, leftLeg, rightLeg, self;
    private bool found;
    // The hips' rest turn and the figure's size against a 1.8 tall one: the whole-body moves are made in that frame.
    // The object's offsets are in its parent's frame, so they turn by the object's rest turn as well.
    private Quaternion facing = Quaternion.Identity, unfacing = Quaternion.Identity, offsetFacing = Quaternion.Identity;
    private float size = 1f;
    private bool moving;
    private int boolsRead = -1;
    private float walkWeight, phase, attackTime = -1f, dieTime = -1f, idleTime;

    /// <summary>Full steps per second at speed 1.</summary>
    public float StepsPerSecond { get; set; } = 1.8f;

    /// <summary>Swing of the legs in degrees either way.</summary>
    public float LegSwing { get; set; } = 32f;

    /// <summary>Swing of the arms in degrees either way.</summary>
    public float ArmSwing { get; set; } = 26f;

    public PoseState State { get; private set; } = PoseState.Idle;

    /// <summary>0..1 through the lunge while attacking.</summary>
    public float AttackProgress => attackTime < 0 ? 0f : Math.Clamp(attackTime / AttackSeconds, 0f, 1f);

    /// <summary>0..1 through the fall once dead.</summary>
    public float DeathProgress => dieTime < 0 ? 0f : Math.Clamp(dieTime / DieSeconds, 0f, 1f);

    /// <summary>How much of the walk shows, easing in and out: 0 standing, 1 striding.</summary>
    public float WalkWeight => walkWeight;

    private struct Joint
    {
        public Transform? T;
        public Quaternion Rotation;
        public Vector3 Position;

        // The last turn and offset written, and the transform's version right after: a walking body swings its
        // limbs but holds their offsets, a standing one holds nearly everything, and a value that did not change
        // need not be written again unless someone else moved the joint meanwhile.
        private Quaternion lastTurn;
        private Vector3 lastOffset;
        private int writtenVersion;
        private bool written;

        public void Pose(Quaternion turn, Vector3 offset = default)
        {
            if (T == null) return;
            var fresh = !written || T.PoseVersion != writtenVersion;
            if (fresh || turn != lastTurn) T.LocalRotation = Rotation * turn;
            if (fresh || offset != lastOffset) T.LocalPosition = Position + offset;
            lastTurn = turn;
            lastOffset = offset;
            writtenVersion = T.PoseVersion;
            written = true;
        }
    }

    protected override void OnCreate() => Find();

    protected override void LateUpdate()
    {
        if (World.PosesFigures) Step(Time.DeltaTime);
    }

    /// <summary>Takes the parameters and moves the joints on by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (!found) Find();
        animator ??= SceneObject.GetComponent<Animator>();
        if (animator == null) return;
        dt *= MathF.Max(0f, animator.Speed);

        if (animator.ConsumeTrigger(Respawn))
        {
            State = PoseState.Idle;
            attackTime = dieTime = -1f;
            walkWeight = 0f;
            phase = 0f;
        }
        if (animator.ConsumeTrigger(Die) && State != PoseState.Dead)
        {
            State = PoseState.Dead;
            dieTime = 0f;
            attackTime = -1f;
        }
        if (State == PoseState.Dead)
        {
            // Triggers fired at a body are dropped, so they do not play out after the respawn.
            animator.ResetTrigger(Attack);
            dieTime += dt;
            PoseDead();
            return;
        }
        if (animator.ConsumeTrigger(Attack)) attackTime = 0f;

        if (animator.BoolVersion != boolsRead)
        {
            moving = animator.GetBool(Moving);
            boolsRead = animator.BoolVersion;
        }
        walkWeight = Approach(walkWeight, moving ? 1f : 0f, dt * 6f);
        phase = (phase + dt * StepsPerSecond * MathF.Tau * (0.35f + 0.65f * walkWeight)) % MathF.Tau;
        idleTime += dt;

        if (attackTime >= 0f)
        {
            attackTime += dt;
            if (attackTime >= AttackSeconds) attackTime = -1f;
        }
        State = attackTime >= 0f ? PoseState.Attacking : walkWeight > 0.05f || moving ? PoseState.Walking : PoseState.Idle;
        PoseAlive();
    }

    // The lean of hips and head without a lunge, made the way a lunge of 0 would make them.
    private static readonly Quaternion HipsUpright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Deg(18f) * 0f);
    private static readonly Quaternion HeadUpright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Deg(-10f) * 0f);

    private void PoseAlive()
    {
        var swing = MathF.Sin(phase) * walkWeight;
        var bob = MathF.Abs(MathF.Cos(phase)) * 0.05f * walkWeight;
        // In full stride the breathing weighs nothing, and adding its zero would change nothing.
        if (walkWeight != 1f) bob += MathF.Sin(idleTime * 2.2f) * 0.012f * (1f - walkWeight);
        var legs = Deg(LegSwing) * swing;
        var arms = Deg(ArmSwing) * swing;

        // The lunge: lean in, both arms thrust forward, a step of the whole body, then back.
        var a = AttackProgress;
        var lunge = attackTime >= 0f ? MathF.Sin(MathF.PI * MathF.Min(1f, a * 1.4f)) : 0f;
        var thrust = Deg(-85f) * lunge;

        var lunging = attackTime >= 0f;
        hips.Pose(lunging ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, Deg(18f) * lunge) : HipsUpright, new Vector3(0, bob, 0));
        head.Pose(lunging ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, Deg(-10f) * lunge) : HeadUpright);
        leftLeg.Pose(Rot(legs));
        rightLeg.Pose(Rot(-legs));
        leftArm.Pose(Rot(-arms * (1f - lunge) + thrust));
        rightArm.Pose(Rot(arms * (1f - lunge) + thrust));
        self.Pose(Quaternion.Identity, Faced(new Vector3(0, 0, 0.35f * lunge)));
    }

    private void PoseDead()
    {
        var t = DeathProgress;
        // Ease in: the body tips slowly, then drops.
        var fall = t * t;
        self.Pose(facing * Rot(Deg(-88f) * fall) * unfacing, Faced(new Vector3(0, 0.25f * fall, -0.2f * fall)));
        hips.Pose(Quaternion.Identity);
        head.Pose(Quaternion.CreateFromAxisAngle(Vector3.UnitX, Deg(-20f) * fall));
        leftArm.Pose(Rot(Deg(-150f) * fall));
        rightArm.Pose(Rot(Deg(-130f) * fall));
        leftLeg.Pose(Rot(Deg(-12f) * fall));
        rightLeg.Pose(Rot(Deg(8f) * fall));
    }

    private void Find()
    {
        var t = Transform;
        self = Capture(t);
        hips = Capture(t.Find(HipsJoint));
        head = Capture(FindDeep(t, HeadJoint));
        leftArm = Capture(FindDeep(t, LeftArmJoint));
        rightArm = Capture(FindDeep(t, RightArmJoint));
        leftLeg = Capture(FindDeep(t, LeftLegJoint));
        rightLeg = Capture(FindDeep(t, RightLegJoint));
        if (hips.T != null)
        {
            facing = hips.Rotation;
            unfacing = Quaternion.Conjugate(facing);
            size = hips.Position.Y > 0f ? hips.Position.Y / 0.9f : 1f;
        }
        offsetFacing = self.Rotation * facing;
        found = true;
    }

    private static Joint Capture(Transform? t) =>
        t == null ? default : new Joint { T = t, Rotation = t.LocalRotation, Position = t.LocalPosition };

    private static Transform? FindDeep(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.SceneObject.Name == name) return c;
            var deeper = FindDeep(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>An offset given in the figure's frame, turned and sized into its object's.</summary>
    private Vector3 Faced(Vector3 offset) => Vector3.Transform(offset * size, offsetFacing);

    private static Quaternion Rot(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    private static float Deg(float degrees) => degrees * (MathF.PI / 180f);

    private static float Approach(float v, float target, float step) =>
        v < target ? MathF.Min(v + step, target) : MathF.Max(v - step, target);
}
