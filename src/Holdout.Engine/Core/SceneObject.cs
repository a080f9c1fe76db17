using Holdout.Engine.Scenes;

namespace Holdout.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, tag, layer, activation flag, a transform and components.
/// Built detached (fields can be set freely), it comes alive when added to a scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private string name;
    private bool activeSelf = true;
    private int layer;

    public SceneObject(string name = "Object")
    {
        this.name = name;
        Transform = new Transform(this);
    }

    public Transform Transform { get; }
    public Scene? Scene { get; private set; }

    /// <summary>Where the scene's root list holds this object, or -1 while it is not a root.</summary>
    internal int RootSlot { get; set; } = -1;

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            var indexed = IsIndexed;
            if (indexed) Scene!.NameIndex.Remove(this);
            name = value;
            if (indexed) Scene!.NameIndex.Add(this);
        }
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            if (layer == value) return;
            layer = value;
            LayerWrites++;
        }
    }

    /// <summary>Counts layer changes of any object: physics keeps the crowd members' layers and reads them again when it moves.</summary>
    internal static int LayerWrites;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active and every parent active, and alive in a scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Set once destruction has been requested; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Incremented on every deactivation and on destruction, so routines started earlier can tell they are stale.</summary>
    internal int LifeEpoch { get; private set; }

    internal bool IsIndexed { get; set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException("A component belongs to one object.");
        component.SceneObject = this;
        component.LearnType();
        components.Add(component);
        component.OnAttached();
        if (ActiveInHierarchy) Scene!.ActivateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t) results.Add(t);
    }

    /// <summary>This object first, then its children depth first; inactive children count only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || Scene == null)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var so = child.SceneObject;
            if (!includeInactive && !so.activeSelf) continue;
            var found = so.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ----- activation -----

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (Scene == null) return;
        var parentActive = Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy;
        RefreshActive(parentActive && !IsDestroyed);
    }

    internal void OnParentChanged(bool wasActive)
    {
        var newScene = Transform.Parent?.SceneObject.Scene ?? Scene;
        if (Scene == null && newScene != null)
        {
            newScene.AttachHierarchy(this);
            return;
        }
        if (Scene == null) return;
        var parentActive = Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy;
        var now = activeSelf && parentActive && !IsDestroyed;
        if (now != wasActive) RefreshActive(parentActive && !IsDestroyed);
    }

    /// <summary>Brings ActiveInHierarchy of this subtree in line with the parent's state, running the callbacks.</summary>
    internal void RefreshActive(bool parentActive)
    {
        var shouldBeActive = parentActive && activeSelf && Scene != null && !IsDestroyed;
        if (shouldBeActive == ActiveInHierarchy)
        {
            // Nothing changes below an object whose state did not change.
            return;
        }
        if (shouldBeActive)
        {
            ActiveInHierarchy = true;
            Scene!.OnObjectActivated(this);
            // Index loop: a callback may add components.
            for (var i = 0; i < components.Count; i++) Scene!.ActivateComponent(components[i]);
        }
        else
        {
            ActiveInHierarchy = false;
            LifeEpoch++;
            for (var i = 0; i < components.Count; i++) Scene!.DeactivateComponent(components[i]);
            Scene!.OnObjectDeactivated(this);
        }

        var kids = Transform.Children;
        for (var i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshActive(ActiveInHierarchy);
    }

    internal void SetScene(Scene? scene) => Scene = scene;

    internal void MarkDestroyed() => LifeEpoch++;

    /// <summary>Slot of this object in its scene's name bucket, for O(1) removal.</summary>
    internal int NameIndexSlot { get; set; } = -1;

    // ----- conveniences -----

    /// <summary>Requests destruction at the end of the frame.</summary>
    public static void Destroy(SceneObject obj) => obj.Scene?.Destroy(obj);

    public static void Destroy(SceneObject obj, float delaySeconds) => obj.Scene?.Destroy(obj, delaySeconds);

    public override string ToString() => $"{name} ({Tag}, layer {layer})";

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

}
