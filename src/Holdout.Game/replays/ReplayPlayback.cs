using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Settings;
using Holdout.Game.Scenes;

namespace Holdout.Game.Replays;

/// <summary>
/// A replay playing in a fresh world: the world is put where the recorded one stood when the level began to load,
/// the level loads, and each frame runs with the recorded frame time and input through the world's ordinary input
/// path. Nothing in the game can tell it from the recorded run.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly World world;
    private bool readAhead;

    /// <param name="world">A world made for this replay (with <see cref="SettingsFor"/>) whose content is prepared and has not run a frame.</param>
    public ReplayPlayback(World world, GameAssets assets, Replay replay)
    {
        if (world.Scenes.IndexOf(replay.Level) < 0) throw new ReplayFileException($"the replay's level '{replay.Level}' is not in this content");
        this.world = world;
        Replay = replay;
        world.Random.State = replay.RandomState;
        world.Input.CarryOver = replay.InputCarryOver;
        world.Screen.SetSize(replay.ScreenWidth, replay.ScreenHeight);
        // The weapons the recorded run carried into this level, as the first registry's records.
        WeaponManager.StartNewRun();
        for (var i = 0; i < replay.Weapons.Count && i < assets.Weapons.Count; i++)
        {
            var weapon = new Weapon(assets.Weapons[i], i);
            replay.Weapons[i].ApplyTo(weapon);
            WeaponManager.baseWeapons.Add(weapon);
        }
        RunSummary.Reset();
        ReplayRequests.Of(world).Offered = replay.SaveOffered;
        Input = new TapeInput(replay.ReadTape(), world.Screen);
        world.ResumeAt(replay.Clock, replay.Level);
    }

    public Replay Replay { get; }

    public TapeInput Input { get; }

    public bool AtEnd => NextFrameTime == null;

    /// <summary>The settings the recorded run was played with, in memory: a replay never writes the player's file.</summary>
    public static SettingsStore SettingsFor(Replay replay)
    {
        var store = new SettingsStore();
        foreach (var (k, v) in replay.SettingsInts) store.SetInt(k, v);
        foreach (var (k, v) in replay.SettingsFloats) store.SetFloat(k, v);
        return store;
    }

    /// <summary>The time of the next recorded frame, read ahead of running it; none once every frame has run.</summary>
    public float? NextFrameTime
    {
        get
        {
            if (!readAhead) readAhead = Input.MoveNext();
            return readAhead ? Input.FrameTime : null;
        }
    }

    /// <summary>Frames run so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Game time played so far, in seconds.</summary>
    public double SecondsPlayed { get; private set; }

    /// <summary>Runs the next recorded frame; false once every frame has run.</summary>
    public bool Frame()
    {
        if (NextFrameTime is not { } frameTime) return false;
        readAhead = false;
        world.Update(frameTime, Input);
        world.EndFrame();
        FramesPlayed++;
        SecondsPlayed += frameTime;
        return true;
    }

    /// <summary>Plays as the recorded run played headless: until the level is won or lost, or the frames run out. Returns the result line.</summary>
    public string RunToResult()
    {
        while (!RunSummary.LevelIsOver && Frame()) { }
        return RunSummary.ResultLine(world);
    }
}
