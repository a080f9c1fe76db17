using Holdout.Engine.Rendering;

namespace Holdout.Engine.Input;

/// <summary>
/// Passes another source's input on to the world unchanged and, while a tape is set, writes each frame onto it
/// exactly as the world will read it, with the frame time and the window size.
/// </summary>
public sealed class RecordingInput : IInputSource
{
    private readonly Screen screen;

    /// <param name="screen">The world's window size, written with each frame.</param>
    public RecordingInput(Screen screen, IInputSource? inner = null)
    {
        this.screen = screen;
        Inner = inner;
    }

    /// <summary>Where the input comes from; none is a player who touches nothing.</summary>
    public IInputSource? Inner { get; set; }

    /// <summary>The tape frames go onto; none records nothing.</summary>
    public InputTapeWriter? Tape { get; set; }

    /// <summary>
    /// Called as each frame asks for its input, before the source is read: the frame count has moved on, nothing
    /// else of the frame has run, and the clock still shows the end of the frame before.
    /// </summary>
    public Action? FrameBeginning { get; set; }

    public void Poll(InputSnapshot snapshot, float frameTime)
    {
        FrameBeginning?.Invoke();
        if (Inner != null) Inner.Poll(snapshot, frameTime);
        else
        {
            // What the world does with no source at all: nothing held.
            Array.Clear(snapshot.Held);
            Array.Clear(snapshot.PadHeld);
            snapshot.PadConnected = false;
        }
        Tape?.Append(snapshot, frameTime, screen.Width, screen.Height);
    }
}
