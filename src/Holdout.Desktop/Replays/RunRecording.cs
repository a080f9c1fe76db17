using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Game.Replays;
using Holdout.Game.Scenes;

namespace Holdout.Desktop.Replays;

/// <summary>
/// The program's recording of its level runs: every run goes into the last-ten folder beside the settings file and,
/// with --record, to that file too. A headless run without --settings keeps nothing beside any settings (it has an
/// in-memory store), so there only --record writes.
/// </summary>
public sealed class RunRecording : IDisposable
{
    private readonly World world;
    private readonly string? recordPath;

    private RunRecording(World world, GameAssets assets, string contentDirectory, CommandLineOptions options, string settingsPath)
    {
        this.world = world;
        recordPath = options.RecordPath;
        Input = new RecordingInput(world.Screen);
        if (!options.Headless || options.SettingsPath != null)
            Library = new ReplayLibrary(Path.GetDirectoryName(Path.GetFullPath(settingsPath))!);
        Recorder = new RunRecorder(world, Input, ReplayIdentity.ForContent(contentDirectory),
            assets.Levels.Select(l => l.sceneName), assets.Weapons.Count, options.Seed)
        {
            BotAtControls = options.Autoplay,
        };
        Recorder.RunFinished += Keep;
        if (Library?.RecoverCheckPoint() is { } recovered) world.Log.Info($"the run a session left unfinished is kept as {recovered}");
    }

    /// <summary>Seconds between two check points of the run being played.</summary>
    public const double CheckPointSeconds = 10;

    /// <summary>Seconds between check points here: the tests take one at once.</summary>
    internal double CheckPointInterval { get; set; } = CheckPointSeconds;

    private long lastCheckPoint = System.Diagnostics.Stopwatch.GetTimestamp();
    private readonly CheckPointWriter writer = new();

    /// <summary>
    /// Between frames: every ten seconds the run so far goes to the check point file beside the settings, so a crash
    /// loses at most that much of it (the next start puts it among the last runs). Making the replay, packing it and
    /// writing the file take milliseconds and garbage the size of the tape, so all of that is done beside the frames:
    /// the frame only marks where the run stands, which allocates nothing.
    /// </summary>
    public void CheckPointIfDue()
    {
        if (writer.TakeProblem() is { } problem) world.Log.Info($"the run's check point could not be written: {problem}");
        if (Library == null || !Recorder.IsRecording) return;
        if (System.Diagnostics.Stopwatch.GetElapsedTime(lastCheckPoint).TotalSeconds < CheckPointInterval) return;
        // The last one still being written (a slow disk): this one waits for the next turn.
        if (writer.Busy) return;
        // A fault other than the disk's shows here, as it did when the writing was done in the frame.
        writer.ThrowFault();
        lastCheckPoint = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Recorder.TryMark(out var mark)) writer.Start(Library, Recorder, mark);
    }

    /// <summary>Waits for a check point being written, so nothing writes one after the run has dropped it.</summary>
    internal void FinishCheckPoint()
    {
        writer.Wait();
        writer.ThrowFault();
    }

    /// <summary>
    /// Writes one check point at a time on the thread pool, queued as itself, so starting one makes no task or closure
    /// on the frame's thread.
    /// </summary>
    private sealed class CheckPointWriter : IThreadPoolWorkItem
    {
        private readonly ManualResetEventSlim idle = new(true);
        private ReplayLibrary? library;
        private RunRecorder? recorder;
        private RunRecorder.Mark mark;
        private volatile string? problem;
        private System.Runtime.ExceptionServices.ExceptionDispatchInfo? fault;

        public bool Busy => !idle.IsSet;

        public void Start(ReplayLibrary to, RunRecorder from, in RunRecorder.Mark at)
        {
            library = to;
            recorder = from;
            mark = at;
            idle.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try
            {
                library!.CheckPoint(recorder!.Build(mark));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
            catch (Exception e)
            {
                fault = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                library = null;
                recorder = null;
                mark = default;
                idle.Set();
            }
        }

        public void Wait() => idle.Wait();

        /// <summary>The disk's complaint about the last check point, once.</summary>
        public string? TakeProblem()
        {
            var p = problem;
            if (p != null) problem = null;
            return p;
        }

        /// <summary>Rethrows, once, a fault of the last check point that was not the disk's.</summary>
        public void ThrowFault()
        {
            var f = fault;
            if (f == null) return;
            fault = null;
            f.Throw();
        }
    }

    /// <summary>Starts recording before the first scene loads.</summary>
    public static RunRecording Attach(World world, GameAssets assets, string contentDirectory, CommandLineOptions options, string settingsPath) =>
        new(world, assets, contentDirectory, options, settingsPath);

    /// <summary>The world's input source: set <see cref="RecordingInput.Inner"/> to the real one.</summary>
    public RecordingInput Input { get; }

    public RunRecorder Recorder { get; }

    /// <summary>Where the runs and the saved replays live; none for a headless run without a settings file.</summary>
    public ReplayLibrary? Library { get; }

    /// <summary>The file the last run was written to (the --record file, or the newest of the last ten).</summary>
    public string? LastWritten { get; private set; }

    /// <summary>Saves the level run being played (or the one just ended) under the player's name; returns the path, or none.</summary>
    public string? SaveCurrent(string name)
    {
        if (Library == null) return null;
        var replay = Recorder.SoFar();
        if (replay == null) return null;
        try
        {
            var path = Library.Save(replay, name);
            world.Log.Info($"replay saved to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Info($"the replay could not be saved: {e.Message}");
            return null;
        }
    }

    private void Keep(Replay replay)
    {
        FinishCheckPoint();
        try
        {
            if (recordPath != null)
            {
                ReplayFile.Write(replay, recordPath);
                LastWritten = Path.GetFullPath(recordPath);
            }
            if (Library != null)
            {
                var kept = Library.KeepRecent(replay);
                LastWritten ??= kept;
                Library.DropCheckPoint();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not end the game; the run is simply not kept.
            Console.Error.WriteLine($"Holdout: the recording of the {replay.Level} run could not be written: {e.Message}");
        }
    }

    /// <summary>Ends the run being recorded (the program is stopping) and writes it.</summary>
    public void Finish() => Recorder.Finish();

    public void Dispose()
    {
        FinishCheckPoint();
        Recorder.Dispose();
    }
}
