using System.Collections;
using Holdout.Engine.Core;

namespace Holdout.Engine.Routines;

/// <summary>A running routine. It lives and dies with the object of the component that started it.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Routine }

    internal Component Owner = null!;
    internal int ObjectEpoch;
    internal int ComponentEpoch;

    // A timer routine nobody outside the scheduler holds: it is reused once it has finished.
    internal bool Pooled;
    internal IEnumerator? PooledBody;
    // The innermost running iterator; the ones it was nested in wait in Outer, made only when a routine nests.
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int YieldFrame;
    internal long YieldPass;
    internal Routine? Awaited;
    private bool stopped;

    internal Routine(Component owner, IEnumerator body) => Begin(owner, body);

    /// <summary>A spare pooled record, made ahead of need (see <see cref="Scheduler.Reserve"/>).</summary>
    internal Routine() => Pooled = true;

    internal void Begin(Component owner, IEnumerator body)
    {
        Owner = owner;
        ObjectEpoch = owner.SceneObject.LifeEpoch;
        ComponentEpoch = owner.RoutineEpoch;
        Top = body;
        Outer?.Clear();
        Awaited = null;
        stopped = false;
    }

    public bool IsDone => stopped || Top == null || !OwnerAlive;

    internal bool OwnerAlive =>
        !Owner.IsDestroyed && Owner.SceneObject.LifeEpoch == ObjectEpoch && Owner.RoutineEpoch == ComponentEpoch &&
        Owner.SceneObject.ActiveInHierarchy;

    public void Stop() => stopped = true;

    internal void Push(IEnumerator nested)
    {
        (Outer ??= new Stack<IEnumerator>(2)).Push(Top!);
        Top = nested;
    }

    internal void Pop() => Top = Outer is { Count: > 0 } ? Outer.Pop() : null;
}
