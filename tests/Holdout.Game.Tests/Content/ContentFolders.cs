namespace Holdout.Game.Tests.ContentLoading;

/// <summary>Copies of a content folder, for tests that change a file without touching the shipped one.</summary>
internal static class ContentFolders
{
    public static void Copy(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Directory.CreateDirectory(Path.Combine(to, Path.GetFileName(d))).FullName);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
