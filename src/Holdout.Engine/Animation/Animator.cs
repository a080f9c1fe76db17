using System.Runtime.InteropServices;
using Holdout.Engine.Core;

namespace Holdout.Engine.Animation;

/// <summary>
/// An animation controller: named bool and trigger parameters that a pose driver on the same object (such as
/// <see cref="CharacterPose"/>) reads. A trigger stays set until the driver takes it, so a trigger fired between
/// two frames is never missed; firing it again before then changes nothing.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new();
    private readonly Dictionary<string, int> triggers = new();
    private readonly HashSet<string> pending = new();

    // Kept beside the other per-frame fields, so a pose driver asking about triggers that nobody fired (nearly every
    // frame) does not have to visit the set.
    private int pendingCount;

    /// <summary>Playback speed of the poses, 1 = normal.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// How fast the character goes over the ground, in units a second, for a pose driver whose stride follows it;
    /// 0 says nothing about it.
    /// </summary>
    public float GroundSpeed { get; set; }

    /// <summary>Moves on whenever a bool changes its value, so a pose driver reads the bools only after a change.</summary>
    public int BoolVersion { get; private set; }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(bools, name, out var existed);
        if (existed && slot == value) return;
        slot = value;
        if (existed || value) BoolVersion++;
    }

    /// <summary>Fires a trigger parameter.</summary>
    public void SetTrigger(string name)
    {
        triggers[name] = TriggerCount(name) + 1;
        pending.Add(name);
        pendingCount = pending.Count;
    }

    /// <summary>Takes back a trigger that has not been acted on yet.</summary>
    public void ResetTrigger(string name)
    {
        if (pendingCount != 0 && pending.Remove(name)) pendingCount = pending.Count;
    }

    /// <summary>Whether the trigger is set and not yet taken.</summary>
    public bool IsTriggerSet(string name) => pending.Contains(name);

    /// <summary>For pose drivers: true once per firing, and clears it.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (pendingCount == 0 || !pending.Remove(name)) return false;
        pendingCount = pending.Count;
        return true;
    }

    /// <summary>How many times the trigger has fired.</summary>
    public int TriggerCount(string name) => triggers.TryGetValue(name, out var n) ? n : 0;
}
