/*
 * Assembles the object tree of the options panel and wires each widget to a handler of
 * OptionsPanel or to a stored option of GameOptions. Build makes the screen, the tabs and one
 * empty section per tab, then hands each section to its own builder, which places rows through the
 * Choice and Slider helpers; BuildOnCanvas wraps the same tree in a canvas of its own. Nothing is
 * kept here: the widgets later code needs are written into fields of the returned OptionsPanel.
 * Sections must exist before they are filled, and one is shown last, because they all share one
 * spot.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;
using static Holdout.Game.Scenes.UiBuilder;

namespace Holdout.Game;

/// <summary>
/// Builds the options panel, laid out for 1920x1080 and scaled to the window: a title and four tabs across the
/// top, one section of up to six rows below (a caption on the left, its switch or slider on the right), BACK and a
/// line of key help at the bottom. Every button is at least a thumb tall; the smallest text is 26 units, 17 pixels
/// at 1280x720.
/// </summary>
public static class OptionsLayout
{
    public const string ScreenName = "OptionsPanel";
    public const string CanvasName = "Options";

    public static readonly Vector2 PanelSize = new(1720, 1000);
    /// <summary>
    /// The order is a contract: tabs and sections are created by position in this array but filled
    /// through OptionsPanel.Display, Audio, Controls and Gameplay, so those constants must match
    /// the positions here. A new name gets a tab and an empty section by itself, but its rows need
    /// a builder call in Build.
    /// </summary>
    public static readonly string[] SectionNames = ["DISPLAY", "AUDIO", "CONTROLS", "GAMEPLAY"];

    /// <summary>
    /// A control ends at 680 + 960 = 1640, which leaves 80 units to the panel's right edge at 1720,
    /// the same margin as CaptionX on the left. Other widths below are chosen to end at 1640 too,
    /// so a change here means going through them.
    /// </summary>
    private const float RowHeight = 112f, CaptionX = 80f, ControlX = 680f, ControlWidth = 960f;

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    private static readonly Color PanelColor = new(0.07f, 0.08f, 0.11f, 0.96f);
    private static readonly Color TabIdle = new(0.2f, 0.23f, 0.28f, 1f);
    private static readonly Color ChoiceFace = new(0.16f, 0.19f, 0.24f, 1f);
    private static readonly Color QuietFace = new(0.26f, 0.28f, 0.32f, 1f);
    private static readonly Color SliderBack = new(0.12f, 0.13f, 0.16f, 1f);
    private static readonly Color MessageColor = new(1f, 0.74f, 0.36f, 1f);

    /// <summary>
    /// The panel on a canvas of its own above everything of a level but the fade, closed: it keeps the focus to
    /// itself while open. BACK closes it; add to <see cref="OptionsPanel.OnBack"/> to go on from there.
    /// </summary>
    public static OptionsPanel BuildOnCanvas(Scene scene, int sortOrder)
    {
        var canvas = Canvas(CanvasName, sortOrder);
        var panel = Build(canvas);
        // Build has set root to the screen inside the canvas; it is replaced with the canvas, the
        // object switched off below, so that root names the whole of what is opened and closed.
        panel.root = canvas;
        scene.Add(canvas);
        canvas.SetActive(false);
        return panel;
    }

    /// <summary>The panel filling <paramref name="parent"/>, shown; the menu shows and hides it as one of its screens.</summary>
    public static OptionsPanel Build(SceneObject parent)
    {
        var screen = UiBuilder.Backdrop(parent, ScreenName, Backdrop);
        var panel = screen.AddComponent<OptionsPanel>();
        panel.root = screen;
        // The back key and the BACK button below both run GoBack, so the two ways out cannot drift
        // apart.
        screen.AddComponent<BackAction>().OnBack.AddListener(panel.GoBack);

        var box = RoundedPanel(screen, "Panel", Center, Vector2.Zero, PanelSize, PanelColor).SceneObject;
        var title = Label(box, "Title", "OPTIONS", 76, TopLeft, new Vector2(60, 30), new Vector2(420, 110), TextAlignment.Left);
        title.Bold = true;

        panel.tabChosen = ButtonFace;
        panel.tabOther = TabIdle;
        panel.tabs = new Button[SectionNames.Length];
        panel.sections = new SceneObject[SectionNames.Length];
        for (var i = 0; i < SectionNames.Length; i++)
        {
            // The copy is needed: a for loop has one variable shared by its lambdas, so capturing
            // i would make each tab ask for section 4, the value after the loop.
            var section = i;
            // Tabs stand 290 apart and are 270 wide: they start at 500, 790, 1080 and 1370, and
            // the last ends at 1640. A fifth would run past the panel's edge.
            panel.tabs[i] = Button(box, SectionNames[i] + "Tab", SectionNames[i], 36, TopLeft, new Vector2(500 + i * 290, 36),
                new Vector2(270, MinTouchHeight), () => panel.ShowSection(section), TabIdle);
            // The sections lie on top of each other, from 172 down to 172 + 6 * 112 = 844, which
            // leaves the rest of the 1000 units to the key help and BACK.
            panel.sections[i] = Node(box, SectionNames[i] + "Section", TopLeft, new Vector2(0, 172), new Vector2(PanelSize.X, 6 * RowHeight));
        }
        panel.tabs[0].SceneObject.AddComponent<DefaultFocus>();

        BuildDisplay(panel, panel.sections[OptionsPanel.Display]);
        BuildAudio(panel, panel.sections[OptionsPanel.Audio]);
        BuildControls(panel, panel.sections[OptionsPanel.Controls]);
        BuildGameplay(panel, panel.sections[OptionsPanel.Gameplay]);

        Label(box, "KeyHelp", "ARROWS OR D-PAD: MOVE     ENTER OR A: CHOOSE     ESCAPE OR B: BACK", 28, BottomLeft,
            new Vector2(60, -40), new Vector2(1200, 96), TextAlignment.Left, MutedText);
        Button(box, "BackButton", "BACK", 44, BottomRight, new Vector2(-60, -30), new Vector2(360, 104), panel.GoBack);
        panel.ShowSection(OptionsPanel.Display);
        return panel;
    }

    private static void BuildDisplay(OptionsPanel panel, SceneObject section)
    {
        var sizes = new string[GameOptions.WindowSizes.Length];
        var sizeValues = new float[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            var (w, h) = GameOptions.WindowSizes[i];
            sizes[i] = string.Create(CultureInfo.InvariantCulture, $"{w} x {h}");
            // The option's value is the position in GameOptions.WindowSizes, not a size in pixels,
            // so reordering that table or inserting into it changes which size an already stored
            // number means.
            sizeValues[i] = i;
        }
        var limits = new string[GameOptions.FrameLimits.Length];
        var limitValues = new float[limits.Length];
        for (var i = 0; i < limits.Length; i++)
        {
            var fps = GameOptions.FrameLimits[i];
            limits[i] = fps == 0 ? "NONE" : fps.ToString(CultureInfo.InvariantCulture) + " FPS";
            // Here the value is the limit itself, with 0 shown as NONE, so the table can be
            // reordered without changing what a stored number means.
            limitValues[i] = fps;
        }

        Choice(panel, section, 0, "DisplayMode", "WINDOW", ["WINDOWED", "FULL SCREEN"], [0, 1], GameOptions.DisplayMode);
        Choice(panel, section, 1, "WindowSize", "WINDOW SIZE", sizes, sizeValues, GameOptions.WindowSize);
        Choice(panel, section, 2, "VSync", "VSYNC", ["OFF", "ON"], [0, 1], GameOptions.VSync);
        Choice(panel, section, 3, "AntiAliasing", "ANTI-ALIASING", ["OFF", "ON"], [0, 1], GameOptions.AntiAliasing);
        // Row 3 starts at 336 and its caption is cut to 58 units, ending at 394; the note fits
        // below it, from 398 to 432, before row 4 starts at 448.
        Label(section, "AntiAliasingNote", "from the next start", 26, TopLeft, new Vector2(CaptionX, 3 * RowHeight + 62),
            new Vector2(560, 34), TextAlignment.Left, MutedText);
        Choice(panel, section, 4, "ShadowQuality", "SHADOWS", ["BLOBS", "HARD", "SOFT"], [0, 1, 2], GameOptions.ShadowQuality);
        // For a stored limit that is not listed, Show selects the closest entry but writes this
        // text, so the label gives the real number while stepping goes on from that closest entry.
        Choice(panel, section, 5, "FrameLimit", "FRAME LIMIT", limits, limitValues, GameOptions.FrameLimit).describe =
            fps => ((int)fps).ToString(CultureInfo.InvariantCulture) + " FPS";
    }

    private static void BuildAudio(OptionsPanel panel, SceneObject section)
    {
        // The master slider is not passed to Bind like the others: its changes go to
        // OnMasterVolumeChanged, and it is kept in a field because the menu takes it as its
        // volumeSlider.
        panel.masterSlider = PercentSlider(section, 0, "Master", "MASTER VOLUME");
        panel.masterSlider.OnValueChanged.AddListener(_ => panel.OnMasterVolumeChanged());
        panel.Bind(PercentSlider(section, 1, "Music", "MUSIC"), GameOptions.MusicVolume, panel.ApplyChannelVolumes);
        panel.Bind(PercentSlider(section, 2, "Effects", "EFFECTS"), GameOptions.EffectsVolume, panel.ApplyChannelVolumes);
    }

    private static void BuildControls(OptionsPanel panel, SceneObject section)
    {
        // The control scheme: two halves of one switch, the chosen one lit. A level reads it when it starts.
        Caption(section, 0, "Scheme", "SCHEME");
        panel.chosenFace = AccentFace;
        panel.otherFace = QuietFace;
        panel.keyboardControlsButton = Button(section, "KeyboardControlsButton", "KEYBOARD + MOUSE", 36, TopLeft, new Vector2(ControlX, 0),
            new Vector2(470, MinTouchHeight), () => panel.SetControls(LevelControls.KeyboardAndMouse), AccentFace);
        panel.touchControlsButton = Button(section, "TouchControlsButton", "TOUCH", 36, TopLeft, new Vector2(ControlX + 490, 0),
            new Vector2(470, MinTouchHeight), () => panel.SetControls(LevelControls.Touch), QuietFace);

        // The bindings, three to a row.
        var actions = Enum.GetValues<GameAction>();
        panel.bindingButtons = new KeyBindingButton[actions.Length];
        for (var i = 0; i < actions.Length; i++)
        {
            var x = CaptionX + i % 3 * 540f;
            // Whole-number division picks the row: action 4 gets x = 80 + 1 * 540 = 620 and y = (1
            // + 1) * 112 = 224. Rows 1 to 3 hold nine actions; a tenth would land on row 4, over
            // the dead zone slider.
            var y = (1 + i / 3) * RowHeight;
            var action = actions[i];
            Label(section, action + "Caption", KeyBindings.ActionName(action), 32, TopLeft, new Vector2(x, y), new Vector2(290, MinTouchHeight),
                TextAlignment.Left);
            // The last column's keys end where the switches and sliders above and below them end.
            var button = Button(section, action + "Key", "", 0, TopLeft, new Vector2(x + 300, y), new Vector2(180, MinTouchHeight), null, ChoiceFace);
            var binding = button.SceneObject.AddComponent<KeyBindingButton>();
            binding.action = action;
            binding.label = FillLabel(button.SceneObject, "Label", "", 30);
            binding.OnResult.AddListener(panel.OnBindingResult);
            // The button is created without an action because the lambda needs the binding, which
            // can only be added once the button exists. Each pass has its own binding variable, so
            // each button passes its own.
            button.OnClick.AddListener(() => panel.OnBindingButton(binding));
            panel.bindingButtons[i] = binding;
        }

        var deadZone = Slider(section, 4, "PadDeadZone", "PAD DEAD ZONE", GameOptions.PadDeadZone.Min, GameOptions.PadDeadZone.Max,
            v => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%");
        // The step is given as a share of the slider's range, so one key press moves the dead zone
        // by 0.05 whatever its limits are. With limits 0.1 apart it would be half the track. Min
        // and Max must differ.
        deadZone.KeyStep = 0.05f / (GameOptions.PadDeadZone.Max - GameOptions.PadDeadZone.Min);
        panel.Bind(deadZone, GameOptions.PadDeadZone);

        Button(section, "ResetKeysButton", "RESET KEYS", 36, TopLeft, new Vector2(CaptionX, 5 * RowHeight), new Vector2(420, MinTouchHeight),
            panel.OnResetKeysButton, QuietFace);
        panel.bindingMessage = Label(section, "BindingMessage", "", 30, TopLeft, new Vector2(540, 5 * RowHeight), new Vector2(1100, MinTouchHeight),
            TextAlignment.Left, MessageColor);
    }

    private static void BuildGameplay(OptionsPanel panel, SceneObject section)
    {
        Choice(panel, section, 0, "ShowDamageNumbers", "DAMAGE NUMBERS", ["OFF", "ON"], [0, 1], GameOptions.ShowDamageNumbers);
        Choice(panel, section, 1, "ShowMoneyPops", "MONEY POPS", ["OFF", "ON"], [0, 1], GameOptions.ShowMoneyPops);
        panel.Bind(PercentSlider(section, 2, "ScreenShake", "SCREEN SHAKE"), GameOptions.ScreenShake);
    }

    /// <summary>
    /// The short height applies to row 3 of any section, though only ANTI-ALIASING puts a caption
    /// there now; another caption on that row would be cut to 58 as well.
    /// </summary>
    private static Text Caption(SceneObject section, int row, string name, string caption) =>
        Label(section, name + "Caption", caption, 40, TopLeft, new Vector2(CaptionX, row * RowHeight), new Vector2(560, row == 3 ? 58 : MinTouchHeight),
            TextAlignment.Left);

    /// <summary>A caption and a switch button that steps through the names; it stores the option it is bound to.</summary>
    private static OptionChoice Choice(OptionsPanel panel, SceneObject section, int row, string name, string caption, string[] names,
        float[] values, StoredOption option)
    {
        Caption(section, row, name, caption);
        var button = Button(section, name + "Choice", "", 0, TopLeft, new Vector2(ControlX, row * RowHeight), new Vector2(ControlWidth, MinTouchHeight),
            null, ChoiceFace);
        var choice = button.SceneObject.AddComponent<OptionChoice>();
        // Names and values are read with the same index, so they must be equally long and in the
        // same order: for SHADOWS, index 2 shows SOFT and reports 2. Both arrays and the label are
        // set before Bind gets the switch.
        choice.names = names;
        choice.values = values;
        choice.label = Label(button.SceneObject, "Label", "", 38, Center, Vector2.Zero, new Vector2(ControlWidth - 200, 80));
        choice.leftArrow = Label(button.SceneObject, "Less", "<", 40, MiddleLeft, new Vector2(24, 0), new Vector2(60, 80), color: MutedText).SceneObject;
        choice.rightArrow = Label(button.SceneObject, "More", ">", 40, MiddleRight, new Vector2(-24, 0), new Vector2(60, 80), color: MutedText).SceneObject;
        button.OnClick.AddListener(choice.Next);
        panel.Bind(choice, option);
        return choice;
    }

    /// <summary>
    /// The slider runs from 0 to 1 and only the text is in percent: 0.5 reads 50%. Round takes
    /// exact halves to the even number, so 0.125 reads 12%.
    /// </summary>
    private static Slider PercentSlider(SceneObject section, int row, string name, string caption) =>
        Slider(section, row, name, caption, 0f, 1f, v => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%");

    /// <summary>A caption, a slider track with its fill and handle, and the value beside it.</summary>
    private static Slider Slider(SceneObject section, int row, string name, string caption, float min, float max, Func<float, string> format)
    {
        Caption(section, row, name, caption);
        var y = row * RowHeight;
        var value = Label(section, name + "Value", "", 40, TopLeft, new Vector2(ControlX + ControlWidth - 150, y), new Vector2(150, MinTouchHeight),
            TextAlignment.Right);
        // The track is 770 wide and ends at 1450, 40 units before the value text, which fills 1490
        // to 1640. It alone catches the pointer; the fill and handle let it through, so a press on
        // them still reaches the slider.
        var track = Image(section, name + "Slider", TopLeft, new Vector2(ControlX, y + 20), new Vector2(ControlWidth - 190, 56), SliderBack,
            catchesPointer: true);
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = Fill(track.SceneObject, "Fill");
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = ButtonFace;
        fillImage.RaycastTarget = false;
        var handle = Node(track.SceneObject, "Handle", Center, Vector2.Zero, new Vector2(44, 88));
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = TextColor;
        handleImage.RaycastTarget = false;
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();
        slider.MinValue = min;
        slider.MaxValue = max;
        // The range is set first, so that max is a legal value when it is assigned.
        slider.SetValueWithoutNotify(max);
        // Loading the options sets the value quietly, so the label follows the value rather than its change event.
        track.SceneObject.AddComponent<SliderValueLabel>().Bind(slider, value, format);
        return slider;
    }
}
