using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>The platform's on-screen joystick control: a horizontal and a vertical deflection in -1..1.</summary>
public sealed class Joystick : Component
{
    public float Horizontal { get; set; }
    public float Vertical { get; set; }
}
