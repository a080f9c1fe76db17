using System.Numerics;
using System.Runtime.CompilerServices;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;

namespace Holdout.Engine.Animation;

/// <summary>
/// What each figure of a scene draws, on record in flat arrays kept across frames: the transforms below the figure's
/// object with their parents, the live mesh renderers among them, and every part's world matrix, worked out once a
/// drawn frame right after the posing (<see cref="Place"/>). A renderer reads a figure's parts from here rather than
/// walking its objects: a horde's thousands of parts lie all over the heap, and these lie side by side. The record is
/// read again from the objects only when the figure says something changed: a renderer's look, visibility, mesh,
/// activation, or the pose or parent of a transform in the figure that is not one of its joints (the joints, and the
/// figure's own object, are read afresh each frame). Each renderer a figure draws wears its part's number, plus one,
/// as its tag in the scene's list, so a reader of the list finds its part in its place.
/// </summary>
public sealed class FigureParts
{
    private readonly FigurePoses poses;
    private readonly Scene scene;

    // Per figure slot: what its record holds and where, whether the figure changed since it was read, when it was placed.
    private Transform?[] roots = new Transform?[64];
    private int[] changes = new int[64], readAt = new int[64], stamps = new int[64], placedFrame = new int[64];
    private int[] nodeStart = new int[64], nodeCount = new int[64], nodeRoom = new int[64];
    private int[] partStart = new int[64], partCount = new int[64], partRoom = new int[64];
    private int slotCount, stampCounter, nodeEnd, partEnd;

    // The records, each figure's in a block of its own; a transform's parent and a part's transform by their place in it.
    private Transform?[] nodeTransforms = new Transform?[512];
    private int[] nodeParents = new int[512];
    private bool[] nodeJoints = new bool[512];
    private Matrix4x4[] nodeLocals = new Matrix4x4[512];
    // One figure's world matrices while it is placed, by the transform's place in its record.
    private Matrix4x4[] worlds = new Matrix4x4[32];
    private MeshRenderer?[] partRenderers = new MeshRenderer?[512];
    private SmoothedPose?[] partSmoothings = new SmoothedPose?[512];
    private int[] partNodes = new int[512];
    private Matrix4x4[] partMatrices = new Matrix4x4[512];

    // What a figure is read into before it is copied to its block.
    private readonly List<Transform> walkTransforms = new();
    private readonly List<int> walkParents = new();
    private readonly List<MeshRenderer> walkRenderers = new();
    private readonly List<int> walkPartNodes = new();

    internal FigureParts(FigurePoses poses, Scene scene)
    {
        this.poses = poses;
        this.scene = scene;
    }

    /// <summary>Figure slots in use or free; a free one, or a figure with nothing live to draw, has no parts.</summary>
    public int SlotCount => slotCount;

    /// <summary>Slots there is room for: every slot runs below this.</summary>
    public int SlotCapacity => roots.Length;

    /// <summary>Moves whenever the figure's record is read again from its objects: what a reader made of its parts is stale.</summary>
    public int Stamp(int slot) => stamps[slot];

    /// <summary>Where the figure's parts begin among all parts.</summary>
    public int FirstPart(int slot) => partStart[slot];

    public int PartCount(int slot) => partCount[slot];

    /// <summary>Parts there is room for: every part's index runs below this.</summary>
    public int PartCapacity => partRenderers.Length;

    public MeshRenderer Renderer(int part) => partRenderers[part]!;

    /// <summary>
    /// The matrix the part is drawn with as of the last <see cref="Place"/>: its world matrix moved along with its
    /// smoothing, as its renderer's <see cref="MeshRenderer.RenderMatrix"/> gives it.
    /// </summary>
    public ref readonly Matrix4x4 RenderMatrix(int part) => ref partMatrices[part];

    /// <summary>Room for so many figures with so many transforms and renderers between them, each block with its room to grow.</summary>
    internal void Reserve(int figures, int nodes, int parts)
    {
        if (roots.Length < figures) Grow(figures);
        var nodesWanted = nodes + nodes / 2 + 8 * figures;
        if (nodeTransforms.Length < nodesWanted) GrowNodes(nodesWanted);
        var partsWanted = parts + parts / 2 + 8 * figures;
        if (partRenderers.Length < partsWanted) GrowParts(partsWanted);
    }

    internal void Attach(int slot, Transform root)
    {
        if (slot >= roots.Length) Grow(Math.Max(slot + 1, roots.Length * 2));
        slotCount = Math.Max(slotCount, slot + 1);
        roots[slot] = root;
        changes[slot]++;
        partCount[slot] = nodeCount[slot] = 0;
        stamps[slot] = ++stampCounter;
    }

    internal void Detach(int slot)
    {
        Release(slot);
        roots[slot] = null;
        partCount[slot] = nodeCount[slot] = 0;
        readAt[slot] = changes[slot];
        stamps[slot] = ++stampCounter;
    }

    /// <summary>Something the figure draws changed: its record is read again before it is next placed.</summary>
    internal void Changed(int slot) => changes[slot]++;

    /// <summary>
    /// Brings every figure's record up to date and works out its parts' world matrices, once a frame: a second call in
    /// the same frame only reads again the figures that changed since.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Place()
    {
        var frame = scene.World.Clock.FrameCount;
        for (var slot = 0; slot < slotCount; slot++) Place(slot, frame);
    }

    /// <summary>
    /// One figure, unless it is placed for this frame and unchanged since. The posing pass places each figure as soon as
    /// it is posed, while its joints are still at hand.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Place(int slot, int frame)
    {
        var root = roots[slot];
        if (root == null) return;
        if (changes[slot] != readAt[slot]) Read(slot, root);
        else if (placedFrame[slot] == frame) return;
        placedFrame[slot] = frame;
        if (partCount[slot] == 0) return;
        PlaceFigure(slot, root);
    }

    /// <summary>
    /// Asks the memory for what placing the figure will read: its record and the objects its place and smoothing come
    /// from. The posing pass asks a few figures ahead, and for what those objects point at once they are in
    /// (<see cref="PrefetchNear"/>): a hint that had to wait for an object to find the next would stall the pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Prefetch(int slot)
    {
        if (partCount[slot] == 0) return;
        MemoryHint.Prefetch(nodeLocals, nodeStart[slot], nodeCount[slot]);
        MemoryHint.Prefetch(nodeTransforms, nodeStart[slot], nodeCount[slot]);
        MemoryHint.Prefetch(partMatrices, partStart[slot], partCount[slot]);
        MemoryHint.Prefetch(partSmoothings, partStart[slot], 1);
        MemoryHint.Prefetch(roots[slot], TransformBytes);
    }

    /// <summary>The objects the figure's place and smoothing are read from, found through the ones <see cref="Prefetch"/> asked for.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PrefetchNear(int slot)
    {
        if (partCount[slot] == 0) return;
        MemoryHint.Prefetch(roots[slot]?.Parent, TransformBytes);
        if (partSmoothings[partStart[slot]] is { } smoothing)
        {
            MemoryHint.Prefetch(smoothing, 160);
            MemoryHint.Prefetch(smoothing.SceneObject, 64);
        }
    }

    // About how much of a transform placing reads, in bytes from its first field: its pose, parent and world matrix.
    private const int TransformBytes = 192;

    internal int Frame => scene.World.Clock.FrameCount;

    /// <summary>
    /// Each transform's world matrix from the root down, made as the transform itself makes it (its local matrix times
    /// its parent's world), so a part is drawn where its transform says to the last bit; then each part's matrix moved
    /// along with its smoothing, which a figure's parts share as a rule: its shift is asked for once.
    /// </summary>
    private void PlaceFigure(int slot, Transform root)
    {
        var start = nodeStart[slot];
        var count = nodeCount[slot];
        if (worlds.Length < count) worlds = new Matrix4x4[Math.Max(count, worlds.Length * 2)];
        var transforms = nodeTransforms;
        var parents = nodeParents;
        var joints = nodeJoints;
        var locals = nodeLocals;
        var w = worlds;
        var above = root.Parent;
        var rootLocal = root.LocalMatrix;
        w[0] = above == null ? rootLocal : rootLocal * above.LocalToWorldMatrix;
        for (var i = 1; i < count; i++)
        {
            var n = start + i;
            var local = joints[n] ? transforms[n]!.LocalMatrix : locals[n];
            w[i] = local * w[parents[n]];
        }

        SmoothedPose? smoothing = null;
        var smoothed = false;
        var delta = Matrix4x4.Identity;
        var first = partStart[slot];
        for (var p = first; p < first + partCount[slot]; p++)
        {
            var s = partSmoothings[p];
            if (!ReferenceEquals(s, smoothing))
            {
                smoothing = s;
                smoothed = s is { IsActiveAndEnabled: true };
                if (smoothed) delta = s!.RenderDelta;
            }
            ref readonly var world = ref w[partNodes[p]];
            partMatrices[p] = smoothed ? world * delta : world;
        }
    }

    /// <summary>Reads the figure's transforms and live renderers from its objects into its block.</summary>
    private void Read(int slot, Transform root)
    {
        ReleaseTransforms(slot);
        readAt[slot] = changes[slot];
        stamps[slot] = ++stampCounter;
        walkTransforms.Clear();
        walkParents.Clear();
        walkRenderers.Clear();
        walkPartNodes.Clear();
        Walk(root, -1);

        var nodes = walkTransforms.Count;
        if (Move(nodes, ref nodeStart[slot], ref nodeRoom[slot], ref nodeEnd) && nodeEnd > nodeTransforms.Length)
            GrowNodes(Math.Max(nodeEnd, nodeTransforms.Length * 2));
        var parts = walkRenderers.Count;
        var first = nodeStart[slot];
        for (var i = 0; i < nodes; i++)
        {
            var t = walkTransforms[i];
            var n = first + i;
            nodeTransforms[n] = t;
            nodeParents[n] = walkParents[i];
            var joint = i == 0 || poses.IsJoint(slot, t);
            nodeJoints[n] = joint;
            nodeLocals[n] = t.LocalMatrix;
            t.Figure = this;
            t.FigureSlot = slot;
            t.FigureJoint = joint;
        }
        nodeCount[slot] = nodes;
        // The renderers it drew before and draws no more lose its tag; the others keep it, so the list's readers need
        // not look again after a change that drew nothing new.
        var list = scene.Renderables.MeshRenderers;
        var oldFirst = partStart[slot];
        for (var p = oldFirst; p < oldFirst + partCount[slot]; p++)
        {
            var r = partRenderers[p]!;
            if (!walkRenderers.Contains(r) && list.TagOf(r) == p + 1) list.SetTag(r, 0);
            partRenderers[p] = null;
            partSmoothings[p] = null;
        }
        if (Move(parts, ref partStart[slot], ref partRoom[slot], ref partEnd) && partEnd > partRenderers.Length)
            GrowParts(Math.Max(partEnd, partRenderers.Length * 2));
        var firstPart = partStart[slot];
        for (var i = 0; i < parts; i++)
        {
            var r = walkRenderers[i];
            partRenderers[firstPart + i] = r;
            partSmoothings[firstPart + i] = r.Smoothing;
            partNodes[firstPart + i] = walkPartNodes[i];
            list.SetTag(r, firstPart + i + 1);
        }
        partCount[slot] = parts;
        placedFrame[slot] = -1;
    }

    /// <summary>
    /// Gives a figure whose block is too small for <paramref name="needed"/> a block of its own at the end, with room to
    /// grow; the old one is left unused. True when it moved.
    /// </summary>
    private static bool Move(int needed, ref int start, ref int room, ref int end)
    {
        if (needed <= room) return false;
        room = Math.Max(needed + needed / 2, 8);
        start = end;
        end += room;
        return true;
    }

    /// <summary>The figure's transforms, parents first, down to any figure of its own below; the live renderers on them.</summary>
    private void Walk(Transform t, int parent)
    {
        var index = walkTransforms.Count;
        walkTransforms.Add(t);
        walkParents.Add(parent);
        var components = t.SceneObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is not MeshRenderer { IsActiveAndEnabled: true } r) continue;
            walkRenderers.Add(r);
            walkPartNodes.Add(index);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetComponent<CharacterPose>() != null) continue;
            Walk(child, index);
        }
    }

    /// <summary>Lets go of what the figure's record held: its transforms no longer report to it, its renderers lose its tag.</summary>
    private void Release(int slot)
    {
        ReleaseTransforms(slot);
        var list = scene.Renderables.MeshRenderers;
        var first = partStart[slot];
        for (var p = first; p < first + partCount[slot]; p++)
        {
            var r = partRenderers[p]!;
            if (list.TagOf(r) == p + 1) list.SetTag(r, 0);
            partRenderers[p] = null;
            partSmoothings[p] = null;
        }
        partCount[slot] = 0;
    }

    private void ReleaseTransforms(int slot)
    {
        var first = nodeStart[slot];
        for (var n = first; n < first + nodeCount[slot]; n++)
        {
            var t = nodeTransforms[n]!;
            if (ReferenceEquals(t.Figure, this) && t.FigureSlot == slot) t.Figure = null;
            nodeTransforms[n] = null;
        }
        nodeCount[slot] = 0;
    }

    private void Grow(int size)
    {
        Array.Resize(ref roots, size);
        Array.Resize(ref changes, size);
        Array.Resize(ref readAt, size);
        Array.Resize(ref stamps, size);
        Array.Resize(ref placedFrame, size);
        Array.Resize(ref nodeStart, size);
        Array.Resize(ref nodeCount, size);
        Array.Resize(ref nodeRoom, size);
        Array.Resize(ref partStart, size);
        Array.Resize(ref partCount, size);
        Array.Resize(ref partRoom, size);
    }

    private void GrowNodes(int size)
    {
        Array.Resize(ref nodeTransforms, size);
        Array.Resize(ref nodeParents, size);
        Array.Resize(ref nodeJoints, size);
        Array.Resize(ref nodeLocals, size);
    }

    private void GrowParts(int size)
    {
        Array.Resize(ref partRenderers, size);
        Array.Resize(ref partSmoothings, size);
        Array.Resize(ref partNodes, size);
        Array.Resize(ref partMatrices, size);
    }
}
