using System.Collections;
using System.Runtime;
using System.Runtime.CompilerServices;
using Holdout.Engine.Hosting;
using Xunit;

namespace Holdout.Engine.Tests.Hosting;

public sealed class CodeWarmupTests
{
    // What a frame calls for the first time in play: an interface's implementation (a broad phase filter), a routine's
    // step, and generic code instantiated over the game's own structs. The fixtures are never inlined, so a call
    // runs the method's own code, compiled ahead or on the spot.
    private interface IPairCheck
    {
        bool Accepts(int a, int b);
    }

    private sealed class PairCheck : IPairCheck
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public bool Accepts(int a, int b) => a != b;
    }

    private interface IValued
    {
        int Value { get; }
    }

    private struct Slot : IValued
    {
        public int Amount;
        public readonly int Value => Amount;
    }

    // A table made by its type's static constructor the first time it is read, as a flash's material is.
    private static class Table
    {
        public static readonly int[] Steps = Make(4);

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static int[] Make(int count)
        {
            var steps = new int[count];
            for (var i = 0; i < count; i++) steps[i] = i * i;
            return steps;
        }
    }

    private static class Fixtures
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static IEnumerator Steps(int count)
        {
            for (var i = 0; i < count; i++) yield return null;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Largest<T>(T[] items) where T : struct, IValued
        {
            var best = int.MinValue;
            foreach (var item in items) best = Math.Max(best, item.Value);
            return best;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int LargestSlot(Slot[] slots, List<Slot> into)
        {
            into.Add(slots[0]);
            return Largest(slots);
        }
    }

    [Fact]
    public void Compile_LeavesNothingToCompileAtFirstCall_ForInterfaceImplementationsRoutinesGenericCallSitesAndStaticConstructors()
    {
        CodeWarmup.CompileTypes(typeof(PairCheck), typeof(Fixtures), typeof(Table));
        var slots = new[] { new Slot { Amount = 3 }, new Slot { Amount = 7 } };
        var into = new List<Slot>(4);
        IPairCheck check = new PairCheck();

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var accepted = check.Accepts(1, 2);
        var steps = Fixtures.Steps(2);
        var stepped = steps.MoveNext() && steps.MoveNext() && !steps.MoveNext();
        var largest = Fixtures.LargestSlot(slots, into);
        var lastStep = Table.Steps[3];
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.True(accepted && stepped);
        Assert.Equal(7, largest);
        Assert.Equal(9, lastStep);
        Assert.Equal(0, compiled);
    }
}
