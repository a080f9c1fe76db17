/*
 * Checks which element receives pointer events when elements overlap, nest, hide or lose the
 * pointer in the middle of a press. Elements carry an EventLog component, which records each event
 * as its kind followed by the element's name, so a test can compare sequences as plain text. The
 * fixture's MoveTo, Press and Release drive the mouse, while touches and bare pointer positions
 * are set on the simulated input and need a frame before they count.
 */
using System.Numerics;
using Holdout.Engine.Input;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void Down_GoesToTheLaterSibling_WhereTwoElementsOverlap()
    {
        var ui = new UiFixture();
        var under = ui.Element(ui.Canvas, "Under", new Vector2(100, 100), new Vector2(200, 200));
        var over = ui.Element(ui.Canvas, "Over", new Vector2(150, 150), new Vector2(200, 200));
        var a = under.AddComponent<EventLog>();
        var b = over.AddComponent<EventLog>();

        // The point lies in both squares, which span 100 to 300 and 150 to 350.
        ui.Press(new Vector2(200, 200));

        Assert.Contains("down Over", b.Events);
        Assert.DoesNotContain("down Under", a.Events);
    }

    [Fact]
    public void Down_GoesToTheHigherCanvas_WhateverTheOrderTheyWereMadeIn()
    {
        // The fixture's canvas is made first but has the higher sort order, 5 against 1. If
        // creation order decided, Low would win.
        var ui = new UiFixture(sortOrder: 5);
        var low = ui.NewCanvas("Low", 1);
        var top = ui.Element(ui.Canvas, "Top", new Vector2(0, 0), new Vector2(400, 400)).AddComponent<EventLog>();
        var below = ui.Element(low, "Below", new Vector2(0, 0), new Vector2(400, 400)).AddComponent<EventLog>();

        ui.Press(new Vector2(50, 50));

        Assert.Contains("down Top", top.Events);
        // Empty is stricter than no press: the covered element must not even hear that the pointer
        // entered.
        Assert.Empty(below.Events);
    }

    [Fact]
    public void Events_OnAChildWithoutHandlers_GoUpToTheParentThatHasThem()
    {
        var ui = new UiFixture();
        var button = ui.Element(ui.Canvas, "Button", new Vector2(100, 100), new Vector2(300, 100));
        ui.Element(button, "Icon", new Vector2(10, 10), new Vector2(50, 50));
        var log = button.AddComponent<EventLog>();

        // The icon spans 110 to 160 in both directions, so the pointer is over the child, which
        // has no handlers of its own.
        ui.MoveTo(new Vector2(130, 130));
        ui.Press(new Vector2(130, 130));
        ui.Release(new Vector2(130, 130));

        Assert.Equal(["enter Button", "down Button", "up Button", "click Button"], log.Events);
    }

    [Fact]
    public void MovingAcross_ExitsTheFirstElementBeforeEnteringTheNext()
    {
        var ui = new UiFixture();
        var a = ui.Element(ui.Canvas, "A", new Vector2(0, 0), new Vector2(100, 100));
        var b = ui.Element(ui.Canvas, "B", new Vector2(200, 0), new Vector2(100, 100));
        var log = a.AddComponent<EventLog>();
        var logB = b.AddComponent<EventLog>();

        ui.MoveTo(new Vector2(50, 50));
        ui.MoveTo(new Vector2(250, 50));
        // Nothing lies at this point, so B gets its exit without another element being entered.
        ui.MoveTo(new Vector2(500, 500));

        Assert.Equal(["enter A", "exit A"], log.Events);
        Assert.Equal(["enter B", "exit B"], logB.Events);
    }

    [Fact]
    public void Release_AwayFromThePressedElement_SendsUpToItButNoClick()
    {
        var ui = new UiFixture();
        var log = ui.Element(ui.Canvas, "Button", new Vector2(0, 0), new Vector2(100, 100)).AddComponent<EventLog>();

        ui.Press(new Vector2(50, 50));
        // The up event goes to the element that took the press, so it can end its pressed state. A
        // click also needs the release to happen over it.
        ui.Release(new Vector2(600, 600));

        Assert.Contains("up Button", log.Events);
        Assert.DoesNotContain("click Button", log.Events);
    }

    [Fact]
    public void Drag_FollowsThePressedElement_EvenWhenThePointerLeavesIt()
    {
        var ui = new UiFixture();
        var log = ui.Element(ui.Canvas, "Stick", new Vector2(0, 0), new Vector2(100, 100)).AddComponent<EventLog>();

        ui.Press(new Vector2(50, 50));
        ui.MoveTo(new Vector2(300, 50));
        // Repeating the same position is no movement and must not add a second drag. The first
        // move already left the element and still counted.
        ui.MoveTo(new Vector2(300, 50));

        Assert.Equal(1, log.Events.Count(e => e == "drag Stick"));
    }

    [Theory]
    [InlineData(150, 150, true)]   // over the image
    [InlineData(700, 700, false)]  // over nothing
    [InlineData(1050, 150, false)] // over a label that lets the pointer through
    [InlineData(1450, 150, false)] // over an image whose object is hidden
    public void IsPointerOverUI_CountsOnlyVisibleRaycastTargets(float x, float y, bool expected)
    {
        var ui = new UiFixture();
        ui.Element(ui.Canvas, "Image", new Vector2(100, 100), new Vector2(200, 200));
        // Without an image and with only text on it, this element is not a raycast target.
        var label = ui.Element(ui.Canvas, "Label", new Vector2(1000, 100), new Vector2(200, 200), image: false);
        label.AddComponent<Text>().Content = "score";
        ui.Element(ui.Canvas, "Hidden", new Vector2(1400, 100), new Vector2(200, 200)).SetActive(false);
        ui.Sim.Input.PointerPosition = new Vector2(x, y);
        ui.Frame();

        Assert.Equal(expected, ui.Scene.Events.IsPointerOverUI());
    }

    [Fact]
    public void Touches_ArePointersOfTheirOwn_AndTheMouseIsLeftAlone()
    {
        var ui = new UiFixture();
        var log = ui.Element(ui.Canvas, "Pad", new Vector2(0, 0), new Vector2(400, 400)).AddComponent<EventLog>();

        // Both touches carry id 3, which ties the end to the beginning so that they form one
        // press.
        ui.Sim.Input.AddTouch(new Touch(3, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began));
        ui.Frame();
        ui.Sim.Input.AddTouch(new Touch(3, new Vector2(100, 100), Vector2.Zero, TouchPhase.Ended));
        ui.Frame();

        // A finished touch no longer exists as a pointer, so an exit follows the click. Comparing
        // the whole list also rules out extra events from the mouse.
        Assert.Equal(["enter Pad", "down Pad", "up Pad", "click Pad", "exit Pad"], log.Events);
    }
}
