using System.Diagnostics;
using Holdout.Desktop.Audio;
using Holdout.Desktop.Platform;
using Holdout.Desktop.Rendering;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Holdout.Game.Replays;
using Raylib_cs;

namespace Holdout.Desktop.Hosting;

/// <summary>
/// The real window: the loop on the wall clock, drawing, sound, the display options, and the window's own keys (F2 physics view, F3 statistics, F11 or
/// Alt+Enter fullscreen, F12 screenshot).
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    /// <summary>A stall (a drag of the window, a breakpoint) counts as at most this long.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly World world;
    private readonly CommandLineOptions options;
    private readonly RaylibInput input = new();
    private readonly TextureCache textures = new();
    private readonly FontCache fonts;
    private readonly SceneRenderer renderer;
    private readonly UIRenderer ui;
    private readonly StatsOverlay stats = new();
    private readonly PhysicsDebugOverlay physicsDebug = new();
    private readonly NoticeOverlay notice = new();
    private readonly RaylibAudio? audio;
    private bool captureThisFrame;
    private bool screenshotRequested;
    private bool screenshotTaken;
    private int settingsProblemsShown;
    private float drawSeconds;
    private readonly WindowDisplay display;
    private ReplayOverlay? replayOverlay;
    private ReplayNamePrompt? namePrompt;
    private bool namePromptWanted;

    public WindowHost(World world, CommandLineOptions options) : this(world, options, hidden: false) { }

    /// <summary>A hidden window still draws and reads back: the window tests use one.</summary>
    internal WindowHost(World world, CommandLineOptions options, bool hidden)
    {
        this.world = world;
        this.options = options;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            throw new WindowUnavailableException(WindowUnavailableException.NoNativeLibrary, e);
        }
        // raylib crashes the whole process when it finds no display to open a window on: say so before it tries.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("there is no display to open the window on (DISPLAY is not set); --headless runs without one");
        display = new WindowDisplay(world.Settings);
        Raylib.SetConfigFlags(display.StartFlags(hidden));
        var (width, height) = display.StartSize;
        Raylib.InitWindow(width, height, "Holdout");
        // A display that is there but will not give an OpenGL 3.3 context is caught before this by the program's
        // probe (raylib dies in native code on it); a host built without the probe (the tests) gets this message.
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException(WindowUnavailableException.NoWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        display.ApplyAtStart();
        world.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        fonts = new FontCache(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), world.Log);
        renderer = new SceneRenderer(textures);
        ui = new UIRenderer(textures, fonts);
        audio = RaylibAudio.Open(world.Log);
        world.Audio.Output = audio;
    }

    /// <summary>Called at the top of each frame, before the world's update: runs that end themselves check here.</summary>
    public event Action? FrameStarting;

    /// <summary>The recording of this session's level runs, for F9 and the end panel's SAVE REPLAY; none when not recording.</summary>
    public Replays.RunRecording? Recording { get; set; }

    /// <summary>The window's keyboard, mouse, touches and pad.</summary>
    public IInputSource DeviceInput => input;

    /// <summary>Where the game's input comes from instead of the keyboard and mouse (the autoplay bot); the window's own keys still work.</summary>
    public IInputSource? InputOverride { get; set; }

    /// <summary>
    /// Every frame moves the world by this much instead of the wall clock's time: the render bench draws the same
    /// frames as the headless runs however slow the display is.
    /// </summary>
    internal float? FixedFrameTime { get; set; }

    /// <summary>The world's renderer, for the window tests to see which path it took.</summary>
    internal SceneRenderer Renderer => renderer;

    /// <summary>Seconds the last frame spent in the scene and UI renderers, issuing the draws.</summary>
    internal float DrawSeconds => drawSeconds;

    /// <summary>Whether a sound device is playing the game's sounds.</summary>
    public bool HasSound => audio != null;

    /// <summary>Why the screenshot asked for on the command line is not there, or null when it was saved.</summary>
    public string? ScreenshotProblem { get; private set; }

    /// <summary>The notice on show at the top of the window, or null.</summary>
    public string? Notice => notice.Shown;

    public int Run()
    {
        var frames = 0;
        var limit = options.Frames ?? int.MaxValue;
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && frames < limit)
        {
            var dt = FixedFrameTime ?? Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
            if (frames == 0) dt = 0;
            HandleWindowKeys();
            display.Update();
            captureThisFrame = options.ScreenshotPath != null && frames == limit - 1;
            if (AskForReplayName(dt))
            {
                frames++;
                continue;
            }
            world.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Read every frame: the options screen changes it while the game runs.
            renderer.ShadowQuality = ShadowQualitySetting.Read(world.Settings);
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            ShowSettingsProblems();
            notice.Update(dt);
            FrameStarting?.Invoke();
            world.Update(dt, InputOverride ?? input);
            DrawFrame();
            world.EndFrame();
            audio?.Update();
            stats.Record(Raylib.GetFrameTime(), drawSeconds, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            frames++;
        }
        if (options.ScreenshotPath != null && !screenshotTaken && ScreenshotProblem == null)
            ScreenshotProblem = $"no screenshot was saved to {options.ScreenshotPath}: the window closed before the last frame";
        return ScreenshotProblem == null ? 0 : 1;
    }

    /// <summary>The settings store's news (a file kept aside, progress that cannot be saved) goes up as a notice once.</summary>
    private void ShowSettingsProblems()
    {
        var problems = world.Settings.Problems;
        if (problems.Count == settingsProblemsShown) return;
        settingsProblemsShown = problems.Count;
        notice.Show(problems[^1]);
    }

    private void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) display.ToggleFullScreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F2)) physicsDebug.Visible = !physicsDebug.Visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) stats.Visible = !stats.Visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) screenshotRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F9)) RequestSaveReplay();
    }

    /// <summary>Asks for a name to save the level run under (F9, or the end panel's SAVE REPLAY); ignored outside a level run.</summary>
    public void RequestSaveReplay()
    {
        if (Recording?.Recorder.IsRecording == true && Recording.Library != null) namePromptWanted = true;
    }

    /// <summary>
    /// While the name prompt is up, the window draws the game as it stands and runs no frame of it; true for such a
    /// window frame. Saving copies the run up to the frame the prompt opened on.
    /// </summary>
    private bool AskForReplayName(float dt)
    {
        if (namePromptWanted && namePrompt == null && Recording?.Recorder.Level is { } level)
            namePrompt = new ReplayNamePrompt(ReplayLibrary.DefaultName(level, DateTime.UtcNow));
        namePromptWanted = false;
        if (namePrompt == null) return false;
        if (namePrompt.Update())
        {
            if (namePrompt.Confirmed)
                notice.Show(Recording?.SaveCurrent(namePrompt.Name) is { } path
                    ? $"replay saved as {Path.GetFileNameWithoutExtension(path)}"
                    : "the replay could not be saved (see holdout.log)");
            namePrompt = null;
        }
        notice.Update(dt);
        DrawFrame();
        audio?.Update();
        return true;
    }

    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        var scene = world.ActiveScene;
        var started = Stopwatch.GetTimestamp();
        if (scene != null)
        {
            renderer.Draw(scene);
            physicsDebug.Draw(scene);
            ui.Draw(scene);
        }
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        drawSeconds = (float)Stopwatch.GetElapsedTime(started).TotalSeconds;
        replayOverlay?.Draw(fonts);
        namePrompt?.Draw(fonts);
        stats.Draw(fonts, renderer.DrawnMeshes, renderer.DrawnParticles, ui.DrawnElements, audio?.PlayingVoices ?? 0, scene?.ObjectCount ?? 0);
        notice.Draw(fonts);
        // The last frame is also the one in which the game asked to quit.
        if (options.ScreenshotPath != null && !screenshotTaken && (captureThisFrame || world.QuitRequested))
        {
            screenshotTaken = true;
            ScreenshotProblem = SaveScreenshot(options.ScreenshotPath);
        }
        if (screenshotRequested)
        {
            screenshotRequested = false;
            if (SaveScreenshot(Screenshots.TimestampedPath(DateTime.Now)) is { } problem) notice.Show(problem);
        }
        Raylib.EndDrawing();
    }

    /// <summary>Saves the frame and logs where; returns what went wrong, or null.</summary>
    private string? SaveScreenshot(string path)
    {
        try
        {
            world.Log.Info($"screenshot saved to {Screenshots.Save(path)}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = $"screenshot could not be saved to {path}: {e.Message}";
            world.Log.Info(problem);
            return problem;
        }
    }

    public void Dispose()
    {
        world.Audio.Output = null;
        audio?.Dispose();
        fonts.Dispose();
        textures.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
