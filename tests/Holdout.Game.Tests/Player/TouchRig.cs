/*
 * Builds the two things touch-input tests need in a scene: a tagged main camera, and a canvas
 * holding a joystick and a shoot button wired to MobileControls. Each method assembles its whole
 * object tree first and adds only the root to the scene, so components enter it with their
 * references already set.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game;

namespace Holdout.Game.Tests.Players;

/// <summary>A main camera and the game's own touch controls on a canvas at the reference size (1 pixel per unit).</summary>
public static class TouchRig
{
    /// <summary>
    /// In pixels from the canvas corner at anchor zero. With the width of 200, the stick reaches
    /// 100 pixels either side of this point.
    /// </summary>
    public static readonly Vector2 StickCentre = new(300, 800);
    public const float StickWidth = 200;

    public static Camera Camera(Scene scene, Vector3 position, Vector3 euler)
    {
        // The method named Camera hides the type in an expression, so the constant needs the
        // longer name; the type argument below does not.
        var o = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        scene.Add(o);
        return camera;
    }

    public static MobileControls Controls(Scene scene, bool enabled)
    {
        var root = new SceneObject("TouchControls");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        var controls = root.AddComponent<MobileControls>();
        controls.enableMobileControls = enabled;

        var stick = new SceneObject("MoveStick");
        stick.Transform.SetParent(root.Transform, false);
        var background = stick.AddComponent<RectTransform>().Place(Vector2.Zero, StickCentre, new Vector2(StickWidth));
        // A centred pivot makes StickCentre the middle of the stick, so tests can place touches
        // relative to it.
        background.Pivot = new Vector2(0.5f, 0.5f);
        stick.AddComponent<Image>();
        var knob = new SceneObject("Knob");
        knob.Transform.SetParent(stick.Transform, false);
        var handle = knob.AddComponent<RectTransform>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(80));
        var joystick = stick.AddComponent<MobileJoystick>();
        joystick.background = background;
        joystick.handle = handle;
        controls.movementJoystick = joystick;

        var button = new SceneObject("ShootButton");
        button.Transform.SetParent(root.Transform, false);
        // Anchored to the corner at (1, 1), so the negative offset moves it 200 pixels inward on
        // both axes.
        button.AddComponent<RectTransform>().Place(Vector2.One, new Vector2(-200, -200), new Vector2(160));
        controls.shootButton = button.AddComponent<MobileButton>();

        scene.Add(root);
        return controls;
    }
}
