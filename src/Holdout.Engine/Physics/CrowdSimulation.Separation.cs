using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Holdout.Engine.Physics;

/// <summary>
/// Members against each other. The members are sorted by grid cell into flat arrays each step (a counting sort into
/// a dense grid over the cells they occupy), so a cell's members sit side by side and a neighbour cell is one run
/// of the arrays: the pair tests walk memory in order instead of chasing lists through the member records.
/// </summary>
internal sealed partial class CrowdSimulation
{
    /// <summary>A crowd spread wider than this many cells a side shares the border cells: slower, never wrong.</summary>
    private const int MaxGridSide = 1024;

    private float inverseCell;
    private int gridX0, gridZ0, gridW, gridH;
    private int[] cellStart = new int[2];
    private int[] cellFill = new int[1];
    private int sorted;

    // Sorted slot -> member, and the hot state of each slot.
    private int[] order = new int[64];
    private float[] sx = new float[64], sz = new float[64], sy = new float[64];
    private float[] sRadius = new float[64], sHalf = new float[64], sInverseMass = new float[64];
    private float[] svx = new float[64], svz = new float[64];
    private int[] sCrowd = new int[64], sSerial = new int[64];
    private bool[] sMoved = new bool[64], sPushed = new bool[64];

    /// <summary>The largest footprint radius among the members when they were last sorted: it sizes the cells.</summary>
    private float gridMaxRadius;

    /// <summary>Each member's footprint centre when the grid filed it.</summary>
    private float[] filedX = new float[64], filedZ = new float[64];

    /// <summary>Set when a member came, went, changed its footprint or strayed from where the grid filed it.</summary>
    private bool gridStale = true;

    /// <summary>
    /// How far a member may stray from where the grid filed it before the grid must be filed again: between two
    /// physics steps the game walks the horde a frame or two, and the steps file everyone anyway.
    /// </summary>
    public const float Drift = 0.3f;

    /// <summary>Notes a member's new place: past <see cref="Drift"/> from where it was filed, the grid is filed again before the next query.</summary>
    private void Filed(int s)
    {
        var d = MathF.Max(MathF.Abs(Position[s].X + offset[s].X - filedX[s]), MathF.Abs(Position[s].Z + offset[s].Z - filedZ[s]));
        if (d <= maxDrift || strayed[s]) return;
        if (d <= Drift)
        {
            maxDrift = d;
            return;
        }
        // The queries ask the odd ones one by one anyway.
        if ((flags[s] & (byte)Flag.Plain) == 0) return;
        // Strayed far: asked one by one until the next filing, unless too many have.
        if (strayCount == strays.Length || !float.IsFinite(d))
        {
            gridStale = true;
            return;
        }
        strayed[s] = true;
        strays[strayCount++] = s;
    }

    /// <summary>Members that strayed past <see cref="Drift"/> since the grid filed them; the queries ask them one by one.</summary>
    private int[] strays = new int[64];
    private int strayCount;
    private bool[] strayed = new bool[64];
    private int[] memberCell = new int[64];

    /// <summary>The farthest any member has strayed from where the grid filed it (at most <see cref="Drift"/>).</summary>
    private float maxDrift;

    /// <summary>
    /// Each pair once: a member meets those after it in its own cell, then everyone in the four cells ahead of it
    /// (east, and the row to the north); the other four neighbours meet it from their side. Guests are not sorted
    /// in: each looks through the cells its own circle reaches.
    /// </summary>
    private void Separate()
    {
        // Bands of rows, even ones first, then odd ones: a band's members meet only its own rows and the first row
        // of the next band, so the bands of one kind share no member and can be walked at once, in any order, with
        // the same result as one after another. The bands do not depend on the thread count, so neither does the step.
        var bands = (gridH + BandRows - 1) / BandRows;
        if (bandPairs.Length < bands) bandPairs = new int[bands * 2];
        var parallel = threads > 1 && sorted >= ParallelFrom && bands > 2;
        if (parallel) OrderBandsByWork(bands);
        for (var parity = 0; parity < 2; parity++)
        {
            var ofParity = (bands - parity + 1) / 2;
            if (parallel)
            {
                Workers.Run(ofParity, parity == 0 ? EvenBandsJob : OddBandsJob);
            }
            else
            {
                for (var k = 0; k < ofParity; k++) SeparateBand(2 * k + parity);
            }
        }
        for (var b = 0; b < bands; b++) LastPairs += bandPairs[b];
        for (var g = 0; g < guestCount; g++) MeetAround(ref guests[g]);
    }

    /// <summary>
    /// Files the members with a footprint into the dense grid by their footprint centres (a counting sort): the
    /// separation walks it, and the queries ask it until the next step. Filing for the queries alone leaves out the
    /// copies the separation works on.
    /// </summary>
    private void Sort(bool forQueries = false)
    {
        // Room past the last member for a whole vector of lanes, which the pair test masks off.
        if (order.Length < count + Lanes) GrowSorted(body.Length + Lanes);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        var maxRadius = 0f;
        sorted = 0;
        oddCount = 0;
        for (var k = 0; k < strayCount; k++) strayed[strays[k]] = false;
        strayCount = 0;
        for (var s = 0; s < count; s++)
        {
            var f = flags[s];
            if ((f & (byte)Flag.Footprint) == 0) continue;
            sorted++;
            if (radius[s] > maxRadius) maxRadius = radius[s];
            var x = Position[s].X + offset[s].X;
            var z = Position[s].Z + offset[s].Z;
            filedX[s] = x;
            filedZ[s] = z;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
            if ((f & (byte)Flag.Plain) != 0) continue;
            if (oddCount == odd.Length) Array.Resize(ref odd, oddCount * 2);
            odd[oddCount++] = s;
        }
        gridStale = false;
        maxDrift = 0;
        if (sorted == 0)
        {
            gridW = gridH = 0;
            return;
        }
        gridMaxRadius = maxRadius;
        inverseCell = 1f / MathF.Max(2 * maxRadius, 0.05f);
        // The cell of a coordinate never falls as the coordinate grows: the outermost centres give the grid's edges.
        var x0 = Cell(minX * inverseCell);
        var z0 = Cell(minZ * inverseCell);
        var x1 = Cell(maxX * inverseCell);
        var z1 = Cell(maxZ * inverseCell);
        gridX0 = x0;
        gridZ0 = z0;
        gridW = (int)Math.Clamp((long)x1 - x0 + 1, 1, MaxGridSide);
        gridH = (int)Math.Clamp((long)z1 - z0 + 1, 1, MaxGridSide);
        gridSaturated = (long)x1 - x0 + 1 > MaxGridSide || (long)z1 - z0 + 1 > MaxGridSide;
        var cells = gridW * gridH;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
            cellFill = new int[cells];
        }
        Array.Clear(cellStart, 0, cells + 1);

        for (var s = 0; s < count; s++)
        {
            if ((flags[s] & (byte)Flag.Footprint) == 0) continue;
            var c = CellIndex(filedX[s], filedZ[s]);
            memberCell[s] = c;
            cellStart[c + 1]++;
        }
        for (var c = 0; c < cells; c++)
        {
            cellStart[c + 1] += cellStart[c];
            cellFill[c] = cellStart[c];
        }
        if (forQueries)
        {
            for (var s = 0; s < count; s++)
                if ((flags[s] & (byte)Flag.Footprint) != 0) order[cellFill[memberCell[s]]++] = s;
            return;
        }
        // Members in slot order within a cell, so the result depends only on the bodies, never on the grid.
        for (var s = 0; s < count; s++)
        {
            if ((flags[s] & (byte)Flag.Footprint) == 0) continue;
            var p = cellFill[memberCell[s]]++;
            order[p] = s;
            sx[p] = filedX[s];
            sz[p] = filedZ[s];
            sy[p] = Position[s].Y + offset[s].Y;
            sRadius[p] = radius[s];
            sHalf[p] = half[s];
            sInverseMass[p] = inverseMass[s];
            svx[p] = Velocity[s].X;
            svz[p] = Velocity[s].Z;
            sCrowd[p] = crowdOf[s];
            sSerial[p] = serial[s];
        }
        Array.Clear(sMoved, 0, sorted);
        Array.Clear(sPushed, 0, sorted);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellIndex(float x, float z)
    {
        var cx = Math.Clamp(Cell(x * inverseCell) - gridX0, 0, gridW - 1);
        var cz = Math.Clamp(Cell(z * inverseCell) - gridZ0, 0, gridH - 1);
        return cz * gridW + cx;
    }

    /// <summary>The sorted state back into the members: where the pushes left them, and how fast.</summary>
    private void Unsort()
    {
        for (var p = 0; p < sorted; p++)
        {
            if (!sMoved[p] && !sPushed[p]) continue;
            var s = order[p];
            Position[s].X = sx[p] - offset[s].X;
            Position[s].Z = sz[p] - offset[s].Z;
            Velocity[s].X = svx[p];
            Velocity[s].Z = svz[p];
            if (sMoved[p]) flags[s] |= (byte)Flag.Moved;
        }
    }

    /// <summary>Rows of the grid in a band. A row meets only itself and the next row, so one row is enough to keep
    /// two bands of one kind (two apart) from sharing a member.</summary>
    private const int BandRows = 1;

    /// <summary>Fewer members than this are quicker on one thread than handed out.</summary>
    private const int ParallelFrom = 1500;

    private int[] bandPairs = new int[16];
    private CrowdWorkers? workers;

    private const int EvenBandsJob = 0, OddBandsJob = 1, StaticsJob = 2;

    /// <summary>Started at the first crowd big enough to want them.</summary>
    private CrowdWorkers Workers => workers ??= new CrowdWorkers(threads, RunJob);

    /// <summary>
    /// The even bands, then the odd ones, each kind with the most work first: the threads claim them in this order,
    /// so a packed band near the end does not leave the others idle while one thread finishes it. The bands of one
    /// kind share no member, so their order does not change the result.
    /// </summary>
    private int[] bandOrder = new int[16];
    private long[] bandWork = new long[16];
    private int evenBands;

    private void OrderBandsByWork(int bands)
    {
        if (bandOrder.Length < bands)
        {
            bandOrder = new int[bands * 2];
            bandWork = new long[bands * 2];
        }
        var w = gridW;
        for (var b = 0; b < bands; b++)
        {
            var from = b * BandRows * w;
            var to = Math.Min(gridH, (b + 1) * BandRows) * w;
            var next = Math.Min(gridH * w, to + w);
            long own = cellStart[to] - cellStart[from];
            // Roughly the pairs looked at: each member against its own rows and the next band's first row.
            bandWork[b] = own * (cellStart[next] - cellStart[from]);
        }
        evenBands = (bands + 1) / 2;
        SortByWork(0, evenBands, 0);
        SortByWork(evenBands, bands - evenBands, 1);
    }

    /// <summary>Bands parity, parity + 2, ... into bandOrder[at..at + n), most work first (insertion: a few dozen bands).</summary>
    private void SortByWork(int at, int n, int parity)
    {
        for (var k = 0; k < n; k++)
        {
            var band = 2 * k + parity;
            var work = bandWork[band];
            var i = at + k;
            while (i > at && bandWork[bandOrder[i - 1]] < work)
            {
                bandOrder[i] = bandOrder[i - 1];
                i--;
            }
            bandOrder[i] = band;
        }
    }

    private void RunJob(int job, int item)
    {
        switch (job)
        {
            case EvenBandsJob: SeparateBand(bandOrder[item]); break;
            case OddBandsJob: SeparateBand(bandOrder[evenBands + item]); break;
            default: MembersMeetStatics(item); break;
        }
    }

    /// <summary>
    /// Threads the separation may use (1: the calling thread alone). The result is the same for every count.
    /// </summary>
    public int Threads
    {
        get => threads;
        set
        {
            var n = Math.Clamp(value, 1, 64);
            if (n == threads) return;
            threads = n;
            // Started again at the next crowd big enough to want them.
            workers?.Dispose();
            workers = null;
        }
    }

    private int threads = DefaultThreads;

    /// <summary>Half the machine's cores, at most four: the pass is short, and the game has other work.</summary>
    public static readonly int DefaultThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    public void Dispose()
    {
        workers?.Dispose();
        workers = null;
    }

    private void SeparateBand(int band)
    {
        var pairs = 0;
        var w = gridW;
        var rowEnd = Math.Min(gridH, (band + 1) * BandRows);
        for (var cz = band * BandRows; cz < rowEnd; cz++)
        {
            var north = cz + 1 < gridH;
            for (var cx = 0; cx < w; cx++)
            {
                var c = cz * w + cx;
                var first = cellStart[c];
                var end = cellStart[c + 1];
                if (first == end) continue;
                // A member's own cell after it and the cell east of it are one run of the sorted arrays, and so are
                // the three cells to the north.
                var aheadEnd = cx + 1 < w ? cellStart[c + 2] : end;
                int northFrom = 0, northTo = 0;
                if (north)
                {
                    northFrom = cellStart[cx > 0 ? c + w - 1 : c + w];
                    northTo = cellStart[cx + 1 < w ? c + w + 2 : c + w + 1];
                }
                for (var p = first; p < end; p++) pairs += MeetAhead(p, aheadEnd, northFrom, northTo);
            }
        }
        bandPairs[band] = pairs;
    }

    /// <summary>
    /// Pushes member <paramref name="p"/> and each member of the two runs apart where they overlap; returns how many
    /// pairs did. The members after p are the only ones touched besides it, so p's own state stays in locals.
    /// </summary>
    private int MeetAhead(int p, int aheadEnd, int northFrom, int northTo)
    {
        ref var x = ref MemoryMarshal.GetArrayDataReference(sx);
        ref var z = ref MemoryMarshal.GetArrayDataReference(sz);
        ref var y = ref MemoryMarshal.GetArrayDataReference(sy);
        ref var rad = ref MemoryMarshal.GetArrayDataReference(sRadius);
        ref var hh = ref MemoryMarshal.GetArrayDataReference(sHalf);
        ref var im = ref MemoryMarshal.GetArrayDataReference(sInverseMass);
        ref var vx = ref MemoryMarshal.GetArrayDataReference(svx);
        ref var vz = ref MemoryMarshal.GetArrayDataReference(svz);
        ref var crowd = ref MemoryMarshal.GetArrayDataReference(sCrowd);
        var px = sx[p];
        var pz = sz[p];
        var py = sy[p];
        var pr = sRadius[p];
        var ph = sHalf[p];
        var pm = sInverseMass[p];
        var pvx = svx[p];
        var pvz = svz[p];
        var pc = sCrowd[p];
        bool moved = false, pushed = false;
        var pairs = 0;
        var q = p + 1;
        var to = aheadEnd;
        var wide = Vector256.IsHardwareAccelerated;
        for (var run = 0; run < 2; run++)
        {
            for (; q < to; q++)
            {
                if (wide)
                {
                    // Eight at a time to the first that may overlap; the test below decides it, against p as it
                    // stands after the pairs before, so the result is the one-by-one walk's, bit for bit.
                    var lanes = Candidates(ref x, ref z, ref y, ref rad, ref hh, ref crowd, q, to, px, pz, py, pr, ph, pc);
                    if (lanes == 0)
                    {
                        q += Lanes - 1;
                        continue;
                    }
                    q += BitOperations.TrailingZeroCount(lanes);
                }
                // Members of one crowd meet; two crowds pass through each other.
                if (Unsafe.Add(ref crowd, q) != pc) continue;
                var dx = Unsafe.Add(ref x, q) - px;
                var dz = Unsafe.Add(ref z, q) - pz;
                var reach = pr + Unsafe.Add(ref rad, q);
                var d2 = dx * dx + dz * dz;
                if (d2 >= reach * reach) continue;
                if (MathF.Abs(py - Unsafe.Add(ref y, q)) >= ph + Unsafe.Add(ref hh, q)) continue;
                var qm = Unsafe.Add(ref im, q);
                var weights = pm + qm;
                if (weights <= 0) continue;
                var ps = sSerial[p];
                var qs = sSerial[q];
                Part(dx, dz, d2, reach, Math.Min(ps, qs), Math.Max(ps, qs), out var nx, out var nz, out var depth);
                var inverseWeights = 1f / weights;
                var shareA = pm * inverseWeights;
                var shareB = qm * inverseWeights;
                if (shareA > 0)
                {
                    px -= nx * depth * shareA;
                    pz -= nz * depth * shareA;
                    moved = true;
                }
                if (shareB > 0)
                {
                    Unsafe.Add(ref x, q) += nx * depth * shareB;
                    Unsafe.Add(ref z, q) += nz * depth * shareB;
                    sMoved[q] = true;
                }
                ref var qvx = ref Unsafe.Add(ref vx, q);
                ref var qvz = ref Unsafe.Add(ref vz, q);
                // Only the speed that closes the gap is shared out (none when they already part): no branch to guess.
                var approach = (qvx - pvx) * nx + (qvz - pvz) * nz;
                var closing = MathF.Min(approach, 0f);
                pvx += nx * closing * shareA;
                pvz += nz * closing * shareA;
                qvx -= nx * closing * shareB;
                qvz -= nz * closing * shareB;
                var closes = approach < 0;
                pushed |= closes;
                sPushed[q] |= closes;
                pairs++;
            }
            q = northFrom;
            to = northTo;
        }
        sx[p] = px;
        sz[p] = pz;
        svx[p] = pvx;
        svz[p] = pvz;
        if (moved) sMoved[p] = true;
        if (pushed) sPushed[p] = true;
        return pairs;
    }

    /// <summary>Members the pair test takes at once.</summary>
    private const int Lanes = 8;

    /// <summary>
    /// One bit per member q .. q + 7 (below <paramref name="to"/>) of p's crowd whose footprint overlaps p's, seen
    /// from above and in height: the pairs the one-by-one test would not turn away at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Candidates(ref float x, ref float z, ref float y, ref float rad, ref float hh, ref int crowd, int q, int to,
        float px, float pz, float py, float pr, float ph, int pc)
    {
        var at = (nuint)q;
        var dx = Vector256.LoadUnsafe(ref x, at) - Vector256.Create(px);
        var dz = Vector256.LoadUnsafe(ref z, at) - Vector256.Create(pz);
        var reach = Vector256.Create(pr) + Vector256.LoadUnsafe(ref rad, at);
        var close = Vector256.LessThan(dx * dx + dz * dz, reach * reach);
        var level = Vector256.LessThan(Vector256.Abs(Vector256.Create(py) - Vector256.LoadUnsafe(ref y, at)),
            Vector256.Create(ph) + Vector256.LoadUnsafe(ref hh, at));
        var same = Vector256.Equals(Vector256.LoadUnsafe(ref crowd, at), Vector256.Create(pc));
        var inRun = Vector256.LessThan(Vector256.Create(q) + Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7), Vector256.Create(to));
        return (close & level & (same & inRun).AsSingle()).ExtractMostSignificantBits();
    }

    /// <summary>The direction from a to b and how deep they overlap; members on one spot part along a direction fixed by the pair.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Part(float dx, float dz, float d2, float reach, int i, int j, out float nx, out float nz, out float depth)
    {
        if (d2 > 1e-10f)
        {
            var distance = MathF.Sqrt(d2);
            var inverse = 1f / distance;
            nx = dx * inverse;
            nz = dz * inverse;
            depth = reach - distance;
            return;
        }
        // Exactly on top of each other: the same way every run.
        var angle = (i * 0.618034f + j * 0.381966f) * MathF.Tau;
        (nz, nx) = MathF.SinCos(angle);
        depth = reach;
    }

    /// <summary>A guest meets every member sorted into the cells its circle reaches.</summary>
    private void MeetAround(ref Member guest)
    {
        if (sorted == 0) return;
        var reach = guest.Radius + gridMaxRadius;
        var x0 = Math.Clamp(Cell((guest.X - reach) * inverseCell) - gridX0, 0, gridW - 1);
        var x1 = Math.Clamp(Cell((guest.X + reach) * inverseCell) - gridX0, 0, gridW - 1);
        var z0 = Math.Clamp(Cell((guest.Z - reach) * inverseCell) - gridZ0, 0, gridH - 1);
        var z1 = Math.Clamp(Cell((guest.Z + reach) * inverseCell) - gridZ0, 0, gridH - 1);
        for (var cz = z0; cz <= z1; cz++)
        for (var c = cz * gridW + x0; c <= cz * gridW + x1; c++)
        {
            var end = cellStart[c + 1];
            for (var q = cellStart[c]; q < end; q++) MeetGuest(ref guest, q);
        }
    }

    /// <summary>Guests meet every crowd.</summary>
    private void MeetGuest(ref Member a, int q)
    {
        var dx = sx[q] - a.X;
        var dz = sz[q] - a.Z;
        var reach = a.Radius + sRadius[q];
        var d2 = dx * dx + dz * dz;
        if (d2 >= reach * reach) return;
        if (MathF.Abs(a.Position.Y + a.Offset.Y - sy[q]) >= a.HalfHeight + sHalf[q]) return;
        var weights = a.InverseMass + sInverseMass[q];
        if (weights <= 0) return;
        Part(dx, dz, d2, reach, Math.Min(a.Slot, sSerial[q]), Math.Max(a.Slot, sSerial[q]), out var nx, out var nz, out var depth);
        var shareA = a.InverseMass / weights;
        var shareB = sInverseMass[q] / weights;
        if (shareA > 0) Shift(ref a, new Vector3(-nx, 0, -nz) * (depth * shareA));
        if (shareB > 0)
        {
            sx[q] += nx * depth * shareB;
            sz[q] += nz * depth * shareB;
            sMoved[q] = true;
        }
        var approach = (svx[q] - a.Velocity.X) * nx + (svz[q] - a.Velocity.Z) * nz;
        if (approach < 0)
        {
            a.Velocity += new Vector3(nx, 0, nz) * (approach * shareA);
            svx[q] -= nx * approach * shareB;
            svz[q] -= nz * approach * shareB;
            a.Pushed = sPushed[q] = true;
        }
        LastPairs++;
    }

    /// <summary>A guest a wall holds: for this meeting it does not give way, so the members around it move out of it.</summary>
    private void Pin(ref Member guest, int g)
    {
        var inverseMass = guest.InverseMass;
        guest.InverseMass = 0;
        MeetAround(ref guest);
        guest.InverseMass = inverseMass;
    }

    /// <summary>
    /// The grid cell of a coordinate already divided by the cell size, held within a range that loops over cells can
    /// walk: an overflowing index would make a loop to it never end.
    /// </summary>
    internal static int Cell(float scaled) => (int)Math.Clamp(MathF.Floor(scaled), -CellLimit, CellLimit);

    private const float CellLimit = 1 << 24;

    private void GrowSorted(int n)
    {
        Array.Resize(ref order, n);
        Array.Resize(ref sx, n);
        Array.Resize(ref sz, n);
        Array.Resize(ref sy, n);
        Array.Resize(ref sRadius, n);
        Array.Resize(ref sHalf, n);
        Array.Resize(ref sInverseMass, n);
        Array.Resize(ref svx, n);
        Array.Resize(ref svz, n);
        Array.Resize(ref sCrowd, n);
        Array.Resize(ref sSerial, n);
        Array.Resize(ref sMoved, n);
        Array.Resize(ref sPushed, n);
    }
}
