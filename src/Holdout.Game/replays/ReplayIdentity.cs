using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Holdout.Game.Replays;

/// <summary>
/// What a recording was made with: the program's version (its build stamp, which names the source revision) and a
/// hash of every file in the content folder. A replay plays only where both are the same, since other rules or
/// other numbers would make the same input play a different game.
/// </summary>
public sealed record ReplayIdentity(string ProgramVersion, string ContentHash)
{
    /// <summary>This program's version: the game assembly's informational version.</summary>
    public static string CurrentProgramVersion { get; } =
        typeof(ReplayIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayIdentity).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static ReplayIdentity ForContent(string contentDirectory) => new(CurrentProgramVersion, HashContent(contentDirectory));

    /// <summary>
    /// SHA-256 over every file's path inside the folder (with '/' between parts, in ordinal order), its length and its
    /// bytes, as lower-case hex. Renaming, adding, removing or editing any file changes it.
    /// </summary>
    public static string HashContent(string contentDirectory)
    {
        var root = Path.GetFullPath(contentDirectory);
        var files = Directory.Exists(root)
            ? Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => (Full: f, Relative: Path.GetRelativePath(root, f).Replace('\\', '/')))
                .OrderBy(f => f.Relative, StringComparer.Ordinal)
                .ToList()
            : [];
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (full, relative) in files)
        {
            var bytes = File.ReadAllBytes(full);
            hash.AppendData(Encoding.UTF8.GetBytes(relative));
            hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Why a recording made with <paramref name="recorded"/> cannot play here, or none when it can.</summary>
    public string? RefusalFor(ReplayIdentity recorded)
    {
        if (recorded.ProgramVersion != ProgramVersion)
            return $"it was recorded with another version of the game ({recorded.ProgramVersion}; this is {ProgramVersion})";
        if (recorded.ContentHash != ContentHash)
            return $"it was recorded with other content (content {Short(recorded.ContentHash)}; this content is {Short(ContentHash)})";
        return null;
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
