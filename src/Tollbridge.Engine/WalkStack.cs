using System;
using System.Collections.Generic;

namespace Tollbridge.Engine;

/// <summary>
/// Copies of lists that a walk must not see change under it (an object's components and children while
/// activation hooks run), kept on one stack: a walk pushes its copy, hooks that start walks of their own
/// push above it, and each walk pops its slice as it ends. Pooled objects come and go many times a frame
/// in a busy level; this way none of them rents or allocates anything.
/// </summary>
internal sealed class WalkStack<T> where T : class
{
    private T[] _items = new T[64];
    private int _top;

    /// <summary>Copies <paramref name="list"/> on top; the index of its first item.</summary>
    public int Push(List<T> list)
    {
        var start = _top;
        var end = start + list.Count;
        if (end > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(end, _items.Length * 2));
        }

        list.CopyTo(_items, start);
        _top = end;
        return start;
    }

    /// <summary>Read through the stack each time: a walk pushed above may have grown it.</summary>
    public T this[int index] => _items[index];

    /// <summary>Drops everything from <paramref name="start"/> up, so the stack keeps nothing alive.</summary>
    public void Pop(int start)
    {
        Array.Clear(_items, start, _top - start);
        _top = start;
    }
}
