/*
 * Checks that the display settings in the store reach the real window, both when it opens and when
 * they change while it runs. Each test writes settings, runs an empty scene for a few frames in a
 * hidden window and uses a frame counter in FrameStarting to sample raylib's window state early,
 * change the store, and sample again some frames later. The samples are compared after the host is
 * disposed.
 */
using Holdout.Desktop;
using Holdout.Desktop.Hosting;
using Holdout.Engine.Core;
using Holdout.Engine.Settings;
using Raylib_cs;

namespace Holdout.Game.Tests.Desktop;

public class WindowDisplayTests
{
    [WindowFact]
    public void StoredWindowSizeAndVsync_ApplyAtStart_AndAChangeInTheStoreReachesTheWindowNextFrame()
    {
        var settings = new SettingsStore();
        GameOptions.Write(settings, GameOptions.WindowSize, 1);
        GameOptions.Write(settings, GameOptions.VSync, 0);
        var world = new World(settings, seed: 1);
        world.Scenes.Register("empty", _ => { });
        var options = CommandLineOptions.Parse(["--frames", "6"], out var error);
        Assert.Null(error);
        (int, int) atStart = default, afterChange = default;
        // Both start at the opposite of what is expected, so a handler that never ran cannot pass
        // the test.
        bool vsyncAtStart = true, vsyncAfter = false;
        var frame = 0;
        Action onFrame = () =>
        {
            frame++;
            // By the second frame the window is open with the stored values; they are read first
            // and only then changed.
            if (frame == 2)
            {
                atStart = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                vsyncAtStart = Raylib.IsWindowState(ConfigFlags.VSyncHint);
                GameOptions.Write(settings, GameOptions.WindowSize, 0);
                GameOptions.Write(settings, GameOptions.VSync, 1);
            }
            // Three frames after the change, which leaves the window time to take it on, and still
            // within the six-frame run.
            if (frame == 5)
            {
                afterChange = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                vsyncAfter = Raylib.IsWindowState(ConfigFlags.VSyncHint);
            }
        };
        using (var host = new WindowHost(world, options, hidden: true))
        {
            host.FrameStarting += onFrame;
            world.Scenes.LoadNow("empty");
            host.Run();
        }

        // Size choice 1 is 1600 by 900 and choice 0 is 1280 by 720, so the two samples cannot be
        // mistaken for each other.
        Assert.Equal((1600, 900), atStart);
        Assert.False(vsyncAtStart);
        Assert.Equal((1280, 720), afterChange);
        Assert.True(vsyncAfter);
    }

    [WindowFact]
    public void StoredFullScreen_OpensBorderlessOverTheMonitor_AndWindowedComesBackAtTheChosenSize()
    {
        var settings = new SettingsStore();
        GameOptions.Write(settings, GameOptions.DisplayMode, GameOptions.BorderlessFullScreen);
        var world = new World(settings, seed: 1);
        world.Scenes.Register("empty", _ => { });
        var options = CommandLineOptions.Parse(["--frames", "8"], out var error);
        Assert.Null(error);
        (bool, int, int) atStart = default, after = default, monitor = default;
        var frame = 0;
        Action onFrame = () =>
        {
            frame++;
            if (frame == 2)
            {
                // The monitor is asked for its size at run time, as it differs between machines.
                // The leading true stands for the borderless flag, so one comparison covers flag
                // and size.
                var m = Raylib.GetCurrentMonitor();
                monitor = (true, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
                atStart = (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                GameOptions.Write(settings, GameOptions.DisplayMode, GameOptions.Windowed);
            }
            // Five frames after the switch back, one before the run ends.
            if (frame == 7) after = (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        };
        using (var host = new WindowHost(world, options, hidden: true))
        {
            host.FrameStarting += onFrame;
            world.Scenes.LoadNow("empty");
            host.Run();
        }

        Assert.Equal(monitor, atStart);
        // No window size was stored here, so windowed mode comes back at the default of 1280 by
        // 720.
        Assert.Equal((false, 1280, 720), after);
    }
}
