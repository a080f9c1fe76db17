/*
 * Tests the pause inside the yard level, which the constructor loads directly without passing
 * through the menu. Most tests bring the level to some state, pause it by key, pad, lost focus or
 * button, and then look at the panel, the world's Paused flag and the clock. Snapshot turns the
 * state of the level into text, so that two moments can be compared as a whole. Input only takes
 * effect when frames are stepped, so every tap is followed by a few frames before anything is
 * checked.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>The pause in a real level: what pauses it, that nothing in the level moves on while it lasts, and the panel's ways out.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly GameFixture game = new();

    public PauseTests()
    {
        // The two frames let the freshly loaded level start up before a test touches it.
        game.World.Scenes.LoadNow("yard");
        game.Sim.Frames(2);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up at each use and not kept, so it follows PauseMenu.inst when a test loads the level
    /// again.
    /// </summary>
    private PauseMenu Menu => PauseMenu.inst;

    /// <summary>Into the first wave, with enemies walking in and at least one pickup lying in the arena.</summary>
    private void IntoTheWave()
    {
        // Waits for both, because a snapshot without enemies or pickups could not show that they
        // stand still. Sixty seconds is the limit, after which the test fails.
        Assert.True(game.RunUntil(() => ActiveEnemies().Count >= 2 && game.World.ActiveScene!.FindObjectsOfType<Pickup>().Count > 0, 60f),
            "no wave with enemies and a pickup came");
    }

    private static List<SceneObject> ActiveEnemies()
    {
        var list = new List<SceneObject>();
        // Only enemies that are switched on count, including through their parents.
        foreach (var e in EnemySpawner.inst.CurrentEnemies)
            if (e.ActiveInHierarchy) list.Add(e);
        return list;
    }

    /// <summary>Everything a paused level must hold: clock, wave timer, spawns, enemies, pickups, the player, the scheduler.</summary>
    private string Snapshot()
    {
        // One line per thing, so a failed comparison shows what moved. The times are written in
        // round-trip form, which makes even a single step of the clock visible. The order of the
        // lists is part of the text too.
        var scene = game.World.ActiveScene!;
        var parts = new List<string>
        {
            $"t={game.World.Clock.TimeAsDouble:R}",
            $"wave={GameManager.inst.curWave}/{GameManager.inst.curWaveTime:R}",
            $"spawned={EnemySpawner.inst.CurrentEnemies.Count} left={EnemySpawner.inst.remainingEnemies}",
            $"player={Player.inst.Transform.Position} hp={Player.inst.curHp} clip={Player.inst.curWeapon?.curAmmoInClip}",
            $"routines={game.World.Scheduler.RoutineCount} calls={game.World.Scheduler.DelayedCallCount}",
        };
        foreach (var e in ActiveEnemies()) parts.Add($"enemy {e.Transform.Position} {e.GetComponent<Enemy>()!.curHp}");
        foreach (var p in scene.FindObjectsOfType<Pickup>()) parts.Add($"pickup {p.Transform.Position}");
        foreach (var b in scene.FindObjectsOfType<PickupHighlightPingPong>()) parts.Add($"bob {b.Transform.LocalPosition.Y:R}");
        return string.Join("\n", parts);
    }

    [Fact]
    public void WhilePaused_NoRoutineTimerPickupOrEnemyAdvances_AndResumingCarriesOn()
    {
        IntoTheWave();
        game.Sim.Input.Tap(Key.P);
        game.Sim.Frame();
        Assert.True(Menu.IsOpen);
        Assert.True(game.World.Paused);
        game.Sim.Frame(); // the frame that paused ran whole
        var frozen = Snapshot();

        // The simulation goes on stepping frames for these eight seconds; it is the world within
        // it that must not advance.
        game.Sim.Seconds(8f);
        Assert.Equal(frozen, Snapshot());

        game.Sim.Input.Tap(Key.P);
        game.Sim.Frames(2);
        Assert.False(Menu.IsOpen);
        Assert.False(game.World.Paused);
        game.Sim.Seconds(0.5f);
        // The clock alone is enough to make the two texts differ.
        Assert.NotEqual(frozen, Snapshot());
    }

    /// <summary>
    /// The ways to pause, used as theory data so that each one is reported as its own case.
    /// </summary>
    public enum PauseWay { PKey, PadStart, FocusLost, TouchButton }

    [Theory]
    [InlineData(PauseWay.PKey)]
    [InlineData(PauseWay.PadStart)]
    [InlineData(PauseWay.FocusLost)]
    [InlineData(PauseWay.TouchButton)]
    public void EachWayToPause_OpensThePanel_AndStopsTheClock(PauseWay way)
    {
        if (way == PauseWay.TouchButton)
        {
            // The on-screen button is there with touch controls only.
            game.World.Settings.SetInt(LevelControls.SettingsKey, LevelControls.Touch);
            game.World.Scenes.LoadNow("yard");
            game.Sim.Frames(2);
        }
        // The level runs for a second first, so the pause stops a clock that was moving.
        game.Sim.Seconds(1f);
        switch (way)
        {
            case PauseWay.PKey: game.Sim.Input.Tap(Key.P); break;
            case PauseWay.PadStart: game.Sim.Input.TapPad(PadButton.Start); break;
            // The focus stays lost for the rest of the test, so the panel must hold without any
            // further input.
            case PauseWay.FocusLost: game.Sim.Input.HasFocus = false; break;
            case PauseWay.TouchButton: game.Click(PauseLayout.PauseButtonName); break;
        }
        game.Sim.Frames(2);
        Assert.True(Menu.IsOpen);
        var time = game.World.Clock.TimeAsDouble;
        game.Sim.Seconds(2f);
        // Compared without a tolerance: not even one small step may be added during the pause.
        Assert.Equal(time, game.World.Clock.TimeAsDouble);
        Assert.Null(game.World.ActiveScene!.Find(PauseLayout.PauseButtonName)); // hidden while paused
    }

    [Theory]
    [InlineData(PauseWay.PKey)]
    [InlineData(PauseWay.FocusLost)]
    public void OnceTheLevelsEndPanelShows_ThePauseHintGoes_AndNothingPausesIt(PauseWay way)
    {
        game.Sim.Seconds(1f);
        // Damage equal to the health that is left ends the level in one blow.
        Player.inst.TakeDamage(Player.inst.curHp);
        Assert.True(game.RunUntil(() => EndPanel.inst.IsShown, 2f), "no end panel after the loss");
        // One more frame lets the hint react to the end panel before it is checked.
        game.Sim.Frame();
        Assert.False(Menu.pauseButton!.ActiveSelf, "the corner still offers a pause over the end panel");

        // Both a deliberate press and a lost focus must be ignored now, as the level is over.
        if (way == PauseWay.PKey) game.Sim.Input.Tap(Key.P);
        else game.Sim.Input.HasFocus = false;
        game.Sim.Frames(2);
        Assert.False(Menu.IsOpen);
        Assert.False(game.World.Paused);
    }

    [Fact]
    public void ThePauseHint_StepsAsideForTheShop_AndComesBackWhenItCloses()
    {
        // The hint sits in the corner where the shop has its CLOSE button.
        game.RunToBetweenWaves();
        game.Click(GameUI.inst.openShopButton);
        Assert.True(ShopUI.inst.shopScreen.ActiveInHierarchy);
        game.Sim.Frame();
        Assert.False(Menu.pauseButton!.ActiveSelf, "the pause hint lies over the shop's CLOSE");

        // Closed by a direct call, so this does not depend on the CLOSE button that shares the
        // corner with the hint.
        ShopUI.inst.ToggleShop(false);
        game.Sim.Frame();
        Assert.True(Menu.pauseButton!.ActiveSelf);
    }

    [Fact]
    public void RegainingTheFocus_LeavesThePanelUp_UntilThePlayerResumes()
    {
        game.Sim.Input.HasFocus = false;
        game.Sim.Frames(2);
        // The focus comes back and five frames pass without a press; a panel that closed by itself
        // would do so here.
        game.Sim.Input.HasFocus = true;
        game.Sim.Frames(5);
        Assert.True(Menu.IsOpen);
        // Click steps the game itself, so the result can be checked straight after it.
        game.Click("ResumeButton");
        Assert.False(Menu.IsOpen);
        Assert.False(game.World.Paused);
    }

    [Fact]
    public void TheGamesButtons_UnderThePanel_CannotBeClicked()
    {
        // Between waves the SHOP button shows; with the panel up a click on its place reaches the backdrop.
        game.RunToBetweenWaves();
        game.Sim.Input.Tap(Key.P);
        game.Sim.Frames(2);
        game.Click(GameUI.inst.openShopButton);
        Assert.False(ShopUI.inst.shopScreen.ActiveInHierarchy);
    }

    /// <summary>
    /// The value "escape" stands for the key; any other value is taken as the name of a button to
    /// click.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("QuitButton")]
    public void EscapeOrQuit_WhilePaused_LeaveForTheMenuAtOnce(string how)
    {
        game.Sim.Seconds(1f);
        game.Sim.Input.Tap(Key.P);
        game.Sim.Frames(2);
        if (how == "escape")
        {
            game.Sim.Input.Tap(Key.Escape);
            // A single frame has to be enough, which is what leaving at once means here.
            game.Sim.Frame();
        }
        else game.Click(how);
        Assert.Equal(game.World.Scenes.NameAt(0), game.SceneName);
        // The pause belongs to the world, which outlives the level, so leaving has to lift it or
        // the menu would start out paused.
        Assert.False(game.World.Paused);
    }

    /// <summary>A second into the level, paused, with the options opened from the panel.</summary>
    private OptionsPanel PauseAndOpenOptions()
    {
        game.Sim.Seconds(1f);
        game.Sim.Input.Tap(Key.P);
        game.Sim.Frames(2);
        game.Click("OptionsButton");
        var options = game.World.ActiveScene!.FindObjectOfType<OptionsPanel>();
        Assert.NotNull(options);
        Assert.True(options!.IsOpen);
        Assert.True(game.World.Paused);
        return options;
    }

    [Fact]
    public void Options_OpenOverThePanel_BClosesThem_AndEscapeStillLeavesAtOnce()
    {
        var options = PauseAndOpenOptions();

        // The options work in the pause: a tab click shows its section; the pause key does not resume under them.
        game.Click(OptionsLayout.SectionNames[OptionsPanel.Audio] + "Tab");
        // The section changes while the world stands still, so the options do not depend on the
        // world's clock.
        Assert.Equal(OptionsPanel.Audio, options.Section);
        game.Sim.Input.Tap(Key.P);
        game.Sim.Frames(2);
        Assert.True(game.World.Paused);

        // B takes away only the upper layer: the options close, the panel under them stays and so
        // does the pause.
        game.Sim.Input.TapPad(PadButton.B);
        game.Sim.Frames(3);
        Assert.False(options.IsOpen);
        Assert.True(Menu.IsOpen);
        Assert.True(game.World.Paused);

        // Opened again because Escape has to be tried with the options up, where B would only
        // close them.
        game.Click("OptionsButton");
        Assert.True(options.IsOpen);
        game.Sim.Input.Tap(Key.Escape);
        game.Sim.Frame();
        Assert.Equal(game.World.Scenes.NameAt(0), game.SceneName);
    }

    [Fact]
    public void Escape_WhileAKeyBindingWaits_StopsTheWaiting_AndDoesNotLeave()
    {
        var options = PauseAndOpenOptions();
        // A tab's object is named after its section with "Tab" added, as in DISPLAYTab.
        game.Click(OptionsLayout.SectionNames[OptionsPanel.Controls] + "Tab");
        var binding = options.bindingButtons[0];
        game.Click(binding.SceneObject);
        Assert.True(binding.IsListening);
        // The binding is already listening when Escape comes. Without that, Escape would leave the
        // level, as the test above shows.
        game.Sim.Frames(2);
        game.Sim.Input.Tap(Key.Escape);
        game.Sim.Frames(3);
        Assert.False(binding.IsListening);
        Assert.Equal("yard", game.SceneName);
        Assert.True(options.IsOpen);
    }

    [Fact]
    public void ARebindPauseKey_PausesInsteadOfP()
    {
        // If the binding is turned down, its reason becomes the message of the failed assertion.
        Assert.True(KeyBindings.Of(game.World).TryBind(GameAction.Pause, Key.F, out var refusal), refusal);
        game.Sim.Seconds(0.5f);
        // The old key must have lost its effect before the new one is tried.
        game.Sim.Input.Tap(Key.P);
        game.Sim.Frames(2);
        Assert.False(Menu.IsOpen);
        game.Sim.Input.Tap(Key.F);
        game.Sim.Frames(2);
        Assert.True(Menu.IsOpen);
        // The resume hint names the key, so it has to follow the binding and not a fixed letter.
        var hint = game.World.ActiveScene!.Find("ResumeHint")!.Transform.Find("Label")!.SceneObject.GetComponent<Engine.UI.Text>()!;
        Assert.Equal("F", hint.Content);
    }

    [Fact]
    public void RestartLevel_StartsTheLevelAfresh_Unpaused()
    {
        // Enemies and a pickup are there before the restart, so a level that was not rebuilt would
        // give itself away.
        IntoTheWave();
        game.Sim.Input.TapPad(PadButton.Start);
        game.Sim.Frames(2);
        // Kept to tell the two levels apart: the scene's name is the same before and after, but a
        // fresh load sets up another GameManager.
        var before = GameManager.inst;
        game.Click("RestartButton");
        Assert.Equal("yard", game.SceneName);
        Assert.NotSame(before, GameManager.inst);
        Assert.False(game.World.Paused);
        Assert.False(Menu.IsOpen);
        Assert.Empty(ActiveEnemies());
        // The fresh level runs: its countdown goes on.
        var t = game.World.Clock.TimeAsDouble;
        game.Sim.Seconds(1f);
        Assert.True(game.World.Clock.TimeAsDouble > t);
    }
}
