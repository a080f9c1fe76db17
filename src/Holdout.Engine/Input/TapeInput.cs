using Holdout.Engine.Rendering;

namespace Holdout.Engine.Input;

/// <summary>
/// Plays an input tape back as the world's input source: the host asks for the next frame (<see cref="MoveNext"/>),
/// runs the world with that frame's time, and the world reads the recorded input and window size as it read the
/// keyboard when the tape was made. After the last frame every key and button is let go.
/// </summary>
public sealed class TapeInput : IInputSource
{
    private readonly InputTapeReader reader;
    private readonly InputSnapshot frame = new();
    private bool hasFrame;

    private readonly Screen screen;

    /// <param name="screen">The window size the world reads: the tape sets it to the recorded one each frame.</param>
    public TapeInput(InputTapeReader reader, Screen screen)
    {
        this.reader = reader;
        this.screen = screen;
    }

    public int FrameCount => reader.FrameCount;

    /// <summary>Frames handed out so far.</summary>
    public int Position => reader.Position;

    public bool AtEnd => reader.AtEnd;

    /// <summary>The time of the frame <see cref="MoveNext"/> read: the host runs the world with it.</summary>
    public float FrameTime => reader.FrameTime;

    /// <summary>Reads the next frame; false at the end of the tape.</summary>
    public bool MoveNext() => hasFrame = reader.Next(frame);

    public void Poll(InputSnapshot snapshot, float frameTime)
    {
        if (!hasFrame)
        {
            Array.Clear(snapshot.Held);
            Array.Clear(snapshot.PadHeld);
            snapshot.PadConnected = false;
            return;
        }
        snapshot.CopyFrom(frame);
        screen.SetSize(reader.ScreenWidth, reader.ScreenHeight);
        hasFrame = false;
    }
}
