/*
 * Feeds a scripted pad into the yard and checks movement, aiming, weapon handling, the shop and
 * the button hints. Stick values persist until they are set again, while TapPad is a single press
 * that the next frame picks up, so each tap is followed by a frame before anything is asserted.
 * Tests that need the between-waves buttons first call RunToBetweenWaves, which kills enemies
 * until those buttons show.
 */
using System.Numerics;
using Holdout.Engine.Input;
using Holdout.Engine.UI;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>A scripted pad in a real level: the sticks move and aim, the buttons do what the keys do, and the hints follow the device in use.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly GameFixture game = new();

    public GamepadTests()
    {
        game.World.Scenes.LoadNow("yard");
        game.Sim.Frames(2);
    }

    public void Dispose() => game.Dispose();

    private ScriptedInput Pad => game.Sim.Input;

    [Fact]
    public void LeftStick_MovesThePlayerRelativeToTheCamera()
    {
        // Lets the level settle, so that the starting position is not taken during its first
        // moments.
        game.Sim.Seconds(1f);
        var before = Player.inst.Transform.Position;
        Pad.LeftStick = new Vector2(0f, 1f);
        game.Sim.Seconds(0.5f);
        Pad.LeftStick = Vector2.Zero;
        var moved = Player.inst.Transform.Position - before;
        Assert.True(moved.Z > 1f, $"the stick pushed up should move the player away from the camera (+z), moved {moved}");
        Assert.True(MathF.Abs(moved.X) < 0.3f, $"moved {moved}");
    }

    /// <summary>
    /// Heading is in degrees clockwise from +z, seen from above. The last case pushes the stick
    /// only 0.7 of the way, so the heading must follow the direction and not the strength of the
    /// push.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]     // up: away from the camera
    [InlineData(1f, 0f, 90f)]    // right
    [InlineData(0f, -1f, 180f)]
    [InlineData(-0.7f, 0f, 270f)]
    public void RightStick_TurnsThePlayerToFaceWhereItPoints(float x, float y, float heading)
    {
        game.Sim.Seconds(1f);
        Pad.RightStick = new Vector2(x, y);
        game.Sim.Frames(3);
        var facing = Player.inst.Transform.EulerAngles.Y;
        // The shortest angle between the two headings, across the 0/360 seam. Facing 359.5 with
        // heading 0 gives 359.5 + 540 = 899.5, which leaves 179.5 after % 360, and so 0.5 off.
        // Adding 540 keeps the value positive, since % in C# keeps the sign of a negative
        // difference.
        var off = MathF.Abs(((facing - heading) % 360f + 540f) % 360f - 180f);
        Assert.True(off < 1f, $"facing {facing}, expected {heading}");

        // Letting go keeps the aim, instead of snapping to where the mouse was left.
        Pad.RightStick = Vector2.Zero;
        game.Sim.Frames(3);
        Assert.Equal(facing, Player.inst.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void X_Reloads_AndTheShoulders_StepThroughTheWeapons()
    {
        game.Sim.Seconds(1f);
        var player = Player.inst;
        var first = player.curWeapon!;
        // Leaves the clip short, so that the reload has something to refill.
        first.curAmmoInClip = 1;
        Pad.TapPad(PadButton.X);
        game.Sim.Frame();
        Assert.False(player.canAttack); // reloading
        // Being able to attack again marks the end of the reload; the clip is only checked after
        // that.
        Assert.True(game.RunUntil(() => player.canAttack, 5f));
        Assert.Equal(first.clipSize, first.curAmmoInClip);

        var second = WeaponManager.baseWeapons.First(w => w != first);
        // Giving a weapon also puts it in the player's hand, so the right shoulder below steps
        // from the second weapon to the first, and the left one steps back.
        player.GiveWeapon(second);
        Assert.Same(second, player.curWeapon);
        Pad.TapPad(PadButton.RightShoulder);
        game.Sim.Frame();
        Assert.Same(first, player.curWeapon);
        Pad.TapPad(PadButton.LeftShoulder);
        game.Sim.Frame();
        Assert.Same(second, player.curWeapon);
    }

    [Fact]
    public void BetweenWaves_YOpensTheShop_AndAStartsTheNextWave()
    {
        game.RunToBetweenWaves();
        // Remembered so that the end of the test can tell a new wave from the one just finished.
        var wave = GameManager.inst.curWave;

        // A with the shop open is the shop's: the wave waits.
        Pad.TapPad(PadButton.Y);
        game.Sim.Frame();
        Assert.True(ShopUI.inst.shopScreen.ActiveInHierarchy);
        Pad.TapPad(PadButton.A);
        game.Sim.Frame();
        Assert.False(GameManager.inst.waveInProgress);

        // The same button closes the shop, and only then does A reach the next-wave button.
        Pad.TapPad(PadButton.Y);
        game.Sim.Frame();
        Assert.False(ShopUI.inst.shopScreen.ActiveInHierarchy);
        Pad.TapPad(PadButton.A);
        game.Sim.Frame();
        Assert.True(GameManager.inst.waveInProgress);
        Assert.False(GameUI.inst.nextWaveButton.ActiveInHierarchy);
        // The wave number is given time to rise after the wave is flagged as in progress, so it is
        // waited for and not read at once.
        Assert.True(game.RunUntil(() => GameManager.inst.curWave > wave, 10f));
    }

    [Fact]
    public void ButtonHints_NameThePadsButtons_WhileAPadIsInUse_AndTheKeysOtherwise()
    {
        game.RunToBetweenWaves();
        // The text component is fetched once and read again after each device change, so the
        // caption has to change in place.
        var shopHint = Caption(GameUI.inst.openShopButton.Transform.Find("KeyHint")!.SceneObject);
        var nextHint = GameUI.inst.nextWaveButton.Transform.Find("PadHint")!.SceneObject;
        Assert.Equal("E", shopHint.Content);
        Assert.False(nextHint.ActiveSelf); // no key starts the wave: no hint

        Pad.LeftStick = new Vector2(0.05f, 0f); // resting inside the dead zone is not using the pad
        game.Sim.Frame();
        Assert.Equal("E", shopHint.Content);

        // B stands for any pad use here: the shop hint must switch to Y, the button that opens the
        // shop, and not to the one pressed.
        Pad.TapPad(PadButton.B);
        game.Sim.Frame();
        Assert.Equal("Y", shopHint.Content);
        Assert.True(nextHint.ActiveSelf);
        Assert.Equal("A", Caption(nextHint).Content);

        // One key press is enough to hand the hints back to the keyboard.
        Pad.Tap(Key.W);
        game.Sim.Frame();
        Assert.Equal("E", shopHint.Content);
    }

    /// <summary>
    /// Expects a child named Label with a Text on it; a hint without one fails the test with a null
    /// reference.
    /// </summary>
    private static Text Caption(Engine.Core.SceneObject hint) => hint.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
}
