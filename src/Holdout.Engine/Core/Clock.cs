namespace Holdout.Engine.Core;

/// <summary>
/// Game time. <see cref="Time"/> is the clock at the start of the frame (or of the fixed step while one runs);
/// <see cref="DeltaTime"/> is the frame's length (or the fixed step's).
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Comparisons of due times tolerate this much accumulated rounding.</summary>
    internal const double Epsilon = 1e-6;

    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble { get; internal set; }

    /// <summary>Frame start time, also while a fixed step runs.</summary>
    public double FrameTime { get; internal set; }

    public float DeltaTime { get; internal set; }
    /// <summary>
    /// The frame's length as the host gave it, also while a fixed step runs and while the game is paused (when
    /// <see cref="DeltaTime"/> is 0): what a pause panel's own timing reads.
    /// </summary>
    public float FrameDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>At most this many fixed steps run in one frame, so a slow frame does not spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Frames begun so far: 1 during the first frame.</summary>
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Time owed to fixed steps, as a fraction of one step: the renderer interpolates poses with it.</summary>
    public float FixedStepAlpha { get; internal set; }

    internal double FixedTime;
    internal double Accumulator;

    internal ClockState Capture(double endOfFrameAdvance) => new(FrameCount, FrameTime, TimeAsDouble, FixedTime, Accumulator, DeltaTime,
        FrameDeltaTime, FixedDeltaTime, MaxFixedStepsPerFrame, FixedStepAlpha, endOfFrameAdvance);

    /// <summary>Puts every value back as it was captured.</summary>
    internal void Restore(ClockState s)
    {
        FrameCount = s.FrameCount;
        FrameTime = s.FrameTime;
        TimeAsDouble = s.TimeAsDouble;
        FixedTime = s.FixedTime;
        Accumulator = s.Accumulator;
        DeltaTime = s.DeltaTime;
        FrameDeltaTime = s.FrameDeltaTime;
        FixedDeltaTime = s.FixedDeltaTime;
        MaxFixedStepsPerFrame = s.MaxFixedStepsPerFrame;
        FixedStepAlpha = s.FixedStepAlpha;
    }
}
