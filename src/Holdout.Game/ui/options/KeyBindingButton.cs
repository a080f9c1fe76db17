using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// One action's key on the options screen. Pressed, it listens: the next key pressed becomes the action's key unless
/// another action has it or it is reserved (then the old key stays and the panel says why); Escape or the pad's B
/// stops listening.
/// While it listens the keys do not move the focus.
/// </summary>
public sealed class KeyBindingButton : Component
{
    public const string ListeningText = "PRESS A KEY";

    public GameAction action;
    public Text label = null!;

    /// <summary>Runs with the refusal when a key was turned down, with "" when one was bound or listening stopped.</summary>
    public UIEvent<string> OnResult { get; } = new();

    private bool listening;
    private int listeningFrom;
    private int releaseLockAt = -1;

    public bool IsListening => listening;

    /// <summary>Starts listening; the key that pressed the button does not count.</summary>
    public void StartListening()
    {
        if (listening) return;
        listening = true;
        listeningFrom = Time.FrameCount + 1;
        releaseLockAt = -1;
        Scene.Events.NavigationLock = this;
        label.Content = ListeningText;
    }

    public void StopListening()
    {
        if (!listening) return;
        listening = false;
        Refresh();
        // The key that ended it must not also press or move in the same frame: the lock goes one frame later.
        releaseLockAt = Time.FrameCount + 1;
    }

    public void Refresh()
    {
        if (label != null) label.Content = KeyBindings.KeyName(KeyBindings.Of(World)[action]);
    }

    protected override void OnActivate() => Refresh();

    protected override void Update()
    {
        if (releaseLockAt >= 0 && Time.FrameCount >= releaseLockAt)
        {
            releaseLockAt = -1;
            ReleaseLock();
        }
        if (!listening || Time.FrameCount < listeningFrom) return;
        // B too: a player on the pad alone must not be stuck waiting for a key.
        if (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.B))
        {
            StopListening();
            OnResult.Invoke("");
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!Input.GetKeyDown(k)) continue;
            var bound = KeyBindings.Of(World).TryBind(action, k, out var refusal);
            StopListening();
            OnResult.Invoke(bound ? "" : refusal);
            return;
        }
    }

    protected override void OnDeactivate()
    {
        listening = false;
        releaseLockAt = -1;
        ReleaseLock();
    }

    private void ReleaseLock()
    {
        var events = Scene.Events;
        if (events.NavigationLock == this) events.NavigationLock = null;
    }
}
