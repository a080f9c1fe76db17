using Holdout.Engine.Core;
using Holdout.Engine.Input;

namespace Holdout.Game;

/// <summary>
/// Pauses a level: the pause key (P unless rebound), the pad's Start, the on-screen pause button (touch controls) or the window losing the focus
/// stop the world's clock and show the pause panel, which resumes, restarts the level, opens the options or goes
/// back to the menu. Escape keeps its meaning while paused: it leaves for the menu at once. While the options are
/// open over the panel, Escape and the pause keys are theirs (they close them).
/// </summary>
public sealed class PauseMenu : Component
{
    public static PauseMenu inst = null!;

    /// <summary>The backdrop and panel shown while paused.</summary>
    public SceneObject panel = null!;

    /// <summary>What says how to pause during play (the on-screen button with touch controls, a key hint otherwise); hidden while paused.</summary>
    public SceneObject? pauseButton;

    /// <summary>Opens the options over the panel; null when the level has none to offer, and then OPTIONS does not show.</summary>
    public Action? openOptions;

    public SceneObject? optionsButton;

    /// <summary>Whether the options opened from the panel are showing.</summary>
    public Func<bool>? optionsOpen;

    private bool hadFocus = true;
    private int openedFrame = -1;
    private int optionsSeenFrame = -10;

    public PauseMenu() => RunsWhilePaused = true;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    protected override void Update()
    {
        var focused = Input.HasFocus;
        var lostFocus = hadFocus && !focused;
        hadFocus = focused;
        var toggle = KeyBindings.Of(World).GetKeyDown(GameAction.Pause) || Input.GetPadButtonDown(PadButton.Start);

        if (!IsOpen)
        {
            if (toggle || lostFocus) Pause();
            return;
        }
        // The options take their own keys, and the frame after they close too: the Escape that closed them must not
        // go on to leave the level.
        if (optionsOpen?.Invoke() == true) optionsSeenFrame = Time.FrameCount;
        if (Time.FrameCount - optionsSeenFrame <= 1) return;
        // The frame that opened the panel has seen its keys already.
        if (Time.FrameCount == openedFrame) return;
        if (Input.GetKeyDown(Key.Escape)) QuitToMenu();
        else if (toggle) Resume();
    }

    public void Pause()
    {
        if (IsOpen) return;
        panel.SetActive(true);
        optionsButton?.SetActive(openOptions != null);
        pauseButton?.SetActive(false);
        openedFrame = Time.FrameCount;
        World.Pause();
    }

    public void Resume()
    {
        if (!IsOpen) return;
        panel.SetActive(false);
        pauseButton?.SetActive(true);
        World.Resume();
    }

    /// <summary>The level again from its first wave, at once: the panel's frozen frame gives way to the fresh level.</summary>
    public void RestartLevel() => World.Scenes.LoadScene(Scene.Name);

    public void OpenOptions() => openOptions?.Invoke();

    /// <summary>What Escape does during play: the menu at once, nothing stored.</summary>
    public void QuitToMenu()
    {
        var flow = GameManager.inst.In(this);
        if (flow != null) flow.ReturnToMenu();
        else if (World.Scenes.Count > 0) World.Scenes.LoadScene(GameManager.MenuSceneIndex);
    }
}
