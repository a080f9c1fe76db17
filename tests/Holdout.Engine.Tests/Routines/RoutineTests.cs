/*
 * Pins down when the scheduler resumes routines, delayed calls by name, timers and delayed
 * destroys, and what ends them early. A Probe component writes journal entries with frame numbers
 * or times, and the tests step the simulation and compare the journal with the exact sequence
 * expected. Work started between frames runs at once to its first wait; the rest happens as frames
 * are stepped. Several tests also check that the scheduler holds no routine afterwards, or keeps
 * no reference to a destroyed object.
 */
using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Routines;

namespace Holdout.Engine.Tests.Routines;

public class RoutineTests
{
    // 1/64 s frames are exact in binary, so "the first frame whose time is >= 6" is frame 384 exactly.
    private const float Frame = 1f / 64f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the clock and the frame count
    /// start from zero every time.
    /// </summary>
    private readonly Simulation sim = new(frameTime: Frame);

    /// <summary>
    /// Some of its private methods are reached by name through strings in the tests, so renaming
    /// them compiles but breaks those tests.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Journal = new();
        public bool Flag;
        public int Calls;
        /// <summary>
        /// Starts at -1 because 0 is a valid time for a call.
        /// </summary>
        public float CalledAt = -1;

        protected override void Update() => Journal.Add($"update@{Time.FrameCount}");
        protected override void LateUpdate() => Journal.Add($"late@{Time.FrameCount}");

        /// <summary>
        /// Passes through the kinds of wait in turn: null resumes in the next frame between Update
        /// and LateUpdate, EndOfFrame after LateUpdate, and Seconds by the clock.
        /// </summary>
        public IEnumerator Steps()
        {
            Journal.Add($"first@{Time.FrameCount}");
            yield return null;
            Journal.Add($"next@{Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Journal.Add($"end@{Time.FrameCount}");
            yield return Wait.Seconds(0.5f);
            Journal.Add($"seconds@{Time.Time}");
        }

        /// <summary>
        /// Started between two frames, it keeps the flag up through the whole following frame and
        /// lowers it after that frame's other routines have resumed.
        /// </summary>
        public IEnumerator RaiseForOneFrame()
        {
            Flag = true;
            yield return Wait.EndOfFrame;
            Flag = false;
        }

        /// <summary>
        /// Takes one sample when started and one per frame after that. It has no end of its own, so
        /// it runs until its object or the simulation goes away.
        /// </summary>
        public IEnumerator WatchFlag(List<bool> seen)
        {
            while (true)
            {
                seen.Add(Flag);
                yield return null;
            }
        }

        /// <summary>
        /// Waits one second per number: from 3 it notes 3, 2 and 1, and is done after three
        /// seconds.
        /// </summary>
        private IEnumerator Countdown(int from)
        {
            for (var i = from; i > 0; i--)
            {
                Journal.Add($"{i}@{Time.Time}");
                yield return Wait.Seconds(1);
            }
            Journal.Add($"done@{Time.Time}");
        }

        /// <summary>
        /// Yielding another enumerator runs it to its end before this one goes on. Middle is
        /// entered twice, to show that a second nesting works after the first has unwound.
        /// </summary>
        public IEnumerator Outer()
        {
            Journal.Add($"outer@{Time.FrameCount}");
            yield return Middle();
            Journal.Add($"outer-back@{Time.FrameCount}");
            yield return Middle();
            Journal.Add($"outer-done@{Time.FrameCount}");
        }

        private IEnumerator Middle()
        {
            Journal.Add($"middle@{Time.FrameCount}");
            yield return Inner();
            Journal.Add($"middle-back@{Time.FrameCount}");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Journal.Add($"inner@{Time.FrameCount}");
        }

        /// <summary>
        /// Arms the next call while the current one is still running, so finishing the current call
        /// must not clear the new one.
        /// </summary>
        private void Repeat()
        {
            Calls++;
            Invoke(nameof(Repeat), 1f);
        }

        private void StartNextWave()
        {
            Calls++;
            CalledAt = Time.Time;
        }
    }

    /// <summary>
    /// An inactive probe is switched off before it enters the scene, so it has not been active
    /// there at any time.
    /// </summary>
    private Probe AddProbe(bool active = true)
    {
        var obj = new SceneObject("probe");
        var probe = obj.AddComponent<Probe>();
        if (!active) obj.SetActive(false);
        sim.NewScene().Add(obj);
        return probe;
    }

    [Fact]
    public void Routine_RunsAtOnceToItsFirstWait_ThenResumesInTheDocumentedSlots()
    {
        var probe = AddProbe();
        // Frame 1 is run and its entries cleared, so the journal begins with the routine itself.
        sim.Frame();
        probe.Journal.Clear();
        probe.StartRoutine(probe.Steps());
        Assert.Equal(new[] { "first@1" }, probe.Journal);

        sim.Frame();
        Assert.Equal(new[] { "first@1", "update@2", "next@2", "late@2", "end@2" }, probe.Journal);
        // One second is 64 frames, well past the end of the half-second wait.
        sim.Seconds(1);
        // The half-second wait began in frame 2 (t = 1/64) and so ends in the frame that starts at t = 33/64.
        Assert.Contains($"seconds@{33 * Frame}", probe.Journal);
    }

    [Fact]
    public void WaitSeconds_ResumesInTheFirstFrameAtOrAfterTheDueTime()
    {
        var probe = AddProbe();
        probe.StartRoutine("Countdown", 3);
        sim.Seconds(4);
        // The routine starts at time 0 and 64 frames make exactly one second, so the times print
        // as whole numbers. The probe's own Update and LateUpdate entries are filtered out.
        Assert.Equal(new[] { "3@0", "2@1", "1@2", "done@3" }, probe.Journal.Where(j => !j.StartsWith("update") && !j.StartsWith("late")));
    }

    [Fact]
    public void AFlagRaisedUntilTheEndOfTheFrame_IsSeenByRoutinesResumingThatFrame()
    {
        var probe = AddProbe();
        var seen = new List<bool>();
        probe.StartRoutine(probe.WatchFlag(seen));
        sim.Frame();
        probe.StartRoutine(probe.RaiseForOneFrame());
        sim.Frame();
        sim.Frame();
        // The samples come from the start, frame 1, frame 2 with the flag raised, and frame 3
        // after it was lowered.
        Assert.Equal(new[] { false, false, true, false }, seen);
    }

    [Fact]
    public void Routines_StopForGood_WhenTheirObjectIsDeactivated()
    {
        var probe = AddProbe();
        // The routine has already run to its first wait when the object goes inactive. Activating
        // the object again must not revive it, and the scheduler must have let go of it.
        probe.StartRoutine(probe.Steps());
        probe.SceneObject.SetActive(false);
        probe.SceneObject.SetActive(true);
        sim.Seconds(2);
        Assert.DoesNotContain(probe.Journal, j => j.StartsWith("next"));
        Assert.Equal(0, sim.World.Scheduler.RoutineCount);
    }

    [Fact]
    public void StartRoutine_OnAnInactiveObject_DoesNothing()
    {
        var probe = AddProbe(active: false);
        // The empty journal shows that not even the part before the first wait was run.
        Assert.Null(probe.StartRoutine(probe.Steps()));
        Assert.Empty(probe.Journal);
    }

    /// <summary>A component type no other test attaches: its calls by name are new to the process when the test runs.</summary>
    private sealed class Newcomer : Component
    {
        public int Calls;
        public int CountedTo;

        private void Ping() => Calls++;

        private IEnumerator Tick()
        {
            Calls++;
            yield return null;
        }

        private IEnumerator CountTo(int to)
        {
            CountedTo = to;
            yield return null;
        }

        public IEnumerator Other()
        {
            yield return null;
        }
    }

    [Fact]
    public void CallsByName_CostNoMoreTheFirstTimeThanLater_OnceTheirComponentIsAttached()
    {
        var obj = new SceneObject("newcomer");
        var newcomer = obj.AddComponent<Newcomer>();
        sim.NewScene().Add(obj);
        sim.Frames(3);
        // The scheduler's own lists have grown for a routine before: what is left to compare is the call by name.
        newcomer.StartRoutine(newcomer.Other());
        sim.Frames(3);
        // Boxed once here, so that the box is not counted in the measured calls. The delegates are
        // created ahead for the same reason.
        object three = 3;
        Action delayed = () => newcomer.Invoke("Ping", 0f);
        Action routine = () => newcomer.StartRoutine("Tick");
        Action routineWith = () => newcomer.StartRoutine("CountTo", three);
        // Counts the call together with three frames, enough for the delayed call or the routine
        // to finish inside its own measurement.
        long Cost(Action call)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            call();
            sim.Frames(3);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var first = (delayed: Cost(delayed), routine: Cost(routine), routineWith: Cost(routineWith));
        var later = (delayed: Cost(delayed), routine: Cost(routine), routineWith: Cost(routineWith));

        // Ping and Tick have each run twice, once per round, which proves that the measured calls
        // really reached their methods.
        Assert.Equal(4, newcomer.Calls);
        Assert.Equal(3, newcomer.CountedTo);
        // Starting a routine creates its enumerator each time, so the routines are compared
        // between rounds and not with zero. The plain delayed call has no such object and must
        // cost nothing.
        Assert.Equal(later, first);
        Assert.Equal(0, first.delayed);
    }

    [Fact]
    public void DelayedCall_RunsInTheFirstFrameWhoseTimeIsAtLeastTheDelay()
    {
        var probe = AddProbe();
        probe.Invoke("StartNextWave", 6f);
        // Frame n starts at (n - 1) / 64 s. The 384th starts at 5.984 s, just too early, and the
        // 385th at exactly 6 s.
        sim.Frames(384);
        Assert.Equal(0, probe.Calls);
        sim.Frame();
        Assert.Equal(1, probe.Calls);
        Assert.Equal(6f, probe.CalledAt);
    }

    [Fact]
    public void DelayedCall_SurvivesDeactivation_ButEndsWithTheComponent()
    {
        var probe = AddProbe();
        probe.Invoke("StartNextWave", 1f);
        // Unlike a routine, a call armed by name goes on counting while its object is inactive.
        probe.SceneObject.SetActive(false);
        sim.Seconds(1.1f);
        Assert.Equal(1, probe.Calls);

        // Armed while the object is still inactive, then dropped by the destruction, so the count
        // stays at 1.
        probe.Invoke("StartNextWave", 1f);
        probe.Scene.Destroy(probe.SceneObject);
        sim.Seconds(1.1f);
        Assert.Equal(1, probe.Calls);
    }

    [Fact]
    public void CancelInvoke_DropsThePendingCall()
    {
        var probe = AddProbe();
        probe.Invoke("StartNextWave", 1f);
        // Shows that the call was really pending; without this the zero count at the end would
        // prove little.
        Assert.True(probe.IsInvoking("StartNextWave"));
        probe.CancelInvoke("StartNextWave");
        sim.Seconds(2);
        Assert.Equal(0, probe.Calls);
    }

    [Fact]
    public void Invoke_OfAMissingMethod_FailsAtTheCall_NamingTheMethod()
    {
        var probe = AddProbe();
        // The name is looked up when the call is armed, so a wrong one fails here and not a second
        // later inside a frame.
        var e = Assert.Throws<MissingMethodException>(() => probe.Invoke("NoSuchMethod", 1f));
        Assert.Contains("NoSuchMethod", e.Message);
    }

    [Fact]
    public void NestedRoutines_RunInnermostFirst_AndTheOuterGoesOnWhereItLeft()
    {
        var probe = AddProbe();
        sim.Frame();
        var routine = probe.StartRoutine(probe.Outer());
        sim.Frames(3);
        // Inner's wait ends in frame 2. Control then passes back through Middle and Outer in that
        // same frame, and the second Middle starts there too and waits until frame 3.
        Assert.Equal(
            new[] { "outer@1", "middle@1", "inner@2", "middle-back@2", "outer-back@2", "middle@2", "inner@3", "middle-back@3", "outer-done@3" },
            probe.Journal.Where(j => !j.StartsWith("update") && !j.StartsWith("late")));
        Assert.True(routine!.IsDone);
    }

    [Fact]
    public void DelayedCall_ThatArmsItselfAgain_RunsOncePerDelay()
    {
        var probe = AddProbe();
        probe.Invoke("Repeat", 1f);
        // The calls fall at 1, 2 and 3 s, and the one for 4 s is still pending.
        sim.Seconds(3.5f);
        Assert.Equal(3, probe.Calls);
        Assert.True(probe.IsInvoking("Repeat"));
    }

    [Fact]
    public void DelayedDestroys_EachTakeTheirOwnObject_AtTheirOwnTime_WhenTimersFollowOneAnother()
    {
        var probe = AddProbe();
        var scene = probe.Scene;
        var a = scene.Add(new SceneObject("a"));
        var b = scene.Add(new SceneObject("b"));
        scene.Destroy(a, 1f);
        scene.Destroy(b, 2f);
        sim.Seconds(1.1f);
        Assert.Null(a.Scene);
        Assert.NotNull(b.Scene);

        // The clock is now at about 1.1 s: c is due at 1.6, the cancelled call would have been due
        // at 1.3, and b is still waiting for 2. Cancelling must not disturb the two destroys.
        var c = scene.Add(new SceneObject("c"));
        scene.Destroy(c, 0.5f);
        probe.Invoke("StartNextWave", 0.2f);
        probe.CancelInvoke("StartNextWave");
        sim.Seconds(0.6f);
        Assert.Null(c.Scene);
        Assert.NotNull(b.Scene);
        sim.Seconds(0.5f);
        Assert.Null(b.Scene);
        Assert.Equal(0, probe.Calls);
    }

    /// <summary>
    /// The state must be an array with the journal list first and the text second. Because it
    /// arrives as an argument, one shared delegate serves many timers.
    /// </summary>
    private static readonly Action<object?> Note = state => ((List<string>)((object[])state!)[0]).Add((string)((object[])state!)[1]);

    /// <summary>
    /// The routine counterpart of a timer with Note: a single wait, then one entry.
    /// </summary>
    private IEnumerator NoteAfter(List<string> journal, string text, float seconds)
    {
        yield return Wait.Seconds(seconds);
        journal.Add(text);
    }

    [Fact]
    public void Timer_CallsAtTheSameFrameAndInTheSameOrder_AsARoutineThatWaitsThenCalls()
    {
        var probe = AddProbe();
        var journal = new List<string>();
        probe.StartRoutine(NoteAfter(journal, "routine-first", 0.5f));
        // The timer is started between two routines with the same delay, so the journal shows
        // whether it keeps its place in the order of starting.
        probe.StartTimer(0.5f, Note, new object[] { journal, "timer" });
        probe.StartRoutine(NoteAfter(journal, "routine-last", 0.5f));
        // Started before the first frame: due at t = 0.5, the start of frame 33.
        sim.Frames(32);
        Assert.Empty(journal);
        sim.Frame();
        Assert.Equal(new[] { "routine-first", "timer", "routine-last" }, journal);
        // Another second shows that none of the three runs again.
        sim.Seconds(1);
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void Timer_DiesWithItsObject_AndLaterTimersEachCallOnceWithTheirOwnState()
    {
        var probe = AddProbe();
        var journal = new List<string>();
        probe.StartTimer(0.25f, Note, new object[] { journal, "dropped" });
        probe.SceneObject.SetActive(false);
        // Started while the object is inactive, so it must not run even after the object becomes
        // active again.
        probe.StartTimer(0.25f, Note, new object[] { journal, "never started" });
        sim.Seconds(0.5f);
        probe.SceneObject.SetActive(true);
        for (var i = 0; i < 3; i++) probe.StartTimer(0.1f * (i + 1), Note, new object[] { journal, $"t{i}" });
        sim.Seconds(0.5f);
        // Started after the earlier timers have finished, so it would show state left over from
        // one of them.
        probe.StartTimer(0.1f, Note, new object[] { journal, "reused" });
        sim.Seconds(0.5f);
        Assert.Equal(new[] { "t0", "t1", "t2", "reused" }, journal);
        Assert.Equal(0, sim.World.Scheduler.RoutineCount);
    }

    [Fact]
    public void RunRoutine_ResumesLikeAStartedRoutine_AndStopsWithItsObject()
    {
        var probe = AddProbe();
        sim.Frame();
        probe.Journal.Clear();
        probe.RunRoutine(probe.Steps());
        Assert.Equal(new[] { "first@1" }, probe.Journal);
        sim.Frame();
        Assert.Equal(new[] { "first@1", "update@2", "next@2", "late@2", "end@2" }, probe.Journal);

        // Stopped mid-wait by the deactivation; the reused record then carries a fresh routine from its start.
        probe.SceneObject.SetActive(false);
        // The half-second wait would have ended during this second, so a routine that was merely
        // paused would show up as a "seconds" entry.
        sim.Seconds(1);
        probe.SceneObject.SetActive(true);
        probe.Journal.Clear();
        probe.RunRoutine(probe.Outer());
        sim.Frames(3);
        Assert.DoesNotContain(probe.Journal, j => j.StartsWith("seconds"));
        Assert.Contains(probe.Journal, j => j.StartsWith("outer-done"));
        Assert.Equal(0, sim.World.Scheduler.RoutineCount);
    }

    /// <summary>
    /// Kept out of line so that the local references to the probe and its object are gone once it
    /// returns. Inlined into the test, they could keep the object alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference RunTimersOnAnObjectThenDestroyIt()
    {
        var probe = AddProbe();
        var journal = new List<string>();
        for (var i = 0; i < 3; i++) probe.StartTimer(0.1f, Note, new object[] { journal, $"t{i}" });
        // The timers last 0.1 s, so they have finished before the object is destroyed, and what is
        // tested is what finished timers leave behind.
        sim.Seconds(0.5f);
        probe.Scene.Destroy(probe.SceneObject);
        sim.Frame();
        return new WeakReference(probe.SceneObject);
    }

    [Fact]
    public void FinishedTimers_KeepNoHoldOnTheirObject_SoADestroyedOneCanBeCollected()
    {
        var gone = RunTimersOnAnObjectThenDestroyIt();
        // The simulation is still alive here, so a reference left in its scheduler would keep the
        // object reachable. The second collection picks up what finalizers have released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }
}
