using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Game;

// Scenes refer to this component by its lower-case name.
#pragma warning disable CS8981

/// <summary>Chases the closest enemy (dead ones still count while active) and faces it.</summary>
public sealed class autofire : Component
{
    public SceneObject? target;

    private float speed = 10f;
    private RigidBody? rig;
    private readonly List<Enemy> enemies = new();

    protected override void BeforeFirstFrame() => rig = GetComponent<RigidBody>();

    protected override void Update()
    {
        var closest = FindClosestEnemy();
        if (closest == null) return;
        target = closest.SceneObject;

        var here = Transform.Position;
        var goal = target.Transform.Position;
        var next = Approach.MoveTowards(here, goal, speed * Time.DeltaTime);
        if (rig != null) rig.MovePosition(next);
        else Transform.Position = next;
        Transform.LookAt(goal);
    }

    private Enemy? FindClosestEnemy()
    {
        enemies.Clear();
        var roots = Scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy) roots[i].GetComponentsInChildren(enemies);
        Enemy? best = null;
        var bestSq = float.PositiveInfinity;
        var here = Transform.Position;
        for (var i = 0; i < enemies.Count; i++)
        {
            var sq = (enemies[i].Transform.Position - here).LengthSquared();
            // Strictly closer only, so the first of equally close enemies wins.
            if (sq < bestSq)
            {
                bestSq = sq;
                best = enemies[i];
            }
        }
        return best;
    }
}
