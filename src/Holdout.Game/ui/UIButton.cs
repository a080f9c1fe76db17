using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Routines;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// Button feedback: grows a little under the pointer or when the keys bring the focus to it, shrinks back while
/// pressed, and plays the hover and click sounds.
/// </summary>
public sealed class UIButton : Component, ISelectHandler, IDeselectHandler
{
    /// <summary>The scale of a button under the pointer, shared by all buttons.</summary>
    public static readonly Vector3 upScale = new(1.05f, 1.05f, 1f);

    /// <summary>Raised by a starting scale routine to stop the one already running on this button.</summary>
    private bool cancelScaling;

    public void OnEnter()
    {
        StartRoutine(ScaleButton(upScale));
        PlayUISound(AudioManager.inst.In(this)?.buttonHover);
    }

    public void OnExit() => StartRoutine(ScaleButton(Vector3.One));

    public void OnClickDown()
    {
        StartRoutine(ScaleButton(Vector3.One));
        PlayUISound(AudioManager.inst.In(this)?.buttonClick);
    }

    public void OnClickUp() => StartRoutine(ScaleButton(upScale));

    // Only the keys' focus: a click also selects the button, and the pointer's enter has answered that already.
    public void OnSelect()
    {
        if (SceneObject.Scene is { } scene && SceneObject.ActiveInHierarchy && scene.Events.FocusVisible) OnEnter();
    }

    public void OnDeselect()
    {
        if (SceneObject.Scene != null && SceneObject.ActiveInHierarchy && GetComponent<Button>() is not { IsHovered: true }) OnExit();
    }

    // A screen that closes takes its buttons along without an exit: one that was grown must not come back grown.
    protected override void OnDeactivate()
    {
        cancelScaling = true;
        Transform.LocalScale = Vector3.One;
    }

    private void PlayUISound(Engine.Audio.AudioClip? clip)
    {
        var audio = AudioManager.inst.In(this);
        if (audio == null || clip == null || audio.uiAudioSource == null) return;
        audio.Play(audio.uiAudioSource, clip, false);
    }

    private IEnumerator ScaleButton(Vector3 targetScale)
    {
        // The running routine sees the flag after this frame's updates and stops; this one moves from the end of the frame.
        cancelScaling = true;
        yield return Wait.EndOfFrame;
        cancelScaling = false;
        var t = Transform;
        while (Vector3.DistanceSquared(t.LocalScale, targetScale) >= 1e-10f)
        {
            t.LocalScale = Approach.MoveTowards(t.LocalScale, targetScale, Time.DeltaTime);
            if (cancelScaling)
            {
                cancelScaling = false;
                yield break;
            }
            yield return null;
        }
    }
}
