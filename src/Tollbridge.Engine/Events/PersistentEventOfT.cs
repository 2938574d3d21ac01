/*
 * Holds listeners in an array that adding and removing replace rather than modify, so a raise
 * under way keeps walking the array it began with.
 */
using System;

namespace Tollbridge.Engine.Events;

/// <summary>The one-argument form of <see cref="PersistentEvent"/>.</summary>
public sealed class PersistentEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        Array.Copy(_listeners, next, _listeners.Length);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        // A null or absent listener gives -1 and leaves the array as it is.
        var i = PersistentEventHelpers.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = PersistentEventHelpers.Without(_listeners, i);
        }
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        // Listeners run in the order added; an exception from one skips the rest and reaches the
        // caller.
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](value);
        }
    }
}
