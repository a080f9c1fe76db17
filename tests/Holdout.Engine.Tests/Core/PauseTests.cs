/*
 * Checks that pausing the world stops game time and what depends on it, and that resuming carries
 * on from the same point. World builds a scene with a Ticker, which counts callbacks, and a
 * falling ball, which shows whether physics moves; PanelWatcher covers components that opt in to
 * running while paused. The tests take readings, run frames through the Simulation and compare.
 * Frames still pass during a pause, so the number of frames times the frame time gives real time,
 * not game time.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Physics;
using Holdout.Engine.Routines;

namespace Holdout.Engine.Tests.Core;

public class PauseTests
{
    /// <summary>Counts everything the world can advance: updates, fixed steps, late updates, a timed routine, a delayed call.</summary>
    private sealed class Ticker : Component
    {
        public int Updates, FixedSteps, LateUpdates, RoutineTicks, Invoked;
        public float MovedBy;
        /// <summary>
        /// Stays at -1 until Ring runs, so a call that never came can't be mistaken for one at time
        /// zero.
        /// </summary>
        public double RoutineFiredAt = -1;

        protected override void BeforeFirstFrame()
        {
            // Both timers begin at the component's start: the routine ticks at about 1, 2 and 3
            // seconds of game time, and the delayed call is due at 3.
            StartRoutine(EverySecond());
            // The method is found by its name, and nameof keeps that string in step if Ring is
            // renamed.
            Invoke(nameof(Ring), 3f);
        }

        protected override void Update()
        {
            Updates++;
            MovedBy += Time.DeltaTime;
        }

        protected override void FixedStep() => FixedSteps++;
        protected override void LateUpdate() => LateUpdates++;

        private IEnumerator EverySecond()
        {
            while (true)
            {
                yield return Wait.Seconds(1f);
                RoutineTicks++;
            }
        }

        private void Ring()
        {
            Invoked++;
            RoutineFiredAt = Time.TimeAsDouble;
        }
    }

    private sealed class PanelWatcher : Component
    {
        public int Updates, LateUpdates;
        /// <summary>
        /// Neither delta can be -1 in a real frame, so the values compared later must have been
        /// written by an Update.
        /// </summary>
        public float SeenDelta = -1, SeenRealDelta = -1;

        public PanelWatcher() => RunsWhilePaused = true;

        protected override void Update()
        {
            Updates++;
            SeenDelta = Time.DeltaTime;
            SeenRealDelta = Time.FrameDeltaTime;
        }

        protected override void LateUpdate() => LateUpdates++;
    }

    /// <summary>
    /// Frames last 0.05 s, so 20 of them make one second. The ball starts 50 units up with nothing
    /// beneath it, so it is still falling when a test pauses.
    /// </summary>
    private static (Simulation sim, Ticker ticker, RigidBody body) World()
    {
        var sim = new Simulation(frameTime: 0.05f);
        var scene = sim.NewScene();
        var ticker = scene.Add(new SceneObject("ticker")).AddComponent<Ticker>();
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 50, 0);
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        var body = ball.AddComponent<RigidBody>();
        scene.Add(ball);
        return (sim, ticker, body);
    }

    [Fact]
    public void WhilePaused_NoClockRoutineDelayedCallUpdateOrPhysicsAdvances()
    {
        var (sim, ticker, body) = World();
        sim.Seconds(1.5f);
        sim.World.Pause();
        sim.Frame(); // the frame that paused has run; from here on everything holds
        var time = sim.World.Clock.TimeAsDouble;
        // Readings are taken after a paused frame has run, so the comparisons below cover only
        // frames that lie wholly within the pause.
        var (updates, steps, lates, ticks, moved) = (ticker.Updates, ticker.FixedSteps, ticker.LateUpdates, ticker.RoutineTicks, ticker.MovedBy);
        var position = body.Position;
        var velocity = body.Velocity;

        sim.Frames(200); // ten seconds of frames

        Assert.Equal(time, sim.World.Clock.TimeAsDouble);
        Assert.Equal(updates, ticker.Updates);
        Assert.Equal(steps, ticker.FixedSteps);
        Assert.Equal(lates, ticker.LateUpdates);
        Assert.Equal(ticks, ticker.RoutineTicks);
        Assert.Equal(moved, ticker.MovedBy);
        // 1.5 s of game time have passed, short of the 3 s the call needs; had the ten paused
        // seconds counted, it would have rung.
        Assert.Equal(0, ticker.Invoked);
        Assert.Equal(position, body.Position);
        Assert.Equal(velocity, body.Velocity);
    }

    [Fact]
    public void APause_ShiftsTheTimelineByNothing_TheDelayedCallStillRingsAtItsGameTime()
    {
        var (sim, ticker, _) = World();
        sim.Seconds(1f);
        sim.World.Pause();
        sim.Frames(100);
        sim.World.Resume();
        Assert.True(sim.RunUntil(() => ticker.Invoked > 0, 5f));
        // Game time, not frames: the call due at 3 s rings at 3 s of game time, the five paused seconds unseen.
        Assert.Equal(3.0, ticker.RoutineFiredAt, 2);
        // Ticks are due at 1, 2 and 3 s. The third falls due together with the delayed call, so it
        // may or may not have run when the loop stops.
        Assert.InRange(ticker.RoutineTicks, 2, 3);
        Assert.Equal(1, ticker.Invoked);
    }

    [Fact]
    public void ComponentsThatRunWhilePaused_UpdateWithNoGameTime_ButSeeTheRealFrame()
    {
        var (sim, _, _) = World();
        var panel = sim.Scene.Add(new SceneObject("panel")).AddComponent<PanelWatcher>();
        sim.Frame();
        sim.World.Pause();
        sim.Frame();
        // The panel goes on counting through the pause, so the baseline is taken here and exactly
        // ten more of each are expected.
        var (updates, lates) = (panel.Updates, panel.LateUpdates);
        sim.Frames(10);
        Assert.Equal(updates + 10, panel.Updates);
        Assert.Equal(lates + 10, panel.LateUpdates);
        Assert.Equal(0f, panel.SeenDelta);
        Assert.Equal(0.05f, panel.SeenRealDelta);
    }

    [Fact]
    public void PausingAndResuming_TakeEffectFromTheNextFrame()
    {
        var (sim, ticker, _) = World();
        sim.Frame();
        var before = ticker.Updates;
        sim.World.Pause();
        Assert.True(sim.World.Paused);
        sim.Frame();
        Assert.Equal(before, ticker.Updates);
        sim.World.Resume();
        sim.Frame();
        Assert.Equal(before + 1, ticker.Updates);
    }

    [Fact]
    public void LoadingAScene_Resumes()
    {
        var sim = new Simulation();
        // The scene's builder does nothing, so whatever ends the pause comes from the loading
        // itself and not from scene content.
        sim.World.Scenes.Register("next", _ => { });
        sim.NewScene();
        sim.World.Pause();
        sim.Frame();
        sim.World.Scenes.LoadScene("next");
        // The world is still paused when the load is requested, so this frame also shows that a
        // pause doesn't hold back a scene change.
        sim.Frame();
        Assert.False(sim.World.Paused);
    }

    private sealed class PauseRecordingOutput : IAudioOutput
    {
        /// <summary>
        /// Keeps the calls in order, repeats included, so the test sees both how often the output
        /// was told and with what value.
        /// </summary>
        public readonly List<bool> Calls = new();
        public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop) { }
        public void Stop(AudioSource source) { }
        public void SetMasterVolume(float volume) { }
        public void SetPaused(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void TheSoundOutput_HoldsItsVoicesForThePause_AndASoundKeepsItsPlaceInGameTime()
    {
        var sim = new Simulation(frameTime: 0.1f);
        var output = new PauseRecordingOutput();
        sim.World.Audio.Output = output;
        var source = sim.NewScene().Add(new SceneObject("speaker")).AddComponent<AudioSource>();
        sim.Frame();
        source.PlayOneShot(new AudioClip("tone", new float[44100], 44100)); // one second long
        // Half of the one-second sound plays here. The 30 paused frames last 3 s and must not use
        // up the rest.
        sim.Frames(5);
        sim.World.Pause();
        sim.World.Pause(); // twice is still one pause
        sim.Frames(30);
        Assert.True(source.IsPlaying);
        sim.World.Resume();
        // 0.5 s plus four frames of 0.1 s makes 0.9 s, just short of the end; three more make 1.2
        // s, past it.
        sim.Frames(4);
        Assert.True(source.IsPlaying);
        sim.Frames(3);
        Assert.False(source.IsPlaying);
        // One true and one false: the second Pause call did not reach the output.
        Assert.Equal(new[] { true, false }, output.Calls);
    }
}
