using System.Collections.Generic;

namespace Tollbridge.Engine.Services;

/// <summary>The first analytics service: named events with parameters, buffered until flushed.</summary>
public interface IAnalyticsService
{
    /// <summary>False when analytics is switched off; reports are then skipped.</summary>
    bool IsAvailable { get; }

    void ReportEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null);

    /// <summary>Sends the buffered events now.</summary>
    void Flush();
}
