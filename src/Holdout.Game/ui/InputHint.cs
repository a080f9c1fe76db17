using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// A button hint that names the key while keyboard and mouse are in use and the pad's button while a pad is; an
/// empty caption for the device in use hides the hint's object. Given an action, the key is the one bound to it, so
/// a key rebound in the options shows at once. Runs while paused, so the pause panel's hints follow too.
/// </summary>
public sealed class InputHint : Component
{
    public Text label = null!;
    public string keyCaption = "";
    public string padCaption = "";

    /// <summary>The action whose bound key the hint names; none for a fixed caption.</summary>
    public GameAction? action;

    /// <summary>What hides when the device in use has no caption: the label's plate, say. The label's object by default.</summary>
    public SceneObject? hideWith;

    private int shown = -1;
    private Key shownKey;

    public InputHint() => RunsWhilePaused = true;

    protected override void OnActivate()
    {
        shown = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var pad = Input.UsingPad ? 1 : 0;
        var key = action is { } a ? KeyBindings.Of(World)[a] : Key.None;
        if ((pad == shown && key == shownKey) || label == null) return;
        shown = pad;
        if (key != shownKey)
        {
            shownKey = key;
            keyCaption = KeyBindings.KeyName(key);
        }
        var caption = pad == 1 ? padCaption : keyCaption;
        label.Content = caption;
        var target = hideWith ?? label.SceneObject;
        // The hint's own object cannot hide itself and still notice the pad coming back.
        if (target != SceneObject) target.SetActive(caption.Length > 0);
    }
}
