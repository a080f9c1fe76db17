namespace Holdout.Engine.Routines;

/// <summary>What a routine yields to say when it wants to go on. <c>yield return null</c> means the next frame.</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new WaitNextFrame();
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    /// <summary>Waits seconds of game time. The object holds only the length, so a routine may keep and reuse one.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
}

public sealed class WaitNextFrame : Wait;

public sealed class WaitEndOfFrame : Wait;

public sealed class WaitSeconds(float seconds) : Wait
{
    // Set only by the engine's own pooled timers, which each keep one; to everyone else it is immutable.
    public float Duration { get; internal set; } = seconds;
}
