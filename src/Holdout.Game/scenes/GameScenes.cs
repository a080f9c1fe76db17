using Holdout.Engine.Core;

namespace Holdout.Game.Scenes;

/// <summary>
/// The game's scene list: the menu at index 0 (the game flow returns there), then one scene per level in the
/// order the levels unlock, each registered under its level's scene name.
/// </summary>
public static class GameScenes
{
    /// <summary>The scenes registered beside the levels: no level may play under one of these names.</summary>
    public static readonly string[] BuiltInSceneNames = [MenuScene.Name];

    /// <summary>Registers the templates, loads the content and, when it is sound, registers the scenes.</summary>
    public static GameAssets Prepare(World world, string contentDirectory)
    {
        GameTemplates.Register(world.Templates);
        // The stored key bindings drive the movement axes from the first frame on.
        KeyBindings.Of(world);
        var assets = GameAssets.Load(contentDirectory, world.Templates);
        if (assets.Succeeded) Register(world, assets);
        return assets;
    }

    public static void Register(World world, GameAssets assets)
    {
        world.Scenes.Register(MenuScene.Name, scene => MenuScene.Build(scene, assets.Levels));
        foreach (var level in assets.Levels)
        {
            var l = level;
            world.Scenes.Register(l.sceneName, scene => LevelScene.Build(scene, l, assets));
        }
    }
}
