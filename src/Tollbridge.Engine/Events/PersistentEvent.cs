using System;

namespace Tollbridge.Engine.Events;

/// <summary>
/// A listener list that removes by (target, method) and raises a snapshot: a listener removed during a
/// raise does not stop the others, and is gone from the next raise. Raising allocates nothing.
/// </summary>
public sealed class PersistentEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        Array.Copy(_listeners, next, _listeners.Length);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last listener with the same target and method; absent listeners are ignored.</summary>
    public void RemoveListener(Action listener)
    {
        var i = PersistentEventHelpers.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = PersistentEventHelpers.Without(_listeners, i);
        }
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i]();
        }
    }
}
