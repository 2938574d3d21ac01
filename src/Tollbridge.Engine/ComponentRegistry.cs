using System;
using System.Collections.Concurrent;
using System.Collections.Generic;

namespace Tollbridge.Engine;

/// <summary>
/// Every live component of the world's scenes, listed under its own type, its base classes and its
/// interfaces, each list in creation order. Scene-wide searches read one list instead of walking objects.
/// A destroyed component is only counted out when it goes: it stays in its lists, where every search
/// already passes over destroyed components, until they are mostly dead and are swept in one pass, so
/// unloading a scene of thousands of components costs a pass per list instead of a shift per component.
/// </summary>
internal sealed class ComponentRegistry
{
    /// <summary>Dead entries a list may hold before it is swept, whatever its size.</summary>
    private const int SweepFloor = 32;

    private static readonly ConcurrentDictionary<Type, Type[]> KeyCache = new();
    private static readonly Func<Type, Type[]> MakeKeys = NewKeys;
    private static readonly Predicate<Component> IsGone = c => c.IsDestroyed;
    private readonly Dictionary<Type, Bucket> _byType = new();

    public void Add(Component component)
    {
        var keys = KeysOf(component.GetType());
        for (var i = 0; i < keys.Length; i++)
        {
            if (!_byType.TryGetValue(keys[i], out var bucket))
            {
                bucket = new Bucket();
                _byType.Add(keys[i], bucket);
            }

            InsertInOrder(bucket.Items, component);
        }
    }

    /// <summary>Counts out a component that has just been destroyed (its <c>IsDestroyed</c> is already set).</summary>
    public void Remove(Component component)
    {
        var keys = KeysOf(component.GetType());
        for (var i = 0; i < keys.Length; i++)
        {
            if (!_byType.TryGetValue(keys[i], out var bucket))
            {
                continue;
            }

            if (!component.IsDestroyed)
            {
                var at = IndexOf(bucket.Items, component);
                if (at >= 0)
                {
                    bucket.Items.RemoveAt(at);
                }

                continue;
            }

            bucket.Dead++;
            if (bucket.Dead >= SweepFloor && bucket.Dead * 2 >= bucket.Items.Count)
            {
                Sweep(bucket);
            }
        }
    }

    /// <summary>The components listed under a type, destroyed ones among them: callers skip those.</summary>
    public List<Component>? ListOf(Type type) => _byType.TryGetValue(type, out var bucket) ? bucket.Items : null;

    /// <summary>How many components listed under a type are not destroyed.</summary>
    public int CountOf(Type type) => _byType.TryGetValue(type, out var bucket) ? bucket.Items.Count - bucket.Dead : 0;

    /// <summary>
    /// Gives back what a bigger scene left behind: the dead go, a list no live component is under goes,
    /// and the rest shrink to what they hold, so a run does not keep its largest level's size for good.
    /// </summary>
    public void Trim()
    {
        List<Type>? empty = null;
        foreach (var (type, bucket) in _byType)
        {
            Sweep(bucket);
            if (bucket.Items.Count == 0)
            {
                (empty ??= new List<Type>()).Add(type);
            }
            else
            {
                bucket.Items.TrimExcess();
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

    private static void Sweep(Bucket bucket)
    {
        if (bucket.Dead > 0)
        {
            bucket.Items.RemoveAll(IsGone);
            bucket.Dead = 0;
        }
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

    /// <summary>A type's keys, read without a lock: every add and remove of every component asks.</summary>
    private static Type[] KeysOf(Type type) => KeyCache.GetOrAdd(type, MakeKeys);

    private static Type[] NewKeys(Type type)
    {
        var list = new List<Type>();
        for (var t = type; t is not null && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            list.Add(t);
        }

        list.AddRange(type.GetInterfaces());
        return list.ToArray();
    }

    private sealed class Bucket
    {
        public readonly List<Component> Items = new();

        /// <summary>Destroyed components still in <see cref="Items"/>.</summary>
        public int Dead;
    }
}
