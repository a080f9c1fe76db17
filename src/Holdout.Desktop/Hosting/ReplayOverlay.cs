using System.Globalization;
using System.Numerics;
using Holdout.Desktop.Rendering;
using Holdout.Game.Replays;
using Raylib_cs;

namespace Holdout.Desktop.Hosting;

/// <summary>The strip along the bottom of a replay: level, time, speed, pause and the keys that work it.</summary>
public sealed class ReplayOverlay(ReplayPlayback playback)
{
    private const float Size = 22f;

    private string shown = "";
    private int shownSecond = -1;
    private float shownSpeed;
    private bool shownPaused, shownEnd;

    public float Speed { get; set; } = 1f;
    public bool Paused { get; set; }

    public void Draw(FontCache fonts)
    {
        var second = (int)playback.SecondsPlayed;
        var end = playback.AtEnd;
        // Rebuilt when something on it changes: once a second of game time, not every frame.
        if (second != shownSecond || Speed != shownSpeed || Paused != shownPaused || end != shownEnd)
        {
            (shownSecond, shownSpeed, shownPaused, shownEnd) = (second, Speed, Paused, end);
            var r = playback.Replay;
            var state = end ? "END OF REPLAY" : Paused ? "PAUSED" : "";
            shown = string.Create(CultureInfo.InvariantCulture,
                $"REPLAY  {r.Level}  {Clock(second)} / {Clock((int)r.Seconds)}  {Speed:0.##}x  {state}    Space pause   Left/Right speed   . step   Esc leave");
        }
        var font = fonts.Get(Size, true);
        var box = Raylib.MeasureTextEx(font, shown, Size, FontCache.Spacing);
        // Along the bottom, where the HUD leaves the middle free.
        var x = (Raylib.GetScreenWidth() - box.X) / 2f;
        var y = Raylib.GetScreenHeight() - box.Y - 16;
        Raylib.DrawRectangle((int)x - 14, (int)y - 6, (int)box.X + 28, (int)box.Y + 12, new Color(0, 0, 0, 180));
        Raylib.DrawTextEx(font, shown, new Vector2(x, y), Size, FontCache.Spacing, new Color(255, 220, 90, 255));
    }

    private static string Clock(int seconds) => $"{seconds / 60}:{seconds % 60:00}";
}
