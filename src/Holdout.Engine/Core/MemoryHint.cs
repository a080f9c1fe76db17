using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Holdout.Engine.Core;

/// <summary>
/// Asks the memory for data that will be read soon, without waiting for it: a pass over thousands of objects spread
/// over the heap waits on memory more than it works, unless it asks for the next ones while it works on these. Only a
/// hint: the address is used at once, and a wrong one costs nothing.
/// </summary>
public static class MemoryHint
{
    /// <summary>The first <paramref name="bytes"/> of an object's fields.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o, int bytes)
    {
        if (o == null || !Sse.IsSupported) return;
        // An object's fields start where a box's first field would: its data, read as a byte.
        Prefetch((byte*)Unsafe.AsPointer(ref Unsafe.As<StrongBox<byte>>(o).Value), bytes);
    }

    /// <summary><paramref name="count"/> elements of an array from <paramref name="first"/> on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(T[] array, int first, int count)
    {
        if (!Sse.IsSupported || count <= 0 || (uint)first >= (uint)array.Length) return;
        count = Math.Min(count, array.Length - first);
        Prefetch((byte*)Unsafe.AsPointer(ref array[first]), count * Unsafe.SizeOf<T>());
    }

    private static unsafe void Prefetch(byte* p, int bytes)
    {
        // The data need not start on a cache line: its last byte may lie a line further than its size suggests.
        for (var k = 0; k < bytes; k += 64) Sse.Prefetch0(p + k);
        Sse.Prefetch0(p + bytes - 1);
    }
}
