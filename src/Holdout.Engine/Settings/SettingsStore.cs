using System.Globalization;
using System.Text.Json;
using Holdout.Engine.Diagnostics;

namespace Holdout.Engine.Settings;

/// <summary>
/// Integers and floats by key in one small JSON file. Every set is written at once and atomically (temporary file,
/// flush to disk, rename over the old file), so a crash leaves either the old file or the new one, never half of one.
/// A file that cannot be read is kept aside and the store starts empty.
/// <para>
/// The store never takes the game down: a write that fails (read-only folder, full disk, a folder in the way) keeps
/// the values in memory, says once where progress cannot be saved, and is tried again at the next change. A stored
/// value the game could not use (a float that is not finite, an int out of range) is dropped with one log line, and
/// only values that read back are ever written.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    private const string IntsName = "ints";
    private const string FloatsName = "floats";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly DiagnosticLog? log;
    private readonly List<string> problems = new();

    /// <summary>Test seam: runs after the temporary file is on disk and before it replaces the old file.</summary>
    internal Action? BeforeReplace;

    /// <summary>A store that lives in memory only (headless runs that must not touch the player's progress).</summary>
    public SettingsStore() { }

    public SettingsStore(string path, DiagnosticLog? log = null)
    {
        FilePath = Path.GetFullPath(path);
        // A name of this store's own: two copies of the game on one file never write into each other's half-made file.
        TemporaryPath = FilePath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
                        + Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture) + ".tmp";
        this.log = log;
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Where each write is made before it is renamed over the file.</summary>
    internal string? TemporaryPath { get; }

    /// <summary>
    /// What the player should be told about this store, in order, each once: a file kept aside as unreadable, progress
    /// that cannot be saved. A window shows them; a headless run prints them.
    /// </summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Why the values in memory are not on disk, or null when the last write went through.</summary>
    public string? SaveProblem { get; private set; }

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

    /// <summary>What lies at <paramref name="path"/>: a settings file is recognised by its shape, so another program's file is never taken for one.</summary>
    public static SettingsFileKind Inspect(string path)
    {
        if (Directory.Exists(path)) return SettingsFileKind.Folder;
        if (!File.Exists(path)) return SettingsFileKind.Missing;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return HasSettingsShape(doc.RootElement) ? SettingsFileKind.Settings : SettingsFileKind.Foreign;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return SettingsFileKind.Damaged;
        }
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    /// <summary>Every stored integer, as a copy (a replay keeps the settings its run was played with).</summary>
    public Dictionary<string, int> IntsCopy() => new(ints, StringComparer.Ordinal);

    /// <summary>Every stored float, as a copy.</summary>
    public Dictionary<string, float> FloatsCopy() => new(floats, StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        ints[key] = value;
        Save();
    }

    /// <summary>Stores a float; one that is not finite could not be read back, so it is refused with a log line.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log?.Info($"settings: '{key}' = {value.ToString(CultureInfo.InvariantCulture)} is not a number the file can hold; not stored");
            return;
        }
        ints.Remove(key);
        floats[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key)) Save();
    }

    private static bool HasSettingsShape(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return false;
        foreach (var p in root.EnumerateObject())
            if (p.Name is not (IntsName or FloatsName) || p.Value.ValueKind != JsonValueKind.Object) return false;
        return true;
    }

    private void Load()
    {
        if (FilePath == null) return;
        if (Directory.Exists(FilePath))
        {
            SaveProblem = $"progress cannot be saved: {FilePath} is a folder, not a settings file";
            Report(SaveProblem);
            return;
        }
        if (!File.Exists(FilePath)) return;
        string reason;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = doc.RootElement;
            if (HasSettingsShape(root))
            {
                if (root.TryGetProperty(IntsName, out var i))
                    foreach (var p in i.EnumerateObject())
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) ints[p.Name] = v;
                        else Dropped(p);
                if (root.TryGetProperty(FloatsName, out var f))
                    foreach (var p in f.EnumerateObject())
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var v) && float.IsFinite(v)) floats[p.Name] = v;
                        else Dropped(p);
                return;
            }
            reason = "it is not a settings file";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        ints.Clear();
        floats.Clear();
        var aside = FilePath + ".unreadable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try { File.Move(FilePath, aside, overwrite: true); }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
        Report($"settings file {FilePath} could not be read ({reason}); kept as {aside}, starting with defaults");
    }

    private void Dropped(JsonProperty p) =>
        log?.Info($"settings: '{p.Name}' = {p.Value.GetRawText()} in {FilePath} is out of range or not a number; using its default");

    private void Save()
    {
        if (FilePath == null || TemporaryPath == null) return;
        try
        {
            if (Directory.Exists(FilePath)) throw new IOException($"{FilePath} is a folder, not a settings file");
            var folder = Path.GetDirectoryName(FilePath)!;
            if (File.Exists(folder)) throw new IOException($"{folder} is a file, not a folder");
            Directory.CreateDirectory(folder);
            WriteTemporary(Serialize());
            BeforeReplace?.Invoke();
            File.Move(TemporaryPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TemporaryPath);
            // Said once per spell of trouble: the game goes on with the values in memory, and every change tries again.
            if (SaveProblem != null) return;
            SaveProblem = $"progress cannot be saved to {FilePath}: {e.Message}";
            Report(SaveProblem);
            return;
        }
        if (SaveProblem == null) return;
        SaveProblem = null;
        log?.Info($"settings are saved to {FilePath} again");
    }

    /// <summary>
    /// Creates the temporary file afresh, never opening what is already there: a link planted at its name is removed
    /// (the link, not what it points at) rather than written through.
    /// </summary>
    private void WriteTemporary(byte[] json)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(TemporaryPath!, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException) when (File.Exists(TemporaryPath) || new FileInfo(TemporaryPath!).LinkTarget != null)
        {
            File.Delete(TemporaryPath!);
            stream = new FileStream(TemporaryPath!, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        using (stream)
        {
            stream.Write(json);
            stream.Flush(flushToDisk: true);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Report(string problem)
    {
        problems.Add(problem);
        log?.Info(problem);
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject(IntsName);
            foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject(FloatsName);
            foreach (var (k, v) in floats.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public override string ToString() => FilePath ?? "(in memory)";
}
