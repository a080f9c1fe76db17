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

    internal sealed class Started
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
    public Replay? SoFar() => TryMark(out var mark) ? Build(mark) : null;

    /// <summary>
    /// The run as it stands between two frames, for its replay to be made later or on another thread (a check point
    /// written beside the frames): a value, so marking allocates nothing, and nothing it refers to changes afterwards.
    /// </summary>
    public readonly struct Mark
    {
        internal readonly Started Run;
        internal readonly string? Result;
        internal readonly RunSummary.Figures Figures;
        internal readonly int FrameCount;
        internal readonly double Seconds;
        internal readonly ReadOnlyMemory<byte> Tape;

        internal Mark(Started run, string? result, RunSummary.Figures figures, int frameCount, double seconds, ReadOnlyMemory<byte> tape)
        {
            Run = run;
            Result = result;
            Figures = figures;
            FrameCount = frameCount;
            Seconds = seconds;
            Tape = tape;
        }
    }

    /// <summary>Marks the run being recorded; false outside a level.</summary>
    public bool TryMark(out Mark mark)
    {
        var run = current;
        if (run == null)
        {
            mark = default;
            return false;
        }
        var end = EndOfFrameTime();
        mark = new Mark(run, run.Result, RunSummary.Capture(world, world.Clock.FrameCount, end), run.Tape.FrameCount, end - run.StartTime,
            // No copy: a check point taken every few seconds of a long run would copy the whole tape each time.
            run.Tape.Written);
        return true;
    }

    /// <summary>Ends the run being recorded, if any (the host stops, or a headless run has its result).</summary>
    public void Finish()
    {
        if (!TryMark(out var mark)) return;
        current = null;
        input.Tape = null;
        RunFinished?.Invoke(Build(mark));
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

    /// <summary>Game time at the end of the frame now running, or now when between frames.</summary>
    private double EndOfFrameTime() => world.Clock.FrameTime + world.CaptureClock().EndOfFrameAdvance;

    /// <summary>The replay of the run as marked; any thread may make it. Its result line is the one the level ended with or, while it goes on, how it stood at the mark.</summary>
    public Replay Build(in Mark mark)
    {
        var run = mark.Run;
        return new Replay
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
            Result = mark.Result ?? mark.Figures.Line(),
            FrameCount = mark.FrameCount,
            Seconds = mark.Seconds,
            Tape = mark.Tape,
        };
    }

    public void Dispose()
    {
        world.Scenes.Loading -= OnLoading;
        if (input.FrameBeginning == OnFrameBeginning) input.FrameBeginning = null;
    }
}
