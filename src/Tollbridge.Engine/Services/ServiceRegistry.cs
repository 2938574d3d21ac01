using System;
using System.Collections.Generic;

namespace Tollbridge.Engine.Services;

/// <summary>
/// The outside services of a run, looked up by interface. Game code asks and skips the step when a
/// service is missing (tests run without any).
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<object> _distinct = new();

    public void Set<T>(T service) where T : class
    {
        _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));
        RebuildDistinct();
    }

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Remove<T>() where T : class
    {
        var removed = _services.Remove(typeof(T));
        if (removed)
        {
            RebuildDistinct();
        }

        return removed;
    }

    /// <summary>Sends what buffered services hold (analytics), as before quitting.</summary>
    public void Flush()
    {
        for (var i = 0; i < _distinct.Count; i++)
        {
            if (_distinct[i] is IAnalyticsService analytics)
            {
                analytics.Flush();
            }
        }
    }

    /// <summary>Flushes, then releases every service that holds on to something (the ads service's frame hook).</summary>
    public void Shutdown()
    {
        Flush();
        for (var i = 0; i < _distinct.Count; i++)
        {
            (_distinct[i] as IDisposable)?.Dispose();
        }

        _services.Clear();
        _distinct.Clear();
    }

    internal void NotifyPause(bool paused)
    {
        for (var i = 0; i < _distinct.Count; i++)
        {
            if (_distinct[i] is IApplicationPauseAware aware)
            {
                aware.OnApplicationPause(paused);
            }
        }
    }

    // One service is often listed under several interfaces (ads and their overlay); tell each instance once.
    private void RebuildDistinct()
    {
        _distinct.Clear();
        foreach (var s in _services.Values)
        {
            var seen = false;
            for (var i = 0; i < _distinct.Count; i++)
            {
                if (ReferenceEquals(_distinct[i], s))
                {
                    seen = true;
                    break;
                }
            }

            if (!seen)
            {
                _distinct.Add(s);
            }
        }
    }
}
