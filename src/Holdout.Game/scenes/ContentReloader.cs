using System.Globalization;
using System.Text;
using Holdout.Engine.Core;

namespace Holdout.Game.Scenes;

/// <summary>
/// The designer's loop: while <see cref="Watching"/>, the content folder is read again whenever a game scene is built
/// (the menu, a level start) and something in it changed since the last reading, and on request (F5 between waves).
/// A reading with problems changes nothing: the last good content keeps running and <see cref="LastFailure"/> holds
/// the report to show.
/// </summary>
public sealed class ContentReloader
{
    private readonly World world;
    private string fingerprint;

    public ContentReloader(World world, GameAssets loaded)
    {
        this.world = world;
        Current = loaded;
        fingerprint = Fingerprint(loaded.Content.Directory);
    }

    /// <summary>The content the scenes are built from: the last reading without problems.</summary>
    public GameAssets Current { get; private set; }

    /// <summary>Whether edits on disk are picked up; only the window's runs watch, so scripted runs keep what they started with.</summary>
    public bool Watching { get; set; }

    /// <summary>The last reading that had problems, until a good one replaces the content; none when the content is sound.</summary>
    public GameAssets? LastFailure { get; private set; }

    /// <summary>How many times new content came into use.</summary>
    public int Generation { get; private set; }

    /// <summary>Reads the folder again when watching and a file in it changed; returns whether new content is now in use.</summary>
    public bool ReloadIfChanged()
    {
        if (!Watching) return false;
        var now = Fingerprint(Current.Content.Directory);
        if (now == fingerprint) return false;
        fingerprint = now;
        return Reload();
    }

    /// <summary>Reads the folder again; returns whether new content is now in use (false: it had problems, nothing changed).</summary>
    public bool Reload()
    {
        fingerprint = Fingerprint(Current.Content.Directory);
        // Read beside the live templates, so a reading with problems leaves the running ones as they are.
        var templates = new TemplateRegistry();
        GameTemplates.Register(templates);
        var assets = GameAssets.Load(Current.Content.Directory, templates);
        if (!assets.Succeeded)
        {
            LastFailure = assets;
            world.Log.Info("content not reloaded; the last good content stays in use. " + assets.Describe());
            return false;
        }
        foreach (var name in templates.Names) world.Templates.Register(templates.Find(name)!);
        Current = assets;
        LastFailure = null;
        Generation++;
        GameScenes.RegisterNewLevels(world, this);
        world.Log.Info($"content reloaded from {assets.Content.Directory}");
        return true;
    }

    /// <summary>Every file under the folder with its size and time of writing: a change to any of them changes this.</summary>
    private static string Fingerprint(string directory)
    {
        if (!Directory.Exists(directory)) return "";
        var sb = new StringBuilder();
        try
        {
            var files = Directory.GetFiles(directory, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var info = new FileInfo(f);
                sb.Append(f).Append('|').Append(info.Length.ToString(CultureInfo.InvariantCulture)).Append('|')
                    .Append(info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture)).Append('\n');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed now is read in full, and its reading says what is wrong.
            return "unlisted " + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        }
        return sb.ToString();
    }
}
