/*
 * Fills the given scene with a tagged camera, a flat floor and five coloured boxes. Build only
 * places them; the motion comes from the Spinner on each box, which turns it a little further
 * every update.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;

namespace Holdout.Game.Scenes;

/// <summary>A floor, a few boxes and a camera: the smallest scene that shows the loop and the renderer at work.</summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 14, -14);
        camera.Transform.LookAt(Vector3.Zero);
        scene.Add(camera);

        var floor = new SceneObject("Floor");
        floor.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, Color = new Color(0.35f, 0.38f, 0.33f) });
        floor.Transform.LocalScale = new Vector3(30, 0.2f, 30);
        // Half the 0.2 thickness below zero, so the floor's top face lies at y = 0.
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        scene.Add(floor);

        var colors = new[] { new Color(0.8f, 0.3f, 0.2f), new Color(0.2f, 0.5f, 0.8f), new Color(0.9f, 0.7f, 0.2f) };
        for (var i = 0; i < 5; i++)
        {
            var box = new SceneObject($"Box{i}");
            // The remainder reuses the three colours: boxes 3 and 4 take those of 0 and 1.
            box.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, Color = colors[i % colors.Length] });
            box.AddComponent<Spinner>().Speed = 20 + 15 * i;
            // x runs from -8 to 8 and odd boxes sit at z = 3; 0.75 is half the 1.5 side, so each
            // box rests on the floor.
            box.Transform.Position = new Vector3(-8 + 4 * i, 0.75f, (i % 2) * 3);
            box.Transform.LocalScale = new Vector3(1.5f);
            scene.Add(box);
        }
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    private sealed class Spinner : Component
    {
        public float Speed = 30f;

        /// <summary>
        /// Scaling by the frame's time keeps the turning rate independent of the frame rate.
        /// </summary>
        protected override void Update() =>
            Transform.LocalRotation *= EulerMath.FromEuler(0, Speed * Time.DeltaTime, 0);
    }
}
