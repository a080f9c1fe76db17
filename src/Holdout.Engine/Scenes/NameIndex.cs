using Holdout.Engine.Core;

namespace Holdout.Engine.Scenes;

/// <summary>Active objects by name: finding one is a dictionary hit, adding and removing are O(1).</summary>
internal sealed class NameIndex
{
    private readonly Dictionary<string, List<SceneObject>> buckets = new(StringComparer.Ordinal);

    public void Add(SceneObject obj)
    {
        if (obj.IsIndexed) return;
        if (!buckets.TryGetValue(obj.Name, out var list)) buckets[obj.Name] = list = new List<SceneObject>();
        obj.NameIndexSlot = list.Count;
        list.Add(obj);
        obj.IsIndexed = true;
    }

    /// <summary>Room for <paramref name="count"/> active objects of that name, so reaching as many in play grows nothing.</summary>
    public void Reserve(string name, int count)
    {
        if (!buckets.TryGetValue(name, out var list)) buckets[name] = list = new List<SceneObject>(count);
        else list.EnsureCapacity(count);
    }

    public void Remove(SceneObject obj)
    {
        if (!obj.IsIndexed) return;
        var list = buckets[obj.Name];
        var slot = obj.NameIndexSlot;
        var last = list[^1];
        list[slot] = last;
        last.NameIndexSlot = slot;
        list.RemoveAt(list.Count - 1);
        obj.NameIndexSlot = -1;
        obj.IsIndexed = false;
    }

    // The last name asked for and its bucket (buckets live as long as the index): a horde asks for the same name,
    // the same string, a thousand times a frame.
    private string? lastName;
    private List<SceneObject>? lastBucket;

    public SceneObject? Find(string name)
    {
        var list = ReferenceEquals(name, lastName) ? lastBucket : null;
        if (list == null)
        {
            if (!buckets.TryGetValue(name, out list)) return null;
            lastName = name;
            lastBucket = list;
        }
        return list.Count > 0 ? list[0] : null;
    }

    public int CountOf(string name) => buckets.TryGetValue(name, out var list) ? list.Count : 0;
}
