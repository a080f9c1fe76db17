using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Routines;

namespace Holdout.Game;

/// <summary>An on-screen button publishing a one-frame press pulse and a held flag.</summary>
public sealed class MobileButton : Component
{
    public static readonly Vector3 PressedScale = new(0.9f, 0.9f, 1f);

    /// <summary>True from a press until the end of that frame.</summary>
    public bool pressed;

    /// <summary>True from a press until the release.</summary>
    public bool held;

    public void PointerDown()
    {
        Transform.LocalScale = PressedScale;
        held = true;
        StartRoutine(PressedDelay());
    }

    public void PointerUp()
    {
        Transform.LocalScale = Vector3.One;
        held = false;
    }

    private IEnumerator PressedDelay()
    {
        pressed = true;
        yield return Wait.EndOfFrame;
        pressed = false;
    }
}
