using Holdout.Engine.Core;

namespace Holdout.Engine.Animation;

/// <summary>
/// An animation controller: named bool and trigger parameters that a pose driver on the same object (such as
/// <see cref="CharacterPose"/>) reads. A trigger stays set until the driver takes it, so a trigger fired between
/// two frames is never missed; firing it again before then changes nothing.
/// </summary>
public sealed class Animator : Component
{
    // A character has a handful of parameters, set by name many times a frame across a horde: a short table searched
    // by reference first (the names are constants) is cheaper than hashing, and room for the usual few is made up
    // front, so a parameter used for the first time in the middle of a wave allocates nothing.
    private string[] names = new string[8];
    private bool[] values = new bool[8];
    private int[] fired = new int[8];
    private bool[] pending = new bool[8];
    private int count;

    // Kept beside the other per-frame fields, so a pose driver asking about triggers that nobody fired (nearly every
    // frame) does not have to search.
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

    public bool GetBool(string name) => IndexOf(name) is var i && i >= 0 && values[i];

    public void SetBool(string name, bool value)
    {
        var i = IndexOf(name);
        if (i < 0)
        {
            if (!value) return;
            i = Add(name);
        }
        else if (values[i] == value) return;
        values[i] = value;
        BoolVersion++;
    }

    /// <summary>Fires a trigger parameter.</summary>
    public void SetTrigger(string name)
    {
        var i = IndexOf(name);
        if (i < 0) i = Add(name);
        fired[i]++;
        if (!pending[i])
        {
            pending[i] = true;
            pendingCount++;
        }
    }

    /// <summary>Takes back a trigger that has not been acted on yet.</summary>
    public void ResetTrigger(string name) => ConsumeTrigger(name);

    /// <summary>Whether the trigger is set and not yet taken.</summary>
    public bool IsTriggerSet(string name) => pendingCount != 0 && IndexOf(name) is var i && i >= 0 && pending[i];

    /// <summary>For pose drivers: true once per firing, and clears it.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (pendingCount == 0) return false;
        var i = IndexOf(name);
        if (i < 0 || !pending[i]) return false;
        pending[i] = false;
        pendingCount--;
        return true;
    }

    /// <summary>How many times the trigger has fired.</summary>
    public int TriggerCount(string name) => IndexOf(name) is var i && i >= 0 ? fired[i] : 0;

    private int IndexOf(string name)
    {
        var n = count;
        var table = names;
        for (var i = 0; i < n; i++)
            if (ReferenceEquals(table[i], name)) return i;
        for (var i = 0; i < n; i++)
            if (string.Equals(table[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private int Add(string name)
    {
        if (count == names.Length)
        {
            var size = count * 2;
            Array.Resize(ref names, size);
            Array.Resize(ref values, size);
            Array.Resize(ref fired, size);
            Array.Resize(ref pending, size);
        }
        names[count] = name;
        return count++;
    }
}
