namespace Holdout.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/> (true unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}
