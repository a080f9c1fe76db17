namespace Holdout.Engine.UI;

/// <summary>A widget's list of actions, replaceable at run time (a button's click, a slider's change).</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new(1);

    public int ListenerCount => listeners.Count;

    public void AddListener(Action action) => listeners.Add(action);

    public void RemoveListener(Action action) => listeners.Remove(action);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every action in the order added. An action may replace the list; the call goes to the list as it was.</summary>
    public void Invoke()
    {
        var n = listeners.Count;
        if (n == 1) { listeners[0](); return; }
        if (n == 0) return;
        var copy = listeners.ToArray();
        foreach (var a in copy) a();
    }
}

/// <summary>A widget's actions that take a value (a slider's new value).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new(1);

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> action) => listeners.Add(action);

    public void RemoveListener(Action<T> action) => listeners.Remove(action);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var n = listeners.Count;
        if (n == 1) { listeners[0](value); return; }
        if (n == 0) return;
        var copy = listeners.ToArray();
        foreach (var a in copy) a(value);
    }
}
