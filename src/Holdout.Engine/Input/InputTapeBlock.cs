namespace Holdout.Engine.Input;

/// <summary>
/// The parts of one frame on an input tape. A frame carries only the parts that differ from the frame before it;
/// the reader keeps the others as they were.
/// </summary>
[Flags]
internal enum InputTapeBlock
{
    None = 0,
    FrameTime = 1 << 0,
    ScreenSize = 1 << 1,
    Focus = 1 << 2,
    KeysHeld = 1 << 3,
    KeysPressed = 1 << 4,
    KeysReleased = 1 << 5,
    Pointer = 1 << 6,
    Primary = 1 << 7,
    Wheel = 1 << 8,
    Touches = 1 << 9,
    Pad = 1 << 10,
    All = (1 << 11) - 1,
}
