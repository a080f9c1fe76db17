using Holdout.Engine.Core;

namespace Holdout.Engine.Scenes;

/// <summary>
/// A scene's root objects in the order they became roots. Pooled copies become roots and stop being roots all
/// through a wave, so membership is a slot kept on the object and a removal leaves a hole, squeezed out (order
/// kept) the next time the list is read, instead of a search through every root each time.
/// </summary>
internal sealed class RootList
{
    // A hole is a null in the list, never seen outside: every read goes through Compact.
    private readonly List<SceneObject> slots = new();
    private int holes;

    public bool Contains(SceneObject obj) => obj.RootSlot >= 0 && obj.RootSlot < slots.Count && slots[obj.RootSlot] == obj;

    public void Add(SceneObject obj)
    {
        if (Contains(obj)) return;
        obj.RootSlot = slots.Count;
        slots.Add(obj);
    }

    /// <summary>
    /// Room for <paramref name="count"/> more roots that come and go, with the holes their going leaves until the next
    /// squeeze (up to as many again), so a pool's copies all out at once never grow the list in play.
    /// </summary>
    public void Reserve(int count) => slots.EnsureCapacity(2 * (slots.Count - holes + count) + 64);

    public void Remove(SceneObject obj)
    {
        if (!Contains(obj)) return;
        slots[obj.RootSlot] = null!;
        obj.RootSlot = -1;
        holes++;
        // Copies come and go all wave long while nothing may read the list: holes are not left to pile up.
        if (holes > 64 && holes * 2 > slots.Count) Compact();
    }

    /// <summary>The roots with no holes, in order.</summary>
    public List<SceneObject> Compact()
    {
        if (holes == 0) return slots;
        var kept = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            var obj = slots[i];
            if (obj is null) continue;
            obj.RootSlot = kept;
            slots[kept++] = obj;
        }
        slots.RemoveRange(kept, slots.Count - kept);
        holes = 0;
        return slots;
    }
}
