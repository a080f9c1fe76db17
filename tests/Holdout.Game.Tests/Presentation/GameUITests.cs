/*
 * Drives the HUD through a simulated level and reads back what its labels, bars, icons and buttons
 * show. A test changes the player, the spawner or the game flow, steps the simulation by frames or
 * seconds, then checks the GameUI fields. Where no frame is stepped between a call and its check,
 * the HUD has to change inside that call. Tests about countdowns and buttons between waves build
 * their own fixture with the game flow running, because the shared one leaves it disabled.
 */
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Presentation;

public class GameUITests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own world: a player
    /// at 200 of 200 health, no weapon, and one frame already run.
    /// </summary>
    private readonly HudFixture f = new();
    private GameUI Ui => f.Ui;

    [Fact]
    public void HealthBar_IsAQuarterFullAt50Of200_AndFollowsHealthWithinOneFixedStep()
    {
        f.Player.curHp = 50;
        // Two frames last 1/30 s, in which a fixed step is expected to carry the new health to the
        // bar: 50 / 200 = 0.25, and below 150 / 200 = 0.75.
        f.Sim.Frames(2);
        Assert.Equal(0.25f, Ui.healthBarSlider.FillAmount, 5);

        f.Player.curHp = 150;
        f.Sim.Frames(2);
        Assert.Equal(0.75f, Ui.healthBarSlider.FillAmount, 5);
    }

    [Fact]
    public void HealthBarBackground_FlashesWhenHealthDrops_AndSettlesBack()
    {
        var resting = Ui.healthBarBackground.Color;
        f.Player.curHp = 120;
        f.Sim.Frames(2);
        Assert.NotEqual(resting, Ui.healthBarBackground.Color);
        f.Sim.Seconds(0.5f);
        Assert.Equal(resting, Ui.healthBarBackground.Color);

        // Health rises from 120 to 160 here. The flash answers a loss only, so the background must
        // keep its resting colour.
        f.Player.curHp = 160;
        f.Sim.Frames(2);
        Assert.Equal(resting, Ui.healthBarBackground.Color);
    }

    [Fact]
    public void Money_ShowsADollarSignAndTheAmount()
    {
        f.Player.money = 1250;
        f.Sim.Frames(2);
        Assert.Equal("$1250", Ui.playerMoneyText.Content);
        // Debt is shown as it is, with the minus sign after the dollar sign.
        f.Player.money = -5;
        f.Sim.Frames(2);
        Assert.Equal("$-5", Ui.playerMoneyText.Content);
    }

    [Fact]
    public void Ammunition_ShowsTheCurrentWeaponEachFrame_AndKeepsItsTextWithoutOne()
    {
        // A marker text shows that the HUD leaves the label alone while the player has no weapon.
        Ui.ammoInClipText.Content = "keep";
        f.Sim.Frame();
        Assert.Equal("keep", Ui.ammoInClipText.Content);

        // Giving the weapon fills its clip out of the total, so 48 rounds show as 12 in the clip
        // and 48 - 12 = 36 left.
        var w = HudFixture.MakeWeapon(0, clip: 12, total: 48);
        f.Player.GiveWeapon(w);
        f.Sim.Frame();
        Assert.Equal(("12", "36"), (Ui.ammoInClipText.Content, Ui.totalAmmoText.Content));
        // The field is written directly, with no shot or reload, so the label can follow only if
        // the HUD reads the weapon each frame.
        w.curAmmoInClip = 3;
        f.Sim.Frame();
        Assert.Equal("3", Ui.ammoInClipText.Content);
    }

    [Fact]
    public void ThreeWeaponsAndFiveIcons_ShowThreeIcons_OnlyTheCurrentOneOpaque()
    {
        for (var i = 0; i < 3; i++) f.Player.GiveWeapon(HudFixture.MakeWeapon(i));
        // No frame runs before the checks, so equipping must update the icons itself. Only alpha
        // marks the current weapon; the colour stays white.
        f.Player.EquipWeapon(f.Player.weapons[1]);

        var icons = Ui.equippedWeaponIcons;
        Assert.Equal(5, icons.Length);
        Assert.Equal([true, true, true, false, false], icons.Select(i => i.SceneObject.ActiveSelf));
        Assert.Equal([0.5f, 1f, 0.5f], icons.Take(3).Select(i => i.Color.A));
        Assert.All(icons.Take(3), i => Assert.Equal((1f, 1f, 1f), (i.Color.R, i.Color.G, i.Color.B)));
        Assert.Equal("icon2", icons[2].Sprite!.Name);
    }

    [Fact]
    public void TapOnAWeaponIcon_EquipsThatSlotsWeapon()
    {
        // Ids 10 to 12 differ from the slot numbers 0 to 2, so a tap that passed the slot number
        // on as the id would fail. The weapon given last is the one in hand.
        for (var i = 0; i < 3; i++) f.Player.GiveWeapon(HudFixture.MakeWeapon(10 + i));
        Assert.Equal(12, f.Player.curWeapon!.id);
        f.TapIcon(0);
        Assert.Equal(10, f.Player.curWeapon!.id);
        Assert.Equal(1f, Ui.equippedWeaponIcons[0].Color.A);
        Assert.Equal(0.5f, Ui.equippedWeaponIcons[2].Color.A);
    }

    /// <summary>Nine weapons owned: every one has its slot, and the equipped one is framed and named, not only opaque.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(8)]
    public void NineWeapons_EachHaveASlotThatATapEquips_AndTheEquippedOneIsFramedAndNamed(int tapped)
    {
        // The shared fixture has five slots, too few for nine weapons.
        var hud = new HudFixture(weaponSlots: 9);
        var ui = hud.Ui;
        for (var i = 0; i < 9; i++) hud.Player.GiveWeapon(HudFixture.MakeWeapon(i));

        Assert.Equal(9, ui.equippedWeaponIcons.Length);
        Assert.All(ui.equippedWeaponIcons, i => Assert.True(i.SceneObject.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 9).Select(i => "icon" + i), ui.equippedWeaponIcons.Select(i => i.Sprite!.Name));

        hud.TapIcon(tapped);
        Assert.Equal(tapped, hud.Player.curWeapon!.id);
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i == tapped), ui.equippedWeaponFrames.Select(f => f.SceneObject.ActiveInHierarchy));
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i == tapped ? 1f : 0.5f), ui.equippedWeaponIcons.Select(i => i.Color.A));
        Assert.Equal("Weapon " + tapped, ui.equippedWeaponName!.Content);
        Assert.True(ui.equippedWeaponName.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void EquipWithAnIdThePlayerDoesNotHold_ChangesNothing()
    {
        f.Player.GiveWeapon(HudFixture.MakeWeapon(4));
        var held = f.Player.curWeapon;
        // No weapon has id 99, so the request must be ignored without emptying the player's hands.
        Ui.OnEquipWeapon(99);
        Assert.Same(held, f.Player.curWeapon);
    }

    [Fact]
    public void ReloadDial_StartsFull_EmptiesInTwoSeconds_AndHidesOneFrameLater()
    {
        var start = f.Sim.Time;
        // Over 2 s the dial loses 0.5 / 60 of its fill per frame, the first part inside this call.
        // It therefore reads about 0.4917 after one second, and reaches zero some 119 frames after
        // the start, at about 1.98 s.
        Ui.PlayReloadDialAnimation(2f);
        Assert.True(Ui.reloadDial.SceneObject.ActiveSelf);
        // Full, less the first step, which is taken in the calling frame.
        Assert.Equal(1f - 0.5f / 60, Ui.reloadDial.FillAmount, 5);

        f.Sim.Seconds(1f);
        Assert.Equal(0.5f - 0.5f / 60, Ui.reloadDial.FillAmount, 4);
        Assert.True(f.Sim.RunUntil(() => Ui.reloadDial.FillAmount == 0f, 1.1f));
        Assert.InRange(f.Sim.Time - start, 1.95f, 2.02f);
        Assert.True(Ui.reloadDial.SceneObject.ActiveSelf, "shown while it reads empty");
        f.Sim.Frame();
        Assert.False(Ui.reloadDial.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ReloadDial_FloatsJustInFrontOfTheWeapon_AndStopsFollowingOnceHidden()
    {
        var rect = Ui.reloadDial.RectTransform;
        Ui.PlayReloadDialAnimation(0.5f);
        f.Player.Transform.Position = new System.Numerics.Vector3(2, 0, 1);
        f.Sim.Frame();
        var camera = Camera.MainOf(f.Sim.Scene)!;
        // The dial belongs 1.5 units ahead of the weapon hand. The point is worked out after the
        // player has moved, so a dial left at its starting place fails.
        var aim = f.Player.weaponPos.Transform.Position + f.Player.Transform.Forward * 1.5f;
        var screen = camera.WorldToScreenPoint(aim);
        Assert.Equal(screen.X, rect.AnchoredPosition.X, 2);
        Assert.Equal(screen.Y, rect.AnchoredPosition.Y, 2);
        Assert.True(rect.ScreenRect.Contains(new System.Numerics.Vector2(screen.X, screen.Y)));

        // 0.6 s outlasts the 0.5 s dial, so it is hidden before the player moves again.
        f.Sim.Seconds(0.6f);
        Assert.False(Ui.reloadDial.SceneObject.ActiveSelf);
        var resting = rect.AnchoredPosition;
        f.Player.Transform.Position = new System.Numerics.Vector3(-3, 0, 2);
        f.Sim.Frames(2);
        Assert.Equal(resting, rect.AnchoredPosition);
    }

    [Fact]
    public void LevelStartCountdown_From5_ShowsWaveOne_AndEachNumberForASecond_GrowingBy20_ThenRestoresTheSize()
    {
        // The game flow starts the first countdown before the first frame.
        var flow = new HudFixture(runFlow: true);
        var ui = flow.Ui;
        var size = HudLayout.CountdownFontSize;
        Assert.Equal("1", ui.waveText.Content);

        // Look in the middle of each second.
        flow.Sim.Seconds(0.5f);
        // Sampling half a second into each number keeps clear of the changes. The size grows from
        // base + 20 at 5 to base + 100 at 1, and the last step lands at 5.5 s, after the countdown
        // has ended.
        for (var n = 5; n >= 1; n--)
        {
            Assert.True(ui.waveCountdownText.SceneObject.ActiveSelf);
            Assert.Equal(n.ToString(), ui.waveCountdownText.Content);
            Assert.Equal(size + 20 * (6 - n), ui.waveCountdownText.FontSize);
            flow.Sim.Seconds(1f);
        }
        Assert.False(ui.waveCountdownText.SceneObject.ActiveSelf);
        Assert.Equal(size, ui.waveCountdownText.FontSize);
    }

    [Fact]
    public void Countdown_From0_ShowsNothing_AndHidesTheLabelAtOnce()
    {
        var size = Ui.waveCountdownText.FontSize;
        // The routine runs up to its first wait inside this call, and from 0 it has to hide the
        // label before any wait.
        Ui.StartRoutine("SetWaveCountdownText", 0);
        Assert.False(Ui.waveCountdownText.SceneObject.ActiveSelf);
        Assert.Equal(size, Ui.waveCountdownText.FontSize);
    }

    [Theory]
    [InlineData(true, "Victory!")]
    [InlineData(false, "Game Over!")]
    public void EndText_ReadsVictoryOrGameOver(bool win, string expected)
    {
        Assert.False(Ui.endGameText.SceneObject.ActiveSelf);
        Ui.SetEndGameText(win);
        Assert.True(Ui.endGameText.SceneObject.ActiveSelf);
        Assert.Equal(expected, Ui.endGameText.Content);
    }

    [Fact]
    public void AfterAWaveThatDoesNotEndTheLevel_BothButtonsShow_AndNextWaveHidesThemAndStartsTheCountdown()
    {
        var flow = new HudFixture(runFlow: true);
        var ui = flow.Ui;
        flow.Spawner.waves = [new WaveData(), new WaveData()];
        // Lets the opening countdown, 5 s long, finish first, so that the countdown label seen
        // later can only come from the button.
        flow.Sim.Seconds(5.5f);
        // One of two waves is done, so EndWave must offer the next one instead of ending the
        // level.
        flow.Spawner.nextWaveIndex = 1;
        flow.Game.EndWave();
        Assert.True(ui.nextWaveButton.ActiveSelf);
        Assert.True(ui.openShopButton.ActiveSelf);
        Assert.False(ui.waveCountdownText.SceneObject.ActiveSelf);

        ui.nextWaveButton.GetComponent<Button>()!.Click();
        Assert.False(ui.nextWaveButton.ActiveSelf);
        Assert.False(ui.openShopButton.ActiveSelf);
        Assert.True(ui.waveCountdownText.SceneObject.ActiveSelf);
        // The wave label already reads 2 in the click itself, although the index was set to 1.
        Assert.Equal(("2", "5"), (ui.waveText.Content, ui.waveCountdownText.Content));
    }

    [Fact]
    public void AfterTheLastWave_TheButtonsStayHidden_AndTheEndTextReadsVictory()
    {
        var flow = new HudFixture(runFlow: true);
        flow.Game.level = new LevelDataScriptableObject { sceneName = "Yard" };
        flow.Spawner.waves = [new WaveData()];
        // The index equals the number of waves, so none is left and EndWave ends the level as a
        // win.
        flow.Spawner.nextWaveIndex = 1;
        flow.Game.EndWave();
        Assert.False(flow.Ui.nextWaveButton.ActiveSelf);
        Assert.False(flow.Ui.openShopButton.ActiveSelf);
        Assert.Equal("Victory!", flow.Ui.endGameText.Content);
    }

    [Fact]
    public void WaveText_ShowsTheSpawnersNextWaveIndex_WhenAskedTo()
    {
        // UpdateWaveText prints the index unchanged, adding nothing to it.
        f.Spawner.nextWaveIndex = 3;
        Ui.UpdateWaveText();
        Assert.Equal("3", Ui.waveText.Content);
    }
}
