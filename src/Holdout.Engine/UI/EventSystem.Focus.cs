using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;

namespace Holdout.Engine.UI;

// Focus: one selected element per scene, moved by the keys or the pad. Candidates are the live navigable elements of
// the highest canvas that has any, so a panel on its own canvas above the HUD (the shop, a pause panel) keeps the
// focus to itself while it is open, and a screen that comes up takes the focus as the old one goes.
public sealed partial class EventSystem
{
    private readonly List<Component> navigables = new();
    private readonly List<SceneObject> defaults = new();
    private readonly Dictionary<Canvas, SceneObject> lastOnCanvas = new();
    private Canvas? focusCanvas;
    private SceneObject? selected;

    /// <summary>Which keys navigate; a scene may change them (a level leaves Escape to the game).</summary>
    public NavigationInput Navigation { get; } = new();

    /// <summary>The element that has the focus, or null.</summary>
    public SceneObject? Selected => selected is { ActiveInHierarchy: true, IsDestroyed: false } ? selected : null;

    /// <summary>
    /// Whether the focus is shown: from the first navigation key until the pointer moves or presses. A screen that
    /// comes up while it is shown puts the focus on its first element at once. A screen may set it to show where
    /// Enter would go before any key is pressed.
    /// </summary>
    public bool FocusVisible { get; set; }

    /// <summary>
    /// Set by a widget that reads raw keys for a while (listening for a key to bind): navigation ignores the keys
    /// until it is cleared.
    /// </summary>
    public object? NavigationLock { get; set; }

    /// <summary>Moves the focus to an element (null: none). The old one hears it lost the focus, the new one that it has it.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (target == selected) return;
        var old = selected;
        selected = target;
        // Leaving a canvas for one above it (a panel opening): the focus comes back here when that panel closes.
        var oldCanvas = old?.GetComponent<RectTransform>()?.Canvas;
        if (oldCanvas != null && old is { IsDestroyed: false } && oldCanvas != target?.GetComponent<RectTransform>()?.Canvas)
            lastOnCanvas[oldCanvas] = old;
        if (old != null && !old.IsDestroyed) SendFocus<IDeselectHandler>(old, static h => h.OnDeselect());
        if (target != null) SendFocus<ISelectHandler>(target, static h => h.OnSelect());
    }

    /// <summary>Runs a navigation command as the keys or the pad would (tests, bots).</summary>
    public void Execute(NavigationCommand command)
    {
        if (command == NavigationCommand.None) return;
        var hadSelection = Selected != null && IsCandidate(selected!);
        FocusVisible = true;
        if (!EnsureSelection()) return;
        // With nothing chosen yet, the first key only shows where the focus is; back works at once.
        if (!hadSelection && command != NavigationCommand.Cancel) return;
        var target = selected!;
        switch (command)
        {
            case NavigationCommand.Submit:
                SendFocus<ISubmitHandler>(target, static h => h.OnSubmit());
                break;
            case NavigationCommand.Cancel:
                for (var t = target.Transform; t != null; t = t.Parent)
                    if (OfferCancel(t.SceneObject)) break;
                break;
            default:
                var direction = command switch
                {
                    NavigationCommand.Left => MoveDirection.Left,
                    NavigationCommand.Right => MoveDirection.Right,
                    NavigationCommand.Up => MoveDirection.Up,
                    _ => MoveDirection.Down,
                };
                if (OfferMove(target, direction)) break;
                var next = FindNeighbour(target, direction);
                if (next != null) SetSelected(next);
                break;
        }
    }

    private void ProcessNavigation(InputState input, float realDeltaTime)
    {
        if (NavigationLock != null) return;
        var command = Navigation.Read(input, realDeltaTime);
        if (command != NavigationCommand.None) Execute(command);
        else if (FocusVisible && (Selected == null || !IsCandidate(selected!))) EnsureSelection();
    }

    /// <summary>The pointer took over: the focus ring goes, and a press on a selectable element moves the focus there.</summary>
    private void PointerActed(SceneObject? pressed)
    {
        FocusVisible = false;
        if (pressed == null) return;
        for (var t = pressed.Transform; t != null; t = t.Parent)
            if (Navigable(t.SceneObject))
            {
                SetSelected(t.SceneObject);
                return;
            }
    }

    /// <summary>
    /// Keeps a selection that is still a candidate, else goes back to where the focus last was on this canvas, else
    /// takes the screen's default or its first element.
    /// </summary>
    private bool EnsureSelection()
    {
        CollectCandidates();
        if (navigables.Count == 0)
        {
            if (Selected == null) SetSelected(null);
            return false;
        }
        if (selected != null && Selected != null && IsCollected(selected)) return true;
        SceneObject? first = null;
        if (focusCanvas != null && lastOnCanvas.TryGetValue(focusCanvas, out var last) && IsCollected(last)) first = last;
        for (var i = 0; i < defaults.Count && first == null; i++)
            if (IsCollected(defaults[i])) first = defaults[i];
        first ??= TopLeftMost();
        SetSelected(first);
        return true;
    }

    private bool IsCandidate(SceneObject o)
    {
        CollectCandidates();
        return IsCollected(o);
    }

    private bool IsCollected(SceneObject o)
    {
        for (var i = 0; i < navigables.Count; i++)
            if (navigables[i].SceneObject == o) return true;
        return false;
    }

    private SceneObject TopLeftMost()
    {
        SceneObject best = navigables[0].SceneObject;
        var bestRect = RectOf(best);
        for (var i = 1; i < navigables.Count; i++)
        {
            var o = navigables[i].SceneObject;
            var r = RectOf(o);
            // Rows first: an element more than half a row higher comes first, then the one further left.
            var higher = r.Center.Y < bestRect.Center.Y - bestRect.Height * 0.5f;
            var sameRow = MathF.Abs(r.Center.Y - bestRect.Center.Y) <= bestRect.Height * 0.5f;
            if (higher || (sameRow && r.Center.X < bestRect.Center.X))
            {
                best = o;
                bestRect = r;
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest candidate in the direction: distance along it plus a heavy cost for being off to the side, so the
    /// focus goes to the element straight ahead before one that is nearer but diagonal; nothing further than 45
    /// degrees off counts.
    /// </summary>
    private SceneObject? FindNeighbour(SceneObject from, MoveDirection direction)
    {
        CollectCandidates();
        var a = RectOf(from);
        var d = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        var horizontal = d.Y == 0;
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < navigables.Count; i++)
        {
            var o = navigables[i].SceneObject;
            if (o == from) continue;
            var b = RectOf(o);
            var along = Vector2.Dot(b.Center - a.Center, d);
            if (along <= 1f) continue;
            // Gap between the two spans across the direction: 0 when they overlap.
            float gap, offset;
            if (horizontal)
            {
                gap = MathF.Max(0, MathF.Max(a.Y - (b.Y + b.Height), b.Y - (a.Y + a.Height)));
                offset = MathF.Abs(b.Center.Y - a.Center.Y);
            }
            else
            {
                gap = MathF.Max(0, MathF.Max(a.X - (b.X + b.Width), b.X - (a.X + a.Width)));
                offset = MathF.Abs(b.Center.X - a.Center.X);
            }
            // Out of a 45-degree cone and not level with it: that element lies the other way.
            if (gap > 0 && offset > along) continue;
            var score = along + gap * 4f + offset * 0.25f;
            if (score < bestScore)
            {
                bestScore = score;
                best = o;
            }
        }
        return best;
    }

    private static Rect RectOf(SceneObject o) => o.GetComponent<RectTransform>()?.ScreenRect ?? default;

    /// <summary>The navigable elements of the highest live canvas that has any.</summary>
    private void CollectCandidates()
    {
        SortCanvases();
        navigables.Clear();
        defaults.Clear();
        focusCanvas = null;
        for (var i = sorted.Count - 1; i >= 0 && navigables.Count == 0; i--)
        {
            var canvas = sorted[i];
            if (!canvas.IsActiveAndEnabled) continue;
            defaults.Clear();
            Collect(canvas.Transform);
            if (navigables.Count > 0) focusCanvas = canvas;
        }
    }

    private void Collect(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is INavigable { CanTakeFocus: true } && components[i].IsActiveAndEnabled)
            {
                navigables.Add(components[i]);
                break;
            }
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is DefaultFocus && components[i].IsActiveAndEnabled) defaults.Add(o);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    private static bool Navigable(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is INavigable { CanTakeFocus: true } && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static bool OfferMove(SceneObject target, MoveDirection direction)
    {
        var components = target.Components;
        var taken = false;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IMoveHandler h && components[i].IsActiveAndEnabled) taken |= h.OnMove(direction);
        return taken;
    }

    private static bool OfferCancel(SceneObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ICancelHandler h && components[i].IsActiveAndEnabled && h.OnCancel()) return true;
        return false;
    }

    private static void SendFocus<T>(SceneObject target, Action<T> call) where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T handler && !components[i].IsDestroyed) call(handler);
    }
}
