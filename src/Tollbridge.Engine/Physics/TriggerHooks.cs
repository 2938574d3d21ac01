using System;
using System.Collections.Generic;
using System.Reflection;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// Which behaviour types override a trigger callback. Only those are told of contacts, and a pair of
/// colliders with none on either side is not tracked at all: in a battle most touching triggers (the
/// price tags of a squad standing together) have nobody listening.
/// </summary>
internal static class TriggerHooks
{
    private static readonly Dictionary<Type, bool> Cache = new();

    public static bool Listens(Behaviour behaviour)
    {
        if (behaviour.TriggerHooks >= 0)
        {
            return behaviour.TriggerHooks != 0;
        }

        var listens = Listens(behaviour.GetType());
        behaviour.TriggerHooks = listens ? 1 : 0;
        return listens;
    }

    private static bool Listens(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var listens))
            {
                listens = Overrides(type, nameof(Behaviour.OnTriggerEnter))
                    || Overrides(type, nameof(Behaviour.OnTriggerStay))
                    || Overrides(type, nameof(Behaviour.OnTriggerExit));
                Cache.Add(type, listens);
            }

            return listens;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [typeof(Collider)], null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
