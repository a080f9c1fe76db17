using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using EngineMesh = Holdout.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The scene's meshes gathered once a frame for both the shadow pass and the main pass: each drawn renderer's
/// matrix, colour and bounding sphere, and the batch it falls into. A batch is one mesh with one set of surface
/// settings, so every renderer in it draws in one instanced call whatever material object it holds; colours differ
/// per instance. Batches are numbered once and keep their numbers while they stay in use. The level's static
/// renderers are not gathered one by one: <see cref="Statics"/> holds them merged.
/// </summary>
public sealed class MeshBatches
{
    /// <summary>A batch unused this many frames is forgotten (its mesh belonged to a scene that is gone).</summary>
    private const int UnusedFrames = 600;

    public readonly struct Key(EngineMesh mesh, bool lit, Vector3 emission, SurfaceKind surface, float patternScale) : IEquatable<Key>
    {
        public readonly EngineMesh Mesh = mesh;
        public readonly bool Lit = lit;
        public readonly Vector3 Emission = emission;
        public readonly SurfaceKind Surface = surface;
        public readonly float PatternScale = patternScale;

        public bool Equals(Key other) => ReferenceEquals(Mesh, other.Mesh) && Lit == other.Lit && Emission == other.Emission
            && Surface == other.Surface && PatternScale == other.PatternScale;

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), Lit, Emission, (int)Surface, PatternScale);
    }

    /// <summary>One renderer as drawn this frame.</summary>
    public struct Entry
    {
        public int Batch;
        /// <summary>In raylib's space, row-vector convention: the per-instance matrix as the shaders read it.</summary>
        public Matrix4x4 Matrix;
        public RColor Color;
        /// <summary>The bounding sphere in the game's space.</summary>
        public Vector3 Centre;
        public float Radius;
        public bool Transparent;
        public bool CastsShadow;
    }

    /// <summary>What a slot of the renderer list held when its batch was last worked out.</summary>
    private struct Slot
    {
        public MeshRenderer? Renderer;
        /// <summary>The renderer's transform, one hop nearer than through its object.</summary>
        public Transform? Transform;
        /// <summary>Drawn by a merge of the level's static meshes, not on its own.</summary>
        public bool Merged;
        public EngineMesh? Mesh;
        public Material? Material;
        public bool Lit;
        public Holdout.Engine.Rendering.Color Emission;
        public SurfaceKind Surface;
        public float PatternScale;
        public int Batch;
    }

    private readonly Dictionary<Key, int> ids = new();
    private readonly StaticMeshes statics = new();
    private Key[] keys = new Key[64];
    private float[] halfDiagonals = new float[64];
    private int[] lastUsed = new int[64];
    private Entry[] entries = new Entry[256];
    private Slot[] slots = new Slot[256];
    private RenderList<MeshRenderer>? list;
    private int listVersion, slotCount;
    private int count, frame;

    /// <summary>Batches numbered so far; batch numbers run below this.</summary>
    public int BatchCount => ids.Count;

    /// <summary>Renderers gathered this frame to be drawn on their own (the merged static ones are not among them).</summary>
    public int Count => count;

    /// <summary>The level's static renderers, merged; both passes draw them besides the batches.</summary>
    public StaticMeshes Statics => statics;

    public ref readonly Entry this[int index] => ref entries[index];

    public ref readonly Key KeyOf(int batch) => ref keys[batch];

    /// <summary>
    /// Collects every visible renderer with a mesh, each static one through its merge. The list is walked by index
    /// with what each slot held last frame: a renderer's batch is looked up again only when its mesh or surface
    /// changed, and who is merged only when the list itself changed.
    /// </summary>
    public void Gather(RenderList<MeshRenderer> renderers)
    {
        frame++;
        if (frame % UnusedFrames == 0) ForgetUnused();
        if (!ReferenceEquals(renderers, list))
        {
            // Another scene: nothing of the last one's merges or slots holds.
            list = renderers;
            listVersion = renderers.Version - 1;
            statics.Clear();
            Array.Clear(slots, 0, slotCount);
            slotCount = 0;
        }
        statics.Check();
        if (renderers.Version != listVersion || statics.TakeReleased()) Resync(renderers);
        statics.Rebuild();

        count = 0;
        var n = renderers.Count;
        if (entries.Length < n) Array.Resize(ref entries, Math.Max(n, entries.Length * 2));
        for (var i = 0; i < n; i++)
        {
            // The objects a slot will read are asked of the memory some slots before it is worked on: the scene's
            // objects lie all over the heap, and the gather waits on memory more than it works. The renderer and its
            // transform first; once they are in, what they point at (the material, the parent the matrix is made on).
            if (i + Lookahead < n)
            {
                ref readonly var ahead = ref slots[i + Lookahead];
                Prefetch(ahead.Renderer, RendererBytes);
                Prefetch(ahead.Transform, TransformBytes);
            }
            if (i + Lookahead / 2 < n)
            {
                ref readonly var near = ref slots[i + Lookahead / 2];
                if (near.Renderer is { } next) Prefetch(next.Material, MaterialBytes);
                if (near.Transform is { } nextTransform) Prefetch(nextTransform.Parent, TransformBytes);
            }
            if (i + Lookahead / 4 < n)
            {
                // A figure's first part works its matrix out up the whole chain: the level above the parent too.
                ref readonly var nearer = ref slots[i + Lookahead / 4];
                if (nearer.Renderer is { } next) Prefetch(next.Smoothing, SmoothingBytes);
                if (nearer.Transform?.Parent is { } parent) Prefetch(parent.Parent, TransformBytes);
            }
            ref var slot = ref slots[i];
            if (slot.Merged) continue;
            var r = slot.Renderer!;
            if (!r.Visible || !r.Enabled || r.Mesh is not { } mesh || mesh.IndexCount == 0) continue;
            var m = r.Material;
            if (!ReferenceEquals(mesh, slot.Mesh) || !ReferenceEquals(m, slot.Material) || m.Lit != slot.Lit || m.Emission != slot.Emission
                || m.Surface != slot.Surface || m.PatternScale != slot.PatternScale)
            {
                var e = m.Emission;
                slot.Batch = BatchOf(new Key(mesh, m.Lit, new Vector3(e.R, e.G, e.B), m.Surface, m.PatternScale));
                slot.Mesh = mesh;
                slot.Material = m;
                slot.Lit = m.Lit;
                slot.Emission = e;
                slot.Surface = m.Surface;
                slot.PatternScale = m.PatternScale;
            }
            var batch = slot.Batch;
            Touch(batch);
            ref var entry = ref entries[count++];
            // The renderer's RenderMatrix, from the transform kept in the slot.
            var world = slot.Transform!.LocalToWorldMatrix;
            if (r.Smoothing is { IsActiveAndEnabled: true } smoothing) world *= smoothing.RenderDelta;
            entry.Batch = batch;
            entry.Matrix = WorldSpace.Mirrored(world);
            var colour = m.Color * r.Color;
            entry.Color = SceneRenderer.ToRaylib(colour);
            entry.Transparent = colour.A < 0.999f;
            entry.CastsShadow = r.CastsShadows && m.Lit;
            // A sphere from the mesh's box and the largest axis scale: loose for long thin parts, never too small.
            entry.Centre = Vector3.Transform(mesh.BoundsCenter, world);
            entry.Radius = halfDiagonals[batch] * WorldSpace.MaxScale(world);
        }
    }

    private const int Lookahead = 16;

    /// <summary>
    /// Asks the memory for the first <paramref name="bytes"/> of an object's fields without waiting for them. Only a
    /// hint: the address is used at once, and a wrong one costs nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(object? o, int bytes)
    {
        if (o == null || !Sse.IsSupported) return;
        // An object's fields start where a box's first field would: its data, read as a byte.
        var p = (byte*)Unsafe.AsPointer(ref Unsafe.As<StrongBox<byte>>(o).Value);
        // The object need not start on a cache line: its last byte may lie a line further than its size suggests.
        for (var k = 0; k < bytes; k += 64) Sse.Prefetch0(p + k);
        Sse.Prefetch0(p + bytes - 1);
    }

    // About how much of each object the gather reads, in bytes from its first field: a transform's pose, parent and
    // world matrix; a renderer's flags, mesh, material and tint; a material's look; a smoothing's shown pose.
    private const int TransformBytes = 176, RendererBytes = 96, MaterialBytes = 64, SmoothingBytes = 128;

    /// <summary>Brings the slots in line with the list: a slot that holds another renderer than last time is asked about again.</summary>
    private void Resync(RenderList<MeshRenderer> renderers)
    {
        listVersion = renderers.Version;
        var n = renderers.Count;
        if (slots.Length < n) Array.Resize(ref slots, Math.Max(n, slots.Length * 2));
        for (var i = 0; i < n; i++)
        {
            var r = renderers[i];
            ref var slot = ref slots[i];
            if (ReferenceEquals(slot.Renderer, r) && (!slot.Merged || statics.Holds(r))) continue;
            slot = default;
            slot.Renderer = r;
            slot.Transform = r.Transform;
            slot.Merged = statics.Adopt(r);
        }
        if (slotCount > n) Array.Clear(slots, n, slotCount - n);
        slotCount = n;
    }

    /// <summary>Marks a batch used this frame; its bounds are read once a frame, as a dynamic mesh's change with its vertices.</summary>
    private void Touch(int batch)
    {
        if (lastUsed[batch] == frame) return;
        lastUsed[batch] = frame;
        var mesh = keys[batch].Mesh;
        halfDiagonals[batch] = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
    }

    private int BatchOf(in Key key)
    {
        if (ids.TryGetValue(key, out var batch)) return batch;
        batch = ids.Count;
        ids.Add(key, batch);
        if (batch == keys.Length)
        {
            Array.Resize(ref keys, batch * 2);
            Array.Resize(ref halfDiagonals, batch * 2);
            Array.Resize(ref lastUsed, batch * 2);
        }
        keys[batch] = key;
        lastUsed[batch] = frame - 1;
        return batch;
    }

    /// <summary>Numbers every batch afresh when some have gone unused, so the table does not keep dead meshes alive.</summary>
    private void ForgetUnused()
    {
        var stale = false;
        for (var b = 0; b < ids.Count && !stale; b++) stale = frame - lastUsed[b] >= UnusedFrames;
        if (!stale) return;
        var kept = 0;
        var total = ids.Count;
        ids.Clear();
        for (var b = 0; b < total; b++)
        {
            if (frame - lastUsed[b] >= UnusedFrames) continue;
            keys[kept] = keys[b];
            lastUsed[kept] = lastUsed[b];
            ids.Add(keys[kept], kept);
            kept++;
        }
        Array.Clear(keys, kept, total - kept);
        // The slots' batch numbers are the old ones: each looks its batch up again.
        for (var i = 0; i < slotCount; i++) slots[i].Mesh = null;
    }
}
