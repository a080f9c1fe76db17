/*
 * Checks the list that calls components in order while they come and go. The tests add and remove
 * live probes, walk the list with a callback that records each one, and compare the result with a
 * plain list kept alongside. One covers long churn at constant size, the other additions made from
 * inside a walk.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Scenes;

namespace Holdout.Engine.Tests.Scenes;

public class ComponentPhaseListTests
{
    private sealed class Probe : Component;

    /// <summary>
    /// IsLive is set by hand, because no scene is involved that would bring the probe to life.
    /// </summary>
    private static Probe Live() => new() { IsLive = true };

    [Fact]
    public void PoolChurn_KeepsTheCallOrder_WithoutGrowingTheList()
    {
        var list = new ComponentPhaseList(0);
        var live = new List<Component>();
        for (var i = 0; i < 64; i++)
        {
            var p = Live();
            list.Add(p);
            live.Add(p);
        }
        var room = list.Capacity;

        // One leaves and a fresh one comes alive, again and again, as pooled enemies do.
        for (var i = 0; i < 500; i++)
        {
            // Removes one of the seven oldest and appends a new one, in both lists. There are 564
            // additions in total but at most 64 live at once, so the capacity can stay the same
            // only if freed room is used again.
            list.Remove(live[i % 7]);
            live.RemoveAt(i % 7);
            var p = Live();
            list.Add(p);
            live.Add(p);
        }

        var called = new List<Component>();
        list.Walk(called.Add);
        Assert.Equal(live, called);
        Assert.Equal(room, list.Capacity);
    }

    [Fact]
    public void ComponentsAddedDuringAWalk_AreCalledFromTheNextWalkOn_AfterTheOthers()
    {
        var list = new ComponentPhaseList(0);
        var first = Live();
        list.Add(first);
        for (var i = 0; i < 63; i++) list.Add(Live());
        // Leaves room at the front of the list, where an addition during the walk must not end up,
        // as it would then be called out of order.
        list.Remove(first);
        var late = new List<Component>();
        var called = new List<Component>();
        list.Walk(c =>
        {
            called.Add(c);
            // The first three calls add one probe each. The walk still makes 63 calls, and the
            // next one makes 66 with the new probes last.
            if (late.Count >= 3) return;
            var p = Live();
            late.Add(p);
            list.Add(p);
        });
        Assert.Equal(63, called.Count);
        called.Clear();
        list.Walk(called.Add);
        Assert.Equal(late, called.GetRange(called.Count - 3, 3));
        Assert.Equal(66, called.Count);
    }
}
