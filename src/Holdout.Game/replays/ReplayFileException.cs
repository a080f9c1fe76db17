namespace Holdout.Game.Replays;

/// <summary>A replay file that cannot be used; the message names the file and says why, for people to read.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
