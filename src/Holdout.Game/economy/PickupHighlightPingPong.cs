using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>Bobs a pickup's highlight between local heights 0 and -0.5, starting downward.</summary>
public sealed class PickupHighlightPingPong : Component
{
    /// <summary>Bobbing speed, units per second.</summary>
    public const float Speed = 0.5f;

    public const float Low = -0.5f;

    private float targetY = Low;

    // A pickup handed out again by the pool bobs from the top, as a new one does.
    protected override void OnActivate()
    {
        targetY = Low;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new System.Numerics.Vector3(p.X, 0f, p.Z);
    }

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.Y = Approach.MoveTowards(p.Y, targetY, Speed * Time.DeltaTime);
        Transform.LocalPosition = p;
        if (p.Y == targetY) targetY = targetY == 0f ? Low : 0f;
    }
}
