/*
 * Checks that GameAssets.InUnlockOrder sorts levels by the chain of levels that unlock them, not
 * by the order they come in. Level builds the links: one without a predecessor is open from the
 * start, any other is locked behind the level given.
 */
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Scenes;

public class UnlockOrderTests
{
    private static LevelDataScriptableObject Level(string name, LevelDataScriptableObject? after = null) =>
        new() { name = name, sceneName = name, lockedAtStart = after != null, levelNeededToCompleteToUnlock = after };

    [Theory]
    [InlineData("a,b,c")]
    [InlineData("c,b,a")]
    [InlineData("b,c,a")]
    public void Levels_AreListedInTheOrderTheyUnlock_WhateverTheFileOrder(string fileOrder)
    {
        var a = Level("a");
        var b = Level("b", a);
        var c = Level("c", b);
        var byName = new Dictionary<string, LevelDataScriptableObject> { ["a"] = a, ["b"] = b, ["c"] = c };

        var ordered = GameAssets.InUnlockOrder(fileOrder.Split(',').Select(n => byName[n]).ToList());

        Assert.Equal(["a", "b", "c"], ordered.Select(l => l.sceneName));
    }

    [Fact]
    public void LevelsThatNeverUnlock_ComeLast_AndNoneIsLost()
    {
        var open = Level("open");
        // Its predecessor is not in the list passed below, so nothing there can unlock it, yet it
        // must still come out, at the end.
        var orphan = Level("orphan", Level("elsewhere"));
        var next = Level("next", open);

        var ordered = GameAssets.InUnlockOrder([orphan, next, open]);

        Assert.Equal(["open", "next", "orphan"], ordered.Select(l => l.sceneName));
    }
}
