/*
 * Drives the event system's focus with keys, pad, stick and pointer, and checks which element ends
 * up selected and what was clicked. Nearly all tests start from the nested Screen, which builds a
 * small menu, records clicks by button name and sends keys one frame at a time. Input is set on
 * the simulated device and takes effect when a frame runs, so a test must run a frame between
 * giving input and asserting. Later tests add a second canvas, swap screens or take the keys away
 * to see where the focus goes.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>
    /// A screen laid out like a menu: two buttons side by side on top, a wide one under them, a slider at the bottom.
    /// </summary>
    private sealed class Screen
    {
        public readonly UiFixture Ui = new();
        public readonly Button Left, Right, Wide;
        public readonly Slider Slider;
        public readonly List<string> Clicks = new();

        public Screen()
        {
            Left = ButtonAt(Ui.Canvas, "Left", new Vector2(100, 100));
            Right = ButtonAt(Ui.Canvas, "Right", new Vector2(400, 100));
            Wide = ButtonAt(Ui.Canvas, "Wide", new Vector2(100, 300), new Vector2(500, 80));
            var track = Ui.Element(Ui.Canvas, "Slider", new Vector2(100, 500), new Vector2(500, 40));
            Slider = track.AddComponent<Slider>();
            // Starting in the middle leaves room for steps both ways.
            Slider.SetValueWithoutNotify(0.5f);
            Ui.Frame();
        }

        public Button ButtonAt(SceneObject parent, string name, Vector2 topLeft, Vector2? size = null)
        {
            var button = Ui.Element(parent, name, topLeft, size ?? new Vector2(200, 80)).AddComponent<Button>();
            // Clicks keeps the order of presses, so a test can compare the whole list and catch a
            // stray or doubled click.
            button.OnClick.AddListener(() => Clicks.Add(name));
            return button;
        }

        public EventSystem Events => Ui.Scene.Events;

        public string? Focused => Events.Selected?.Name;

        /// <summary>
        /// Each key gets a frame of its own, so Tap(Down, Enter) is a move followed by a press and
        /// not two keys at once.
        /// </summary>
        public void Tap(params Key[] keys)
        {
            foreach (var key in keys)
            {
                Ui.Sim.Input.Tap(key);
                Ui.Frame();
            }
        }
    }

    [Fact]
    public void FirstArrow_ShowsTheFocusOnTheTopLeftElement_WithoutMovingOrPressing()
    {
        var s = new Screen();
        Assert.Null(s.Focused);
        Assert.False(s.Events.FocusVisible);

        // With nothing selected, the first arrow only reveals the focus. Had it also moved, the
        // focus would be on Wide.
        s.Tap(Key.Down);

        Assert.True(s.Events.FocusVisible);
        Assert.Equal("Left", s.Focused);
        Assert.True(s.Left.IsSelected);
        Assert.Empty(s.Clicks);
    }

    /// <summary>
    /// Wide's centre is at x 350, and those of Left and Right are at 200 and 500, equally far off;
    /// going up is expected to pick Left. The last two rows show that the focus does not wrap
    /// around at an edge.
    /// </summary>
    [Theory]
    [InlineData("Left", Key.Right, "Right")]
    [InlineData("Right", Key.Left, "Left")]
    [InlineData("Left", Key.Down, "Wide")]
    [InlineData("Right", Key.Down, "Wide")]
    [InlineData("Wide", Key.Down, "Slider")]
    [InlineData("Slider", Key.Up, "Wide")]
    [InlineData("Wide", Key.Up, "Left")]
    [InlineData("Left", Key.Left, "Left")]
    [InlineData("Left", Key.Up, "Left")]
    public void Arrows_MoveTheFocusToTheNearestElementThatWay_AndStayAtTheEdge(string from, Key key, string expected)
    {
        var s = new Screen();
        // With an element already selected, the first arrow moves at once and does not merely
        // reveal the focus.
        s.Events.SetSelected(s.Ui.Scene.Find(from));

        s.Tap(key);

        Assert.Equal(expected, s.Focused);
    }

    [Fact]
    public void Pad_MovesTheFocusWithTheDPadAndTheStick_PressesWithA_AndGoesBackWithBWhereEscapeDoesNot()
    {
        var s = new Screen();
        var backs = 0;
        s.Ui.Canvas.AddComponent<BackAction>().OnBack.AddListener(() => backs++);
        // With no cancel key set, Escape does nothing, so the back action counted below can only
        // come from the pad's B.
        s.Events.Navigation.CancelKey = Key.None;
        s.Events.SetSelected(s.Left.SceneObject);
        var pad = s.Ui.Sim.Input;

        pad.TapPad(PadButton.DPadRight);
        s.Ui.Frame();
        Assert.Equal("Right", s.Focused);

        // The stick steps once as it crosses the threshold, not every frame it stays over it.
        pad.LeftStick = new Vector2(0, -0.9f);
        s.Ui.Frame();
        s.Ui.Frame();
        // Negative Y points down, which leads from Right to Wide. A second step in the second
        // frame would have reached Slider.
        Assert.Equal("Wide", s.Focused);
        pad.LeftStick = Vector2.Zero;
        s.Ui.Frame();

        pad.TapPad(PadButton.A);
        s.Ui.Frame();
        Assert.Equal(["Wide"], s.Clicks);

        pad.TapPad(PadButton.B);
        s.Ui.Frame();
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Enter_ClicksTheFocusedButton_AndOnlyThatOne()
    {
        var s = new Screen();
        // Down reveals the focus on Left, Right moves it, and Enter presses.
        s.Tap(Key.Down, Key.Right, Key.Enter);

        Assert.Equal(["Right"], s.Clicks);
    }

    [Fact]
    public void SliderWithTheFocus_TakesLeftAndRightForItsValue_AndStepsTheWholeRangeInTwentyPresses()
    {
        var s = new Screen();
        var changes = new List<float>();
        s.Slider.OnValueChanged.AddListener(changes.Add);
        s.Events.SetSelected(s.Slider.SceneObject);

        // A step is a twentieth of the range, 0.05: 0.5 + 2 * 0.05 - 3 * 0.05 = 0.45, with one
        // notification for each press.
        s.Tap(Key.Right, Key.Right, Key.Left, Key.Left, Key.Left);
        Assert.Equal("Slider", s.Focused);
        Assert.Equal(0.45f, s.Slider.Value, 4);
        Assert.Equal(5, changes.Count);

        // From 0.45 the end is reached after 11 presses. The remaining ones must leave the value
        // at exactly 1.
        for (var i = 0; i < 20; i++) s.Tap(Key.Right);
        Assert.Equal(1f, s.Slider.Value);
    }

    [Fact]
    public void HeldArrow_RepeatsAfterADelay_AndStopsWhenLetGo()
    {
        var s = new Screen();
        s.Events.SetSelected(s.Slider.SceneObject);
        s.Slider.SetValueWithoutNotify(0f);

        s.Ui.Sim.Input.Press(Key.Right);
        s.Ui.Sim.Seconds(0.3f);
        // After 0.3 seconds only the press itself has counted, because repeating has not begun.
        Assert.Equal(0.05f, s.Slider.Value, 4);

        s.Ui.Sim.Seconds(0.5f);
        var afterHold = s.Slider.Value;
        // Between 4 and 7 steps in total, a range that does not tie the test to an exact repeat
        // rate.
        Assert.InRange(afterHold, 0.2f, 0.35f);

        s.Ui.Sim.Input.Release(Key.Right);
        s.Ui.Sim.Seconds(0.5f);
        Assert.Equal(afterHold, s.Slider.Value);
    }

    [Fact]
    public void Focus_KeepsToTheHighestCanvasWithSelectableElements_AndComesBackToWhereItWasWhenThatPanelCloses()
    {
        var s = new Screen();
        s.Events.SetSelected(s.Right.SceneObject);
        s.Tap(Key.Down);
        Assert.Equal("Wide", s.Focused);

        var panel = s.Ui.NewCanvas("Panel", 50);
        s.ButtonAt(panel, "Resume", new Vector2(800, 600));
        // Resume lies higher and would be the top-left choice, so focus on Quit proves that
        // DefaultFocus decides.
        s.ButtonAt(panel, "Quit", new Vector2(800, 700)).SceneObject.AddComponent<DefaultFocus>();
        s.Ui.Frame();
        Assert.Equal("Quit", s.Focused);

        // The first Up reaches Resume. The second finds nothing above it in the panel and must not
        // slip through to the canvas beneath, which has elements further up.
        s.Tap(Key.Up, Key.Up);
        Assert.Equal("Resume", s.Focused);

        panel.SetActive(false);
        s.Ui.Frame();
        Assert.Equal("Wide", s.Focused);
    }

    [Fact]
    public void ScreenThatReplacesTheFocusedOne_GetsTheFocusAtOnce()
    {
        var s = new Screen();
        var next = new SceneObject("NextScreen");
        next.AddComponent<RectTransform>().Stretch();
        next.Transform.SetParent(s.Ui.Canvas.Transform, false);
        s.ButtonAt(next, "Play", new Vector2(900, 900));
        next.SetActive(false);
        // The click handler hides the very button that is being pressed, along with everything
        // else that could take the focus.
        s.Left.OnClick.AddListener(() =>
        {
            foreach (var b in new[] { s.Left, s.Right, s.Wide }) b.SceneObject.SetActive(false);
            s.Slider.SceneObject.SetActive(false);
            next.SetActive(true);
        });

        s.Tap(Key.Down, Key.Enter);
        s.Ui.Frame();

        Assert.Equal("Play", s.Focused);
        // Enter works straight away, with no arrow needed first to find the new button.
        s.Tap(Key.Enter);
        Assert.Equal(["Left", "Play"], s.Clicks);
    }

    [Fact]
    public void Escape_RunsTheBackActionOfTheFocusedElementsScreen_OrNothingWhereTheSceneLeavesEscapeToTheGame()
    {
        var s = new Screen();
        var backs = 0;
        s.Ui.Canvas.AddComponent<BackAction>().OnBack.AddListener(() => backs++);

        // No element has been given the focus before this key, and the canvas's back action still
        // runs.
        s.Tap(Key.Escape);
        Assert.Equal(1, backs);

        s.Events.Navigation.CancelKey = Key.None;
        s.Tap(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Pointer_HidesTheFocusWhenItMoves_AndAPressMovesTheFocusToTheButtonPressed()
    {
        var s = new Screen();
        s.Tap(Key.Down);
        Assert.True(s.Events.FocusVisible);

        // The first move only tells where the pointer is; the second counts as movement and hides
        // the focus.
        s.Ui.MoveTo(new Vector2(10, 10));
        s.Ui.MoveTo(new Vector2(20, 20));
        Assert.False(s.Events.FocusVisible);

        // This point lies inside Wide, which covers x 100 to 600 and y 300 to 380.
        s.Ui.Press(new Vector2(450, 330));
        s.Ui.Release(new Vector2(450, 330));
        Assert.Equal("Wide", s.Focused);
        s.Tap(Key.Up);
        Assert.Equal("Left", s.Focused);
    }

    [Fact]
    public void Pointer_FirstHeardOfAwayFromTheCorner_KeepsAFocusTheScreenShowsFromTheStart()
    {
        // A window opened under the pointer reads the top-left corner until it hears where the pointer is.
        var s = new Screen();
        // Asking for a visible focus with nothing selected makes the next frame choose the
        // top-left element.
        s.Events.FocusVisible = true;
        s.Ui.Frame();
        Assert.Equal("Left", s.Focused);

        s.Ui.MoveTo(new Vector2(640, 360));
        Assert.True(s.Events.FocusVisible);

        s.Ui.MoveTo(new Vector2(650, 370));
        Assert.False(s.Events.FocusVisible);
    }

    [Fact]
    public void NonNavigableAndDisabledButtons_AreSkipped()
    {
        var s = new Screen();
        // Two separate switches: Right still works but is left out of navigation, while Wide is
        // disabled. Both must be passed over, so Down from Left lands on Slider.
        s.Right.Navigable = false;
        s.Wide.Interactable = false;
        s.Events.SetSelected(s.Left.SceneObject);

        s.Tap(Key.Right);
        Assert.Equal("Left", s.Focused);
        s.Tap(Key.Down);
        Assert.Equal("Slider", s.Focused);
    }

    [Fact]
    public void NavigationLock_LeavesTheKeysToTheWidgetThatHoldsIt()
    {
        var s = new Screen();
        s.Events.SetSelected(s.Left.SceneObject);
        // The lock is held by an object reference, and any non-null holder keeps arrows and Enter
        // from moving or pressing. Setting it back to null hands the keys to navigation again.
        s.Events.NavigationLock = s;

        s.Tap(Key.Right, Key.Enter);
        Assert.Equal("Left", s.Focused);
        Assert.Empty(s.Clicks);

        s.Events.NavigationLock = null;
        s.Tap(Key.Right);
        Assert.Equal("Right", s.Focused);
    }
}
