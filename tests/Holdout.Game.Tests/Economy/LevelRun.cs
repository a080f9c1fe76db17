using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game;
using Holdout.Game.Content;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Economy;

/// <summary>
/// A real level from the shipped content, run headless: every service, the arena, the player, the HUD and the
/// shop, as the game builds them. Clicks go through the UI's pointer routing at a widget's centre.
/// </summary>
internal sealed class LevelRun
{
    public readonly Simulation Sim;
    public readonly Scene Scene;

    public LevelRun(string level = "yard", int seed = 11)
    {
        WeaponManager.StartNewRun();
        Sim = new Simulation(frameTime: 1f / 60, seed: seed);
        var assets = GameScenes.Prepare(Sim.World, GameContent.FindDefaultDirectory());
        Assert.True(assets.Succeeded, assets.Describe());
        Sim.World.Scenes.LoadNow(level);
        Scene = Sim.Scene;
        Sim.Frame();
    }

    public Player Player => Player.inst;
    public GameManager Game => GameManager.inst;

    public void Click(SceneObject widget)
    {
        Assert.True(widget.ActiveInHierarchy, $"{widget.Name} is not on screen");
        Sim.Input.Click(widget.GetComponent<RectTransform>()!.ScreenRect.Center);
        Sim.Frame();
    }

    public SceneObject Widget(string canvas, string path) => Scene.Find(canvas)!.Transform.Find(path)!.SceneObject;

    /// <summary>An enemy of the level's first kind, released from the pool and readied as the spawner does.</summary>
    public Enemy Release(Vector3 at)
    {
        var template = Game.level.waves[0].enemyTypes[0].enemy!;
        var enemy = Pool.Spawn(template, at, Quaternion.Identity).GetComponent<Enemy>()!;
        enemy.Initialize();
        return enemy;
    }
}
