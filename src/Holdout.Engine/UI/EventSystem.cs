using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;

namespace Holdout.Engine.UI;

/// <summary>
/// Routes the pointers of one scene to its user interface, once per frame, before the frame's other updates that
/// come after the first canvas. The mouse is one pointer; while fingers touch the screen each finger is a pointer
/// and the mouse is left alone (touch screens also move the mouse). Hits go to the topmost raycast target: the
/// highest canvas, then the element drawn last (later siblings over earlier ones, children over parents).
/// </summary>
public sealed partial class EventSystem
{
    private readonly Scene scene;
    private readonly PointerState mouse = new(PointerEventData.MouseId);
    private readonly List<PointerState> fingers = new();
    private readonly List<Canvas> sorted = new();
    private int processedFrame = -1;

    internal EventSystem(Scene scene) => this.scene = scene;

    /// <summary>The mouse pointer as the events last saw it.</summary>
    public PointerEventData Mouse => mouse.Data;

    /// <summary>Whether the mouse, or any finger on the screen, is over a raycast target of a live canvas.</summary>
    public bool IsPointerOverUI()
    {
        var input = scene.World.Input;
        if (input.TouchCount > 0)
        {
            for (var i = 0; i < input.TouchCount; i++)
                if (Raycast(input.GetTouch(i).Position) != null) return true;
            return false;
        }
        return Raycast(input.MousePosition) != null;
    }

    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen) != null;

    /// <summary>The topmost raycast target under a window pixel, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        SortCanvases();
        for (var i = sorted.Count - 1; i >= 0; i--)
        {
            var canvas = sorted[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = TopmostIn(canvas.Transform, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Depth first, last child first: the first hit is the one drawn on top.</summary>
    private static SceneObject? TopmostIn(Transform t, Vector2 screen)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return null;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = TopmostIn(t.GetChild(i), screen);
            if (hit != null) return hit;
        }
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled &&
                g.RectTransform.ContainsScreenPoint(screen))
                return o;
        return null;
    }

    private void SortCanvases()
    {
        var live = scene.Renderables.Canvases;
        sorted.Clear();
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            // Insertion by (sort order, sequence): a handful of canvases, no allocation.
            var at = sorted.Count;
            while (at > 0 && Before(c, sorted[at - 1])) at--;
            sorted.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;

    /// <summary>Delivers this frame's pointer events, then the keys' navigation; later calls in the same frame do nothing.</summary>
    internal void Process(InputState input, int frame, float realDeltaTime)
    {
        if (frame == processedFrame) return;
        processedFrame = frame;
        ProcessPointers(input);
        ProcessNavigation(input, realDeltaTime);
    }

    private void ProcessPointers(InputState input)
    {

        if (input.TouchCount > 0)
        {
            if (mouse.Data.Hovered != null) Leave(mouse);
            for (var i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                var state = Finger(touch.FingerId);
                var began = touch.Phase == TouchPhase.Began;
                var ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                Step(state, touch.Position, began, !ended, ended);
                if (ended) Leave(state);
            }
            return;
        }
        Step(mouse, input.MousePosition, input.GetMouseButtonDown(), input.GetMouseButton(), input.GetMouseButtonUp());
    }

    private PointerState Finger(int id)
    {
        for (var i = 0; i < fingers.Count; i++)
            if (fingers[i].Data.PointerId == id) return fingers[i];
        var state = new PointerState(id);
        fingers.Add(state);
        return state;
    }

    private void Step(PointerState p, Vector2 position, bool wentDown, bool held, bool wentUp)
    {
        var data = p.Data;
        data.Delta = p.HasPosition ? position - data.Position : Vector2.Zero;
        data.Position = position;
        // The window library reports the top-left corner until it first hears where the pointer is (a window opened
        // under it): that jump is no move, or it would hide the focus a screen shows from the start.
        p.HasPosition = p.HasPosition || position != Vector2.Zero || held;

        var hit = Raycast(position);
        UpdateHover(p, hit);

        if (data.Delta != Vector2.Zero || wentDown) PointerActed(wentDown ? hit : null);
        if (wentDown)
        {
            data.PressPosition = position;
            data.IsDown = true;
            p.DownTarget = FindHandler<IPointerDownHandler>(hit);
            p.ClickTarget = FindHandler<IPointerClickHandler>(hit);
            p.DragTarget = FindHandler<IDragHandler>(hit);
            data.Pressed = p.DownTarget ?? p.ClickTarget ?? p.DragTarget;
            if (p.DownTarget != null) Send<IPointerDownHandler>(p.DownTarget, data, static (h, d) => h.OnPointerDown(d));
        }
        else if (held && data.IsDown && p.DragTarget != null && data.Delta != Vector2.Zero)
        {
            Send<IDragHandler>(p.DragTarget, data, static (h, d) => h.OnDrag(d));
        }

        if (wentUp && data.IsDown)
        {
            data.IsDown = false;
            if (p.DownTarget != null) Send<IPointerUpHandler>(p.DownTarget, data, static (h, d) => h.OnPointerUp(d));
            if (p.ClickTarget != null && FindHandler<IPointerClickHandler>(hit) == p.ClickTarget)
                Send<IPointerClickHandler>(p.ClickTarget, data, static (h, d) => h.OnPointerClick(d));
            p.DownTarget = p.ClickTarget = p.DragTarget = null;
            data.Pressed = null;
        }
    }

    /// <summary>Exit for elements the pointer left, enter for those it reached; an element counts with its parents.</summary>
    private static void UpdateHover(PointerState p, SceneObject? hit)
    {
        var data = p.Data;
        if (hit == data.Hovered && ChainStillLive(p)) return;
        var next = p.SpareChain;
        next.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) next.Add(t.SceneObject);

        var old = p.Chain;
        for (var i = 0; i < old.Count; i++)
            if (!next.Contains(old[i])) Send<IPointerExitHandler>(old[i], data, static (h, d) => h.OnPointerExit(d), allowInactive: true);
        data.Hovered = hit;
        for (var i = next.Count - 1; i >= 0; i--)
            if (!old.Contains(next[i])) Send<IPointerEnterHandler>(next[i], data, static (h, d) => h.OnPointerEnter(d));
        p.SpareChain = old;
        p.Chain = next;
    }

    private static bool ChainStillLive(PointerState p)
    {
        var chain = p.Chain;
        for (var i = 0; i < chain.Count; i++)
            if (!chain[i].ActiveInHierarchy) return false;
        return true;
    }

    private static void Leave(PointerState p)
    {
        UpdateHover(p, null);
        p.HasPosition = false;
    }

    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    private static void Send<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call, bool allowInactive = false) where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Exits still reach a button that was just hidden under the pointer, so its look is reset.
            if (c is T handler && (c.IsActiveAndEnabled || (allowInactive && !c.IsDestroyed))) call(handler, data);
        }
    }

    private sealed class PointerState(int id)
    {
        public readonly PointerEventData Data = new() { PointerId = id };
        public List<SceneObject> Chain = new();
        public List<SceneObject> SpareChain = new();
        public SceneObject? DownTarget, ClickTarget, DragTarget;
        public bool HasPosition;
    }
}
