using System.Numerics;
using System.Runtime.CompilerServices;
using Holdout.Engine.Animation;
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

    /// <summary>One renderer as drawn this frame; its matrix is kept apart (<see cref="InstanceMatrix"/>), so the passes' walks over these stay short.</summary>
    public struct Entry
    {
        /// <summary>The bounding sphere in the game's space.</summary>
        public Vector3 Centre;
        public float Radius;
        public int Batch;
        public RColor Color;
        /// <summary>Where its matrix is: a figure's part by its index in the figures' record, or (complemented) one of the others.</summary>
        internal int Source;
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

    /// <summary>What a figure's part draws, made from its renderer when the figure's record was last read.</summary>
    private struct Part
    {
        /// <summary>Visible, enabled and with a mesh.</summary>
        public bool Drawn;
        public EngineMesh? Mesh;
        public Material? Material;
        /// <summary>The material's version the batch and colour were made at: a shared material may change on its own.</summary>
        public int MaterialVersion;
        public Holdout.Engine.Rendering.Color Tint;
        public bool Casts;
        public int Batch;
        public RColor Color;
        public bool Transparent, CastsShadow;
    }

    private readonly Dictionary<Key, int> ids = new();
    private readonly StaticMeshes statics = new();
    private Key[] keys = new Key[64];
    private float[] halfDiagonals = new float[64];
    private int[] lastUsed = new int[64];
    private Entry[] entries = new Entry[256];
    // The matrices of the renderers gathered one by one, by their place among them.
    private Matrix4x4[] matrices = new Matrix4x4[64];
    private Slot[] slots = new Slot[256];
    private RenderList<MeshRenderer>? list;
    private int listVersion, tagVersion, slotCount;
    private int count, frame;

    // What the gather walks, in the list's order: a figure's part by its number in the figures' record, or (complemented)
    // the slot of a renderer gathered one by one; the merged ones are left out.
    private int[] order = new int[64];
    private int orderCount, looseCount;

    // The figures' parts by their index in the figures' record, and the record's stamp of each figure when read.
    private FigureParts? figures;
    private Part[] parts = new Part[256];
    private int[] partsRead = new int[64];

    /// <summary>Batches numbered so far; batch numbers run below this.</summary>
    public int BatchCount => ids.Count;

    /// <summary>Renderers gathered this frame to be drawn on their own (the merged static ones are not among them).</summary>
    public int Count => count;

    /// <summary>The level's static renderers, merged; both passes draw them besides the batches.</summary>
    public StaticMeshes Statics => statics;

    public ref readonly Entry this[int index] => ref entries[index];

    /// <summary>In raylib's space, row-vector convention: the gathered renderer's per-instance matrix as the shaders read it.</summary>
    public Matrix4x4 InstanceMatrix(int index)
    {
        var source = entries[index].Source;
        return WorldSpace.Mirrored(source >= 0 ? figures!.RenderMatrix(source) : matrices[~source]);
    }

    public ref readonly Key KeyOf(int batch) => ref keys[batch];

    /// <summary>
    /// Collects every visible renderer with a mesh: the figures' parts from the figures' record, already placed, each
    /// static one through its merge, and the rest one by one from their objects. The list is walked in its order with
    /// what each slot held last frame: a renderer's batch is looked up again only when its mesh or surface changed, and
    /// who is merged or drawn by a figure only when the list or its tags changed.
    /// </summary>
    public void Gather(RenderList<MeshRenderer> renderers, FigureParts figureParts)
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
        // Placed after the posing already; again here only for what changed since, or a frame drawn without posing.
        figureParts.Place();
        statics.Check();
        if (renderers.Version != listVersion || renderers.TagVersion != tagVersion || statics.TakeReleased()) Resync(renderers);
        statics.Rebuild();

        count = 0;
        var n = renderers.Count;
        if (entries.Length < n) Array.Resize(ref entries, Math.Max(n, entries.Length * 2));
        if (matrices.Length < looseCount) Array.Resize(ref matrices, Math.Max(looseCount, matrices.Length * 2));
        ReadFigures(figureParts);
        // In the list's order, which is the order each batch's instances are drawn in: where two surfaces meet at one
        // depth, the one drawn first keeps the pixel.
        var looseSeen = 0;
        for (var k = 0; k < orderCount; k++)
        {
            var o = order[k];
            if (o >= 0)
            {
                GatherPart(figureParts, o);
                continue;
            }
            // The objects a slot will read are asked of the memory some slots before it is worked on: the scene's
            // objects lie all over the heap, and the gather waits on memory more than it works. The renderer and its
            // transform first; once they are in, what they point at (the material, the parent the matrix is made on).
            if (k + Lookahead < orderCount && order[k + Lookahead] < 0)
            {
                ref readonly var ahead = ref slots[~order[k + Lookahead]];
                Prefetch(ahead.Renderer, RendererBytes);
                Prefetch(ahead.Transform, TransformBytes);
            }
            if (k + Lookahead / 2 < orderCount && order[k + Lookahead / 2] < 0)
            {
                ref readonly var near = ref slots[~order[k + Lookahead / 2]];
                if (near.Renderer is { } next) Prefetch(next.Material, MaterialBytes);
                if (near.Transform is { } nextTransform) Prefetch(nextTransform.Parent, TransformBytes);
            }
            if (k + Lookahead / 4 < orderCount && order[k + Lookahead / 4] < 0)
            {
                // A renderer deep in a hierarchy works its matrix out up the whole chain: the level above the parent too.
                ref readonly var nearer = ref slots[~order[k + Lookahead / 4]];
                if (nearer.Renderer is { } next) Prefetch(next.Smoothing, SmoothingBytes);
                if (nearer.Transform?.Parent is { } parent) Prefetch(parent.Parent, TransformBytes);
            }
            GatherLoose(ref slots[~o], looseSeen++);
        }
    }

    /// <summary>A renderer no figure draws, from its own objects.</summary>
    private void GatherLoose(ref Slot slot, int index)
    {
        var r = slot.Renderer!;
        if (!r.Visible || !r.Enabled || r.Mesh is not { } mesh || mesh.IndexCount == 0) return;
        var m = r.Material;
        if (!ReferenceEquals(mesh, slot.Mesh) || !ReferenceEquals(m, slot.Material) || m.Lit != slot.Lit || m.Emission != slot.Emission
            || m.Surface != slot.Surface || m.PatternScale != slot.PatternScale)
        {
            slot.Batch = BatchOf(mesh, m);
            slot.Mesh = mesh;
            slot.Material = m;
            slot.Lit = m.Lit;
            slot.Emission = m.Emission;
            slot.Surface = m.Surface;
            slot.PatternScale = m.PatternScale;
        }
        var batch = slot.Batch;
        Touch(batch);
        // The renderer's RenderMatrix, from the transform kept in the slot.
        ref var world = ref matrices[index];
        world = slot.Transform!.LocalToWorldMatrix;
        if (r.Smoothing is { IsActiveAndEnabled: true } smoothing) world *= smoothing.RenderDelta;
        var colour = m.Color * r.Color;
        Fill(ref entries[count++], ~index, batch, world, mesh, SceneRenderer.ToRaylib(colour), colour.A < 0.999f, r.CastsShadows && m.Lit);
    }

    /// <summary>What the figures' parts draw, read again from their renderers for the figures whose record was read again.</summary>
    private void ReadFigures(FigureParts figureParts)
    {
        if (!ReferenceEquals(figureParts, figures))
        {
            figures = figureParts;
            Array.Clear(partsRead);
        }
        if (parts.Length < figureParts.PartCapacity) Array.Resize(ref parts, figureParts.PartCapacity);
        if (partsRead.Length < figureParts.SlotCapacity) Array.Resize(ref partsRead, figureParts.SlotCapacity);
        for (var slot = 0; slot < figureParts.SlotCount; slot++)
        {
            var stamp = figureParts.Stamp(slot);
            if (partsRead[slot] == stamp) continue;
            partsRead[slot] = stamp;
            var first = figureParts.FirstPart(slot);
            for (var p = first; p < first + figureParts.PartCount(slot); p++) Read(ref parts[p], figureParts.Renderer(p));
        }
    }

    /// <summary>A figure's part, from the record the figures keep.</summary>
    private void GatherPart(FigureParts figureParts, int p)
    {
        ref var part = ref parts[p];
        if (!part.Drawn) return;
        var mesh = part.Mesh!;
        if (mesh.IndexCount == 0) return;
        if (part.Material!.Version != part.MaterialVersion) Look(ref part);
        Touch(part.Batch);
        Fill(ref entries[count++], p, part.Batch, figureParts.RenderMatrix(p), mesh, part.Color, part.Transparent, part.CastsShadow);
    }

    /// <summary>A figure's part as its renderer has it now.</summary>
    private void Read(ref Part part, MeshRenderer r)
    {
        var mesh = r.Mesh;
        part.Drawn = r.Visible && r.Enabled && mesh != null;
        part.Mesh = mesh;
        part.Material = r.Material;
        part.Tint = r.Color;
        part.Casts = r.CastsShadows;
        if (part.Drawn) Look(ref part);
    }

    /// <summary>A part's batch and colour from its material.</summary>
    private void Look(ref Part part)
    {
        var m = part.Material!;
        part.MaterialVersion = m.Version;
        part.Batch = BatchOf(part.Mesh!, m);
        var colour = m.Color * part.Tint;
        part.Color = SceneRenderer.ToRaylib(colour);
        part.Transparent = colour.A < 0.999f;
        part.CastsShadow = part.Casts && m.Lit;
    }

    private void Fill(ref Entry entry, int source, int batch, in Matrix4x4 world, EngineMesh mesh, RColor colour, bool transparent, bool castsShadow)
    {
        entry.Batch = batch;
        entry.Source = source;
        entry.Color = colour;
        entry.Transparent = transparent;
        entry.CastsShadow = castsShadow;
        // A sphere from the mesh's box and the largest axis scale: loose for long thin parts, never too small.
        entry.Centre = Vector3.Transform(mesh.BoundsCenter, world);
        entry.Radius = halfDiagonals[batch] * WorldSpace.MaxScale(world);
    }

    private const int Lookahead = 16;

    private static void Prefetch(object? o, int bytes) => MemoryHint.Prefetch(o, bytes);

    // About how much of each object the gather reads, in bytes from its first field: a transform's pose, parent and
    // world matrix; a renderer's flags, mesh, material and tint; a material's look; a smoothing's shown pose.
    private const int TransformBytes = 176, RendererBytes = 96, MaterialBytes = 64, SmoothingBytes = 128;

    /// <summary>
    /// Brings the slots in line with the list: a slot that holds another renderer than last time is asked about again.
    /// Then the walk's order: each renderer a figure draws by its part, the others by their slot.
    /// </summary>
    private void Resync(RenderList<MeshRenderer> renderers)
    {
        listVersion = renderers.Version;
        tagVersion = renderers.TagVersion;
        var n = renderers.Count;
        if (slots.Length < n) Array.Resize(ref slots, Math.Max(n, slots.Length * 2));
        if (order.Length < n) Array.Resize(ref order, Math.Max(n, order.Length * 2));
        var tags = renderers.Tags;
        orderCount = looseCount = 0;
        for (var i = 0; i < n; i++)
        {
            var r = renderers[i];
            ref var slot = ref slots[i];
            // A figure's part is drawn from the figure's record.
            var figurePart = tags[i] != 0;
            if (!ReferenceEquals(slot.Renderer, r) || (slot.Merged && !statics.Holds(r)))
            {
                slot = default;
                slot.Renderer = r;
                slot.Transform = r.Transform;
                slot.Merged = !figurePart && statics.Adopt(r);
            }
            if (figurePart) order[orderCount++] = tags[i] - 1;
            else if (!slot.Merged)
            {
                order[orderCount++] = ~i;
                looseCount++;
            }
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

    private int BatchOf(EngineMesh mesh, Material m)
    {
        var e = m.Emission;
        return BatchOf(new Key(mesh, m.Lit, new Vector3(e.R, e.G, e.B), m.Surface, m.PatternScale));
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
        // The slots' and parts' batch numbers are the old ones: each looks its batch up again.
        for (var i = 0; i < slotCount; i++) slots[i].Mesh = null;
        Array.Clear(partsRead);
    }
}
