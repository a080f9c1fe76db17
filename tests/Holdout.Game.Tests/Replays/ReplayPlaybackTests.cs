using Holdout.Game.Replays;
using Holdout.Game.Scenes;
using Holdout.Game.Tests.EndToEnd;

namespace Holdout.Game.Tests.Replays;

/// <summary>A recorded run played into a fresh world is the same game: the same result line and the same world, exactly.</summary>
public sealed class ReplayPlaybackTests
{
    private const int ScriptedFrames = 60 * 50;

    [Theory]
    [InlineData("yard", 3)]
    [InlineData("docks", 11)]
    [InlineData("foundry", 29)]
    public void ScriptedRun_PlaysBackInAFreshWorld_ToTheSameResultLineAndWorldState(string level, int seed)
    {
        var session = new ReplaySession(seed);
        session.World.Scenes.LoadNow(level);
        var start = ReplaySession.WorldState(session.World);
        for (var f = 0; f < ScriptedFrames && !RunSummary.LevelIsOver; f++)
        {
            ReplaySession.Drive(session.Sim.Input, f);
            session.Sim.Frame();
        }
        session.Recorder.Finish();
        var recordedLine = RunSummary.ResultLine(session.World);
        var recordedState = ReplaySession.WorldState(session.World);
        var replay = Assert.Single(session.Finished);
        // The script has to have played a game worth checking: the player went somewhere and a wave came.
        Assert.NotEqual(start, recordedState);
        Assert.Contains("enemy ", recordedState);

        var (world, playback) = ReplaySession.PlayInFreshWorld(replay);
        var line = playback.RunToResult();

        Assert.Equal(recordedLine, replay.Result);
        Assert.Equal(recordedLine, line);
        Assert.Equal(recordedState, ReplaySession.WorldState(world));
    }

    [Fact]
    public void LevelStartedFromTheMenuAfterAnotherLevel_PlaysBackExactly_WithTheWeaponsItCarriedIn()
    {
        using var game = new GameFixture();
        var fixture = new ReplaySession((game.Sim, game.Assets), GameFixture.ShippedContent);
        var sim = game.Sim;
        // The first level is only the road here: it is not what gets replayed, so it may be won by any means.
        game.PlayFromMenu(0);
        game.WinLevel();
        Assert.True(sim.RunUntil(() => fixture.World.ActiveScene?.Name == MenuScene.Name, 10f));
        sim.Frames(3);
        // What the shop and the fights of the first level leave on the pistol carries into the next one.
        var pistol = WeaponManager.baseWeapons[0];
        pistol.Upgrade();
        pistol.curAmmoInClip = 3;
        pistol.curAmmo = 20;
        // After a win the menu opens on the level select.
        game.Click(game.Menu.levelButtons[1].SceneObject);
        Assert.True(sim.RunUntil(() => game.SceneName == game.Assets.Levels[1].sceneName, 3f));
        for (var f = 0; f < 60 * 30; f++)
        {
            ReplaySession.Drive(sim.Input, f);
            sim.Frame();
        }
        var replay = fixture.Recorder.SoFar()!;
        var recordedState = ReplaySession.WorldState(fixture.World);
        Assert.True(replay.Clock.EndOfFrameAdvance > 0 && replay.Clock.FrameCount > 100, "the level began in the middle of a session");
        Assert.Equal((3, 20, 1), (replay.Weapons[0].CurAmmoInClip, replay.Weapons[0].CurAmmo, replay.Weapons[0].NextUpgradeIndex));

        var (world, playback) = ReplaySession.PlayInFreshWorld(replay);
        Assert.Equal(replay.Result, playback.RunToResult());
        while (playback.Frame()) { }

        Assert.Equal(recordedState, ReplaySession.WorldState(world));
    }

    [Fact]
    public void ReplayWrittenToDiskAndReadBack_PlaysTheSameGame()
    {
        var session = new ReplaySession(seed: 4);
        session.World.Scenes.LoadNow("yard");
        for (var f = 0; f < 60 * 20; f++)
        {
            ReplaySession.Drive(session.Sim.Input, f);
            session.Sim.Frame();
        }
        session.Recorder.Finish();
        var state = ReplaySession.WorldState(session.World);
        var path = Path.Combine(Directory.CreateTempSubdirectory("holdout-replay-").FullName, "run.replay");
        ReplayFile.Write(session.Finished[0], path);

        var (world, playback) = ReplaySession.PlayInFreshWorld(ReplayFile.Read(path));
        while (playback.Frame()) { }

        Assert.Equal(state, ReplaySession.WorldState(world));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void BotRun_ReplaysWithoutTheBot_EvenWhenThePlayerChoseTouchControls()
    {
        // The bot plays with keys and mouse whatever is stored; the replay has to start the level the way it played.
        var settings = new Engine.Settings.SettingsStore();
        settings.SetInt(LevelControls.SettingsKey, LevelControls.Touch);
        Replay? replay = null;
        string? botState = null;
        var record = Autoplay.AutoplayRun.Play(GameFixture.ShippedContent, "yard", seed: 6, maxSeconds: 40, settings: settings,
            afterFrame: (world, _) => botState = ReplaySession.WorldState(world), recorded: r => replay = r);

        Assert.NotNull(record);
        Assert.NotNull(replay);
        var (world, playback) = ReplaySession.PlayInFreshWorld(replay!);
        while (playback.Frame()) { }

        Assert.Contains("enemy ", botState);
        Assert.Equal(botState, ReplaySession.WorldState(world));
    }
}
