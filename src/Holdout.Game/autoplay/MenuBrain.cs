namespace Holdout.Game.Autoplay;

/// <summary>
/// The bot in the main menu: opens the level select and picks its level (the one it was given, else the first
/// unlocked one not yet won, else the last one), by clicking the buttons as a player would.
/// </summary>
internal sealed class MenuBrain
{
    /// <summary>If a click did not lead anywhere (a fade, a slow load), try again after this long.</summary>
    private const float RetrySeconds = 3f;

    private readonly AutoplayBot bot;
    private readonly string? level;
    private float chosenAt = float.NegativeInfinity;

    public MenuBrain(AutoplayBot bot, string? level)
    {
        this.bot = bot;
        this.level = level;
    }

    public void Reset() => chosenAt = float.NegativeInfinity;

    public void Think(MenuUI menu)
    {
        bot.Activity = "in the menu";
        if (bot.Time - chosenAt < RetrySeconds) return;
        if (!menu.playScreen.ActiveInHierarchy)
        {
            if (!menu.menuScreen.ActiveInHierarchy) bot.ClickNamed("BackButton");
            else bot.ClickNamed("PlayButton");
            return;
        }
        var pick = Pick(menu);
        if (pick < 0 || pick >= menu.levelButtons.Length) return;
        if (bot.Click(menu.levelButtons[pick].SceneObject)) chosenAt = bot.Time;
    }

    private int Pick(MenuUI menu)
    {
        var levels = menu.levels;
        var settings = bot.World.Settings;
        int firstOpen = -1, lastOpen = -1;
        for (var i = 0; i < levels.Length && i < menu.levelButtons.Length; i++)
        {
            var locked = menu.levelButtons[i].SceneObject.Transform.Find(MenuUI.LockedChild)?.SceneObject.ActiveSelf ?? false;
            if (locked) continue;
            if (level != null && levels[i].sceneName == level) return i;
            lastOpen = i;
            if (firstOpen < 0 && settings.GetInt(MenuUI.CompletionKey(levels[i].sceneName)) == 0) firstOpen = i;
        }
        return firstOpen >= 0 ? firstOpen : lastOpen;
    }
}
