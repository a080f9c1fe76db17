using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

/// <summary>A world with one canvas at the reference size (1920x1080, scale 1) and helpers to place widgets on it.</summary>
internal sealed class UiFixture
{
    public readonly Simulation Sim = new(frameTime: 1f / 60, seed: 1);
    public readonly Scene Scene;
    public readonly SceneObject Canvas;

    public UiFixture(int width = 1920, int height = 1080, int sortOrder = 0)
    {
        Scene = Sim.NewScene();
        Sim.World.Screen.SetSize(width, height);
        Canvas = NewCanvas("Canvas", sortOrder);
    }

    public SceneObject NewCanvas(string name, int sortOrder)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        Scene.Add(root);
        return root;
    }

    /// <summary>A widget with its top-left corner at <paramref name="topLeft"/> (canvas units) under a parent.</summary>
    public SceneObject Element(SceneObject parent, string name, Vector2 topLeft, Vector2 size, bool image = true)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, topLeft, size);
        if (image) o.AddComponent<Image>();
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    public void Frame() => Sim.Frame();

    /// <summary>Pointer down at a point, one frame, then up at another point, one frame.</summary>
    public void Press(Vector2 at)
    {
        Sim.Input.PointerDown(at);
        Sim.Frame();
    }

    public void Release(Vector2 at)
    {
        Sim.Input.PointerPosition = at;
        Sim.Input.PointerUp();
        Sim.Frame();
    }

    public void MoveTo(Vector2 at)
    {
        Sim.Input.PointerPosition = at;
        Sim.Frame();
    }
}

/// <summary>Writes down the pointer events it receives, by kind and element name.</summary>
internal sealed class EventLog : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IDragHandler
{
    public readonly List<string> Events = new();

    public void OnPointerEnter(PointerEventData p) => Events.Add("enter " + Name);
    public void OnPointerExit(PointerEventData p) => Events.Add("exit " + Name);
    public void OnPointerDown(PointerEventData p) => Events.Add("down " + Name);
    public void OnPointerUp(PointerEventData p) => Events.Add("up " + Name);
    public void OnPointerClick(PointerEventData p) => Events.Add("click " + Name);
    public void OnDrag(PointerEventData p) => Events.Add("drag " + Name);
}
