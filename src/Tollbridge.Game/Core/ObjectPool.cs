using System;
using System.Collections.Generic;
using Tollbridge.Engine;

namespace Tollbridge.Game.Core;

/// <summary>
/// Clones of one template, reused instead of destroyed. An entry is free while its object is inactive in
/// the hierarchy: take one, activate it, and deactivate it to hand it back. The pool never shrinks. A
/// clone's parts that are <see cref="IPreparedInPool"/> are prepared as it is made, so that handing it out
/// for the first time allocates no more than any later hand-out.
/// </summary>
public sealed class ObjectPool<T> where T : Component
{
    private readonly List<T> _pool = new();
    private readonly List<IPreparedInPool> _preparing = new();
    private readonly T _original;
    private readonly Transform? _parent;

    public ObjectPool(T original, Transform? parent, int size)
    {
        ArgumentNullException.ThrowIfNull(original);
        _original = original;
        _parent = parent;
        GrowPool(size);
    }

    /// <summary>Every entry ever made, in creation order.</summary>
    public IReadOnlyList<T> Pool => _pool;

    /// <summary>The first free entry, still inactive; grows by one when all are taken.</summary>
    public T GetFromPool()
    {
        // From the front every time, so low entries are reused first.
        for (var i = 0; i < _pool.Count; i++)
        {
            var entry = _pool[i];
            if (!entry.IsDestroyed && !entry.Owner.ActiveInHierarchy)
            {
                return entry;
            }
        }

        GrowPool(1);
        return _pool[^1];
    }

    public int GetActiveCount()
    {
        var count = 0;
        for (var i = 0; i < _pool.Count; i++)
        {
            if (_pool[i].Owner.ActiveInHierarchy)
            {
                count++;
            }
        }

        return count;
    }

    public List<T> GetActive()
    {
        var active = new List<T>();
        for (var i = 0; i < _pool.Count; i++)
        {
            if (_pool[i].Owner.ActiveInHierarchy)
            {
                active.Add(_pool[i]);
            }
        }

        return active;
    }

    /// <summary>Destroys every entry's object (at the end of the frame); the pool is spent afterwards.</summary>
    public void DestroyAll()
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            if (_pool[i].IsAlive())
            {
                _pool[i].Owner.Destroy();
            }
        }
    }

    private void GrowPool(int size)
    {
        var world = _original.Owner.World;
        for (var i = 0; i < size; i++)
        {
            var clone = world.Instantiate(_original, _parent);
            clone.Owner.SetActive(false);
            _preparing.Clear();
            clone.Owner.GetComponentsInChildren(_preparing, includeInactive: true);
            for (var p = 0; p < _preparing.Count; p++)
            {
                _preparing[p].PrepareInPool();
            }

            _preparing.Clear();

            _pool.Add(clone);
        }
    }
}
