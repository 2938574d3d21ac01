namespace Tollbridge.Engine.Services;

/// <summary>The second analytics service: events identified by a colon-separated id such as "level:3:complete".</summary>
public interface IProgressAnalyticsService
{
    bool IsInitialized { get; }

    void Initialize();

    void RecordEvent(string eventId);
}
