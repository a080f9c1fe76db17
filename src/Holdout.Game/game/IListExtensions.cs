using Holdout.Engine.Core;

namespace Holdout.Game;

public static class IListExtensions
{
    /// <summary>
    /// Shuffles in place with the given generator (a component passes its world's): for each position but the last,
    /// swaps it with a position drawn from itself to the end, so exactly n - 1 numbers are drawn and every order is
    /// equally likely.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, GameRandom random)
    {
        var n = list.Count;
        for (var i = 0; i < n - 1; i++)
        {
            var r = random.Range(i, n);
            (list[i], list[r]) = (list[r], list[i]);
        }
    }
}
