using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>Holds the game's own touch controls and the switch that selects them over keyboard and mouse.</summary>
public sealed class MobileControls : Component
{
    public bool enableMobileControls;
    public MobileJoystick movementJoystick = null!;
    public MobileButton shootButton = null!;

    public static MobileControls inst = null!;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }
}
