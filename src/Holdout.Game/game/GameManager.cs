using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>The run of one level: its waves, win and loss.</summary>
public sealed class GameManager : Component
{
    /// <summary>Set from the start of a wave's countdown until that wave ends.</summary>
    public bool waveInProgress;

    public static GameManager inst = null!;

    protected override void OnCreate() => inst = this;

    public void LoseGame() { }
}
