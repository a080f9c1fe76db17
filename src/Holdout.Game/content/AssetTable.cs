namespace Holdout.Game.Content;

/// <summary>The assets of one kind by asset name (the file name without its extension), in file-name order.</summary>
public sealed class AssetTable<T> where T : class
{
    private readonly Dictionary<string, T> byName = new(StringComparer.Ordinal);
    private readonly List<T> all = new();
    private readonly List<string> names = new();

    public IReadOnlyList<T> All => all;
    public IReadOnlyList<string> Names => names;
    public int Count => all.Count;

    public T? Find(string name) => byName.GetValueOrDefault(name);
    public bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>The asset's name, or null for an asset this table does not hold.</summary>
    public string? NameOf(T asset)
    {
        for (var i = 0; i < all.Count; i++)
            if (ReferenceEquals(all[i], asset)) return names[i];
        return null;
    }

    internal void Add(string name, T asset)
    {
        byName.Add(name, asset);
        all.Add(asset);
        names.Add(name);
    }
}
