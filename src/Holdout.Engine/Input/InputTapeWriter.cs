using System.Numerics;

namespace Holdout.Engine.Input;

/// <summary>
/// Writes what a world read frame by frame: the frame time, the window size and the whole input snapshot. Each frame
/// stores only what changed since the one before, bit for bit (floats as their raw bits), so a tape read back gives
/// the world exactly the same numbers. A frame in which nothing changed costs one byte.
/// </summary>
public sealed class InputTapeWriter
{
    // Room for a few minutes of play from the start: a buffer grown while frames run is garbage left in a frame.
    private readonly MemoryStream buffer = new(64 * 1024);
    private readonly BinaryWriter writer;
    private readonly InputSnapshot last = new();
    private float lastFrameTime;
    private int lastWidth, lastHeight;

    public InputTapeWriter() => writer = new BinaryWriter(buffer);

    public int FrameCount { get; private set; }

    /// <summary>Bytes written so far.</summary>
    public long Length => buffer.Length;

    public void Append(InputSnapshot s, float frameTime, int screenWidth, int screenHeight)
    {
        var blocks = InputTapeBlock.None;
        if (BitConverter.SingleToInt32Bits(frameTime) != BitConverter.SingleToInt32Bits(lastFrameTime)) blocks |= InputTapeBlock.FrameTime;
        if (screenWidth != lastWidth || screenHeight != lastHeight) blocks |= InputTapeBlock.ScreenSize;
        if (s.HasFocus != last.HasFocus) blocks |= InputTapeBlock.Focus;
        if (!s.Held.AsSpan().SequenceEqual(last.Held)) blocks |= InputTapeBlock.KeysHeld;
        if (!s.Pressed.AsSpan().SequenceEqual(last.Pressed)) blocks |= InputTapeBlock.KeysPressed;
        if (!s.Released.AsSpan().SequenceEqual(last.Released)) blocks |= InputTapeBlock.KeysReleased;
        if (!SameBits(s.PointerPosition, last.PointerPosition)) blocks |= InputTapeBlock.Pointer;
        if (PrimaryBits(s) != PrimaryBits(last)) blocks |= InputTapeBlock.Primary;
        if (BitConverter.SingleToInt32Bits(s.Wheel) != BitConverter.SingleToInt32Bits(last.Wheel)) blocks |= InputTapeBlock.Wheel;
        if (!SameTouches(s.Touches, last.Touches)) blocks |= InputTapeBlock.Touches;
        if (!SamePad(s, last)) blocks |= InputTapeBlock.Pad;

        writer.Write7BitEncodedInt((int)blocks);
        if ((blocks & InputTapeBlock.FrameTime) != 0) writer.Write(frameTime);
        if ((blocks & InputTapeBlock.ScreenSize) != 0)
        {
            writer.Write7BitEncodedInt(screenWidth);
            writer.Write7BitEncodedInt(screenHeight);
        }
        if ((blocks & InputTapeBlock.Focus) != 0) writer.Write(s.HasFocus);
        if ((blocks & InputTapeBlock.KeysHeld) != 0) WriteBits(s.Held);
        if ((blocks & InputTapeBlock.KeysPressed) != 0) WriteBits(s.Pressed);
        if ((blocks & InputTapeBlock.KeysReleased) != 0) WriteBits(s.Released);
        if ((blocks & InputTapeBlock.Pointer) != 0) Write(s.PointerPosition);
        if ((blocks & InputTapeBlock.Primary) != 0) writer.Write(PrimaryBits(s));
        if ((blocks & InputTapeBlock.Wheel) != 0) writer.Write(s.Wheel);
        if ((blocks & InputTapeBlock.Touches) != 0)
        {
            writer.Write7BitEncodedInt(s.Touches.Count);
            foreach (var t in s.Touches)
            {
                writer.Write7BitEncodedInt(t.FingerId);
                Write(t.Position);
                Write(t.DeltaPosition);
                writer.Write((byte)t.Phase);
            }
        }
        if ((blocks & InputTapeBlock.Pad) != 0)
        {
            writer.Write(s.PadConnected);
            WriteBits(s.PadHeld);
            WriteBits(s.PadPressed);
            WriteBits(s.PadReleased);
            Write(s.LeftStick);
            Write(s.RightStick);
        }

        last.CopyFrom(s);
        lastFrameTime = frameTime;
        lastWidth = screenWidth;
        lastHeight = screenHeight;
        FrameCount++;
    }

    /// <summary>
    /// The tape so far, without a copy: bytes once written never change as the tape goes on (a longer tape moves to a
    /// new buffer and leaves the old one as it was), so another thread may read them while this one writes more.
    /// </summary>
    public ReadOnlyMemory<byte> Written
    {
        get
        {
            writer.Flush();
            return new ReadOnlyMemory<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
    }

    /// <summary>The tape so far.</summary>
    public byte[] ToArray()
    {
        writer.Flush();
        return buffer.ToArray();
    }

    internal static byte PrimaryBits(InputSnapshot s) =>
        (byte)((s.PrimaryHeld ? 1 : 0) | (s.PrimaryPressed ? 2 : 0) | (s.PrimaryReleased ? 4 : 0));

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static bool SameTouches(List<Touch> a, List<Touch> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (x.FingerId != y.FingerId || x.Phase != y.Phase || !SameBits(x.Position, y.Position) || !SameBits(x.DeltaPosition, y.DeltaPosition))
                return false;
        }
        return true;
    }

    private static bool SamePad(InputSnapshot a, InputSnapshot b) =>
        a.PadConnected == b.PadConnected
        && a.PadHeld.AsSpan().SequenceEqual(b.PadHeld)
        && a.PadPressed.AsSpan().SequenceEqual(b.PadPressed)
        && a.PadReleased.AsSpan().SequenceEqual(b.PadReleased)
        && SameBits(a.LeftStick, b.LeftStick)
        && SameBits(a.RightStick, b.RightStick);

    private void Write(Vector2 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
    }

    private void WriteBits(bool[] flags)
    {
        for (var i = 0; i < flags.Length; i += 8)
        {
            byte b = 0;
            for (var j = 0; j < 8 && i + j < flags.Length; j++)
                if (flags[i + j]) b |= (byte)(1 << j);
            writer.Write(b);
        }
    }
}
