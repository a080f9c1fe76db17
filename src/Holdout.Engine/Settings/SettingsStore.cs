using System.Globalization;
using System.Text.Json;
using Holdout.Engine.Diagnostics;

namespace Holdout.Engine.Settings;

/// <summary>
/// Integers and floats by key in one small JSON file. Every set is written at once and atomically (temporary file,
/// flush to disk, rename over the old file), so a crash leaves either the old file or the new one, never half of one.
/// A file that cannot be read is kept aside and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly DiagnosticLog? log;

    /// <summary>Test seam: runs after the temporary file is on disk and before it replaces the old file.</summary>
    internal Action? BeforeReplace;

    /// <summary>A store that lives in memory only (headless runs that must not touch the player's progress).</summary>
    public SettingsStore() { }

    public SettingsStore(string path, DiagnosticLog? log = null)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    public string? FilePath { get; }

    public static string DefaultPath()
    {
        string baseDir;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(baseDir, "holdout", "settings.json");
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        ints.Remove(key);
        floats[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key)) Save();
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = doc.RootElement;
            if (root.TryGetProperty("ints", out var i))
                foreach (var p in i.EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("floats", out var f))
                foreach (var p in f.EnumerateObject()) floats[p.Name] = p.Value.GetSingle();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            ints.Clear();
            floats.Clear();
            var aside = FilePath + ".unreadable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            log?.Info($"settings file {FilePath} could not be read ({e.Message}); kept as {aside}, starting with defaults");
        }
    }

    private void Save()
    {
        if (FilePath == null) return;
        var json = Serialize();
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        var temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(json);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        File.Move(temp, FilePath, overwrite: true);
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in floats.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public override string ToString() => FilePath ?? "(in memory)";
}
