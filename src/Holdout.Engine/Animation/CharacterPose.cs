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
/// figure about 1.8 tall). Given the animator's ground speed, the stride follows it: longer and quicker steps the
/// faster the figure goes for its leg length. The trigger "Hit" makes it flinch back a moment, on top of whatever
/// else it is doing.
/// </summary>
public sealed class CharacterPose : Component
{
    public const string Moving = "Moving";
    public const string Attack = "Attack";
    public const string Die = "Die";
    public const string Respawn = "Respawn";
    public const string Hit = "Hit";

    /// <summary>Joint names the pose turns; each is a pivot (a hip, a shoulder, the neck) with its meshes below.</summary>
    public const string HipsJoint = "Hips", HeadJoint = "Head", LeftArmJoint = "LeftArm", RightArmJoint = "RightArm",
        LeftLegJoint = "LeftLeg", RightLegJoint = "RightLeg";

    /// <summary>Seconds of the lunge.</summary>
    public const float AttackSeconds = 0.45f;

    /// <summary>Seconds of the fall: short, so a body that is cleared away soon after still lands first.</summary>
    public const float DieSeconds = 0.4f;

    /// <summary>Seconds of a flinch: the hit snaps the body back in the first few hundredths, the rest eases it upright.</summary>
    public const float FlinchSeconds = 0.3f;

    private const float FlinchRise = 0.05f;

    // How far a body that sinks once its fall is over goes down, and how fast, against a figure 1.8 tall.
    private const float SinkDepth = 0.3f, SinkRate = 3f;

    private Animator? animator;
    private Joint hips, head, leftArm, rightArm, leftLeg, rightLeg, self;
    private bool found;
    // The hips' rest turn and the figure's size against a 1.8 tall one: the whole-body moves are made in that frame.
    // The object's offsets are in its parent's frame, so they turn by the object's rest turn as well.
    private Quaternion facing = Quaternion.Identity, unfacing = Quaternion.Identity, offsetFacing = Quaternion.Identity;
    private float size = 1f, legLength;
    private bool moving;
    private int boolsRead = -1;
    private float walkWeight, phase, attackTime = -1f, dieTime = -1f, hitTime = -1f, idleTime;

    /// <summary>Full steps per second at speed 1, while the animator gives no ground speed.</summary>
    public float StepsPerSecond { get; set; } = 1.8f;

    /// <summary>Swing of the legs in degrees either way, while the animator gives no ground speed.</summary>
    public float LegSwing { get; set; } = 32f;

    /// <summary>Swing of the arms in degrees either way, with the legs at <see cref="LegSwing"/>; they follow the legs' swing.</summary>
    public float ArmSwing { get; set; } = 26f;

    /// <summary>Whether the body sinks into the ground once its fall is over (a body cleared away soon after).</summary>
    public bool SinksAfterFall { get; set; }

    /// <summary>Swing of the legs in degrees either way in the stride shown now.</summary>
    public float StrideSwing { get; private set; }

    /// <summary>Full strides (a step of each leg) a second in the stride shown now.</summary>
    public float StridesPerSecond { get; private set; }

    public PoseState State { get; private set; } = PoseState.Idle;

    /// <summary>0..1 through the lunge while attacking.</summary>
    public float AttackProgress => attackTime < 0 ? 0f : Math.Clamp(attackTime / AttackSeconds, 0f, 1f);

    /// <summary>0..1 through the fall once dead.</summary>
    public float DeathProgress => dieTime < 0 ? 0f : Math.Clamp(dieTime / DieSeconds, 0f, 1f);

    /// <summary>How far the body is thrown back by a hit: 0 not at all, 1 at the height of the flinch.</summary>
    public float Flinch => hitTime < 0 ? 0f : hitTime < FlinchRise ? hitTime / FlinchRise : Ease(1f - (hitTime - FlinchRise) / (FlinchSeconds - FlinchRise));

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
            attackTime = dieTime = hitTime = -1f;
            walkWeight = 0f;
            phase = 0f;
        }
        if (animator.ConsumeTrigger(Die) && State != PoseState.Dead)
        {
            State = PoseState.Dead;
            dieTime = 0f;
            attackTime = hitTime = -1f;
        }
        if (State == PoseState.Dead)
        {
            // Triggers fired at a body are dropped, so they do not play out after the respawn.
            animator.ResetTrigger(Attack);
            animator.ResetTrigger(Hit);
            dieTime += dt;
            PoseDead();
            return;
        }
        if (animator.ConsumeTrigger(Attack)) attackTime = 0f;
        // A hit during a flinch throws the body back again from the height of it, so a stream of hits holds it
        // there rather than starting over each time.
        if (animator.ConsumeTrigger(Hit)) hitTime = hitTime < 0f ? 0f : MathF.Min(hitTime, FlinchRise);

        if (animator.BoolVersion != boolsRead)
        {
            moving = animator.GetBool(Moving);
            boolsRead = animator.BoolVersion;
        }
        walkWeight = Approach(walkWeight, moving ? 1f : 0f, dt * 6f);
        Gait(animator.GroundSpeed);
        phase = (phase + dt * StridesPerSecond * MathF.Tau * (0.35f + 0.65f * walkWeight)) % MathF.Tau;
        idleTime += dt;
        if (hitTime >= 0f)
        {
            hitTime += dt;
            if (hitTime >= FlinchSeconds) hitTime = -1f;
        }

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

    /// <summary>
    /// The stride for a ground speed, in leg lengths a second: a stroll takes short, slow steps, a sprint long ones in
    /// quick turns. The stride's length grows more slowly than the speed, so the cadence rises with it too.
    /// </summary>
    private void Gait(float groundSpeed)
    {
        if (groundSpeed <= 0f || legLength <= 0f)
        {
            StrideSwing = LegSwing;
            StridesPerSecond = StepsPerSecond;
            return;
        }
        var r = groundSpeed / legLength;
        StrideSwing = Math.Clamp(10f + 4f * r, 10f, 45f);
        StridesPerSecond = groundSpeed / (legLength * Math.Clamp(1.2f + 0.35f * r, 1.5f, 4.5f));
    }

    private void PoseAlive()
    {
        var swing = MathF.Sin(phase) * walkWeight;
        // A longer stride lifts the body higher between steps.
        var bob = MathF.Abs(MathF.Cos(phase)) * 0.05f * size * (StrideSwing / 32f) * walkWeight;
        // In full stride the breathing weighs nothing, and adding its zero would change nothing.
        if (walkWeight != 1f) bob += MathF.Sin(idleTime * 2.2f) * 0.012f * (1f - walkWeight);
        var legs = Deg(StrideSwing) * swing;
        var arms = Deg(LegSwing > 0f ? ArmSwing * StrideSwing / LegSwing : ArmSwing) * swing;

        // The lunge: lean in, both arms thrust forward, a step of the whole body, then back.
        var a = AttackProgress;
        var lunge = attackTime >= 0f ? MathF.Sin(MathF.PI * MathF.Min(1f, a * 1.4f)) : 0f;
        var thrust = Deg(-85f) * lunge;

        // The flinch: the body rocks back from the hips, the head snaps back further and the arms drop away.
        var flinch = Flinch;
        var recoil = Deg(30f) * flinch;

        var leaning = attackTime >= 0f || hitTime >= 0f;
        hips.Pose(leaning ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, Deg(18f) * lunge - Deg(14f) * flinch) : HipsUpright, new Vector3(0, bob, 0));
        head.Pose(leaning ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, Deg(-10f) * lunge - Deg(22f) * flinch) : HeadUpright);
        leftLeg.Pose(Rot(legs));
        rightLeg.Pose(Rot(-legs));
        leftArm.Pose(Rot(-arms * (1f - lunge) + thrust + recoil));
        rightArm.Pose(Rot(arms * (1f - lunge) + thrust + recoil));
        self.Pose(Quaternion.Identity, Faced(new Vector3(0, 0, 0.35f * lunge - 0.12f * flinch)));
    }

    private void PoseDead()
    {
        var t = DeathProgress;
        // Ease in: the body tips slowly, then drops.
        var fall = t * t;
        // Lying on the ground, a body that is about to be cleared away sinks into it first, so it does not just vanish.
        var sink = SinksAfterFall && dieTime > DieSeconds ? MathF.Min(SinkDepth, (dieTime - DieSeconds) * SinkRate) : 0f;
        self.Pose(facing * Rot(Deg(-88f) * fall) * unfacing, Faced(new Vector3(0, 0.25f * fall - sink, -0.2f * fall)));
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
            // The hips stand on the legs: their height is the legs' length.
            legLength = MathF.Max(0f, hips.Position.Y);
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

    private static float Ease(float x) => x * x * (3f - 2f * x);

    private static float Approach(float v, float target, float step) =>
        v < target ? MathF.Min(v + step, target) : MathF.Max(v - step, target);
}
