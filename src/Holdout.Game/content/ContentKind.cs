namespace Holdout.Game.Content;

/// <summary>
/// One kind of data asset: a folder under the content folder holding one JSON file per asset. Loading first
/// declares every asset of every kind (an empty record per file), then reads each file, so references by asset
/// name resolve to the very records other assets hold, whatever the order or the kind.
/// Subclass <see cref="ContentKind{T}"/> in this assembly and the loader finds it.
/// </summary>
public abstract class ContentKind
{
    /// <summary>The folder under the content folder, for example "levels".</summary>
    public abstract string Folder { get; }

    internal abstract bool TryDeclare(string assetName, ContentLoadContext context);
    internal abstract void ReadAsset(string assetName, ContentReader reader);
    internal abstract void RunChecks(ContentLoadContext context);
    internal abstract object Table { get; }
}

/// <summary>Assets of type <typeparamref name="T"/>, loaded from <see cref="ContentKind.Folder"/>.</summary>
public abstract class ContentKind<T> : ContentKind where T : class, new()
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public AssetTable<T> Assets { get; } = new();

    internal override object Table => Assets;

    /// <summary>Fills a declared record from its file. Read each field once through the reader; unread fields are reported as unknown.</summary>
    protected abstract void Read(T asset, string assetName, ContentReader json);

    /// <summary>Checks across all assets of this kind once every file has been read (duplicates, cycles).</summary>
    protected virtual void CheckAssets(ContentLoadContext context) { }

    /// <summary>
    /// Called once an asset's empty record exists, before any file is read. A kind that others name through the
    /// template registry registers its templates here, so they are found whatever the order of files and kinds.
    /// </summary>
    protected virtual void Declared(T asset, string assetName, ContentLoadContext context) { }

    /// <summary>The file an asset came from, relative to the content folder.</summary>
    protected string FileOf(string assetName) => files[assetName];

    internal override bool TryDeclare(string assetName, ContentLoadContext context)
    {
        if (Assets.Contains(assetName)) return false;
        var asset = new T();
        Assets.Add(assetName, asset);
        files[assetName] = Folder + "/" + assetName + ".json";
        Declared(asset, assetName, context);
        return true;
    }

    internal override void ReadAsset(string assetName, ContentReader reader) => Read(Assets.Find(assetName)!, assetName, reader);

    internal override void RunChecks(ContentLoadContext context) => CheckAssets(context);
}
