using System.Collections.Generic;

namespace Tollbridge.Engine;

/// <summary>
/// The components of one kind on active objects, in creation order: what a scene search for them would
/// find, kept as objects come and go, so the front end does not walk every pooled, inactive renderer or
/// canvas of a battle each frame to find the few hundred that are out. A component is in at most one
/// such list (the one for its own kind).
/// </summary>
/// <remarks>
/// Pooled bullets and characters come and go all through a fight, and putting each in its place at once
/// shifted half of a list of tens of thousands every time. Instead a component that leaves only loses
/// its mark and stays where it is, and a newcomer waits aside; the list is put in order in one pass
/// when it is next read, or when the waiting and the left outnumber the listed.
/// </remarks>
public sealed class ActiveComponents<T> where T : Component
{
    // A comparison, not a comparer: sorting through a comparer makes a new delegate every time.
    private static readonly System.Comparison<T> ByCreation = (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    private List<T> _items = new();
    private List<T> _spare = new();
    private readonly List<T> _pending = new();
    private int _left;
    private int _made;

    public int Count
    {
        get
        {
            Tidy();
            return _items.Count;
        }
    }

    public T this[int index]
    {
        get
        {
            Tidy();
            return _items[index];
        }
    }

    /// <summary>Copies the list into <paramref name="into"/> (its old contents are dropped).</summary>
    public void CopyTo(List<T> into)
    {
        System.ArgumentNullException.ThrowIfNull(into);
        Tidy();
        into.Clear();
        into.AddRange(_items);
    }

    internal void Add(T component)
    {
        if (component.ActiveListed)
        {
            return;
        }

        component.ActiveListed = true;
        if (component.ActivePlaced)
        {
            // Left and came back before the list was tidied: it is still in its place.
            _left--;
            return;
        }

        if (!component.ActivePending)
        {
            component.ActivePending = true;
            _pending.Add(component);
            TidyIfCrowded();
        }
    }

    internal void Remove(T component)
    {
        if (!component.ActiveListed)
        {
            return;
        }

        component.ActiveListed = false;
        if (component.ActivePlaced)
        {
            _left++;
            TidyIfCrowded();
        }
    }

    /// <summary>
    /// A component of this kind was made (most wait in pools): every list keeps room for all there are, so a
    /// fight whose crowd on screen peaks late grows none of them.
    /// </summary>
    internal void Made()
    {
        _made++;
        if (_items.Capacity < _made || _spare.Capacity < _made)
        {
            MakeRoom(2 * _made);
        }
    }

    internal void Gone() => _made = System.Math.Max(0, _made - 1);

    /// <summary>Gives back the room a bigger scene needed (and lets go of components that left).</summary>
    internal void Trim()
    {
        Tidy();
        _spare.Clear();
        var keep = System.Math.Max(64, 2 * System.Math.Max(_made, _items.Count));
        if (_items.Capacity > 2 * keep || _spare.Capacity > 2 * keep || _pending.Capacity > 2 * keep + 65)
        {
            _items.Capacity = System.Math.Max(keep, _items.Count);
            _spare.Capacity = keep;
            _pending.Capacity = System.Math.Max(keep + 65, _pending.Count);
        }
    }

    /// <summary>Room for <paramref name="room"/> in the ordered halves and among the newcomers (tidied away before they outnumber the listed).</summary>
    private void MakeRoom(int room)
    {
        if (_items.Capacity < room)
        {
            _items.Capacity = room;
        }

        if (_spare.Capacity < room)
        {
            _spare.Capacity = room;
        }

        if (_pending.Capacity < room + 65)
        {
            _pending.Capacity = room + 65;
        }
    }

    /// <summary>
    /// Nobody may read the list for a long time (a headless run never draws): tidying once the waiting and
    /// the left outnumber the listed keeps the lists from holding on to more than twice what is out, and
    /// costs each coming and going a constant share of one pass.
    /// </summary>
    private void TidyIfCrowded()
    {
        if (_pending.Count + _left > (_items.Count - _left) + 64)
        {
            Tidy();
        }
    }

    /// <summary>Merges the newcomers, in creation order, into the listed, dropping those that left.</summary>
    private void Tidy()
    {
        if (_pending.Count == 0 && _left == 0)
        {
            return;
        }

        if (_pending.Count > 1)
        {
            _pending.Sort(ByCreation);
        }

        var merged = _spare;
        merged.Clear();
        var need = _items.Count - _left + _pending.Count;
        if (merged.Capacity < need)
        {
            MakeRoom(System.Math.Max(2 * need, 64));
        }

        var a = 0;
        var b = 0;
        while (a < _items.Count || b < _pending.Count)
        {
            if (b >= _pending.Count || (a < _items.Count && _items[a].InstanceId < _pending[b].InstanceId))
            {
                var c = _items[a++];
                if (c.ActiveListed)
                {
                    merged.Add(c);
                }
                else
                {
                    c.ActivePlaced = false;
                }
            }
            else
            {
                var c = _pending[b++];
                c.ActivePending = false;
                if (c.ActiveListed)
                {
                    c.ActivePlaced = true;
                    merged.Add(c);
                }
            }
        }

        _spare = _items;
        _spare.Clear();
        _items = merged;
        _pending.Clear();
        _left = 0;
    }
}
