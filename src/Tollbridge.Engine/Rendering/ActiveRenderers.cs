using System.Collections.Generic;

namespace Tollbridge.Engine.Rendering;

/// <summary>
/// The mesh renderers on active objects, in creation order: what a scene search for them would find,
/// kept as objects come and go, so the front end does not walk every pooled, inactive renderer of a
/// battle each frame to find the few hundred that are out.
/// </summary>
public sealed class ActiveRenderers
{
    private readonly List<MeshRenderer> _items = new();

    public int Count => _items.Count;

    public MeshRenderer this[int index] => _items[index];

    /// <summary>Copies the list into <paramref name="into"/> (its old contents are dropped).</summary>
    public void CopyTo(List<MeshRenderer> into)
    {
        System.ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(_items);
    }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.ActiveListed)
        {
            return;
        }

        renderer.ActiveListed = true;
        var id = renderer.InstanceId;
        if (_items.Count == 0 || _items[^1].InstanceId < id)
        {
            _items.Add(renderer);
            return;
        }

        _items.Insert(Find(id), renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (!renderer.ActiveListed)
        {
            return;
        }

        renderer.ActiveListed = false;
        var at = Find(renderer.InstanceId);
        if (at < _items.Count && _items[at] == renderer)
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

    /// <summary>The first place whose renderer is not older than <paramref name="id"/>.</summary>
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
