using Holdout.Engine.Core;

namespace Holdout.Engine.Scenes;

/// <summary>
/// The components that take part in one per-frame call. Removal leaves a hole (O(1), safe while walking);
/// holes are squeezed out between walks. Components added during a walk are called from the next walk on.
/// </summary>
internal sealed class ComponentPhaseList
{
    private readonly int phase;
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    private int walking;

    public ComponentPhaseList(int phase) => this.phase = phase;

    public int Count => count - holes;

    /// <summary>Room before the list has to grow.</summary>
    internal int Capacity => items.Length;

    private int room;

    /// <summary>Room for <paramref name="more"/> components beyond what was asked for before, made now rather than when they come live.</summary>
    public void Reserve(int more)
    {
        if (more <= 0) return;
        room += more;
        if (items.Length < room) Array.Resize(ref items, Math.Max(room, items.Length * 2));
    }

    public void Add(Component c)
    {
        if (c.PhaseSlots[phase] >= 0) return;
        if (count == items.Length)
        {
            // Pooled objects leave holes and come back at the end: squeeze those out before growing, so churn
            // alone never grows the list. Not while walking: the walk's indices must stay put.
            if (walking == 0 && holes > 0) Compact();
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        }
        c.PhaseSlots[phase] = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        var slot = c.PhaseSlots[phase];
        if (slot < 0) return;
        items[slot] = null;
        c.PhaseSlots[phase] = -1;
        holes++;
    }

    /// <summary>Calls every live component; with <paramref name="pausedOnly"/>, only those that run while the game is paused.</summary>
    public void Walk(Action<Component> call, bool pausedOnly = false)
    {
        walking++;
        try
        {
            var n = count;
            for (var i = 0; i < n; i++)
            {
                var c = items[i];
                if (c != null && c.IsLive && (!pausedOnly || c.RunsWhilePaused)) call(c);
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0 && holes > 0 && holes * 4 >= count) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            c.PhaseSlots[phase] = w;
            items[w++] = c;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
