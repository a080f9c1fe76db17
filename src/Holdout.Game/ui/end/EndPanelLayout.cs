using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game;
using static Holdout.Game.Scenes.UiBuilder;

namespace Holdout.Game.Scenes;

/// <summary>
/// Builds the end panel on its own canvas over the HUD and the shop (the pause panel still opens above it): a dim
/// backdrop, the plate with the end text, the level's name, four figures (time, kills, money earned, accuracy), the
/// seconds until the menu, and the button row with CONTINUE.
/// </summary>
public static class EndPanelLayout
{
    public const string CanvasName = "EndPanel";
    public const int SortOrder = 40;
    public const string PanelName = "EndPanel";

    public static readonly Vector2 PlateSize = new(1240, 700);

    private static readonly Color Backdrop = new(0.01f, 0.012f, 0.02f, 0.55f);
    // Nearly opaque, unlike the HUD's panels: the weapon bar and banners under it must not show through the figures.
    private static readonly Color PlateColor = new(0.06f, 0.07f, 0.09f, 0.97f);
    private static readonly Color FigureWell = new(0.12f, 0.13f, 0.17f, 0.95f);

    /// <summary>Adds the panel, hidden, and gives the HUD its end text from it.</summary>
    public static EndPanel Build(Scene scene, GameUI ui)
    {
        var root = Canvas(CanvasName, SortOrder);
        var end = root.AddComponent<EndPanel>();

        var panel = Fill(root, PanelName);
        panel.AddComponent<Image>().Color = Backdrop; // takes the pointer: the HUD's buttons below are done
        var plate = RoundedPanel(panel, "Plate", Center, Vector2.Zero, PlateSize, PlateColor).SceneObject;

        var title = Label(plate, "EndText", "", 120, TopCenter, new Vector2(0, 30), new Vector2(PlateSize.X - 80, 150));
        title.Bold = true;
        title.Shadow = true;
        end.titleText = title;
        ui.endGameText = title;
        end.levelText = Label(plate, "LevelName", "", 40, TopCenter, new Vector2(0, 180), new Vector2(PlateSize.X - 80, 56), color: MutedText);

        const float figureW = 260f, figureH = 190f, gap = 24f;
        var x0 = -(4 * figureW + 3 * gap) / 2 + figureW / 2;
        end.timeText = Figure(plate, "Time", "TIME", x0);
        end.killsText = Figure(plate, "Kills", "KILLS", x0 + (figureW + gap));
        end.moneyText = Figure(plate, "MoneyEarned", "EARNED", x0 + 2 * (figureW + gap));
        end.accuracyText = Figure(plate, "Accuracy", "ACCURACY", x0 + 3 * (figureW + gap));

        end.returnText = Label(plate, "ReturnNote", "", 30, BottomCenter, new Vector2(0, -160), new Vector2(PlateSize.X - 80, 44), color: MutedText);
        end.buttonRow = Node(plate, "Buttons", BottomCenter, new Vector2(0, -36), new Vector2(PlateSize.X - 80, EndPanel.ButtonSize.Y));
        var flow = end;
        end.AddButton(EndPanel.ContinueButtonName, "CONTINUE", () => GameManager.inst.In(flow)?.ReturnToMenu(), AccentFace)
            .SceneObject.AddComponent<DefaultFocus>();
        var replays = Replays.ReplayRequests.Of(scene.World);
        if (replays.Offered) end.AddButton(Replays.ReplayRequests.SaveButtonName, Replays.ReplayRequests.SaveButtonCaption, () => replays.SaveRequested?.Invoke());

        end.panel = panel;
        panel.SetActive(false);
        ui.endPanel = end;
        scene.Add(root);
        return end;

        Text Figure(SceneObject parent, string name, string caption, float x)
        {
            var well = RoundedPanel(parent, name, Center, new Vector2(x, 10), new Vector2(figureW, figureH), FigureWell).SceneObject;
            Label(well, "Caption", caption, 30, TopCenter, new Vector2(0, 18), new Vector2(figureW - 20, 44), color: MutedText);
            var value = Label(well, "Value", "", 64, BottomCenter, new Vector2(0, -22), new Vector2(figureW - 20, 96));
            value.Bold = true;
            return value;
        }
    }
}
