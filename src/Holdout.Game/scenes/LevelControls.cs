using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.UI;

namespace Holdout.Game.Scenes;

/// <summary>
/// Keeps the level's two movers from fighting. With keyboard and mouse (the default on a desktop) the keys move
/// the player and the mouse turns it, through <see cref="PlayerMovement"/>; the on-screen stick still works with a
/// mouse drag, and while it is pushed the stick's mover has the player to itself. With touch controls the stick
/// is the one way to move and the game's touch switch is on. The choice is stored in the settings under
/// <see cref="SettingsKey"/>. Whenever the player may not move (an open shop, death) it stops the body, so no
/// velocity left from the last key press keeps it sliding.
/// </summary>
public sealed class LevelControls : Component
{
    /// <summary>Settings key of the control scheme: 0 keyboard and mouse, 1 touch.</summary>
    public const string SettingsKey = "Controls";
    public const int KeyboardAndMouse = 0;
    public const int Touch = 1;

    public Joystick joystick = null!;
    public PlayerMovement keyboardMover = null!;
    public RigidBody body = null!;

    public bool touchControls;

    protected override void OnCreate()
    {
        touchControls = World.Settings.GetInt(SettingsKey, KeyboardAndMouse) == Touch;
        var mobile = MobileControls.inst;
        if (mobile != null && mobile.SceneObject.Scene == Scene) mobile.enableMobileControls = touchControls;
    }

    protected override void Update()
    {
        var player = Player.inst;
        if (player == null || keyboardMover == null) return;

        var stickInUse = joystick != null && joystick.SceneObject.ActiveInHierarchy && joystick.Direction != Vector2.Zero;
        var keysDrive = !touchControls && !stickInUse;
        if (keyboardMover.Enabled != keysDrive)
        {
            keyboardMover.Enabled = keysDrive;
            StopSliding();
        }
        if (!player.canMove) StopSliding();
    }

    private void StopSliding()
    {
        if (body == null) return;
        var v = body.Velocity;
        if (v.X != 0 || v.Z != 0) body.Velocity = new Vector3(0, v.Y, 0);
    }
}
