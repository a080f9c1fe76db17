using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>The run of one level: its waves, win and loss.</summary>
public sealed class GameManager : Component
{
    public static GameManager inst = null!;

    protected override void OnCreate() => inst = this;

    public void LoseGame() { }
}
