namespace Holdout.Engine.Input;

/// <summary>
/// Gamepad buttons by their place on the pad (A is the bottom face button, Y the top), whatever a maker prints on them.
/// Values are stable: scripts and tests name them.
/// </summary>
public enum PadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    LeftTrigger, RightTrigger,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    Count,
}
