using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game;

/// <summary>
/// The panel of the seconds between a level's end and the menu: "Victory!" or "Game Over!", the level's time, kills,
/// money earned and shots' accuracy, how long until the menu comes, and a row of buttons (CONTINUE goes to the menu
/// at once; others can join it through <see cref="AddButton"/>).
/// </summary>
public sealed class EndPanel : Component
{
    public static EndPanel inst = null!;

    public const string ContinueButtonName = "ContinueButton";

    public SceneObject panel = null!;
    public Text titleText = null!;
    public Text levelText = null!;
    public Text timeText = null!;
    public Text killsText = null!;
    public Text moneyText = null!;
    public Text accuracyText = null!;
    public Text returnText = null!;

    /// <summary>The row the buttons sit in, centred, in the order they were added.</summary>
    public SceneObject buttonRow = null!;

    public static readonly Vector2 ButtonSize = new(380, 104);
    public const float ButtonGap = 40f;
    public const int ButtonFontSize = 40;

    public Color victoryColor = new(1f, 0.84f, 0.32f, 1f);
    public Color defeatColor = new(0.95f, 0.36f, 0.3f, 1f);

    private readonly List<Button> buttons = new();
    private float shownAt = float.NaN;
    private int shownSeconds = -1;

    /// <summary>The buttons of the row, in order.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    public bool IsShown => panel != null && panel.ActiveSelf;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    /// <summary>
    /// Adds a button to the row; the row stays centred. The focus goes between its buttons with the keys and the pad
    /// like anywhere else.
    /// </summary>
    public Button AddButton(string name, string caption, Action onClick, Color? face = null)
    {
        var button = UiBuilder.Button(buttonRow, name, caption, ButtonFontSize, UiBuilder.Center, Vector2.Zero, ButtonSize, onClick, face);
        buttons.Add(button);
        var width = buttons.Count * ButtonSize.X + (buttons.Count - 1) * ButtonGap;
        for (var i = 0; i < buttons.Count; i++)
            buttons[i].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-width / 2 + ButtonSize.X / 2 + i * (ButtonSize.X + ButtonGap), 0);
        return button;
    }

    /// <summary>Shows the panel with the level's figures as they stand now.</summary>
    public void Show(bool win)
    {
        var stats = LevelStats.inst.In(this);
        stats?.Refresh();
        var record = stats?.Record;
        titleText.Content = win ? GameUI.VictoryText : GameUI.DefeatText;
        titleText.Color = win ? victoryColor : defeatColor;
        var level = GameManager.inst.In(this)?.level;
        levelText.Content = level?.DisplayName ?? "";
        timeText.Content = FormatTime(record?.Seconds ?? 0f);
        killsText.Content = (record?.Kills ?? 0).ToString(CultureInfo.InvariantCulture);
        moneyText.Content = MoneyText.Format(record?.MoneyEarned ?? 0);
        accuracyText.Content = FormatAccuracy(record?.ShotsHit ?? 0, record?.ShotsFired ?? 0);
        if (!IsShown)
        {
            shownAt = Time.Time;
            if (win) FeedbackSounds.Victory(this);
            else FeedbackSounds.Defeat(this);
        }
        panel.SetActive(true);
        UpdateReturnText();
    }

    protected override void Update()
    {
        if (IsShown) UpdateReturnText();
    }

    private void UpdateReturnText()
    {
        var left = (int)MathF.Ceiling(MathF.Max(0f, GameManager.ReturnToMenuDelay - (Time.Time - shownAt)));
        if (left == shownSeconds) return;
        shownSeconds = left;
        returnText.Content = ReturnText(left);
    }

    /// <summary>Minutes and seconds, "3:07"; an hour or more as "1:02:07".</summary>
    public static string FormatTime(float seconds)
    {
        var s = (int)MathF.Floor(MathF.Max(0f, seconds));
        return s >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    /// <summary>Whole percent of shots that struck, "64%"; a dash when nothing was fired.</summary>
    public static string FormatAccuracy(int hit, int fired) =>
        fired <= 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(100f * Math.Min(hit, fired) / fired)}%");

    public static string ReturnText(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"The menu comes in {seconds} s");
}
