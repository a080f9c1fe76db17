using System.Numerics;
using Holdout.Desktop.Rendering;
using Holdout.Game.Replays;
using Raylib_cs;

namespace Holdout.Desktop.Hosting;

/// <summary>
/// The box that asks for a replay's name. Only characters a file name may safely hold can be typed (letters, digits,
/// spaces, '-' and '_'), up to the library's length; Enter saves, Escape gives up. While it is open the game holds
/// still: the host runs no frames, so the recording has nothing of the typing in it.
/// </summary>
public sealed class ReplayNamePrompt(string initial)
{
    private const float Size = 34f;

    public string Name { get; private set; } = initial;

    /// <summary>Set once Enter ended the prompt with a name to save under.</summary>
    public bool Confirmed { get; private set; }

    /// <summary>Reads this window frame's typing; true once Enter or Escape has ended the prompt.</summary>
    public bool Update()
    {
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            if (c < 128 && ReplayLibrary.IsNameCharacter((char)c) && Name.Length < ReplayLibrary.MaxNameLength) Name += (char)c;
        if ((Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && Name.Length > 0) Name = Name[..^1];
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) return true;
        if ((Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) && ReplayLibrary.SafeName(Name) != null)
        {
            Confirmed = true;
            return true;
        }
        return false;
    }

    public void Draw(FontCache fonts)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 150));
        var box = new Rectangle(w / 2f - 420, h / 2f - 120, 840, 240);
        Raylib.DrawRectangleRounded(box, 0.08f, 8, new Color(28, 30, 38, 245));
        var bold = fonts.Get(Size, true);
        var regular = fonts.Get(Size * 0.7f, false);
        Raylib.DrawTextEx(bold, "SAVE REPLAY AS", new Vector2(box.X + 36, box.Y + 26), Size, FontCache.Spacing, new Color(255, 220, 90, 255));
        var field = new Rectangle(box.X + 36, box.Y + 84, box.Width - 72, 64);
        Raylib.DrawRectangleRec(field, new Color(12, 13, 17, 255));
        var caret = (int)(Raylib.GetTime() * 2) % 2 == 0 ? "_" : " ";
        Raylib.DrawTextEx(bold, Name + caret, new Vector2(field.X + 16, field.Y + 14), Size, FontCache.Spacing, Color.White);
        Raylib.DrawTextEx(regular, "Enter saves   Escape cancels   letters, digits, spaces, - and _", new Vector2(box.X + 36, box.Y + 176),
            Size * 0.7f, FontCache.Spacing, new Color(170, 176, 190, 255));
    }
}
