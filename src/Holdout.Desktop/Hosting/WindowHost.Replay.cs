using Holdout.Game.Replays;
using Raylib_cs;

namespace Holdout.Desktop.Hosting;

/// <summary>Watching a replay: the recorded frames at the viewer's speed, with the viewer's own pause.</summary>
public sealed partial class WindowHost
{
    /// <summary>The speeds the viewer steps through, slowest first.</summary>
    public static readonly float[] ReplaySpeeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];

    /// <summary>The speed a replay starts at, one of <see cref="ReplaySpeeds"/>.</summary>
    public float ReplayStartSpeed { get; set; } = 1f;

    /// <summary>At most this many recorded frames run per drawn frame, so a slow machine at 8x still draws.</summary>
    private const int MaxReplayFramesPerDraw = 64;


    /// <summary>
    /// Plays the replay until the viewer leaves (Escape, or closing the window). Space pauses, Left and Right (or - and
    /// +) change the speed, and while paused Period steps one frame. The viewer's keys never reach the game: it reads
    /// the tape. The window takes the recorded size, so the pointer lands where it landed then. Stretches the recorded
    /// player spent paused pass at once.
    /// </summary>
    public int RunReplay(ReplayPlayback playback)
    {
        replayOverlay = new ReplayOverlay(playback);
        var speed = Math.Max(0, Array.IndexOf(ReplaySpeeds, ReplayStartSpeed));
        var paused = false;
        var owed = 0.0;
        var frames = 0;
        var limit = options.Frames ?? int.MaxValue;
        FitWindow(playback.Replay.ScreenWidth, playback.Replay.ScreenHeight);
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && frames < limit)
        {
            var wall = Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
            HandleWindowKeys();
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
            if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P)) paused = !paused;
            if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd))
                speed = Math.Min(speed + 1, ReplaySpeeds.Length - 1);
            if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract))
                speed = Math.Max(speed - 1, 0);
            var step = paused && Raylib.IsKeyPressed(KeyboardKey.Period);

            if (!paused) owed += wall * ReplaySpeeds[speed];
            var ran = 0;
            // While the recorded player had the game paused, its frames go by at once: the viewer has a pause of their own.
            while (ran < MaxReplayFramesPerDraw && playback.NextFrameTime is { } next && (step || owed >= next || (world.Paused && !paused)))
            {
                if (!world.Paused) owed -= next;
                playback.Frame();
                audio?.Update();
                ran++;
                step = false;
            }
            // Behind by more than a burst: let the debt go rather than race to catch up.
            if (ran == MaxReplayFramesPerDraw) owed = 0;
            if (playback.AtEnd) owed = 0;
            FitWindow(world.Screen.Width, world.Screen.Height);

            captureThisFrame = options.ScreenshotPath != null && frames == limit - 1;
            replayOverlay.Speed = ReplaySpeeds[speed];
            replayOverlay.Paused = paused;
            DrawFrame();
            frames++;
        }
        replayOverlay = null;
        return 0;
    }

    /// <summary>Sizes a window (not a full screen) to what the recorded run had, so its pointer and its UI line up.</summary>
    private static void FitWindow(int width, int height)
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.UndecoratedWindow)) return;
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
    }
}
