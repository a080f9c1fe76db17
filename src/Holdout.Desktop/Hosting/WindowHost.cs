using Holdout.Desktop.Platform;
using Holdout.Desktop.Rendering;
using Holdout.Engine.Core;
using Raylib_cs;

namespace Holdout.Desktop.Hosting;

/// <summary>The real window: the loop on the wall clock, drawing, and the window's own keys.</summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>A stall (a drag of the window, a breakpoint) counts as at most this long.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly World world;
    private readonly CommandLineOptions options;
    private readonly RaylibInput input = new();
    private readonly SceneRenderer renderer;
    private bool captureThisFrame;

    public WindowHost(World world, CommandLineOptions options)
    {
        this.world = world;
        this.options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Holdout");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        renderer = new SceneRenderer();
        world.Draw += DrawFrame;
    }

    public int Run()
    {
        var frames = 0;
        var limit = options.Frames ?? int.MaxValue;
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && frames < limit)
        {
            var dt = Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
            if (frames == 0) dt = 0;
            captureThisFrame = options.ScreenshotPath != null && frames == limit - 1;
            world.RunFrame(dt, input);
            frames++;
        }
        return 0;
    }

    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        if (world.ActiveScene != null) renderer.Draw(world.ActiveScene);
        if (captureThisFrame) SaveScreenshot(options.ScreenshotPath!);
        Raylib.EndDrawing();
    }

    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        world.Log.Info($"screenshot saved to {full}");
    }

    public void Dispose()
    {
        world.Draw -= DrawFrame;
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
