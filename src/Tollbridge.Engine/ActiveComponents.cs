using System.Collections.Generic;

namespace Tollbridge.Engine;

/// <summary>
/// The components of one kind on active objects, in creation order: what a scene search for them would
/// find, kept as objects come and go, so the front end does not walk every pooled, inactive renderer or
/// canvas of a battle each frame to find the few hundred that are out. A component is in at most one
/// such list (the one for its own kind).
/// </summary>
public sealed class ActiveComponents<T> where T : Component
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>Copies the list into <paramref name="into"/> (its old contents are dropped).</summary>
    public void CopyTo(List<T> into)
    {
        System.ArgumentNullException.ThrowIfNull(into);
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
        var id = component.InstanceId;
        if (_items.Count == 0 || _items[^1].InstanceId < id)
        {
            _items.Add(component);
            return;
        }

        _items.Insert(Find(id), component);
    }

    internal void Remove(T component)
    {
        if (!component.ActiveListed)
        {
            return;
        }

        component.ActiveListed = false;
        var at = Find(component.InstanceId);
        if (at < _items.Count && _items[at] == component)
        {
            _items.RemoveAt(at);
        }
    }

    /// <summary>Gives back the room a bigger scene needed.</summary>
    internal void Trim()
    {
        if (_items.Capacity > 64 && _items.Count < _items.Capacity / 4)
        {
            _items.Capacity = System.Math.Max(64, _items.Count * 2);
        }
    }

    /// <summary>The first place whose component is not older than <paramref name="id"/>.</summary>
    private int Find(long id)
    {
        var lo = 0;
        var hi = _items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_items[mid].InstanceId < id)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
