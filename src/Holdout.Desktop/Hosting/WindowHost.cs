using System.Diagnostics;
using Holdout.Desktop.Audio;
using Holdout.Desktop.Platform;
using Holdout.Desktop.Rendering;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Raylib_cs;

namespace Holdout.Desktop.Hosting;

/// <summary>
/// The real window: the loop on the wall clock, drawing, sound, the display options, and the window's own keys (F2 physics view, F3 statistics, F11 or
/// Alt+Enter fullscreen, F12 screenshot).
/// </summary>
public sealed class WindowHost : IDisposable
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
    private readonly RaylibAudio? audio;
    private bool captureThisFrame;
    private bool screenshotRequested;
    private float drawSeconds;
    private readonly WindowDisplay display;

    public WindowHost(World world, CommandLineOptions options) : this(world, options, hidden: false) { }

    /// <summary>A hidden window still draws and reads back: the window tests use one.</summary>
    internal WindowHost(World world, CommandLineOptions options, bool hidden)
    {
        this.world = world;
        this.options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        display = new WindowDisplay(world.Settings);
        Raylib.SetConfigFlags(display.StartFlags(hidden));
        var (width, height) = display.StartSize;
        Raylib.InitWindow(width, height, "Holdout");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        display.ApplyAtStart();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        fonts = new FontCache(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), world.Log);
        renderer = new SceneRenderer(textures);
        ui = new UIRenderer(textures, fonts);
        audio = RaylibAudio.Open(world.Log);
        AudioListener.SetOutput(world, audio);
        world.Draw += DrawFrame;
    }

    /// <summary>Where the game's input comes from instead of the keyboard and mouse (the autoplay bot); the window's own keys still work.</summary>
    public IInputSource? InputOverride { get; set; }

    /// <summary>Whether a sound device is playing the game's sounds.</summary>
    public bool HasSound => audio != null;

    public int Run()
    {
        var frames = 0;
        var limit = options.Frames ?? int.MaxValue;
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && frames < limit)
        {
            var dt = Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
            if (frames == 0) dt = 0;
            HandleWindowKeys();
            display.Update();
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            captureThisFrame = options.ScreenshotPath != null && frames == limit - 1;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(dt, InputOverride ?? input);
            audio?.Update();
            stats.Record(Raylib.GetFrameTime(), drawSeconds, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            frames++;
        }
        return 0;
    }

    private void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) display.ToggleFullScreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F2)) physicsDebug.Visible = !physicsDebug.Visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) stats.Visible = !stats.Visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) screenshotRequested = true;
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
        stats.Draw(fonts, renderer.DrawnMeshes, renderer.DrawnParticles, ui.DrawnElements, audio?.PlayingVoices ?? 0, scene?.ObjectCount ?? 0);
        // The last frame is also the one in which the game asked to quit.
        if (captureThisFrame || (options.ScreenshotPath != null && world.QuitRequested)) world.Log.Info($"screenshot saved to {Screenshots.Save(options.ScreenshotPath!)}");
        if (screenshotRequested)
        {
            screenshotRequested = false;
            try
            {
                world.Log.Info($"screenshot saved to {Screenshots.Save(Screenshots.TimestampedPath(DateTime.Now))}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                world.Log.Info($"screenshot could not be saved: {e.Message}");
            }
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        world.Draw -= DrawFrame;
        AudioListener.SetOutput(world, null);
        audio?.Dispose();
        fonts.Dispose();
        textures.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
