using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Physics;
using Holdout.Engine.Scenes;

namespace Holdout.Bench;

/// <summary>The physics stress arena: a 60 x 60 floor, 30 box obstacles and a horde of upright capsules.</summary>
internal sealed class HordeArena
{
    public const float Half = 30f;

    public readonly Simulation Sim;
    public readonly Scene Scene;
    public readonly List<SceneObject> Capsules = new();
    public readonly List<SceneObject> Boxes = new();

    /// <param name="crowd">The physics crowd the capsules walk in (0: none, each a body of the solver, as before crowds).</param>
    public HordeArena(int capsules, int boxes, int seed, int crowd = 0)
    {
        Sim = new Simulation(frameTime: 0.02f, seed: seed);
        Scene = Sim.NewScene("horde");
        var random = new Random(seed);

        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2 * Half, 1, 2 * Half);
        Scene.Add(floor);

        for (var i = 0; i < boxes; i++)
        {
            var size = new Vector3(1 + (float)random.NextDouble() * 3, 2, 1 + (float)random.NextDouble() * 3);
            var o = new SceneObject($"Box{i}") { Layer = 10 };
            o.Transform.Position = new Vector3(Coord(random, 26), 1, Coord(random, 26));
            o.Transform.EulerAngles = new Vector3(0, (float)random.NextDouble() * 90, 0);
            o.AddComponent<BoxCollider>().Size = size;
            Boxes.Add(Scene.Add(o));
        }

        for (var i = 0; i < capsules; i++)
        {
            var o = new SceneObject($"Enemy{i}") { Tag = "Enemy" };
            o.Transform.Position = new Vector3(Coord(random, 28), 0.05f, Coord(random, 28));
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f;
            c.Height = 1.8f;
            c.Center = new Vector3(0, 0.9f, 0);
            var body = o.AddComponent<RigidBody>();
            body.FreezeRotation = true;
            body.Crowd = crowd;
            Capsules.Add(Scene.Add(o));
        }
    }

    private static float Coord(Random r, float half) => ((float)r.NextDouble() * 2 - 1) * half;

    private Vector3[]? targets;
    private readonly Random wander = new(7);
    private int walkStep;

    /// <summary>What enemy AI does each frame: walk forward along the facing, turned towards a goal.</summary>
    public void Walk(Vector3 goal, float step)
    {
        foreach (var o in Capsules) WalkOne(o.Transform, goal, step);
    }

    /// <summary>Each capsule walks to a target of its own, picked afresh every 3 seconds (staggered).</summary>
    public void Wander(float step)
    {
        targets ??= Capsules.Select(_ => RandomPoint()).ToArray();
        walkStep++;
        for (var i = 0; i < Capsules.Count; i++)
        {
            if ((walkStep + i) % 150 == 0) targets[i] = RandomPoint();
            WalkOne(Capsules[i].Transform, targets[i], step);
        }
    }

    private Vector3 RandomPoint() => new(Coord(wander, 28), 0, Coord(wander, 28));

    private static void WalkOne(Transform t, Vector3 goal, float step)
    {
        var to = goal - t.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1f) return;
        t.Rotation = Transform.LookRotation(to, Vector3.UnitY);
        t.Position += t.Forward * step;
    }
}
