using System;
using System.Buffers;
using System.Collections.Generic;

namespace Tollbridge.Game.Core;

/// <summary>
/// The listeners of an event with many subscribers that come and go during play (every companion of a
/// squad on every enemy, say): adding or removing one allocates nothing once the list has grown, where a
/// multicast delegate builds a new invocation list on every change. Listeners are called in subscription
/// order over a snapshot, so a listener that unsubscribes itself or another during a raise changes only
/// the next raise, as with a delegate; removing drops the last subscription of that listener.
/// </summary>
public sealed class ListenerList<T>
{
    private readonly List<Action<T>> _listeners = new();

    // Each listener's target beside it: two equal delegates have the same target, so a removal compares
    // only the listeners of the right target in full, instead of fetching every listener to ask it.
    private readonly List<object?> _targets = new();

    public int Count => _listeners.Count;

    /// <summary>Room for <paramref name="listeners"/> at once, so that subscribing up to there never grows the list.</summary>
    public void EnsureCapacity(int listeners)
    {
        if (listeners > 0)
        {
            _listeners.EnsureCapacity(listeners);
            _targets.EnsureCapacity(listeners);
        }
    }

    public void Add(Action<T>? listener)
    {
        if (listener is not null)
        {
            _listeners.Add(listener);
            _targets.Add(listener.Target);
        }
    }

    public void Remove(Action<T>? listener)
    {
        if (listener is null)
        {
            return;
        }

        var target = listener.Target;
        for (var i = _listeners.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_targets[i], target) && _listeners[i].Equals(listener))
            {
                _listeners.RemoveAt(i);
                _targets.RemoveAt(i);
                return;
            }
        }
    }

    public void Invoke(T argument)
    {
        var count = _listeners.Count;
        if (count == 0)
        {
            return;
        }

        // A rented snapshot: the pool hands the same arrays back once warm.
        var snapshot = ArrayPool<Action<T>>.Shared.Rent(count);
        _listeners.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i](argument);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action<T>>.Shared.Return(snapshot);
        }
    }
}
