using System;
using System.Collections.Generic;
using System.Reflection;

namespace Tollbridge.Engine.Animation;

/// <summary>A clip event bound to one method of one behaviour, made once so that firing it is a plain delegate call.</summary>
internal sealed class AnimationEventReceiver
{
    private const BindingFlags Lookup = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<(Type, string), (MethodInfo? Method, Type? Parameter)> Found = new();

    private readonly Behaviour _target;
    private readonly Action? _plain;
    private readonly Action<float>? _withFloat;
    private readonly Action<int>? _withInt;
    private readonly Action<string>? _withString;

    private AnimationEventReceiver(Behaviour target, Action? plain, Action<float>? withFloat, Action<int>? withInt, Action<string>? withString)
    {
        _target = target;
        _plain = plain;
        _withFloat = withFloat;
        _withInt = withInt;
        _withString = withString;
    }

    public bool IsAlive => !_target.IsDestroyed;

    /// <summary>The receiver for <paramref name="methodName"/> on <paramref name="target"/>, or null when it has no such method.</summary>
    public static AnimationEventReceiver? TryBind(Behaviour target, string methodName)
    {
        // The search is by type and name: done once for each pair, since every pooled copy of a
        // character binds the same methods when it first plays an event.
        var key = (target.GetType(), methodName);
        (MethodInfo? Method, Type? Parameter) entry;
        lock (Found)
        {
            if (!Found.TryGetValue(key, out entry))
            {
                var method = Find(key.Item1, methodName);
                var ps = method?.GetParameters();
                entry = (method, ps is { Length: 1 } ? ps[0].ParameterType : null);
                Found.Add(key, entry);
            }
        }

        var (found, p) = entry;
        if (found is null)
        {
            return null;
        }

        if (p is null)
        {
            return new AnimationEventReceiver(target, found.CreateDelegate<Action>(target), null, null, null);
        }

        if (p == typeof(float))
        {
            return new AnimationEventReceiver(target, null, found.CreateDelegate<Action<float>>(target), null, null);
        }

        return p == typeof(int)
            ? new AnimationEventReceiver(target, null, null, found.CreateDelegate<Action<int>>(target), null)
            : new AnimationEventReceiver(target, null, null, null, found.CreateDelegate<Action<string>>(target));
    }

    /// <summary>The method an event named <paramref name="methodName"/> calls on a <paramref name="targetType"/>, or null.</summary>
    private static MethodInfo? Find(Type targetType, string methodName)
    {
        MethodInfo? withFloat = null;
        MethodInfo? withInt = null;
        MethodInfo? withString = null;
        for (var type = targetType; type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(Lookup))
            {
                if (m.Name != methodName || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    // A method without parameters wins over overloads, as the nearest declaration does over base ones.
                    return m;
                }

                if (ps.Length != 1)
                {
                    continue;
                }

                var p = ps[0].ParameterType;
                if (p == typeof(float))
                {
                    withFloat ??= m;
                }
                else if (p == typeof(int))
                {
                    withInt ??= m;
                }
                else if (p == typeof(string))
                {
                    withString ??= m;
                }
            }
        }

        return withFloat ?? withInt ?? withString;
    }

    public void Invoke(AnimationEventDefinition e)
    {
        if (_plain is not null)
        {
            _plain();
        }
        else if (_withFloat is not null)
        {
            _withFloat(e.FloatParameter);
        }
        else if (_withInt is not null)
        {
            _withInt(e.IntParameter);
        }
        else
        {
            _withString?.Invoke(e.StringParameter);
        }
    }
}
