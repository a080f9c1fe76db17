/*
 * Builds the HUD, menu, pause panel and shop at several window sizes and checks the screen
 * rectangles of what is visible. Each test brings its screen into its most crowded states, with
 * long texts and optional parts switched on, and passes the canvas to AssertClearLayout after each
 * change. That method collects the visible texts and buttons, checks that they lie inside the
 * window, and compares them in pairs. The window size is set before the checks because rectangles
 * are measured in window pixels.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Presentation;

/// <summary>Every visible label and button of the HUD and the menu fits the window, keeps clear of the others, and buttons are thumb-sized.</summary>
public class LayoutTests
{
    /// <summary>
    /// Covers 16:9 at two sizes, 20:9 for wide screens and 4:3, where width is scarcest.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1920, 1080 }, { 2400, 1080 }, { 1024, 768 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Hud_MidCountdownWithEveryWeaponSlotAndTheBetweenWavesButtons_HasNoOverlaps(int width, int height)
    {
        const int weapons = 9;
        var f = new HudFixture(weaponSlots: weapons);
        f.Sim.World.Screen.SetSize(width, height);
        for (var i = 0; i < weapons; i++) f.Player.GiveWeapon(HudFixture.MakeWeapon(i));
        // A long name on the equipped weapon and a negative seven-digit sum make the name and
        // money labels wide.
        f.Player.weapons[^1].displayName = "Grenade Launcher";
        f.Player.EquipWeapon(f.Player.weapons[^1]);
        f.Player.money = -1234567;
        f.Ui.StartRoutine("SetWaveCountdownText", 5);
        // After 4.5 s the countdown from 5 shows its last number, when the font is at its largest.
        f.Sim.Seconds(4.5f);
        // The game flow is off in this fixture, so the buttons are switched on by hand, together
        // with the countdown they normally follow.
        f.Ui.nextWaveButton.SetActive(true);
        f.Ui.openShopButton.SetActive(true);
        f.Ui.PlayReloadDialAnimation(2f);
        f.Sim.Frame();
        AssertClearLayout(f.Sim.Scene.Find(HudLayout.CanvasName)!, width, height);

        // Between waves: the countdown has gone, WAVE CLEARED shows over the buttons, a boss bar under the wave.
        f.Ui.waveCountdownText.SceneObject.SetActive(false);
        f.Ui.banners!.OnWaveCleared();
        f.Ui.banners.bossBar.SetActive(true);
        f.Ui.banners.bossName.Content = "WARLORD";
        f.Sim.Frame();
        AssertClearLayout(f.Sim.Scene.Find(HudLayout.CanvasName)!, width, height);

        f.Ui.SetEndGameText(false);
        AssertClearLayout(f.Sim.Scene.Find(HudLayout.CanvasName)!, width, height);
        // The end panel has a canvas of its own, so it is checked apart from the HUD, with an
        // extra button to make it fuller.
        f.Ui.endPanel!.AddButton("SaveButton", "SAVE REPLAY", () => { });
        f.Sim.Frame();
        AssertClearLayout(f.Sim.Scene.Find(EndPanelLayout.CanvasName)!, width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void MenuScreens_HaveNoOverlaps(int width, int height)
    {
        var sim = new Simulation();
        var yard = new LevelDataScriptableObject { sceneName = "yard" };
        // Each level unlocks the next, so a single win gives three different cards to lay out.
        var docks = new LevelDataScriptableObject { sceneName = "docks", lockedAtStart = true, levelNeededToCompleteToUnlock = yard };
        var foundry = new LevelDataScriptableObject { sceneName = "foundry", lockedAtStart = true, levelNeededToCompleteToUnlock = docks };
        var menu = MenuScene.Build(sim.NewScene(), [yard, docks, foundry]);
        sim.World.Screen.SetSize(width, height);
        sim.Frame();
        var canvas = sim.Scene.Find(MenuScene.CanvasName)!;

        AssertClearLayout(canvas, width, height);
        // The first level won: its card wears WON, the second NEW, the third its lock and what opens it.
        sim.World.Settings.SetInt(MenuUI.CompletionKey("yard"), 1);
        menu.GreetFinishedRun(WonRun(sim, "yard"));
        AssertClearLayout(canvas, width, height);
        menu.OnResetProgressRequest();
        sim.Frame();
        AssertClearLayout(sim.Scene.Find(LevelSelectLayout.ResetConfirmCanvasName)!, width, height);
        // Cancelling closes the question before the options open on the menu canvas.
        menu.OnResetProgressCancel();
        menu.OnOptionsButton();
        // Sections share the menu canvas and are shown one at a time, so each needs its own check.
        for (var section = 0; section < menu.options.sections.Length; section++)
        {
            menu.options.ShowSection(section);
            AssertClearLayout(canvas, width, height);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void PausePanel_HasNoOverlaps(int width, int height)
    {
        // Touch controls change what is built, so both forms are checked, first while playing and
        // then paused. Some text must be visible before the pause too, since AssertClearLayout
        // fails when it finds none.
        foreach (var touch in new[] { false, true })
        {
            var sim = new Simulation();
            var menu = PauseLayout.Build(sim.NewScene(), touchControls: touch);
            sim.World.Screen.SetSize(width, height);
            sim.Frame();
            var canvas = sim.Scene.Find(PauseLayout.CanvasName)!;
            AssertClearLayout(canvas, width, height);
            menu.Pause();
            sim.Frame();
            AssertClearLayout(canvas, width, height);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Shop_BothTabsWithEveryFigureAndTheNextUpgrade_HaveNoOverlaps(int width, int height)
    {
        var f = new Holdout.Game.Tests.Economy.ShopFixture();
        f.Sim.World.Screen.SetSize(width, height);
        f.Player.money = 100_000;
        f.Record(f.Pistol).upgrades[0].clipSize = 16;
        f.Record(f.Pistol).upgrades[0].reloadTime = 0.9f;
        f.Open();
        var canvas = f.Scene.Find(ShopLayout.CanvasName)!;
        // Confirms that both changed figures are in the upgrade line before its layout is
        // measured; an empty label would be skipped and prove nothing.
        Assert.Equal("NEXT: CLIP 16, RELOAD 0.9s", f.Child<Text>(0, ShopUI.NextUpgradePath).Content);
        AssertClearLayout(canvas, width, height);
        f.OpenSupplies();
        AssertClearLayout(canvas, width, height);
    }

    /// <summary>The record of a first win of that level in this world, as the level leaves it for the menu.</summary>
    private static LevelRecord WonRun(Simulation sim, string level) =>
        new() { Level = level, Outcome = LevelRecord.Victory, World = sim.World };

    /// <summary>
    /// Texts are compared with texts and buttons with buttons, but never across, because a button's
    /// label lies on the button. Hidden objects and empty texts are left out.
    /// </summary>
    private static void AssertClearLayout(SceneObject canvas, int width, int height)
    {
        var texts = canvas.GetComponentsInChildren<Text>();
        var buttons = canvas.GetComponentsInChildren<Button>();
        var scale = canvas.GetComponent<Canvas>()!.ScaleFactor;
        var shownTexts = texts.Where(t => t.SceneObject.ActiveInHierarchy && t.Content.Length > 0).ToList();
        var shownButtons = buttons.Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(shownTexts);

        foreach (var t in shownTexts) AssertInside(t.RectTransform.ScreenRect, width, height, t.SceneObject.Name);
        foreach (var b in shownButtons)
        {
            var r = b.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            AssertInside(r, width, height, b.SceneObject.Name);
            // The minimum height is in canvas units while the rectangle is in pixels, hence the
            // scale: at a scale of 1.5, a minimum of 40 units would need 60 pixels. The 0.01
            // absorbs float rounding.
            Assert.True(r.Height >= UiBuilder.MinTouchHeight * scale - 0.01f, $"{b.SceneObject.Name} is {r.Height / scale} units tall");
        }

        for (var i = 0; i < shownTexts.Count; i++)
            for (var j = i + 1; j < shownTexts.Count; j++)
                Assert.False(Overlap(shownTexts[i].RectTransform.ScreenRect, shownTexts[j].RectTransform.ScreenRect),
                    $"{Path(shownTexts[i].SceneObject)} overlaps {Path(shownTexts[j].SceneObject)}");
        for (var i = 0; i < shownButtons.Count; i++)
            for (var j = i + 1; j < shownButtons.Count; j++)
                Assert.False(Overlap(Rect(shownButtons[i]), Rect(shownButtons[j])),
                    $"{shownButtons[i].SceneObject.Name} overlaps {shownButtons[j].SceneObject.Name}");
    }

    private static Rect Rect(Button b) => b.SceneObject.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Rectangles overlap when they do so on both axes by more than half a pixel. If one ends at x
    /// = 100, a neighbour starting at 99.6 passes, but one starting at 99 counts as overlapping.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>
    /// Half a pixel of rounding is allowed at each edge, so in a window 1280 wide a right edge at
    /// 1280.5 still fits.
    /// </summary>
    private static void AssertInside(Rect r, int width, int height, string what) =>
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
            $"{what} at {r} leaves the {width}x{height} window");

    /// <summary>
    /// The parent's name is put in front to tell apart labels that share a name.
    /// </summary>
    private static string Path(SceneObject o) => o.Transform.Parent is { } p ? p.SceneObject.Name + "/" + o.Name : o.Name;
}
