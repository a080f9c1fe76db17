namespace Holdout.Engine.Rendering;

/// <summary>
/// The live components of one kind in a scene, kept as they activate and deactivate so the renderer walks a flat
/// list instead of the scene graph. Removal swaps the last entry in; the order carries no meaning. Each entry carries
/// a tag that moves with it (0 when it joins): who else draws it, for a reader that draws those apart.
/// </summary>
public sealed class RenderList<T> where T : class
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    private int[] tags = new int[64];

    public int Count => items.Count;
    public T this[int index] => items[index];

    /// <summary>Moves on every addition and removal: a reader that keeps its own table of the list sees when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>Moves whenever a tag changes on an entry that stays.</summary>
    public int TagVersion { get; private set; }

    /// <summary>The entries' tags, by index.</summary>
    public ReadOnlySpan<int> Tags => tags.AsSpan(0, items.Count);

    private int room;

    /// <summary>Room for <paramref name="more"/> items beyond what was asked for before, so they can all be in the list at once without it growing.</summary>
    internal void Reserve(int more)
    {
        if (more <= 0) return;
        room += more;
        items.EnsureCapacity(room);
        slots.EnsureCapacity(room);
        if (tags.Length < room) Array.Resize(ref tags, room);
    }

    internal void Add(T item)
    {
        if (slots.ContainsKey(item)) return;
        slots[item] = items.Count;
        if (items.Count == tags.Length) Array.Resize(ref tags, tags.Length * 2);
        tags[items.Count] = 0;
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
            tags[slot] = tags[last];
            slots[moved] = slot;
        }
        items.RemoveAt(last);
        Version++;
    }

    /// <summary>Tags an entry; an item not in the list is left alone.</summary>
    internal void SetTag(T item, int tag)
    {
        if (!slots.TryGetValue(item, out var slot) || tags[slot] == tag) return;
        tags[slot] = tag;
        TagVersion++;
    }

    /// <summary>The tag of an entry, 0 for an item not in the list.</summary>
    internal int TagOf(T item) => slots.TryGetValue(item, out var slot) ? tags[slot] : 0;
}
