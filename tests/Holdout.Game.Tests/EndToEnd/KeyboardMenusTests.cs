/*
 * Plays the game with simulated key and pad presses alone and checks which button holds the focus
 * after them. GameFixture builds the game, Tap and TapPad press a button and let frames pass, and
 * Focused reads the selected object's name from the active scene. The level tests first reach the
 * pause between waves by killing enemies until the next-wave button shows. The presses in a test
 * build on each other, since each one starts from the focus and screen the last one left.
 */
using Holdout.Engine.Input;
using Holdout.Engine.UI;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>The game played without a pointer: every screen by the arrows, Enter and Escape, or the pad.</summary>
public sealed class KeyboardMenusTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Two frames pass after every key, so in a sequence such as Up, Enter the Enter acts on the
    /// button that Up has already reached.
    /// </summary>
    private void Tap(params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Sim.Input.Tap(key);
            game.Sim.Frames(2);
        }
    }

    private void TapPad(PadButton button)
    {
        game.Sim.Input.TapPad(button);
        game.Sim.Frames(2);
    }

    private EventSystem Events => game.World.ActiveScene!.Events;

    /// <summary>
    /// Null when nothing is selected. The scene is looked up at each call, so the name stays right
    /// after a press has loaded another scene.
    /// </summary>
    private string? Focused => Events.Selected?.Name;

    [Fact]
    public void TitleAndLevelSelect_WorkByKeys_AndEscapeGoesBack()
    {
        var menu = game.Menu;
        // The menu starts with the focus on PlayButton: one Down lands on the button after it, and
        // Up leads back.
        Tap(Key.Down);
        Assert.Equal("OptionsButton", Focused);
        Tap(Key.Up, Key.Enter);
        Assert.True(menu.playScreen.ActiveSelf);
        Assert.Equal("LevelButton0", Focused);

        // The locked second card takes the focus, and pressing it does nothing.
        Tap(Key.Right, Key.Enter);
        Assert.Equal("LevelButton1", Focused);
        Assert.Equal("", menu.SceneToLoad);

        Tap(Key.Escape);
        Assert.True(menu.menuScreen.ActiveSelf);
        Assert.Equal("PlayButton", Focused);

        Tap(Key.Down, Key.Enter);
        Assert.True(menu.optionsScreen.ActiveSelf);
        Assert.Equal("DISPLAYTab", Focused);
        Tap(Key.Escape);
        Assert.True(menu.menuScreen.ActiveSelf);
        Assert.Equal("OptionsButton", Focused);
    }

    [Fact]
    public void ALevel_ByKeysAndPad_FromTheMenuThroughTheShopToTheNextWave()
    {
        // The first Enter opens the level cards with the focus on the first one, the second Enter
        // picks that card.
        Tap(Key.Enter, Key.Enter);
        var first = game.Assets.Levels[0].sceneName;
        Assert.True(game.RunUntil(() => game.SceneName == first, 3f), "Enter on the first card did not start the level");
        game.Sim.Frames(2);

        // End the first wave; the between-waves buttons take the focus.
        Assert.True(game.RunUntil(() =>
        {
            // The kill is repeated at each check, because a wave goes on spawning: one sweep would
            // miss the enemies that come later.
            GameFixture.KillEveryEnemy();
            return GameUI.inst.nextWaveButton.ActiveInHierarchy;
        }, 120f), "the first wave did not end");
        Tap(Key.Down);
        Assert.Equal("NextWaveButton", Focused);
        Tap(Key.Right);
        Assert.Equal("OpenShopButton", Focused);

        // The shop keeps the focus while open: the first slot is the starting weapon, the second one is for sale.
        Player.inst.money = 100_000;
        // Enter acts on the focused SHOP button. The money set above keeps the purchase below from
        // failing on its price.
        Tap(Key.Enter);
        Assert.True(ShopUI.inst.shopScreen.ActiveSelf);
        Assert.Equal(ShopUI.UpgradeButtonPath, Focused);
        // Counted before the purchase, so the check holds whatever number of weapons the player
        // starts with.
        var owned = Player.inst.weapons.Count;
        Tap(Key.Right, Key.Enter);
        Assert.Equal(owned + 1, Player.inst.weapons.Count);

        // B closes the shop (Escape would leave the level); the focus comes back to SHOP, and A on NEXT WAVE starts the wave.
        TapPad(PadButton.B);
        Assert.False(ShopUI.inst.shopScreen.ActiveSelf);
        Assert.Equal("OpenShopButton", Focused);
        TapPad(PadButton.DPadLeft);
        Assert.Equal("NextWaveButton", Focused);
        TapPad(PadButton.A);
        Assert.True(GameManager.inst.waveInProgress);
        Assert.Equal(first, game.SceneName);
    }

    [Fact]
    public void WithTouchControls_TheOnScreenPauseButton_DoesNotTakeTheFocusFromTheBetweenWavesButtons()
    {
        // Stored before the level is entered, so that the level comes up with its on-screen
        // buttons.
        game.World.Settings.SetInt(Holdout.Game.Scenes.LevelControls.SettingsKey, Holdout.Game.Scenes.LevelControls.Touch);
        game.PlayFromMenu(0);
        Assert.True(game.RunUntil(() =>
        {
            GameFixture.KillEveryEnemy();
            return GameUI.inst.nextWaveButton.ActiveInHierarchy;
        }, 120f), "the first wave did not end");

        Tap(Key.Down);
        Assert.Equal("NextWaveButton", Focused);
        // Right alone would go from NEXT WAVE to SHOP. Up and the second Right push past the two
        // buttons, where the pause button could catch the focus.
        Tap(Key.Up, Key.Right, Key.Right);
        Assert.Equal("OpenShopButton", Focused);
    }

    [Fact]
    public void PausePanel_ByKeysAndPad_OpensTheOptionsAndComesBackToThem_AndBResumes()
    {
        game.PlayFromMenu(0);
        game.Sim.Seconds(1f);
        Tap(Key.P);
        var pause = PauseMenu.inst;
        Assert.True(pause.IsOpen);

        Tap(Key.Down);
        Assert.Equal("ResumeButton", Focused);
        // Two steps lead from RESUME to OPTIONS, so a button added or removed between them changes
        // this count.
        Tap(Key.Down, Key.Down);
        Assert.Equal("OptionsButton", Focused);
        Tap(Key.Enter);
        Assert.True(pause.options!.IsOpen);
        Assert.Equal("DISPLAYTab", Focused);

        // B closes one layer at a time: the first press takes away the options and leaves the
        // world paused, the second closes the panel and resumes.
        TapPad(PadButton.B);
        Assert.False(pause.options.IsOpen);
        Assert.Equal("OptionsButton", Focused);
        Assert.True(game.World.Paused);

        TapPad(PadButton.B);
        Assert.False(pause.IsOpen);
        Assert.False(game.World.Paused);
    }

    [Fact]
    public void EscapeInALevel_LeavesForTheMenuAtOnce_EvenWithTheFocusOnTheShop()
    {
        game.PlayFromMenu(0);
        Assert.True(game.RunUntil(() =>
        {
            GameFixture.KillEveryEnemy();
            return GameUI.inst.nextWaveButton.ActiveInHierarchy;
        }, 120f), "the first wave did not end");
        Tap(Key.E);
        Assert.True(ShopUI.inst.shopScreen.ActiveSelf);

        // Escape does not stop at closing the shop, as B does: the scene must already be the menu,
        // the one at index 0.
        Tap(Key.Escape);
        Assert.Equal(game.World.Scenes.NameAt(0), game.SceneName);
    }
}
