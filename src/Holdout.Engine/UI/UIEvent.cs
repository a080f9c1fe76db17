namespace Holdout.Engine.UI;

/// <summary>
/// A list of actions run in order by <see cref="Invoke"/>. Actions added or removed while it runs (a click action
/// that replaces its own button's actions) take effect from the next invocation.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = [];
    private int snapshotCount;
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add(action);
        dirty = true;
    }

    public void RemoveListener(Action action)
    {
        if (listeners.Remove(action)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty) Snapshot();
        var copy = snapshot;
        var n = snapshotCount;
        for (var i = 0; i < n; i++) copy[i]();
    }

    private void Snapshot()
    {
        // A fresh array, so an invocation in progress keeps walking the one it started with.
        snapshot = listeners.ToArray();
        snapshotCount = snapshot.Length;
        dirty = false;
    }
}

/// <summary>A list of actions that take one argument; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add(action);
        dirty = true;
    }

    public void RemoveListener(Action<T> action)
    {
        if (listeners.Remove(action)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        var copy = snapshot;
        for (var i = 0; i < copy.Length; i++) copy[i](value);
    }
}
