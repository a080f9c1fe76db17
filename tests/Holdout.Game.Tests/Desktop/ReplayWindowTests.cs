/*
 * Checks recording, saving and replaying a run around the desktop host. The first test drives
 * frames without a window and follows the check point file from its writing to its removal. The
 * other two use a hidden window: one presses the end panel's save button in mid-run and sees the
 * game clock stop, the other plays a recorded session back and compares the worlds. Weapons and
 * the run summary are state shared by the whole process, so they are reset before a world is built
 * for recording or playback.
 */
using Holdout.Desktop;
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Replays;
using Holdout.Engine.Core;
using Holdout.Engine.Settings;
using Holdout.Game.Replays;
using Holdout.Game.Scenes;
using Holdout.Game.Tests.EndToEnd;

namespace Holdout.Game.Tests.Desktop;

/// <summary>Saving the run from the window: the name prompt holds the game still, and the end panel offers SAVE REPLAY.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("holdout-replaywindow-").FullName;

    /// <summary>
    /// Puts the shared weapon state back for whichever test follows. A folder that cannot be
    /// deleted yet is left behind rather than failing a test that has passed.
    /// </summary>
    public void Dispose()
    {
        WeaponManager.StartNewRun();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void CheckPoint_WrittenBesideTheFrames_HoldsTheRunSoFar_AndIsGoneOnceTheRunIsKept()
    {
        WeaponManager.StartNewRun();
        RunSummary.Reset();
        var settingsPath = Path.Combine(folder, "settings.json");
        var world = new World(new SettingsStore(settingsPath), seed: 1);
        var assets = GameScenes.Prepare(world, GameFixture.ShippedContent);
        var options = CommandLineOptions.Parse([], out _);
        var recording = RunRecording.Attach(world, assets, GameFixture.ShippedContent, options, settingsPath);
        // With no interval to wait out, the check point is due as soon as it is asked for.
        recording.CheckPointInterval = 0;
        world.Scenes.LoadNow("yard");
        // The host reads its input through the recording, which is how the frames come to be
        // recorded.
        var host = new Engine.Hosting.HeadlessHost(world, input: recording.Input);
        for (var i = 0; i < 40; i++) host.Frame();

        recording.CheckPointIfDue();
        // Frames go on while it is written: the check point holds the forty before it, not these.
        for (var i = 0; i < 25; i++) host.Frame();
        // Waits for the writing to be done; reading the file before this could find it missing or
        // half written.
        recording.FinishCheckPoint();

        var soFar = ReplayFile.Read(recording.Library!.InProgressPath);
        Assert.Equal("yard", soFar.Level);
        Assert.Equal(40, soFar.FrameCount);
        // Finishing the run stores it among the recent replays, after which the in-progress file
        // has no more use and must be gone.
        recording.Finish();
        recording.Dispose();
        Assert.False(File.Exists(recording.Library.InProgressPath), "the check point outlived the run it was kept for");
        var kept = Assert.Single(Directory.GetFiles(recording.Library.RecentFolder));
        // The kept replay has the whole run, 40 + 25 frames, although the check point stopped at
        // 40.
        Assert.Equal(65, ReplayFile.Read(kept).FrameCount);
    }

    [WindowFact]
    public void NamePrompt_HoldsTheGameStill_WhileTheEndPanelOffersSaveReplay()
    {
        WeaponManager.StartNewRun();
        RunSummary.Reset();
        var settingsPath = Path.Combine(folder, "settings.json");
        var world = new World(new SettingsStore(settingsPath), seed: 1);
        var assets = GameScenes.Prepare(world, GameFixture.ShippedContent);
        // The frame limit ends a run that would otherwise wait at the prompt for a name nobody
        // types; the screenshot shows that the window was still drawing then.
        var options = CommandLineOptions.Parse(["--frames", "30", "--screenshot", Path.Combine(folder, "prompt.png")], out _);
        using var recording = RunRecording.Attach(world, assets, GameFixture.ShippedContent, options, settingsPath);
        using var host = new WindowHost(world, options, hidden: true);
        // The recording sits between device and game: it reads the window's devices, and the host
        // in turn reads from the recording.
        recording.Input.Inner = host.DeviceInput;
        host.InputOverride = recording.Input;
        host.Recording = recording;
        var requests = ReplayRequests.Of(world);
        requests.Offered = true;
        requests.SaveRequested = host.RequestSaveReplay;
        world.Scenes.LoadNow("yard");
        // Stays at -1 if the handler never reaches its tenth frame, which the check after the run
        // would show.
        var framesAtAsk = -1;
        host.FrameStarting += () =>
        {
            // Ten frames in, the end panel's button asks for a name; no frame of the game may run after that.
            if (world.Clock.FrameCount == 10)
            {
                framesAtAsk = world.Clock.FrameCount;
                EndPanel.inst.Buttons.Single(b => b.SceneObject.Name == ReplayRequests.SaveButtonName).OnClick.Invoke();
            }
        };

        host.Run();

        Assert.Equal(10, framesAtAsk);
        // The click comes at the start of the frame that begins at count 10. That frame still
        // completes and makes it 11; the remaining window frames, up to 30, leave the clock alone.
        Assert.Equal(11, world.Clock.FrameCount);
        Assert.True(File.Exists(Path.Combine(folder, "prompt.png")), "the window went on drawing while it asked");
    }

    [WindowFact]
    public void ReplayInTheWindow_PlaysTheRecordedFramesToTheSameWorld()
    {
        // Recorded without a window from scripted input, so the replay below is compared across
        // two different hosts.
        var session = new Tests.Replays.ReplaySession(seed: 9);
        session.World.Scenes.LoadNow("yard");
        for (var f = 0; f < 90; f++)
        {
            Tests.Replays.ReplaySession.Drive(session.Sim.Input, f);
            session.Sim.Frame();
        }
        session.Recorder.Finish();
        // Taken before the shared state is reset and a second world is built, while the recorded
        // world is still as its last frame left it.
        var recorded = Tests.Replays.ReplaySession.WorldState(session.World);
        var replay = session.Finished[0];

        WeaponManager.StartNewRun();
        RunSummary.Reset();
        // Settings and seed both come from the replay, because the same input leads to the same
        // world only from the same start.
        var world = new World(ReplayPlayback.SettingsFor(replay), seed: replay.Seed);
        var assets = GameScenes.Prepare(world, GameFixture.ShippedContent);
        // A second and a half of game time at 8x, with room to spare: the window holds the last frame after the end.
        var options = CommandLineOptions.Parse(["--frames", "40"], out _);
        using var host = new WindowHost(world, options, hidden: true) { ReplayStartSpeed = 8f };
        var playback = new ReplayPlayback(world, assets, replay);
        host.RunReplay(playback);

        Assert.True(playback.AtEnd, $"played {playback.FramesPlayed} of {replay.FrameCount} frames");
        Assert.Equal(recorded, Tests.Replays.ReplaySession.WorldState(world));
    }
}
