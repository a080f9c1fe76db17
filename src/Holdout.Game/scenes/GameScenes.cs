using Holdout.Engine.Core;

namespace Holdout.Game.Scenes;

/// <summary>Registers the game's scene list on a world. Index 0 is the menu.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
    }
}
