using System.Collections;
using Holdout.Engine.Core;

namespace Holdout.Engine.Routines;

/// <summary>A running routine. It lives and dies with the object of the component that started it.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Routine }

    internal readonly Component Owner;
    internal readonly int ObjectEpoch;
    internal readonly int ComponentEpoch;
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int YieldFrame;
    internal long YieldPass;
    internal Routine? Awaited;
    private bool stopped;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        ObjectEpoch = owner.SceneObject.LifeEpoch;
        ComponentEpoch = owner.RoutineEpoch;
        Frames.Push(body);
    }

    public bool IsDone => stopped || Frames.Count == 0 || !OwnerAlive;

    internal bool OwnerAlive =>
        !Owner.IsDestroyed && Owner.SceneObject.LifeEpoch == ObjectEpoch && Owner.RoutineEpoch == ComponentEpoch &&
        Owner.SceneObject.ActiveInHierarchy;

    public void Stop() => stopped = true;
}
