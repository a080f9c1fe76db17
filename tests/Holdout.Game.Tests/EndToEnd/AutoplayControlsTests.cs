/*
 * Checks that the bot can walk the player through the yard while the stored control setting is
 * touch, and that the setting still reads touch afterwards.
 */
using System.Numerics;
using Holdout.Game.Autoplay;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.EndToEnd;

public sealed class AutoplayControlsTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Bot_PlaysWithKeysAndMouse_OnATouchSetUp_WithoutChangingTheStoredChoice()
    {
        // Stored before the scene loads, so the level starts with touch already chosen.
        game.World.Settings.SetInt(LevelControls.SettingsKey, LevelControls.Touch);
        game.World.Scenes.LoadNow("yard");
        game.Sim.Host.Input = new AutoplayBot(game.Sim.World, "yard");
        // Taken before any frame runs with the bot, so all of its movement counts.
        var start = Player.inst.Transform.Position;

        Assert.True(game.RunUntil(() => Vector3.Distance(start, Player.inst.Transform.Position) > 2f, 20f),
            "the bot never moved the player");
        Assert.Equal(LevelControls.Touch, game.World.Settings.GetInt(LevelControls.SettingsKey));
    }
}
