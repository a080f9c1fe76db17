using System.Globalization;
using System.Numerics;
using System.Text;
using Holdout.Engine.Core;
using Holdout.Engine.Diagnostics;
using Holdout.Engine.Hosting;
using Holdout.Engine.Input;
using Holdout.Engine.Settings;
using Holdout.Game.Replays;
using Holdout.Game.Scenes;
using Holdout.Game.Tests.EndToEnd;

namespace Holdout.Game.Tests.Replays;

/// <summary>
/// A game with its level runs recorded as the program records them: scripted input goes through the recording
/// source, and each finished run lands in <see cref="Finished"/>. Also what a replay is checked against: the world's
/// state as a player would see it, written out exactly.
/// </summary>
internal sealed class ReplaySession
{
    public ReplaySession(int seed, SettingsStore? settings = null, string? content = null)
        : this(NewGame(seed, settings, content ?? GameFixture.ShippedContent), content ?? GameFixture.ShippedContent, seed) { }

    /// <summary>Records the level runs of a game already started (the end-to-end fixture's, say).</summary>
    public ReplaySession((Simulation Sim, GameAssets Assets) game, string content, int? seed = null)
    {
        Content = content;
        (Sim, Assets) = game;
        Input = new RecordingInput(World.Screen, Sim.Input);
        Sim.Host.Input = Input;
        Recorder = new RunRecorder(World, Input, ReplayIdentity.ForContent(Content), Assets.Levels.Select(l => l.sceneName),
            Assets.Weapons.Count, seed);
        Recorder.RunFinished += Finished.Add;
    }

    private static (Simulation, GameAssets) NewGame(int seed, SettingsStore? settings, string content)
    {
        WeaponManager.StartNewRun();
        RunSummary.Reset();
        var sim = new Simulation(seed: seed, settings: settings);
        var assets = GameScenes.Prepare(sim.World, content);
        Assert.True(assets.Succeeded, assets.Describe());
        return (sim, assets);
    }

    public string Content { get; }
    public Simulation Sim { get; }
    public World World => Sim.World;
    public GameAssets Assets { get; }
    public RecordingInput Input { get; }
    public RunRecorder Recorder { get; }
    public List<Replay> Finished { get; } = new();

    /// <summary>A player of keys, mouse, wheel, pad and a finger, the same every time: what each frame does depends only on its number.</summary>
    public static void Drive(ScriptedInput input, int frame)
    {
        Key[][] moves = [[Key.W], [Key.W, Key.D], [Key.D], [Key.S], [Key.A, Key.S], [Key.A], [Key.Up], [Key.Left]];
        var move = moves[frame / 75 % moves.Length];
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Left }) input.SetHeld(k, move.Contains(k));
        var angle = frame * 0.031f;
        input.PointerPosition = new Vector2(960 + 380 * MathF.Cos(angle), 540 + 260 * MathF.Sin(angle * 1.3f));
        if (frame % 240 == 120) input.Scroll(1);
        if (frame % 410 == 200) input.Tap(Key.R);
        if (frame % 600 is > 300 and < 360) input.LeftStick = new Vector2(-0.7f, 0.5f);
        else if (frame % 600 == 360) input.UnplugPad();
        if (frame % 500 is > 450 and < 460) input.AddTouch(new Touch(3, new Vector2(200, 200 + frame % 500), new Vector2(0, 1), TouchPhase.Moved));
    }

    /// <summary>Plays a replay in a world of its own, made the way the program makes one for --replay.</summary>
    public static (World World, ReplayPlayback Playback) PlayInFreshWorld(Replay replay, string? content = null)
    {
        WeaponManager.StartNewRun();
        RunSummary.Reset();
        var log = new DiagnosticLog { WriteToConsole = false };
        log.StartCapture();
        var world = new World(ReplayPlayback.SettingsFor(replay), log, replay.Seed);
        var assets = GameScenes.Prepare(world, content ?? GameFixture.ShippedContent);
        Assert.True(assets.Succeeded, assets.Describe());
        return (world, new ReplayPlayback(world, assets, replay));
    }

    /// <summary>
    /// Everything a replay has to get right, floats written as their exact bits: the clock, the player (place,
    /// health, money, weapons and their ammunition), every enemy (kind, place, health, state), the level's record
    /// and the generator's state.
    /// </summary>
    public static string WorldState(World world)
    {
        var s = new StringBuilder();
        var c = world.Clock;
        s.Append(CultureInfo.InvariantCulture, $"frame {c.FrameCount} time {c.FrameTime:R}\n");
        if (Player.inst is { } p)
        {
            s.Append(CultureInfo.InvariantCulture, $"player {Exact(p.Transform.Position)} hp {p.curHp} money {p.money} state {p.state}\n");
            foreach (var w in p.weapons) s.Append(CultureInfo.InvariantCulture, $"  weapon {w.id} {w.curAmmoInClip}/{w.curAmmo} up {w.nextUpgradeIndex}\n");
        }
        if (EnemySpawner.inst is { } spawner)
            foreach (var o in spawner.CurrentEnemies)
                if (o.GetComponent<Enemy>() is { } e)
                    s.Append(CultureInfo.InvariantCulture, $"enemy {o.Name} {Exact(o.Transform.Position)} hp {e.curHp} {e.state} active {o.ActiveInHierarchy}\n");
        if (LevelStats.Last is { } r) s.Append(CultureInfo.InvariantCulture, $"record {r.Outcome} wave {r.Wave} kills {r.Kills} money {r.Money}\n");
        s.Append(CultureInfo.InvariantCulture, $"random {world.Random.State}\n");
        return s.ToString();
    }

    private static string Exact(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R}, {v.Z:R})");
}
