/*
 * Checks the bounds and repeatability of GameRandom by drawing many values from fixed seeds, so
 * each run sees the same numbers.
 */
using Holdout.Engine.Core;

namespace Holdout.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void IntegerRange_ExcludesTheUpperBound_AndReachesEveryOtherValue()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 10_000; i++) seen.Add(random.Range(2, 6));
        Assert.Equal(new[] { 2, 3, 4, 5 }, seen.Order());
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(3, random.Range(3, 3));
    }

    [Fact]
    public void FloatRange_StaysWithinBothEnds()
    {
        var random = new GameRandom(7);
        for (var i = 0; i < 10_000; i++)
        {
            var v = random.Range(-1.5f, 2.5f);
            // Both ends are allowed here, unlike the integer range, which stops short of its upper
            // bound.
            Assert.InRange(v, -1.5f, 2.5f);
        }
        Assert.Equal(4f, random.Range(4f, 4f));
    }

    [Fact]
    public void InsideUnitSphere_NeverLeavesTheSphere()
    {
        var random = new GameRandom(3);
        for (var i = 0; i < 2_000; i++) Assert.True(random.InsideUnitSphere.Length() <= 1f);
    }

    [Fact]
    public void SameSeed_GivesTheSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // Compares draw by draw, so both generators must also advance in step.
        for (var i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }
}
