/*
 * Starts level 0 from the menu at a landscape and a wider, phone-like window size, tops the player
 * up to the full arsenal, then walks the weapon bar slot by slot. One index ties together the
 * player's weapons, the HUD's icons and its frames, so the order of the three must agree. For each
 * slot it checks the rectangle first and then taps it, comparing the equipped weapon, the shown
 * name and the lit frame.
 */
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>A level of the shipped game with every weapon of the arsenal bought: the HUD's weapon bar holds them all.</summary>
public sealed class WeaponBarTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void EveryWeaponOfTheArsenal_GetsASlotInTheWindow_ClearOfTheFireButton_ThatATapEquips(int width, int height)
    {
        game.World.Screen.SetSize(width, height);
        game.PlayFromMenu(0);
        var player = Player.inst;
        foreach (var definition in game.Assets.Weapons)
        {
            var weapon = WeaponManager.GetWeapon(definition)!;
            // A weapon the player already holds is skipped, since a second copy would push his
            // count past the arsenal's.
            if (!player.weapons.Contains(weapon)) player.GiveWeapon(weapon);
        }
        var ui = GameUI.inst;
        Assert.Equal(game.Assets.Weapons.Count, player.weapons.Count);
        Assert.Equal(player.weapons.Count, ui.equippedWeaponIcons.Length);

        var scene = game.World.ActiveScene!;
        // The touch scheme's fire button, hidden under the keyboard and mouse.
        var fire = scene.Find(LevelScene.ControlsCanvasName)!.Transform.Find("FireButton")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var ammo = scene.Find("Ammo")!.GetComponent<RectTransform>()!.ScreenRect;
        for (var i = 0; i < player.weapons.Count; i++)
        {
            // The icon is a child of its slot, so the parent is what gets measured and tapped.
            var slot = ui.equippedWeaponIcons[i].SceneObject.Transform.Parent!.SceneObject;
            var r = slot.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"slot {i} at {r} leaves the window");
            Assert.False(Overlap(r, fire), $"slot {i} at {r} lies under the fire button at {fire}");
            Assert.False(Overlap(r, ammo), $"slot {i} at {r} lies on the ammunition at {ammo}");

            game.Click(slot);
            Assert.Same(player.weapons[i], player.curWeapon);
            Assert.Equal(player.weapons[i].displayName, ui.equippedWeaponName!.Content);
            // FindIndex gives the first active frame, or -1 if none is lit, so a lit frame left
            // behind on an earlier slot fails here.
            Assert.Equal(i, Array.FindIndex(ui.equippedWeaponFrames, f => f.SceneObject.ActiveInHierarchy));
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at x = 10 clears one starting at x = 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
