using System;
using System.Reflection;

namespace Tollbridge.Engine.Animation;

/// <summary>A clip event bound to one method of one behaviour, made once so that firing it is a plain delegate call.</summary>
internal sealed class AnimationEventReceiver
{
    private const BindingFlags Lookup = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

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
        MethodInfo? withFloat = null;
        MethodInfo? withInt = null;
        MethodInfo? withString = null;
        for (var type = target.GetType(); type is not null && type != typeof(Behaviour); type = type.BaseType)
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
                    return new AnimationEventReceiver(target, m.CreateDelegate<Action>(target), null, null, null);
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

        if (withFloat is not null)
        {
            return new AnimationEventReceiver(target, null, withFloat.CreateDelegate<Action<float>>(target), null, null);
        }

        if (withInt is not null)
        {
            return new AnimationEventReceiver(target, null, null, withInt.CreateDelegate<Action<int>>(target), null);
        }

        return withString is not null
            ? new AnimationEventReceiver(target, null, null, null, withString.CreateDelegate<Action<string>>(target))
            : null;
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
