/*
 * Builds one headless scene holding a widget grid, particle bursts, animated figures and a
 * spinning fan, then steps the simulation and prints frame statistics. Run adds everything to the
 * scene first, then drives it frame by frame through scripted pointer input and burst replays. The
 * fan needs no driving from the loop: its component rewrites its own mesh in LateUpdate, inside
 * the timed frame.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Samples;

namespace Holdout.Bench;

/// <summary>
/// The engine's share of presentation per frame, without a window: pointer routing over a busy interface, particle
/// bursts replayed as hits would, animated figures, and a fan mesh rebuilt every frame.
/// </summary>
public sealed class PresentationScenario : IBenchScenario
{
    public string Name => "presentation";
    public string Description => "pointer routing over 400 widgets, 60 particle bursts, N animated figures, a 200-ray fan rebuilt per frame";

    public void Run(BenchOptions options)
    {
        var figures = options.Enemies ?? 100;
        var sim = new Simulation(seed: options.Seed);
        sim.World.Log.WriteToConsole = false;
        var scene = sim.NewScene();
        BuildInterface(scene);
        var bursts = BuildBursts(scene);
        for (var i = 0; i < figures; i++)
        {
            var model = CharacterBuilder.Build("Figure" + i);
            // Rows of ten, two units apart: figure 23 stands at (6, 0, 4).
            model.Transform.Position = new Vector3(i % 10 * 2, 0, i / 10 * 2);
            model.GetComponent<Animator>()!.SetBool(CharacterPose.Moving, true);
            scene.Add(model);
        }
        var fan = new SceneObject("Fan");
        fan.AddComponent<MeshFilter>();
        fan.AddComponent<MeshRenderer>();
        fan.AddComponent<FanRebuild>();
        scene.Add(fan);

        var stats = new FrameStats();
        var frames = options.Frames ?? 2000;
        // The first 120 frames run the same work untimed as a warm-up, so the default 2000
        // measured frames take 2120 steps.
        for (var f = 0; f < frames + 120; f++)
        {
            // The pointer sweeps across the widgets; a press now and then; hits replay their bursts.
            sim.Input.PointerPosition = new Vector2(f * 7 % 1920, 540 + 400 * MathF.Sin(f * 0.05f));
            // The release comes five frames after the press, by which time the pointer has moved
            // 35 pixels in x (unless it wrapped at 1920), so the two can land on different
            // widgets.
            if (f % 30 == 0) sim.Input.PointerDown(sim.Input.PointerPosition);
            if (f % 30 == 5) sim.Input.PointerUp();
            // Every tenth frame replays the next burst in turn; with 60 bursts, the first plays
            // again at frame 600.
            if (f % 10 == 0) bursts[f / 10 % bursts.Length].Play();
            // Only the simulation step is timed; setting the input and starting a burst fall
            // outside the figure.
            if (f >= 120) stats.Begin();
            sim.Frame();
            if (f >= 120) stats.End();
        }
        Console.WriteLine($"presentation ({figures} figures): {stats.Summary()}");
    }

    private static void BuildInterface(Scene scene)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 400; i++)
        {
            var o = new SceneObject("Widget" + i);
            // Twenty columns by twenty rows at a 96 by 54 pitch span 1920 by 1080, the width the
            // pointer sweeps; the 90 by 50 size leaves narrow gaps where it is over no widget.
            o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(i % 20 * 96, i / 20 * 54), new Vector2(90, 50));
            o.AddComponent<Image>();
            if (i % 4 == 0) o.AddComponent<Button>().OnClick.AddListener(() => { });
            var label = new SceneObject("Label");
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().Content = "label";
            label.Transform.SetParent(o.Transform, false);
            o.Transform.SetParent(canvas.Transform, false);
        }
        scene.Add(canvas);
    }

    private static Engine.Rendering.ParticleSystem[] BuildBursts(Scene scene)
    {
        var list = new Engine.Rendering.ParticleSystem[60];
        for (var i = 0; i < list.Length; i++)
        {
            var o = new SceneObject("Burst" + i);
            var p = o.AddComponent<Engine.Rendering.ParticleSystem>();
            p.BurstCount = 40;
            p.StartLifetime = 1f;
            o.Transform.Position = new Vector3(i, 1, 0);
            scene.Add(o);
            list[i] = p;
        }
        return list;
    }

    private sealed class FanRebuild : Component
    {
        /// <summary>
        /// Slot 0 is the fan's centre and stays at the origin because LateUpdate never writes it;
        /// the other 201 are the rim, one more than the 200 triangles.
        /// </summary>
        private readonly Vector3[] vertices = new Vector3[202];
        private readonly int[] triangles = new int[200 * 3];
        private readonly Mesh mesh = new("View Mesh") { IsDynamic = true };

        protected override void BeforeFirstFrame() => GetComponent<MeshFilter>()!.Mesh = mesh;

        protected override void LateUpdate()
        {
            for (var i = 0; i <= 200; i++)
            {
                // Degrees turned to radians: 200 steps of 0.6 make a 120 degree fan, turning 30
                // degrees per second of Time.Time.
                var a = (Time.Time * 30 + i * 0.6f) * MathF.PI / 180;
                vertices[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (5 + MathF.Sin(i));
            }
            for (var k = 0; k < 200; k++)
            {
                triangles[k * 3] = 0;
                triangles[k * 3 + 1] = k + 1;
                // Neighbouring triangles share a rim vertex; the last, k = 199, uses 200 and 201,
                // the end of the array.
                triangles[k * 3 + 2] = k + 2;
            }
            mesh.Clear();
            mesh.SetVertices(vertices);
            mesh.SetTriangles(triangles);
            mesh.RecalculateNormals();
        }
    }
}
