using System.Collections;
using System.Runtime;
using System.Runtime.CompilerServices;
using Holdout.Engine.Hosting;
using Xunit;

namespace Holdout.Engine.Tests.Hosting;

public sealed class CodeWarmupTests
{
    // What a frame calls for the first time in play: an interface's implementation (a broad phase filter), a routine's
    // step, a type's static constructor. The fixtures are never inlined, so a call runs the method's own code,
    // compiled ahead or on the spot.
    private interface IPairCheck
    {
        bool Accepts(int a, int b);
    }

    private sealed class PairCheck : IPairCheck
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public bool Accepts(int a, int b) => a != b;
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
    }

    [Fact]
    public void Compile_LeavesNothingToCompileAtFirstCall_ForInterfaceImplementationsRoutineStepsAndStaticConstructors()
    {
        CodeWarmup.CompileTypes(typeof(PairCheck), typeof(Fixtures), typeof(Table));
        IPairCheck check = new PairCheck();

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var accepted = check.Accepts(1, 2);
        var steps = Fixtures.Steps(2);
        var stepped = steps.MoveNext() && steps.MoveNext() && !steps.MoveNext();
        var lastStep = Table.Steps[3];
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.True(accepted && stepped);
        Assert.Equal(9, lastStep);
        Assert.Equal(0, compiled);
    }
}
