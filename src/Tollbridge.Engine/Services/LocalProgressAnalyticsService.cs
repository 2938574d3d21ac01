/*
 * Writes progress events straight to the shared AnalyticsLog, with no buffer and so nothing to
 * flush. The id is stored whole under "id", colons included.
 */
using System.Collections.Generic;

namespace Tollbridge.Engine.Services;

/// <summary>The second analytics service, kept locally: each event goes to the log at once, its id split into parts.</summary>
public sealed class LocalProgressAnalyticsService : IProgressAnalyticsService
{
    public const string ServiceName = "progress";

    private readonly AnalyticsLog _log;
    private readonly ServiceSettings _settings;

    public LocalProgressAnalyticsService(AnalyticsLog log, ServiceSettings settings)
    {
        _log = log ?? throw new System.ArgumentNullException(nameof(log));
        _settings = settings ?? throw new System.ArgumentNullException(nameof(settings));
    }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        // Set even when analytics is off, so switching it on later and calling again does not log
        // the "initialized" line.
        IsInitialized = true;
        if (_settings.AnalyticsEnabled)
        {
            _log.Append(ServiceName, "initialized");
        }
    }

    public void RecordEvent(string eventId)
    {
        if (!_settings.AnalyticsEnabled || string.IsNullOrEmpty(eventId))
        {
            return;
        }

        // Initialize is not required first: an earlier event is still logged, with "initialized"
        // false to tell it apart.
        _log.Append(ServiceName, "design", null, new Dictionary<string, object?>(2)
        {
            ["id"] = eventId,
            ["initialized"] = IsInitialized,
        });
    }
}
