namespace Holdout.Engine.Input;

/// <summary>Where a frame's input comes from: the window, a script in a test, a bot.</summary>
public interface IInputSource
{
    /// <summary>Fills the snapshot for the frame about to run. Edges were cleared by the caller.</summary>
    void Poll(InputSnapshot snapshot, float frameTime);
}
