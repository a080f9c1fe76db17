using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Animation;

/// <summary>One joint a figure's pose turns: its transform, found once, and its rest pose.</summary>
internal struct PoseJoint
{
    public Transform? T;
    public Quaternion Rotation;
    public Vector3 Position;

    // The last turn and offset written, and the transform's version right after: a walking body swings its limbs but
    // holds their offsets, a standing one holds nearly everything, and a value that did not change need not be
    // written again unless someone else moved the joint meanwhile.
    private Quaternion lastTurn;
    private Vector3 lastOffset;
    private int writtenVersion;
    private bool written;

    public static PoseJoint Capture(Transform? t) =>
        t == null ? default : new PoseJoint { T = t, Rotation = t.LocalRotation, Position = t.LocalPosition };

    public void Pose(Quaternion turn, Vector3 offset = default)
    {
        var t = T;
        if (t == null) return;
        var fresh = !written || t.PoseVersion != writtenVersion;
        if (fresh || turn != lastTurn) t.LocalRotation = Rotation * turn;
        if (fresh || offset != lastOffset) t.LocalPosition = Position + offset;
        lastTurn = turn;
        lastOffset = offset;
        writtenVersion = t.PoseVersion;
        written = true;
    }
}
