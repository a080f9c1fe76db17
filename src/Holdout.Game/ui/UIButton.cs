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
        ScaleTo(upScale);
        PlayUISound(AudioManager.inst.In(this)?.buttonHover);
    }

    public void OnExit() => ScaleTo(Vector3.One);

    public void OnClickDown()
    {
        ScaleTo(Vector3.One);
        PlayUISound(AudioManager.inst.In(this)?.buttonClick);
    }

    public void OnClickUp() => ScaleTo(upScale);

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
        // Its routines stop for good with the deactivation: their bodies are free for the next ones.
        foreach (var b in scalings) b.Running = false;
    }

    private void PlayUISound(Engine.Audio.AudioClip? clip)
    {
        var audio = AudioManager.inst.In(this);
        if (audio == null || clip == null || audio.uiAudioSource == null) return;
        audio.Play(audio.uiAudioSource, clip, false);
    }

    // The scale routines' bodies, kept for reuse: a pointer over the buttons starts one at every enter, exit and click.
    // The first is made with the button, so a screen's first hover makes nothing.
    private readonly List<Scaling> scalings = new(2);

    public UIButton() => scalings.Add(new Scaling(this));

    private void ScaleTo(Vector3 target)
    {
        // A routine does not start on a button that is not live; its body would wait for a start that never comes.
        if (IsDestroyed || SceneObject.Scene == null || !SceneObject.ActiveInHierarchy) return;
        Scaling? body = null;
        foreach (var b in scalings)
            if (!b.Running)
            {
                body = b;
                break;
            }
        if (body == null) scalings.Add(body = new Scaling(this));
        body.Begin(target);
        RunRoutine(body);
    }

    /// <summary>
    /// The scale routine: a starting one raises the flag that stops the one already running (which sees it after this
    /// frame's updates), then moves from the end of the frame towards its scale.
    /// </summary>
    private sealed class Scaling(UIButton button) : IEnumerator
    {
        private Vector3 target;
        private int step;

        public bool Running;

        public object? Current => step == 1 ? Wait.EndOfFrame : null;

        public void Begin(Vector3 to)
        {
            target = to;
            step = 0;
            Running = true;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    button.cancelScaling = true;
                    step = 1;
                    return true;
                case 1:
                    button.cancelScaling = false;
                    step = 2;
                    return Move();
                default:
                    return Move();
            }
        }

        private bool Move()
        {
            var t = button.Transform;
            if (Vector3.DistanceSquared(t.LocalScale, target) >= 1e-10f)
            {
                t.LocalScale = Approach.MoveTowards(t.LocalScale, target, button.Time.DeltaTime);
                if (!button.cancelScaling) return true;
                button.cancelScaling = false;
            }
            Running = false;
            return false;
        }

        public void Reset() => step = 0;
    }
}
