using Holdout.Engine.Settings;
using Holdout.Game;
using Raylib_cs;

namespace Holdout.Desktop.Hosting;

/// <summary>
/// Puts the stored display options on the window: the start flags before it opens, its size, full screen and frame
/// cap right after, and from then on whatever the options screen (or F11) changes, checked once a frame. Smoothing
/// (MSAA) can only be chosen before the window opens, so a change to it shows from the next start.
/// </summary>
internal sealed class WindowDisplay
{
    private readonly SettingsStore settings;
    private DisplayChoice applied;
    private int windowedWidth, windowedHeight;

    public WindowDisplay(SettingsStore settings)
    {
        this.settings = settings;
        applied = GameOptions.ReadDisplay(settings);
        (windowedWidth, windowedHeight) = applied.Size;
    }

    /// <summary>The choice the window was opened with, and then the last one applied.</summary>
    public DisplayChoice Applied => applied;

    /// <summary>
    /// Flags for opening the window. A hidden test window often renders in software, where MSAA costs most of the
    /// frame, so it goes without.
    /// </summary>
    public ConfigFlags StartFlags(bool hidden)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (applied.VSync) flags |= ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        else if (applied.AntiAliasing) flags |= ConfigFlags.Msaa4xHint;
        return flags;
    }

    public (int Width, int Height) StartSize => (windowedWidth, windowedHeight);

    /// <summary>Right after the window opened: the size that fits the screen, full screen if chosen, the frame cap.</summary>
    public void ApplyAtStart()
    {
        SetWindowedSize(applied.Size);
        if (applied.FullScreen) EnterFullScreen();
        // Set either way: the start flags of an earlier window in the same process linger in raylib.
        SetVSync(applied.VSync);
        Raylib.SetTargetFPS(applied.FrameLimit);
    }

    /// <summary>Once a frame: applies what changed in the store since the last look.</summary>
    public void Update()
    {
        var want = GameOptions.ReadDisplay(settings);
        if (want == applied) return;
        var was = applied;
        applied = want;
        if (want.SizeIndex != was.SizeIndex)
        {
            if (IsFullScreen) (windowedWidth, windowedHeight) = Fit(want.Size);
            else SetWindowedSize(want.Size);
        }
        if (want.FullScreen != IsFullScreen)
        {
            if (want.FullScreen) EnterFullScreen();
            else LeaveFullScreen();
        }
        if (want.VSync != was.VSync) SetVSync(want.VSync);
        if (want.FrameLimit != was.FrameLimit) Raylib.SetTargetFPS(want.FrameLimit);
    }

    /// <summary>F11 or Alt+Enter: the other mode, stored, so the options screen shows it and the next start keeps it.</summary>
    public void ToggleFullScreen() =>
        GameOptions.Write(settings, GameOptions.DisplayMode, IsFullScreen ? GameOptions.Windowed : GameOptions.BorderlessFullScreen);

    private static void SetVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // Borderless on the current monitor: no mode switch, so alt-tabbing stays quick.
    private void EnterFullScreen()
    {
        if (IsFullScreen) return;
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
        Raylib.ToggleBorderlessWindowed();
    }

    private void LeaveFullScreen()
    {
        if (!IsFullScreen) return;
        Raylib.ToggleBorderlessWindowed();
        Raylib.SetWindowSize(windowedWidth, windowedHeight);
    }

    private void SetWindowedSize((int Width, int Height) size)
    {
        (windowedWidth, windowedHeight) = Fit(size);
        if (!IsFullScreen) Raylib.SetWindowSize(windowedWidth, windowedHeight);
    }

    /// <summary>A size no larger than the monitor the window is on (a 2560x1440 choice on a 1920x1080 screen).</summary>
    private static (int, int) Fit((int Width, int Height) size)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return size;
        return (Math.Min(size.Width, mw), Math.Min(size.Height, mh));
    }
}
