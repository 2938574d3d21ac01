using System;
using System.Collections.Generic;

namespace Tollbridge.Engine.Services;

/// <summary>The outside services of a run, looked up by interface.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void NotifyPause(bool paused)
    {
        _ = paused;
    }
}
