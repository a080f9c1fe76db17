/*
 * Decodes a recorded input tape by replaying differences onto one retained snapshot. Each call to
 * Next reads a flag word saying which parts changed, overwrites those parts in the order
 * InputTapeWriter.Append wrote them, and copies the result to the caller. Frames therefore decode
 * only in sequence from the first, since a frame alone doesn't hold the full state. The fields
 * have no tags or lengths, so any change to their order or size must be made in the writer too.
 */
using System.Numerics;

namespace Holdout.Engine.Input;

/// <summary>
/// Reads an input tape back frame by frame. A tape that ends inside a frame or holds what no writer writes is an
/// <see cref="InvalidDataException"/>, never a frame made up.
/// </summary>
public sealed class InputTapeReader
{
    /// <summary>More fingers than any screen reports: a count above it means the tape is damaged.</summary>
    private const int MaxTouches = 64;

    /// <summary>
    /// Inclusive limit of 65536 for either side of the window.
    /// </summary>
    private const int MaxScreenSide = 1 << 16;

    private readonly BinaryReader reader;
    private readonly InputSnapshot current = new();
    private float frameTime;
    private int width, height;

    public InputTapeReader(byte[] tape, int frameCount) : this(new ReadOnlyMemory<byte>(tape), frameCount) { }

    public InputTapeReader(ReadOnlyMemory<byte> tape, int frameCount)
    {
        // Array-backed memory is read in place, so its offset must be carried into the stream;
        // other memory is copied first.
        var bytes = System.Runtime.InteropServices.MemoryMarshal.TryGetArray(tape, out var segment) ? segment : new ArraySegment<byte>(tape.ToArray());
        reader = new BinaryReader(new MemoryStream(bytes.Array!, bytes.Offset, bytes.Count, writable: false));
        FrameCount = frameCount;
    }

    public int FrameCount { get; }

    /// <summary>Frames read so far.</summary>
    public int Position { get; private set; }

    public bool AtEnd => Position >= FrameCount;

    /// <summary>The frame time of the frame read last.</summary>
    public float FrameTime => frameTime;

    public int ScreenWidth => width;
    public int ScreenHeight => height;

    /// <summary>Reads the next frame into <paramref name="into"/>; false when the tape has no more frames.</summary>
    public bool Next(InputSnapshot into)
    {
        if (AtEnd) return false;
        try
        {
            // If this throws, Position stays put although the stream and the retained state may
            // have moved on, so the same frame can't be retried.
            ReadFrame();
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"the input ends early, inside frame {Position + 1} of {FrameCount}");
        }
        Position++;
        // The caller gets a copy because the retained snapshot is the base for the next frame's
        // differences.
        into.CopyFrom(current);
        return true;
    }

    private void ReadFrame()
    {
        // Zero means nothing changed: the frame ends here and repeats the previous state, pressed
        // and released flags included. The writer clears those with another block, so they mustn't
        // be cleared between frames here.
        var blocks = (InputTapeBlock)reader.Read7BitEncodedInt();
        // An unknown flag implies data of unknown length, after which no later field could be
        // located.
        if ((blocks & ~InputTapeBlock.All) != 0) throw Damaged("unknown input data");
        if ((blocks & InputTapeBlock.FrameTime) != 0)
        {
            frameTime = reader.ReadSingle();
            if (!float.IsFinite(frameTime) || frameTime < 0 || frameTime > 10) throw Damaged($"a frame time of {frameTime} s");
        }
        if ((blocks & InputTapeBlock.ScreenSize) != 0)
        {
            width = reader.Read7BitEncodedInt();
            height = reader.Read7BitEncodedInt();
            if (width < 1 || height < 1 || width > MaxScreenSide || height > MaxScreenSide) throw Damaged($"a window of {width}x{height}");
        }
        if ((blocks & InputTapeBlock.Focus) != 0) current.HasFocus = reader.ReadBoolean();
        if ((blocks & InputTapeBlock.KeysHeld) != 0) ReadBits(current.Held);
        if ((blocks & InputTapeBlock.KeysPressed) != 0) ReadBits(current.Pressed);
        if ((blocks & InputTapeBlock.KeysReleased) != 0) ReadBits(current.Released);
        if ((blocks & InputTapeBlock.Pointer) != 0) current.PointerPosition = ReadVector();
        if ((blocks & InputTapeBlock.Primary) != 0)
        {
            var bits = reader.ReadByte();
            current.PrimaryHeld = (bits & 1) != 0;
            current.PrimaryPressed = (bits & 2) != 0;
            current.PrimaryReleased = (bits & 4) != 0;
        }
        if ((blocks & InputTapeBlock.Wheel) != 0) current.Wheel = reader.ReadSingle();
        if ((blocks & InputTapeBlock.Touches) != 0)
        {
            var count = reader.Read7BitEncodedInt();
            if (count < 0 || count > MaxTouches) throw Damaged($"{count} touches in one frame");
            // The block holds the whole list, so a count of 0 lifts all touches.
            current.Touches.Clear();
            for (var i = 0; i < count; i++)
            {
                var id = reader.Read7BitEncodedInt();
                var position = ReadVector();
                var delta = ReadVector();
                var phase = (TouchPhase)reader.ReadByte();
                if (!Enum.IsDefined(phase)) throw Damaged("an unknown touch phase");
                current.Touches.Add(new Touch(id, position, delta, phase));
            }
        }
        if ((blocks & InputTapeBlock.Pad) != 0)
        {
            current.PadConnected = reader.ReadBoolean();
            ReadBits(current.PadHeld);
            ReadBits(current.PadPressed);
            ReadBits(current.PadReleased);
            current.LeftStick = ReadVector();
            current.RightStick = ReadVector();
        }
        // Sizes start at 0 and later frames inherit them, so the first frame must supply one.
        if (Position == 0 && (width < 1 || height < 1)) throw Damaged("no window size in the first frame");
    }

    private InvalidDataException Damaged(string what) => new($"frame {Position + 1} of the input holds {what}");

    private Vector2 ReadVector() => new(reader.ReadSingle(), reader.ReadSingle());

    /// <summary>
    /// Unpacks eight flags per byte, lowest bit first. Ten flags take two bytes, with flag 9 in bit
    /// 1 of the second. The array's length decides how many bytes are consumed, so it must match
    /// the length used when writing.
    /// </summary>
    private void ReadBits(bool[] flags)
    {
        for (var i = 0; i < flags.Length; i += 8)
        {
            var b = reader.ReadByte();
            for (var j = 0; j < 8 && i + j < flags.Length; j++) flags[i + j] = (b & (1 << j)) != 0;
        }
    }
}
