using System;
using System.Collections.Generic;

namespace Tollbridge.Engine;

/// <summary>
/// Every live component of the world's scenes, listed under its own type, its base classes and its
/// interfaces, each list in creation order. Scene-wide searches read one list instead of walking objects.
/// </summary>
internal sealed class ComponentRegistry
{
    private static readonly Dictionary<Type, Type[]> KeyCache = new();
    private readonly Dictionary<Type, List<Component>> _byType = new();

    public void Add(Component component)
    {
        var keys = KeysOf(component.GetType());
        for (var i = 0; i < keys.Length; i++)
        {
            if (!_byType.TryGetValue(keys[i], out var list))
            {
                list = new List<Component>();
                _byType.Add(keys[i], list);
            }

            InsertInOrder(list, component);
        }
    }

    public void Remove(Component component)
    {
        var keys = KeysOf(component.GetType());
        for (var i = 0; i < keys.Length; i++)
        {
            if (_byType.TryGetValue(keys[i], out var list))
            {
                var at = IndexOf(list, component);
                if (at >= 0)
                {
                    list.RemoveAt(at);
                }
            }
        }
    }

    public List<Component>? ListOf(Type type) => _byType.TryGetValue(type, out var list) ? list : null;

    /// <summary>
    /// Gives back what a bigger scene left behind: a list no live component is under goes, and the rest
    /// shrink to what they hold, so a run does not keep its largest level's size for good.
    /// </summary>
    public void Trim()
    {
        List<Type>? empty = null;
        foreach (var (type, list) in _byType)
        {
            if (list.Count == 0)
            {
                (empty ??= new List<Type>()).Add(type);
            }
            else
            {
                list.TrimExcess();
            }
        }

        if (empty is not null)
        {
            foreach (var type in empty)
            {
                _byType.Remove(type);
            }
        }

        _byType.TrimExcess();
    }

    private static void InsertInOrder(List<Component> list, Component c)
    {
        if (list.Count == 0 || list[list.Count - 1].InstanceId < c.InstanceId)
        {
            list.Add(c);
            return;
        }

        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (list[mid].InstanceId < c.InstanceId)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        if (lo < list.Count && list[lo] == c)
        {
            return;
        }

        list.Insert(lo, c);
    }

    private static int IndexOf(List<Component> list, Component c)
    {
        var lo = 0;
        var hi = list.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var id = list[mid].InstanceId;
            if (id == c.InstanceId)
            {
                return mid;
            }

            if (id < c.InstanceId)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return -1;
    }

    private static Type[] KeysOf(Type type)
    {
        lock (KeyCache)
        {
            if (KeyCache.TryGetValue(type, out var keys))
            {
                return keys;
            }

            var list = new List<Type>();
            for (var t = type; t is not null && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                list.Add(t);
            }

            list.AddRange(type.GetInterfaces());
            keys = list.ToArray();
            KeyCache.Add(type, keys);
            return keys;
        }
    }
}
