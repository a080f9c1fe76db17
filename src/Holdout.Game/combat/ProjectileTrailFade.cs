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

    protected override void OnActivate() => StartRoutine(Fade());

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
