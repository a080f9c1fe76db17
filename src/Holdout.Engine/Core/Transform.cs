using System.Numerics;
using Holdout.Engine.Animation;

namespace Holdout.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. y is up, heading 0 faces +z and
/// heading 90 faces +x; Euler angles are degrees applied z, then x, then y.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Bumped on every write to this transform's own pose; physics compares it to spot teleports.</summary>
    public int PoseVersion { get; private set; }

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; PoseChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); PoseChanged(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; PoseChanged(); }
    }

    private void PoseChanged()
    {
        PoseVersion++;
        Interlocked.Increment(ref poseEpoch);
        // A figure reads the poses of its joints afresh each frame; any other part of it keeps its pose on record.
        if (Figure != null && !FigureJoint) Figure.Changed(FigureSlot);
    }

    // The figure whose drawn parts this transform is one of (see FigureParts), and whether the figure reads its pose
    // afresh each frame (the figure's own object and its joints) rather than keeping it on record.
    internal FigureParts? Figure;
    internal int FigureSlot;
    internal bool FigureJoint;

    /// <summary>Tells the figure this transform belongs to, if any, that what it draws here has changed.</summary>
    internal void DrawingChanged() => Figure?.Changed(FigureSlot);

    /// <summary>
    /// The pose relative to the parent as a matrix (row-vector convention): the world matrix is made of these. Scale,
    /// then turn, then move, written out: the rows of the turn scaled, the position below, as the three matrices'
    /// product would give them without its multiplications by 0 and 1.
    /// </summary>
    internal Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(localRotation);
            var s = localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = localPosition.X; m.M42 = localPosition.Y; m.M43 = localPosition.Z;
            return m;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (no skew).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Local-to-world matrix in System.Numerics' row-vector convention (v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            RefreshWorld();
            return world;
        }
    }

    // The world matrix as last worked out, kept while this pose and every pose above it are unchanged: the renderer
    // asks for the matrix of every part of every figure each frame, and most of a figure's chain holds still.
    private Matrix4x4 world;
    private int worldPoseVersion = -1, worldParentStamp, worldStamp;
    private Transform? worldParent;

    // Moves on every write of any pose or parent: a matrix checked since the last write needs no walk up its chain,
    // so the parts of a figure after the first find their parents' matrices checked already. Shared by every world,
    // so moved with an interlocked add: worlds on other threads (the tests) must never set it back.
    private static long poseEpoch;
    private long checkedEpoch = -1;

    /// <summary>Brings <see cref="world"/> up to date; returns a stamp that moves whenever it changes.</summary>
    private int RefreshWorld()
    {
        if (checkedEpoch == poseEpoch) return worldStamp;
        var parentStamp = parent?.RefreshWorld() ?? 0;
        checkedEpoch = poseEpoch;
        if (worldPoseVersion == PoseVersion && ReferenceEquals(worldParent, parent) && worldParentStamp == parentStamp) return worldStamp;
        var local = LocalMatrix;
        world = parent == null ? local : local * parent.world;
        worldPoseVersion = PoseVersion;
        worldParent = parent;
        worldParentStamp = parentStamp;
        return ++worldStamp;
    }

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        var p = Vector3.Transform(localPoint * localScale, localRotation) + localPosition;
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var p = parent == null ? worldPoint : parent.InverseTransformPoint(worldPoint);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Turns the forward axis towards a world point; nothing happens when the point is this position.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(direction, worldUp);
    }

    /// <summary>A rotation whose forward (+z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: pick any right vector that is perpendicular.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, keepWorldPose: true);

    public void SetParent(Transform? newParent, bool keepWorldPose)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under its own child.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        // A figure this leaves or joins draws other parts from now on.
        DrawingChanged();
        newParent?.DrawingChanged();
        var scene = SceneObject.Scene;
        var wasRoot = parent == null;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        if (scene != null)
        {
            if (wasRoot && parent != null) scene.OnRootParented(SceneObject);
            else if (!wasRoot && parent == null) scene.OnUnparented(SceneObject);
        }

        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        PoseVersion++;
        Interlocked.Increment(ref poseEpoch);
        SceneObject.OnParentChanged(wasActive);
    }

    /// <summary>Finds a child by name, or by a path of names separated by '/'; inactive children count.</summary>
    public Transform? Find(string path)
    {
        // Walked over spans of the path: a pooled copy's first look-up of its parts should not make strings.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var child in current.children)
                if (part.SequenceEqual(child.SceneObject.Name)) { next = child; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    internal void DetachForDestroy()
    {
        DrawingChanged();
        parent?.children.Remove(this);
        parent = null;
        Interlocked.Increment(ref poseEpoch);
    }

    internal void SeverForDestroy()
    {
        parent = null;
        children.Clear();
        Interlocked.Increment(ref poseEpoch);
    }
}
