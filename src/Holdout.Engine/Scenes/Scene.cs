using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Engine.Scenes;

/// <summary>
/// One loaded scene: its objects, the per-frame call lists, the name index, its physics world, what it draws, the
/// routing of pointers to its user interface, its walkable floor and the queues of work deferred to the end of the
/// frame.
/// </summary>
public sealed class Scene
{
    internal const int UpdatePhase = 0, FixedPhase = 1, LatePhase = 2;

    private readonly RootList roots = new();
    private readonly List<Component> startQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly ComponentPhaseList updates = new(UpdatePhase);
    private readonly ComponentPhaseList fixedSteps = new(FixedPhase);
    private readonly ComponentPhaseList lateUpdates = new(LatePhase);
    internal readonly NameIndex NameIndex = new();

    private static readonly Action<Component> CallUpdate = c => c.CallUpdate();
    private static readonly Action<Component> CallFixedStep = c => c.CallFixedStep();
    private static readonly Action<Component> CallLateUpdate = c => c.CallLateUpdate();

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        Physics = new PhysicsWorld(this);
        Events = new EventSystem(this);
        Figures = new FigurePoses(this);
    }

    public World World { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The live cameras, renderers, lines, particles, shadows, lighting and canvases the host draws.</summary>
    public SceneRenderables Renderables { get; } = new();

    /// <summary>The scene's figures, posed in one pass per drawn frame.</summary>
    public FigurePoses Figures { get; }

    /// <summary>Routes the pointers and the focus to this scene's user interface.</summary>
    public EventSystem Events { get; }

    /// <summary>The walkable floor, or none: set while a live <see cref="NavMeshSurface"/> is in the scene.</summary>
    public NavMeshSurface? NavMeshSurface { get; internal set; }
    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> RootObjects => roots.Compact();

    /// <summary>Number of live scene objects, counting children, active or not.</summary>
    public int ObjectCount { get; private set; }

    // ----- adding objects -----

    /// <summary>Adds a detached hierarchy as a root. Creation and activation callbacks run now if it is active.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        if (root.Transform.Parent != null) throw new InvalidOperationException("Add the root of a hierarchy, not a child.");
        roots.Add(root);
        AttachHierarchy(root);
        return root;
    }

    /// <summary>Copies a template into the scene: built fresh, named after the template, placed, then brought alive.</summary>
    public SceneObject Instantiate(ObjectTemplate template) => Instantiate(template, null, null, null);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, (Vector3?)position, rotation, parent);

    private SceneObject Instantiate(ObjectTemplate template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var copy = template.Build();
        if (parent != null)
        {
            // Placing before parenting keeps the given world pose; the parent brings the copy alive.
            if (position.HasValue) copy.Transform.LocalPosition = position.Value;
            if (rotation.HasValue) copy.Transform.LocalRotation = rotation.Value;
            var localPos = parent.InverseTransformPoint(copy.Transform.LocalPosition);
            var localRot = Quaternion.Inverse(parent.Rotation) * copy.Transform.LocalRotation;
            copy.Transform.LocalPosition = localPos;
            copy.Transform.LocalRotation = localRot;
            copy.Transform.SetParent(parent, keepWorldPose: false);
            if (copy.Scene == null) AttachHierarchy(copy);
        }
        else
        {
            if (position.HasValue) copy.Transform.LocalPosition = position.Value;
            if (rotation.HasValue) copy.Transform.LocalRotation = rotation.Value;
            Add(copy);
        }
        return copy;
    }

    /// <summary>Marks a detached subtree as belonging to this scene and activates what is active.</summary>
    internal void AttachHierarchy(SceneObject top)
    {
        if (top.Transform.Parent == null) roots.Add(top);
        SetSceneRecursive(top);
        var parentActive = top.Transform.Parent == null || top.Transform.Parent.SceneObject.ActiveInHierarchy;
        top.RefreshActive(parentActive);
    }

    private void SetSceneRecursive(SceneObject obj)
    {
        obj.SetScene(this);
        ObjectCount++;
        foreach (var child in obj.Transform.Children) SetSceneRecursive(child.SceneObject);
    }

    internal void OnRootParented(SceneObject obj) => roots.Remove(obj);
    internal void OnUnparented(SceneObject obj)
    {
        roots.Add(obj);
    }

    // ----- finding -----

    /// <summary>The active object with that name, or none. O(1).</summary>
    public SceneObject? Find(string name) => NameIndex.Find(name);

    public int CountActiveNamed(string name) => NameIndex.CountOf(name);

    /// <summary>The first active component of that type, or none. Walks the scene: keep it out of hot paths.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in roots.Compact())
        {
            if (!root.ActiveInHierarchy) continue;
            var found = root.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in roots.Compact())
            if (root.ActiveInHierarchy) root.GetComponentsInChildren(list);
        return list;
    }

    // ----- lifecycle -----

    /// <summary>
    /// Room in the look-up by name for <paramref name="count"/> live copies of <paramref name="root"/>'s hierarchy: a
    /// pool that makes its copies ahead calls it, so the most copies it hands out at once never grow the look-up.
    /// </summary>
    public void ReserveNames(SceneObject root, int count)
    {
        NameIndex.Reserve(root.Name, count);
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++) ReserveNames(t.Children[i].SceneObject, count);
    }

    /// <summary>
    /// Room among the scene's roots for <paramref name="count"/> objects that may all be out at once: a pool's copies
    /// become roots when handed out and stop being roots when handed back.
    /// </summary>
    public void ReserveRoots(int count) => roots.Reserve(count);

    /// <summary>
    /// Room in the per-frame lists and the draw lists for every component of <paramref name="root"/>'s hierarchy, live
    /// or not, as if all were live at once: the scene's own objects once it is built (panels shown only between waves),
    /// a pool's copies as they are made, so that bringing them to life in play grows no list.
    /// </summary>
    public void ReserveRoom(SceneObject root)
    {
        var counts = new RoomCounts();
        Count(root, ref counts);
        // All of it may come live in one frame: that many first-frame calls queue at once.
        startQueue.EnsureCapacity(counts.Components);
        updates.Reserve(counts.Updates);
        fixedSteps.Reserve(counts.FixedSteps);
        lateUpdates.Reserve(counts.LateUpdates);
        ColliderRoom += counts.Colliders;
        var r = Renderables;
        r.MeshRenderers.Reserve(counts.Meshes);
        r.Lines.Reserve(counts.Lines);
        r.Particles.Reserve(counts.Particles);
        r.Shadows.Reserve(counts.Shadows);
        r.Canvases.Reserve(counts.Canvases);
        Figures.Reserve(counts.Figures, counts.Objects, counts.Meshes);
    }

    /// <summary>
    /// Colliders the scene may hold at once: those it was built with and those of the pool's copies (see
    /// <see cref="ReserveRoom"/>), live or not; a query's own lists can be sized by it.
    /// </summary>
    public int ColliderRoom { get; private set; }

    private struct RoomCounts
    {
        public int Components, Updates, FixedSteps, LateUpdates, Meshes, Lines, Particles, Shadows, Canvases, Figures, Objects, Colliders;
    }

    private static void Count(SceneObject obj, ref RoomCounts counts)
    {
        var components = obj.Components;
        counts.Components += components.Count;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var overrides = LifecycleOverrides.Of(c.GetType());
            if (overrides.Update) counts.Updates++;
            if (overrides.FixedStep) counts.FixedSteps++;
            if (overrides.LateUpdate) counts.LateUpdates++;
            switch (c)
            {
                case MeshRenderer: counts.Meshes++; break;
                case LineRenderer: counts.Lines++; break;
                case ParticleSystem: counts.Particles++; break;
                case BlobShadow: counts.Shadows++; break;
                case Canvas: counts.Canvases++; break;
                case Collider: counts.Colliders++; break;
                case CharacterPose: counts.Figures++; break;
            }
        }
        counts.Objects++;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Count(t.Children[i].SceneObject, ref counts);
    }

    /// <summary>Room for everything the scene holds now (see <see cref="ReserveRoom"/>); the scene list calls it once a scene is built.</summary>
    internal void ReserveRoomForContents()
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var root in roots.Compact())
        {
            ReserveRoom(root);
            CountNames(root, names);
        }
        // The look-up by name too: a panel shown for the first time in play (the shop) lists its names without growing it.
        foreach (var (name, count) in names) NameIndex.Reserve(name, count);
    }

    private static void CountNames(SceneObject obj, Dictionary<string, int> names)
    {
        names[obj.Name] = names.GetValueOrDefault(obj.Name) + 1;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) CountNames(t.Children[i].SceneObject, names);
    }

    internal void OnObjectActivated(SceneObject obj) => NameIndex.Add(obj);
    internal void OnObjectDeactivated(SceneObject obj) => NameIndex.Remove(obj);

    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            c.CallCreate();
        }
        if (!c.Enabled || c.IsLive || !c.SceneObject.ActiveInHierarchy) return;
        c.IsLive = true;
        c.CallActivate();
        if (!c.IsLive) return;
        if (c.IsStarted) Register(c);
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            startQueue.Add(c);
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.IsLive) return;
        c.IsLive = false;
        Unregister(c);
        c.CallDeactivate();
    }

    private void Register(Component c)
    {
        var overrides = LifecycleOverrides.Of(c.GetType());
        if (overrides.Update) updates.Add(c);
        if (overrides.FixedStep) fixedSteps.Add(c);
        if (overrides.LateUpdate) lateUpdates.Add(c);
    }

    private void Unregister(Component c)
    {
        updates.Remove(c);
        fixedSteps.Remove(c);
        lateUpdates.Remove(c);
    }

    /// <summary>Gives every component that became live since the last call its before-the-first-frame call.</summary>
    internal void RunPendingStarts()
    {
        // Index loop: a start may create more components, which start in this same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.StartQueued = false;
            if (!c.IsLive || c.IsStarted) continue;
            c.IsStarted = true;
            c.CallBeforeFirstFrame();
            if (c.IsLive) Register(c);
        }
        startQueue.Clear();
    }

    internal void RunFixedSteps() => fixedSteps.Walk(CallFixedStep);
    internal void RunUpdates(bool pausedOnly = false) => updates.Walk(CallUpdate, pausedOnly);
    internal void RunLateUpdates(bool pausedOnly = false) => lateUpdates.Walk(CallLateUpdate, pausedOnly);

    // ----- destruction -----

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.Scene != this) return;
        obj.IsDestroyed = true;
        destroyQueue.Add(obj);
    }

    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0) Destroy(obj);
        else World.Scheduler.DestroyAfter(this, delaySeconds, obj);
    }

    internal void FlushDestroyed()
    {
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.Scene != this) return;
        // Deactivate the whole subtree first (deactivation callbacks), then the destruction callbacks.
        obj.RefreshActive(false);
        CallDestroyed(obj);
        if (obj.Transform.Parent != null) obj.Transform.DetachForDestroy();
        else roots.Remove(obj);
        Sever(obj);
    }

    /// <summary>
    /// Cuts the parent and child links inside a destroyed hierarchy, so that something still holding one destroyed
    /// object (a record that outlives its level) keeps only that object alive, not its whole former scene.
    /// </summary>
    private static void Sever(SceneObject obj)
    {
        var t = obj.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--) Sever(t.GetChild(i).SceneObject);
        t.SeverForDestroy();
    }

    private void CallDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.MarkDestroyed();
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c.IsCreated) c.CallDestroyed();
        }
        foreach (var child in obj.Transform.Children) CallDestroyed(child.SceneObject);
        obj.SetScene(null);
        ObjectCount--;
    }

    /// <summary>Tears the whole scene down, with every callback, before the next one is built.</summary>
    internal void Unload()
    {
        foreach (var root in roots.Compact().ToArray()) Destroy(root);
        FlushDestroyed();
        startQueue.Clear();
        Physics.Dispose();
        IsUnloaded = true;
    }

    public override string ToString() => $"Scene '{Name}' #{BuildIndex}";
}
