using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Content;

/// <summary>
/// Reads the fields of one JSON object of a data asset. A missing field keeps its default; a field of the wrong
/// kind and a field the asset does not have are reported with the file and the field's path, so typos surface
/// instead of silently falling back to defaults.
/// </summary>
public sealed class AssetFields
{
    private readonly JsonElement obj;
    private readonly HashSet<string> known = new(StringComparer.Ordinal);

    public AssetFields(JsonElement obj, string file, string path, ContentProblems problems)
    {
        this.obj = obj;
        File = file;
        Path = path;
        Problems = problems;
    }

    public string File { get; }
    public string Path { get; }
    public ContentProblems Problems { get; }

    public string FieldPath(string field) => Path.Length == 0 ? field : $"{Path}.{field}";

    public void Error(string field, string message) => Problems.Error(File, FieldPath(field), message);
    public void Warning(string field, string message) => Problems.Warning(File, FieldPath(field), message);

    /// <summary>Reads a file's top-level object; reports unreadable JSON and returns none.</summary>
    public static AssetFields? Open(string filePath, string displayName, ContentProblems problems)
    {
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(filePath),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Error(displayName, "", "expected a JSON object");
                return null;
            }
            return new AssetFields(doc.RootElement.Clone(), displayName, "", problems);
        }
        catch (JsonException e)
        {
            problems.Error(displayName, "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}");
            return null;
        }
        catch (IOException e)
        {
            problems.Error(displayName, "", $"cannot be read: {e.Message}");
            return null;
        }
    }

    private bool TryGet(string field, out JsonElement value)
    {
        known.Add(field);
        if (obj.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
        return false;
    }

    public bool Has(string field)
    {
        known.Add(field);
        return obj.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    public string String(string field, string fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        Error(field, "expected text");
        return fallback;
    }

    public int Int(string field, int fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        Error(field, "expected a whole number");
        return fallback;
    }

    public float Float(string field, float fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) return (float)d;
        Error(field, "expected a number");
        return fallback;
    }

    public bool Bool(string field, bool fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Error(field, "expected true or false");
        return fallback;
    }

    /// <summary>An enumeration by its name (case-sensitive) or its number.</summary>
    public T Enum<T>(string field, T fallback) where T : struct, System.Enum
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), false, out var named) &&
            System.Enum.IsDefined(named) && !char.IsDigit(v.GetString()![0]))
            return named;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n))
        {
            var value = (T)(object)n;
            if (System.Enum.IsDefined(value)) return value;
        }
        Error(field, $"expected one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return fallback;
    }

    /// <summary>A vector written as [x, y, z].</summary>
    public Vector3 Vector(string field, Vector3 fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (ReadNumbers(v, 3, 3) is { } n) return new Vector3(n[0], n[1], n[2]);
        Error(field, "expected [x, y, z]");
        return fallback;
    }

    /// <summary>A colour written as [r, g, b] or [r, g, b, a] with components in 0..1.</summary>
    public Color Color(string field, Color fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (ReadNumbers(v, 3, 4) is { } n && Array.TrueForAll(n, c => c is >= 0 and <= 1))
            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        Error(field, "expected [r, g, b] or [r, g, b, a] with components from 0 to 1");
        return fallback;
    }

    /// <summary>A nested record; none when the field is absent or not an object (reported).</summary>
    public AssetFields? Record(string field)
    {
        if (!TryGet(field, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Object) return new AssetFields(v, File, FieldPath(field), Problems);
        Error(field, "expected an object");
        return null;
    }

    /// <summary>The elements of an array of objects, each with its own path ("upgrades[1]").</summary>
    public List<AssetFields> Records(string field)
    {
        var list = new List<AssetFields>();
        if (!TryGet(field, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array)
        {
            Error(field, "expected a list");
            return list;
        }
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var p = string.Create(CultureInfo.InvariantCulture, $"{field}[{i}]");
            if (e.ValueKind == JsonValueKind.Object) list.Add(new AssetFields(e, File, Path.Length == 0 ? p : $"{Path}.{p}", Problems));
            else Error(p, "expected an object");
            i++;
        }
        return list;
    }

    /// <summary>A list of names (references to other assets).</summary>
    public List<string> Names(string field)
    {
        var list = new List<string>();
        if (!TryGet(field, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array)
        {
            Error(field, "expected a list of names");
            return list;
        }
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.String) list.Add(e.GetString()!);
            else Error(string.Create(CultureInfo.InvariantCulture, $"{field}[{i}]"), "expected a name");
            i++;
        }
        return list;
    }

    /// <summary>Reports every field of the object that was never asked for. Call once all fields are read.</summary>
    public void RejectUnknownFields()
    {
        foreach (var p in obj.EnumerateObject())
            if (!known.Contains(p.Name)) Error(p.Name, "unknown field");
    }

    private static float[]? ReadNumbers(JsonElement v, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) return null;
        var n = v.GetArrayLength();
        if (n < min || n > max) return null;
        var result = new float[n];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d)) return null;
            result[i++] = (float)d;
        }
        return result;
    }
}
