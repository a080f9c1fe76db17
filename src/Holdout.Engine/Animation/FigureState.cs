using System.Numerics;

namespace Holdout.Engine.Animation;

/// <summary>
/// One figure's pose as <see cref="FigurePoses"/> keeps it from frame to frame: its settings, what was measured of its
/// joints, and where it is in its walk, lunge, flinch and fall.
/// </summary>
internal struct FigureState
{
    // Settings, from the figure's pose component.
    public float StepsPerSecond, LegSwing, ArmSwing;
    public bool SinksAfterFall;

    // Measured once from the joints: the hips' rest turn and the figure's size against a 1.8 tall one, so the
    // whole-body moves are made in that frame. The object's offsets are in its parent's frame, so they turn by the
    // object's rest turn as well.
    public Quaternion Facing, Unfacing, OffsetFacing;
    public float Size, LegLength;

    // Where the figure is now.
    public PoseState State;
    public bool Moving;
    public int BoolsRead;
    public float WalkWeight, Phase, AttackTime, DieTime, HitTime, IdleTime;
    public float StrideSwing, StridesPerSecond;

    public static FigureState Initial => new()
    {
        StepsPerSecond = 1.8f,
        LegSwing = 32f,
        ArmSwing = 26f,
        Facing = Quaternion.Identity,
        Unfacing = Quaternion.Identity,
        OffsetFacing = Quaternion.Identity,
        Size = 1f,
        State = PoseState.Idle,
        BoolsRead = -1,
        AttackTime = -1f,
        DieTime = -1f,
        HitTime = -1f,
    };
}
