namespace Holdout.Engine.Core;

/// <summary>
/// Everything the clock holds, taken at one moment: a replay sets a fresh world's clock to it so the frames that
/// follow see the same times, the same fixed steps and the same frame numbers as the recorded run did.
/// </summary>
/// <param name="EndOfFrameAdvance">
/// How far the end of the frame it was taken in still moves the clock on: that frame's time when it was taken during
/// a running frame (a scene load at its end), nothing between frames or in a paused frame.
/// </param>
public readonly record struct ClockState(
    int FrameCount,
    double FrameTime,
    double TimeAsDouble,
    double FixedTime,
    double Accumulator,
    float DeltaTime,
    float FrameDeltaTime,
    float FixedDeltaTime,
    int MaxFixedStepsPerFrame,
    float FixedStepAlpha,
    double EndOfFrameAdvance);
