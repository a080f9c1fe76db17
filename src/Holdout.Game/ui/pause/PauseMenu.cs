using Holdout.Engine.Core;
using Holdout.Engine.Input;

namespace Holdout.Game;

/// <summary>
/// Pauses a level: the pause key (P unless rebound), the pad's Start, the on-screen pause button (touch controls) or the window losing the focus
/// stop the world's clock and show the pause panel, which resumes, restarts the level, opens the options or goes
/// back to the menu. Escape keeps its meaning while paused, also with the options open: it leaves for the menu at
/// once (only a key binding waiting for its key takes Escape to stop waiting). B or BACK close the options.
/// </summary>
public sealed class PauseMenu : Component
{
    public static PauseMenu inst = null!;

    /// <summary>The backdrop and panel shown while paused.</summary>
    public SceneObject panel = null!;

    /// <summary>What says how to pause during play (the on-screen button with touch controls, a key hint otherwise); hidden while paused.</summary>
    public SceneObject? pauseButton;

    /// <summary>The options OPTIONS opens over the panel; none when the level has none to offer, and then OPTIONS does not show.</summary>
    public OptionsPanel? options;

    public SceneObject? optionsButton;

    private bool hadFocus = true;
    private int openedFrame = -1;
    private int optionsSeenFrame = -10;
    private int listeningSeenFrame = -10;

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
            // The level is over once its end panel shows: nothing is left to pause, so the corner stops offering it.
            // The open shop has its CLOSE in that corner, and the hint steps aside for it.
            var ended = EndPanel.inst.In(this) is { IsShown: true };
            var covered = ended || ShopUI.inst.In(this)?.shopScreen is { ActiveInHierarchy: true };
            if (pauseButton != null && pauseButton.ActiveSelf == covered) pauseButton.SetActive(!covered);
            if (ended) return;
            if (toggle || lostFocus) Pause();
            return;
        }
        // The frame that opened the panel has seen its keys already.
        if (Time.FrameCount == openedFrame) return;
        var frame = Time.FrameCount;
        if (options != null && options.IsOpen) optionsSeenFrame = frame;
        if (BindingListening()) listeningSeenFrame = frame;
        // Escape leaves from the options too, unless a key binding is waiting for a key (there Escape stops it, also
        // on the frame after: the Escape that stopped it must not go on to leave the level).
        if (Input.GetKeyDown(Key.Escape))
        {
            if (frame - listeningSeenFrame > 1) QuitToMenu();
            return;
        }
        // The pause keys are the options' own while they are up (a key being bound may be P).
        if (toggle && frame - optionsSeenFrame > 1) Resume();
    }

    public void Pause()
    {
        if (IsOpen) return;
        panel.SetActive(true);
        optionsButton?.SetActive(options != null);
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

    public void OpenOptions() => options?.Open();

    private bool BindingListening()
    {
        if (options == null || !options.IsOpen) return false;
        foreach (var b in options.bindingButtons)
            if (b.IsListening) return true;
        return false;
    }

    /// <summary>What Escape does during play: the menu at once, nothing stored.</summary>
    public void QuitToMenu()
    {
        var flow = GameManager.inst.In(this);
        if (flow != null) flow.ReturnToMenu();
        else if (World.Scenes.Count > 0) World.Scenes.LoadScene(GameManager.MenuSceneIndex);
    }
}
