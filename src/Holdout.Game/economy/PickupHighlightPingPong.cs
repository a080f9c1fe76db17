using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>Bobs a pickup's highlight between local heights 0 and -0.5, starting downward.</summary>
public sealed class PickupHighlightPingPong : Component
{
    /// <summary>Bobbing speed, units per second.</summary>
    public const float Speed = 0.5f;

    public const float Low = -0.5f;

    private float targetY = Low;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.Y = Approach.MoveTowards(p.Y, targetY, Speed * Time.DeltaTime);
        Transform.LocalPosition = p;
        if (p.Y == targetY) targetY = targetY == 0f ? Low : 0f;
    }
}
