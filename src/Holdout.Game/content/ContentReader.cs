using System.Globalization;
using System.Text.Json;
using Holdout.Engine.Core;

namespace Holdout.Game.Content;

/// <summary>
/// Reads the fields of one JSON object of a content file. A missing field keeps its default; a field of the wrong
/// type, an unknown reference or a field nobody reads is reported with the file and the field's full path
/// (for example <c>waves[1].boss.wavePercentToSpawnBoss</c>), and loading goes on so every problem is found.
/// </summary>
public sealed class ContentReader
{
    private readonly JsonElement element;
    private readonly string path;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    internal ContentReader(ContentLoadContext context, string file, string path, JsonElement element)
    {
        Context = context;
        File = file;
        this.path = path;
        this.element = element;
    }

    public ContentLoadContext Context { get; }

    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; }

    /// <summary>The full path of a field of this object.</summary>
    public string PathOf(string field) => path.Length == 0 ? field : path + "." + field;

    /// <summary>Reports a problem with a field of this object.</summary>
    public void Problem(string field, string message) => Context.Report.Add(File, PathOf(field), message);

    /// <summary>Reports something that still plays but deserves a look.</summary>
    public void Warning(string field, string message) => Context.Report.Warn(File, PathOf(field), message);

    /// <summary>Whether a problem was already reported for a field of this object (or a field path below it).</summary>
    public bool HasProblem(string field) => Context.Report.Has(File, PathOf(field));

    public bool Has(string field) => element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    public string String(string field, string fallback = "")
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        Problem(field, $"expected text, found {Describe(v)}");
        return fallback;
    }

    public bool Bool(string field, bool fallback = false)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(field, $"expected true or false, found {Describe(v)}");
        return fallback;
    }

    /// <summary>A whole number in the range of <see cref="int"/>.</summary>
    public int Int(string field, int fallback = 0) => Int(field, fallback, new ContentRange(int.MinValue, int.MaxValue));

    /// <summary>A whole number within <paramref name="range"/>; one outside it is reported with the range and left at the fallback.</summary>
    public int Int(string field, int fallback, ContentRange range)
    {
        if (!TryNumber(field, "a whole number", range, out var d, out var v)) return fallback;
        if (d == Math.Floor(d)) return (int)d;
        Problem(field, $"expected a whole number, found {Describe(v)}");
        return fallback;
    }

    /// <summary>A finite number. Prefer the overload with a range: every field the game uses deserves one.</summary>
    public float Float(string field, float fallback = 0f) => Float(field, fallback, new ContentRange(float.MinValue, float.MaxValue));

    /// <summary>
    /// A number within <paramref name="range"/>. The texts "NaN", "Infinity" and "-Infinity" are read as such, so they
    /// are refused like any other value outside the range, and the report shows the value as written.
    /// </summary>
    public float Float(string field, float fallback, ContentRange range) =>
        TryNumber(field, "a number", range, out var d, out _) ? (float)d : fallback;

    // A number as written, or one of the texts naming what JSON cannot write, within the range; anything else is reported.
    private bool TryNumber(string field, string what, ContentRange range, out double value, out JsonElement v)
    {
        value = 0;
        if (!TryGet(field, out v)) return false;
        var isNumber = v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value);
        if (!isNumber && v.ValueKind == JsonValueKind.String)
        {
            isNumber = true;
            switch (v.GetString())
            {
                case "NaN": value = double.NaN; break;
                case "Infinity": value = double.PositiveInfinity; break;
                case "-Infinity": value = double.NegativeInfinity; break;
                default: isNumber = false; break;
            }
        }
        if (!isNumber) Problem(field, $"expected {what}, found {Describe(v)}");
        else if (!range.Contains(value)) Problem(field, $"must be {range}, not {Describe(v)}");
        else return true;
        return false;
    }

    /// <summary>An enumeration value by its name (exact case) or its number.</summary>
    public TEnum Enum<TEnum>(string field, TEnum fallback) where TEnum : struct, System.Enum
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<TEnum>(v.GetString(), ignoreCase: false, out var named) &&
            System.Enum.IsDefined(named) && !int.TryParse(v.GetString(), out _))
            return named;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n))
        {
            var value = (TEnum)(object)n;
            if (System.Enum.IsDefined(value)) return value;
        }
        Problem(field, $"expected one of {string.Join(", ", System.Enum.GetNames<TEnum>())}, found {Describe(v)}");
        return fallback;
    }

    /// <summary>An object template named by its template name, looked up in the world's registry.</summary>
    public ObjectTemplate? Template(string field)
    {
        var name = Name(field, "template");
        if (name == null) return null;
        var t = Context.Templates.Find(name);
        if (t == null) Problem(field, $"unknown template '{name}'");
        return t;
    }

    /// <summary>Another data asset named by its asset name (its file name without the extension).</summary>
    public TAsset? Reference<TAsset>(string field) where TAsset : class
    {
        var table = Context.Content.Table<TAsset>();
        var name = Name(field, "asset name");
        if (name == null) return null;
        var asset = table?.Find(name);
        if (asset == null) Problem(field, $"unknown {Context.Content.KindLabel<TAsset>()} '{name}'");
        return asset;
    }

    /// <summary>A nested object, filled into <paramref name="target"/>; a missing field leaves the target's defaults.</summary>
    public TItem Object<TItem>(string field, TItem target, Action<ContentReader, TItem> fill)
    {
        if (!TryGet(field, out var v)) return target;
        if (v.ValueKind != JsonValueKind.Object)
        {
            Problem(field, $"expected an object, found {Describe(v)}");
            return target;
        }
        var child = new ContentReader(Context, File, PathOf(field), v);
        fill(child, target);
        child.ReportUnread();
        return target;
    }

    /// <summary>An array of objects, each read by <paramref name="readItem"/>; a missing field gives an empty array.</summary>
    public TItem[] Array<TItem>(string field, Func<ContentReader, TItem> readItem)
    {
        if (!TryGet(field, out var v)) return [];
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problem(field, $"expected a list, found {Describe(v)}");
            return [];
        }
        var items = new TItem[v.GetArrayLength()];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var itemPath = PathOf(field) + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (e.ValueKind != JsonValueKind.Object)
            {
                Context.Report.Add(File, itemPath, $"expected an object, found {Describe(e)}");
                items[i++] = readItem(new ContentReader(Context, File, itemPath, EmptyObject));
                continue;
            }
            var child = new ContentReader(Context, File, itemPath, e);
            items[i++] = readItem(child);
            child.ReportUnread();
        }
        return items;
    }

    /// <summary>An array of names (templates or assets) for the caller to resolve.</summary>
    public string[] Names(string field)
    {
        if (!TryGet(field, out var v)) return [];
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problem(field, $"expected a list of names, found {Describe(v)}");
            return [];
        }
        var list = new List<string>();
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.String) list.Add(e.GetString()!);
            else Context.Report.Add(File, PathOf(field) + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", $"expected a name, found {Describe(e)}");
            i++;
        }
        return list.ToArray();
    }

    /// <summary>
    /// Finds the assets named in a list read by <see cref="Names"/> and adds them to <paramref name="into"/> in order;
    /// an unknown name is reported at its place in the list and left out.
    /// </summary>
    public void ResolveNames<TAsset>(string field, string[] names, ICollection<TAsset> into) where TAsset : class
    {
        var table = Context.Content.Table<TAsset>();
        for (var i = 0; i < names.Length; i++)
        {
            var asset = table?.Find(names[i]);
            if (asset == null) Problem($"{field}[{i}]", $"unknown {Context.Content.KindLabel<TAsset>()} '{names[i]}'");
            else into.Add(asset);
        }
    }

    /// <summary>Reports every field of this object that no one read: a misspelt field would otherwise be ignored silently.</summary>
    internal void ReportUnread()
    {
        if (element.ValueKind != JsonValueKind.Object) return;
        foreach (var p in element.EnumerateObject())
            if (!read.Contains(p.Name)) Problem(p.Name, "unknown field");
    }

    private string? Name(string field, string what)
    {
        if (!TryGet(field, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0) return v.GetString();
        Problem(field, $"expected a {what}, found {Describe(v)}");
        return null;
    }

    private bool TryGet(string field, out JsonElement value)
    {
        read.Add(field);
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null)
            return true;
        value = default;
        return false;
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement;
}
