using System.Reflection;
using System.Text.Json;
using Holdout.Engine.Core;

namespace Holdout.Game.Content;

/// <summary>
/// The game's designer data: every kind of asset (levels, and whatever else registers a <see cref="ContentKind{T}"/>),
/// loaded from one content folder and checked before the game starts. Load with <see cref="Load"/>; the result
/// carries every problem with its file and field.
/// </summary>
public sealed class GameContent
{
    public const string DefaultFolderName = "content";

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly List<ContentKind> kinds;

    private GameContent(string directory, List<ContentKind> kinds)
    {
        Directory = directory;
        this.kinds = kinds;
    }

    /// <summary>The content folder this was loaded from.</summary>
    public string Directory { get; }

    /// <summary>The levels in file-name order (the order of the menu's buttons).</summary>
    public AssetTable<LevelDataScriptableObject> Levels => Get<LevelDataScriptableObject>();

    /// <summary>The assets of one type; throws when no kind loads that type.</summary>
    public AssetTable<T> Get<T>() where T : class =>
        Table<T>() ?? throw new InvalidOperationException($"No content kind loads {typeof(T).Name}.");

    internal AssetTable<T>? Table<T>() where T : class
    {
        foreach (var k in kinds)
            if (k.Table is AssetTable<T> t) return t;
        return null;
    }

    internal string KindLabel<T>() where T : class
    {
        foreach (var k in kinds)
            if (k.Table is AssetTable<T>) return k.Folder.TrimEnd('s');
        return typeof(T).Name;
    }

    /// <summary>
    /// Loads every kind's folder under <paramref name="directory"/>. Templates named by content must already be
    /// registered in <paramref name="templates"/>. Never throws for bad content: look at <see cref="ContentLoadResult.Succeeded"/>.
    /// </summary>
    public static ContentLoadResult Load(string directory, TemplateRegistry templates)
    {
        var report = new ContentReport();
        var content = new GameContent(directory, CreateKinds());
        var context = new ContentLoadContext(content, templates, report);

        if (!System.IO.Directory.Exists(directory))
        {
            report.Add(directory, "", "the content folder does not exist");
            return new ContentLoadResult(content, report);
        }

        // Declare everything first, so a reference finds its asset whatever the order of files and kinds.
        var files = new List<(ContentKind Kind, string Name, string Path)>();
        foreach (var entry in Entries(directory, "", report))
        {
            var name = Path.GetFileName(entry);
            var kind = content.kinds.Find(k => k.Folder == name);
            if (kind == null)
            {
                report.Warn(name, "", $"is not a kind of content, so it is not read (the kinds: {string.Join(", ", content.kinds.Select(k => k.Folder))})");
                continue;
            }
            if (!System.IO.Directory.Exists(entry))
            {
                report.Warn(name, "", "is not a folder, so nothing in it is read");
                continue;
            }
            foreach (var p in Entries(entry, kind.Folder, report))
            {
                var fileName = Path.GetFileName(p);
                var file = kind.Folder + "/" + fileName;
                if (!fileName.EndsWith(".json", StringComparison.Ordinal))
                {
                    report.Warn(file, "", fileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
                        ? "is not read: content files end in .json, in lower case"
                        : "is not read: content files end in .json");
                    continue;
                }
                if (System.IO.Directory.Exists(p))
                {
                    report.Warn(file, "", "is a folder, not a file, so it is not read");
                    continue;
                }
                var assetName = Path.GetFileNameWithoutExtension(fileName);
                if (kind.TryDeclare(assetName, context)) files.Add((kind, assetName, p));
            }
        }

        foreach (var (kind, name, path) in files)
        {
            var file = kind.Folder + "/" + Path.GetFileName(path);
            if (ContentFile.TryRead(path, out var unreadable) is not { } bytes)
            {
                report.Add(file, "", unreadable);
                continue;
            }
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(bytes, JsonOptions);
            }
            catch (JsonException e)
            {
                var where = e.LineNumber.HasValue ? $" at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}" : "";
                report.Add(file, "", $"malformed JSON{where}");
                continue;
            }
            using (doc)
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    report.Add(file, "", "expected an object at the top of the file");
                    continue;
                }
                // Text that cannot be read as text would throw wherever a reader touches it, and of a field written twice only one
                // would count: refuse the file first.
                if (!ContentFile.CheckDocument(doc.RootElement, "", file, report)) continue;
                var reader = new ContentReader(context, file, "", doc.RootElement);
                kind.ReadAsset(name, reader);
                reader.ReportUnread();
            }
        }

        foreach (var kind in content.kinds) kind.RunChecks(context);
        return new ContentLoadResult(content, report);
    }

    /// <summary>A folder's entries in name order, dot-files left out; a folder that cannot be listed is reported.</summary>
    private static string[] Entries(string folder, string label, ContentReport report)
    {
        string[] entries;
        try
        {
            entries = System.IO.Directory.GetFileSystemEntries(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add(label.Length == 0 ? folder : label, "", e is UnauthorizedAccessException ? "the folder cannot be read: permission denied" : $"the folder cannot be read: {e.Message}");
            return [];
        }
        entries = Array.FindAll(entries, e => !Path.GetFileName(e).StartsWith('.'));
        Array.Sort(entries, StringComparer.Ordinal);
        return entries;
    }

    /// <summary>The shipped content folder: beside the program, else the nearest "content" folder above it (a source checkout).</summary>
    public static string FindDefaultDirectory()
    {
        var start = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, DefaultFolderName);
            if (System.IO.Directory.Exists(Path.Combine(candidate, LevelContent.FolderName))) return candidate;
        }
        return Path.Combine(start, DefaultFolderName);
    }

    // Every kind in this assembly, in a fixed order, so adding one is a single new class.
    private static List<ContentKind> CreateKinds()
    {
        var list = new List<ContentKind>();
        foreach (var type in KindTypes) list.Add((ContentKind)Activator.CreateInstance(type)!);
        return list;
    }

    private static readonly Type[] KindTypes = FindKindTypes();

    private static Type[] FindKindTypes()
    {
        var found = new List<Type>();
        foreach (var t in typeof(GameContent).Assembly.GetTypes())
            if (!t.IsAbstract && typeof(ContentKind).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null) found.Add(t);
        found.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return found.ToArray();
    }
}
