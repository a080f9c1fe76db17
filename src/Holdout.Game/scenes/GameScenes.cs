using Holdout.Engine.Core;
using Holdout.Engine.Hosting;

namespace Holdout.Game.Scenes;

/// <summary>
/// The game's scene list: the menu at index 0 (the game flow returns there), then one scene per level in the
/// order the levels unlock, each registered under its level's scene name. Each scene is built from the content in
/// use when it loads, so content read again since (<see cref="ContentReloader"/>) shows at the next menu or level.
/// </summary>
public static class GameScenes
{
    /// <summary>The scenes registered beside the levels: no level may play under one of these names.</summary>
    public static readonly string[] BuiltInSceneNames = [MenuScene.Name];

    /// <summary>Registers the templates, loads the content and, when it is sound, registers the scenes.</summary>
    /// <param name="watchContent">Read the content again when it changes on disk (the window's runs).</param>
    public static GameAssets Prepare(World world, string contentDirectory, bool watchContent = false) =>
        PrepareReloadable(world, contentDirectory, watchContent).Current;

    /// <summary>As <see cref="Prepare"/>, returning the reloader the scenes are built through.</summary>
    public static ContentReloader PrepareReloadable(World world, string contentDirectory, bool watchContent = false)
    {
        // The game's code compiles on workers while the content loads and the menu shows (once per process, whoever
        // hosts the game); a level waits for it before its first frame.
        CodeWarmup.CompileInBackground(typeof(GameScenes).Assembly);
        GameTemplates.Register(world.Templates);
        // The stored key bindings drive the movement axes from the first frame on.
        KeyBindings.Of(world);
        var assets = GameAssets.Load(contentDirectory, world.Templates);
        var reloader = new ContentReloader(world, assets) { Watching = watchContent };
        if (assets.Succeeded) Register(world, reloader);
        return reloader;
    }

    private static void Register(World world, ContentReloader reloader)
    {
        world.Scenes.Register(MenuScene.Name, scene =>
        {
            reloader.ReloadIfChanged();
            MenuScene.Build(scene, reloader.Current.Levels);
            ContentReloadPanel.Add(scene, reloader);
        });
        RegisterNewLevels(world, reloader);
    }

    /// <summary>Registers every level of the content in use that has no scene yet (a level file added since the start).</summary>
    internal static void RegisterNewLevels(World world, ContentReloader reloader)
    {
        foreach (var level in reloader.Current.Levels)
        {
            var name = level.sceneName;
            if (world.Scenes.IndexOf(name) >= 0) continue;
            var first = level;
            world.Scenes.Register(name, scene =>
            {
                reloader.ReloadIfChanged();
                var assets = reloader.Current;
                // A level whose file has gone since keeps the last reading of it.
                var current = FindLevel(assets, name) ?? first;
                LevelScene.Build(scene, current, assets);
                ContentReloadPanel.Add(scene, reloader);
            });
        }
    }

    private static LevelDataScriptableObject? FindLevel(GameAssets assets, string sceneName)
    {
        foreach (var l in assets.Levels)
            if (l.sceneName == sceneName) return l;
        return null;
    }
}
