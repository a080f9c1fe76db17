/*
 * Drives text, button, slider and joystick widgets and checks what a direct property change or a
 * pointer gesture leaves behind. Small builders put a widget on the canvas of a new UiFixture, and
 * the tests then press, move and release at screen points. A frame runs after each of these steps,
 * so that the event system delivers it. The canvas has scale 1, so widget positions and pointer
 * positions are the same numbers.
 */
using System.Numerics;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// With its corner at (100, 100) the button covers x 100 to 300 and y 100 to 180, so the tests'
    /// click point (150, 130) lies inside it.
    /// </summary>
    private static (UiFixture ui, Button button) ButtonAt(Vector2 topLeft)
    {
        var ui = new UiFixture();
        var button = ui.Element(ui.Canvas, "Button", topLeft, new Vector2(200, 80)).AddComponent<Button>();
        return (ui, button);
    }

    private static void Click(UiFixture ui, Vector2 at)
    {
        ui.Press(at);
        ui.Release(at);
    }

    [Fact]
    public void Text_ShowsANumberAfterItsPrefix_TheLatestOfNumberAndPlainContentWinning()
    {
        var text = new Text { Content = "ready" };
        text.SetNumber("$", 1250);
        Assert.Equal("$1250", text.Content);
        text.SetNumber("$", -7);
        text.SetNumber("$", 30);
        Assert.Equal("$30", text.Content);
        text.Content = "MAX";
        Assert.Equal("MAX", text.Content);
        // The same number again after plain content is shown again, not taken for unchanged.
        text.SetNumber("$", 30);
        Assert.Equal("$30", text.Content);
        text.SetNumber("x", 30);
        Assert.Equal("x30", text.Content);
    }

    [Fact]
    public void ButtonClick_RunsTheActionsPresentAtThatMoment_AfterTheyWereReplaced()
    {
        var (ui, button) = ButtonAt(new Vector2(100, 100));
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("purchase"));
        Click(ui, new Vector2(150, 130));

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => calls.Add("upgrade"));
        Click(ui, new Vector2(150, 130));

        Assert.Equal(["purchase", "upgrade"], calls);
    }

    /// <summary>
    /// The first click runs buy and then refresh, although buy has just emptied the list. The
    /// upgrade action added during that run waits for the second click, where it is alone.
    /// </summary>
    [Fact]
    public void ButtonClick_ThatReplacesItsOwnActions_FinishesTheOldListAndUsesTheNewOneNextTime()
    {
        var (ui, button) = ButtonAt(new Vector2(100, 100));
        var calls = new List<string>();
        button.OnClick.AddListener(() =>
        {
            calls.Add("buy");
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => calls.Add("upgrade"));
        });
        button.OnClick.AddListener(() => calls.Add("refresh"));

        Click(ui, new Vector2(150, 130));
        Click(ui, new Vector2(150, 130));

        Assert.Equal(["buy", "refresh", "upgrade"], calls);
    }

    [Fact]
    public void Button_ThatIsNotInteractable_CatchesThePointerButRunsNothing()
    {
        var (ui, button) = ButtonAt(new Vector2(100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;

        Click(ui, new Vector2(150, 130));

        Assert.Equal(0, clicks);
        ui.Sim.Input.PointerPosition = new Vector2(150, 130);
        Assert.True(ui.Scene.Events.IsPointerOverUI());
    }

    /// <summary>
    /// The slider runs from x = 100 to x = 500. The listener is added after the limits are set, so
    /// the list holds nothing that setting them might raise.
    /// </summary>
    private static (UiFixture ui, Slider slider, List<float> changes) SliderOf(float min, float max)
    {
        var ui = new UiFixture();
        var slider = ui.Element(ui.Canvas, "Slider", new Vector2(100, 100), new Vector2(400, 40)).AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        return (ui, slider, changes);
    }

    [Fact]
    public void SliderValue_RaisesTheEventOncePerChange_AndNotForTheSameValue()
    {
        var (_, slider, changes) = SliderOf(0, 1);

        slider.Value = 0.3f;
        slider.Value = 0.3f;
        // 7 is held to the maximum before the event goes out, so the listener receives 1.
        slider.Value = 7f;
        slider.SetValueWithoutNotify(0.5f);

        Assert.Equal([0.3f, 1f], changes);
        Assert.Equal(0.5f, slider.Value);
    }

    /// <summary>
    /// The value is (x - 100) / 400, so x = 200 gives 0.25. At x = 900 the pointer has left the
    /// slider, yet the drag goes on and the value is held to 1.
    /// </summary>
    [Theory]
    [InlineData(100, 0f)]
    [InlineData(200, 0.25f)]
    [InlineData(400, 0.75f)]
    [InlineData(900, 1f)]
    public void SliderDrag_SetsTheValueFromWhereThePointerIsAlongIt(float x, float expected)
    {
        var (ui, slider, changes) = SliderOf(0, 1);

        // Pressing in the middle first gives 0.5, so that the row expecting 0 also sees a change
        // and the list has a last entry.
        ui.Press(new Vector2(300, 120));
        ui.MoveTo(new Vector2(x, 120));

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, changes[^1], 3);
    }

    [Fact]
    public void SliderFill_StretchesToTheValue()
    {
        var (ui, slider, _) = SliderOf(0, 10);
        // The fill has no size of its own, so its width comes from its anchors: 4 of 10 is 0.4,
        // and 0.4 of the slider's 400 is 160.
        var fill = ui.Element(slider.SceneObject, "Fill", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        slider.FillRect = fill;

        slider.Value = 4;

        Assert.Equal(0.4f, fill.AnchorMax.X, 4);
        Assert.Equal(160f, fill.ScreenRect.Width, 2);
    }

    /// <summary>
    /// The base is placed by its centre, hence the half diameter taken off for the corner. The knob
    /// is anchored to the middle of the base, so an AnchoredPosition of zero is its place of rest.
    /// </summary>
    private static (UiFixture ui, Joystick stick) StickAt(Vector2 centre, float diameter)
    {
        var ui = new UiFixture();
        var o = ui.Element(ui.Canvas, "Joystick", centre - new Vector2(diameter / 2), new Vector2(diameter));
        var knob = ui.Element(o, "Knob", Vector2.Zero, new Vector2(40), image: false).GetComponent<RectTransform>()!;
        knob.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(40));
        var stick = o.AddComponent<Joystick>();
        stick.Handle = knob;
        return (ui, stick);
    }

    /// <summary>
    /// The base has a radius of 100, so an offset of 50 reads 0.5. Screen y grows downwards but
    /// Vertical grows upwards, hence (0, -100) gives 1. The offset (6, -6) is about 8.5 long, 0.085
    /// of the radius, and reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]        // centre
    [InlineData(50, 0, 0.5f, 0)]    // half way right
    [InlineData(0, -100, 0, 1)]     // the rim, upwards on screen
    [InlineData(-300, 0, -1, 0)]    // beyond the rim: held to it
    [InlineData(300, 300, 0.7071f, -0.7071f)] // beyond, diagonally down-right
    [InlineData(6, -6, 0, 0)]       // inside the dead zone
    public void Joystick_ReportsTheDeflectionInRadiiOfItsBase(float dx, float dy, float h, float v)
    {
        var centre = new Vector2(400, 600);
        var (ui, stick) = StickAt(centre, 200);

        ui.Press(centre + new Vector2(0, 1));
        ui.MoveTo(centre + new Vector2(dx, dy));

        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
    }

    [Fact]
    public void Joystick_Released_ReturnsToTheCentreWithItsKnob()
    {
        var centre = new Vector2(400, 600);
        var (ui, stick) = StickAt(centre, 200);
        ui.Press(centre + new Vector2(60, 0));
        Assert.Equal(60f, stick.Handle!.AnchoredPosition.X, 2);

        ui.Release(centre + new Vector2(60, 0));

        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void Joystick_HiddenWhileHeld_ForgetsItsDeflection()
    {
        var centre = new Vector2(400, 600);
        var (ui, stick) = StickAt(centre, 200);
        ui.Press(centre + new Vector2(80, 0));

        // No frame runs after this, so the deactivation itself has to drop the deflection, not a
        // later update.
        stick.SceneObject.SetActive(false);

        Assert.Equal(0f, stick.Horizontal);
    }
}
