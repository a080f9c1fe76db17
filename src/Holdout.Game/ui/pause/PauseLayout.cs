using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using static Holdout.Game.Scenes.UiBuilder;

namespace Holdout.Game.Scenes;

/// <summary>
/// Builds a level's pause panel on its own canvas over everything else of the level, the fade included: a dark
/// backdrop that takes every click meant for the game below, the panel with RESUME, RESTART LEVEL, OPTIONS and QUIT
/// TO MENU and a hint column beside them, the on-screen pause button for touch controls (a key hint otherwise), and
/// the options panel it opens.
/// </summary>
public static class PauseLayout
{
    public const string CanvasName = "Pause";
    /// <summary>
    /// Over the screen fade too: a pause in the level's first half second would otherwise sit under the half-dark
    /// fade, which holds still with everything else.
    /// </summary>
    public const int SortOrder = PresentationSetup.FadeSortOrder + 10;

    /// <summary>The options open over the pause panel.</summary>
    public const int OptionsSortOrder = SortOrder + 10;
    public const string PanelName = "PausePanel";
    public const string PauseButtonName = "PauseButton";
    public const string EscapeNote = "at any time, at once";

    private static readonly Color Backdrop = new(0.01f, 0.012f, 0.02f, 0.62f);
    private static readonly Vector2 ButtonSize = new(500, 100);

    public static PauseMenu Build(Scene scene, bool touchControls)
    {
        var root = Canvas(CanvasName, SortOrder);
        var menu = root.AddComponent<PauseMenu>();

        var panel = Fill(root, PanelName);
        panel.AddComponent<Image>().Color = Backdrop; // takes the pointer: nothing under the pause is clickable
        var plate = RoundedPanel(panel, "Plate", Center, Vector2.Zero, new Vector2(1000, 690), UiBuilder.Panel).SceneObject;
        Label(plate, "Title", "PAUSED", 88, TopCenter, new Vector2(0, 40), new Vector2(900, 110)).Bold = true;

        const float left = -150f, hintX = 130f;
        var y = -140f;
        Button(plate, "ResumeButton", "RESUME", 44, Center, new Vector2(left, y), ButtonSize, menu.Resume, AccentFace)
            .SceneObject.AddComponent<DefaultFocus>();
        // B goes back to the game, as it goes back a screen everywhere else.
        panel.AddComponent<BackAction>().OnBack.AddListener(menu.Resume);
        Hint(plate, "ResumeHint", MiddleLeft, new Vector2(490 + hintX, y), "P", "START", action: GameAction.Pause);
        y += 120;
        Button(plate, "RestartButton", "RESTART LEVEL", 44, Center, new Vector2(left, y), ButtonSize, menu.RestartLevel);
        y += 120;
        menu.optionsButton = Button(plate, "OptionsButton", "OPTIONS", 44, Center, new Vector2(left, y), ButtonSize, menu.OpenOptions).SceneObject;
        y += 120;
        Button(plate, "QuitButton", "QUIT TO MENU", 44, Center, new Vector2(left, y), ButtonSize, menu.QuitToMenu);
        // Escape never waited for the panel: say so where the player looks for the way out.
        var escape = RoundedPanel(plate, "EscapeKey", MiddleLeft, new Vector2(490 + hintX, y), new Vector2(76, 48), HintPlate).SceneObject;
        FillLabel(escape, "Label", "Esc", 28).Bold = true;
        Label(plate, "EscapeNote", EscapeNote, 28, MiddleLeft, new Vector2(490 + hintX + 92, y), new Vector2(260, 60),
            TextAlignment.Left, MutedText);

        menu.panel = panel;
        panel.SetActive(false);

        if (touchControls)
        {
            var button = Button(root, PauseButtonName, "II", 52, TopRight, new Vector2(-40, 36), new Vector2(120, 120), menu.Pause, UiBuilder.Panel);
            // Not a stop for the keys' focus: it would pull the focus off the between-waves buttons (P and Start pause).
            button.Navigable = false;
            menu.pauseButton = button.SceneObject;
        }
        else
        {
            // With keys or a pad, the way to pause is named in the corner instead.
            var corner = Node(root, "PauseHint", TopRight, new Vector2(-40, 40), new Vector2(300, 56));
            Hint(corner, "Key", MiddleRight, new Vector2(-150, 0), "P", "START", action: GameAction.Pause);
            Label(corner, "Caption", "PAUSE", 30, MiddleRight, Vector2.Zero, new Vector2(140, 56), TextAlignment.Left, MutedText);
            menu.pauseButton = corner;
        }

        // The whole panel works in a paused world, the buttons' own feedback included.
        MarkRunsWhilePaused(root);
        scene.Add(root);

        var options = OptionsLayout.BuildOnCanvas(scene, OptionsSortOrder);
        MarkRunsWhilePaused(options.root);
        menu.options = options;
        return menu;
    }

    /// <summary>Every component of the hierarchy keeps its updates during a pause.</summary>
    public static void MarkRunsWhilePaused(SceneObject top)
    {
        foreach (var c in top.Components) c.RunsWhilePaused = true;
        foreach (var child in top.Transform.Children) MarkRunsWhilePaused(child.SceneObject);
    }
}
