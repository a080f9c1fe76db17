using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Routines;

namespace Holdout.Game;

/// <summary>
/// Reuses scene objects instead of creating and destroying them. One container per template, found by the
/// template's name; a container with no free copy makes one more. Objects the pool does not know are destroyed.
/// </summary>
public sealed class Pool : Component
{
    /// <summary>One container per template; containers set in the scene are filled before the first frame.</summary>
    public List<PoolContainer> objects = new();

    public static Pool inst = null!;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    // Timers made ahead for the copies handed back later: every shot, hit and kill returns its effects on one, and a
    // big fight keeps a few hundred waiting at once.
    private const int ReturnTimersAhead = 256;

    protected override void BeforeFirstFrame()
    {
        World.Scheduler.Reserve(ReturnTimersAhead);
        SpawnObjectsOnStart();
        SettleHeap();
    }

    /// <summary>
    /// Compacts the heap once the level and its copies are made: they are old objects before play begins, so the
    /// collector's first pauses in play do not have them all to move (a frame of 10 to 30 ms in the first seconds).
    /// Each collection moves what lives one generation up: twice brings it to the oldest.
    /// </summary>
    public static void SettleHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    public static SceneObject Spawn(ObjectTemplate objectToSpawn, Vector3 position, Quaternion rotation) =>
        Live.SpawnObject(objectToSpawn, position, rotation, null);

    public static SceneObject Spawn(ObjectTemplate objectToSpawn, Vector3 position, Quaternion rotation, SceneObject? parent) =>
        Live.SpawnObject(objectToSpawn, position, rotation, parent);

    /// <summary>Returns a copy to its container at once; an object no container names is destroyed for good.</summary>
    public static new void Destroy(SceneObject objectToDestroy)
    {
        var pool = inst;
        if (pool == null || pool.SceneObject.Scene == null || pool.SceneObject.Scene.IsUnloaded)
        {
            SceneObject.Destroy(objectToDestroy);
            return;
        }
        pool.Return(objectToDestroy);
    }

    /// <summary>
    /// Returns the object after a delay. The wait runs on the pool, so it completes even if the object is deactivated
    /// meanwhile. It is <see cref="DestroyDelay"/> run as an engine timer, which allocates nothing: every shot,
    /// hit and kill hands its effects back this way.
    /// </summary>
    public static new void Destroy(SceneObject objectToDestroy, float time) => Live.StartTimer(time, ReturnLater, objectToDestroy);

    private static readonly Action<object?> ReturnLater = obj => Destroy((SceneObject)obj!);

    private static Pool Live => inst ?? throw new InvalidOperationException("This scene has no Pool: add one before spawning pooled objects.");

    public SceneObject SpawnObject(ObjectTemplate objectToSpawn, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var container = FindContainer(objectToSpawn.Name);
        SceneObject copy;
        if (container != null)
        {
            copy = TakeFree(container) ?? CreateCopy(container, position, rotation);
            Unlist(container, copy);
            Place(copy, position, rotation, parent);
            copy.SetActive(true);
        }
        else
        {
            container = CreateNewPoolContainer(objectToSpawn);
            copy = CreateCopy(container, position, rotation);
            Unlist(container, copy);
            // Keeps the template's active state: templates are stored active.
            Place(copy, position, rotation, parent);
        }
        return copy;
    }

    public SceneObject InstantiateNewObjectToPool(PoolContainer container) => Register(container, Scene.Instantiate(container.objPrefab));

    // A copy made for a hand-out is built where it is going, so its creation callbacks (a sound, a burst of
    // particles) already happen in the right place rather than at the origin.
    private SceneObject CreateCopy(PoolContainer container, Vector3 position, Quaternion rotation) =>
        Register(container, Scene.Instantiate(container.objPrefab, position, rotation));

    private int copiesMade;

    private SceneObject Register(PoolContainer container, SceneObject copy)
    {
        container.allInstances.Add(copy);
        // Its activation callback may have returned it already; it is listed as free once either way.
        if (container.free.Add(copy)) container.usableInstances.Add(copy);
        copy.Name = container.objPrefab.Name;
        // A creation callback may already have returned or destroyed it.
        if (!copy.IsDestroyed)
        {
            copy.Transform.SetParent(Transform, keepWorldPose: true);
            // Every copy may be out at once: the look-up by name and the scene's roots have room for them all.
            Scene.ReserveNames(copy, container.allInstances.Count);
            Scene.ReserveRoots(++copiesMade);
            Scene.ReserveRoom(copy);
        }
        return copy;
    }

    public PoolContainer CreateNewPoolContainer(ObjectTemplate objectToSpawn)
    {
        var container = new PoolContainer(objectToSpawn);
        objects.Add(container);
        return container;
    }

    public void SpawnSetOfPoolObjects(ObjectTemplate objectToSpawn, int amount)
    {
        var container = FindContainer(objectToSpawn.Name) ?? CreateNewPoolContainer(objectToSpawn);
        for (var i = 0; i < amount; i++) InstantiateNewObjectToPool(container).SetActive(false);
    }

    public void SpawnObjectsOnStart()
    {
        for (var c = 0; c < objects.Count; c++)
        {
            var container = objects[c];
            for (var i = 0; i < container.instancesToCreate; i++) InstantiateNewObjectToPool(container).SetActive(false);
        }
    }

    public IEnumerator DestroyDelay(SceneObject objectToDestroy, float time)
    {
        yield return Wait.Seconds(time);
        Destroy(objectToDestroy);
    }

    /// <summary>The first container whose template has this exact name.</summary>
    public PoolContainer? FindContainer(string name)
    {
        for (var i = 0; i < objects.Count; i++)
            if (string.Equals(objects[i].objPrefab.Name, name, StringComparison.Ordinal)) return objects[i];
        return null;
    }

    private void Return(SceneObject obj)
    {
        var container = FindContainer(obj.Name);
        if (container == null)
        {
            SceneObject.Destroy(obj);
            return;
        }
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, keepWorldPose: true);
        // A copy that is already free stays listed once, so it can never be handed out twice.
        if (container.free.Add(obj)) container.usableInstances.Add(obj);
    }

    /// <summary>The oldest free copy still alive; copies destroyed behind the pool's back are dropped from the free list.</summary>
    private static SceneObject? TakeFree(PoolContainer container)
    {
        var usable = container.usableInstances;
        while (usable.Count > 0)
        {
            var first = usable[0];
            if (!first.IsDestroyed && first.Scene != null) return first;
            usable.RemoveAt(0);
            container.free.Remove(first);
        }
        return null;
    }

    private static void Unlist(PoolContainer container, SceneObject copy)
    {
        container.usableInstances.Remove(copy);
        container.free.Remove(copy);
    }

    private void Place(SceneObject copy, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var t = copy.Transform;
        t.Position = position;
        t.Rotation = rotation;
        t.SetParent(parent?.Transform, keepWorldPose: true);
    }
}
