using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;

namespace Holdout.Game.Templates;

/// <summary>Puts the player into a level scene and wires what lives outside its own hierarchy.</summary>
public static class PlayerSetup
{
    public const string MarkerName = "PlayerDirectionMarker";

    /// <summary>
    /// The stick's direction marker: a disc on the ground, hidden until the stick steers. The stick's mover places
    /// it in fixed steps, like the player, so it is drawn between its steps too and glides along with the player.
    /// </summary>
    public static ObjectTemplate CreateMarker() => new(MarkerName, () =>
    {
        var o = new SceneObject(MarkerName);
        o.Transform.LocalScale = new Vector3(0.25f, 0.01f, 0.25f);
        o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Color = new Color(1f, 1f, 1f, 0.5f) });
        o.AddComponent<SmoothedPose>();
        return o;
    }, active: false);

    /// <summary>
    /// Copies the player template into the scene at <paramref name="position"/> with its starting weapon, and gives
    /// its joystick mover the scene's joystick control and a direction marker of its own.
    /// </summary>
    public static Player Place(Scene scene, ObjectTemplate playerTemplate, Vector3 position, WeaponScriptableObject? startingWeapon, Joystick? joystick)
    {
        var root = scene.Instantiate(playerTemplate, position, Quaternion.Identity);
        var player = root.GetComponent<Player>()!;
        player.startingWeapon = startingWeapon;
        var move = player.moooove;
        move.playersprite = scene.Instantiate(CreateMarker(), position, Quaternion.Identity);
        if (joystick != null) move.joy = joystick;
        else move.Enabled = false;
        return player;
    }
}
