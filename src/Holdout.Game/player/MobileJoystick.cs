using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>The game's own drag joystick: publishes a direction of length at most 1 (x right, y up on screen).</summary>
public sealed class MobileJoystick : Component
{
    /// <summary>How far the handle may travel, in half widths of the background (0..2).</summary>
    public float handleLimit = 1f;

    private Vector2 direction;

    public Vector2 dir => direction;

    public void OnPointerUp() => direction = Vector2.Zero;
}
