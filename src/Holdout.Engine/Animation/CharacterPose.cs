using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Animation;

/// <summary>
/// Procedural poses for a character built from primitives, read from the <see cref="Animator"/> on the same
/// object once per drawn frame, after the frame's updates: a walk cycle while the bool "Moving" is set, a lunge on the
/// trigger "Attack", a fall backwards on "Die" that holds until "Respawn" snaps back to standing. It turns the joints
/// it finds by name below its object (<see cref="HipsJoint"/> a direct child, the others anywhere below: see
/// <see cref="CharacterBuilder"/>), each about its rest pose, and leans and drops its own object for the lunge and
/// the fall; parts a character lacks are skipped. The figure faces +z of its hips, which may be turned inside the
/// object: the lunge and the fall go the way the hips face, and their reach follows the hips' height (0.9 is a
/// figure about 1.8 tall). Given the animator's ground speed, the stride follows it: longer and quicker steps the
/// faster the figure goes for its leg length. The trigger "Hit" makes it flinch back a moment, on top of whatever
/// else it is doing. The posing itself is the scene's <see cref="FigurePoses"/> pass over all figures at once: this
/// component holds the figure's place in it and reads its pose back.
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

    // The pose lives in the scene's pass while the figure is in a scene, here before that (settings made while the
    // figure is built) and after.
    private FigureState detached = FigureState.Initial;
    private FigurePoses? poses;
    private int slot = -1;

    private ref FigureState Data => ref poses != null ? ref poses.State(slot) : ref detached;

    /// <summary>Full steps per second at speed 1, while the animator gives no ground speed.</summary>
    public float StepsPerSecond { get => Data.StepsPerSecond; set => Data.StepsPerSecond = value; }

    /// <summary>Swing of the legs in degrees either way, while the animator gives no ground speed.</summary>
    public float LegSwing { get => Data.LegSwing; set => Data.LegSwing = value; }

    /// <summary>Swing of the arms in degrees either way, with the legs at <see cref="LegSwing"/>; they follow the legs' swing.</summary>
    public float ArmSwing { get => Data.ArmSwing; set => Data.ArmSwing = value; }

    /// <summary>Whether the body sinks into the ground once its fall is over (a body cleared away soon after).</summary>
    public bool SinksAfterFall { get => Data.SinksAfterFall; set => Data.SinksAfterFall = value; }

    /// <summary>Swing of the legs in degrees either way in the stride shown now.</summary>
    public float StrideSwing => Data.StrideSwing;

    /// <summary>Full strides (a step of each leg) a second in the stride shown now.</summary>
    public float StridesPerSecond => Data.StridesPerSecond;

    public PoseState State => Data.State;

    /// <summary>0..1 through the lunge while attacking.</summary>
    public float AttackProgress => FigurePoses.AttackProgress(Data);

    /// <summary>0..1 through the fall once dead.</summary>
    public float DeathProgress => FigurePoses.DeathProgress(Data);

    /// <summary>How far the body is thrown back by a hit: 0 not at all, 1 at the height of the flinch.</summary>
    public float Flinch => FigurePoses.Flinch(Data);

    /// <summary>How much of the walk shows, easing in and out: 0 standing, 1 striding.</summary>
    public float WalkWeight => Data.WalkWeight;

    protected override void OnCreate()
    {
        poses = Scene.Figures;
        slot = poses.Register(this, detached);
    }

    // Posed from its first frame on, as a component's late update would be.
    protected override void BeforeFirstFrame() => poses?.SetLive(slot, true);

    protected override void OnActivate()
    {
        if (IsStarted) poses?.SetLive(slot, true);
    }

    protected override void OnDeactivate() => poses?.SetLive(slot, false);

    protected override void OnDestroyed()
    {
        if (poses == null) return;
        detached = poses.State(slot);
        poses.Unregister(slot);
        poses = null;
        slot = -1;
    }
}
