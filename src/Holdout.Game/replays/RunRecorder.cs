using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Game.Scenes;

namespace Holdout.Game.Replays;

/// <summary>
/// Records every level run of a world: when a level begins to load it notes where the world stands and puts a fresh
/// tape on the world's <see cref="RecordingInput"/>; when another scene loads (or the host stops) the run is done and
/// <see cref="RunFinished"/> hands its <see cref="Replay"/> over. The game itself knows nothing of it.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    private readonly World world;
    private readonly RecordingInput input;
    private readonly ReplayIdentity identity;
    private readonly HashSet<string> levels;
    private readonly int weaponCount;
    private Started? current;

    private sealed class Started
    {
        public required string Level;
        public required DateTime At;
        public required ClockState Clock;
        public required (uint, uint, uint, uint) Random;
        public required InputCarryOver Carry;
        public required int Width, Height;
        public required Dictionary<string, int> Ints;
        public required Dictionary<string, float> Floats;
        public required List<WeaponState> Weapons;
        public required bool SaveOffered;
        public readonly InputTapeWriter Tape = new();
        public required double StartTime;
        public string? Result;
    }

    public RunRecorder(World world, RecordingInput input, ReplayIdentity identity, IEnumerable<string> levelNames, int weaponCount, int? seed = null)
    {
        this.world = world;
        this.input = input;
        this.identity = identity;
        this.weaponCount = weaponCount;
        levels = new HashSet<string>(levelNames, StringComparer.Ordinal);
        Seed = seed;
        world.Scenes.Loading += OnLoading;
        input.FrameBeginning = OnFrameBeginning;
    }

    public int? Seed { get; }

    /// <summary>
    /// Set when the bot plays: it plays with keys and mouse whatever the stored control scheme, so the recording
    /// stores that scheme for the level to start with.
    /// </summary>
    public bool BotAtControls { get; set; }

    /// <summary>Whether a level run is being recorded now.</summary>
    public bool IsRecording => current != null;

    /// <summary>The level run being recorded, or none.</summary>
    public string? Level => current?.Level;

    public event Action<Replay>? RunFinished;

    /// <summary>The run so far, as a replay that plays up to this moment; none outside a level.</summary>
    public Replay? SoFar() => current == null ? null : Build(current, current.Result ?? ResultNow());

    /// <summary>Ends the run being recorded, if any (the host stops, or a headless run has its result).</summary>
    public void Finish()
    {
        var run = current;
        if (run == null) return;
        current = null;
        input.Tape = null;
        RunFinished?.Invoke(Build(run, run.Result ?? ResultNow()));
    }

    private void OnLoading(string scene)
    {
        Finish();
        if (levels.Contains(scene)) Start(scene);
    }

    private void Start(string level)
    {
        var settings = world.Settings;
        var ints = settings.IntsCopy();
        if (BotAtControls) ints[LevelControls.SettingsKey] = LevelControls.KeyboardAndMouse;
        var weapons = new List<WeaponState>();
        for (var i = 0; i < weaponCount && i < WeaponManager.baseWeapons.Count; i++) weapons.Add(WeaponState.Of(WeaponManager.baseWeapons[i]));
        current = new Started
        {
            Level = level,
            At = DateTime.UtcNow,
            Clock = world.CaptureClock(),
            Random = world.Random.State,
            Carry = world.Input.CarryOver,
            Width = world.Screen.Width,
            Height = world.Screen.Height,
            Ints = ints,
            Floats = settings.FloatsCopy(),
            Weapons = weapons,
            SaveOffered = ReplayRequests.Of(world).Offered,
            StartTime = EndOfFrameTime(),
        };
        input.Tape = current.Tape;
    }

    private void OnFrameBeginning()
    {
        var run = current;
        if (run == null || run.Result != null || run.Tape.FrameCount == 0 || !RunSummary.LevelIsOver) return;
        // The line as it read when the frame that decided the level had ended: this frame is already counted.
        run.Result = RunSummary.ResultLine(world, world.Clock.FrameCount - 1, world.Clock.FrameTime);
    }

    /// <summary>The result line as it will read when the frame under way (if any) has ended.</summary>
    private string ResultNow() => RunSummary.ResultLine(world, world.Clock.FrameCount, EndOfFrameTime());

    /// <summary>Game time at the end of the frame now running, or now when between frames.</summary>
    private double EndOfFrameTime() => world.Clock.FrameTime + world.CaptureClock().EndOfFrameAdvance;

    private Replay Build(Started run, string result) => new()
    {
        Level = run.Level,
        RecordedAtUtc = run.At,
        Identity = identity,
        Seed = Seed,
        Clock = run.Clock,
        RandomState = run.Random,
        InputCarryOver = run.Carry,
        ScreenWidth = run.Width,
        ScreenHeight = run.Height,
        SettingsInts = run.Ints,
        SettingsFloats = run.Floats,
        Weapons = run.Weapons,
        SaveOffered = run.SaveOffered,
        Result = result,
        FrameCount = run.Tape.FrameCount,
        Seconds = EndOfFrameTime() - run.StartTime,
        // No copy: a check point taken every few seconds of a long run would copy the whole tape each time.
        Tape = run.Tape.Written,
    };

    public void Dispose()
    {
        world.Scenes.Loading -= OnLoading;
        if (input.FrameBeginning == OnFrameBeginning) input.FrameBeginning = null;
    }
}
