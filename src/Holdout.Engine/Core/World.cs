using Holdout.Engine.Audio;
using Holdout.Engine.Diagnostics;
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Holdout.Engine.Routines;
using Holdout.Engine.Scenes;
using Holdout.Engine.Settings;

namespace Holdout.Engine.Core;

/// <summary>
/// One running engine: clock, input, random generator, settings, log, templates, scene list and the scheduler.
/// The host drives each frame: <see cref="Update"/> with the frame time and the input source, then its drawing if it
/// draws, then <see cref="EndFrame"/>.
/// </summary>
public sealed class World
{
    public World(SettingsStore? settings = null, DiagnosticLog? log = null, int? seed = null)
    {
        Clock = new Clock();
        Random = seed.HasValue ? new GameRandom(seed.Value) : new GameRandom();
        Log = log ?? new DiagnosticLog();
        Settings = settings ?? new SettingsStore();
        Input = new InputState(Settings);
        Templates = new TemplateRegistry();
        Scheduler = new Scheduler(Clock);
        Scenes = new SceneManager(this);
    }

    public Clock Clock { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }
    public DiagnosticLog Log { get; }
    public SettingsStore Settings { get; }
    public TemplateRegistry Templates { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public Scene? ActiveScene => Scenes.Active;

    /// <summary>
    /// Whether the host draws what the frame leaves: then, after the late updates of every frame that is not paused,
    /// the scene's figures are posed (walk, lunge, fall) in one pass, and what is shown only to be seen, such as the
    /// player's view cone, is built. A host that draws nothing (the headless program, a benchmark) turns it off: the
    /// joints hold their rest pose and no such mesh is made, while the game plays the same. Tests keep it on, so they
    /// see what a player sees.
    /// </summary>
    public bool Presents { get; set; } = true;

    /// <summary>The window's size, as the host reports it.</summary>
    public Screen Screen { get; } = new();

    /// <summary>Volumes and the sound output.</summary>
    public AudioListener Audio { get; } = new();

    /// <summary>Set by the game to end the application; hosts stop at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Whether the game is paused. A paused frame still reads input, starts new components and draws, but the game
    /// clock stands still: no fixed steps or physics, no routines or delayed calls, and only the components that
    /// <see cref="Component.RunsWhilePaused"/> get their updates; the sounds playing hold where they are. A change
    /// takes effect from the next frame, so the frame that pauses or resumes runs whole, one way or the other.
    /// Loading a scene resumes.
    /// </summary>
    public bool Paused { get; private set; }

    public void Pause() => SetPaused(true);
    public void Resume() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Audio.Output?.SetPaused(paused);
    }

    // The pause state the frame under way began with: a frame runs whole, one way or the other.
    private bool framePaused;

    /// <summary>Whether <see cref="Update"/> has run and <see cref="EndFrame"/> not yet.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// The first half of a frame: the input is read from <paramref name="input"/> (the keyboard and mouse, a script,
    /// the bot; none means nothing held), then fixed steps, starts and updates, timed routines and delayed calls, late
    /// updates, and the figures' poses when the world <see cref="Presents"/>. The host draws after it, if it draws, then
    /// calls <see cref="EndFrame"/>.
    /// </summary>
    public void Update(float frameTime, IInputSource? input)
    {
        if (InFrame) throw new InvalidOperationException("Update was called again before EndFrame ended the frame.");
        InFrame = true;
        if (frameTime < 0) frameTime = 0;
        var clock = Clock;
        // Counted at the start, so work begun between frames belongs to the frame before the next one.
        clock.FrameCount++;
        clock.FrameDeltaTime = frameTime;
        Input.BeginFrame(input, frameTime);

        var paused = framePaused = Paused;
        var scene = Scenes.Active;
        if (scene != null && paused)
        {
            // The clock holds: what runs now sees no time pass.
            clock.DeltaTime = 0;
            scene.RunPendingStarts();
            scene.RunUpdates(pausedOnly: true);
            scene.RunLateUpdates(pausedOnly: true);
        }
        else if (scene != null)
        {
            // 1. Fixed steps. Components that became live since the last frame start before their first step.
            clock.Accumulator += frameTime;
            var step = clock.FixedDeltaTime;
            var steps = 0;
            while (clock.Accumulator + Clock.Epsilon >= step && steps < clock.MaxFixedStepsPerFrame)
            {
                scene.RunPendingStarts();
                clock.InFixedStep = true;
                clock.TimeAsDouble = clock.FixedTime;
                clock.DeltaTime = step;
                scene.RunFixedSteps();
                scene.Physics.Step(step);
                clock.InFixedStep = false;
                clock.FixedTime += step;
                clock.Accumulator -= step;
                steps++;
            }
            if (steps == clock.MaxFixedStepsPerFrame && clock.Accumulator > step)
            {
                // Drop the time we cannot catch up on; the fixed clock stays level with the frame clock.
                clock.Accumulator = step;
                clock.FixedTime = clock.FrameTime + frameTime - step;
            }
            clock.FixedStepAlpha = (float)Math.Clamp(clock.Accumulator / step, 0, 1);
            clock.TimeAsDouble = clock.FrameTime;
            clock.DeltaTime = frameTime;

            // 2. Starts, then frame updates.
            scene.RunPendingStarts();
            scene.RunUpdates();
        }

        // 3. Routines and delayed calls that are due, then late updates.
        if (!paused)
        {
            Scheduler.RunTimedSlot();
            scene = Scenes.Active;
            scene?.RunLateUpdates();
            // 4. What only the drawing needs, once the frame's moves are all made.
            if (Presents) scene?.Figures.Step(clock.DeltaTime);
        }

    }

    /// <summary>
    /// The end of the frame <see cref="Update"/> began, after the host drew it: end-of-frame routines, deferred destroys,
    /// a pending scene load, and the clock moves on.
    /// </summary>
    public void EndFrame()
    {
        if (!InFrame) throw new InvalidOperationException("EndFrame was called with no frame begun by Update.");
        var clock = Clock;
        var paused = framePaused;
        if (!paused) Scheduler.RunEndOfFrameSlot();
        Scenes.Active?.FlushDestroyed();
        if (Scenes.IsLoadPending) Scenes.FlushPending();

        if (!paused) clock.FrameTime += clock.FrameDeltaTime;
        clock.TimeAsDouble = clock.FrameTime;
        InFrame = false;
    }

    /// <summary>
    /// What the clock holds now, and how far the end of the frame under way will still move it (nothing between
    /// frames, or in a paused frame): a replay's start.
    /// </summary>
    public ClockState CaptureClock() => Clock.Capture(InFrame && !framePaused ? Clock.FrameDeltaTime : 0);

    /// <summary>
    /// Loads a scene with the clock as it stood when that scene's load began in another run, then ends the frame that
    /// load belonged to, so the next frame is numbered and timed as it was there. A fresh world only: a replay's start.
    /// </summary>
    public Scene ResumeAt(ClockState state, string sceneName)
    {
        Clock.Restore(state);
        var scene = Scenes.LoadNow(sceneName);
        Clock.FrameTime += state.EndOfFrameAdvance;
        Clock.TimeAsDouble = Clock.FrameTime;
        return scene;
    }
}
