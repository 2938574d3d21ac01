using System.Collections.Generic;

namespace Tollbridge.Engine.Services;

/// <summary>The first analytics service, kept locally: events wait in a buffer until flushed, then go to the log.</summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IApplicationPauseAware
{
    public const string ServiceName = "analytics";

    // Beyond this many unsent events the buffer goes out by itself, as a real service's batch would.
    private const int MaxBuffered = 32;

    private readonly AnalyticsLog _log;
    private readonly ServiceSettings _settings;
    private readonly List<(string Name, Dictionary<string, object?>? Parameters)> _buffer = new();

    public LocalAnalyticsService(AnalyticsLog log, ServiceSettings settings)
    {
        _log = log ?? throw new System.ArgumentNullException(nameof(log));
        _settings = settings ?? throw new System.ArgumentNullException(nameof(settings));
    }

    public bool IsAvailable => _settings.AnalyticsEnabled;

    public int BufferedCount => _buffer.Count;

    public void ReportEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (!IsAvailable || string.IsNullOrEmpty(eventName))
        {
            return;
        }

        // Copy now: the caller may reuse its dictionary before the flush.
        Dictionary<string, object?>? copy = null;
        if (parameters is not null)
        {
            copy = new Dictionary<string, object?>(parameters.Count);
            foreach (var pair in parameters)
            {
                copy[pair.Key] = pair.Value;
            }
        }

        _buffer.Add((eventName, copy));
        if (_buffer.Count >= MaxBuffered)
        {
            Flush();
        }
    }

    public void Flush()
    {
        for (var i = 0; i < _buffer.Count; i++)
        {
            _log.Append(ServiceName, _buffer[i].Name, _buffer[i].Parameters);
        }

        _buffer.Clear();
    }

    void IApplicationPauseAware.OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Flush();
        }
    }
}
