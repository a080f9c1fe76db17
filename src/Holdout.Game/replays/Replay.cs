using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Game.Scenes;

namespace Holdout.Game.Replays;

/// <summary>
/// One level run as the simulation consumed it: where the world stood when the level began to load (clock,
/// generator, settings, window size, the weapons carried over, the input's smoothing), what it was made with, and
/// then every frame's time and input on a tape. Played into a fresh world it is the same game to the last frame.
/// </summary>
public sealed class Replay
{
    public required string Level { get; init; }
    public required DateTime RecordedAtUtc { get; init; }
    public required ReplayIdentity Identity { get; init; }

    /// <summary>The run's --seed, when it had one (for people; the generator's state below is what plays).</summary>
    public int? Seed { get; init; }

    public required ClockState Clock { get; init; }
    public required (uint, uint, uint, uint) RandomState { get; init; }
    public required InputCarryOver InputCarryOver { get; init; }
    public required int ScreenWidth { get; init; }
    public required int ScreenHeight { get; init; }
    public required Dictionary<string, int> SettingsInts { get; init; }
    public required Dictionary<string, float> SettingsFloats { get; init; }
    public required IReadOnlyList<WeaponState> Weapons { get; init; }

    /// <summary>Whether the run's end panel offered SAVE REPLAY (the panel's buttons are part of the game the input drove).</summary>
    public bool SaveOffered { get; init; }

    /// <summary>The run's <see cref="RunSummary.ResultLine"/>, taken when the level was won or lost, or when the recording ended.</summary>
    public required string Result { get; init; }

    public required int FrameCount { get; init; }

    /// <summary>Game time the frames cover, in seconds.</summary>
    public required double Seconds { get; init; }

    public required ReadOnlyMemory<byte> Tape { get; init; }

    /// <summary>"Victory!", "Game Over!" or "running", from the result line.</summary>
    public string Outcome =>
        Result.StartsWith("result: " + LevelRecord.Victory, StringComparison.Ordinal) ? LevelRecord.Victory
        : Result.StartsWith("result: " + LevelRecord.GameOver, StringComparison.Ordinal) ? LevelRecord.GameOver
        : LevelRecord.Running;

    public InputTapeReader ReadTape() => new(Tape, FrameCount);
}
