/*
 * Checks the panel shown when a level ends, from its text to its buttons. OneWaveLevel builds a
 * short level with a LevelStats that records time, kills, money and shots; a test then wins by
 * killing the wave or loses by killing the player, and reads the panel through Panel and Figures.
 * The panel freezes those figures when it appears, counts down to the menu and can be left early
 * through its buttons. The last two tests cover the time and accuracy formats alone.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using Holdout.Game;
using Holdout.Game.Scenes;
using Holdout.Game.Tests.GameFlow;

namespace Holdout.Game.Tests.Presentation;

public class EndPanelTests
{
    private static readonly ObjectTemplate Grunt = LevelFixture.BareEnemy("Grunt", hp: 10, money: 5);

    /// <summary>A one-wave level of three grunts paying 5 each, with the level's figures kept.</summary>
    private static (LevelFixture f, LevelStats stats) OneWaveLevel()
    {
        var f = new LevelFixture(LevelFixture.Level("pit", LevelFixture.Wave(0.1f, (Grunt, 3))));
        f.Game.level.levelDisplayName = "The Pit";
        var stats = new SceneObject("Stats").AddComponent<LevelStats>();
        f.Scene.Add(stats.SceneObject);
        return (f, stats);
    }

    private static EndPanel Panel(LevelFixture f) => f.Ui.endPanel!;

    /// <summary>
    /// The order is time, kills, money, accuracy; the tests compare by position, and the defeat
    /// test skips the first.
    /// </summary>
    private static string[] Figures(EndPanel p) =>
        [p.timeText.Content, p.killsText.Content, p.moneyText.Content, p.accuracyText.Content];

    [Fact]
    public void AfterTheLastWave_ThePanelShowsVictory_WithTheLevelsTimeKillsMoneyEarnedAndAccuracy_UntilTheMenu()
    {
        var (f, stats) = OneWaveLevel();
        Assert.True(f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 3, 8f), "the wave never came");
        // Four shots, three of them on target; money spent in between does not lower what the kills earned.
        for (var i = 0; i < 4; i++) stats.CountShot();
        for (var i = 0; i < 3; i++) stats.CountHit();
        // Spending 7 must not reduce the earnings: three grunts at 5 each still read $15.
        f.Player.money -= 7;
        f.Sim.Seconds(3f);
        f.KillAll();
        // The panel does not open in the same step as the last kill; it follows within a second.
        Assert.False(Panel(f).IsShown);
        Assert.True(f.Sim.RunUntil(() => Panel(f).IsShown, 1f), "no end panel after the last wave");

        var p = Panel(f);
        Assert.Equal(GameUI.VictoryText, p.titleText.Content);
        Assert.Same(p.titleText, f.Ui.endGameText);
        Assert.Equal("The Pit", p.levelText.Content);
        // Three hits from four shots are 75%.
        Assert.Equal([EndPanel.FormatTime(stats.Record.Seconds), "3", "$15", "75%"], Figures(p));
        Assert.InRange(stats.Record.Seconds, 9f, 9.6f);
        Assert.Equal(EndPanel.ReturnText(5), p.returnText.Content);

        f.Sim.Seconds(2.5f);
        // After 2.5 of the 5 seconds 2.5 remain, and the countdown rounds up to 3.
        Assert.Equal(EndPanel.ReturnText(3), p.returnText.Content);
        // The figures hold while the panel shows, whatever still happens behind it.
        stats.CountShot();
        f.Sim.Frames(2);
        Assert.Equal("75%", p.accuracyText.Content);
        Assert.True(f.Sim.RunUntil(() => f.InMenu, 3f), "no menu after the panel's five seconds");
    }

    [Fact]
    public void Defeat_ShowsGameOverWithTheFiguresAtTheLoss_AndContinueGoesToTheMenuAtOnce()
    {
        var (f, stats) = OneWaveLevel();
        Assert.True(f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 3, 8f), "the wave never came");
        // 100 damage kills the 10 hp grunt and pays $5. It is dealt directly and not by a shot, so
        // accuracy stays a dash.
        f.Spawner.CurrentEnemies[0].GetComponent<Enemy>()!.TakeDamage(100);
        f.Player.TakeDamage(f.Player.curHp);
        f.Sim.Frames(2);

        var p = Panel(f);
        Assert.True(p.IsShown);
        Assert.Equal(GameUI.DefeatText, p.titleText.Content);
        Assert.Equal(["1", "$5", "-"], Figures(p)[1..]);

        var next = Assert.Single(p.Buttons);
        Assert.Equal(EndPanel.ContinueButtonName, next.SceneObject.Name);
        // Goes through real pointer input at the button's place on screen, so layout and hit
        // testing are covered too.
        f.Sim.Input.Click(next.GetComponent<RectTransform>()!.ScreenRect.Center);
        f.Sim.Frames(2);
        Assert.True(f.InMenu, "CONTINUE should leave for the menu at once");
    }

    [Fact]
    public void AButtonAddedToTheRow_SitsBesideContinue_TheRowStaysCentred_AndTheKeysReachIt()
    {
        var (f, _) = OneWaveLevel();
        var p = Panel(f);
        var pressed = 0;
        var added = p.AddButton("ExtraButton", "EXTRA", () => pressed++);
        f.Player.TakeDamage(f.Player.curHp);
        f.Sim.Frames(2);

        var rects = p.Buttons.Select(b => b.GetComponent<RectTransform>()!.ScreenRect).ToArray();
        Assert.Equal(2, rects.Length);
        Assert.True(rects[0].Center.X < rects[1].Center.X, "buttons go left to right in the order they were added");
        var plate = p.buttonRow.GetComponent<RectTransform>()!.ScreenRect;
        // The midpoint of the two buttons must fall on the row's centre, so adding one has to
        // shift CONTINUE to the left.
        Assert.Equal(plate.Center.X, (rects[0].Center.X + rects[1].Center.X) / 2, 1);

        // The panel keeps the focus: CONTINUE first, then right to the added button, and Enter presses it.
        var events = f.Scene.Events;
        // The first press only lands on CONTINUE; it takes a second to move on to the added
        // button.
        f.Sim.Input.Tap(Holdout.Engine.Input.Key.Right);
        f.Sim.Frames(2);
        Assert.Equal(EndPanel.ContinueButtonName, events.Selected?.Name);
        f.Sim.Input.Tap(Holdout.Engine.Input.Key.Right);
        f.Sim.Frames(2);
        Assert.Same(added.SceneObject, events.Selected);
        f.Sim.Input.Tap(Holdout.Engine.Input.Key.Enter);
        f.Sim.Frames(2);
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// Fractions are cut off, so 7.9 reads 0:07. 3725 is 3600 + 120 + 5, which brings in the hours,
    /// and a negative time counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(7.9f, "0:07")]
    [InlineData(65f, "1:05")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(-3f, "0:00")]
    public void Time_ReadsAsMinutesAndSeconds(float seconds, string shown) => Assert.Equal(shown, EndPanel.FormatTime(seconds));

    /// <summary>
    /// Rounds to the nearest percent: 1 of 3 is 33.3 and gives 33, 2 of 3 is 66.7 and gives 67. No
    /// shots gives a dash, which avoids dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "-")]
    [InlineData(0, 9, "0%")]
    [InlineData(1, 3, "33%")]
    [InlineData(2, 3, "67%")]
    [InlineData(5, 5, "100%")]
    public void Accuracy_ReadsAsWholePercent_OrADashWithoutShots(int hit, int fired, string shown) =>
        Assert.Equal(shown, EndPanel.FormatAccuracy(hit, fired));
}
