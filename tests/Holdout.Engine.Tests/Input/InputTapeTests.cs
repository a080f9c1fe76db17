/*
 * Checks that recorded input can be written to a compact byte tape and replayed unchanged. Record
 * turns the Frames list into a tape through InputTapeWriter, and InputTapeReader reads it back one
 * frame at a time into a snapshot. The reader is given the frame count separately from the bytes.
 * Describe flattens a snapshot into text so that a whole frame can be compared at once. One test
 * goes through two worlds, recording in the first and replaying in the second.
 */
using System.Numerics;
using Holdout.Engine.Input;

namespace Holdout.Engine.Tests.Input;

/// <summary>An input tape gives back every frame exactly as it was written, and refuses a damaged one.</summary>
public sealed class InputTapeTests
{
    /// <summary>
    /// Holds a recipe, not a finished snapshot, so a fresh and equal snapshot can be built both for
    /// writing and for the later comparison.
    /// </summary>
    private sealed record Frame(float Time, int Width, int Height, Action<InputSnapshot> Fill);

    /// <summary>Frames that each change something else: keys and their edges, the pointer (to -0), the wheel, fingers, the pad, focus, the window.</summary>
    private static readonly Frame[] Frames =
    [
        new(0f, 1920, 1080, _ => { }),
        new(1f / 60, 1920, 1080, s => { s.Held[(int)Key.W] = true; s.Pressed[(int)Key.W] = true; s.PointerPosition = new Vector2(10.25f, 700); }),
        new(1f / 60, 1920, 1080, s => { s.Held[(int)Key.W] = true; s.PointerPosition = new Vector2(-0f, 700); s.Wheel = 1; }),
        new(0.0173f, 1280, 720, s => { s.Released[(int)Key.W] = true; s.PrimaryHeld = s.PrimaryPressed = true; s.HasFocus = false; }),
        new(0.0173f, 1280, 720, s =>
        {
            s.Touches.Add(new Touch(4, new Vector2(100, 200), new Vector2(1, -2), TouchPhase.Moved));
            s.Touches.Add(new Touch(9, new Vector2(5, 6), Vector2.Zero, TouchPhase.Began));
            s.PadConnected = true;
            s.PadHeld[(int)PadButton.A] = s.PadPressed[(int)PadButton.A] = true;
            s.LeftStick = new Vector2(0.3f, -0.9f);
            s.RightStick = new Vector2(float.Epsilon, 1);
        }),
        new(0.1f, 1280, 720, s => { s.PadConnected = true; s.PadReleased[(int)PadButton.A] = true; s.PrimaryReleased = true; s.Held[(int)Key.F9] = true; }),
        new(0.1f, 1280, 720, _ => { }),
    ];

    /// <summary>
    /// Starts from a new snapshot, so nothing carries over between frames: a key stays held only if
    /// the next recipe sets it again.
    /// </summary>
    private static InputSnapshot Snapshot(Frame f)
    {
        var s = new InputSnapshot();
        f.Fill(s);
        return s;
    }

    private static byte[] Record(out InputTapeWriter writer)
    {
        writer = new InputTapeWriter();
        foreach (var f in Frames) writer.Append(Snapshot(f), f.Time, f.Width, f.Height);
        return writer.ToArray();
    }

    [Fact]
    public void Tape_GivesBackEveryFrameBitForBit()
    {
        var reader = new InputTapeReader(Record(out _), Frames.Length);
        // One snapshot is reused for the whole tape, so the reader must also undo what an earlier
        // frame left in it, such as touches, pressed keys or lost focus.
        var read = new InputSnapshot();

        foreach (var f in Frames)
        {
            Assert.True(reader.Next(read));
            var written = Snapshot(f);
            // Compares bits, since float equality treats 0 and -0 as the same and would miss a
            // lost sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(f.Time), BitConverter.SingleToInt32Bits(reader.FrameTime));
            Assert.Equal((f.Width, f.Height), (reader.ScreenWidth, reader.ScreenHeight));
            Assert.Equal(Describe(written), Describe(read));
        }
        // After the last frame the reader reports the end by returning false; it doesn't throw,
        // unlike on a tape that is cut short.
        Assert.False(reader.Next(read));
    }

    [Fact]
    public void FrameInWhichNothingChanged_CostsOneByte()
    {
        var writer = new InputTapeWriter();
        var held = new InputSnapshot();
        held.Held[(int)Key.D] = true;
        held.PointerPosition = new Vector2(400, 300);
        writer.Append(held, 1f / 60, 1920, 1080);
        // The first frame is measured apart because it carries the held key, pointer, frame time
        // and window size. The thousand that follow repeat it exactly and add one byte each.
        var first = writer.Length;

        for (var i = 0; i < 1000; i++) writer.Append(held, 1f / 60, 1920, 1080);

        Assert.Equal(first + 1000, writer.Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(20)]
    public void TapeCutShort_IsRefusedNamingTheFrame(int bytesLeftOut)
    {
        var tape = Record(out _);
        // The reader is still told to expect all seven frames, so it can tell a missing end from a
        // normal one.
        var reader = new InputTapeReader(tape[..^bytesLeftOut], Frames.Length);
        var read = new InputSnapshot();

        // The frames before the cut may read normally; the exception has to come from the loop
        // before Next returns false.
        var e = Assert.Throws<InvalidDataException>(() => { while (reader.Next(read)) { } });

        Assert.Matches(@"inside frame \d+ of 7", e.Message);
    }

    [Fact]
    public void TapeTakenSoFar_ReadsBackItsFramesUnchanged_WhileTheTapeGoesOnAndOutgrowsItsBuffer()
    {
        var writer = new InputTapeWriter();
        foreach (var f in Frames) writer.Append(Snapshot(f), f.Time, f.Width, f.Height);
        // Taken without a copy of its own, while the writer goes on. The copy two lines below is
        // the reference that shows whether later appends disturb these bytes.
        var soFar = writer.Written;
        // Read now, as the writer's count keeps rising and the reader needs the number that
        // belongs to this part of the tape.
        var frames = writer.FrameCount;
        var copy = soFar.ToArray();
        // Thousands of frames more, each different: the tape moves to bigger buffers several times.
        var s = new InputSnapshot();
        for (var i = 0; i < 5000; i++)
        {
            // A moving pointer, a flipped key and a new frame time make each frame differ from the
            // last, so none shrinks to the single byte of an unchanged frame.
            s.PointerPosition = new Vector2(i, -i);
            s.Held[i % s.Held.Length] = !s.Held[i % s.Held.Length];
            writer.Append(s, 0.001f * i, 800, 600);
        }

        // Guards the test itself: without real growth the buffer might never be replaced, and the
        // checks below would prove nothing.
        Assert.True(writer.Length > 16 * copy.Length, $"the tape grew from {copy.Length} to only {writer.Length} bytes");
        Assert.Equal(copy, soFar.ToArray());
        var reader = new InputTapeReader(soFar, frames);
        var read = new InputSnapshot();
        var seen = new List<string>();
        while (reader.Next(read)) seen.Add($"{reader.FrameTime} {Describe(read)}");
        Assert.Equal(Frames.Select(f => $"{f.Time} {Describe(Snapshot(f))}"), seen);
    }

    [Fact]
    public void RecordingInput_WritesWhatItsSourceGaveTheWorld()
    {
        var script = new ScriptedInput();
        var world = new Holdout.Engine.Core.World();
        // The recorder sits between the script and the world: the world asks it for input, and it
        // passes on the script's input while writing the tape. It is given the screen so the size
        // can be stored too.
        var recording = new RecordingInput(world.Screen, script) { Tape = new InputTapeWriter() };
        world.Screen.SetSize(800, 600);
        script.Press(Key.Space);
        script.PointerPosition = new Vector2(3, 4);
        RunFrame(world, 0.02f, recording);
        script.Release(Key.Space);
        world.Screen.SetSize(640, 480);
        RunFrame(world, 0.03f, recording);

        // A second world with no size or input set, so what it reports below can only have come
        // from the tape.
        var replayed = new Holdout.Engine.Core.World();
        var tape = new TapeInput(new InputTapeReader(recording.Tape.ToArray(), recording.Tape.FrameCount), replayed.Screen);
        var seen = new List<string>();
        // MoveNext comes first because the frame time it loads is needed to run the update; the
        // tape then serves as that update's input source.
        while (tape.MoveNext())
        {
            RunFrame(replayed, tape.FrameTime, tape);
            seen.Add($"{replayed.Clock.FrameDeltaTime} {replayed.Input.GetKeyDown(Key.Space)} {replayed.Input.GetKeyUp(Key.Space)} {replayed.Input.MousePosition} {replayed.Screen.Size}");
        }

        // The key goes down in the first frame and up in the second. The pointer was set once and
        // holds, while the window size follows the change made between the frames.
        Assert.Equal(["0.02 True False <3, 4> <800, 600>", "0.03 False True <3, 4> <640, 480>"], seen);
    }

    /// <summary>
    /// EndFrame completes the frame that Update began; recording and replay share this helper so
    /// that both worlds go through the same steps.
    /// </summary>
    private static void RunFrame(Holdout.Engine.Core.World world, float frameTime, IInputSource input)
    {
        world.Update(frameTime, input);
        world.EndFrame();
    }

    /// <summary>
    /// Text makes a failed comparison readable. The pointer and the right stick's X are shown as
    /// raw bits, so that -0 and the smallest float values stay distinct.
    /// </summary>
    private static string Describe(InputSnapshot s) => string.Join(" ",
        Bits(s.Held), Bits(s.Pressed), Bits(s.Released), BitConverter.SingleToInt32Bits(s.PointerPosition.X), BitConverter.SingleToInt32Bits(s.PointerPosition.Y),
        s.PrimaryHeld, s.PrimaryPressed, s.PrimaryReleased, s.Wheel, s.HasFocus, string.Join(";", s.Touches), s.PadConnected,
        Bits(s.PadHeld), Bits(s.PadPressed), Bits(s.PadReleased), s.LeftStick, BitConverter.SingleToInt32Bits(s.RightStick.X), s.RightStick.Y);

    private static string Bits(bool[] flags) => string.Concat(flags.Select(f => f ? '1' : '0'));
}
