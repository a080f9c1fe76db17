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
    private readonly List<DelayedCall> delayed = new();
    private long pass;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private sealed class DelayedCall
    {
        public Component? Owner;
        public Scene? Scene;
        public string? MethodName;
        public MethodInfo? Method;
        public Action? Action;
        public double Due;
        public int StartFrame;
        public bool Cancelled;
    }

    internal Scheduler(Clock clock) => this.clock = clock;

    public int RoutineCount => routines.Count;
    public int DelayedCallCount => delayed.Count;

    // ----- routines -----

    internal Routine? Start(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed || owner.SceneObject.Scene == null || !owner.SceneObject.ActiveInHierarchy) return null;
        var routine = new Routine(owner, body);
        routine.YieldPass = -1;
        Advance(routine);
        if (!routine.IsDone) routines.Add(routine);
        return routine;
    }

    internal Routine? StartByName(Component owner, string name, object? argument)
    {
        var method = Resolve(owner.GetType(), name, argument == null ? 0 : 1, typeof(IEnumerator));
        var body = (IEnumerator)method.Invoke(owner, BindingFlags.DoNotWrapExceptions, null, argument == null ? null : new[] { argument }, null)!;
        return Start(owner, body);
    }

    private static MethodInfo Resolve(Type type, string name, int parameterCount, Type? returnType)
    {
        var method = Methods.GetOrAdd((type, name + "/" + parameterCount + "/" + returnType), _ =>
        {
            for (var t = type; t != null; t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length == parameterCount &&
                        (returnType == null || returnType.IsAssignableFrom(m.ReturnType)))
                        return m;
            return null;
        });
        return method ?? throw new MissingMethodException(type.Name, name);
    }

    /// <summary>Runs a routine until it yields a wait or ends.</summary>
    private void Advance(Routine r)
    {
        while (r.Frames.Count > 0)
        {
            if (!r.OwnerAlive) return;
            var top = r.Frames.Peek();
            if (!top.MoveNext())
            {
                r.Frames.Pop();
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
                    r.Frames.Push(nested);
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

    private void Sweep() => routines.RemoveAll(static r => r.IsDone);

    // ----- delayed calls -----

    internal void Invoke(Component owner, string methodName, float delay)
    {
        if (owner.IsDestroyed) return;
        delayed.Add(new DelayedCall
        {
            Owner = owner,
            MethodName = methodName,
            Method = Resolve(owner.GetType(), methodName, 0, null),
            Due = clock.TimeAsDouble + delay,
            StartFrame = clock.FrameCount,
        });
    }

    /// <summary>A scene-owned timer (delayed destroys); it dies with the scene.</summary>
    internal void After(Scene scene, float delay, Action action) => delayed.Add(new DelayedCall
    {
        Scene = scene,
        Action = action,
        Due = clock.TimeAsDouble + delay,
        StartFrame = clock.FrameCount,
    });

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
            if (d.Action != null) d.Action();
            else d.Method!.Invoke(d.Owner, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        delayed.RemoveAll(static d => d.Cancelled);
    }
}
