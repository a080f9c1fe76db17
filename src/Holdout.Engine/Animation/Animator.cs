using Holdout.Engine.Core;

namespace Holdout.Engine.Animation;

/// <summary>An animation controller with named bool and trigger parameters.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new();
    private readonly Dictionary<string, int> triggers = new();

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value) => bools[name] = value;

    /// <summary>Fires a trigger parameter.</summary>
    public void SetTrigger(string name) => triggers[name] = TriggerCount(name) + 1;

    /// <summary>How many times the trigger has fired.</summary>
    public int TriggerCount(string name) => triggers.TryGetValue(name, out var n) ? n : 0;
}
