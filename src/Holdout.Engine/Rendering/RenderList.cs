namespace Holdout.Engine.Rendering;

/// <summary>
/// The live components of one kind in a scene, kept as they activate and deactivate so the renderer walks a flat
/// list instead of the scene graph. Removal swaps the last entry in; the order carries no meaning.
/// </summary>
public sealed class RenderList<T> where T : class
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;
    public T this[int index] => items[index];

    /// <summary>Moves on every addition and removal: a reader that keeps its own table of the list sees when to look again.</summary>
    public int Version { get; private set; }

    private int room;

    /// <summary>Room for <paramref name="more"/> items beyond what was asked for before, so they can all be in the list at once without it growing.</summary>
    internal void Reserve(int more)
    {
        if (more <= 0) return;
        room += more;
        items.EnsureCapacity(room);
        slots.EnsureCapacity(room);
    }

    internal void Add(T item)
    {
        if (slots.ContainsKey(item)) return;
        slots[item] = items.Count;
        items.Add(item);
        Version++;
    }

    internal void Remove(T item)
    {
        if (!slots.Remove(item, out var slot)) return;
        var last = items.Count - 1;
        if (slot != last)
        {
            var moved = items[last];
            items[slot] = moved;
            slots[moved] = slot;
        }
        items.RemoveAt(last);
        Version++;
    }
}
