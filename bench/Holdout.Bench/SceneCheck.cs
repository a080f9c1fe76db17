using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Scenes;
using Holdout.Game;
using Holdout.Game.Scenes;

namespace Holdout.Bench;

/// <summary>
/// Whether the scene a figure is measured on is still the scene it claims to be: the player inside the arena and
/// on its floor, no live enemy under the floor or outside the arena, and the chasers finding paths and moving.
/// A horde pushed out of its arena stands still and costs little, so a figure taken on it would be a false one.
/// Watched every frame of a run (warm-up too), outside the timed part; the first fault found is kept with its frame.
/// </summary>
internal sealed class SceneCheck
{
    /// <summary>Below this, something is under the floor; the game's bodies rest a few millimetres into it at most.</summary>
    private const float UnderFloor = 0.25f;

    /// <summary>Above this the player has left the floor: nothing in the game lifts him so high.</summary>
    private const float OffFloor = 4f;

    /// <summary>Frames over which the chasers must have found paths and some of them walked.</summary>
    private const int Span = 60;

    /// <summary>
    /// Frames a chaser may go without a way: one just released waits for its first refresh, which comes within this.
    /// A wave's first chasers appear late in a span.
    /// </summary>
    private static readonly int FirstWayFrames = (int)MathF.Ceiling(EnemyAI.PathUpdateRate * 60) + 1;

    /// <summary>How far a chaser must get in a span to count as moving.</summary>
    private const float Moved = 0.1f;

    private readonly Vector2 centre, half;
    private readonly float floorTop;
    private readonly Dictionary<Enemy, Vector3> spanStart = new();
    private int spanFrames, chasingFrames, pathFrames;
    private int frames;

    public string? Fault { get; private set; }
    public bool Sound => Fault == null;

    public SceneCheck(Vector2 centre, Vector2 half, float floorTop = 0)
    {
        this.centre = centre;
        this.half = half;
        this.floorTop = floorTop;
    }

    /// <summary>The arena of a level scene: its floor, as the arena builder names and sizes it.</summary>
    public static SceneCheck ForArena(Scene scene)
    {
        var floor = scene.Find(ArenaBuilder.FloorName)?.Transform
            ?? throw new InvalidOperationException($"the scene {scene.Name} has no {ArenaBuilder.FloorName}");
        var size = floor.LossyScale;
        var at = floor.Position;
        return new SceneCheck(new Vector2(at.X, at.Z), new Vector2(size.X, size.Z) / 2, at.Y + size.Y / 2);
    }

    /// <summary>One measured frame: the player (if there is one) and the enemies as the frame left them.</summary>
    public void Frame(Transform? player, IReadOnlyList<Enemy> enemies)
    {
        frames++;
        if (player != null && player.SceneObject.ActiveInHierarchy)
        {
            var p = player.Position;
            if (!Inside(p)) Report($"the player at {Show(p)} is outside the arena");
            else if (p.Y < floorTop - UnderFloor) Report($"the player at {Show(p)} is under the floor");
            else if (p.Y > floorTop + OffFloor) Report($"the player at {Show(p)} is off the floor");
        }

        var chasing = false;
        var withPath = false;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.state == EnemyState.Dead || !e.SceneObject.ActiveInHierarchy) continue;
            var p = e.Transform.Position;
            if (!Inside(p)) Report($"an enemy at {Show(p)} is outside the arena");
            else if (p.Y < floorTop - UnderFloor) Report($"an enemy at {Show(p)} is under the floor");
            if (!Chases(e)) continue;
            chasing = true;
            if (e.ai.HasPath) withPath = true;
        }
        if (chasing) chasingFrames++;
        if (withPath) pathFrames++;

        if (spanFrames++ == 0)
        {
            spanStart.Clear();
            for (var i = 0; i < enemies.Count; i++)
                if (Chases(enemies[i])) spanStart[enemies[i]] = enemies[i].Transform.Position;
            return;
        }
        if (spanFrames < Span) return;
        EndSpan(enemies);
    }

    private void EndSpan(IReadOnlyList<Enemy> enemies)
    {
        var tracked = 0;
        var moved = 0;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!Chases(e) || !spanStart.TryGetValue(e, out var from)) continue;
            tracked++;
            var d = e.Transform.Position - from;
            if (new Vector2(d.X, d.Z).Length() > Moved) moved++;
        }
        if (chasingFrames > FirstWayFrames && pathFrames == 0) Report($"no chasing enemy had a path in the last {Span} frames");
        // A packed horde jams, but its edges always walk: a horde where hardly anyone moves is a broken one.
        else if (tracked > 0 && moved < Math.Max(1, tracked / 50)) Report($"{moved} of {tracked} chasing enemies moved in the last {Span} frames");
        spanFrames = chasingFrames = pathFrames = 0;
    }

    private static bool Chases(Enemy e) =>
        e.ai != null && e.canMove && e.state == EnemyState.Chasing && e.SceneObject.ActiveInHierarchy;

    /// <summary>Bodies without a player or enemy parts (a physics stress scene): inside the arena and not under its floor.</summary>
    public void Bodies(IReadOnlyList<SceneObject> bodies)
    {
        frames++;
        for (var i = 0; i < bodies.Count; i++)
        {
            var p = bodies[i].Transform.Position;
            if (!Inside(p)) Report($"a body at {Show(p)} is outside the arena");
            else if (p.Y < floorTop - UnderFloor) Report($"a body at {Show(p)} is under the floor");
        }
    }

    private bool Inside(Vector3 p) => MathF.Abs(p.X - centre.X) <= half.X && MathF.Abs(p.Z - centre.Y) <= half.Y;

    private void Report(string what) => Fault ??= string.Create(CultureInfo.InvariantCulture, $"{what} at frame {frames} of the run");

    private static string Show(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})");

    /// <summary>
    /// Prints the verdict line. A broken scene makes the program's exit code non-zero; the caller prints its figures
    /// only when this returns true.
    /// </summary>
    public bool Verdict()
    {
        if (Sound)
        {
            Console.WriteLine("scene: sound");
            return true;
        }
        Console.WriteLine($"scene: broken: {Fault}");
        Environment.ExitCode = 1;
        return false;
    }

    /// <summary>The live enemies of the pool's containers, for scenes where the game itself releases them.</summary>
    public static void PoolEnemies(List<Enemy> into)
    {
        into.Clear();
        var pool = Pool.inst;
        if (pool == null) return;
        foreach (var c in pool.objects)
            foreach (var copy in c.allInstances)
                if (copy.ActiveInHierarchy && copy.GetComponent<Enemy>() is { } e) into.Add(e);
    }
}
