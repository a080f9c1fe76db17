using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using GpuMesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// One pass's instances: the gathered renderers it picks, grouped by batch into one buffer that goes up to the GPU
/// once, then one instanced draw per batch. Renderers that must keep their own place in the drawing order (the
/// see-through ones) are added singly and drawn one by one from the same buffer. Nothing is allocated once the
/// arrays have grown to the scene.
/// </summary>
public sealed class InstancedPass : IDisposable
{
    /// <summary>The shaders' per-instance inputs: a matrix in four attribute slots, then a colour.</summary>
    public const string ShaderInputs = """
        layout(location = 10) in mat4 instanceMatrix;
        layout(location = 14) in vec4 instanceTint;
        """;

    private const uint MatrixLocation = 10, TintLocation = 14;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Instance
    {
        public Matrix4x4 Matrix;
        public RColor Tint;
    }

    private static readonly int Stride = Marshal.SizeOf<Instance>();

    /// <summary>A run of instances of one batch in the buffer.</summary>
    public readonly struct Run(int batch, int start, int count)
    {
        public readonly int Batch = batch;
        public readonly int Start = start;
        public readonly int Count = count;
    }

    private Instance[] instances = new Instance[256];
    private int[] picked = new int[256];
    private int[] singles = new int[16];
    private int[] perBatch = new int[64];
    private Run[] runs = new Run[64];
    private int pickedCount, singleCount, runCount, groupedCount;
    private uint buffer;
    private int bufferCapacity;

    /// <summary>Instanced draws in the last <see cref="Draw"/>s since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn since <see cref="Begin"/>.</summary>
    public int DrawnInstances { get; private set; }

    public int RunCount => runCount;
    public ref readonly Run RunAt(int index) => ref runs[index];

    /// <summary>Where the <paramref name="index"/>th single instance sits in the buffer, after the grouped ones.</summary>
    public int SingleStart(int index) => groupedCount + index;

    /// <summary>Where the one instance of the identity in white sits, after the singles: the merged level draws with it.</summary>
    public int IdentityStart => groupedCount + singleCount;

    /// <summary>The gathered renderer behind the <paramref name="index"/>th single instance.</summary>
    public int SingleEntry(int index) => singles[index];

    public void Begin()
    {
        pickedCount = singleCount = runCount = groupedCount = 0;
        DrawCalls = DrawnInstances = 0;
    }

    /// <summary>Takes a gathered renderer into this pass, to be drawn with the rest of its batch.</summary>
    public void Pick(int entry)
    {
        if (pickedCount == picked.Length) Array.Resize(ref picked, picked.Length * 2);
        picked[pickedCount++] = entry;
    }

    /// <summary>Takes a gathered renderer to be drawn on its own; returns its index for <see cref="SingleStart"/>.</summary>
    public int AddSingle(int entry)
    {
        if (singleCount == singles.Length) Array.Resize(ref singles, singles.Length * 2);
        singles[singleCount] = entry;
        return singleCount++;
    }

    /// <summary>Groups the picked renderers by batch (in batch order) and uploads every instance of the pass.</summary>
    public unsafe void Build(MeshBatches batches)
    {
        var batchCount = batches.BatchCount;
        if (perBatch.Length < batchCount + 1) perBatch = new int[Math.Max(batchCount + 1, perBatch.Length * 2)];
        var counts = perBatch.AsSpan(0, batchCount + 1);
        counts.Clear();
        for (var i = 0; i < pickedCount; i++) counts[batches[picked[i]].Batch + 1]++;

        // Counting sort: each batch's first slot, and a run for every batch that has instances.
        for (var b = 0; b < batchCount; b++)
        {
            var n = counts[b + 1];
            if (n > 0)
            {
                if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
                runs[runCount++] = new Run(b, counts[b], n);
            }
            counts[b + 1] += counts[b];
        }
        groupedCount = pickedCount;
        var total = pickedCount + singleCount + 1;
        if (instances.Length < total) Array.Resize(ref instances, Math.Max(total, instances.Length * 2));
        for (var i = 0; i < pickedCount; i++)
        {
            var entry = picked[i];
            ref readonly var e = ref batches[entry];
            ref var slot = ref instances[counts[e.Batch]++];
            slot.Matrix = batches.InstanceMatrix(entry);
            slot.Tint = e.Color;
        }
        for (var i = 0; i < singleCount; i++)
        {
            var entry = singles[i];
            ref var slot = ref instances[pickedCount + i];
            slot.Matrix = batches.InstanceMatrix(entry);
            slot.Tint = batches[entry].Color;
        }
        ref var identity = ref instances[pickedCount + singleCount];
        identity.Matrix = Matrix4x4.Identity;
        identity.Tint = new RColor(255, 255, 255, 255);

        fixed (Instance* data = instances)
        {
            if (total > bufferCapacity)
            {
                if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                bufferCapacity = Math.Max(total, bufferCapacity * 2);
                buffer = Rlgl.LoadVertexBuffer(null, bufferCapacity * Stride, true);
            }
            Rlgl.UpdateVertexBuffer(buffer, data, total * Stride, 0);
        }
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances from <paramref name="start"/> with the shader that is enabled; the
    /// shader reads the per-instance inputs in <see cref="ShaderInputs"/>.
    /// </summary>
    public void Draw(in GpuMesh mesh, int start, int count) => Draw(mesh, start, count, mesh.TriangleCount);

    /// <summary>As <see cref="Draw(in GpuMesh, int, int)"/>, of the mesh's first <paramref name="triangles"/> triangles only.</summary>
    public unsafe void Draw(in GpuMesh mesh, int start, int count, int triangles)
    {
        if (count <= 0 || triangles <= 0 || buffer == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        var offset = start * Stride;
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute(MatrixLocation + c);
            Rlgl.SetVertexAttribute(MatrixLocation + c, 4, GlFloat, false, Stride, offset + (int)c * 16);
            Rlgl.SetVertexAttributeDivisor(MatrixLocation + c, 1);
        }
        Rlgl.EnableVertexAttribute(TintLocation);
        Rlgl.SetVertexAttribute(TintLocation, 4, GlUnsignedByte, true, Stride, offset + 64);
        Rlgl.SetVertexAttributeDivisor(TintLocation, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, triangles * 3, null, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        DrawCalls++;
        DrawnInstances += count;
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        bufferCapacity = 0;
    }
}
