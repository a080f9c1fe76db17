using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>
/// Fades a ray trail's line while it is shown. The pool activates the trail before the shot sets its colour, so
/// the fade works from the colour the line had before: the one it was returned with, or the template's own.
/// </summary>
public sealed class ProjectileTrailFade : Component
{
    /// <summary>Alpha lost per second.</summary>
    public const float FadeRate = 20f;

    public LineRenderer lr = null!;

    private FadeRun? run;
    private bool runIsFree = true;

    // Every pellet of every shot shows a trail: one reused fade per trail instead of a routine per shot. A fade
    // ends, or dies when the trail goes back to the pool; either way its object can start over. Only a fade still
    // running (this component switched off and on while the trail stayed out) is left alone for a new one.
    protected override void OnActivate()
    {
        if (run == null || !runIsFree) run = new FadeRun(this);
        runIsFree = false;
        run.Arm();
        RunRoutine(run);
    }

    protected override void OnDeactivate()
    {
        if (!SceneObject.ActiveInHierarchy) runIsFree = true;
    }

    /// <summary><see cref="Fade"/> written out by hand, step for step.</summary>
    private sealed class FadeRun(ProjectileTrailFade owner) : IEnumerator
    {
        private Color fadeColor;
        private float a;
        private int step;

        public object? Current => null;

        public void Arm() => step = 0;

        public bool MoveNext()
        {
            var lr = owner.lr;
            switch (step)
            {
                case 0:
                    var start = lr.StartColor;
                    fadeColor = start.WithAlpha(0);
                    a = start.A;
                    step = 1;
                    goto case 1;
                case 1:
                    if (!(lr.EndColor.A > 0))
                    {
                        step = 2;
                        if (owner.run == this) owner.runIsFree = true;
                        return false;
                    }
                    var c = fadeColor.WithAlpha(a);
                    lr.StartColor = c;
                    lr.EndColor = c;
                    a -= FadeRate * owner.Time.DeltaTime;
                    return true;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
    }

    private IEnumerator Fade()
    {
        var start = lr.StartColor;
        var fadeColor = start.WithAlpha(0);
        var a = start.A;
        while (lr.EndColor.A > 0)
        {
            var c = fadeColor.WithAlpha(a);
            lr.StartColor = c;
            lr.EndColor = c;
            a -= FadeRate * Time.DeltaTime;
            yield return null;
        }
    }
}
