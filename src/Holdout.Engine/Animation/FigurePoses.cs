using System.Numerics;
using System.Runtime.CompilerServices;
using Holdout.Engine.Core;
using Holdout.Engine.Scenes;

namespace Holdout.Engine.Animation;

/// <summary>
/// Every figure of a scene posed in one pass, once per drawn frame, after the frame's late updates (see
/// <see cref="World.Presents"/>): each <see cref="CharacterPose"/> holds a slot here for its life, with its pose
/// state and its joints' transforms in flat arrays kept across frames, and the figures live now are walked in one
/// loop. A host that draws nothing never runs it, and the joints keep their rest pose. Once posed, the figures'
/// parts are placed (<see cref="Parts"/>), for the renderer to read side by side.
/// </summary>
public sealed class FigurePoses
{
    internal FigurePoses(Scene scene) => Parts = new FigureParts(this, scene);

    /// <summary>What each figure draws and where, placed after each pass.</summary>
    public FigureParts Parts { get; }

    /// <summary>The joints of one figure, in their slots: its own object first, then the pivots it turns.</summary>
    internal const int Self = 0, Hips = 1, Head = 2, LeftArm = 3, RightArm = 4, LeftLeg = 5, RightLeg = 6, JointsPerFigure = 7;

    private FigureState[] states = new FigureState[64];
    private PoseJoint[] joints = new PoseJoint[64 * JointsPerFigure];
    private CharacterPose?[] owners = new CharacterPose?[64];
    private Animator?[] animators = new Animator?[64];
    private int[] freeSlots = new int[64];
    private int freeCount;
    private int slotCount;

    // The slots of the figures that are live now, and each slot's place in that list (-1 while it is not).
    private int[] live = new int[64];
    private int[] livePlace = new int[64];
    private int liveCount;

    /// <summary>Figures posed by each pass now.</summary>
    public int LiveCount => liveCount;

    internal ref FigureState State(int slot) => ref states[slot];

    internal int Register(CharacterPose owner, in FigureState state)
    {
        int slot;
        if (freeCount > 0) slot = freeSlots[--freeCount];
        else
        {
            if (slotCount == states.Length) Grow(slotCount * 2);
            slot = slotCount++;
        }
        owners[slot] = owner;
        animators[slot] = null;
        states[slot] = state;
        livePlace[slot] = -1;
        // The joints are found once, at rest, when the figure comes into the scene.
        var figureJoints = joints.AsSpan(slot * JointsPerFigure, JointsPerFigure);
        figureJoints.Clear();
        Find(ref states[slot], figureJoints, owner.Transform);
        Parts.Attach(slot, owner.Transform);
        return slot;
    }

    internal void Unregister(int slot)
    {
        SetLive(slot, false);
        Parts.Detach(slot);
        owners[slot] = null;
        animators[slot] = null;
        joints.AsSpan(slot * JointsPerFigure, JointsPerFigure).Clear();
        freeSlots[freeCount++] = slot;
    }

    internal void SetLive(int slot, bool on)
    {
        var place = livePlace[slot];
        if (on == place >= 0) return;
        if (on)
        {
            livePlace[slot] = liveCount;
            live[liveCount++] = slot;
        }
        else
        {
            // The last one fills the hole: the figures are independent, so the order they are posed in is free.
            var last = live[--liveCount];
            live[place] = last;
            livePlace[last] = place;
            livePlace[slot] = -1;
        }
    }

    // Figures made ahead of the most that may be out at once, and the objects and renderers they may hold between them.
    private int roomFigures, roomObjects, roomParts;

    /// <summary>
    /// Room for <paramref name="figures"/> more figures, holding up to <paramref name="objects"/> objects and
    /// <paramref name="parts"/> renderers between them: a pool that makes its copies ahead calls it (through the
    /// scene), so bringing them to life in play grows nothing.
    /// </summary>
    internal void Reserve(int figures, int objects, int parts)
    {
        if (figures <= 0) return;
        roomFigures += figures;
        roomObjects += objects;
        roomParts += parts;
        if (states.Length < roomFigures) Grow(roomFigures);
        Parts.Reserve(roomFigures, roomObjects, roomParts);
    }

    /// <summary>Whether the figure's pose turns this transform, so it changes every frame.</summary>
    internal bool IsJoint(int slot, Transform t)
    {
        foreach (ref readonly var j in joints.AsSpan(slot * JointsPerFigure, JointsPerFigure))
            if (ReferenceEquals(j.T, t)) return true;
        return false;
    }

    private void Grow(int size)
    {
        Array.Resize(ref states, size);
        Array.Resize(ref joints, size * JointsPerFigure);
        Array.Resize(ref owners, size);
        Array.Resize(ref animators, size);
        Array.Resize(ref freeSlots, size);
        Array.Resize(ref live, size);
        Array.Resize(ref livePlace, size);
    }

    /// <summary>Takes each live figure's parameters and moves its joints on by <paramref name="dt"/> seconds, then places every figure's parts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float dt)
    {
        var frame = Parts.Frame;
        for (var i = 0; i < liveCount; i++)
        {
            if (i + Ahead < liveCount) Prefetch(live[i + Ahead]);
            if (i + Ahead / 2 < liveCount) Parts.PrefetchNear(live[i + Ahead / 2]);
            var slot = live[i];
            var animator = animators[slot] ??= owners[slot]!.SceneObject.GetComponent<Animator>();
            if (animator != null)
            {
                ref var s = ref states[slot];
                StepFigure(ref s, joints.AsSpan(slot * JointsPerFigure, JointsPerFigure), animator, dt * MathF.Max(0f, animator.Speed));
            }
            // Placed while its joints are still at hand.
            Parts.Place(slot, frame);
        }
        // The figures not posed now (a pose switched off) are drawn where they stand.
        Parts.Place();
    }

    /// <summary>How many figures ahead the pass asks the memory for what it will read: the figures lie all over the heap.</summary>
    private const int Ahead = 4;

    private void Prefetch(int slot)
    {
        MemoryHint.Prefetch(animators[slot], 96);
        foreach (ref readonly var j in joints.AsSpan(slot * JointsPerFigure, JointsPerFigure)) MemoryHint.Prefetch(j.T, 160);
        Parts.Prefetch(slot);
    }

    private static void StepFigure(ref FigureState s, Span<PoseJoint> j, Animator animator, float dt)
    {
        if (animator.ConsumeTrigger(CharacterPose.Respawn))
        {
            s.State = PoseState.Idle;
            s.AttackTime = s.DieTime = s.HitTime = -1f;
            s.WalkWeight = 0f;
            s.Phase = 0f;
        }
        if (animator.ConsumeTrigger(CharacterPose.Die) && s.State != PoseState.Dead)
        {
            s.State = PoseState.Dead;
            s.DieTime = 0f;
            s.AttackTime = s.HitTime = -1f;
        }
        if (s.State == PoseState.Dead)
        {
            // Triggers fired at a body are dropped, so they do not play out after the respawn.
            animator.ResetTrigger(CharacterPose.Attack);
            animator.ResetTrigger(CharacterPose.Hit);
            s.DieTime += dt;
            PoseDead(ref s, j);
            return;
        }
        if (animator.ConsumeTrigger(CharacterPose.Attack)) s.AttackTime = 0f;
        // A hit during a flinch throws the body back again from the height of it, so a stream of hits holds it there
        // rather than starting over each time.
        if (animator.ConsumeTrigger(CharacterPose.Hit)) s.HitTime = s.HitTime < 0f ? 0f : MathF.Min(s.HitTime, FlinchRise);

        if (animator.BoolVersion != s.BoolsRead)
        {
            s.Moving = animator.GetBool(CharacterPose.Moving);
            s.BoolsRead = animator.BoolVersion;
        }
        s.WalkWeight = Approach(s.WalkWeight, s.Moving ? 1f : 0f, dt * 6f);
        Gait(ref s, animator.GroundSpeed);
        s.Phase = (s.Phase + dt * s.StridesPerSecond * MathF.Tau * (0.35f + 0.65f * s.WalkWeight)) % MathF.Tau;
        s.IdleTime += dt;
        if (s.HitTime >= 0f)
        {
            s.HitTime += dt;
            if (s.HitTime >= CharacterPose.FlinchSeconds) s.HitTime = -1f;
        }
        if (s.AttackTime >= 0f)
        {
            s.AttackTime += dt;
            if (s.AttackTime >= CharacterPose.AttackSeconds) s.AttackTime = -1f;
        }
        s.State = s.AttackTime >= 0f ? PoseState.Attacking : s.WalkWeight > 0.05f || s.Moving ? PoseState.Walking : PoseState.Idle;
        PoseAlive(ref s, j);
    }

    private const float FlinchRise = 0.05f;

    // How far a body that sinks once its fall is over goes down, and how fast, against a figure 1.8 tall.
    private const float SinkDepth = 0.3f, SinkRate = 3f;

    // The lean of hips and head without a lunge, made the way a lunge of 0 would make them.
    private static readonly Quaternion HipsUpright = Rot(Deg(18f) * 0f);
    private static readonly Quaternion HeadUpright = Rot(Deg(-10f) * 0f);

    internal static float AttackProgress(in FigureState s) =>
        s.AttackTime < 0 ? 0f : Math.Clamp(s.AttackTime / CharacterPose.AttackSeconds, 0f, 1f);

    internal static float DeathProgress(in FigureState s) =>
        s.DieTime < 0 ? 0f : Math.Clamp(s.DieTime / CharacterPose.DieSeconds, 0f, 1f);

    internal static float Flinch(in FigureState s) =>
        s.HitTime < 0 ? 0f : s.HitTime < FlinchRise ? s.HitTime / FlinchRise
            : Ease(1f - (s.HitTime - FlinchRise) / (CharacterPose.FlinchSeconds - FlinchRise));

    /// <summary>
    /// The stride for a ground speed, in leg lengths a second: a stroll takes short, slow steps, a sprint long ones in
    /// quick turns. The stride's length grows more slowly than the speed, so the cadence rises with it too.
    /// </summary>
    private static void Gait(ref FigureState s, float groundSpeed)
    {
        if (groundSpeed <= 0f || s.LegLength <= 0f)
        {
            s.StrideSwing = s.LegSwing;
            s.StridesPerSecond = s.StepsPerSecond;
            return;
        }
        var r = groundSpeed / s.LegLength;
        s.StrideSwing = Math.Clamp(10f + 4f * r, 10f, 45f);
        s.StridesPerSecond = groundSpeed / (s.LegLength * Math.Clamp(1.2f + 0.35f * r, 1.5f, 4.5f));
    }

    private static void PoseAlive(ref FigureState s, Span<PoseJoint> j)
    {
        var walkWeight = s.WalkWeight;
        var swing = MathF.Sin(s.Phase) * walkWeight;
        // A longer stride lifts the body higher between steps.
        var bob = MathF.Abs(MathF.Cos(s.Phase)) * 0.05f * s.Size * (s.StrideSwing / 32f) * walkWeight;
        // In full stride the breathing weighs nothing, and adding its zero would change nothing.
        if (walkWeight != 1f) bob += MathF.Sin(s.IdleTime * 2.2f) * 0.012f * (1f - walkWeight);
        var legs = Deg(s.StrideSwing) * swing;
        var arms = Deg(s.LegSwing > 0f ? s.ArmSwing * s.StrideSwing / s.LegSwing : s.ArmSwing) * swing;

        // The lunge: lean in, both arms thrust forward, a step of the whole body, then back.
        var a = AttackProgress(s);
        var lunge = s.AttackTime >= 0f ? MathF.Sin(MathF.PI * MathF.Min(1f, a * 1.4f)) : 0f;
        var thrust = Deg(-85f) * lunge;

        // The flinch: the body rocks back from the hips, the head snaps back further and the arms drop away.
        var flinch = Flinch(s);
        var recoil = Deg(30f) * flinch;

        var leaning = s.AttackTime >= 0f || s.HitTime >= 0f;
        j[Hips].Pose(leaning ? Rot(Deg(18f) * lunge - Deg(14f) * flinch) : HipsUpright, new Vector3(0, bob, 0));
        j[Head].Pose(leaning ? Rot(Deg(-10f) * lunge - Deg(22f) * flinch) : HeadUpright);
        // The legs swing as mirror images: one turn, its sine turned over for the other leg.
        var leg = Rot(legs);
        j[LeftLeg].Pose(leg);
        j[RightLeg].Pose(new Quaternion(-leg.X, 0f, 0f, leg.W));
        var swingOut = arms * (1f - lunge);
        if (thrust + recoil == 0f)
        {
            // Without a lunge or a flinch the arms mirror each other as the legs do.
            var arm = Rot(swingOut);
            j[LeftArm].Pose(new Quaternion(-arm.X, 0f, 0f, arm.W));
            j[RightArm].Pose(arm);
        }
        else
        {
            j[LeftArm].Pose(Rot(-swingOut + thrust + recoil));
            j[RightArm].Pose(Rot(swingOut + thrust + recoil));
        }
        j[Self].Pose(Quaternion.Identity, Faced(s, new Vector3(0, 0, 0.35f * lunge - 0.12f * flinch)));
    }

    private static void PoseDead(ref FigureState s, Span<PoseJoint> j)
    {
        var t = DeathProgress(s);
        // Ease in: the body tips slowly, then drops.
        var fall = t * t;
        // Lying on the ground, a body that is about to be cleared away sinks into it first, so it does not just vanish.
        var sink = s.SinksAfterFall && s.DieTime > CharacterPose.DieSeconds
            ? MathF.Min(SinkDepth, (s.DieTime - CharacterPose.DieSeconds) * SinkRate) : 0f;
        j[Self].Pose(s.Facing * Rot(Deg(-88f) * fall) * s.Unfacing, Faced(s, new Vector3(0, 0.25f * fall - sink, -0.2f * fall)));
        j[Hips].Pose(Quaternion.Identity);
        j[Head].Pose(Rot(Deg(-20f) * fall));
        j[LeftArm].Pose(Rot(Deg(-150f) * fall));
        j[RightArm].Pose(Rot(Deg(-130f) * fall));
        j[LeftLeg].Pose(Rot(Deg(-12f) * fall));
        j[RightLeg].Pose(Rot(Deg(8f) * fall));
    }

    /// <summary>Finds the joints by name below the figure's object and measures the figure from its hips.</summary>
    internal static void Find(ref FigureState s, Span<PoseJoint> j, Transform t)
    {
        j[Self] = PoseJoint.Capture(t);
        j[Hips] = PoseJoint.Capture(t.Find(CharacterPose.HipsJoint));
        j[Head] = PoseJoint.Capture(FindDeep(t, CharacterPose.HeadJoint));
        j[LeftArm] = PoseJoint.Capture(FindDeep(t, CharacterPose.LeftArmJoint));
        j[RightArm] = PoseJoint.Capture(FindDeep(t, CharacterPose.RightArmJoint));
        j[LeftLeg] = PoseJoint.Capture(FindDeep(t, CharacterPose.LeftLegJoint));
        j[RightLeg] = PoseJoint.Capture(FindDeep(t, CharacterPose.RightLegJoint));
        ref var hips = ref j[Hips];
        if (hips.T != null)
        {
            s.Facing = hips.Rotation;
            s.Unfacing = Quaternion.Conjugate(s.Facing);
            s.Size = hips.Position.Y > 0f ? hips.Position.Y / 0.9f : 1f;
            // The hips stand on the legs: their height is the legs' length.
            s.LegLength = MathF.Max(0f, hips.Position.Y);
        }
        s.OffsetFacing = j[Self].Rotation * s.Facing;
    }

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
    private static Vector3 Faced(in FigureState s, Vector3 offset) => Vector3.Transform(offset * s.Size, s.OffsetFacing);

    /// <summary>A turn about x, its sine and cosine taken together: a horde's figures make several each frame.</summary>
    private static Quaternion Rot(float radians)
    {
        var (sin, cos) = MathF.SinCos(radians * 0.5f);
        return new Quaternion(sin, 0f, 0f, cos);
    }
    private static float Deg(float degrees) => degrees * (MathF.PI / 180f);

    private static float Ease(float x) => x * x * (3f - 2f * x);

    private static float Approach(float v, float target, float step) =>
        v < target ? MathF.Min(v + step, target) : MathF.Max(v - step, target);
}
