using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Holdout.Engine.Core;
using Holdout.Engine.Scenes;

namespace Holdout.Engine.Routines;

/// <summary>
/// Drives routines and delayed calls on the main loop. Time-based work resumes after the frame updates
/// (before late updates); end-of-frame waits resume after drawing.
/// </summary>
public sealed class Scheduler
{
    private readonly Clock clock;
    private readonly List<Routine> routines = new();
    private readonly List<DelayedCall> delayed = new(CallsAhead);
    private long pass;

    private static readonly ConcurrentDictionary<MethodKey, MethodInfo?> Methods = new();

    // One argument array for calls by name: the invoked routine method only builds its iterator, so it never
    // re-enters here while the array is in use.
    private readonly object?[] oneArgument = new object?[1];

    // Delayed calls are private to the scheduler, so finished ones are kept and reused.
    private readonly Stack<DelayedCall> spareCalls = new();

    // Timer routines and their bodies, kept for reuse once finished (see StartTimer).
    private readonly Stack<Routine> spareRoutines = new();
    private readonly Stack<TimerBody> spareTimers = new();

    private readonly record struct MethodKey(Type Type, string Name, int ParameterCount, Type? ReturnType);

    private sealed class DelayedCall
    {
        public Component? Owner;
        public Scene? Scene;
        public string? MethodName;
        public Action<Component>? Call;
        public MethodInfo? Method;
        public Action? Action;
        public SceneObject? DestroyTarget;
        public double Due;
        public int StartFrame;
        public bool Cancelled;

        public void Clear()
        {
            Owner = null;
            Scene = null;
            MethodName = null;
            Call = null;
            Method = null;
            Action = null;
            DestroyTarget = null;
        }
    }

    // Calls by name are few at once (a reload, the next wave, the way back to the menu), though every attempt to fire
    // during a reload schedules one more completion: made ahead, so none is made in the middle of play.
    private const int CallsAhead = 32;

    internal Scheduler(Clock clock)
    {
        this.clock = clock;
        while (spareCalls.Count < CallsAhead) spareCalls.Push(new DelayedCall());
    }

    public int RoutineCount => routines.Count;
    public int DelayedCallCount => delayed.Count;

    // ----- routines -----

    internal Routine? Start(Component owner, IEnumerator body)
    {
        if (!CanStart(owner)) return null;
        var routine = new Routine(owner, body);
        Launch(routine);
        return routine;
    }

    private static bool CanStart(Component owner) =>
        !owner.IsDestroyed && owner.SceneObject.Scene != null && owner.SceneObject.ActiveInHierarchy;

    private void Launch(Routine routine)
    {
        routine.YieldPass = -1;
        Advance(routine);
        if (!routine.IsDone) routines.Add(routine);
        else Recycle(routine);
    }

    /// <summary>
    /// The routine <c>{ yield return Wait.Seconds(seconds); call(state); }</c> started on <paramref name="owner"/>:
    /// the same slot, order and lifetime as any routine (it dies with its object), but made of reused parts, so
    /// starting one allocates nothing once the first few have run.
    /// </summary>
    internal void StartTimer(Component owner, float seconds, Action<object?> call, object? state)
    {
        if (!CanStart(owner)) return;
        var body = spareTimers.Count > 0 ? spareTimers.Pop() : new TimerBody();
        body.Arm(seconds, call, state);
        LaunchPooled(owner, body, body);
    }

    /// <summary>
    /// Makes room ahead of need for <paramref name="count"/> more routines running at once of the kinds that reuse their
    /// records (<see cref="Component.RunRoutine"/>, <see cref="Component.StartTimer"/>), so a burst of them in play
    /// allocates nothing: for a component that starts one per event, such as a shake per hit.
    /// </summary>
    public void Reserve(int count)
    {
        routines.EnsureCapacity(routines.Count + count);
        while (spareRoutines.Count < count) spareRoutines.Push(new Routine());
        while (spareTimers.Count < count) spareTimers.Push(new TimerBody());
    }

    /// <summary>Starts a routine that no one can wait for or stop, on a reused routine record.</summary>
    internal void Run(Component owner, IEnumerator body)
    {
        if (!CanStart(owner)) return;
        LaunchPooled(owner, body, null);
    }

    private void LaunchPooled(Component owner, IEnumerator body, TimerBody? timer)
    {
        Routine routine;
        if (spareRoutines.Count > 0)
        {
            routine = spareRoutines.Pop();
            routine.Begin(owner, body);
        }
        else routine = new Routine(owner, body) { Pooled = true };
        routine.PooledBody = timer;
        Launch(routine);
    }

    private void Recycle(Routine r)
    {
        if (!r.Pooled) return;
        // Its body finished or its owner went: either way the body is done with.
        if (r.PooledBody is TimerBody body)
        {
            body.Disarm();
            spareTimers.Push(body);
        }
        r.PooledBody = null;
        r.Top = null;
        r.Outer?.Clear();
        r.Awaited = null;
        // A spare must not hold its last owner: that would keep the owner's whole scene alive after an unload.
        r.Owner = null!;
        spareRoutines.Push(r);
    }

    /// <summary>The body of a pooled timer: one wait, one call.</summary>
    internal sealed class TimerBody : IEnumerator
    {
        private readonly WaitSeconds wait = new(0);
        private Action<object?>? call;
        private object? state;
        private int step;

        public object? Current => step == 1 ? wait : null;

        public void Arm(float seconds, Action<object?> action, object? argument)
        {
            wait.Duration = seconds;
            call = action;
            state = argument;
            step = 0;
        }

        public void Disarm()
        {
            call = null;
            state = null;
            step = 2;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    return true;
                case 1:
                    step = 2;
                    var action = call;
                    var argument = state;
                    action?.Invoke(argument);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
    }

    internal Routine? StartByName(Component owner, string name, object? argument)
    {
        var body = CallsByName.Of(owner.GetType()).StartRoutine(owner, name, argument) ?? StartByReflection(owner, name, argument);
        return Start(owner, body);
    }

    /// <summary>The routine by name of a method the type's table has not bound: found and called through reflection.</summary>
    private IEnumerator StartByReflection(Component owner, string name, object? argument)
    {
        var method = Resolve(owner.GetType(), name, argument == null ? 0 : 1, typeof(IEnumerator));
        object?[]? args = null;
        if (argument != null)
        {
            args = oneArgument;
            args[0] = argument;
        }
        IEnumerator body;
        try
        {
            body = (IEnumerator)method.Invoke(owner, BindingFlags.DoNotWrapExceptions, null, args, null)!;
        }
        finally
        {
            oneArgument[0] = null;
        }
        return body;
    }

    private static MethodInfo Resolve(Type type, string name, int parameterCount, Type? returnType)
    {
        var key = new MethodKey(type, name, parameterCount, returnType);
        // Looked up first, so a call that hits the cache builds no delegate.
        if (!Methods.TryGetValue(key, out var method)) method = Methods.GetOrAdd(key, Find(key));
        return method ?? throw new MissingMethodException(type.Name, name);
    }

    private static MethodInfo? Find(MethodKey key)
    {
        for (var t = key.Type; t != null; t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == key.Name && m.GetParameters().Length == key.ParameterCount &&
                    (key.ReturnType == null || key.ReturnType.IsAssignableFrom(m.ReturnType)))
                    return m;
        return null;
    }

    /// <summary>Runs a routine until it yields a wait or ends.</summary>
    private void Advance(Routine r)
    {
        while (r.Top != null)
        {
            if (!r.OwnerAlive) return;
            var top = r.Top;
            if (!top.MoveNext())
            {
                r.Pop();
                continue;
            }
            r.YieldFrame = clock.FrameCount;
            r.YieldPass = pass;
            switch (top.Current)
            {
                case null:
                case WaitNextFrame:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
                case WaitSeconds s:
                    r.Kind = Routine.WaitKind.Seconds;
                    r.ResumeAt = clock.TimeAsDouble + s.Duration;
                    return;
                case WaitEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    return;
                case Routine other:
                    r.Kind = Routine.WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>The slot after the frame updates: due delayed calls, then routines waiting for frames or seconds.</summary>
    internal void RunTimedSlot()
    {
        pass++;
        RunDelayedCalls();
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.YieldPass == pass) continue;
            var ready = r.Kind switch
            {
                Routine.WaitKind.NextFrame => clock.FrameCount > r.YieldFrame,
                Routine.WaitKind.Seconds => clock.FrameCount > r.YieldFrame && clock.TimeAsDouble + Clock.Epsilon >= r.ResumeAt,
                Routine.WaitKind.Routine => r.Awaited!.IsDone,
                _ => false,
            };
            if (ready) Advance(r);
        }
        Sweep();
    }

    /// <summary>The slot after drawing: routines waiting for the end of the frame.</summary>
    internal void RunEndOfFrameSlot()
    {
        pass++;
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.YieldPass == pass || r.Kind != Routine.WaitKind.EndOfFrame) continue;
            Advance(r);
        }
        Sweep();
    }

    /// <summary>Drops finished routines, keeping the order of the rest; pooled timers go back for reuse.</summary>
    private void Sweep()
    {
        var w = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone) Recycle(r);
            else routines[w++] = r;
        }
        routines.RemoveRange(w, routines.Count - w);
    }

    // ----- delayed calls -----

    internal void Invoke(Component owner, string methodName, float delay)
    {
        if (owner.IsDestroyed) return;
        var call = CallsByName.Of(owner.GetType()).PlainCall(methodName);
        var method = call == null ? Resolve(owner.GetType(), methodName, 0, null) : null;
        var d = NewCall(delay);
        d.Owner = owner;
        d.MethodName = methodName;
        d.Call = call;
        d.Method = method;
    }

    /// <summary>A scene-owned timer; it dies with the scene.</summary>
    internal void After(Scene scene, float delay, Action action)
    {
        var d = NewCall(delay);
        d.Scene = scene;
        d.Action = action;
    }

    /// <summary>A delayed destroy of a scene's object: a timer like <see cref="After"/>, without a delegate to build.</summary>
    internal void DestroyAfter(Scene scene, float delay, SceneObject obj)
    {
        var d = NewCall(delay);
        d.Scene = scene;
        d.DestroyTarget = obj;
    }

    private DelayedCall NewCall(float delay)
    {
        var d = spareCalls.Count > 0 ? spareCalls.Pop() : new DelayedCall();
        d.Cancelled = false;
        d.Due = clock.TimeAsDouble + delay;
        d.StartFrame = clock.FrameCount;
        delayed.Add(d);
        return d;
    }

    internal void CancelInvoke(Component owner, string? methodName)
    {
        foreach (var d in delayed)
            if (d.Owner == owner && (methodName == null || d.MethodName == methodName))
                d.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string methodName)
    {
        foreach (var d in delayed)
            if (!d.Cancelled && d.Owner == owner && d.MethodName == methodName)
                return true;
        return false;
    }

    private void RunDelayedCalls()
    {
        if (delayed.Count == 0) return;
        var n = delayed.Count;
        for (var i = 0; i < n; i++)
        {
            var d = delayed[i];
            if (d.Cancelled) continue;
            if ((d.Owner != null && d.Owner.IsDestroyed) || (d.Scene != null && d.Scene.IsUnloaded))
            {
                d.Cancelled = true;
                continue;
            }
            if (clock.FrameCount <= d.StartFrame || clock.TimeAsDouble + Clock.Epsilon < d.Due) continue;
            d.Cancelled = true;
            if (d.DestroyTarget != null) d.Scene!.Destroy(d.DestroyTarget);
            else if (d.Action != null) d.Action();
            else if (d.Call != null) d.Call(d.Owner!);
            else d.Method!.Invoke(d.Owner, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        // Squeeze out the finished calls in order and keep them for reuse. Calls added by the ones that ran sit
        // past the walked part and are kept as they are.
        var w = 0;
        for (var r = 0; r < delayed.Count; r++)
        {
            var d = delayed[r];
            if (d.Cancelled)
            {
                d.Clear();
                spareCalls.Push(d);
            }
            else delayed[w++] = d;
        }
        delayed.RemoveRange(w, delayed.Count - w);
    }
}
